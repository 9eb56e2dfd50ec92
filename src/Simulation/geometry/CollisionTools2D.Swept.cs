namespace Vu;

// The moving-box and moving-circle tests. The swept box against a static box is the contact core of
// the rigid-body systems: its start value, axis order, strict tie-break, the normals it never clears
// and the single contact coordinate are what their stopping and sliding rules are built on.
public partial class CollisionTools2D
{
    /// <summary>
    /// Box <paramref name="a"/> moved by <paramref name="v"/> against the static box <paramref name="b"/>.
    /// True with the first contact time <c>t</c> in [0, 1], the normal and the touched face's coordinate
    /// on the contact axis; true with <c>t</c> = <see cref="FP.MaxValue"/> (normal and point zero) when
    /// the boxes already overlap. The latest entry time wins, x keeps ties, a normal component is set for
    /// every axis whose time improved the result and is never cleared (also when the test then fails),
    /// touching counts as a contact at t = 0 when the move points into the other box, and an axis with
    /// no move neither rejects nor gives a time. The unit of the record is left null.
    /// </summary>
    public static bool IntersectMovingAABBAABB(ref Aabb a, ref Aabb b, Fix2 v, out RaycastSimpleHit2D hit)
    {
        hit = default;
        if (OverlapAABBAABB(ref a, ref b))
        {
            hit.t = FP.MaxValue;
            return true;
        }

        FP tFirst = -FP.One;
        FP face = FP.Zero;
        int axis = 0;
        for (int i = 0; i < 2; i++)
        {
            switch (EntryOnAxis(v[i], a.min[i], a.max[i], b.min[i], b.max[i], out FP t, out FP entryFace, out FP normal))
            {
                case AxisEntry.Apart:
                    return false;
                case AxisEntry.Time when t > tFirst:
                    hit.normal[i] = normal;
                    face = entryFace;
                    axis = i;
                    tFirst = t;
                    break;
            }
        }

        if (tFirst < FP.Zero || tFirst > FP.One)
            return false;
        hit.t = tFirst;
        hit.point[axis] = face;
        return true;
    }

    /// <summary>
    /// Box <paramref name="a"/> moved by <paramref name="v"/> against the static box <paramref name="b"/>,
    /// with entry and exit times: true with the entry time in <c>t</c> (0 when no axis gives one) when
    /// the entry comes no later than the exit. Boxes that already overlap are logged at debug level and
    /// give false.
    /// </summary>
    public static bool IntersectMovingAABBAABB1(ref Aabb a, ref Aabb b, Fix2 v, out RaycastSimpleHit2D hit)
    {
        hit = default;
        if (OverlapAABBAABB(ref a, ref b))
        {
            Log.Debug("{0} | {1} | {2}", a, b, v);
            return false;
        }

        FP tFirst = FP.Zero;
        FP tLast = FP.One;
        for (int i = 0; i < 2; i++)
        {
            FP vi = v[i];
            if (vi < FP.Zero)
            {
                if (a.max[i] <= b.min[i])
                    return false;
                if (b.max[i] < a.min[i])
                    tFirst = FixMath.Max((b.max[i] - a.min[i]) / vi, tFirst);
                if (a.max[i] > b.min[i])
                {
                    FP tl = (b.min[i] - a.max[i]) / vi;
                    if (tl < tLast)
                        tLast = tl;
                }
            }
            else if (vi > FP.Zero)
            {
                if (a.min[i] >= b.max[i])
                    return false;
                if (a.max[i] < b.min[i])
                    tFirst = FixMath.Max((b.min[i] - a.max[i]) / vi, tFirst);
                if (b.max[i] > a.min[i])
                {
                    FP tl = (b.max[i] - a.min[i]) / vi;
                    if (tl < tLast)
                        tLast = tl;
                }
            }
        }

        if (tFirst > tLast)
            return false;
        hit.t = tFirst;
        return true;
    }

    /// <summary>
    /// Two moving boxes: false when they already overlap; otherwise true with the latest entry time of
    /// the relative move in <c>t</c>, unbounded above (0 when no axis gives a time). Only <c>t</c> is filled.
    /// </summary>
    public bool IntersectMovingAABBAABB(ref Aabb a, ref Aabb b, Fix2 va, Fix2 vb, out RaycastSimpleHit2D hit)
    {
        hit = default;
        if (OverlapAABBAABB(ref a, ref b))
            return false;

        Fix2 v = new(va.x - vb.x, va.y - vb.y);
        FP tFirst = FP.Zero;
        for (int i = 0; i < 2; i++)
        {
            switch (EntryOnAxis(v[i], a.min[i], a.max[i], b.min[i], b.max[i], out FP t, out _, out _))
            {
                case AxisEntry.Apart:
                    return false;
                case AxisEntry.Time:
                    tFirst = FixMath.Max(t, tFirst);
                    break;
            }
        }

        hit.t = tFirst;
        return true;
    }

