namespace Engine.Analytics;

/// <summary>One automatic report; its public fields are the keys of its JSON line.</summary>
internal sealed class CrashReport(DateTimeOffset time, string level, string message)
{
    public readonly DateTimeOffset Time = time;
    public readonly string Level = level;
    public readonly string Message = message;
}
