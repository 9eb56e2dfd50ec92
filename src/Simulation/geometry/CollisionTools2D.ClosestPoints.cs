namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>
    /// The point of the segment <paramref name="start"/>–<paramref name="end"/> closest to
    /// <paramref name="point"/>: start + ab × (t / (ab·ab)) between the clamped ends.
    /// </summary>
    public static Fix2 ClosestPtPointLine(Fix2 point, Fix2 start, Fix2 end)
    {
        Fix2 ab = end - start;
        FP t = Dot(point - start, ab);
        if (t <= FP.Zero)
            return start;
        FP denom = Dot(ab, ab);
        if (t >= denom)
            return end;
        // Divided before the product: t / (ab·ab) is rounded once, then scales ab.
        return start + ab * (t / denom);
    }

    /// <summary>The point of the ray closest to <paramref name="point"/>.</summary>
    public static Fix2 ClosestPtPointRay(Fix2 point, ref Ray2D ray) => ClosestPtPointRay(point, ray.origin, ray.direction);

    /// <summary>The point of the ray closest to <paramref name="point"/>: origin + direction × max((point − origin)·direction, 0).</summary>
    public static Fix2 ClosestPtPointRay(Fix2 point, Fix2 origin, Fix2 direction)
    {
        FP t = FixMath.Max(Dot(point - origin, direction), FP.Zero);
        return origin + direction * t;
    }

    /// <summary>The point of the closed disc closest to <paramref name="point"/>.</summary>
    public static Fix2 ClosestPtPointCircle(Fix2 point, ref Circle circle) => ClosestPtPointCircle(point, circle.center, circle.radius);

    /// <summary>
    /// The point itself when it lies in the closed disc, else the point of the circle towards it
    /// (the offset times the rounded reciprocal of its length, times the radius, plus the centre).
    /// </summary>
    public static Fix2 ClosestPtPointCircle(Fix2 point, Fix2 center, FP radius)
    {
        Fix2 d = point - center;
        FP sq = Dot(d, d);
        if (sq <= radius * radius)
            return point;
        FP k = FP.One / FP.Sqrt(sq);
        return new Fix2(d.x * k * radius + center.x, d.y * k * radius + center.y);
    }

    /// <summary>The point of the closed box closest to <paramref name="point"/>.</summary>
    public static Fix2 ClosestPtPointAABB(Fix2 point, ref Aabb aabb) => ClosestPtPointAABB(point, aabb.min, aabb.max);

    /// <summary>Each coordinate clamped to the box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public static Fix2 ClosestPtPointAABB(Fix2 point, Fix2 min, Fix2 max) =>
        new(FixMath.Clamp(point.x, min.x, max.x), FixMath.Clamp(point.y, min.y, max.y));

    /// <summary>The point of the closed oriented box closest to <paramref name="point"/>.</summary>
    public static Fix2 ClosestPtPointOBB(Fix2 point, ref OBB2D obb)
    {
        Fix2 d = point - obb.center;
        Fix2 result = obb.center;
        for (int i = 0; i < 2; i++)
        {
            Fix2 a = obb.Axis(i);
            FP e = obb.extents[i];
            FP s = FixMath.Clamp(Dot(d, a), -e, e);
            result += a * s;
        }
        return result;
    }

    /// <summary>
    /// The closest points <paramref name="c1"/> = p1 + (q1 − p1) × s and <paramref name="c2"/> =
    /// p2 + (q2 − p2) × t of two segments, and their squared distance. Segments whose squared length is
    /// at most <see cref="FP.Epsilon"/> count as points.
    /// </summary>
    public static FP ClosestPtSegmentSegment(Fix2 p1, Fix2 q1, Fix2 p2, Fix2 q2, out FP s, out FP t, out Fix2 c1, out Fix2 c2)
    {
        FP eps = FP.Epsilon;
        Fix2 d1 = q1 - p1;
        Fix2 d2 = q2 - p2;
        Fix2 r = p1 - p2;
        FP a = Dot(d1, d1);
        FP e = Dot(d2, d2);
        FP f = Dot(d2, r);

        if (a <= eps && e <= eps)
        {
            s = t = FP.Zero;
            c1 = p1;
            c2 = p2;
            Fix2 g = c1 - c2;
            return Dot(g, g);
        }

        if (a <= eps)
        {
            s = FP.Zero;
            t = FixMath.Clamp(f / e, FP.Zero, FP.One);
        }
        else
        {
            FP c = Dot(d1, r);
            if (e <= eps)
            {
                t = FP.Zero;
                s = FixMath.Clamp(-c / a, FP.Zero, FP.One);
            }
            else
            {
                FP b = Dot(d1, d2);
                FP denom = a * e - b * b;
                s = denom != FP.Zero ? FixMath.Clamp((b * f - c * e) / denom, FP.Zero, FP.One) : FP.Zero;
                t = (b * s + f) / e;
                if (t < FP.Zero)
                {
                    t = FP.Zero;
                    s = FixMath.Clamp(-c / a, FP.Zero, FP.One);
                }
                else if (t > FP.One)
                {
                    t = FP.One;
                    s = FixMath.Clamp((b - c) / a, FP.Zero, FP.One);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        Fix2 gap = c1 - c2;
        return Dot(gap, gap);
    }
}
