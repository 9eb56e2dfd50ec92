using Engine;

namespace Vu.Tests.Entities;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class FakeClock(DateTimeOffset start) : IFrameworkClock
{
    public DateTimeOffset Now { get; set; } = start;

    public long FrameTime => Now.ToUnixTimeMilliseconds();
}

/// <summary>A framework log sink that records every line by channel.</summary>
internal sealed class RecordingLog : ILog
{
    public List<string> Errors { get; } = [];
    public List<string> Debugs { get; } = [];
    public List<string> Others { get; } = [];

    public void Trace(string message) => Others.Add(message);
    public void Warning(string message) => Others.Add(message);
    public void Info(string message) => Others.Add(message);
    public void Debug(string message) => Debugs.Add(message);
    public void Error(string message) => Errors.Add(message);
    public void Trace(string message, params object?[] args) => Others.Add(string.Format(message, args));
    public void Warning(string message, params object?[] args) => Others.Add(string.Format(message, args));
    public void Info(string message, params object?[] args) => Others.Add(string.Format(message, args));
    public void Debug(string message, params object?[] args) => Debugs.Add(string.Format(message, args));
    public void Error(string message, params object?[] args) => Errors.Add(string.Format(message, args));
}

/// <summary>
/// Starts the framework with the test systems, a fake clock and a recording sink, and shuts it down
/// (with every process-wide table) on dispose.
/// </summary>
internal sealed class FrameworkScope : IDisposable
{
    public FrameworkScope(Options? options = null, FakeClock? clock = null)
    {
        Framework.Shutdown();
        LogConsole.Quiet = true;
        Journal.Clear();
        Clock = clock ?? new FakeClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        Scene = Framework.Start(Log, TestSystems.All, options, Clock);
    }

    public RecordingLog Log { get; } = new();
    public FakeClock Clock { get; }
    public Scene Scene { get; }

    public void Dispose()
    {
        Framework.Shutdown();
        LogConsole.Quiet = false;
    }
}

/// <summary>What test entities and systems did, in order.</summary>
internal static class Journal
{
    public static List<string> Lines { get; } = [];

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}
