/*
 * Pins the constants of FP to literal raws, where a raw is the value times 2^32. One theory
 * compares the read-only values row by row, a second test recomputes some derived ones through
 * FPOracle.Div, and a third checks the integer constants and how the pi values relate. A change to
 * FP's division or decimal conversion can therefore show up here as a wrong constant.
 */
namespace Vu.Tests.Math;

// The read-only values against their raws as published; the derived ones (EN1..EN8, Deg2Rad, Rad2Deg,
// LutInterval, PiInv, PiOver2Inv) are computed by the type's own division and decimal conversion.
public class FPConstantsTests
{
    /// <summary>
    /// The name only labels a failure. The five extreme raws are adjacent in pairs: NaN is the
    /// lowest, then negative infinity and MinValue, with MaxValue just below positive infinity at
    /// the top. unchecked is needed because those hex literals exceed long.MaxValue. The EN rows
    /// show rounding to nearest: 2^32 / 10 = 429496729.6 gives 429496730, while 2^32 / 10^7 =
    /// 429.497 gives 429.
    /// </summary>
    public static TheoryData<string, long, long> Values => new()
    {
        { "Precision", FP.Precision.RawValue, 1 },
        { "MaxValue", FP.MaxValue.RawValue, 0x7FFFFFFFFFFFFFFE },
        { "MinValue", FP.MinValue.RawValue, unchecked((long)0x8000000000000002) },
        { "One", FP.One.RawValue, 4294967296 },
        { "Ten", FP.Ten.RawValue, 42949672960 },
        { "Half", FP.Half.RawValue, 2147483648 },
        { "Quarter", FP.Quarter.RawValue, 1073741824 },
        { "Zero", FP.Zero.RawValue, 0 },
        { "PositiveInfinity", FP.PositiveInfinity.RawValue, 0x7FFFFFFFFFFFFFFF },
        { "NegativeInfinity", FP.NegativeInfinity.RawValue, unchecked((long)0x8000000000000001) },
        { "NaN", FP.NaN.RawValue, unchecked((long)0x8000000000000000) },
        { "EN1", FP.EN1.RawValue, 429496730 },
        { "EN2", FP.EN2.RawValue, 42949673 },
        { "EN3", FP.EN3.RawValue, 4294967 },
        { "EN4", FP.EN4.RawValue, 429497 },
        { "EN5", FP.EN5.RawValue, 42950 },
        { "EN6", FP.EN6.RawValue, 4295 },
        { "EN7", FP.EN7.RawValue, 429 },
        { "EN8", FP.EN8.RawValue, 43 },
        { "Epsilon", FP.Epsilon.RawValue, 429497 },
        { "Pi", FP.Pi.RawValue, 13493037704 },
        { "PiOver2", FP.PiOver2.RawValue, 6746518852 },
        { "PiTimes2", FP.PiTimes2.RawValue, 26986075409 },
        { "PiInv", FP.PiInv.RawValue, 0x517CC1B7 },
        { "PiOver2Inv", FP.PiOver2Inv.RawValue, 0xA2F9836E },
        { "Deg2Rad", FP.Deg2Rad.RawValue, 0x477D1A9 },
        { "Rad2Deg", FP.Rad2Deg.RawValue, 0x394BB834D1 },
        { "LutInterval", FP.LutInterval.RawValue, 0x1FFFF19349798 },
        { "Log2Max", FP.Log2Max.RawValue, 133143986176 },
        { "Log2Min", FP.Log2Min.RawValue, -137438953472 },
        { "Ln2", FP.Ln2.RawValue, 2977044471 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ReadOnlyValueHasItsRaw(string name, long actual, long expected) =>
        Assert.True(expected == actual, $"{name}: expected {expected}, got {actual}");

    [Fact]
    public void DerivedValuesEqualTheirDefiningQuotients()
    {
        // The same quotients by the exact model: the published raws are what the division gives.
        Assert.Equal(FP.EN1.RawValue, FPOracle.Div(1L << 32, 10L << 32));
        Assert.Equal(FP.EN8.RawValue, FPOracle.Div(1L << 32, 100000000L << 32));
        Assert.Equal(FP.Deg2Rad.RawValue, FPOracle.Div(FP.PI, 180L << 32));
        Assert.Equal(FP.Rad2Deg.RawValue, FPOracle.Div(180L << 32, FP.PI));
        // 205886 is LUT_SIZE - 1, the number of steps between 205887 evenly spaced entries from 0
        // to pi/2.
        Assert.Equal(FP.LutInterval.RawValue, FPOracle.Div(205886L << 32, FP.PI_OVER_2));
    }

    [Fact]
    public void IntegerConstants()
    {
        // The integer limits span the whole long range, unlike FP.MaxValue and FP.MinValue, which
        // stop short of the sentinel raws.
        Assert.Equal(long.MaxValue, FP.MAX_VALUE);
        Assert.Equal(long.MinValue, FP.MIN_VALUE);
        Assert.Equal(64, FP.NUM_BITS);
        Assert.Equal(32, FP.FRACTIONAL_PLACES);
        Assert.Equal(4294967296L, FP.ONE);
        Assert.Equal(42949672960L, FP.TEN);
        Assert.Equal(2147483648L, FP.HALF);
        Assert.Equal(26986075409L, FP.PI_TIMES_2);
        Assert.Equal(13493037704L, FP.PI);
        Assert.Equal(6746518852L, FP.PI_OVER_2);
        Assert.Equal(2977044471L, FP.LN2);
        Assert.Equal(133143986176L, FP.LOG2MAX);
        Assert.Equal(-137438953472L, FP.LOG2MIN);
        Assert.Equal(205887, FP.LUT_SIZE);
        // Pi times 2^32 is about 13493037704.52 and is cut to ...704, while two pi gives about
        // 26986075409.04. Doubling the cut value therefore falls one short.
        Assert.Equal(FP.PI * 2 + 1, FP.PI_TIMES_2);
        Assert.Equal(FP.PI / 2, FP.PI_OVER_2);
    }
}