    /// <summary>
    /// Two moving circles: true with <c>distance</c> 0 when they already overlap, or with the time of
    /// first contact as a fraction of the moves in <c>distance</c>; false without relative motion, when
    /// they are not approaching or when they pass each other. Point and normal stay zero.
    /// </summary>
    public bool IntersectMovingCircleCircle(ref Circle c0, ref Circle c1, Fix2 v0, Fix2 v1, out RaycastHit2D hit)
    {
        hit = default;
        Fix2 s = c1.center - c0.center;
        Fix2 v = v1 - v0;
        FP r = c1.radius + c0.radius;
        FP c = Dot(s, s) - r * r;
        if (c < FP.Zero)
            return true;
        FP a = Dot(v, v);
        if (a < FP.Epsilon)
            return false;
        FP b = Dot(v, s);
        if (b >= FP.Zero)
            return false;
        FP d = b * b - a * c;
        if (d < FP.Zero)
            return false;
        hit.distance = (-b - FP.Sqrt(d)) / a;
        return true;
    }

    /// <summary>
    /// A circle moved by <paramref name="d"/> against a box: a ray against the box grown by the radius,
    /// refined near the corners by the segment-against-edge distance. The hit's <c>distance</c> is the
    /// world distance along the move (compared with 1 whatever the move's length), or for a corner the
    /// smallest closest distance between the move and the corner's two edges. A zero move divides by a
    /// zero length.
    /// </summary>
    public static bool IntersectMovingCircleAABB(ref Circle s, Fix2 d, ref Aabb b, out RaycastHit2D hit)
    {
        FP radius = s.radius;
        Fix2 emin = b.min - radius;
        Fix2 emax = b.max + radius;
        FP len = FP.Sqrt(d.x * d.x + d.y * d.y);
        FP k = FP.One / len;
        Fix2 dir = new(d.x * k, d.y * k);
        if (!RaycastAABB(s.center, dir, len, emin, emax, out hit))
            return false;
        if (hit.distance > FP.One)
            return false;

        Fix2 p = hit.point;
        int u = (p.x < b.min.x ? 1 : 0) + (p.y < b.min.y ? 2 : 0);
        int w = (p.x > b.max.x ? 1 : 0) + (p.y > b.max.y ? 2 : 0);
        if (u + w != 3)
            return true;

        // The hit point lies in a corner region: the contact is with the corner's two edges.
        Fix2 corner = new((w & 1) != 0 ? b.max.x : b.min.x, (w & 2) != 0 ? b.max.y : b.min.y);
        Fix2 otherX = new((w & 1) != 0 ? b.min.x : b.max.x, corner.y);
        Fix2 otherY = new(corner.x, (w & 2) != 0 ? b.min.y : b.max.y);
        Fix2 end = s.center + d;
        FP best = FP.MaxValue;
        if (OverlapSegmentCapusle(s.center, end, corner, otherX, radius, out FP d1) && d1 < best)
            best = d1;
        if (OverlapSegmentCapusle(s.center, end, corner, otherY, radius, out d1) && d1 < best)
            best = d1;
        if (best == FP.MaxValue)
            return false;
        hit.distance = best;
        return true;
    }

    private enum AxisEntry
    {
        None,
        Apart,
        Time,
    }

    // One axis of the swept-box tests: Apart when box a lies wholly behind b with the move leading away,
    // Time (with the entry time, the face met and its normal) when b lies ahead of the move, else None:
    // no move on the axis, or the boxes already overlap on it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static AxisEntry EntryOnAxis(FP v, FP aMin, FP aMax, FP bMin, FP bMax, out FP t, out FP face, out FP normal)
    {
        t = face = normal = FP.Zero;
        if (v < FP.Zero)
        {
            if (aMax <= bMin)
                return AxisEntry.Apart;
            if (bMax > aMin)
                return AxisEntry.None;
            t = (bMax - aMin) / v;
            face = bMax;
            normal = FP.One;
            return AxisEntry.Time;
        }
        if (v > FP.Zero)
        {
            if (aMin >= bMax)
                return AxisEntry.Apart;
            if (aMax > bMin)
                return AxisEntry.None;
            t = (bMin - aMax) / v;
            face = bMin;
            normal = -FP.One;
            return AxisEntry.Time;
        }
        return AxisEntry.None;
    }

    // Corners by bits (bit 0: max x, bit 1: max y): a numbering of its own, unlike Aabb.CornerPoint.
    private static Fix2 Corner(ref Aabb aabb, int n) =>
        new((n & 1) != 0 ? aabb.max.x : aabb.min.x, (n & 2) != 0 ? aabb.max.y : aabb.min.y);
}
