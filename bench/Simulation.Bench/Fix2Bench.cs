/*
 * Setup draws 1024 random vectors and angles from a fixed seed and stores each one twice, as
 * fixed-point values and as doubles, so both sides of a comparison work on the same numbers. The
 * benchmarks then come in pairs, one category per pair, with the double version as the baseline.
 * Each loop adds its results into a sum and returns it, which keeps the JIT from discarding the
 * work. The arrays and the stored rotation are only read after Setup, so the benchmarks can run in
 * any order.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench;

/// <summary>
/// Plane vector dot product, normalisation and rotation, per operation, each against the same
/// operation on pairs of doubles in the same run (read the ratios, not the times).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class Fix2Bench
{
    private const int Count = 1024;
    private readonly Fix2[] _vectors = new Fix2[Count];
    private readonly FP[] _angles = new FP[Count];
    private readonly (double X, double Y)[] _doubles = new (double, double)[Count];
    private readonly double[] _doubleAngles = new double[Count];
    private FixRotation _rotation;
    private double _sin, _cos;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        for (int i = 0; i < Count; i++)
        {
            // Components within ±1000, so the sums of squares never wrap.
            double x = random.NextDouble() * 2000 - 1000, y = random.NextDouble() * 2000 - 1000;
            // One full turn either way: the angle runs from -2π up to 2π.
            double angle = random.NextDouble() * 4 * System.Math.PI - 2 * System.Math.PI;
            _vectors[i] = new Fix2(x, y);
            _doubles[i] = (x, y);
            _angles[i] = angle;
            _doubleAngles[i] = angle;
        }
        // The baseline's counterpart is π/6 radians, which is 30 degrees; change the angle in all
        // three lines or in none.
        _rotation = new FixRotation(new FP(30));
        _sin = System.Math.Sin(System.Math.PI / 6);
        _cos = System.Math.Cos(System.Math.PI / 6);
    }

    /// <summary>
    /// Both dot loops pair each vector with the one before it, so they start at 1 and make 1023
    /// products, while the time is divided by 1024; the ratio is unaffected. With components within
    /// 1000, the total stays within 1023 * 2,000,000 = 2,046,000,000, below 2^31.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Dot")]
    public double DotDouble()
    {
        double sum = 0;
        var v = _doubles;
        for (int i = 1; i < v.Length; i++)
            sum += v[i].X * v[i - 1].X + v[i].Y * v[i - 1].Y;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Dot")]
    public FP DotFix2()
    {
        FP sum = FP.Zero;
        var v = _vectors;
        for (int i = 1; i < v.Length; i++)
            sum += Fix2.Dot(v[i], v[i - 1]);
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("Normalize")]
    public double NormalizeDouble()
    {
        double sum = 0;
        foreach (var (x, y) in _doubles)
        {
            // The reciprocal is taken once and used for both components, so a vector costs one
            // square root and one division.
            double r = 1.0 / System.Math.Sqrt(x * x + y * y);
            sum += x * r + y * r;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Normalize")]
    public FP NormalizeFix2()
    {
        FP sum = FP.Zero;
        foreach (Fix2 v in _vectors)
        {
            Fix2 n = v.normalized;
            sum += n.x + n.y;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("RotateByAngle")]
    public double RotateDouble()
    {
        double sum = 0;
        var v = _doubles;
        var a = _doubleAngles;
        for (int i = 0; i < v.Length; i++)
        {
            // Sine and cosine are taken inside the loop because the angle differs per vector; the
            // RotateByRotation pair leaves that cost out.
            double s = System.Math.Sin(a[i]), c = System.Math.Cos(a[i]);
            sum += (v[i].X * c - v[i].Y * s) + (v[i].X * s + v[i].Y * c);
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("RotateByAngle")]
    public FP RotateFix2()
    {
        FP sum = FP.Zero;
        var v = _vectors;
        var a = _angles;
        for (int i = 0; i < v.Length; i++)
        {
            Fix2 r = Fix2.RotateRadian(v[i], a[i]);
            sum += r.x + r.y;
        }
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Count), BenchmarkCategory("RotateByRotation")]
    public double RotateStoredDouble()
    {
        double sum = 0, s = _sin, c = _cos;
        foreach (var (x, y) in _doubles)
            sum += (x * c - y * s) + (x * s + y * c);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("RotateByRotation")]
    public FP RotateStoredFix2()
    {
        FP sum = FP.Zero;
        FixRotation q = _rotation;
        foreach (Fix2 v in _vectors)
        {
            Fix2 r = FixRotation.Mul(q, v);
            sum += r.x + r.y;
        }
        return sum;
    }
}
