namespace Vu;

public partial class CollisionTools
{
    /// <summary>
    /// A ray of length <paramref name="distance"/> against the front of a plane: a ray parallel to it or
    /// running with its normal misses (the back never hits); else t = (plane.distance − origin·normal) / den
    /// with den = direction·normal, and the hit lies at origin + direction × t when 0 ≤ t ≤ distance.
    /// </summary>
    public static bool TestRayPlane(Fix3 origin, Fix3 direction, FP distance, Plane plane, out RaycastHit hit)
    {
        hit = default;
        FP den = Fix3.Dot(direction, plane.normal);
        if (den >= FP.Zero)
            return false;
        FP t = (plane.distance - Fix3.Dot(origin, plane.normal)) / den;
        if (t < FP.Zero || t > distance)
            return false;
        hit.distance = t;
        hit.point = origin + direction * t;
        hit.normal = plane.normal;
        return true;
    }

    /// <summary>
    /// A ray of length <paramref name="distance"/> against a sphere: the first crossing −b − √(b² − c) with
    /// the normalised normal from the centre. An origin inside hits at distance 0 at the origin whatever
    /// <see cref="PhysicsSettings.QueryInCollider"/> says, and the record's inside flag stays 0.
    /// </summary>
    public static bool TestRaySphere(Fix3 origin, Fix3 direction, FP distance, Fix3 center, FP radius, out RaycastHit hit)
    {
        hit = default;
        Fix3 m = origin - center;
        FP b = Fix3.Dot(m, direction);
        FP c = Fix3.Dot(m, m) - radius * radius;
        if (!RaySteps.SphereEntry(b, c, distance, out FP t))
            return false;
        hit.distance = t;
        hit.point = origin + direction * t;
        hit.normal = (hit.point - center).normalized;
        return true;
    }

    /// <summary>
    /// The 2D form of <see cref="TestRaySphere"/>: a ray against a circle, the normal the offset from the
    /// centre times the rounded reciprocal of its length (a zero offset gives a zero normal).
    /// </summary>
    public static bool TestRayCircle(Fix2 origin, Fix2 direction, FP distance, Fix2 center, FP radius, out RaycastHit2D hit)
    {
        hit = default;
        FP mx = origin.x - center.x, my = origin.y - center.y;
        FP b = mx * direction.x + my * direction.y;
        FP c = mx * mx + my * my - radius * radius;
        if (!RaySteps.SphereEntry(b, c, distance, out FP t))
            return false;
        hit.distance = t;
        hit.point = new Fix2(origin.x + direction.x * t, origin.y + direction.y * t);
        FP nx = hit.point.x - center.x, ny = hit.point.y - center.y;
        FP k = FP.One / FP.Sqrt(nx * nx + ny * ny);
        hit.normal = new Fix2(nx * k, ny * k);
        return true;
    }

    /// <summary>
    /// A ray of length <paramref name="distance"/> against the closed box by candidate planes: the face of
    /// the axis entered last (x, then y, then z on ties), edges and corners included, with an axis normal.
    /// An origin inside reports a hit at distance 0 with the negated direction as normal only when
    /// <see cref="PhysicsSettings.QueryInCollider"/> is set. After a miss the record keeps the point
    /// coordinates written on the way.
    /// </summary>
    public static bool TestRayAABB(Fix3 origin, Fix3 direction, FP distance, Fix3 min, Fix3 max, out RaycastHit hit)
    {
        hit = default;
        Fix3 times = new(-FP.One, -FP.One, -FP.One);
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            FP p = hit.point[i], t = times[i];
            if (RaySteps.Slab(origin[i], direction[i], min[i], max[i], ref p, ref t))
            {
                inside = false;
                hit.point[i] = p;
                times[i] = t;
            }
        }

        if (inside)
        {
            if (!PhysicsSettings.QueryInCollider)
                return false;
            hit.point = origin;
            hit.normal = -direction;
            hit.distance = FP.Zero;
            hit.IsInCollider = 1;
            return true;
        }

        int w = 0;
        if (times.y > times[w]) w = 1;
        if (times.z > times[w]) w = 2;
        if (times == new Fix3(-FP.One, -FP.One, -FP.One) || times[w] > distance)
            return false;
        for (int j = 0; j < 3; j++)
        {
            if (j == w)
                continue;
            hit.point[j] = origin[j] + times[w] * direction[j];
            if (hit.point[j] < min[j] || hit.point[j] > max[j])
                return false;
        }
        hit.distance = times[w];
        hit.normal[w] = hit.point[w] > min[w] ? FP.One : -FP.One;
        return true;
    }

    /// <summary>
    /// A ray of length <paramref name="distance"/> against the closed oriented box: the ray is taken into
    /// the box's frame (offset and direction projected on its three axes), tested with
    /// <see cref="TestRayAABB"/> against (−extents, extents), and the hit turned back: point = centre +
    /// p.x × Axis(0) + p.y × Axis(1) + p.z × Axis(2), normal the entry face's axis with its sign (the
    /// negated direction for an origin inside). The distance is unchanged; a miss leaves the record
    /// default. An unrotated box gives exactly <see cref="TestRayAABB"/>'s hit on centre ± extents.
    /// </summary>
    public static bool TestRayOBB(Fix3 origin, Fix3 direction, FP distance, ref OBB obb, out RaycastHit hit)
    {
        Fix3 a0 = obb.Axis(0), a1 = obb.Axis(1), a2 = obb.Axis(2);
        Fix3 offset = origin - obb.center;
        Fix3 localOrigin = new(Fix3.Dot(offset, a0), Fix3.Dot(offset, a1), Fix3.Dot(offset, a2));
        Fix3 localDirection = new(Fix3.Dot(direction, a0), Fix3.Dot(direction, a1), Fix3.Dot(direction, a2));
        if (!TestRayAABB(localOrigin, localDirection, distance, -obb.extents, obb.extents, out RaycastHit local))
        {
            hit = default;
            return false;
        }

        hit = local;
        Fix3 p = local.point;
        hit.point = obb.center + p.x * a0 + p.y * a1 + p.z * a2;
        Fix3 n = local.normal;
        hit.normal = local.IsInCollider != 0 ? -direction : n.x * a0 + n.y * a1 + n.z * a2;
        return true;
    }
}
