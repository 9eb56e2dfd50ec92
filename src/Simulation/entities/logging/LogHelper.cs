using System.Globalization;
using System.Text;
using Engine;

namespace Vu;

/// <summary>
/// The simulation's leveled logger. Lines are "level:local time:message" on the engine's log console;
/// a line equal to the previous one is not written again. Fatal and Error are always written, the other
/// levels when <see cref="LogLevel"/> is at least theirs.
/// </summary>
public static class LogHelper
{
    /// <summary>The levels of the simulation logger.</summary>
    public enum ELogLevel
    {
        /// <summary>Nothing but fatal errors and errors.</summary>
        None = 0,
        /// <summary>Fatal errors.</summary>
        Fatal = 1,
        /// <summary>Errors.</summary>
        Error = 2,
        /// <summary>Warnings.</summary>
        Warning = 3,
        /// <summary>Information.</summary>
        Info = 4,
        /// <summary>Debug information.</summary>
        Debug = 5,
        /// <summary>Failed assertions.</summary>
        Assert = 6,
        /// <summary>Everything.</summary>
        Max = 7,
    }

    private static readonly StringBuilder StringBuilderConsole = new(500);
    private static readonly object Lock = new();
    private static string _output = string.Empty;
    private static ELogLevel _logLevel = ELogLevel.Max;

    static LogHelper() => StaticTables.Register(Reset);

    /// <summary>Threshold of the filtered levels (default <see cref="ELogLevel.Max"/>).</summary>
    public static ELogLevel LogLevel
    {
        get => _logLevel;
        set => _logLevel = value;
    }

    // Tests fix the time so that the repeat filter does not depend on a second boundary.
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Writes a fatal line on the error channel, whatever the level.</summary>
    public static void Fatal(string format, params object?[]? parameters) => Write(ELogLevel.Fatal, format, parameters);

    /// <summary>Writes an error line on the error channel, whatever the level.</summary>
    public static void Error(string format, params object?[]? parameters) => Write(ELogLevel.Error, format, parameters);

    /// <summary>Writes a warning line on the warning channel when the level is at least Warning.</summary>
    public static void Warning(string format, params object?[]? parameters)
    {
        if (_logLevel < ELogLevel.Warning) return;
        Write(ELogLevel.Warning, format, parameters);
    }

    /// <summary>Writes an information line on the plain channel when the level is at least Info.</summary>
    public static void Info(string format, params object?[]? parameters)
    {
        if (_logLevel < ELogLevel.Info) return;
        Write(ELogLevel.Info, format, parameters);
    }

    /// <summary>Writes a debug line on the plain channel when the level is at least Debug.</summary>
    public static void Debug(string format, params object?[]? parameters)
    {
        if (_logLevel < ELogLevel.Debug) return;
        Write(ELogLevel.Debug, format, parameters);
    }

    /// <summary>Writes an assertion line on the error channel when the level is at least Assert.</summary>
    public static void Assert(string format, params object?[]? parameters)
    {
        if (_logLevel < ELogLevel.Assert) return;
        Write(ELogLevel.Assert, format, parameters);
    }

    /// <summary>
    /// Writes the current thread's managed id and synchronization context to the plain channel,
    /// without level test or repeat filter.
    /// </summary>
    public static void LogCurrentThreadContext(string? prefix = null)
    {
        var context = SynchronizationContext.Current;
        LogConsole.Info(string.Format(CultureInfo.InvariantCulture, "{0}Current Thread: {1}, Scheduler: {2}",
            prefix == null ? string.Empty : prefix + ": ",
            Environment.CurrentManagedThreadId,
            context == null ? "null" : context.GetType().Name));
    }

    // Set on a thread whose work must not write (the tick's parallel sweeps): a line is counted, not written,
    // and the work is done again where its lines come out in order.
    [ThreadStatic] private static bool t_withholding;
    [ThreadStatic] private static int t_withheld;

    /// <summary>While true, lines written on this thread are counted in <see cref="Withheld"/> instead.</summary>
    internal static bool Withholding
    {
        get => t_withholding;
        set => t_withholding = value;
    }

    /// <summary>The lines withheld on this thread so far.</summary>
    internal static int Withheld => t_withheld;

    internal static void Write(ELogLevel level, string format, object?[]? parameters)
    {
        if (t_withholding)
        {
            t_withheld++;
            return;
        }

        lock (Lock)
        {
            try
            {
                // Format first: a bad format throws before anything reaches the shared buffer.
                var message = parameters is { Length: > 0 }
                    ? string.Format(CultureInfo.InvariantCulture, format, parameters)
                    : format;
                var line = StringBuilderConsole
                    .Append(level.ToString()).Append(':')
                    .Append(Now().ToString(CultureInfo.CurrentCulture)).Append(':')
                    .Append(message)
                    .ToString();
                if (string.Equals(line, _output, StringComparison.Ordinal)) return;
                _output = line;
                switch (level)
                {
                    case ELogLevel.Fatal or ELogLevel.Error or ELogLevel.Assert:
                        LogConsole.Error(line);
                        break;
                    case ELogLevel.Info or ELogLevel.Debug:
                        LogConsole.Info(line);
                        break;
                    case ELogLevel.Warning:
                        LogConsole.Warning(line);
                        break;
                }
            }
            finally
            {
                StringBuilderConsole.Clear();
            }
        }
    }

    private static void Reset()
    {
        lock (Lock)
        {
            _output = string.Empty;
            _logLevel = ELogLevel.Max;
            StringBuilderConsole.Clear();
            Now = () => DateTime.Now;
        }
    }
}
