/*
 * Setup stores 1024 random boxes and moves twice, in fixed point and in doubles. Both benchmarks
 * move box i - 1 by move i towards the resting box i and count the hits, the fixed-point one
 * through CollisionTools2D and the baseline through Axis, once per coordinate. The returned count
 * keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench.Geometry;

/// <summary>
/// The swept-box test per call, against the same slab arithmetic on doubles in the same run (read the ratios, not the times; the bytes column must stay 0).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SweptBoxBench
{
    private const int Count = 1024;
    private readonly Aabb[] _boxes = new Aabb[Count];
    private readonly Fix2[] _moves = new Fix2[Count];
    private readonly (double X0, double Y0, double X1, double Y1)[] _doubleBoxes = new (double, double, double, double)[Count];
    private readonly (double X, double Y)[] _doubleMoves = new (double, double)[Count];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            double x = random.NextDouble() * 40 - 20, y = random.NextDouble() * 40 - 20;
            double w = random.NextDouble() * 3 + 0.5, h = random.NextDouble() * 3 + 0.5;
            double mx = random.NextDouble() * 10 - 5, my = random.NextDouble() * 10 - 5;
            // Lower corner first, then upper; the sides are 0.5 to 3.5 long, so the corners are in
            // order.
            _boxes[i] = new Aabb(x, y, x + w, y + h);
            _doubleBoxes[i] = (x, y, x + w, y + h);
            _moves[i] = new Fix2(mx, my);
            _doubleMoves[i] = (mx, my);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Swept")]
    public int SweptDouble()
    {
        int hits = 0;
        for (int i = 1; i < Count; i++)
        {
            var a = _doubleBoxes[i - 1];
            var b = _doubleBoxes[i];
            var v = _doubleMoves[i];
            // Below any contact time, so it marks that no axis has recorded one. Boxes that
            // overlap from the start leave it at -1 and are not counted.
            double tFirst = -1;
            // Time 1 is the end of the move, so a later contact is no hit.
            if (Axis(v.X, a.X0, a.X1, b.X0, b.X1, ref tFirst) && Axis(v.Y, a.Y0, a.Y1, b.Y0, b.Y1, ref tFirst) && tFirst is >= 0 and <= 1)
                hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Swept")]
    public int SweptFixed()
    {
        int hits = 0;
        for (int i = 1; i < Count; i++)
        {
            if (CollisionTools2D.IntersectMovingAABBAABB(ref _boxes[i - 1], ref _boxes[i], _moves[i], out _))
                hits++;
        }
        return hits;
    }

    /// <summary>
    /// Returns false if the moving box is already past the other on this axis and heading away. If
    /// it is closing a gap, tFirst is raised to the time the gap closes, so across both calls it
    /// keeps the later contact.
    /// </summary>
    private static bool Axis(double v, double aMin, double aMax, double bMin, double bMax, ref double tFirst)
    {
        if (v < 0)
        {
            if (aMax <= bMin) return false;
            // Both differences are zero or negative here, so the time isn't negative: bMax = 3,
            // aMin = 5 and v = -4 give 0.5.
            if (bMax <= aMin) tFirst = System.Math.Max(tFirst, (bMax - aMin) / v);
        }
        else if (v > 0)
        {
            if (aMin >= bMax) return false;
            if (aMax <= bMin) tFirst = System.Math.Max(tFirst, (bMin - aMax) / v);
        }
        return true;
    }
}
