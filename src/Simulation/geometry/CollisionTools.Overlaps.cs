namespace Vu;

public partial class CollisionTools
{
    /// <summary>True when the spheres overlap strictly (spheres that touch do not).</summary>
    public static bool OverlapSphereSphere(Fix3 position, FP radius, Fix3 position1, FP radius1)
    {
        FP r = radius + radius1;
        return (position1 - position).sqrMagnitude < r * r;
    }

    /// <summary>True when the sphere's centre lies closer to the box than the radius.</summary>
    public static bool OverlapSphereAABB(Fix3 position, FP radius, Fix3 min, Fix3 max) =>
        SqDistPointAABB(position, min, max) < radius * radius;

    /// <summary>True when the sphere's centre lies closer to the oriented box than the radius.</summary>
    public static bool OverlapSphereOBB(Fix3 position, FP radius, ref OBB obb) =>
        SqDistPointOBB(position, ref obb) < radius * radius;

    /// <summary>True when the boxes overlap strictly on every axis (boxes sharing a face do not).</summary>
    public static bool OverlapAABBAABB(Fix3 min, Fix3 max, Fix3 otherMin, Fix3 otherMax) =>
        max.x > otherMin.x && min.x < otherMax.x &&
        max.y > otherMin.y && min.y < otherMax.y &&
        max.z > otherMin.z && min.z < otherMax.z;

    /// <summary>
    /// True when the axis-aligned box <paramref name="center"/> ± <paramref name="extents"/> and the
    /// oriented box overlap strictly, by separating axes: the three world axes, the oriented box's three
    /// axes and their nine cross products. An axis separates when the centres' distance along it is at
    /// least the sum of the boxes' half projections (touching boxes are apart). On the cross axes that
    /// sum is raised by <see cref="FP.Epsilon"/> times the axis's absolute components, and an axis whose
    /// squared length is below <see cref="FP.Epsilon"/> is skipped, so parallel or nearly parallel edges
    /// never separate by rounding. An unrotated oriented box gives exactly the strict box overlap.
    /// </summary>
    public static bool OverlapAABBOBB(Fix3 center, Fix3 extents, ref OBB obb)
    {
        Fix3 u0 = obb.Axis(0), u1 = obb.Axis(1), u2 = obb.Axis(2);
        Fix3 b = obb.extents;
        Fix3 t = obb.center - center;

        // The world axes: the oriented box's half projection on axis k is Σ |u_j[k]|·b_j.
        for (int k = 0; k < 3; k++)
        {
            FP rb = FP.Abs(u0[k]) * b.x + FP.Abs(u1[k]) * b.y + FP.Abs(u2[k]) * b.z;
            if (FP.Abs(t[k]) >= extents[k] + rb)
                return false;
        }

        // The oriented box's axes, each taken as of unit length: its own half projection is its extent.
        if (SeparatesOnFace(u0, b.x, t, extents) || SeparatesOnFace(u1, b.y, t, extents) || SeparatesOnFace(u2, b.z, t, extents))
            return false;

        for (int k = 0; k < 3; k++)
        {
            Fix3 e = k == 0 ? Fix3.right : k == 1 ? Fix3.up : Fix3.forward;
            if (SeparatesOnCross(Fix3.Cross(e, u0), t, extents, u0, u1, u2, b) ||
                SeparatesOnCross(Fix3.Cross(e, u1), t, extents, u0, u1, u2, b) ||
                SeparatesOnCross(Fix3.Cross(e, u2), t, extents, u0, u1, u2, b))
                return false;
        }
        return true;
    }

    // The world box's half projection on an axis: Σ |axis[k]|·extents[k], x first.
    private static FP ProjectWorldBox(Fix3 axis, Fix3 extents) =>
        FP.Abs(axis.x) * extents.x + FP.Abs(axis.y) * extents.y + FP.Abs(axis.z) * extents.z;

    private static bool SeparatesOnFace(Fix3 axis, FP ownExtent, Fix3 t, Fix3 extents) =>
        FP.Abs(Fix3.Dot(t, axis)) >= ProjectWorldBox(axis, extents) + ownExtent;

    private static bool SeparatesOnCross(Fix3 axis, Fix3 t, Fix3 extents, Fix3 u0, Fix3 u1, Fix3 u2, Fix3 b)
    {
        if (axis.sqrMagnitude < FP.Epsilon)
            return false;
        FP ra = ProjectWorldBox(axis, extents);
        FP rb = FP.Abs(Fix3.Dot(axis, u0)) * b.x + FP.Abs(Fix3.Dot(axis, u1)) * b.y + FP.Abs(Fix3.Dot(axis, u2)) * b.z;
        FP margin = FP.Epsilon * (FP.Abs(axis.x) + FP.Abs(axis.y) + FP.Abs(axis.z));
        return FP.Abs(Fix3.Dot(t, axis)) >= ra + rb + margin;
    }
}
