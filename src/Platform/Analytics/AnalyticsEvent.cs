namespace Engine.Analytics;

/// <summary>One event as the analytics client sent it; its public fields are the keys of its JSON line.</summary>
internal sealed class AnalyticsEvent(DateTimeOffset time, string name, IReadOnlyDictionary<string, object?> properties,
    string clientId, string channel, string? version, bool regionFlag)
{
    public readonly DateTimeOffset Time = time;
    public readonly string Name = name;
    public readonly IReadOnlyDictionary<string, object?> Properties = properties;
    public readonly string ClientId = clientId;
    public readonly string Channel = channel;
    public readonly string? Version = version;
    public readonly bool RegionFlag = regionFlag;
}
