/*
 * Runs FP operations and conversions over many inputs and compares the results bit for bit with
 * FPOracle. A theory picks an actual and an expected function by operation name, feeds both from a
 * sweep and records differences in a Mismatches object, which is asserted once after the loop.
 * Inputs come from RawSweep or, for the conversions from floating point, from the two local
 * sweeps. The last class compares the portable division with BigInteger directly.
 */
using System.Numerics;
using System.Text;

namespace Vu.Tests.Math;

// Every operation against its exact BigInteger model on the seeded, edge-biased sweep of RawSweep.
public class FPOracleTests
{
    private const int RandomPairs = 200_000;
    private const int RandomRaws = 200_000;

    private static FP R(long raw) => FP.FromRaw(raw);

    /// <summary>
    /// These names select the arm of the switch in the test below; a name without an arm ends in
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> BinaryOperations => new()
    {
        "*", "FastMul", "/", "%", "FastMod", "OverflowAdd", "OverflowSub", "OverflowMul", "written division",
    };

    [Theory]
    [MemberData(nameof(BinaryOperations))]
    public void BinaryOperationMatchesTheModel(string operation)
    {
        (Func<long, long, long> actual, Func<long, long, long> expected) = operation switch
        {
            "*" => Pair((x, y) => (R(x) * R(y)).RawValue, FPOracle.Mul),
            "FastMul" => Pair((x, y) => FP.FastMul(R(x), R(y)).RawValue, FPOracle.Mul),
            "/" => Pair((x, y) => (R(x) / R(y)).RawValue, FPOracle.Div),
            "%" => Pair((x, y) => (R(x) % R(y)).RawValue, FPOracle.Rem),
            "FastMod" => Pair((x, y) => FP.FastMod(R(x), R(y)).RawValue, FPOracle.Rem),
            "OverflowAdd" => Pair((x, y) => FP.OverflowAdd(R(x), R(y)).RawValue, FPOracle.SaturatingAdd),
            "OverflowSub" => Pair((x, y) => FP.OverflowSub(R(x), R(y)).RawValue, FPOracle.SaturatingSub),
            "OverflowMul" => Pair((x, y) => FP.OverflowMul(R(x), R(y)).RawValue, FPOracle.SaturatingMul),
            "written division" => Pair(FPWrittenAlgorithms.Divide, FPOracle.Div),
            _ => throw new ArgumentException(operation),
        };

        var failures = new Mismatches(operation);
        foreach ((long x, long y) in RawSweep.Pairs(RandomPairs))
        {
            failures.Check($"0x{x:X16}, 0x{y:X16}", expected(x, y), actual(x, y));
        }

        failures.AssertNone();
    }

    public static TheoryData<string> UnaryOperations => new()
    {
        "Round", "Sqrt", "written Sqrt", "to float", "to double", "AsFloat", "AsDouble",
    };

    [Theory]
    [MemberData(nameof(UnaryOperations))]
    public void UnaryOperationMatchesTheModel(string operation)
    {
        (Func<long, long> actual, Func<long, long> expected) = operation switch
        {
            "Round" => Single(x => FP.Round(R(x)).RawValue, FPOracle.Round),
            "Sqrt" => Single(x => FP.Sqrt(R(x)).RawValue, FPOracle.Sqrt),
            "written Sqrt" => Single(FPWrittenAlgorithms.Sqrt, FPOracle.Sqrt),
            "to float" => Single(x => FloatBits((float)R(x)), ExpectedFloatBits),
            "AsFloat" => Single(x => FloatBits(R(x).AsFloat()), ExpectedFloatBits),
            "to double" => Single(x => BitConverter.DoubleToInt64Bits((double)R(x)), ExpectedDoubleBits),
            "AsDouble" => Single(x => BitConverter.DoubleToInt64Bits(R(x).AsDouble()), ExpectedDoubleBits),
            _ => throw new ArgumentException(operation),
        };
        // The suffix covers both Sqrt and written Sqrt.
        bool rootsOnly = operation.EndsWith("Sqrt", StringComparison.Ordinal);

        var failures = new Mismatches(operation);
        foreach (long raw in RawSweep.Raws(RandomRaws))
        {
            // The complement maps -1 to 0 and long.MinValue to long.MaxValue, so negative raws
            // still give usable inputs. Negation would overflow on long.MinValue.
            long x = rootsOnly && raw < 0 ? ~raw : raw;   // the root is defined for raw >= 0
            failures.Check($"0x{x:X16}", expected(x), actual(x));
        }

        failures.AssertNone();
    }

