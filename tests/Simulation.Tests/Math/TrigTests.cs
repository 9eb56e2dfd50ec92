/*
 * Pins the trigonometric, logarithm and power functions of FP and FixMath with exact raw results,
 * error bounds against System.Math, and the exceptions for arguments outside their domains. Most
 * theories pass an operation name and raw arguments, which Evaluate turns into a call.
 * EvaluateFixMath does the same for the FixMath forms, so that the two can be compared. The Atan2
 * tests at the end work out both sides of the limit where its rational form gives way to a plain
 * quarter turn.
 */
using System.Numerics;

namespace Vu.Tests.Math;

public class TrigTests
{
    private const long One = 1L << 32;

    // The worked values: (operation, raw argument(s), raw result).
    public static TheoryData<string, long, long, long> WorkedValues => new()
    {
        { "Sin", 0, 0, 0 },
        { "Sin", One, 0, 3614088617 },
        { "Sin", -One, 0, -3614088617 },
        { "Sin", FP.PI, 0, 0 },
        // sin(π/6) is the nearest entry, not exactly one half.
        { "Sin", 2248839617, 0, 2147493107 },
        { "Cos", 0, 0, One },
        { "Cos", FP.PI, 0, -One },
        { "FastSin", 0, 0, 0 },
        { "FastCos", 0, 0, One },
        // Just below the quarter turn the shifted index runs one past the table and is held at its last entry.
        { "FastSin", FP.PI_OVER_2 - 1, 0, One },
        { "FastSin", -(FP.PI_OVER_2 - 1), 0, -One },
        { "Tan", One, 0, 6689015243 },
        { "Tan", 3373259426, 0, 4294967295 },
        // The last entry (raw MAX_VALUE) interpolated toward its neighbour.
        { "Tan", FP.PI_OVER_2, 0, 9223372034707423230 },
        { "Atan", One, 0, 3373259411 },
        { "Atan", -2 * One, 0, -4755167538 },
        { "Atan", 0, 0, 0 },
        { "Atan2", One, One, 3391075653 },
        { "Atan2", One, -One, 10101962051 },
        { "Atan2", 0, -One, FP.PI },
        { "Atan2", 0, 0, 0 },
        { "Atan2", One, 0, FP.PI_OVER_2 },
        { "Atan2", -One, 0, -FP.PI_OVER_2 },
        { "Acos", One, 0, 0 },
        { "Acos", -One, 0, FP.PI },
        { "Acos", 0, 0, FP.PI_OVER_2 },
        { "Acos", One / 2, 0, 4497679239 },
        { "Asin", One, 0, FP.PI_OVER_2 },
        { "Asin", 0, 0, 0 },
        { "Log2", 8 * One, 0, 3 * One },
        { "Log2", One / 2, 0, -One },
        { "Ln", One, 0, 0 },
        { "Pow", 2 * One, 10 * One, 1024 * One },
        { "Pow", 10 * One, 2 * One, 429496729472 },
        { "Pow", 2 * One, One / 2, 6074000998 },
        { "Pow", 0, -One, 9223372036854775806 },
        { "Pow", 0, 0, One },
        { "Pow", -3 * One, 0, One },
        { "Pow2", 40 * One, 0, 9223372036854775806 },
        { "Pow2", -40 * One, 0, 2 },
        { "Pow2", -One, 0, One / 2 },
        { "Pow2", One, 0, 2 * One },
    };

    /// <summary>
    /// Results must match to the last raw step. Operations with one argument ignore b, and their
    /// rows carry 0 there.
    /// </summary>
    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void Worked_values(string operation, long a, long b, long expected)
    {
        Assert.Equal(expected, Evaluate(operation, FP.FromRaw(a), FP.FromRaw(b)).RawValue);
    }

