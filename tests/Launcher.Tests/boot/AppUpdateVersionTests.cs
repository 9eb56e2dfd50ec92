/*
 * Pins the text and number helpers of AppUpdate with tables of inputs and exact results, then
 * checks how the stored resource version is read at boot. The first class calls static functions
 * that take their whole input as arguments, so it needs no engine; only the size test touches
 * ambient state, the current culture. The second class works on MainGlobalVar and Preferences, so
 * it clears the former around each test, runs inside an engine scope and joins the static-state
 * collection.
 */
using System.Globalization;
using Engine;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The version texts, the size text and the classification of the installed application.</summary>
public sealed class AppUpdateVersionTests
{
    /// <summary>
    /// The unit is picked before rounding: 1048575 is still below 1 MB, so it is divided by 1024 to
    /// 1023.999 and reads 1024KB. GB is the last unit, which makes 5 TB read 5120GB. long.MaxValue
    /// over 2^30 is 8589934592, but the text keeps seven significant digits. Negative counts never
    /// reach 1024 and stay in bytes.
    /// </summary>
    public static TheoryData<long, string, string> Sizes() => new()
    {
        // bytes, invariant text, German text (decimal comma)
        { 0, "0B", "0B" },
        { 1023, "1023B", "1023B" },
        { 1024, "1KB", "1KB" },
        { 1536, "1.5KB", "1,5KB" },
        { 5000, "4.88KB", "4,88KB" },
        { 1048575, "1024KB", "1024KB" },
        { 1048576, "1MB", "1MB" },
        { 2000000, "1.91MB", "1,91MB" },
        { 3L << 30, "3GB", "3GB" },
        { 5L << 40, "5120GB", "5120GB" },
        { long.MaxValue, "8589935000GB", "8589935000GB" },
        { -1, "-1B", "-1B" },
        { -5000, "-5000B", "-5000B" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Sizes_read_in_the_largest_unit_reached_with_the_current_cultures_separator(long bytes, string invariant, string german)
    {
        // The culture outlives the assertion that uses it, so it is put back in the finally block
        // even when a check fails; otherwise later code in the same context would format with a
        // comma.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(invariant, GetSmartSizeString(bytes));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(german, GetSmartSizeString(bytes));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 2, and a missing part ranks below a present zero, so
    /// 1.0 is less than 1.0.0. A leading dash in the first text gives -1 even against another dash,
    /// so swapping "-1" and "-2" does not flip the sign. A dash in the second is decided before the
    /// first is parsed, which is why "not a version" yields 1.
    /// </summary>
    public static TheoryData<string, string, int> Comparisons() => new()
    {
        { "1.2.0", "1.10.0", -1 },
        { "1.0", "1.0.0", -1 },
        { "1.0.0", "1.0", 1 },
        { "1.0.0.0", "1.0.0", 1 },
        { "1.2.3.4", "1.2.3.4", 0 },
        { "01.2", "1.2", 0 },
        { "2147483647.0", "2147483646.9", 1 },
        { "0.0", "0.0.0", -1 },
        { "-1", "-2", -1 },
        { "-2", "-1", -1 },
        { "-x", "1.0", -1 },
        { "1.0", "-1", 1 },
        { "not a version", "-1", 1 },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Versions_compare_number_by_number_and_a_leading_dash_ranks_lowest(string first, string second, int expected) =>
        Assert.Equal(expected, VersionCompare(first, second));

    /// <summary>
    /// Includes 2147483648, one more than an int holds, digits of another script, and a trailing
    /// newline, which a pattern ending in $ would let through. None starts with a dash, because
    /// VersionCompare ranks such a text without parsing it.
    /// </summary>
    public static TheoryData<string> NotVersions() =>
    [
        "", "1", "1.2.3.4.5", "1.", ".1", "1..2", "1.2.", "1 .2", " 1.2", "1.2 ", "1. 2", "+1.2", "1.+2", "1.2a", "a.b",
        "1,2", "2147483648.0", "1.99999999999", "١.٢", "1.2\n", "abc",
    ];

    [Theory]
    [MemberData(nameof(NotVersions))]
    public void Texts_that_are_not_two_to_four_plain_numbers_do_not_parse(string text)
    {
        // The bad text is tried on both sides, so a comparison that parsed just one of its
        // arguments would be caught.
        Assert.Throws<FormatException>(() => VersionCompare(text, "1.0"));
        Assert.Throws<FormatException>(() => VersionCompare("1.0", text));
        Assert.Throws<FormatException>(() => VersionMajorMinorCompare(text, "1.0"));
    }

    [Theory]
    [InlineData("1.2.9", "1.2.0", 0)]
    [InlineData("1.2", "1.2.0.7", 0)]
    [InlineData("1.3", "1.2.99", 1)]
    [InlineData("0.9.9", "1.0", -1)]
    [InlineData("2.0", "1.9", 1)]
    public void Major_and_minor_alone_are_compared(string first, string second, int expected) =>
        Assert.Equal(expected, VersionMajorMinorCompare(first, second));

    /// <summary>
    /// Differs from VersionCompare, where "-1" against "1.0" would simply give -1.
    /// </summary>
    [Fact]
    public void Major_and_minor_comparison_parses_even_a_leading_dash() =>
        Assert.Throws<FormatException>(() => VersionMajorMinorCompare("-1", "1.0"));

    /// <summary>
    /// Resources 1.2.5 share major and minor with application 1.2.0 and are kept, while 1.3.1 do
    /// not and give way to 1.2.0. Application 1.1.0 has its resources raised to the minimum's
    /// 1.1.2. "1.1" needs an install because its missing third part ranks it below 1.1.0.
    /// </summary>
    public static TheoryData<string, string, ELocalAppVersionState, string> Classifications() => new()
    {
        // application, current resources, state, target; latest 1.3.0, minimum 1.1.0, resources 1.3.4 and 1.1.2
        { "1.2.0", "1.2.5", ELocalAppVersionState.Compatible, "1.2.5" },
        { "1.2.0", "1.2.0", ELocalAppVersionState.Compatible, "1.2.0" },
        { "1.2.0", "1.3.1", ELocalAppVersionState.Compatible, "1.2.0" },
        { "1.1.0", "1.1.0", ELocalAppVersionState.Compatible, "1.1.2" },
        { "1.0.9", "1.0.9", ELocalAppVersionState.NeedInstall, "1.3.4" },
        { "1.1", "1.1", ELocalAppVersionState.NeedInstall, "1.3.4" },
        { "1.3.0", "1.3.0", ELocalAppVersionState.UpToDate, "1.3.4" },
        { "1.4.0", "1.4.0", ELocalAppVersionState.UpToDate, "1.4.0" },
    };

    [Theory]
    [MemberData(nameof(Classifications))]
    public void The_application_is_classified_against_the_latest_and_the_minimum(string app, string res, ELocalAppVersionState state, string target)
    {
        var config = new VersionConfig { Version = "1.3.0", ResVersion = "1.3.4", MinSupportedVersion = "1.1.0", MinSupportedResVersion = "1.1.2" };
        Assert.Equal((state, target), Classify(app, res, config));
    }

    [Theory]
    [InlineData("1.3.0", "x")] // latest, minimum
    [InlineData("1.2.0", "1.1.x")]
    [InlineData("1.2.0", "1..1")]
    [InlineData("x", "1.1.0")]
    public void A_latest_or_minimum_that_does_not_parse_faults_whatever_the_application_is(string latest, string min)
    {
        // Application 1.3.0 is at or above the latest in the first three rows, so the minimum
        // could not change the outcome there, yet its bad text must still throw.
        var config = new VersionConfig { Version = latest, ResVersion = "1.3.4", MinSupportedVersion = min, MinSupportedResVersion = "1.1.2" };
        Assert.Throws<FormatException>(() => Classify("1.3.0", "1.3.0", config));
    }

    /// <summary>
    /// Floats near 322 million lie 32 apart, so 322122552 moves up by 8 to 322122560. The full 3 GB
    /// row exceeds the int range, so the result has to be a long.
    /// </summary>
    [Theory]
    [InlineData(100_000L, 0.015625f, 1562L)] // 1562.5: half to even, down
    [InlineData(100_000L, 0.046875f, 4688L)] // 4687.5: half to even, up
    [InlineData(3L << 30, 0.1f, 322122560L)] // exact product 322122552 is not a float; the nearest float is 322122560
    [InlineData(3L << 30, 1f, 3221225472L)]
    [InlineData(100_000L, 0f, 0L)]
    public void Downloaded_bytes_are_the_size_times_the_fraction_in_floats_rounded_half_to_even(long size, float fraction, long expected) =>
        Assert.Equal(expected, DownloadedBytes(size, fraction));

    /// <summary>
    /// Being absolute is not enough: .NET on Unix reads "/relative/path" as an absolute file URI,
    /// so the scheme must be checked as well, without regard to case.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/get", true)]
    [InlineData("http://127.0.0.1:8/a?b=c", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-x", false)]
    [InlineData("example.com/get", false)]
    [InlineData("/relative/path", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_urls_count_as_download_pages(string? url, bool expected) => Assert.Equal(expected, IsWebUrl(url));
}

/// <summary>The stored resource version at boot.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StoredResVersionTests : IDisposable
{
    public StoredResVersionTests() => MainGlobalVar.Dispose();

    public void Dispose() => MainGlobalVar.Dispose();

    /// <summary>
    /// A stored version below the application's is raised to it, and a higher one is kept. "-1"
    /// ranks lowest without an error line, whereas "abc" and "1.2 " log one. When the application's
    /// own text starts with a dash too, the result falls back to 0.0.0.
    /// </summary>
    [Theory]
    [InlineData(null, "0.1", "0.1", false)]
    [InlineData("0.0.9", "0.1", "0.1", false)]
    [InlineData("0.1.3", "0.1", "0.1.3", false)]
    [InlineData("-1", "0.1", "0.1", false)]
    [InlineData("abc", "0.1", "0.1", true)]
    [InlineData("abc", "-dev", "0.0.0", true)]
    [InlineData("1.2 ", "0.1", "0.1", true)]
    public void The_boot_reads_the_stored_version_raised_to_the_application_and_mends_an_unreadable_one(
        string? stored, string app, string expected, bool errorLine)
    {
        using var engine = new EngineScope();
        // A null row leaves the key absent, as on a first start. The application version must be
        // set before the read, which raises the stored version to it.
        if (stored is not null) Preferences.SetString(PPKeyResVersion, stored);
        MainGlobalVar.Instance.AppVersion = app;

        ReadResVersionWithProcess();

        Assert.Equal(expected, MainGlobalVar.Instance.ResVersion);
        Assert.Equal(stored ?? "", Preferences.GetString(PPKeyResVersion, "")); // the boot stores nothing
        Assert.Equal(errorLine, engine.Log.Messages(LogKind.Error).Any(m => m.Contains("Stored resource version is not a version", StringComparison.Ordinal)));
    }
}