    [Fact]
    public void ConversionFromFloatMatchesTheModel()
    {
        var failures = new Mismatches("from float");
        foreach (float value in FloatSweep())
        {
            long expected = FPOracle.FromFloat(value);
            // The bit pattern is printed because NaN payloads can't be told apart in decimal text.
            failures.Check($"{value:R} (0x{BitConverter.SingleToInt32Bits(value):X8})", expected, ((FP)value).RawValue);
            failures.Check($"FromFloat {value:R}", expected, FP.FromFloat(value).RawValue);
        }

        failures.AssertNone();
    }

    [Fact]
    public void ConversionFromDoubleMatchesTheModel()
    {
        var failures = new Mismatches("from double");
        foreach (double value in DoubleSweep())
        {
            failures.Check($"{value:R} (0x{BitConverter.DoubleToInt64Bits(value):X16})",
                FPOracle.FromDouble(value), ((FP)value).RawValue);
        }

        failures.AssertNone();
    }

    /// <summary>
    /// The parameter types turn lambdas and method groups into delegates, which gives the switch
    /// arms one common tuple type.
    /// </summary>
    private static (Func<long, long, long>, Func<long, long, long>) Pair(
        Func<long, long, long> actual, Func<long, long, long> expected) => (actual, expected);

    private static (Func<long, long>, Func<long, long>) Single(Func<long, long> actual, Func<long, long> expected) =>
        (actual, expected);

    /// <summary>
    /// Comparing bits rather than values keeps 0 and -0 apart and lets a NaN equal itself.
    /// </summary>
    private static long FloatBits(float value) => BitConverter.SingleToInt32Bits(value);

    // raw rounded to 24 significant bits (ties to even), then scaled by 2^-32; both steps are exact in double.
    private static long ExpectedFloatBits(long raw) =>
        FloatBits((float)((double)FPOracle.RoundToPrecision(raw, 24) * (1.0 / 4294967296.0)));

    /// <summary>
    /// Rounding to 53 bits first leaves an integer that double holds exactly, so the cast has
    /// nothing left to round; scaling by 2^-32 changes only the exponent. For raw 2^53 + 1 the tie
    /// goes to even, giving 2^53.
    /// </summary>
    private static long ExpectedDoubleBits(long raw) =>
        BitConverter.DoubleToInt64Bits((double)FPOracle.RoundToPrecision(raw, 53) * (1.0 / 4294967296.0));

