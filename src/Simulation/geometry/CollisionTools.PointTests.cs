namespace Vu;

public partial class CollisionTools
{
    /// <summary>True when the segment's closest point to <paramref name="point"/> lies at squared distance raw 0.</summary>
    public static bool PointOnLine(Fix3 start, Fix3 end, Fix3 point) =>
        (ClosestPtPointLine(point, start, end) - point).sqrMagnitude == FP.Zero;

    /// <summary>
    /// True when the point is the origin, or its normalised offset from the origin has a dot product of
    /// exactly <see cref="FP.One"/> with the direction (rounding makes this rare off the axes).
    /// </summary>
    public static bool PointOnRay(Fix3 origin, Fix3 direction, Fix3 point) =>
        point == origin || Fix3.Dot((point - origin).normalized, direction) == FP.One;

    /// <summary>True when point·normal − distance is exactly 0.</summary>
    public static bool PointOnPlane(Fix3 point, Plane plane) => Fix3.Dot(point, plane.normal) - plane.distance == FP.Zero;

    /// <summary>True when the point lies in the closed ball.</summary>
    public static bool PointInSphere(Fix3 point, Fix3 position, FP radius) => (point - position).sqrMagnitude <= radius * radius;

    /// <summary>True when the point lies in the closed box.</summary>
    public static bool PointInAABB(Fix3 point, Fix3 min, Fix3 max) =>
        point.x >= min.x && point.x <= max.x &&
        point.y >= min.y && point.y <= max.y &&
        point.z >= min.z && point.z <= max.z;

    /// <summary>True when the offset's projection on each of the box's axes lies within its half size (faces included).</summary>
    public static bool PointInOBB(Fix3 point, ref OBB obb)
    {
        Fix3 d = point - obb.center;
        for (int i = 0; i < 3; i++)
        {
            FP e = Fix3.Dot(d, obb.Axis(i));
            FP h = obb.extents[i];
            if (e < -h || e > h)
                return false;
        }
        return true;
    }
}
