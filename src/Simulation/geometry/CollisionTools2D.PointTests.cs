namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>Whether the point lies exactly on the segment (its closest point is at squared distance 0).</summary>
    public static bool PointOnLine(Fix2 point, Fix2 start, Fix2 end)
    {
        Fix2 d = point - ClosestPtPointLine(point, start, end);
        return Dot(d, d) == FP.Zero;
    }

    /// <summary>Whether the point lies on the ray, by the exact test of <see cref="PointOnRay(Fix2, Fix2, Fix2)"/>.</summary>
    public static bool PointOnRay(Fix2 point, ref Ray2D ray) => PointOnRay(point, ray.origin, ray.direction);

    /// <summary>
    /// Whether the point is the origin, or the normalised offset (times the rounded reciprocal of its
    /// length) has a dot product with the direction of exactly one. The rounding makes some points of
    /// the ray fail: from (0, 0) along (1, 0), (3, 0) and (5, 0) are not on it, (2, 0) and (4, 0) are.
    /// </summary>
    public static bool PointOnRay(Fix2 point, Fix2 origin, Fix2 direction)
    {
        if (point == origin)
            return true;
        Fix2 d = point - origin;
        FP k = FP.One / FP.Sqrt(Dot(d, d));
        return direction.x * (d.x * k) + direction.y * (d.y * k) == FP.One;
    }

    /// <summary>Whether the point lies in the closed disc.</summary>
    public static bool PointInCircle(Fix2 point, ref Circle circle) => PointInCircle(point, circle.center, circle.radius);

    /// <summary>Whether the squared distance to the centre is at most the squared radius.</summary>
    public static bool PointInCircle(Fix2 point, Fix2 center, FP radius)
    {
        Fix2 d = point - center;
        return Dot(d, d) <= radius * radius;
    }

    /// <summary>Whether the point lies in the closed box.</summary>
    public static bool PointInAABB(Fix2 point, ref Aabb aabb) => PointInAABB(point, aabb.min, aabb.max);

    /// <summary>Whether the point lies in the closed box <paramref name="min"/>–<paramref name="max"/>.</summary>
    public static bool PointInAABB(Fix2 point, Fix2 min, Fix2 max) =>
        !(point.x < min.x || point.y < min.y || point.x > max.x || point.y > max.y);

    /// <summary>Whether the point lies in the closed oriented box (projections on both axes within the extents).</summary>
    public static bool PointInOBB(Fix2 point, ref OBB2D obb)
    {
        Fix2 d = point - obb.center;
        for (int i = 0; i < 2; i++)
        {
            FP s = Dot(d, obb.Axis(i));
            FP e = obb.extents[i];
            if (s > e || s < -e)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the point lies in the closed sector: the apex itself, or a point not behind the apex,
    /// within the radius, whose normalised offset is at least <see cref="Sector.CosHalfRad"/> along the bisector.
    /// </summary>
    public static bool PointInSector(Fix2 point, ref Sector sector)
    {
        if (point == sector.center)
            return true;
        Fix2 d = point - sector.center;
        Fix2 dir = sector.Direction;
        if (Dot(d, dir) < FP.Zero)
            return false;
        FP sq = Dot(d, d);
        if (sq > sector.radius * sector.radius)
            return false;
        FP k = FP.One / FP.Sqrt(sq);
        return Dot(new Fix2(d.x * k, d.y * k), dir) >= sector.CosHalfRad;
    }
}