    private static IEnumerable<float> FloatSweep()
    {
        // These are the limits where the result changes: at 2^96 the product with 2^32 reaches
        // 2^128 and overflows float, and 2^31 is the first positive value out of range.
        float twoTo96 = 7.9228163e28f, twoTo63 = 9.223372e18f, twoTo31 = 2147483648f;
        float[] specials =
        {
            0f, -0f, float.NaN, -float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue,
            float.Epsilon, -float.Epsilon, 2.3283064E-10f, -2.3283064E-10f, 0.5f, -0.1f, 3e9f, -3e9f,
            twoTo96, -twoTo96, twoTo63, -twoTo63, twoTo31, -twoTo31,
        };
        foreach (float s in specials)
        {
            yield return s;
            // The neighbours on both sides catch a limit that is off by one representable value.
            yield return MathF.BitIncrement(s);
            yield return MathF.BitDecrement(s);
        }

        // The fixed seed repeats the same inputs on each run, so a reported mismatch can be
        // reproduced.
        var random = new Random(RawSweep.Seed);
        for (int i = 0; i < 100_000; i++)
        {
            // Half arbitrary bit patterns (every exponent, NaNs, subnormals), half values inside the range.
            yield return i % 2 == 0
                ? BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))
                : (float)(RawSweep.NextRaw(random) / 4294967296.0);
        }
    }

    private static IEnumerable<double> DoubleSweep()
    {
        // 2^992 takes the role that 2^96 has for float: times 2^32 it reaches 2^1024, which
        // overflows double.
        double twoTo992 = System.Math.ScaleB(1.0, 992), twoTo63 = 9223372036854775808.0, twoTo31 = 2147483648.0;
        double[] specials =
        {
            0.0, -0.0, double.NaN, double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.MinValue,
            double.Epsilon, 1.0 / 4294967296.0, 0.5, -0.1, 3e9, System.Math.ScaleB(1.0, 96),
            twoTo992, -twoTo992, twoTo63, -twoTo63, twoTo31, -twoTo31,
        };
        foreach (double s in specials)
        {
            yield return s;
            yield return System.Math.BitIncrement(s);
            yield return System.Math.BitDecrement(s);
        }

        var random = new Random(RawSweep.Seed);
        for (int i = 0; i < 100_000; i++)
        {
            // The factor, between 1 and 1 + 10^-9, can leave a fraction after scaling that the
            // conversion must truncate: 1.0000000005 * 2^32 is about 4294967298.15 and becomes
            // ...298.
            yield return i % 2 == 0
                ? BitConverter.Int64BitsToDouble(random.NextInt64(long.MinValue, long.MaxValue))
                : RawSweep.NextRaw(random) / 4294967296.0 * (1 + random.NextDouble() * 1e-9);
        }
    }

    // Collects the first few differences so a failure shows the inputs, and counts all of them.
    private sealed class Mismatches(string operation)
    {
        private readonly StringBuilder _text = new();
        private int _count;

        public void Check(string input, long expected, long actual)
        {
            if (expected == actual)
            {
                return;
            }

            // The count rises before the test, so it goes on past the ten differences that are
            // written out.
            if (++_count <= 10)
            {
                _text.AppendLine($"{operation}({input}): expected {expected}, got {actual}");
            }
        }

        public void AssertNone() => Assert.True(_count == 0, $"{_count} mismatches\n{_text}");
    }
}

// The 128-by-64 division that other architectures use in place of the x64 instruction.
public class FPPortableDivisionTests
{
    [Fact]
    public void PortableQuotientMatchesTheExactOne()
    {
        var random = new Random(RawSweep.Seed);
        int failures = 0;
        for (int i = 0; i < 100_000; i++)
        {
            // Halving the raw first keeps Math.Abs away from long.MinValue, on which it throws.
            // Every seventh round sets the top bit, which the halved magnitudes can't reach.
            ulong a = (ulong)System.Math.Abs(RawSweep.NextRaw(random) >> 1) | (i % 7 == 0 ? 1UL << 63 : 0);
            // Max with 1 rules out a zero divisor.
            ulong d = (ulong)System.Math.Max(1, System.Math.Abs(RawSweep.NextRaw(random) >> 1));
            BigInteger dividend = (BigInteger)a << 33;
            // The quotient fits in 64 bits only while the dividend is below d * 2^64. With a =
            // 2^31 and d = 1 it would be exactly 2^64, so that pair is skipped.
            if (dividend >= (BigInteger)d << 64)
            {
                continue;   // the quotient would not fit: ruled out by the caller
            }

            ulong expected = (ulong)(dividend / d);
            // The 128-bit dividend a * 2^33 is passed as two halves: a >> 31 holds the bits
            // shifted out of a << 33. For a = 2^31 they are 1 and 0.
            if (FP.DivideShiftedPortable(a >> 31, a << 33, d) != expected)
            {
                failures++;
            }
        }

        Assert.Equal(0, failures);
    }
}