    [Theory]
    [InlineData("Sin")]
    [InlineData("Cos")]
    [InlineData("Tan")]
    [InlineData("Atan")]
    [InlineData("Acos")]
    [InlineData("Asin")]
    public void FixMath_forms_forward_to_FP(string operation)
    {
        var random = new Random(4);
        for (int n = 0; n < 200; n++)
        {
            // Acos and Asin throw outside [-One, One], so the draws stay inside it; the upper
            // bound of NextInt64 is exclusive, hence One + 1.
            FP x = FP.FromRaw(random.NextInt64(-One, One + 1));
            Assert.Equal(Evaluate(operation, x, FP.Zero), EvaluateFixMath(operation, x));
        }
        FP y = FP.FromRaw(random.NextInt64());
        FP z = FP.FromRaw(random.NextInt64());
        Assert.Equal(FP.Atan2(y, z), FixMath.Atan2(y, z));
    }

    /// <summary>
    /// Columns are angle, reduced angle, horizontal flip and vertical flip. PI + PI_OVER_2 + 5
    /// loses a half turn (vertical flip), then a quarter turn (horizontal flip), and leaves 5.
    /// </summary>
    public static TheoryData<long, long, bool, bool> Reductions => new()
    {
        { 0, 0, false, false },
        { FP.PI_OVER_2, 0, true, false },
        { FP.PI, 0, false, true },
        { FP.PI + FP.PI_OVER_2 + 5, 5, true, true },
        // PI_TIMES_2 is one step above 2·PI, so raw −1 lands on 2·PI itself: the start of the lower half turn.
        { -1, 0, false, true },
        { -2, FP.PI_OVER_2 - 1, true, true },
        // A negative multiple of PI_TIMES_2 (= 2·PI + 1) leaves c2 = PI_TIMES_2 itself: two half turns come off.
        { -FP.PI_TIMES_2, 1, false, true },
        { -3 * FP.PI_TIMES_2, 1, false, true },
    };

    /// <summary>
    /// The reduced range is half open: PI_OVER_2 itself comes back as 0 with the horizontal flip,
    /// so that sine reads the far end of its table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reductions))]
    public void ClampSinValue_reduces_to_the_quarter_turn(long angle, long reduced, bool flipHorizontal, bool flipVertical)
    {
        Assert.Equal(reduced, FP.ClampSinValue(angle, out bool h, out bool v));
        Assert.Equal((flipHorizontal, flipVertical), (h, v));
    }

    [Fact]
    public void Table_functions_track_the_library_functions()
    {
        var random = new Random(1);
        for (int n = 0; n < 20000; n++)
        {
            // Four full turns to either side of zero, so the reduction takes part in the result.
            double angle = (random.NextDouble() * 2 - 1) * 8 * System.Math.PI;
            FP x = angle;
            // The reference uses the angle after its conversion to FP, so the rounding of the
            // conversion does not count as an error of the function.
            double exact = (double)x;
            Assert.InRange((double)FP.Sin(x) - System.Math.Sin(exact), -2e-5, 2e-5);
            Assert.InRange((double)FP.Cos(x) - System.Math.Cos(exact), -2e-5, 2e-5);
            // The fast forms get twice the tolerance because they cut the table index off instead
            // of rounding it.
            Assert.InRange((double)FP.FastSin(x) - System.Math.Sin(exact), -4e-5, 4e-5);
            Assert.InRange((double)FP.FastCos(x) - System.Math.Cos(exact), -4e-5, 4e-5);
            double tan = System.Math.Tan(exact);
            // Angles near the poles are skipped. Elsewhere the bound grows with 1 + tan², the
            // slope of the tangent: at tan = 10 it is 0.0101.
            if (System.Math.Abs(tan) < 50)
                Assert.InRange((double)FP.Tan(x) - tan, -1e-4 * (1 + tan * tan), 1e-4 * (1 + tan * tan));

            double t = (random.NextDouble() * 2 - 1) * 100;
            Assert.InRange((double)FP.Atan(t) - System.Math.Atan((double)(FP)t), -1e-6, 1e-6);
            // Stays within ±0.99, because the slope of the arc cosine grows without bound toward
            // ±1 and would magnify the smallest rounding.
            double c = random.NextDouble() * 1.98 - 0.99;
            Assert.InRange((double)FP.Acos(c) - System.Math.Acos((double)(FP)c), -1e-6, 1e-6);

            FP py = (random.NextDouble() * 2 - 1) * 1000;
            FP px = (random.NextDouble() * 2 - 1) * 1000;
            double atan2 = System.Math.Atan2((double)py, (double)px);
            // Near ±π the approximation may land on the other side of the cut.
            double error = System.Math.IEEERemainder((double)FP.Atan2(py, px) - atan2, 2 * System.Math.PI);
            // The bound is this wide because Atan2 uses a rational approximation: for y = x it
            // gives 0.78955 where π/4 is 0.78540, already 0.0041 off.
            Assert.InRange(error, -0.0051, 0.0051);
        }
    }

