namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>Whether two circles overlap (touching is no overlap).</summary>
    public static bool OverlapCircleCircle(Fix2 center, FP radius, Fix2 center1, FP radius1)
    {
        Fix2 d = center - center1;
        FP s = radius + radius1;
        return Dot(d, d) < s * s;
    }

    /// <summary>Whether a circle and the box <paramref name="min"/>–<paramref name="max"/> overlap.</summary>
    public static bool OverlapCircleAABB(Fix2 center, FP radius, Fix2 min, Fix2 max) =>
        SqDistPointAABB(center, min, max) < radius * radius;

    /// <summary>Whether a circle and an oriented box overlap: the centre's excess in the box's frame against the radius.</summary>
    public static bool OverlapCircleOBB(ref Circle circle, ref OBB2D obb)
    {
        FP sin = obb.rotation.Sin;
        FP cos = obb.rotation.Cos;
        FP negSin = -sin;
        Fix2 d = obb.center - circle.center;
        FP px = cos * d.x + sin * d.y;
        FP py = negSin * d.x + cos * d.y;
        FP ex = FixMath.Max(FixMath.Max(px, -px) - obb.extents.x, FP.Zero);
        FP ey = FixMath.Max(FixMath.Max(py, -py) - obb.extents.y, FP.Zero);
        return ex * ex + ey * ey < circle.radius * circle.radius;
    }

    /// <summary>Strict overlap of two boxes.</summary>
    public static bool OverlapAABBAABB(ref Aabb one, ref Aabb other) =>
        one.max.x > other.min.x && one.max.y > other.min.y && one.min.x < other.max.x && one.min.y < other.max.y;

    /// <summary>
    /// Whether the box of <paramref name="center"/> and half sizes <paramref name="extents"/> overlaps the
    /// oriented box, by separating axes: the world x and y axes, then the box's Right and Up axes.
    /// </summary>
    public static bool OverlapAABBOBB(Fix2 center, Fix2 extents, ref OBB2D obb)
    {
        FP ex = obb.extents.x;
        FP ey = obb.extents.y;
        FP cos = obb.rotation.Cos;
        FP sin = obb.rotation.Sin;
        Fix2 up = obb.rotation.Up;
        FP aS = FP.Abs(up.x);
        FP aC = FP.Abs(up.y);
        Fix2 d = center - obb.center;

        if (FP.Abs(d.x) >= aS * ey + aC * ex + extents.x)
            return false;
        if (FP.Abs(d.y) >= aC * ey + aS * ex + extents.y)
            return false;
        if (FP.Abs(d.x * cos + d.y * sin) >= aS * extents.y + aC * extents.x + ex)
            return false;
        if (FP.Abs(d.x * up.x + d.y * up.y) >= aC * extents.y + aS * extents.x + ey)
            return false;
        return true;
    }

    /// <summary>Whether the box overlaps the oriented box (see <see cref="OverlapAABBOBB(Fix2, Fix2, ref OBB2D)"/>).</summary>
    public static bool OverlapAABBOBB(ref Aabb aabb, ref OBB2D obb) => OverlapAABBOBB(aabb.Center, aabb.Extents, ref obb);
}
