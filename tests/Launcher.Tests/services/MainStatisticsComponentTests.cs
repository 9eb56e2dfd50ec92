/*
 * Checks that MainStatisticsComponent turns each launcher step into the right analytics events and
 * log lines. The first access to its Instance starts the analytics client and the crash reporter,
 * and each AppUpdate method then sends one or two events and logs a debug line for each.
 * Singletons, services and Log are static, so Reset clears them before and after each test, and
 * the order of setup within a test matters: whatever the start reads must be set before Instance
 * is touched.
 */
using System.Reflection;
using Engine;
using Engine.Analytics;

namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class MainStatisticsComponentTests : IDisposable
{
    private readonly EngineScope engine = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine scope is already in place when the
    /// static state is cleared.
    /// </summary>
    public MainStatisticsComponentTests() => Reset();

    public void Dispose()
    {
        // The reset comes first, while the engine scope is still alive.
        Reset();
        engine.Dispose();
    }

    /// <summary>
    /// Both singletons are dropped along with the services. If the component survived, the next
    /// test would not start the services again and would find them uninitialised.
    /// </summary>
    private static void Reset()
    {
        MainStatisticsComponent.Dispose();
        MainGlobalVar.Dispose();
        AnalyticsClient.ResetForTests();
        CrashReporter.ResetForTests();
        Log.ResetForTests();
    }

    /// <summary>
    /// Flattens the sent events into tuples in sending order. Assert.Single makes this a check as
    /// well: an event with no property or with two fails here.
    /// </summary>
    private static (string Event, string Key, string? Value)[] Sent() =>
        [.. AnalyticsClient.SentEvents.Select(e => (e.Name, Assert.Single(e.Properties).Key, (string?)Assert.Single(e.Properties).Value))];

    public static TheoryData<string, Action<MainStatisticsComponent>, (string, string, string?)[]> Operations => new()
    {
        { "request status", s => s.AppUpdate_RequestServerStatus(), [("#app_info", "#update", "request_server_status")] },
        {
            "status Normal", s => s.AppUpdate_ServerStatus("Normal"),
            [("#app_info_status", "#server_status", "Normal"), ("#app_info", "#update", "server_state_Normal")]
        },
        {
            "status null", s => s.AppUpdate_ServerStatus(null),
            [("#app_info_status", "#server_status", ""), ("#app_info", "#update", "server_state_")]
        },
        {
            "version", s => s.AppUpdate_RequestAppVerison("1.4.0"),
            [("#app_info_check_version", "#app_version", "1.4.0"), ("#app_info", "#update", "request_version_info")]
        },
        {
            "version null", s => s.AppUpdate_RequestAppVerison(null),
            [("#app_info_check_version", "#app_version", ""), ("#app_info", "#update", "request_version_info")]
        },
        { "version ok", s => s.AppUpdate_RequestAppVerisonResult(true), [("#app_info", "#update", "request_version_info_success")] },
        { "version failed", s => s.AppUpdate_RequestAppVerisonResult(false), [("#app_info", "#update", "request_version_info_failed")] },
        { "need app", s => s.AppUpdate_NeedUpdateApp(), [("#app_info", "#update", "need_update_app")] },
        { "download", s => s.AppUpdate_DownloadRes(), [("#app_info", "#update", "download_res")] },
        { "download failed", s => s.AppUpdate_DownloadResFailed(), [("#app_info", "#update", "download_res_failed")] },
        { "download done", s => s.AppUpdate_DownloadResFinished(), [("#app_info", "#update", "download_res_finished")] },
        { "success", s => s.AppUpdate_Success(), [("#app_info", "#update", "success")] },
        { "enter", s => s.AppUpdate_LoadResAndEnterGame(), [("#app_info", "#update", "load_res_and_enter_game")] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sends_its_events_with_one_hash_prefixed_property(string name, Action<MainStatisticsComponent> send, (string, string, string?)[] expected)
    {
        // The name only labels the case in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        var statistics = MainStatisticsComponent.Instance;

        send(statistics);

        // Compares the whole list, so order and count matter: a server status must send
        // "#app_info_status" first and "#app_info" second. A null argument is expected as an empty
        // string, giving "server_state_" with nothing after it.
        Assert.Equal(expected, Sent());
    }

    [Fact]
    public void The_operation_names_are_the_ten_the_hot_update_code_binds_to()
    {
        // DeclaredOnly leaves out the methods inherited from object, and the Instance flag leaves
        // out static members such as Dispose. The names are compared as spelled, "Verison"
        // included, so correcting the spelling would fail this test.
        var names = typeof(MainStatisticsComponent)
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(m => m.Name).Order(StringComparer.Ordinal);

        Assert.Equal(
            ["AppUpdate_DownloadRes", "AppUpdate_DownloadResFailed", "AppUpdate_DownloadResFinished", "AppUpdate_LoadResAndEnterGame",
             "AppUpdate_NeedUpdateApp", "AppUpdate_RequestAppVerison", "AppUpdate_RequestAppVerisonResult",
             "AppUpdate_RequestServerStatus", "AppUpdate_ServerStatus", "AppUpdate_Success"],
            names);
    }

    [Fact]
    public void Each_event_writes_one_debug_line_with_the_names_without_hash()
    {
        // The first use also logs the start of the services, so it is made here and cleared,
        // leaving only the lines of the call under test.
        MainStatisticsComponent.Instance.AppUpdate_Success();
        engine.Log.Clear();

        MainStatisticsComponent.Instance.AppUpdate_ServerStatus("StopServing");

        // The events themselves carry "#app_info_status" and "#server_status"; only the log lines
        // drop the hash.
        Assert.Equal(
            ["[Analytics] MainStatisticsComponent===eventName:app_info_status,keyName:server_status,value:StopServing",
             "[Analytics] MainStatisticsComponent===eventName:app_info,keyName:update,value:server_state_StopServing"],
            engine.Log.Messages(LogKind.Info));
    }

    [Fact]
    public void The_first_use_starts_both_services_once_before_its_event_with_the_resource_version_of_that_moment()
    {
        // Has to be set before Instance is first touched, because the version is read when the
        // services start.
        MainGlobalVar.Instance.ResVersion = "1.0.7";
        Assert.False(AnalyticsClient.IsInitialized || CrashReporter.IsInitialized);

        MainStatisticsComponent.Instance.AppUpdate_RequestServerStatus();
        // Changed after the start, so both events must still carry 1.0.7, and the second use must
        // not start the services again.
        MainGlobalVar.Instance.ResVersion = "1.0.8";
        MainStatisticsComponent.Instance.AppUpdate_Success();

        Assert.Equal(1, AnalyticsClient.InitCount);
        Assert.Equal(1, CrashReporter.InitCount);
        Assert.Equal(CrashReportLevel.Warning, CrashReporter.AutoReportLevel);
        Assert.All(AnalyticsClient.SentEvents, e =>
        {
            Assert.Equal("1.0.7", e.Version);
            Assert.Equal(AnalyticsBuildSettings.ClientId, e.ClientId);
            Assert.Equal(AnalyticsBuildSettings.Channel, e.Channel);
            Assert.True(e.RegionFlag);
        });
        var lines = engine.Log.Messages(LogKind.Info);
        // Two lines come from starting the two services and one from each of the two events, in
        // that order.
        Assert.Equal(4, lines.Count);
        Assert.StartsWith("[Analytics] ", lines[0]);
        Assert.StartsWith("[Analytics] ", lines[1]);
        Assert.EndsWith("value:request_server_status", lines[2]);
        Assert.EndsWith("value:success", lines[3]);
    }

    [Fact]
    public void The_client_identifier_is_18_lowercase_letters_and_digits()
    {
        Assert.Matches("^[a-z0-9]{18}$", AnalyticsBuildSettings.ClientId);
        Assert.False(string.IsNullOrEmpty(AnalyticsBuildSettings.Channel));
    }

    [Fact]
    public void Above_the_debug_level_events_are_still_sent_without_lines()
    {
        // Set before the first use, so the lines about starting the services are held back as
        // well. The level affects only the log; the event must still go out.
        Log.LogLevel = Log.InfoLevel;

        MainStatisticsComponent.Instance.AppUpdate_DownloadRes();

        Assert.Single(AnalyticsClient.SentEvents);
        Assert.Empty(engine.Log.Messages(LogKind.Info));
    }

    [Fact]
    public void Warnings_from_then_on_are_reported_as_crash_reports()
    {
        // Reading the property is enough to start the crash reporter; no event has to be sent.
        _ = MainStatisticsComponent.Instance;

        Log.Info("nothing to report");
        Log.Warning("slow download");

        // A single report is expected because the automatic level is Warning, which the Info line
        // does not reach.
        var report = Assert.Single(CrashReporter.Reports);
        Assert.Equal("Warning", report.Level);
        Assert.Equal("slow download", report.Message);
    }
}
