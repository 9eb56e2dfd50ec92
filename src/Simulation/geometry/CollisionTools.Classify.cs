namespace Vu;

public partial class CollisionTools
{
    /// <summary>
    /// Box against sphere from the box's rounded centre and half size: <see cref="EIntersectType.Outside"/>
    /// when the sphere's distance from the box is at least the radius (touching is outside),
    /// <see cref="EIntersectType.Inside"/> when both corners <paramref name="min"/> and <paramref name="max"/>
    /// lie in the closed ball, else <see cref="EIntersectType.Intersect"/>. Only those two opposite corners
    /// are tested, as in the 2D classifications: a box with other corners outside the ball can still be Inside.
    /// </summary>
    public static EIntersectType IntersectAABBSphere(Fix3 min, Fix3 max, Fix3 position, FP radius)
    {
        Fix3 c = (min + max) * FP.Half;
        Fix3 v = c - position;
        Fix3 a = Fix3.Max(v, -v);
        Fix3 ext = max - c;
        Fix3 g = Fix3.Max(a - ext, Fix3.zero);
        FP r2 = radius * radius;
        if (g.sqrMagnitude >= r2)
            return EIntersectType.Outside;
        if ((min - position).sqrMagnitude > r2)
            return EIntersectType.Intersect;
        return (max - position).sqrMagnitude <= r2 ? EIntersectType.Inside : EIntersectType.Intersect;
    }

    /// <summary>
    /// Box against sphere by the corner rule first, then the squared distance of the centre from the box:
    /// Inside when both corners lie in the closed ball, else Outside when the distance is at least the
    /// radius, else Intersect. It tests in another order and rounds otherwise than
    /// <see cref="IntersectAABBSphere"/> (a zero radius at a zero-size box gives Inside here, Outside there).
    /// </summary>
    internal static EIntersectType IntersectAABBSphere1(Fix3 min, Fix3 max, Fix3 position, FP radius)
    {
        FP r2 = radius * radius;
        if ((min - position).sqrMagnitude <= r2 && (max - position).sqrMagnitude <= r2)
            return EIntersectType.Inside;
        return SqDistPointAABB(position, min, max) >= r2 ? EIntersectType.Outside : EIntersectType.Intersect;
    }

    /// <summary>
    /// <paramref name="inner"/> against <paramref name="outer"/> by their corners: Outside when they only
    /// touch or are apart, Inside when inner lies within outer (faces may coincide), else Intersect.
    /// </summary>
    internal static EIntersectType OverlapAABBAABB(ref AABB inner, ref AABB outer)
    {
        for (int i = 0; i < 3; i++)
            if (inner.max[i] <= outer.min[i] || inner.min[i] >= outer.max[i])
                return EIntersectType.Outside;
        for (int i = 0; i < 3; i++)
            if (inner.min[i] < outer.min[i] || inner.max[i] > outer.max[i])
                return EIntersectType.Intersect;
        return EIntersectType.Inside;
    }
}
