/*
 * Each test draws raw inputs from its own fixed-seed Random, computes the expected result on plain
 * longs with the oracle functions, converts the same inputs to engine types, and compares raw
 * values with what CollisionTools returns. A failing case can therefore be reproduced by its
 * number, as long as the order of the draws is kept. Sets of seen outcomes and ranges on the hit
 * count make sure the inputs really reach the different branches. The ray tests also write the
 * static PhysicsSettings.QueryInCollider, which is why the settings are reset around each test.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.QuaternionOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

/// <summary>
/// The 3D tests against step-by-step models on the BigInteger arithmetic of <see cref="Math.FPOracle"/>
/// (floored products, rounding division, the rounded reciprocal of normalisation, sums in their order),
/// over seeded random inputs: coordinates mostly on a quarter grid (ties, faces, corners) mixed with
/// arbitrary raws. Every field of a record is compared, misses included.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CollisionTools3DModelTests : IDisposable
{
    private const int Cases = 4000;
    /// <summary>
    /// A quarter is 2^30 raws at 2^32 to one. Products of two grid values are whole numbers of
    /// raws, so equal distances compare as exactly equal and the tie branches are reached.
    /// </summary>
    private const long Quarter = 1L << 30;

    /// <summary>
    /// The test framework makes a new instance per test, so this runs before each one and Dispose
    /// after it, even when an assertion fails. A setting left by one test cannot leak into the
    /// next.
    /// </summary>
    public CollisionTools3DModelTests() => PhysicsSettings.Reset();

    public void Dispose() => PhysicsSettings.Reset();

    /// <summary>
    /// A third of the draws are arbitrary raws from −6 up to but not including 6; the rest are grid
    /// values from −4 to 4.
    /// </summary>
    private static long Coord(Random r) => r.Next(3) == 0 ? r.NextInt64(-6L << 32, 6L << 32) : r.Next(-16, 17) * Quarter;

    private static long[] Vec(Random r) => [Coord(r), Coord(r), Coord(r)];

    /// <summary>
    /// The first two sizes may be zero, which gives flat boxes, while the third is at least a
    /// quarter. Nothing is negative, so a max built by adding a size never falls below its min.
    /// </summary>
    private static long[] Size(Random r) => [r.Next(0, 9) * Quarter, r.Next(0, 9) * Quarter, r.Next(1, 9) * Quarter];

    private static long[] Plus(long[] a, long[] b) => [Add(a[0], b[0]), Add(a[1], b[1]), Add(a[2], b[2])];

    private static long[] Minus(long[] a, long[] b) => [Sub(a[0], b[0]), Sub(a[1], b[1]), Sub(a[2], b[2])];

    private static long[] Times(long[] a, long k) => [Mul(a[0], k), Mul(a[1], k), Mul(a[2], k)];

    private static long[] Raw(Fix3 v) => [v.x.RawValue, v.y.RawValue, v.z.RawValue];

    private static Fix3 V3(long[] v) => Math.Vector3Oracle.V3(v[0], v[1], v[2]);

    // A unit direction as the game builds one: rounded from doubles, often along an axis or a diagonal.
    private static long[] Direction(Random r)
    {
        double[] d = r.Next(4) switch
        {
            0 => Axis(r),
            1 => [r.Next(-1, 2), r.Next(-1, 2), r.Next(-1, 2)],
            _ => [r.NextDouble() - 0.5, r.NextDouble() - 0.5, r.NextDouble() - 0.5],
        };
        double len = System.Math.Sqrt(d[0] * d[0] + d[1] * d[1] + d[2] * d[2]);
        // The diagonal case can draw (0, 0, 0), which has no direction and would divide by zero;
        // an axis, already of length one, takes its place.
        if (len == 0) d = Axis(r);
        else d = [d[0] / len, d[1] / len, d[2] / len];
        // Rounding each component leaves the length only close to one, so the models must carry
        // out the same products as the tools and not simplify by assuming exactly one.
        return Array.ConvertAll(d, c => (long)System.Math.Round(c * One));
    }

    // Mostly a unit direction from the origin towards a target jittered by up to a unit, else any direction.
    private static long[] Towards(Random r, long[] origin, long[] target)
    {
        if (r.Next(4) == 0) return Direction(r);
        double[] d = new double[3];
        for (int i = 0; i < 3; i++) d[i] = (double)(target[i] - origin[i]) / One + (r.NextDouble() - 0.5) * 2;
        double len = System.Math.Sqrt(d[0] * d[0] + d[1] * d[1] + d[2] * d[2]);
        // Origin and jittered target nearly coincide, so their difference gives no usable
        // direction.
        if (len < 1e-6) return Direction(r);
        return Array.ConvertAll(d, c => (long)System.Math.Round(c / len * One));
    }

    private static double[] Axis(Random r)
    {
        var d = new double[3];
        d[r.Next(3)] = r.Next(2) == 0 ? -1 : 1;
        return d;
    }

    // A unit quaternion rounded from doubles; a quarter of them turn about one axis by a multiple of 45°.
    internal static long[] Orientation(Random r)
    {
        double[] q;
        if (r.Next(4) == 0)
        {
            // A quaternion holds half the turn: a draw of 2 gives π / 4 here and so a turn of 90°.
            // The cosine goes into the last component, the sine into the one of the chosen axis.
            double half = r.Next(8) * System.Math.PI / 8;
            q = [0, 0, 0, System.Math.Cos(half)];
            q[r.Next(3)] = System.Math.Sin(half);
        }
        else
        {
            q = [r.NextDouble() - 0.5, r.NextDouble() - 0.5, r.NextDouble() - 0.5, r.NextDouble() - 0.5];
            double len = System.Math.Sqrt(q.Sum(c => c * c));
            q = Array.ConvertAll(q, c => c / len);
        }
        return Array.ConvertAll(q, c => (long)System.Math.Round(c * One));
    }

    private static readonly long[][] Units = [[One, 0, 0], [0, One, 0], [0, 0, One]];

    /// <summary>
    /// Compares without tolerance, on misses as well, so a model must also return whatever the tool
    /// leaves in the record when it does not hit. The text names the case and the field that
    /// differ.
    /// </summary>
    private static void AssertHit((bool Hit, long[] Point, long[] Normal, long Distance, byte Inside) model, bool hit, RaycastHit actual, string what)
    {
        Assert.True(model.Hit == hit, what);
        Assert.True(model.Point.SequenceEqual(Raw(actual.point)), what + " point");
        Assert.True(model.Normal.SequenceEqual(Raw(actual.normal)), what + " normal");
        Assert.True(model.Distance == actual.distance.RawValue, what + " distance");
        Assert.True(model.Inside == actual.IsInCollider, what + " inside");
        Assert.Null(actual.node);
    }

    [Fact]
    public void Closest_point_and_squared_distance_to_a_segment_follow_their_models()
    {
        var r = new Random(301);
        for (int n = 0; n < Cases; n++)
        {
            // One case in eight has no length. Then t is 0 and the first branch below takes the
            // start, so the division by ab·ab is not reached with zero.
            long[] p = Vec(r), s = Vec(r), e = r.Next(8) == 0 ? s : Vec(r);
            long[] ab = Minus(e, s), ac = Minus(p, s);

            long t = DotModel(ac, ab);
            long[] closest = t <= 0 ? s : t >= DotModel(ab, ab) ? e : Plus(s, Times(ab, Div(t, DotModel(ab, ab))));
            Assert.Equal(closest, Raw(CollisionTools.ClosestPtPointLine(V3(p), V3(s), V3(e))));

            // Between the ends the value comes from ac·ac − t² / ab·ab, not from the closest point
            // found above, because the two round differently. With ac = (1, 1, 0) and ab = (3, 1,
            // 0) it is 2 − 16 / 10.
            long sq = t <= 0 ? DotModel(ac, ac)
                : t >= DotModel(ab, ab) ? DotModel(Minus(p, e), Minus(p, e))
                : Sub(DotModel(ac, ac), Div(Mul(t, t), DotModel(ab, ab)));
            Assert.Equal(sq, CollisionTools.SqDistPointLine(V3(p), V3(s), V3(e)).RawValue);
        }
    }

    [Fact]
    public void Squared_distance_to_an_oriented_box_follows_its_model()
    {
        var r = new Random(302);
        for (int n = 0; n < Cases; n++)
        {
            long[] p = Vec(r), c = Vec(r), ext = Size(r), q = Orientation(r);
            long[] d = Minus(p, c);
            long s = 0;
            for (int i = 0; i < 3; i++)
            {
                long e = DotModel(d, Rotate(q, Units[i]));
                long h = ext[i];
                // The excess keeps its sign: a projection of −4 against an extent of 1 gives −3,
                // and the square removes the sign. A projection within the extent, limits
                // included, adds 0.
                long excess = e < Neg(h) ? Add(e, h) : e > h ? Sub(e, h) : 0;
                s = Add(s, Mul(excess, excess));
            }
            OBB box = new() { center = V3(c), extents = V3(ext), quaternion = Q(q) };
            Assert.Equal(s, CollisionTools.SqDistPointOBB(V3(p), ref box).RawValue);
        }
    }

    [Fact]
    public void Box_against_sphere_follows_its_model()
    {
        var r = new Random(303);
        var seen = new HashSet<EIntersectType>();
        for (int n = 0; n < Cases; n++)
        {
            long[] min = Vec(r), max = Plus(min, Size(r)), pos = Vec(r);
            long radius = r.Next(4) == 0 ? r.NextInt64(0, 4L << 32) : r.Next(0, 17) * Quarter;
            long r2 = Mul(radius, radius);
            long[] g = new long[3];
            for (int i = 0; i < 3; i++)
            {
                // The halving product is floored, so the centre can lie half a raw low: a sum of 3
                // raws gives 1. The half extent below is therefore max − c, and not half of the
                // size.
                long c = Mul(Add(min[i], max[i]), One / 2);
                long v = Sub(c, pos[i]);
                long a = System.Math.Max(v, Neg(v));
                g[i] = System.Math.Max(Sub(a, Sub(max[i], c)), 0);
            }
            // Touching from outside counts as Outside, and so does a radius of 0, since no gap is
            // below zero. Inside then needs both the min and the max corner within the sphere,
            // where lying exactly on it is enough.
            EIntersectType expected = DotModel(g, g) >= r2 ? EIntersectType.Outside
                : DotModel(Minus(min, pos), Minus(min, pos)) > r2 ? EIntersectType.Intersect
                : DotModel(Minus(max, pos), Minus(max, pos)) <= r2 ? EIntersectType.Inside
                : EIntersectType.Intersect;
            seen.Add(expected);
            Assert.Equal(expected, CollisionTools.IntersectAABBSphere(V3(min), V3(max), V3(pos), R(radius)));
        }
        // All three outcomes must have occurred, or the comparison above would have left a branch
        // untried.
        Assert.Equal(3, seen.Count);
    }

    private static long Clamp(long v, long lo, long hi) => v < lo ? lo : v > hi ? hi : v;

    // Near a box: within about two units of its corner min, so that inside, face and corner cases all occur.
    private static long[] Near(Random r, long[] min) => Plus(min, [r.Next(-8, 17) * Quarter, r.Next(-8, 17) * Quarter, r.Next(-8, 17) * Quarter]);

    [Fact]
    public void Closest_points_and_distances_of_rays_spheres_and_oriented_boxes_follow_their_models()
    {
        var r = new Random(306);
        for (int n = 0; n < Cases; n++)
        {
            long[] p = Vec(r), o = Vec(r), c = Vec(r), d = Direction(r), ext = Size(r), q = Orientation(r);
            // Half of the radii get an extra of less than 0.5 in arbitrary raws, so squared radii
            // that need rounding are covered beside the exact ones.
            long radius = r.Next(0, 17) * Quarter + (r.Next(2) == 0 ? r.Next() : 0), r2 = Mul(radius, radius);

            // The projection is used without dividing by d·d, and a negative one becomes 0, which
            // gives the origin.
            long[] onRay = Plus(o, Times(d, System.Math.Max(DotModel(Minus(p, o), d), 0)));
            Assert.Equal(onRay, Raw(CollisionTools.ClosestPtPointRay(V3(p), V3(o), V3(d))));
            Assert.Equal(DotModel(Minus(p, onRay), Minus(p, onRay)), CollisionTools.SqDistPointRay(V3(p), V3(o), V3(d)).RawValue);

            // The sphere: the offset normalised by the rounded reciprocal of its length, then scaled.
            long[] pc = Minus(p, c);
            long sq = DotModel(pc, pc);
            // A point within the sphere or on it is returned unchanged. This also keeps a zero
            // offset, the point at the centre, away from the normalisation.
            Assert.Equal(sq <= r2 ? p : Plus(c, Times(NormalizeModel(pc), radius)), Raw(CollisionTools.ClosestPtPointSphere(V3(p), V3(c), R(radius))));
            Assert.Equal(sq <= r2 ? 0 : Sub(Sqrt(sq), radius), CollisionTools.DistancePointSphere(V3(p), V3(c), R(radius)).RawValue);

            // The oriented box: the projections on the turned axes, clamped and added back axis by axis.
            OBB box = new() { center = V3(c), extents = V3(ext), quaternion = Q(q) };
            // This shares the array of c, which is harmless because Plus returns a new array and c
            // is not written to.
            long[] closest = c;
            bool inside = true;
            long s = 0;
            for (int i = 0; i < 3; i++)
            {
                long[] axis = Rotate(q, Units[i]);
                long e = DotModel(pc, axis);
                inside &= e >= Neg(ext[i]) && e <= ext[i];
                // The point is rebuilt from its projections even when it lies inside, so the
                // result carries the rounding of the turned axes and need not equal p to the last
                // raw.
                closest = Plus(closest, Times(axis, Clamp(e, Neg(ext[i]), ext[i])));
                long excess = e < Neg(ext[i]) ? Add(e, ext[i]) : e > ext[i] ? Sub(e, ext[i]) : 0;
                s = Add(s, Mul(excess, excess));
            }
            Assert.Equal(closest, Raw(CollisionTools.ClosestPtPointOBB(V3(p), ref box)));
            Assert.Equal(inside, CollisionTools.PointInOBB(V3(p), ref box));
            // The comparison is strict: a sphere that just touches the box does not overlap it,
            // and neither does one of radius 0.
            Assert.Equal(s < r2, CollisionTools.OverlapSphereOBB(V3(p), R(radius), ref box));
        }
    }

    [Fact]
    public void The_corner_rule_classification_and_the_moving_sphere_follow_their_models()
    {
        var r = new Random(307);
        var seen = new HashSet<string>();
        for (int n = 0; n < Cases; n++)
        {
            long[] min = Vec(r), max = Plus(min, Size(r)), p = Near(r, min);
            long radius = r.Next(0, 13) * Quarter + (r.Next(2) == 0 ? r.Next() : 0), r2 = Mul(radius, radius);
            // Nine values are drawn but only four are handled below; with another one and the
            // centre in the box, the hit keeps a zero point.
            var direction = (EDirectionType)r.Next(9);

            long sq = 0;
            for (int i = 0; i < 3; i++)
            {
                long excess = p[i] < min[i] ? Sub(min[i], p[i]) : p[i] > max[i] ? Sub(p[i], max[i]) : 0;
                sq = Add(sq, Mul(excess, excess));
            }
            Assert.Equal(sq, CollisionTools.SqDistPointAABB(V3(p), V3(min), V3(max)).RawValue);
            Assert.Equal(sq < r2, CollisionTools.OverlapSphereAABB(V3(p), R(radius), V3(min), V3(max)));
            long[] toMin = Minus(min, p), toMax = Minus(max, p);
            // Here Inside is asked before Outside, the reverse of the IntersectAABBSphere model,
            // and the gap is measured to the faces without going through a rounded centre.
            EIntersectType kind = DotModel(toMin, toMin) <= r2 && DotModel(toMax, toMax) <= r2 ? EIntersectType.Inside
                : sq >= r2 ? EIntersectType.Outside : EIntersectType.Intersect;
            seen.Add(kind.ToString());
            Assert.Equal(kind, CollisionTools.IntersectAABBSphere1(V3(min), V3(max), V3(p), R(radius)));

            // The moving sphere: one coordinate by the direction with the centre in the box, else the
            // normal from the closest point and the point midway to the sphere's deepest point.
            long[] c = [Clamp(p[0], min[0], max[0]), Clamp(p[1], min[1], max[1]), Clamp(p[2], min[2], max[2])];
            bool hits = DotModel(Minus(c, p), Minus(c, p)) < r2;
            long[] point = new long[3], normal = new long[3];
            // Clamping changed nothing, so the centre is in the box or on its surface. The offset
            // p − c is zero and gives no direction, so the normal stays zero.
            if (hits && c.SequenceEqual(p))
            {
                seen.Add("centre inside");
                // Only the coordinate along the direction is written. With the centre at y = 1 and
                // a radius of 2, Up gives the point (0, −1, 0).
                if (direction == EDirectionType.Up) point[1] = Sub(p[1], radius);
                if (direction == EDirectionType.Right) point[0] = Sub(p[0], radius);
                if (direction == EDirectionType.Down) point[1] = Add(p[1], radius);
                if (direction == EDirectionType.Left) point[0] = Add(p[0], radius);
            }
            else if (hits)
            {
                seen.Add("centre outside");
                normal = NormalizeModel(Minus(p, c));
                long[] deepest = Minus(p, Times(normal, radius));
                // On one axis, with the closest point at 1, the centre at 1.5 and a radius of 1,
                // the deepest point is 0.5 and the contact lands midway at 0.75.
                point = Plus(c, Times(Minus(deepest, c), One / 2));
            }
            Assert.Equal(hits, CollisionTools.MovingAABBSphere(V3(min), V3(max), direction, V3(p), R(radius), out RaycastHit hit));
            AssertHit((hits, point, normal, 0L, (byte)0), hits, hit, $"moving sphere case {n}");
        }
        // Five labels: the three classifications, and hits with the centre inside and outside the
        // box.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void A_plane_through_three_points_and_a_ray_against_it_follow_their_models()
    {
        var r = new Random(308);
        int hits = 0;
        for (int n = 0; n < Cases; n++)
        {
            long[] a = Vec(r), b = Vec(r), c = Vec(r), o = Vec(r), d = Direction(r);
            long length = r.Next(0, 41) * Quarter;
            long[] ab = Minus(b, a), ac = Minus(c, a);
            long[] cross =
            [
                Sub(Mul(ab[1], ac[2]), Mul(ab[2], ac[1])), Sub(Mul(ab[2], ac[0]), Mul(ab[0], ac[2])), Sub(Mul(ab[0], ac[1]), Mul(ab[1], ac[0])),
            ];
            // The order of the points decides which way the plane faces: the origin, a point on +x
            // and a point on +y give a normal along +z.
            long[] normal = NormalizeModel(cross);
            long distance = DotModel(normal, a);
            Plane plane = Plane.ComputePlane(V3(a), V3(b), V3(c));
            Assert.Equal(normal, Raw(plane.normal));
            Assert.Equal(distance, plane.distance.RawValue);

            // One-sided: only a ray running against the normal can hit, dividing the height by that rate.
            long den = DotModel(d, normal);
            // With the plane z = 1 facing up, an origin at z = 3 and a ray straight down, this is
            // (1 − 3) / −1 = 2. An origin behind the plane makes the quotient negative, which the
            // next line rejects. The −1 only fills the case without a division.
            long t = den < 0 ? Div(Sub(distance, DotModel(o, normal)), den) : -1;
            bool hitModel = den < 0 && t >= 0 && t <= length;
            var model = hitModel ? (true, Plus(o, Times(d, t)), normal, t, (byte)0) : (false, new long[3], new long[3], 0L, (byte)0);
            bool hit = CollisionTools.TestRayPlane(V3(o), V3(d), R(length), plane, out RaycastHit actual);
            AssertHit(model, hit, actual, $"plane case {n}");
            if (hit) hits++;
        }
        Assert.InRange(hits, Cases / 20, Cases / 2);
    }

    /// <summary>
    /// Finds for each axis the face plane the ray could enter by, takes the latest of those
    /// crossings and checks that the point there lies within the other two axes. A miss can return
    /// a partly filled point, which the caller compares as well.
    /// </summary>
    private static (bool, long[], long[], long, byte) RayBoxModel(long[] o, long[] d, long length, long[] min, long[] max, bool queryInCollider)
    {
        // A time of −1 marks an axis without a candidate face. Real times cannot be negative,
        // because the distance to the face and the direction have the same sign when they are
        // divided.
        long[] point = new long[3], normal = new long[3], times = [-One, -One, -One];
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            if (o[i] < min[i])
            {
                // The face coordinate is stored even if the ray does not run towards it, so it is
                // still in the point after a miss.
                point[i] = min[i];
                inside = false;
                if (d[i] > 0) times[i] = Div(Sub(min[i], o[i]), d[i]);
            }
            else if (o[i] > max[i])
            {
                point[i] = max[i];
                inside = false;
                if (d[i] < 0) times[i] = Div(Sub(max[i], o[i]), d[i]);
            }
        }
        if (inside)
            return queryInCollider ? (true, o, [Neg(d[0]), Neg(d[1]), Neg(d[2])], 0L, (byte)1) : (false, new long[3], normal, 0L, (byte)0);
        // The ray is in the box only once it has crossed the last of its entry planes, so the
        // largest time wins: times of 2, 3 and −1 choose y. On a tie the lower axis is kept.
        int w = times[1] > times[0] ? 1 : 0;
        if (times[2] > times[w]) w = 2;
        if (times.All(t => t == -One) || times[w] > length)
            return (false, point, normal, 0L, (byte)0);
        for (int j = 0; j < 3; j++)
        {
            if (j == w) continue;
            point[j] = Add(o[j], Mul(times[w], d[j]));
            // Returning here leaves the later coordinates as the first loop set them, a face value
            // or zero, so the order of the axes is part of the result.
            if (point[j] < min[j] || point[j] > max[j])
                return (false, point, normal, 0L, (byte)0);
        }
        // The winning coordinate is exactly min or max. On an axis where the box is flat the two
        // are equal, and the normal is −1 from either side.
        normal[w] = point[w] > min[w] ? One : -One;
        return (true, point, normal, times[w], (byte)0);
    }

    [Fact]
    public void A_ray_against_a_box_follows_its_model_including_the_point_kept_after_a_miss()
    {
        var r = new Random(304);
        int hits = 0;
        for (int n = 0; n < Cases; n++)
        {
            // Must be set before the model and the tool run, as both depend on it for origins
            // inside the box.
            PhysicsSettings.QueryInCollider = r.Next(2) == 0;
            long[] o = Vec(r), min = Vec(r), max = Plus(min, Size(r)), d = Towards(r, o, min);
            long length = r.Next(0, 81) * Quarter;
            var model = RayBoxModel(o, d, length, min, max, PhysicsSettings.QueryInCollider);
            bool hit = CollisionTools.TestRayAABB(V3(o), V3(d), R(length), V3(min), V3(max), out RaycastHit actual);
            AssertHit(model, hit, actual, $"case {n}");
            if (hit) hits++;
        }
        Assert.InRange(hits, Cases / 10, Cases - Cases / 10);
    }

    [Fact]
    public void Rays_against_spheres_and_circles_follow_their_models()
    {
        var r = new Random(305);
        int hits = 0;
        for (int n = 0; n < Cases; n++)
        {
            // The setting varies but the models below do not read it: a ray starting inside hits
            // in either state, and its inside flag stays 0.
            PhysicsSettings.QueryInCollider = r.Next(2) == 0;
            long[] o = Vec(r), c = Vec(r), d = Towards(r, o, c);
            long radius = r.Next(0, 13) * Quarter + (r.Next(3) == 0 ? r.Next() : 0);
            long length = r.Next(0, 81) * Quarter;

            long[] m = Minus(o, c);
            long b = DotModel(m, d), cc = Sub(DotModel(m, m), Mul(radius, radius));
            var model = (Hit: false, Point: new long[3], Normal: new long[3], Distance: 0L, Inside: (byte)0);
            long q = Sub(Mul(b, b), cc);
            // The nearer root of t² + 2bt + cc = 0. From x = −5 towards a unit sphere at the
            // origin, b = −5 and cc = 24, so q = 1 and t = 5 − 1 = 4. A negative q takes no root
            // and is rejected below.
            long t = Sub(Neg(b), q >= 0 ? Sqrt(q) : 0);
            if (!(cc > 0 && b > 0) && q >= 0 && t <= length)
            {
                // From an origin inside the sphere the nearer root lies behind the ray, so the hit
                // moves to the origin itself with distance 0.
                t = System.Math.Max(t, 0);
                long[] p = Plus(o, Times(d, t));
                model = (true, p, NormalizeModel(Minus(p, c)), t, 0);
            }
            bool hit = CollisionTools.TestRaySphere(V3(o), V3(d), R(length), V3(c), R(radius), out RaycastHit actual);
            AssertHit(model, hit, actual, $"sphere case {n}");
            if (hit) hits++;

            // The circle: the same steps on x and y, the normal by the reciprocal of the root.
            long mx = Sub(o[0], c[0]), my = Sub(o[1], c[1]);
            // The x and y of a 3D direction are mostly shorter than one together, yet the formula
            // still does not divide by their squared length. For a ray along z both are 0, and
            // only an origin within the circle or on it can hit.
            long dx = d[0], dy = d[1];
            long b2 = Add(Mul(mx, dx), Mul(my, dy)), c2 = Sub(Add(Mul(mx, mx), Mul(my, my)), Mul(radius, radius));
            long q2 = Sub(Mul(b2, b2), c2);
            long t2 = Sub(Neg(b2), q2 >= 0 ? Sqrt(q2) : 0);
            bool hit2Model = !(c2 > 0 && b2 > 0) && q2 >= 0 && t2 <= length;
            bool hit2 = CollisionTools.TestRayCircle(V(o[0], o[1]), V(dx, dy), R(length), V(c[0], c[1]), R(radius), out RaycastHit2D actual2);
            Assert.Equal(hit2Model, hit2);
            // After a miss the whole 2D record must be zero, unlike the ray against a box.
            long[] expected2 = new long[5];
            if (hit2Model)
            {
                t2 = System.Math.Max(t2, 0);
                long px = Add(o[0], Mul(dx, t2)), py = Add(o[1], Mul(dy, t2));
                long nx = Sub(px, c[0]), ny = Sub(py, c[1]);
                long k = Div(One, Sqrt(Add(Mul(nx, nx), Mul(ny, ny))));
                expected2 = [px, py, Mul(nx, k), Mul(ny, k), t2];
            }
            Assert.Equal(expected2, new[] { actual2.point.x.RawValue, actual2.point.y.RawValue, actual2.normal.x.RawValue, actual2.normal.y.RawValue, actual2.distance.RawValue });
            Assert.Equal(0, actual2.IsInCollider);
        }
        // Counts the sphere hits only, and asks for between 5 and 95 percent of the cases.
        Assert.InRange(hits, Cases / 20, Cases - Cases / 20);
    }
}
