/*
 * Checks FP at the places where fixed-point arithmetic has to choose: rounding direction, ties,
 * wrapping, saturation, zero divisors and the sentinel raws. The tests build inputs with R from
 * raw integers and compare raw results, so no conversion hides a difference of one unit. Rows with
 * names pass them on as failure messages. A second class checks the JSON form of a value and reads
 * it back.
 */
namespace Vu.Tests.Math;

// Worked values of the number type: each row is a value written out by hand, never one computed by FP.
public class FPEdgeCaseTests
{
    /// <summary>
    /// One raw unit is 2^-32. MinRaw and MaxRaw are the raws of NaN and positive infinity, so the
    /// largest ordinary value is MaxRaw - 1 and the lowest is MinRaw + 2.
    /// </summary>
    private const long MinRaw = long.MinValue;
    private const long MaxRaw = long.MaxValue;
    private const long OneRaw = 1L << 32;
    private const long HalfRaw = 1L << 31;

    private static FP R(long raw) => FP.FromRaw(raw);

    /// <summary>
    /// Raw -1 times raw 1 is -2^-32 of a unit, which floors to -1 where truncation would give 0. In
    /// the wrapping row the exact result is 2^64 - 4, which is -4 modulo 2^64.
    /// </summary>
    public static TheoryData<string, long, long, long> Products => new()
    {
        { "one*one", OneRaw, OneRaw, OneRaw },
        { "half*half", HalfRaw, HalfRaw, 1L << 30 },
        { "floor, not truncation", -1, 1, -1 },
        { "max*2 wraps", MaxRaw - 1, 2 * OneRaw, -4 },
        { "3*-2", 3 * OneRaw, -2 * OneRaw, -6 * OneRaw },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void Multiplication(string name, long x, long y, long expected)
    {
        Assert.True(expected == (R(x) * R(y)).RawValue, name);
        Assert.Equal(expected, FP.FastMul(R(x), R(y)).RawValue);
        Assert.Equal(expected, (R(y) * R(x)).RawValue);
    }

    /// <summary>
    /// Quotients round to nearest: 2^33 / 3 = 2863311530.67 gives ...531. A nonzero value over zero
    /// gives -1 whatever its sign, and 0/0 gives 0. Results too large saturate at MaxRaw - 1 or
    /// MinRaw + 2, so they don't land on a sentinel.
    /// </summary>
    public static TheoryData<string, long, long, long> Quotients => new()
    {
        { "1/3", OneRaw, 3 * OneRaw, 1431655765 },
        { "2/3 rounds up", 2 * OneRaw, 3 * OneRaw, 2863311531 },
        { "-1/3", -OneRaw, 3 * OneRaw, -1431655765 },
        { "0/0", 0, 0, 0 },
        { "5/0", 5 * OneRaw, 0, -OneRaw },
        { "-5/0", -5 * OneRaw, 0, -OneRaw },
        { "max/half", MaxRaw - 1, HalfRaw, MaxRaw - 1 },
        { "max/-half", MaxRaw - 1, -HalfRaw, MinRaw + 2 },
        { "min/-1 raw", MinRaw, -1, MaxRaw - 1 },
        { "1 raw / min", 1, MinRaw, 0 },
        { "half-step rounds away from zero", -1, 2 * OneRaw, -1 },
    };

    [Theory]
    [MemberData(nameof(Quotients))]
    public void Division(string name, long x, long y, long expected) =>
        Assert.True(expected == (R(x) / R(y)).RawValue, $"{name}: {(R(x) / R(y)).RawValue}");

    /// <summary>
    /// A zero divisor returns the dividend, and a nonzero result takes the dividend's sign. MinRaw
    /// with -1 has its own row because the plain long remainder can throw for that pair.
    /// </summary>
    public static TheoryData<long, long, long> Remainders => new()
    {
        { 7 * OneRaw, 0, 7 * OneRaw },
        { MinRaw, -1, 0 },
        { -7 * OneRaw, 2 * OneRaw, -OneRaw },
        { 7, -1, 0 },
        { -7, 3, -1 },
    };

    [Theory]
    [MemberData(nameof(Remainders))]
    public void Remainder(long x, long y, long expected)
    {
        Assert.Equal(expected, (R(x) % R(y)).RawValue);
        Assert.Equal(expected, FP.FastMod(R(x), R(y)).RawValue);
    }

    [Fact]
    public void NegationAndMagnitudeOfTheLowestRaw()
    {
        // The lowest raw has no positive counterpart in 64 bits, so negation and Abs give
        // MaxValue.
        Assert.Equal(FP.MaxValue, -R(MinRaw));
        Assert.Equal(FP.MaxValue, FP.Abs(R(MinRaw)));
        // FastAbs returns this raw unchanged, so its result can still be negative.
        Assert.Equal(MinRaw, FP.FastAbs(R(MinRaw)).RawValue);
        Assert.Equal(5L, FP.Abs(R(-5)).RawValue);
        Assert.Equal(5L, FP.FastAbs(R(-5)).RawValue);
        Assert.Equal(-5L, (-R(5)).RawValue);
    }

    /// <summary>
    /// Ties go to the even integer: 1.5 and 2.5 both round to 2. In the last row the value lies
    /// just below 2^31 and rounds up to it; that needs raw 2^63, which wraps to MinRaw.
    /// </summary>
    public static TheoryData<long, long> Rounds => new()
    {
        { HalfRaw, 0 },
        { OneRaw + HalfRaw, 2 * OneRaw },
        { 2 * OneRaw + HalfRaw, 2 * OneRaw },
        { 3 * OneRaw + HalfRaw, 4 * OneRaw },
        { -HalfRaw, 0 },
        { -OneRaw - HalfRaw, -2 * OneRaw },
        { -2 * OneRaw - HalfRaw, -2 * OneRaw },
        { HalfRaw + 1, OneRaw },
        { HalfRaw - 1, 0 },
        { MaxRaw - 1, MinRaw },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Round(long raw, long expected) => Assert.Equal(expected, FP.Round(R(raw)).RawValue);

    /// <summary>
    /// Floor clears the low 32 bits, so raw -1 goes down to -1.0 while its ceiling is 0. The
    /// ceiling of the largest ordinary value needs raw 2^63 and wraps to MinRaw.
    /// </summary>
    [Theory]
    [InlineData(-HalfRaw, 0, -OneRaw)]
    [InlineData(3 * OneRaw, 3 * OneRaw, 3 * OneRaw)]
    [InlineData(MaxRaw - 1, MinRaw, 0x7FFFFFFF00000000)]
    [InlineData(1, OneRaw, 0)]
    [InlineData(-1, 0, -OneRaw)]
    public void CeilingAndFloor(long raw, long ceiling, long floor)
    {
        Assert.Equal(ceiling, FP.Ceiling(R(raw)).RawValue);
        Assert.Equal(floor, FP.Floor(R(raw)).RawValue);
    }

    /// <summary>
    /// The resulting raw is the integer nearest to sqrt(raw * 2^32): raw 1 gives sqrt(2^32) =
    /// 65536. MaxRaw is treated as an ordinary number here, not as infinity.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(OneRaw, OneRaw)]
    [InlineData(2 * OneRaw, 6074001000)]
    [InlineData(1, 65536)]
    [InlineData(MaxRaw, 199032864766430)]
    [InlineData(4 * OneRaw, 2 * OneRaw)]
    public void SquareRoot(long raw, long expected) => Assert.Equal(expected, FP.Sqrt(R(raw)).RawValue);

    [Fact]
    public void SquareRootOfANegativeValueNamesTheArgument()
    {
        // Negated Precision is raw -1, the negative value closest to zero, so the check leaves no
        // tolerance.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FP.Sqrt(-FP.Precision));
        Assert.Equal("x", error.ParamName);
        // Only the start is compared because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("Negative value passed to Sqrt", error.Message);
    }

    [Fact]
    public void SaturatingForms()
    {
        // Addition and subtraction clamp to the ends of the long range, so an overflow yields the
        // raw of positive infinity or of NaN.
        Assert.Equal(MaxRaw, FP.OverflowAdd(FP.MaxValue, FP.One).RawValue);
        Assert.Equal(MinRaw, FP.OverflowAdd(FP.MinValue, -FP.One).RawValue);
        Assert.Equal(3 * OneRaw, FP.OverflowAdd(FP.One, 2).RawValue);
        Assert.Equal(MaxRaw, FP.OverflowSub(FP.MaxValue, -FP.One).RawValue);
        Assert.Equal(MinRaw, FP.OverflowSub(FP.MinValue, FP.One).RawValue);
        Assert.Equal(MaxRaw, FP.OverflowSub(FP.Zero, R(MinRaw)).RawValue);
        Assert.Equal(-OneRaw, FP.OverflowSub(FP.One, 2).RawValue);
        // Multiplication clamps to MaxValue and MinValue instead, one and two raws inside the long
        // range.
        Assert.Equal(FP.MaxValue, FP.OverflowMul(FP.MaxValue, 2));
        Assert.Equal(FP.MinValue, FP.OverflowMul(FP.MaxValue, -2));
        Assert.Equal(6 * OneRaw, FP.OverflowMul(2, 3).RawValue);
    }

    [Fact]
    public void IntegerConversions()
    {
        Assert.Equal(12884901888L, ((FP)3).RawValue);
        Assert.Equal(12884901888L, new FP(3).RawValue);
        // Only the low 32 bits of the integer part survive the scaling, so 2^32 becomes 0 without
        // an exception.
        Assert.Equal(0L, ((FP)(1L << 32)).RawValue);
        // Conversion to an integer floors: raw -1 is a tiny negative fraction and becomes -1, not
        // 0.
        Assert.Equal(-1L, (long)R(-1));
        Assert.Equal(-1L, R(-1).AsLong());
        Assert.Equal(-1, R(-1).AsInt());
        Assert.Equal(-1, FP.ToInt(R(-1)));
        Assert.Equal(int.MinValue, R(MinRaw).AsInt());
        Assert.Equal(int.MaxValue, R(MaxRaw).AsInt());
    }

    /// <summary>
    /// Infinity of either sign gives MinRaw, and so does a positive value whose product with 2^32
    /// overflows the format. A positive value that is merely out of range gives MaxRaw, and NaN
    /// gives 0.
    /// </summary>
    public static TheoryData<float, long> Floats => new()
    {
        { float.PositiveInfinity, MinRaw },
        { float.NegativeInfinity, MinRaw },
        { 3e9f, MaxRaw },
        { float.NaN, 0 },
        { 0.5f, 2147483648 },
        { -0.1f, -429496736 },
        { 7.9228163e28f, MinRaw },      // 2^96: the single-precision product is +infinity
        { 7.9228157e28f, MaxRaw },      // just below 2^96
        { -2147483648f, MinRaw },       // exactly -2^31 fits
        { -0f, 0 },
        { float.Epsilon, 0 },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void FromFloat(float value, long expected)
    {
        Assert.Equal(expected, ((FP)value).RawValue);
        Assert.Equal(expected, FP.FromFloat(value).RawValue);
    }

    /// <summary>
    /// Double keeps more digits of -0.1 than float: the product is -429496729.6, truncated to
    /// ...729, against ...736 from float. 2147483647.9999998 is 2^31 - 2^-22, hence raw 2^63 -
    /// 1024.
    /// </summary>
    public static TheoryData<double, long> Doubles => new()
    {
        { double.PositiveInfinity, MinRaw },
        { double.NegativeInfinity, MinRaw },
        { double.NaN, 0 },
        { 7.9228162514264338e28, MaxRaw },   // 2^96 stays finite in double precision
        { 4.3e298, MinRaw },                 // beyond 2^992 (about 4.19e298) the product is +infinity
        { 4.1e298, MaxRaw },
        { 2147483648.0, MaxRaw },
        { 2147483647.9999998, 9223372036854774784 },
        { -2147483648.0, MinRaw },
        { 0.5, 2147483648 },
        { -0.1, -429496729 },
    };

    [Theory]
    [MemberData(nameof(Doubles))]
    public void FromDouble(double value, long expected) => Assert.Equal(expected, ((FP)value).RawValue);

    [Fact]
    public void DecimalConversions()
    {
        Assert.Equal(1367130551L, ((FP)0.3183098861837906715377675267m).RawValue);
        Assert.Equal(-6442450944L, ((FP)(-1.5m)).RawValue);
        Assert.Equal(6442450944L, ((FP)1.5m).RawValue);
        Assert.Equal(-1L, ((FP)(-0.0000000002328306437m)).RawValue);  // truncation toward zero: |product| is just above 1
        // A decimal out of range throws, where the same value as a double gives MaxRaw.
        Assert.Throws<OverflowException>(() => (FP)2147483648m);
        Assert.Equal(-0.5m, R(-HalfRaw).AsDecimal());
        Assert.Equal(0.5f, R(HalfRaw).Value);
    }

    [Fact]
    public void HashAndEquality()
    {
        // The hash is the low half of the raw xor the high half: 2 ^ 1 = 3. Equal halves cancel to
        // 0, so different values can share a hash.
        Assert.Equal(3, R(0x0000000100000002).GetHashCode());
        Assert.Equal(-1, R(unchecked((long)0xFFFFFFFF00000000)).GetHashCode());
        Assert.Equal(0, R(0x0000000500000005).GetHashCode());
        // A boxed long is not equal to an FP, even when it holds the same raw.
        Assert.False(R(5).Equals((object)5L));
        Assert.False(R(5).Equals(null));
        Assert.True(R(5).Equals((object)R(5)));
        Assert.True(R(5) == R(5));
        Assert.True(R(-1) < R(0));
        Assert.Equal(-1, R(-7).CompareTo(R(7)));
        Assert.Equal(1, R(MaxRaw).CompareTo(R(MinRaw)));
        Assert.Equal(0, R(9).CompareTo(R(9)));
    }

    [Fact]
    public void Sentinels()
    {
        Assert.True(FP.IsNaN(FP.NaN));
        Assert.False(FP.IsInfinity(FP.MaxValue));
        Assert.True(FP.IsInfinity(FP.PositiveInfinity));
        Assert.True(FP.IsInfinity(FP.NegativeInfinity));
        Assert.False(FP.IsNaN(FP.NegativeInfinity));
        // Sign looks only at the raw, so the raw of NaN counts as negative.
        Assert.Equal(-1, FP.Sign(R(MinRaw)));
        Assert.Equal(0, FP.Sign(FP.Zero));
        Assert.Equal(1, FP.Sign(FP.Precision));
    }

    /// <summary>
    /// Zero has no set bit and must give the full width, 64.
    /// </summary>
    [Theory]
    [InlineData(1UL, 63)]
    [InlineData(ulong.MaxValue, 0)]
    [InlineData(0x00F0000000000000UL, 8)]
    [InlineData(0x0008000000000000UL, 12)]
    [InlineData(0UL, 64)]
    public void CountLeadingZeroes(ulong x, int expected) => Assert.Equal(expected, FP.CountLeadingZeroes(x));
}

// The stored form is the public raw field, as the JSON settings of the simulation map it.
public class FPStoredFormTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without this flag the raw field would be
    /// neither written nor read.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions Options = new() { IncludeFields = true };

    [Theory]
    [InlineData(2147483648L, "{\"_serializedValue\":2147483648}")]
    [InlineData(long.MinValue, "{\"_serializedValue\":-9223372036854775808}")]
    public void RoundTripsThroughJson(long raw, string json)
    {
        // Comparing the exact text fixes the field name too; renaming the field would make text
        // stored in this form unreadable.
        Assert.Equal(json, System.Text.Json.JsonSerializer.Serialize(FP.FromRaw(raw), Options));
        Assert.Equal(raw, System.Text.Json.JsonSerializer.Deserialize<FP>(json, Options).RawValue);
    }
}
