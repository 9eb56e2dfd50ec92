namespace Engine.Analytics;

/// <summary>
/// The analytics service of this desktop build: it records each tracked event with the settings it was started
/// with, as one JSON line in <see cref="EventsFileName"/> under the persistent data path, so a developer can read
/// what was sent. Nothing leaves the machine.
/// </summary>
public static class AnalyticsClient
{
    /// <summary>The file in the persistent data folder that receives one JSON line per event.</summary>
    public const string EventsFileName = "analytics-events.jsonl";

    private static readonly object Gate = new();
    private static readonly List<AnalyticsEvent> sent = [];
    private static Settings? settings;
    private static int initCount;

    private sealed record Settings(string ClientId, string Channel, string? Version, bool RegionFlag);

    /// <summary>True once <see cref="Init"/> was called.</summary>
    public static bool IsInitialized => Volatile.Read(ref settings) is not null;

    /// <summary>Starts the client; events tracked from now on carry these settings. A second call replaces them.</summary>
    /// <param name="clientId">The game's client identifier with the analytics service.</param>
    /// <param name="channel">The distribution channel (the store's name).</param>
    /// <param name="version">The game version reported with every event; may be null when not known yet.</param>
    /// <param name="regionFlag">Whether the service's regional endpoint is used.</param>
    /// <exception cref="ArgumentException"><paramref name="clientId"/> or <paramref name="channel"/> is null or empty.</exception>
    public static void Init(string clientId, string channel, string? version, bool regionFlag)
    {
        ArgumentException.ThrowIfNullOrEmpty(clientId);
        ArgumentException.ThrowIfNullOrEmpty(channel);
        lock (Gate)
        {
            settings = new Settings(clientId, channel, version, regionFlag);
            initCount++;
        }
    }

    /// <summary>Sends an event with its properties (copied as they are now; null counts as no properties).</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is null or empty.</exception>
    /// <exception cref="InvalidOperationException">The client was not started with <see cref="Init"/>.</exception>
    public static void Track(string name, IReadOnlyDictionary<string, object?>? properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var current = Volatile.Read(ref settings)
            ?? throw new InvalidOperationException("The analytics client is not started: call AnalyticsClient.Init first.");
        var copy = properties is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(properties);
        var record = new AnalyticsEvent(DateTimeOffset.UtcNow, name, copy, current.ClientId, current.Channel, current.Version, current.RegionFlag);
        lock (Gate) sent.Add(record);
        JsonLineFile.TryAppend(EventsFileName, record, $"The analytics event '{name}'");
    }

    /// <summary>The events sent in this process, oldest first.</summary>
    internal static IReadOnlyList<AnalyticsEvent> SentEvents
    {
        get { lock (Gate) return sent.ToArray(); }
    }

    /// <summary>How many times <see cref="Init"/> ran.</summary>
    internal static int InitCount
    {
        get { lock (Gate) return initCount; }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            settings = null;
            initCount = 0;
            sent.Clear();
        }
    }
}
