/*
 * Tests AnalyticsClient, which keeps each tracked event in SentEvents and also appends it as a
 * line of JSON to a file in the engine's data folder. Init has to come before Track. The client is
 * static, so it is reset before and after each test. EngineFixture supplies the running engine,
 * its data folder and the captured log; one test leaves it out to see what happens without an
 * engine.
 */
using System.Text.Json;
using Engine.Analytics;

namespace Engine.Tests.Analytics;

[Collection(StaticStateCollection.Name)]
public sealed class AnalyticsClientTests : IDisposable
{
    public AnalyticsClientTests() => AnalyticsClient.ResetForTests();

    public void Dispose() => AnalyticsClient.ResetForTests();

    private static string EventsFile(EngineFixture e) => Path.Combine(e.DataPath, AnalyticsClient.EventsFileName);

    [Fact]
    public void Each_event_is_one_JSON_line_in_the_data_folder_and_kept_in_memory()
    {
        using var e = new EngineFixture();
        AnalyticsClient.Init("abc123abc123abc123", "Desktop", "2.0.1", true);
        var properties = new Dictionary<string, object?> { ["#update"] = "success", ["#note"] = null };

        AnalyticsClient.Track("#app_info", properties);
        // The dictionary is changed after tracking, so the "success" expected in memory below
        // proves that Track took a copy.
        properties["#update"] = "changed later";
        AnalyticsClient.Track("#app_info_status", new Dictionary<string, object?> { ["#server_status"] = "Ünïcode <ok>" });
        AnalyticsClient.Track("#empty", null);

        var lines = File.ReadAllLines(EventsFile(e));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("#app_info", root.GetProperty("Name").GetString());
        Assert.Equal("success", root.GetProperty("Properties").GetProperty("#update").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("Properties").GetProperty("#note").ValueKind);
        Assert.Equal("abc123abc123abc123", root.GetProperty("ClientId").GetString());
        Assert.Equal("Desktop", root.GetProperty("Channel").GetString());
        Assert.Equal("2.0.1", root.GetProperty("Version").GetString());
        Assert.True(root.GetProperty("RegionFlag").GetBoolean());
        Assert.True(root.GetProperty("Time").TryGetDateTimeOffset(out _));
        Assert.Contains("\"Ünïcode <ok>\"", lines[1]); // readable as written
        // Null properties are written as a JSON object and not as a JSON null.
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(lines[2]).RootElement.GetProperty("Properties").ValueKind);

        var sent = AnalyticsClient.SentEvents;
        Assert.Equal(["#app_info", "#app_info_status", "#empty"], sent.Select(x => x.Name));
        Assert.Equal("success", sent[0].Properties["#update"]); // copied when tracked
        Assert.Empty(e.Log.Messages(LogKind.Warning));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_the_event_still_counts_as_sent()
    {
        using var e = new EngineFixture();
        // Opening a file fails when a folder has its path, which forces a write error without
        // touching permissions. A null version is accepted by Init below.
        Directory.CreateDirectory(EventsFile(e)); // a folder where the file should be
        AnalyticsClient.Init("abc123abc123abc123", "Desktop", null, false);

        AnalyticsClient.Track("#app_info", new Dictionary<string, object?> { ["#update"] = "download_res" });

        Assert.Single(AnalyticsClient.SentEvents);
        var warning = Assert.Single(e.Log.Messages(LogKind.Warning));
        Assert.StartsWith("The analytics event '#app_info' could not be written to analytics-events.jsonl", warning);
    }

    [Fact]
    public void Without_a_running_engine_the_event_is_kept_and_the_missing_file_logged()
    {
        // No fixture is made, so there is no data folder to write to. Track must then log one
        // warning and not throw.
        LogConsole.Quiet = true;
        using var log = LogConsole.Capture();
        try
        {
            AnalyticsClient.Init("abc123abc123abc123", "Desktop", "1", true);
            AnalyticsClient.Track("#app_info", null);
        }
        finally
        {
            // Quiet is static, so it is restored even when a call above throws.
            LogConsole.Quiet = false;
        }

        Assert.Single(AnalyticsClient.SentEvents);
        Assert.Single(log.Messages(LogKind.Warning));
    }

    [Fact]
    public void Tracking_before_the_start_and_bad_settings_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => AnalyticsClient.Track("#app_info", null));
        // Assert.Throws matches the exact exception type, so an empty identifier and a null
        // channel must fail in different ways.
        Assert.Throws<ArgumentException>(() => AnalyticsClient.Init("", "Desktop", "1", true));
        Assert.Throws<ArgumentNullException>(() => AnalyticsClient.Init("abc", null!, "1", true));
        // A refused Init leaves the client as it was, so a valid one can still follow.
        Assert.False(AnalyticsClient.IsInitialized);

        AnalyticsClient.Init("abc", "Desktop", "1", true);
        Assert.Throws<ArgumentException>(() => AnalyticsClient.Track("", null));
        // The event with the empty name is refused before it is recorded.
        Assert.Empty(AnalyticsClient.SentEvents);
    }
}
