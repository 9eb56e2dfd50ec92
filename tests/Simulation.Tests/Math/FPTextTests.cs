using System.Globalization;

namespace Vu.Tests.Math;

// Text forms: the single-precision value in the general format with at most 7 significant digits, and the
// invariant culture unless a provider is given, also when the thread runs under another culture.
public class FPTextTests
{
    private static FP R(long raw) => FP.FromRaw(raw);

    public static TheoryData<long, string> Texts => new()
    {
        { 1L << 31, "0.5" },
        { 1431655765, "0.3333333" },                 // 1/3; the shortest round-trip text would be 0.33333334
        { -(3L << 32) - (1L << 31), "-3.5" },
        { 0, "0" },
        { 1, "2.328306E-10" },
        { long.MaxValue, "2.147484E+09" },
        { 12345L << 32, "12345" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStringIsInvariantUnderAnotherCulture(long raw, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(expected, R(raw).ToString());
            Assert.Equal(expected, R(raw).ToString((IFormatProvider?)null));
            Assert.Equal(expected, R(raw).ToString((string?)null));
            Assert.Equal(expected, R(raw).ToString(""));
            Assert.Equal(expected, R(raw).ToString("G"));
            Assert.Equal(expected, $"{R(raw)}");
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ProviderAndFormatAreHonoured()
    {
        FP value = R(-(3L << 32) - (1L << 31));
        Assert.Equal("-3,5", value.ToString(CultureInfo.GetCultureInfo("de-DE")));
        Assert.Equal("-3.500", value.ToString("F3"));
        Assert.Equal("0.3333333", R(1431655765).ToString("g"));
        Assert.Equal("0.33333334", R(1431655765).ToString("R"));
    }
}
