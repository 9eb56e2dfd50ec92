using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

/// <summary>
/// The oriented-box overlap and ray tests: unrotated boxes against the exact box tests, a half turn
/// worked out by hand, and turned boxes against double-precision models away from the boundary.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class OrientedBox3DTests : IDisposable
{
    private const long One = 1L << 32;
    private const long Quarter = 1L << 30;

    public OrientedBox3DTests() => PhysicsSettings.Reset();

    public void Dispose() => PhysicsSettings.Reset();

    private static Fix3 Grid(Random r, int range) => new(FP.FromRaw(r.Next(-range, range + 1) * Quarter), FP.FromRaw(r.Next(-range, range + 1) * Quarter), FP.FromRaw(r.Next(-range, range + 1) * Quarter));

    private static Fix3 Size(Random r) => new(FP.FromRaw(r.Next(1, 9) * Quarter), FP.FromRaw(r.Next(1, 9) * Quarter), FP.FromRaw(r.Next(1, 9) * Quarter));

    private static void EqualHit(RaycastHit expected, RaycastHit actual)
    {
        Equal(expected.point, actual.point);
        Equal(expected.normal, actual.normal);
        Assert.Equal(expected.distance.RawValue, actual.distance.RawValue);
        Assert.Equal(expected.IsInCollider, actual.IsInCollider);
    }

    private static OBB Box(Fix3 center, Fix3 extents, long[] q) =>
        new() { center = center, extents = extents, quaternion = new FixQuaternion(FP.FromRaw(q[0]), FP.FromRaw(q[1]), FP.FromRaw(q[2]), FP.FromRaw(q[3])) };

    private static readonly long[] Identity = [0, 0, 0, One];

    [Fact]
    public void An_unrotated_oriented_box_overlaps_exactly_as_the_strict_box_test()
    {
        Fix3 c = P3(0, 0, 0), e = P3(1, 1, 1);
        OBB sharingFace = Box(P3(2, 0.5, 0), e, Identity);
        Assert.False(CollisionTools.OverlapAABBOBB(c, e, ref sharingFace));
        OBB oneRawIn = Box(new Fix3(FP.FromRaw(2 * One - 1), F(0.5), F(-1.5)), e, Identity);
        Assert.True(CollisionTools.OverlapAABBOBB(c, e, ref oneRawIn));

        var r = new Random(401);
        int overlaps = 0;
        for (int n = 0; n < 5000; n++)
        {
            Fix3 ca = Grid(r, 8), ea = Size(r), cb = Grid(r, 8), eb = Size(r);
            OBB b = Box(cb, eb, Identity);
            // Strict overlap on the raws: on every axis each box's upper face lies beyond the other's lower face.
            bool expected = true;
            for (int i = 0; i < 3; i++)
            {
                long a = ca[i].RawValue, ha = ea[i].RawValue, o = cb[i].RawValue, ho = eb[i].RawValue;
                expected &= a + ha > o - ho && a - ha < o + ho;
            }
            Assert.Equal(expected, CollisionTools.OverlapAABBOBB(ca, ea, ref b));
            if (expected) overlaps++;
        }
        Assert.InRange(overlaps, 500, 4500);
    }

    [Fact]
    public void Boxes_apart_only_along_an_edge_cross_product_do_not_overlap()
    {
        // Turned 120° about (1, 1, 0): every face axis shows an overlap of at least about 0.47, while the
        // cross products of the world x with the box's y and of the world z with its x and y show gaps of
        // about 0.19, 0.09 and 0.40.
        double s = System.Math.Sin(System.Math.PI / 3) / System.Math.Sqrt(2);
        OBB b = Box(P3(-2.5, 2, -2), P3(1, 2, 0.5), [F(s).RawValue, F(s).RawValue, 0, One / 2]);
        Assert.False(CollisionTools.OverlapAABBOBB(Fix3.zero, P3(1, 1, 1), ref b));
        // Half as far away, they overlap.
        b.center = P3(-1.25, 1, -1);
        Assert.True(CollisionTools.OverlapAABBOBB(Fix3.zero, P3(1, 1, 1), ref b));
    }

    [Fact]
    public void Turned_boxes_overlap_as_a_double_model_says_away_from_the_boundary()
    {
        var r = new Random(402);
        int compared = 0, overlaps = 0;
        for (int n = 0; n < 4000; n++)
        {
            Fix3 ca = Grid(r, 8), ea = Size(r), cb = Grid(r, 8), eb = Size(r);
            long[] q = CollisionTools3DModelTests.Orientation(r);
            OBB b = Box(cb, eb, q);
            double? gap = SeparationModel(ca, ea, b);
            if (gap is null || System.Math.Abs(gap.Value) < 1e-3) continue;
            compared++;
            bool expected = gap.Value < 0;
            if (expected) overlaps++;
            Assert.True(expected == CollisionTools.OverlapAABBOBB(ca, ea, ref b), $"case {n}, gap {gap}");
        }
        Assert.True(compared > 3000 && overlaps > compared / 10 && overlaps < compared * 9 / 10, $"{compared} compared, {overlaps} overlapping");
    }

    private static double D(FP v) => (double)v.RawValue / One;

    private static double[] D(Fix3 v) => [D(v.x), D(v.y), D(v.z)];

    private static double Dot(double[] a, double[] b) => a[0] * b[0] + a[1] * b[1] + a[2] * b[2];

    private static double[] Cross(double[] a, double[] b) => [a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0]];

    // The box's axes as the exact model of the quaternion's rotation gives them, in doubles.
    private static double[][] Axes(OBB b)
    {
        long[] q = Math.QuaternionOracle.Raw(b.quaternion);
        long[][] units = [[One, 0, 0], [0, One, 0], [0, 0, One]];
        return Array.ConvertAll(units, unit => Array.ConvertAll(Math.QuaternionOracle.Rotate(q, unit), c => (double)c / One));
    }

    // The largest separation over the fifteen axes (positive: apart); null when two edges are nearly parallel.
    private static double? SeparationModel(Fix3 ca, Fix3 ea, OBB b)
    {
        double[][] u = Axes(b), world = [[1, 0, 0], [0, 1, 0], [0, 0, 1]];
        double[] t = [D(b.center.x) - D(ca.x), D(b.center.y) - D(ca.y), D(b.center.z) - D(ca.z)];
        double[] a = D(ea), e = D(b.extents);
        var axes = new List<double[]>(world);
        axes.AddRange(u);
        foreach (double[] wk in world)
            foreach (double[] uj in u)
            {
                double[] l = Cross(wk, uj);
                double len = System.Math.Sqrt(Dot(l, l));
                if (len < 1e-9) continue;
                if (len < 0.2) return null;
                axes.Add([l[0] / len, l[1] / len, l[2] / len]);
            }
        double gap = double.NegativeInfinity;
        foreach (double[] l in axes)
        {
            double ra = System.Math.Abs(l[0]) * a[0] + System.Math.Abs(l[1]) * a[1] + System.Math.Abs(l[2]) * a[2];
            double rb = 0;
            for (int j = 0; j < 3; j++) rb += System.Math.Abs(Dot(l, u[j])) * e[j];
            gap = System.Math.Max(gap, System.Math.Abs(Dot(t, l)) - ra - rb);
        }
        return gap;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_against_an_unrotated_oriented_box_hits_as_against_the_box_bit_for_bit(bool queryInCollider)
    {
        PhysicsSettings.QueryInCollider = queryInCollider;
        var r = new Random(403);
        int hits = 0;
        for (int n = 0; n < 4000; n++)
        {
            Fix3 c = Grid(r, 8), e = Size(r), o = Grid(r, 16);
            Fix3 d = (c + Grid(r, 2) - o).normalized;
            FP length = FP.FromRaw(r.Next(0, 81) * Quarter);
            OBB box = Box(c, e, Identity);
            bool expected = CollisionTools.TestRayAABB(o, d, length, c - e, c + e, out RaycastHit aabbHit);
            Assert.Equal(expected, CollisionTools.TestRayOBB(o, d, length, ref box, out RaycastHit obbHit));
            EqualHit(expected ? aabbHit : default, obbHit);
            if (expected) hits++;
        }
        Assert.InRange(hits, 400, 3600);
    }

    [Fact]
    public void A_ray_against_a_box_turned_half_about_z_comes_back_through_the_flipped_axes()
    {
        // Centre (1, 2, 3), half sizes (1, 2, 3): the world box (0, 0, 0)–(2, 4, 6), axes (−1, 0, 0), (0, −1, 0), (0, 0, 1).
        OBB box = Box(P3(1, 2, 3), P3(1, 2, 3), [0, 0, One, 0]);
        Assert.True(CollisionTools.TestRayOBB(P3(5, 2.5, 3), P3(-1, 0, 0), F(10), ref box, out RaycastHit hit));
        Equal(P3(2, 2.5, 3), hit.point);
        Equal(P3(1, 0, 0), hit.normal);
        Assert.Equal(F(3).RawValue, hit.distance.RawValue);

        Assert.True(CollisionTools.TestRayOBB(P3(1.5, 2, -2), P3(0, 0, 1), F(10), ref box, out hit));
        Equal(P3(1.5, 2, 0), hit.point);
        Equal(P3(0, 0, -1), hit.normal);

        // A miss leaves the whole record default, also where the box test would keep a coordinate.
        Assert.False(CollisionTools.TestRayOBB(P3(1.5, 2, -2), P3(0, 0, 1), F(1), ref box, out hit));
        EqualHit(default, hit);

        PhysicsSettings.QueryInCollider = true;
        Assert.True(CollisionTools.TestRayOBB(P3(1.5, 2.5, 1), P3(0, 1, 0), F(1), ref box, out hit));
        EqualHit(new RaycastHit { point = P3(1.5, 2.5, 1), normal = P3(0, -1, 0), IsInCollider = 1 }, hit);
    }

    [Fact]
    public void A_ray_against_a_turned_box_hits_as_a_double_model_says_within_a_few_dozen_raws()
    {
        var r = new Random(404);
        int compared = 0, hits = 0;
        long worst = 0;
        for (int n = 0; n < 6000; n++)
        {
            Fix3 c = Grid(r, 8), e = Size(r), o = Grid(r, 16);
            Fix3 d = (c + Grid(r, 2) - o).normalized;
            FP length = FP.FromRaw(r.Next(0, 81) * Quarter);
            OBB box = Box(c, e, CollisionTools3DModelTests.Orientation(r));
            var model = RayModel(D(o), D(d), D(length), box);
            if (model is null) continue;
            compared++;
            bool hit = CollisionTools.TestRayOBB(o, d, length, ref box, out RaycastHit actual);
            Assert.True(model.Value.Hit == hit, $"case {n}");
            if (!hit)
            {
                EqualHit(default, actual);
                continue;
            }
            hits++;
            double[] got = [.. D(actual.point), .. D(actual.normal), D(actual.distance)];
            for (int i = 0; i < 7; i++)
                worst = System.Math.Max(worst, (long)System.Math.Abs(System.Math.Round((got[i] - model.Value.Values[i]) * One)));
        }
        Assert.True(compared > 2500 && hits > compared / 10, $"{compared} compared, {hits} hits");
        // The direction's projection on the entry axis carries a few raws of rounding, which the division
        // by it magnifies by distance / projection (up to about 30 here): about 50 raws at worst.
        Assert.True(worst <= 64, $"worst difference {worst} raws");
    }

    // The ray in the box's frame by slabs, in doubles: null when the answer lies within 1e-4 of a boundary
    // (an edge, two faces entered at once, the length, a direction component below 0.2, which would magnify rounding) or the origin is inside.
    private static (bool Hit, double[] Values)? RayModel(double[] o, double[] d, double length, OBB box)
    {
        double[][] u = Axes(box);
        double[] c = D(box.center), ext = D(box.extents);
        double[] m = [o[0] - c[0], o[1] - c[1], o[2] - c[2]];
        double[] lo = [Dot(m, u[0]), Dot(m, u[1]), Dot(m, u[2])], ld = [Dot(d, u[0]), Dot(d, u[1]), Dot(d, u[2])];
        double tEnter = double.NegativeInfinity, tExit = double.PositiveInfinity, tSecond = double.NegativeInfinity;
        int w = -1;
        for (int i = 0; i < 3; i++)
        {
            if (System.Math.Abs(System.Math.Abs(lo[i]) - ext[i]) < 1e-4) return null;
            if (System.Math.Abs(lo[i]) <= ext[i] && System.Math.Abs(ld[i]) < 1e-12) continue;
            if (System.Math.Abs(ld[i]) < 0.2) return null;
            double t0 = (-ext[i] - lo[i]) / ld[i], t1 = (ext[i] - lo[i]) / ld[i];
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tEnter) { tSecond = tEnter; tEnter = t0; w = i; }
            else tSecond = System.Math.Max(tSecond, t0);
            tExit = System.Math.Min(tExit, t1);
        }
        if (w < 0 || tEnter < 0) return null; // inside
        if (System.Math.Abs(tEnter - tExit) < 1e-3 || tEnter - tSecond < 1e-4 || System.Math.Abs(tEnter - length) < 1e-4) return null;
        bool hit = tEnter < tExit && tEnter <= length;
        if (!hit) return (false, []);
        // Back from the box's frame as the code turns it: centre plus the local coordinates along the axes.
        double[] local = [lo[0] + ld[0] * tEnter, lo[1] + ld[1] * tEnter, lo[2] + ld[2] * tEnter];
        double sign = ld[w] < 0 ? 1 : -1;
        local[w] = sign * ext[w];
        double[] p = new double[3];
        for (int k = 0; k < 3; k++) p[k] = c[k] + local[0] * u[0][k] + local[1] * u[1][k] + local[2] * u[2][k];
        return (true, [.. p, sign * u[w][0], sign * u[w][1], sign * u[w][2], tEnter]);
    }
}
