namespace Vu;

public partial class CollisionTools
{
    /// <summary>
    /// The point of the segment <paramref name="start"/>–<paramref name="end"/> closest to
    /// <paramref name="point"/>: the ends exactly beyond them, else start + ab × (t / (ab·ab)).
    /// </summary>
    public static Fix3 ClosestPtPointLine(Fix3 point, Fix3 start, Fix3 end)
    {
        Fix3 ab = end - start;
        FP t = Fix3.Dot(point - start, ab);
        if (t <= FP.Zero)
            return start;
        FP d = Fix3.Dot(ab, ab);
        if (t >= d)
            return end;
        // Divided first: the fraction is rounded once, then scales ab.
        return start + t / d * ab;
    }

    /// <summary>The point of the ray closest to <paramref name="point"/>: origin + direction × max((point − origin)·direction, 0).</summary>
    public static Fix3 ClosestPtPointRay(Fix3 point, Fix3 origin, Fix3 direction)
    {
        FP t = FixMath.Max(Fix3.Dot(point - origin, direction), FP.Zero);
        return origin + direction * t;
    }

    /// <summary>The foot of <paramref name="point"/> on the plane.</summary>
    public static Fix3 ClosestPtPointPlane(Fix3 point, Plane plane)
    {
        FP t = Fix3.Dot(plane.normal, point) - plane.distance;
        return point - plane.normal * t;
    }

    /// <summary>
    /// The point itself when it lies in the closed ball, else the point of the sphere towards it
    /// (the normalised offset times the radius, plus the centre).
    /// </summary>
    public static Fix3 ClosestPtPointSphere(Fix3 point, Fix3 position, FP radius)
    {
        Fix3 d = point - position;
        if (d.sqrMagnitude <= radius * radius)
            return point;
        return position + d.normalized * radius;
    }

    /// <summary>Each coordinate clamped to the box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public static Fix3 ClosestPtPointAABB(Fix3 point, Fix3 min, Fix3 max) => new(
        FixMath.Clamp(point.x, min.x, max.x),
        FixMath.Clamp(point.y, min.y, max.y),
        FixMath.Clamp(point.z, min.z, max.z));

    /// <summary>
    /// The point of the closed oriented box closest to <paramref name="point"/>: from the centre, the
    /// offset's projection on each of the box's axes clamped to its half size, added axis by axis.
    /// </summary>
    public static Fix3 ClosestPtPointOBB(Fix3 point, ref OBB obb)
    {
        Fix3 d = point - obb.center;
        Fix3 q = obb.center;
        for (int i = 0; i < 3; i++)
        {
            Fix3 axis = obb.Axis(i);
            FP e = FixMath.Clamp(Fix3.Dot(d, axis), -obb.extents[i], obb.extents[i]);
            q = q + e * axis;
        }
        return q;
    }
}
