namespace Vu;

public partial class CollisionTools2D
{
    /// <summary>
    /// A ray of length <paramref name="distance"/> against the closed box <paramref name="min"/>–<paramref name="max"/>
    /// by slabs: the hit on the face entered last (x wins ties), edges and corners included, with an axis
    /// normal. A ray that starts inside reports a hit at distance 0 only when
    /// <see cref="PhysicsSettings.QueryInCollider"/> is set. After a miss the record may keep the face
    /// coordinates written on the way.
    /// </summary>
    public static bool RaycastAABB(Fix2 origin, Fix2 direction, FP distance, Fix2 min, Fix2 max, out RaycastHit2D hit)
    {
        hit = default;
        if (RaySlabs(origin, direction, min, max, ref hit.point, out Fix2 times))
        {
            if (!PhysicsSettings.QueryInCollider)
                return false;
            hit.point = origin;
            hit.normal = -direction;
            hit.distance = FP.Zero;
            hit.IsInCollider = 1;
            return true;
        }

        int k = RayEntryAxis(origin, direction, distance, min, max, times, ref hit.point);
        if (k < 0)
            return false;
        hit.distance = times[k];
        hit.normal[k] = hit.point[k] > min[k] ? FP.One : -FP.One;
        return true;
    }

    /// <summary>
    /// A ray of length <paramref name="distance"/> against a circle: the first hit with the unit normal
    /// from the centre. An origin exactly on the circle hits at distance 0; an origin strictly inside
    /// reports a hit only when <see cref="PhysicsSettings.QueryInCollider"/> is set. A point at the
    /// exact centre has no direction and divides by zero.
    /// </summary>
    public static bool RaycastCircle(Fix2 origin, Fix2 direction, FP distance, Fix2 center, FP radius, out RaycastHit2D hit)
    {
        hit = default;
        Fix2 m = origin - center;
        FP c = Dot(m, m) - radius * radius;
        if (c < FP.Zero)
        {
            if (!PhysicsSettings.QueryInCollider)
                return false;
            hit.distance = FP.Zero;
            hit.point = origin;
            hit.normal = UnitOf(origin - center);
            hit.IsInCollider = 1;
            return true;
        }

        FP b = Dot(m, direction);
        if (!RaySteps.SphereEntry(b, c, distance, out FP t))
            return false;

        hit.distance = t;
        hit.point = origin + direction * t;
        hit.normal = UnitOf(hit.point - center);
        return true;
    }

    /// <summary>
    /// A ray of length <paramref name="distance"/> against the closed oriented box: the ray is taken
    /// into the box's frame (offset and direction projected on Right and Up), tested with
    /// <see cref="RaycastAABB"/> against (−extents, extents), and the hit point and normal are turned
    /// back (centre + Right × x + Up × y). The distance is unchanged; a ray that starts inside (with
    /// <see cref="PhysicsSettings.QueryInCollider"/>) has the negated direction as normal; a miss leaves
    /// the record all zero. An unrotated box gives exactly <see cref="RaycastAABB"/>'s answer.
    /// </summary>
    public static bool RaycastOBB(Fix2 origin, Fix2 direction, FP distance, ref OBB2D obb, out RaycastHit2D hit)
    {
        Fix2 right = obb.Axis(0);
        Fix2 up = obb.Axis(1);
        Fix2 c = obb.center;
        Fix2 offset = origin - c;
        Fix2 localOrigin = new(Dot(offset, right), Dot(offset, up));
        Fix2 localDirection = new(Dot(direction, right), Dot(direction, up));

        if (!RaycastAABB(localOrigin, localDirection, distance, -obb.extents, obb.extents, out RaycastHit2D local))
        {
            hit = default;
            return false;
        }

        hit = local;
        Fix2 p = local.point;
        hit.point = c + right * p.x + up * p.y;
        hit.normal = local.IsInCollider != 0 ? -direction : right * local.normal.x + up * local.normal.y;
        return true;
    }

    /// <summary>
    /// The slab steps of the box ray tests: per axis (x, then y) an origin below min writes min to
    /// <paramref name="point"/> and, moving up, the candidate time (min − origin) / direction; above max
    /// likewise with max. Candidate times start at −1. True when the origin lies in the closed box.
    /// </summary>
    internal static bool RaySlabs(Fix2 origin, Fix2 direction, Fix2 min, Fix2 max, ref Fix2 point, out Fix2 times)
    {
        times = new Fix2(-FP.One, -FP.One);
        bool inside = true;
        for (int i = 0; i < 2; i++)
        {
            FP p = point[i], t = times[i];
            if (RaySteps.Slab(origin[i], direction[i], min[i], max[i], ref p, ref t))
            {
                inside = false;
                point[i] = p;
                times[i] = t;
            }
        }
        return inside;
    }

    /// <summary>
    /// The entry steps after <see cref="RaySlabs"/>: the axis k of the later candidate (x on ties), or −1
    /// when no candidate exists, it lies beyond <paramref name="distance"/>, or the crossing of the other
    /// axis (written to <paramref name="point"/>) falls outside the box. Edges and corners count.
    /// </summary>
    internal static int RayEntryAxis(Fix2 origin, Fix2 direction, FP distance, Fix2 min, Fix2 max, Fix2 times, ref Fix2 point)
    {
        int k = times.y > times.x ? 1 : 0;
        if ((times.x == -FP.One && times.y == -FP.One) || times[k] > distance)
            return -1;
        int j = 1 - k;
        point[j] = origin[j] + times[k] * direction[j];
        if (point[j] < min[j] || point[j] > max[j])
            return -1;
        return k;
    }

    // (x, y) times the rounded reciprocal of its length.
    private static Fix2 UnitOf(Fix2 v)
    {
        FP k = FP.One / FP.Sqrt(v.x * v.x + v.y * v.y);
        return new Fix2(v.x * k, v.y * k);
    }
}
