namespace Engine;

/// <summary>The kind of a log console entry.</summary>
public enum LogKind
{
    /// <summary>An information line.</summary>
    Info,
    /// <summary>A warning line.</summary>
    Warning,
    /// <summary>An error line.</summary>
    Error,
    /// <summary>An exception with its stack trace.</summary>
    Exception,
}

/// <summary>One line written to the log console.</summary>
/// <param name="Kind">The channel it was written to.</param>
/// <param name="Message">The text, or for exceptions the exception's text with its stack trace.</param>
/// <param name="Exception">The exception of an exception entry, otherwise null.</param>
public readonly record struct LogEntry(LogKind Kind, string Message, Exception? Exception = null);

/// <summary>
/// The engine's log console: the information, warning and error channels every layer writes to.
/// Lines go to the attached sinks (standard error by default); tests attach a capture.
/// </summary>
public static class LogConsole
{
    private static readonly object Gate = new();
    private static Action<LogEntry>[] sinks = [WriteToStandardError];

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(new LogEntry(LogKind.Info, message));

    /// <summary>Writes a composite-formatted information line (current culture).</summary>
    public static void InfoFormat(string format, params object?[] args) => Info(string.Format(format, args));

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(new LogEntry(LogKind.Warning, message));

    /// <summary>Writes a composite-formatted warning line (current culture).</summary>
    public static void WarningFormat(string format, params object?[] args) => Warning(string.Format(format, args));

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(new LogEntry(LogKind.Error, message));

    /// <summary>Writes a composite-formatted error line (current culture).</summary>
    public static void ErrorFormat(string format, params object?[] args) => Error(string.Format(format, args));

    /// <summary>Writes an exception with its stack trace to the error channel.</summary>
    public static void Exception(Exception exception) =>
        Write(new LogEntry(LogKind.Exception, exception.ToString(), exception));

    /// <summary>Attaches a sink that sees every later entry; dispose the result to detach it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
        return new Detach(sink);
    }

    /// <summary>Starts recording every entry into a list, until the returned capture is disposed.</summary>
    public static LogCapture Capture() => new();

    private static void Write(LogEntry entry)
    {
        Action<LogEntry>[] current;
        lock (Gate) current = sinks;
        foreach (var sink in current) sink(entry);
    }

    private static void WriteToStandardError(LogEntry entry)
    {
        if (Quiet) return;
        var prefix = entry.Kind switch
        {
            LogKind.Warning => "[warning] ",
            LogKind.Error or LogKind.Exception => "[error] ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + entry.Message);
    }

    /// <summary>Silences the default standard-error sink (tests that expect errors set it).</summary>
    internal static bool Quiet { get; set; }

    private sealed class Detach(Action<LogEntry> sink) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            lock (Gate) sinks = Array.FindAll(sinks, s => s != sink);
        }
    }
}

/// <summary>Records log console entries until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable registration;

    internal LogCapture() => registration = LogConsole.AddSink(e => { lock (entries) entries.Add(e); });

    /// <summary>A snapshot of the entries recorded so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    /// <summary>The messages recorded so far on one channel.</summary>
    public IReadOnlyList<string> Messages(LogKind kind)
    {
        lock (entries) return entries.Where(e => e.Kind == kind).Select(e => e.Message).ToArray();
    }

    /// <summary>Forgets what was recorded so far.</summary>
    public void Clear() { lock (entries) entries.Clear(); }

    /// <summary>Stops recording.</summary>
    public void Dispose() => registration.Dispose();
}
