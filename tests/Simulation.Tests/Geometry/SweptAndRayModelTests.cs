/*
 * Recomputes collision results on plain long raws and demands the same bits from the library. Each
 * test draws shapes, moves and directions from a fixed seed, works out the expected record, then
 * calls the library on the same raws. SweptModel and RayBoxModel hold the rules for one moving box
 * and for the box ray, while the relative-move, exit-time and circle rules stand inside their
 * tests. The order of Mul, Div and Sqrt is part of the expectation, since regrouping them changes
 * the rounding. PhysicsSettings is static, so it is reset around each test.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

/// <summary>
/// The swept-box and ray tests against step-by-step models on the BigInteger arithmetic of
/// <see cref="Math.FPOracle"/>, over seeded random boxes on a quarter grid (ties, touching, zero moves)
/// mixed with arbitrary raws (rounded quotients). Every field of the record is compared, misses included.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SweptAndRayModelTests : IDisposable
{
    private const int Cases = 20000;
    /// <summary>
    /// A quarter as a raw value: 1L &lt;&lt; 32 is one.
    /// </summary>
    private const long Quarter = 1L << 30;

    public SweptAndRayModelTests() => PhysicsSettings.Reset();

    public void Dispose() => PhysicsSettings.Reset();

    // A coordinate: mostly on the quarter grid in [−3, 3], sometimes any raw in [−6, 6).
    private static long Coord(Random r) => r.Next(4) == 0 ? r.NextInt64(-6L << 32, 6L << 32) : r.Next(-12, 13) * Quarter;

    /// <summary>
    /// At least a third of the components are zero, so the branches for an axis without motion are
    /// reached often.
    /// </summary>
    private static long Move(Random r) => r.Next(3) == 0 ? 0 : Coord(r);

    // min.x, min.y, max.x, max.y with sizes 0 to 1.75 in quarters.
    private static long[] RandomBox(Random r)
    {
        // Sizes are added to the low corner, so max is never below min, and a size of 0 gives a
        // flat or point box. The order of the draws matters too: changing it changes all later
        // cases of the seed.
        long x = Coord(r), y = Coord(r);
        return [x, y, x + r.Next(0, 8) * Quarter, y + r.Next(0, 8) * Quarter];
    }

    private static Aabb ToBox(long[] b) => new(V(b[0], b[1]), V(b[2], b[3]));

    // A unit-length direction as the game builds it: the rounded cosine and sine, often at multiples of 45°.
    private static (long X, long Y) Direction(Random r)
    {
        // Rounding to the nearest raw leaves the length only approximately one, so results must
        // come from the rounded components, not from the angle.
        double angle = r.Next(4) == 0 ? r.Next(8) * System.Math.PI / 4 : r.NextDouble() * 2 * System.Math.PI;
        return ((long)System.Math.Round(System.Math.Cos(angle) * One), (long)System.Math.Round(System.Math.Sin(angle) * One));
    }

    /// <summary>
    /// Strict on all four sides: boxes that share only a face do not overlap, but a point box
    /// strictly inside another does.
    /// </summary>
    private static bool Overlap(long[] a, long[] b) => a[2] > b[0] && a[3] > b[1] && a[0] < b[2] && a[1] < b[3];

    private static long Dot(long ax, long ay, long bx, long by) => Add(Mul(ax, bx), Mul(ay, by));

    private static (long X, long Y) Unit(long x, long y)
    {
        // The reciprocal length is rounded first and then multiplied into both components;
        // dividing each component directly could differ in the last bits. Callers must rule out
        // the zero vector, which would divide by zero.
        long k = Div(One, Sqrt(Dot(x, y, x, y)));
        return (Mul(x, k), Mul(y, k));
    }

    private static (bool Hit, long T, long[] Normal, long[] Point) SweptModel(long[] a, long[] b, long[] v)
    {
        long[] n = new long[2], p = new long[2];
        if (Overlap(a, b))
            return (true, FP.MaxValue.RawValue, n, p);
        // −One means that no axis has given a time yet. Real entry times are zero or more, because
        // gap and move have the same sign, so the first one found replaces it.
        long tFirst = -One, face = 0;
        int axis = 0;
        for (int i = 0; i < 2; i++)
        {
            long aMin = a[i], aMax = a[i + 2], bMin = b[i], bMax = b[i + 2];
            if (v[i] < 0)
            {
                // Already past or touching b on this axis and moving away, so no contact is
                // possible. A normal written by the x pass stays in the result when the y pass
                // returns here.
                if (aMax <= bMin) return (false, 0, n, p);
                // With a.min 3, b.max 1 and a move of −4 the time is (1 − 3) / −4 = 0.5 and the
                // normal +1. The strict comparison leaves a tie with x. When y is later, the x
                // normal is not cleared, so both components can be set.
                if (bMax <= aMin && Div(Sub(bMax, aMin), v[i]) is var t && t > tFirst)
                    (n[i], face, axis, tFirst) = (One, bMax, i, t);
            }
            else if (v[i] > 0)
            {
                if (aMin >= bMax) return (false, 0, n, p);
                if (aMax <= bMin && Div(Sub(bMin, aMax), v[i]) is var t && t > tFirst)
                    (n[i], face, axis, tFirst) = (-One, bMin, i, t);
            }
        }
        // Rejects both "no axis gave a time" and a contact after the end of the move; exactly One
        // still counts. The normal is returned as it stands, but the point is still zero.
        if (tFirst < 0 || tFirst > One)
            return (false, 0, n, p);
        // Only the deciding axis gets a coordinate, the face that was met; the other stays 0.
        p[axis] = face;
        return (true, tFirst, n, p);
    }

    [Fact]
    public void Swept_box_against_a_static_box()
    {
        var r = new Random(20261227);
        int hits = 0;
        for (int n = 0; n < Cases; n++)
        {
            long[] a = RandomBox(r), b = RandomBox(r), v = [Move(r), Move(r)];
            Aabb boxA = ToBox(a), boxB = ToBox(b);
            bool hit = CollisionTools2D.IntersectMovingAABBAABB(ref boxA, ref boxB, V(v[0], v[1]), out RaycastSimpleHit2D record);
            var model = SweptModel(a, b, v);
            Assert.Equal(model.Hit, hit);
            Assert.Equal(model.T, record.t.RawValue);
            AssertRaw(model.Normal[0], model.Normal[1], record.normal);
            AssertRaw(model.Point[0], model.Point[1], record.point);
            Assert.Null(record.unit);
            if (hit) hits++;
        }
        // At least 1000 of the 20000 cases must hit, or the generator would be testing little but
        // misses. Boxes that overlap from the start count as hits here.
        Assert.InRange(hits, Cases / 20, Cases);
    }

    [Fact]
    public void Two_moving_boxes_and_the_exit_time_form()
    {
        var r = new Random(11);
        var tools = new CollisionTools2D();
        for (int n = 0; n < Cases; n++)
        {
            long[] a = RandomBox(r), b = RandomBox(r), va = [Move(r), Move(r)], vb = [Move(r), Move(r)];
            // Both forms answer false for overlapping boxes, and the exit-time form also logs
            // them, so the models below cover separate or touching boxes only.
            if (Overlap(a, b))
                continue;
            Aabb boxA = ToBox(a), boxB = ToBox(b);

            // Seen from b, a moves by the difference: moves of 1 and −1 across a gap of 1 give 1 /
            // 2 = 0.5.
            long[] v = [Sub(va[0], vb[0]), Sub(va[1], vb[1])];
            bool expected = true;
            // Starting at 0 makes "no axis gives a time" a hit at time 0. There is no upper limit
            // either: a gap of 1 at a relative move of 0.25 is a hit at time 4.
            long tFirst = 0;
            for (int i = 0; i < 2 && expected; i++)
            {
                long aMin = a[i], aMax = a[i + 2], bMin = b[i], bMax = b[i + 2];
                if (v[i] < 0)
                {
                    if (aMax <= bMin) expected = false;
                    else if (bMax <= aMin) tFirst = System.Math.Max(Div(Sub(bMax, aMin), v[i]), tFirst);
                }
                else if (v[i] > 0)
                {
                    if (aMin >= bMax) expected = false;
                    else if (aMax <= bMin) tFirst = System.Math.Max(Div(Sub(bMin, aMax), v[i]), tFirst);
                }
            }
            bool hit = tools.IntersectMovingAABBAABB(ref boxA, ref boxB, V(va[0], va[1]), V(vb[0], vb[1]), out RaycastSimpleHit2D record);
            Assert.Equal(expected, hit);
            Assert.Equal(expected ? tFirst : 0, record.t.RawValue);
            AssertRaw(0, 0, record.normal);
            AssertRaw(0, 0, record.point);

            expected = true;
            tFirst = 0;
            // Exit times are capped at the end of the move, so an entry after One fails the final
            // comparison without a test of its own.
            long tLast = One;
            for (int i = 0; i < 2 && expected; i++)
            {
                long aMin = a[i], aMax = a[i + 2], bMin = b[i], bMax = b[i + 2];
                if (va[i] < 0)
                {
                    if (aMax <= bMin) { expected = false; break; }
                    if (bMax < aMin) tFirst = System.Math.Max(Div(Sub(bMax, aMin), va[i]), tFirst);
                    // The exit is when the trailing side of a passes the far side of b. For a =
                    // [0, 1], b = [2, 3] and a move of 2 (the mirrored branch), entry is 0.5 and
                    // exit 1.5, capped to 1.
                    if (aMax > bMin) tLast = System.Math.Min(Div(Sub(bMin, aMax), va[i]), tLast);
                }
                else if (va[i] > 0)
                {
                    if (aMin >= bMax) { expected = false; break; }
                    if (aMax < bMin) tFirst = System.Math.Max(Div(Sub(bMin, aMax), va[i]), tFirst);
                    if (bMax > aMin) tLast = System.Math.Min(Div(Sub(bMax, aMin), va[i]), tLast);
                }
            }
            // The latest entry must not come after the earliest exit: entering x at 0.5 after
            // leaving y at 0.25 is a miss.
            expected &= tFirst <= tLast;
            hit = CollisionTools2D.IntersectMovingAABBAABB1(ref boxA, ref boxB, V(va[0], va[1]), out record);
            Assert.Equal(expected, hit);
            Assert.Equal(expected ? tFirst : 0, record.t.RawValue);
        }
    }

    // The box ray: hit, distance, point, normal, flag; a miss keeps the face coordinates written on the way.
    private static (bool Hit, bool Inside, long D, long[] P, long[] N, byte Flag) RayBoxModel(
        long[] o, (long X, long Y) d, long distance, long[] box, bool queryInCollider)
    {
        long[] dir = [d.X, d.Y], t = [-One, -One], p = new long[2], n = new long[2];
        bool inside = true;
        for (int i = 0; i < 2; i++)
        {
            // Outside the low face the coordinate is recorded at once, but a time exists only if
            // the ray heads towards the face. Otherwise −One stays as the mark for "no time".
            if (o[i] < box[i])
            {
                p[i] = box[i];
                inside = false;
                if (dir[i] > 0) t[i] = Div(Sub(box[i], o[i]), dir[i]);
            }
            else if (o[i] > box[i + 2])
            {
                p[i] = box[i + 2];
                inside = false;
                if (dir[i] < 0) t[i] = Div(Sub(box[i + 2], o[i]), dir[i]);
            }
        }
        // The comparisons above are strict, so an origin on a face counts as inside. With the
        // setting on, the hit is the origin itself with the reversed direction as normal; with it
        // off the result is a miss that still reports Inside.
        if (inside)
            return queryInCollider ? (true, true, 0L, [o[0], o[1]], [Neg(dir[0]), Neg(dir[1])], (byte)1) : (false, true, 0L, p, n, (byte)0);
        // The ray is in the box only once it has passed both faces, so the later time decides; a
        // tie goes to x.
        int k = t[1] > t[0] ? 1 : 0, j = 1 - k;
        if ((t[0] == -One && t[1] == -One) || t[k] > distance)
            return (false, false, 0L, p, n, (byte)0);
        // Written before the range check, so a ray that passes beside the box leaves this crossing
        // coordinate in the missed record. From (−1, 0.5) along +x to the unit box, t is 1 and the
        // point (0, 0.5).
        p[j] = Add(o[j], Mul(t[k], dir[j]));
        if (p[j] < box[j] || p[j] > box[j + 2])
            return (false, false, 0L, p, n, (byte)0);
        // p[k] is one of the two faces, so being above the low one means the high one. A box of
        // zero width gives −1 from either side.
        n[k] = p[k] > box[k] ? One : -One;
        return (true, false, t[k], p, n, (byte)0);
    }

    private static void SameRecord(long distance, long[] point, long[] normal, byte flag, RaycastHit2D record)
    {
        Assert.Equal(distance, record.distance.RawValue);
        AssertRaw(point[0], point[1], record.point);
        AssertRaw(normal[0], normal[1], record.normal);
        Assert.Equal(flag, record.IsInCollider);
    }

    [Fact]
    public void Ray_against_a_box_and_against_a_unit_box()
    {
        var r = new Random(7);
        for (int n = 0; n < Cases; n++)
        {
            bool queryInCollider = r.Next(2) == 0;
            PhysicsSettings.QueryInCollider = queryInCollider;
            long[] box = RandomBox(r), o = [Coord(r), Coord(r)];
            var d = Direction(r);
            long distance = r.NextInt64(0, 20L << 32);
            var model = RayBoxModel(o, d, distance, box, queryInCollider);

            bool hit = CollisionTools2D.RaycastAABB(V(o[0], o[1]), V(d.X, d.Y), FP.FromRaw(distance), V(box[0], box[1]), V(box[2], box[3]), out RaycastHit2D record);
            Assert.Equal(model.Hit, hit);
            SameRecord(model.D, model.P, model.N, model.Flag, record);

            UnitEntity unit = new() { Collider = new BoxOnlyCollider { Aabb = ToBox(box) } };
            Ray2D ray = new(V(o[0], o[1]), V(d.X, d.Y));
            EIntersectType type = Tools.Intersect(ref ray, FP.FromRaw(distance), unit, out record);
            // Inside has to be tested first, because with the setting on such a ray is also a hit.
            Assert.Equal(model.Inside ? EIntersectType.Inside : model.Hit ? EIntersectType.Intersect : EIntersectType.Outside, type);
            // The unit is named only on a hit, so Inside with the setting off leaves the node
            // null.
            Assert.Equal(model.Hit ? unit : null, record.node);
            SameRecord(model.D, model.P, model.N, model.Flag, record);
        }
    }

    [Fact]
    public void Ray_against_a_circle()
    {
        var r = new Random(9);
        for (int n = 0; n < Cases; n++)
        {
            bool queryInCollider = r.Next(2) == 0;
            PhysicsSettings.QueryInCollider = queryInCollider;
            long cx = Coord(r), cy = Coord(r), ox = Coord(r), oy = Coord(r);
            long radius = r.Next(5) == 0 ? r.NextInt64(0, 4L << 32) : r.Next(0, 8) * Quarter;
            var d = Direction(r);
            long distance = r.NextInt64(0, 20L << 32);

            long mx = Sub(ox, cx), my = Sub(oy, cy);
            // Squared centre distance minus squared radius: negative inside, zero on the circle,
            // positive outside.
            long c = Sub(Dot(mx, my, mx, my), Mul(radius, radius));
            bool expected = false;
            long t = 0, px = 0, py = 0;
            (long X, long Y) normal = (0, 0);
            byte flag = 0;
            if (c < 0)
            {
                if (mx == 0 && my == 0) continue; // the centre itself has no direction
                // The normal points from the centre to the origin of the ray, unlike the box case,
                // which reverses the direction.
                if (queryInCollider)
                    (expected, px, py, normal, flag) = (true, ox, oy, Unit(mx, my), 1);
            }
            else
            {
                long b = Dot(mx, my, d.X, d.Y);
                long disc = Sub(Mul(b, b), c);
                // Solves t² + 2bt + c = 0 for a unit direction. From (−3, 0) along +x to a unit
                // circle at the origin, c = 8, b = −3, disc = 1 and t = 3 − 1 = 2. An origin
                // exactly on the circle (c = 0) is let through even when the ray leaves.
                if (!(c > 0 && b > 0) && disc >= 0)
                {
                    t = Sub(Neg(b), Sqrt(disc));
                    if (t <= distance)
                    {
                        // A ray leaving from the circle itself has t = −2b, below zero; the clamp
                        // turns that into a hit at its origin with distance 0.
                        t = System.Math.Max(t, 0);
                        px = Add(ox, Mul(d.X, t));
                        py = Add(oy, Mul(d.Y, t));
                        // Possible for a radius of zero, for example; the normal would then need
                        // the length of a zero vector.
                        if (px == cx && py == cy) continue;
                        (expected, normal) = (true, Unit(Sub(px, cx), Sub(py, cy)));
                    }
                }
                // A time beyond the distance was already stored in t and must be cleared, since a
                // missed record is all zeros.
                if (!expected) (t, px, py) = (0, 0, 0);
            }

            bool hit = CollisionTools2D.RaycastCircle(V(ox, oy), V(d.X, d.Y), FP.FromRaw(distance), V(cx, cy), FP.FromRaw(radius), out RaycastHit2D record);
            Assert.Equal(expected, hit);
            SameRecord(t, [px, py], [normal.X, normal.Y], flag, record);
        }
    }
}
