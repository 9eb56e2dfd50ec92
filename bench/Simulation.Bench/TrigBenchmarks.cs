/*
 * Times fixed-point math functions against their System.Math counterparts over shared input
 * arrays. Setup fills the four arrays once, and the benchmarks only read them, so they can run in
 * any order. Each benchmark makes one pass over an array and returns the sum of its results, which
 * keeps the calls from being removed as dead code. Within a category the double version is the
 * baseline that ratios are taken against.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Vu.Bench;

/// <summary>
/// Table trigonometry, square root and power against the double-precision library forms, on the same random angles
/// in [−2π, 2π]. Read each category as a ratio to its double baseline.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TrigBenchmarks
{
    /// <summary>
    /// Must stay a power of two, because the Atan2 benchmarks wrap their index with Count - 1 as a
    /// bit mask. A reported time covers all 1024 calls, not one.
    /// </summary>
    private const int Count = 1024;

    private readonly FP[] angles = new FP[Count];
    private readonly double[] doubles = new double[Count];
    private readonly FP[] positives = new FP[Count];
    private readonly double[] positiveDoubles = new double[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every run the same angles, so results stay comparable between runs.
        var random = new Random(20261227);
        for (int i = 0; i < Count; i++)
        {
            // Maps [0, 1) to [−2π, 2π): a draw of 0.75 becomes 0.5, then π.
            double angle = (random.NextDouble() * 2 - 1) * 2 * Math.PI;
            angles[i] = angle;
            // Converted back from the fixed-point value, not copied from angle, so both sides
            // compute on the same rounded input.
            doubles[i] = (double)angles[i];
            // Square root and power take |angle| (the power as 1.5^|angle|, at most about 12.7).
            positives[i] = FP.Abs(angles[i]);
            positiveDoubles[i] = (double)positives[i];
        }
        // Reads the table here so that any work done on first access falls in setup, outside the
        // measured sine calls.
        _ = FixMath.SinLut;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Sin")]
    public double MathSin()
    {
        double sum = 0;
        foreach (double x in doubles)
            sum += Math.Sin(x);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Sin")]
    public long FPSin()
    {
        // Summing raw values as long keeps fixed-point addition and conversion to double out of
        // the measured time.
        long sum = 0;
        foreach (FP x in angles)
            sum += FP.Sin(x).RawValue;
        return sum;
    }

    /// <summary>
    /// Shares the Sin category, so its ratio is also to MathSin and can be set beside FPSin's.
    /// </summary>
    [Benchmark, BenchmarkCategory("Sin")]
    public long FPFastSin()
    {
        long sum = 0;
        foreach (FP x in angles)
            sum += FP.FastSin(x).RawValue;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Cos")]
    public double MathCos()
    {
        double sum = 0;
        foreach (double x in doubles)
            sum += Math.Cos(x);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Cos")]
    public long FPCos()
    {
        long sum = 0;
        foreach (FP x in angles)
            sum += FP.Cos(x).RawValue;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Tan")]
    public double MathTan()
    {
        double sum = 0;
        foreach (double x in doubles)
            sum += Math.Tan(x);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Tan")]
    public long FPTan()
    {
        long sum = 0;
        foreach (FP x in angles)
            sum += FP.Tan(x).RawValue;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Atan2")]
    public double MathAtan2()
    {
        double sum = 0;
        // Pairs each angle with its successor; at i = 1023 the mask turns 1024 into 0, so the last
        // pairs with the first.
        for (int i = 0; i < Count; i++)
            sum += Math.Atan2(doubles[i], doubles[(i + 1) & (Count - 1)]);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Atan2")]
    public long FPAtan2()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++)
            sum += FP.Atan2(angles[i], angles[(i + 1) & (Count - 1)]).RawValue;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Sqrt")]
    public double MathSqrt()
    {
        double sum = 0;
        foreach (double x in positiveDoubles)
            sum += Math.Sqrt(x);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Sqrt")]
    public long FPSqrt()
    {
        long sum = 0;
        foreach (FP x in positives)
            sum += FP.Sqrt(x).RawValue;
        return sum;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Pow")]
    public double MathPow()
    {
        double sum = 0;
        foreach (double x in positiveDoubles)
            sum += Math.Pow(1.5, x);
        return sum;
    }

    [Benchmark, BenchmarkCategory("Pow")]
    public long FPPow()
    {
        // The base 1.5, built once outside the loop from fixed-point constants, matches the
        // literal in MathPow.
        FP b = FP.One + FP.Half;
        long sum = 0;
        foreach (FP x in positives)
            sum += FixMath.Pow(b, x).RawValue;
        return sum;
    }
}
