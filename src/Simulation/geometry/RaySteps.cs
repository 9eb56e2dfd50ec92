namespace Vu;

/// <summary>The steps the 2D and 3D ray tests share, so both libraries round alike.</summary>
internal static class RaySteps
{
    /// <summary>
    /// One axis of the box ray tests: an origin below <paramref name="min"/> writes min to
    /// <paramref name="point"/> and, moving up, the candidate time (min − origin) / direction; above
    /// <paramref name="max"/> likewise with max. False (nothing written) when the origin lies within the slab.
    /// </summary>
    public static bool Slab(FP origin, FP direction, FP min, FP max, ref FP point, ref FP time)
    {
        if (origin < min)
        {
            point = min;
            if (direction > FP.Zero)
                time = (min - origin) / direction;
            return true;
        }
        if (origin > max)
        {
            point = max;
            if (direction < FP.Zero)
                time = (max - origin) / direction;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The entry time of a ray into a sphere or circle, from b = m·direction and c = m·m − r² (m the
    /// origin's offset from the centre): none when the origin lies outside and moves away, when b² − c is
    /// negative or when −b − √(b² − c) lies beyond <paramref name="distance"/>; an origin inside enters at 0.
    /// </summary>
    public static bool SphereEntry(FP b, FP c, FP distance, out FP t)
    {
        t = FP.Zero;
        if (c > FP.Zero && b > FP.Zero)
            return false;
        FP q = b * b - c;
        if (q < FP.Zero)
            return false;
        FP entry = -b - FP.Sqrt(q);
        if (entry > distance)
            return false;
        t = entry < FP.Zero ? FP.Zero : entry;
        return true;
    }
}
