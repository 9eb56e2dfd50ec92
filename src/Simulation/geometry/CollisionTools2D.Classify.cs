namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>
    /// <see cref="EIntersectType.Outside"/> when the circle misses the box (touching counts as missing),
    /// <see cref="EIntersectType.Inside"/> when every corner lies in the closed disc, else
    /// <see cref="EIntersectType.Intersect"/>.
    /// </summary>
    public static EIntersectType IntersectTypeAABBCircle(ref Aabb aabb, Fix2 center, FP radius)
    {
        FP r2 = radius * radius;
        if (SqDistPointAABB(center, aabb.min, aabb.max) >= r2)
            return EIntersectType.Outside;
        for (int i = 0; i < 4; i++)
        {
            Fix2 d = aabb.CornerPoint(i) - center;
            if (Dot(d, d) > r2)
                return EIntersectType.Intersect;
        }
        return EIntersectType.Inside;
    }

    /// <summary>Outside when apart or touching, Inside when <paramref name="inner"/> lies in <paramref name="outer"/>, else Intersect.</summary>
    internal static EIntersectType IntersectTypeAABBAABB(ref Aabb inner, ref Aabb outer)
    {
        if (inner.max.x <= outer.min.x || inner.max.y <= outer.min.y || inner.min.x >= outer.max.x || inner.min.y >= outer.max.y)
            return EIntersectType.Outside;
        if (inner.min >= outer.min && inner.max <= outer.max)
            return EIntersectType.Inside;
        return EIntersectType.Intersect;
    }

    /// <summary>
    /// <see cref="EIntersectType.Outside"/> when the boxes do not overlap, <see cref="EIntersectType.Inside"/>
    /// when every corner of the box lies in the closed oriented box, else <see cref="EIntersectType.Intersect"/>.
    /// </summary>
    public static EIntersectType IntersectTypeAABBOBB(ref Aabb aabb, ref OBB2D obb)
    {
        if (!OverlapAABBOBB(aabb.Center, aabb.Extents, ref obb))
            return EIntersectType.Outside;
        for (int c = 0; c < 4; c++)
        {
            Fix2 d = aabb.CornerPoint(c) - obb.center;
            for (int i = 0; i < 2; i++)
            {
                FP s = Dot(d, obb.Axis(i));
                FP e = obb.extents[i];
                if (s > e || s < -e)
                    return EIntersectType.Intersect;
            }
        }
        return EIntersectType.Inside;
    }
}
