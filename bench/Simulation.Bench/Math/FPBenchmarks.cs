/*
 * Setup fills the input arrays from a fixed seed, deriving the FP, long, double and float inputs
 * from the same random raw values. The benchmarks only read those inputs and overwrite the shared
 * output arrays, so they don't depend on the order they run in. Storing each result in an array
 * held by a field, or returning it from the chains, keeps the JIT from dropping the work. Within a
 * category, each ratio is taken against the method marked as baseline.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vu;

namespace Simulation.Bench.Math;

/// <summary>
/// FP arithmetic and conversions against the plain long / double operation on the same inputs, one category
/// per operation; read the Ratio column. Each benchmark maps a 1024-element input array to an output array
/// (throughput), except the chain, where each result feeds the next (latency).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FPBenchmarks
{
    private const int N = 1024;

    /// <summary>
    /// The arrays are copied to locals at the start of each benchmark, so the loops needn't reload
    /// the fields for each element.
    /// </summary>
    private readonly FP[] _fpA = new FP[N], _fpB = new FP[N], _fpOut = new FP[N];
    private readonly long[] _longA = new long[N], _longB = new long[N], _longOut = new long[N];
    private readonly double[] _doubleA = new double[N], _doubleB = new double[N], _doubleOut = new double[N];
    private readonly float[] _floatA = new float[N], _floatOut = new float[N];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1101);
        for (int i = 0; i < N; i++)
        {
            // Magnitudes up to about 1000 with full fractions; the divisor and the root argument are non-zero.
            long a = random.NextInt64(-1000L << 32, 1000L << 32);
            // The magnitude starts at 2^28 raw, which is 1/16, and the last factor is -1 or 1.
            // Quotients therefore stay within 1000 * 16 = 16,000 and products within 1,000,000,
            // both well inside 32 integer bits.
            long b = random.NextInt64(1L << 28, 1000L << 32) * (random.Next(2) * 2 - 1);
            _fpA[i] = FP.FromRaw(a);
            _fpB[i] = FP.FromRaw(b);
            // Dropping 16 bits leaves at most 65,536,000 in magnitude, so a product of two stays
            // near 4.3e15 and fits a long. The divisor keeps a magnitude of at least 4096, so it
            // can't become zero.
            _longA[i] = a >> 16;
            _longB[i] = b >> 16;
            // 4294967296 is 2^32, the raw value of FP's 1, so the doubles hold the same numbers as
            // the FP inputs.
            _doubleA[i] = a / 4294967296.0;
            _doubleB[i] = b / 4294967296.0;
            // A float keeps 24 significant bits, so this input is a rounded form of the FP value.
            _floatA[i] = (float)_doubleA[i];
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void LongAdd()
    {
        long[] a = _longA, b = _longB, r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] + b[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void FPAdd()
    {
        FP[] a = _fpA, b = _fpB, r = _fpOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] + b[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Mul")]
    public void LongMul()
    {
        long[] a = _longA, b = _longB, r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] * b[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Mul")]
    public void FPMul()
    {
        FP[] a = _fpA, b = _fpB, r = _fpOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] * b[i];
    }

    /// <summary>
    /// Shares the Mul baseline with the * operator above, so the two ratios can be compared
    /// directly.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Mul")]
    public void FPOverflowMul()
    {
        FP[] a = _fpA, b = _fpB, r = _fpOut;
        for (int i = 0; i < a.Length; i++) r[i] = FP.OverflowMul(a[i], b[i]);
    }

    // A dependent chain: each product feeds the next, so latency counts rather than throughput.
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("MulChain")]
    public long LongMulChain()
    {
        long[] b = _longB;
        long acc = _longA[0];
        // The product soon exceeds 64 bits and wraps, which is harmless as only the time matters.
        // The addend keeps the chain alive: without it, the factors of two from even inputs would
        // pile up until acc stayed 0.
        for (int i = 0; i < b.Length; i++) acc = (acc * b[i]) + 12345;
        return acc;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("MulChain")]
    public FP FPMulChain()
    {
        FP[] b = _fpB;
        FP acc = _fpA[0];
        // The same raw amount as in the long chain, a value of about 0.0000029.
        FP step = FP.FromRaw(12345);
        for (int i = 0; i < b.Length; i++) acc = (acc * b[i]) + step;
        return acc;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Div")]
    public void DoubleDiv()
    {
        double[] a = _doubleA, b = _doubleB, r = _doubleOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] / b[i];
    }

    /// <summary>
    /// A second reference beside the double baseline: what a plain 64-bit integer division costs on
    /// this machine.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Div")]
    public void LongDiv()
    {
        long[] a = _longA, b = _longB, r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] / b[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Div")]
    public void FPDiv()
    {
        FP[] a = _fpA, b = _fpB, r = _fpOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] / b[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void MathSqrt()
    {
        double[] b = _doubleB, r = _doubleOut;
        // The inputs carry both signs, and the root of a negative double is NaN. FPSqrt takes the
        // absolute value too, so both sides pay for it.
        for (int i = 0; i < b.Length; i++) r[i] = System.Math.Sqrt(System.Math.Abs(b[i]));
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void FPSqrt()
    {
        FP[] b = _fpB, r = _fpOut;
        for (int i = 0; i < b.Length; i++) r[i] = FP.Sqrt(FP.Abs(b[i]));
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("FromDouble")]
    public void DoubleToLong()
    {
        double[] a = _doubleA; long[] r = _longOut;
        // The cast cuts off the fraction, -2.75 becoming -2, whereas the FP conversion has to
        // scale the value to keep it.
        for (int i = 0; i < a.Length; i++) r[i] = (long)a[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("FromDouble")]
    public void FPFromDouble()
    {
        double[] a = _doubleA; FP[] r = _fpOut;
        // The assignment looks like a copy but runs FP's implicit conversion from double, which is
        // what is measured.
        for (int i = 0; i < a.Length; i++) r[i] = a[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("FromFloat")]
    public void FloatToLong()
    {
        float[] a = _floatA; long[] r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = (long)a[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("FromFloat")]
    public void FPFromFloat()
    {
        float[] a = _floatA; FP[] r = _fpOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("ToDouble")]
    public void LongToDouble()
    {
        long[] a = _longA; double[] r = _doubleOut;
        // These longs are the FP values scaled by 65536, so the output differs from FPToDouble's;
        // only the cost is compared.
        for (int i = 0; i < a.Length; i++) r[i] = a[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToDouble")]
    public void FPToDouble()
    {
        FP[] a = _fpA; double[] r = _doubleOut;
        for (int i = 0; i < a.Length; i++) r[i] = (double)a[i];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("ToFloat")]
    public void LongToFloat()
    {
        long[] a = _longA; float[] r = _floatOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i];
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToFloat")]
    public void FPToFloat()
    {
        FP[] a = _fpA; float[] r = _floatOut;
        for (int i = 0; i < a.Length; i++) r[i] = (float)a[i];
    }

    /// <summary>
    /// A shift by 32 is what it takes to drop the fraction bits of a raw value. The inputs here are
    /// already shifted by 16, so the results are just 0 or -1, but a shift costs the same for any
    /// value.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("ToInt")]
    public void LongShift()
    {
        long[] a = _longA, r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = a[i] >> 32;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("ToInt")]
    public void FPToLong()
    {
        FP[] a = _fpA; long[] r = _longOut;
        for (int i = 0; i < a.Length; i++) r[i] = (long)a[i];
    }
}
