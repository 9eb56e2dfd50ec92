/*
 * Setup builds 1024 random boxes and unit directions from a fixed seed and keeps each in fixed
 * point and in doubles. The benchmarks walk neighbouring entries: entry i - 1 supplies the ray's
 * origin or the axis-aligned box, entry i the direction and the box tested against it. The
 * fixed-point side calls CollisionTools, while the baselines do the slab test inline and the
 * separating-axis test in SeparatedDouble. Each benchmark returns its count of hits, so the
 * results are used and the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench.Geometry;

/// <summary>
/// The 3D ray-against-box and box-against-oriented-box tests per call, each against the same arithmetic on
/// doubles in the same run (read the ratios, not the times; the bytes column must stay 0).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class Collision3DBench
{
    private const int Count = 1024;
    private readonly Fix3[] _points = new Fix3[Count], _directions = new Fix3[Count], _sizes = new Fix3[Count];
    private readonly OBB[] _boxes = new OBB[Count];
    private readonly double[][] _dPoints = new double[Count][], _dDirections = new double[Count][], _dSizes = new double[Count][];
    /// <summary>
    /// Indexed by box, then local axis, then world component: _dAxes[i][1] is the world direction
    /// of box i's local y axis.
    /// </summary>
    private readonly double[][][] _dAxes = new double[Count][][];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            double[] p = [random.NextDouble() * 20 - 10, random.NextDouble() * 20 - 10, random.NextDouble() * 20 - 10];
            double[] d = [random.NextDouble() - 0.5, random.NextDouble() - 0.5, random.NextDouble() - 0.5];
            double len = System.Math.Sqrt(d[0] * d[0] + d[1] * d[1] + d[2] * d[2]);
            d = [d[0] / len, d[1] / len, d[2] / len];
            // Half sizes, from 0.5 to 3.5: the tests reach this far from the centre on both sides.
            double[] s = [random.NextDouble() * 3 + 0.5, random.NextDouble() * 3 + 0.5, random.NextDouble() * 3 + 0.5];
            double[] q = [random.NextDouble() - 0.5, random.NextDouble() - 0.5, random.NextDouble() - 0.5, random.NextDouble() - 0.5];
            double ql = System.Math.Sqrt(q.Sum(c => c * c));
            // The axis formulas below give a pure rotation only for a quaternion of length 1.
            q = Array.ConvertAll(q, c => c / ql);
            _points[i] = new Fix3((FP)p[0], (FP)p[1], (FP)p[2]);
            _directions[i] = new Fix3((FP)d[0], (FP)d[1], (FP)d[2]);
            _sizes[i] = new Fix3((FP)s[0], (FP)s[1], (FP)s[2]);
            _boxes[i] = new OBB { center = _points[i], extents = _sizes[i], quaternion = new FixQuaternion((FP)q[0], (FP)q[1], (FP)q[2], (FP)q[3]) };
            (_dPoints[i], _dDirections[i], _dSizes[i]) = (p, d, s);
            double x = q[0], y = q[1], z = q[2], w = q[3];
            // Each row is one local axis turned into world space. For a quarter turn about z, z =
            // w = 0.7071, the first row is [0, 1, 0]: local x points along world y.
            _dAxes[i] =
            [
                [1 - 2 * (y * y + z * z), 2 * (x * y + w * z), 2 * (x * z - w * y)],
                [2 * (x * y - w * z), 1 - 2 * (x * x + z * z), 2 * (y * z + w * x)],
                [2 * (x * z + w * y), 2 * (y * z - w * x), 1 - 2 * (x * x + y * y)],
            ];
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("RayBox")]
    public int RayBoxDouble()
    {
        int hits = 0;
        for (int i = 1; i < Count; i++)
        {
            double[] o = _dPoints[i - 1], d = _dDirections[i], c = _dPoints[i], s = _dSizes[i];
            // The part of the ray still inside all slabs so far, as distances from its origin; 30
            // must match the length in RayBoxFixed.
            double enter = 0, exit = 30;
            bool hit = true;
            for (int k = 0; k < 3 && hit; k++)
            {
                double lo = c[k] - s[k] - o[k], hi = c[k] + s[k] - o[k];
                // A ray parallel to the slab can't be divided by d[k]; it passes only if its
                // origin lies between the two faces, or on one.
                if (d[k] == 0) { hit = lo <= 0 && hi >= 0; continue; }
                double t0 = lo / d[k], t1 = hi / d[k];
                // A negative direction meets the far face first. With lo = -4, hi = -2 and d =
                // -0.5 the distances are 8 and 4, swapped to 4 and 8.
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = System.Math.Max(enter, t0);
                exit = System.Math.Min(exit, t1);
                hit = enter <= exit;
            }
            if (hit) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("RayBox")]
    public int RayBoxFixed()
    {
        int hits = 0;
        FP length = new(30);
        for (int i = 1; i < Count; i++)
        {
            // The corners are computed inside the loop, so their cost is measured, as the
            // baseline's c - s and c + s are.
            Fix3 c = _points[i], s = _sizes[i];
            if (CollisionTools.TestRayAABB(_points[i - 1], _directions[i], length, c - s, c + s, out _))
                hits++;
        }
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("BoxObb")]
    public int BoxObbDouble()
    {
        int overlaps = 0;
        for (int i = 1; i < Count; i++)
        {
            double[] ca = _dPoints[i - 1], ea = _dSizes[i - 1], cb = _dPoints[i], eb = _dSizes[i];
            double[][] u = _dAxes[i];
            Span<double> t = [cb[0] - ca[0], cb[1] - ca[1], cb[2] - ca[2]];
            if (!SeparatedDouble(t, ea, u, eb)) overlaps++;
        }
        return overlaps;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("BoxObb")]
    public int BoxObbFixed()
    {
        int overlaps = 0;
        for (int i = 1; i < Count; i++)
        {
            // The oriented box is passed by reference to the array element, so the struct isn't
            // copied for the call.
            if (CollisionTools.OverlapAABBOBB(_points[i - 1], _sizes[i - 1], ref _boxes[i]))
                overlaps++;
        }
        return overlaps;
    }

    // The same fifteen axes, unnormalised, in doubles.
    private static bool SeparatedDouble(ReadOnlySpan<double> t, double[] ea, double[][] u, double[] eb)
    {
        Span<double> l = stackalloc double[3];
        for (int n = 0; n < 15; n++)
        {
            // Axes 0 to 2 are the world axes, 3 to 5 the oriented box's own, and 6 to 14 the cross
            // products of one of each.
            if (n < 3) { l.Clear(); l[n] = 1; }
            else if (n < 6) u[n - 3].CopyTo(l);
            else
            {
                // For example, n = 10 gives k = 1 and j = 1: world y crossed with the box's local
                // y.
                int k = (n - 6) / 3, j = (n - 6) % 3;
                double e0 = k == 0 ? 1 : 0, e1 = k == 1 ? 1 : 0, e2 = k == 2 ? 1 : 0;
                l[0] = e1 * u[j][2] - e2 * u[j][1];
                l[1] = e2 * u[j][0] - e0 * u[j][2];
                l[2] = e0 * u[j][1] - e1 * u[j][0];
                // Nearly parallel edges give a cross product close to zero. It must be skipped:
                // with l = 0 the test below would read 0 >= 0 and report a gap that isn't there.
                if (l[0] * l[0] + l[1] * l[1] + l[2] * l[2] < 1e-4) continue;
            }
            double ra = System.Math.Abs(l[0]) * ea[0] + System.Math.Abs(l[1]) * ea[1] + System.Math.Abs(l[2]) * ea[2];
            double rb = 0;
            for (int m = 0; m < 3; m++) rb += System.Math.Abs(l[0] * u[m][0] + l[1] * u[m][1] + l[2] * u[m][2]) * eb[m];
            // The axis separates the boxes when their centres lie at least as far apart along it
            // as both projected half sizes together, so touching counts as separated. The length
            // of l scales both sides alike, which is why it needs no normalising.
            if (System.Math.Abs(t[0] * l[0] + t[1] * l[1] + t[2] * l[2]) >= ra + rb) return true;
        }
        return false;
    }
}