    /// <summary>
    /// Passes when no call throws, for instance on a table index out of range; the results are not
    /// looked at.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue + 1)]
    [InlineData(long.MaxValue - 1)]
    [InlineData(-FP.PI_TIMES_2)]
    [InlineData(FP.PI_OVER_2 - 1)]
    [InlineData(-FP.PI_OVER_2)]
    [InlineData(FP.PI + FP.PI_OVER_2)]
    public void Every_raw_angle_stays_inside_the_tables(long raw)
    {
        FP x = FP.FromRaw(raw);
        FP.Sin(x);
        FP.Cos(x);
        FP.FastSin(x);
        FP.FastCos(x);
        FP.Tan(x);
        FP.Atan(x);
        FP.Atan2(x, FP.FromRaw(raw / 3));
        FP.Atan2(FP.One, x);
    }

    /// <summary>
    /// The One + 1 and -One - 1 rows are a single raw step outside the domain, so a check that is
    /// off by one step fails here.
    /// </summary>
    [Theory]
    [InlineData("Acos", One + 1)]
    [InlineData("Acos", -One - 1)]
    [InlineData("Asin", One + 1)]
    [InlineData("Asin", long.MinValue)]
    public void Arc_functions_reject_values_outside_unit_range(string operation, long raw)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Evaluate(operation, FP.FromRaw(raw), FP.Zero));
        Assert.Equal("x", error.ParamName);
        // Only the start is compared, since the exception appends the parameter name to its
        // message.
        Assert.StartsWith("Must between -FP.One and FP.One", error.Message);
    }

    /// <summary>
    /// Log2 and Pow report the same message as Ln. Pow rejects a negative base with exponent 1,
    /// while the worked values show that exponent 0 gives One and that base 0 with exponent -1
    /// gives the largest value.
    /// </summary>
    [Theory]
    [InlineData("Log2", 0, 0)]
    [InlineData("Log2", -1, 0)]
    [InlineData("Ln", 0, 0)]
    [InlineData("Ln", long.MinValue, 0)]
    [InlineData("Pow", -2 * One, One)]
    public void Logarithms_reject_non_positive_values(string operation, long a, long b)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Evaluate(operation, FP.FromRaw(a), FP.FromRaw(b)));
        Assert.Equal("x", error.ParamName);
        Assert.StartsWith("Non-positive value passed to Ln", error.Message);
    }

    /// <summary>
    /// Shows that the limit is exact: one raw step below it z² + c still fits a long, at the limit
    /// it no longer does. That puts it near 2^47.5 raw. c is 0.28 in raw form, and BigInteger keeps
    /// the squares from overflowing.
    /// </summary>
    [Fact]
    public void Atan2_guard_starts_where_z_squared_plus_c_leaves_the_raw_range()
    {
        const long c = 42949673L * 28;
        BigInteger Square(long z) => BigInteger.Pow(z, 2) >> 32;
        Assert.True(Square(FP.Atan2QuarterTurnLimit - 1) + c <= long.MaxValue);
        Assert.True(Square(FP.Atan2QuarterTurnLimit) + c > long.MaxValue);
    }

    /// <summary>
    /// The sign comes from y and not from the quotient, so a positive y over -One still gives
    /// +PI_OVER_2. A tiny x also passes the limit: One over 10 raw steps is 2^64 / 10, about
    /// 1.8·10^18 raw.
    /// </summary>
    [Theory]
    // At and beyond the limit: a quarter turn with the sign of y.
    [InlineData(FP.Atan2QuarterTurnLimit, One, FP.PI_OVER_2)]
    [InlineData(-FP.Atan2QuarterTurnLimit, One, -FP.PI_OVER_2)]
    [InlineData(FP.Atan2QuarterTurnLimit, -One, FP.PI_OVER_2)]
    [InlineData(-FP.Atan2QuarterTurnLimit, -One, -FP.PI_OVER_2)]
    [InlineData(One, 10, FP.PI_OVER_2)]
    [InlineData(One, -10, FP.PI_OVER_2)]
    [InlineData(-One, 10, -FP.PI_OVER_2)]
    [InlineData(FP.MAX_VALUE - 1, One, FP.PI_OVER_2)]
    [InlineData(FP.MIN_VALUE + 2, One, -FP.PI_OVER_2)]
    public void Atan2_beyond_the_limit_is_a_quarter_turn(long y, long x, long expected)
    {
        Assert.Equal(expected, FP.Atan2(FP.FromRaw(y), FP.FromRaw(x)).RawValue);
    }

    /// <summary>
    /// With x = One the quotient is z itself. For z = -3 the form gives π/2 + 3 / 9.28 - π =
    /// -1.2475, where the true arc tangent is -1.2490. Each row needs a magnitude of at least One,
    /// since smaller quotients take another form.
    /// </summary>
    [Theory]
    [InlineData(FP.Atan2QuarterTurnLimit - 1)]
    [InlineData(-(FP.Atan2QuarterTurnLimit - 1))]
    [InlineData(40_000 * One)]
    [InlineData(-3 * One)]
    public void Atan2_below_the_limit_keeps_the_rational_form(long z)
    {
        // Step 5 of the rational form on raws, evaluated with exact integers: PiOver2 − z / (z·z + c), minus π for y < 0.
        const long c = 42949673L * 28;
        long zz = FPOracle.Mul(z, z);
        long quotient = FPOracle.Div(z, zz + c);
        long expected = FP.PI_OVER_2 - quotient;
        if (z < 0)
            expected -= FP.PI;
        Assert.Equal(expected, FP.Atan2(FP.FromRaw(z), FP.One).RawValue);
    }

    /// <summary>
    /// An unknown name throws a plain ArgumentException. Assert.Throws wants the exact type, so a
    /// misspelt name fails the rejection tests instead of passing as ArgumentOutOfRangeException.
    /// </summary>
    private static FP Evaluate(string operation, FP a, FP b) => operation switch
    {
        "Sin" => FP.Sin(a),
        "Cos" => FP.Cos(a),
        "FastSin" => FP.FastSin(a),
        "FastCos" => FP.FastCos(a),
        "Tan" => FP.Tan(a),
        "Atan" => FP.Atan(a),
        "Atan2" => FP.Atan2(a, b),
        "Acos" => FP.Acos(a),
        "Asin" => FP.Asin(a),
        "Log2" => FixMath.Log2(a),
        "Ln" => FixMath.Ln(a),
        "Pow" => FixMath.Pow(a, b),
        "Pow2" => FixMath.Pow2(a),
        _ => throw new ArgumentException(operation),
    };

    /// <summary>
    /// Holds the operations that exist on both FP and FixMath with one argument; a new row in the
    /// forwarding test needs an arm here and in Evaluate.
    /// </summary>
    private static FP EvaluateFixMath(string operation, FP a) => operation switch
    {
        "Sin" => FixMath.Sin(a),
        "Cos" => FixMath.Cos(a),
        "Tan" => FixMath.Tan(a),
        "Atan" => FixMath.Atan(a),
        "Acos" => FixMath.Acos(a),
        "Asin" => FixMath.Asin(a),
        _ => throw new ArgumentException(operation),
    };
}
