/*
 * Tests CrashReporter, which from Init on watches LogConsole and turns entries at or above the
 * chosen level into reports, kept in Reports and written as JSON lines to the data folder. The
 * reporter is static and is reset around each test. WriteOneOfEach logs one entry of each kind, so
 * the reports that come out show where the level cuts off.
 */
using System.Text.Json;
using Engine.Analytics;

namespace Engine.Tests.Analytics;

[Collection(StaticStateCollection.Name)]
public sealed class CrashReporterTests : IDisposable
{
    public CrashReporterTests() => CrashReporter.ResetForTests();

    public void Dispose() => CrashReporter.ResetForTests();

    private static void WriteOneOfEach()
    {
        LogConsole.Info("info");
        LogConsole.Warning("warning");
        LogConsole.Error("error");
        LogConsole.Exception(new InvalidOperationException("exception"));
    }

    [Theory]
    [InlineData(CrashReportLevel.Log, new[] { "Info", "Warning", "Error", "Exception" })]
    [InlineData(CrashReportLevel.Warning, new[] { "Warning", "Error", "Exception" })]
    [InlineData(CrashReportLevel.Assert, new[] { "Error", "Exception" })]
    [InlineData(CrashReportLevel.Exception, new[] { "Exception" })]
    [InlineData(CrashReportLevel.Ignore, new string[0])]
    public void Entries_at_or_above_the_level_are_reported(CrashReportLevel level, string[] expected)
    {
        using var e = new EngineFixture();
        CrashReporter.Init();
        CrashReporter.Init(); // a second start keeps the one watch
        CrashReporter.SetAutoReportLevel(level);

        WriteOneOfEach();

        Assert.Equal(expected, CrashReporter.Reports.Select(r => r.Level));
        var file = Path.Combine(e.DataPath, CrashReporter.ReportsFileName);
        // When nothing was reported the file may not exist, which counts as no lines.
        var lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        Assert.Equal(expected, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("Level").GetString()));
    }

    [Fact]
    public void Nothing_is_reported_before_the_start_and_the_default_level_is_exception()
    {
        using var e = new EngineFixture();
        WriteOneOfEach();
        Assert.Empty(CrashReporter.Reports);

        CrashReporter.Init();
        WriteOneOfEach();

        // The first batch was logged before Init and is not caught up on, so only the exception of
        // the second batch is left.
        var report = Assert.Single(CrashReporter.Reports);
        Assert.Equal(CrashReportLevel.Exception, CrashReporter.AutoReportLevel);
        Assert.Contains("exception", report.Message);
    }

    [Fact]
    public void A_report_that_cannot_be_written_logs_one_warning_and_does_not_report_that_warning()
    {
        using var e = new EngineFixture();
        Directory.CreateDirectory(Path.Combine(e.DataPath, CrashReporter.ReportsFileName));
        CrashReporter.Init();
        // At this level the warning about the failed write would itself qualify for a report,
        // whose write would fail again, so the reporter has to leave its own warning out.
        CrashReporter.SetAutoReportLevel(CrashReportLevel.Warning);

        LogConsole.Error("broken");

        Assert.Equal(["broken"], CrashReporter.Reports.Select(r => r.Message));
        Assert.StartsWith("A crash report could not be written", Assert.Single(e.Log.Messages(LogKind.Warning)));
    }

    [Fact]
    public void A_level_off_the_scale_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CrashReporter.SetAutoReportLevel((CrashReportLevel)8));
        Assert.Throws<ArgumentOutOfRangeException>(() => CrashReporter.SetAutoReportLevel((CrashReportLevel)(-1)));
        // Refused values leave the level at its default.
        Assert.Equal(CrashReportLevel.Exception, CrashReporter.AutoReportLevel);
    }
}
