namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>The squared distance from the point to the segment <paramref name="start"/>–<paramref name="end"/>.</summary>
    public static FP SqDistPointLine(Fix2 point, Fix2 start, Fix2 end)
    {
        Fix2 ab = end - start;
        Fix2 ap = point - start;
        FP e = Dot(ap, ab);
        if (e <= FP.Zero)
            return Dot(ap, ap);
        FP f = Dot(ab, ab);
        if (e >= f)
        {
            Fix2 bp = point - end;
            return Dot(bp, bp);
        }
        return Dot(ap, ap) - e * e / f;
    }

    /// <summary>The squared distance from the point to the ray.</summary>
    public static FP SqDistPointRay(Fix2 point, Fix2 origin, Fix2 direction)
    {
        FP t = FixMath.Max(Dot(point - origin, direction), FP.Zero);
        Fix2 q = origin + direction * t;
        Fix2 d = point - q;
        return Dot(d, d);
    }

    /// <summary>The distance from the point to the closed disc (0 inside).</summary>
    public static FP DistancePointCircle(Fix2 point, ref Circle circle) => DistancePointCircle(point, circle.center, circle.radius);

    /// <summary>The distance from the point to the closed disc: 0 inside, else its distance to the centre minus the radius.</summary>
    public static FP DistancePointCircle(Fix2 point, Fix2 center, FP radius)
    {
        Fix2 d = point - center;
        FP sq = Dot(d, d);
        if (sq <= radius * radius)
            return FP.Zero;
        return FP.Sqrt(sq) - radius;
    }

    /// <summary>The squared distance from the point to the closed box (0 inside).</summary>
    public static FP SqDistPointAABB(Fix2 point, ref Aabb aabb) => SqDistPointAABB(point, aabb.min, aabb.max);

    /// <summary>The squared distance from the point to the closed box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public static FP SqDistPointAABB(Fix2 point, Fix2 min, Fix2 max)
    {
        FP sq = FP.Zero;
        FP ex = Excess(point.x, min.x, max.x);
        sq += ex * ex;
        FP ey = Excess(point.y, min.y, max.y);
        sq += ey * ey;
        return sq;
    }

    /// <summary>The squared distance from the point to the closed oriented box (0 inside).</summary>
    public static FP SqDistPointOBB(Fix2 point, ref OBB2D obb)
    {
        Fix2 d = point - obb.center;
        FP sq = FP.Zero;
        for (int i = 0; i < 2; i++)
        {
            FP s = Dot(d, obb.Axis(i));
            FP e = obb.extents[i];
            FP excess = FP.Zero;
            if (s < -e) excess = s + e;
            else if (s > e) excess = s - e;
            sq += excess * excess;
        }
        return sq;
    }

    /// <summary>The squared distance between two segments.</summary>
    public static FP SqDistSegmentSegment(Fix2 p1, Fix2 q1, Fix2 p2, Fix2 q2) =>
        ClosestPtSegmentSegment(p1, q1, p2, q2, out _, out _, out _, out _);
}
