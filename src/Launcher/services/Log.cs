using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's logging facade: a current level, two optional callbacks and the fixed console sink.
/// A line is written when <see cref="LogLevel"/> is at most its threshold; errors are always written.
/// </summary>
/// <remarks>
/// Every operation is kept out of line so that its own frame is the one skipped when the caller's stack
/// trace is taken, in Release builds too. The level test comes first: a dropped line costs one comparison.
/// </remarks>
public static class Log
{
    /// <summary>The trace threshold.</summary>
    public const int TraceLevel = 1;

    /// <summary>The debug threshold.</summary>
    public const int DebugLevel = 2;

    /// <summary>The information threshold.</summary>
    public const int InfoLevel = 3;

    /// <summary>The warning threshold.</summary>
    public const int WarningLevel = 4;

    /// <summary>Called before the sink by the debug and trace forms, with the unformatted message and its arguments.</summary>
    public static Action<string, object?[]?>? DebugCallback;

    /// <summary>Called before the sink by the error forms, with the same text the sink receives.</summary>
    public static Action<string>? ErrorCallback;

    /// <summary>The sink every line goes to: the console sink, fixed for the process.</summary>
    public static ILog ILog { get; } = new ConsoleLogger();

    /// <summary>The current level: lower lets more through; above <see cref="WarningLevel"/> only errors are written.</summary>
    public static int LogLevel { get; set; } = DebugLevel;

    /// <summary>Whether a line of threshold <paramref name="level"/> is written at the current level.</summary>
    public static bool CheckLogLevel(int level) => LogLevel <= level;

    /// <summary>Writes <paramref name="msg"/> and the caller's stack trace at the debug threshold.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Trace(string msg)
    {
        if (!CheckLogLevel(DebugLevel)) return;
        DebugCallback?.Invoke(msg, null);
        ILog.Trace(WithStackTrace(msg, CallerStackTrace()));
    }

    /// <summary>Writes the formatted message and the caller's stack trace at the trace threshold.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Trace(string message, params object?[] args)
    {
        if (!CheckLogLevel(TraceLevel)) return;
        DebugCallback?.Invoke(message, args);
        ILog.Trace(WithStackTrace(Format(message, args), CallerStackTrace()));
    }

    /// <summary>Writes <paramref name="msg"/> and the caller's stack trace at the information threshold.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void TraceInfo(string msg)
    {
        if (!CheckLogLevel(InfoLevel)) return;
        ILog.Trace(WithStackTrace(msg, CallerStackTrace()));
    }

    /// <summary>Writes a debug line.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string msg)
    {
        if (!CheckLogLevel(DebugLevel)) return;
        DebugCallback?.Invoke(msg, null);
        ILog.Debug(msg);
    }

    /// <summary>Writes a debug line from a composite format (current culture).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string message, params object?[] args)
    {
        if (!CheckLogLevel(DebugLevel)) return;
        DebugCallback?.Invoke(message, args);
        ILog.Debug(Format(message, args));
    }

    /// <summary>Writes an information line.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string msg)
    {
        if (!CheckLogLevel(InfoLevel)) return;
        ILog.Info(msg);
    }

    /// <summary>Writes an information line from a composite format (current culture).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string message, params object?[] args)
    {
        if (!CheckLogLevel(InfoLevel)) return;
        ILog.Info(Format(message, args));
    }

    /// <summary>Writes a warning line.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string msg)
    {
        if (!CheckLogLevel(WarningLevel)) return;
        ILog.Warning(msg);
    }

    /// <summary>Writes a warning line from a composite format (current culture).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message, params object?[] args)
    {
        if (!CheckLogLevel(WarningLevel)) return;
        ILog.Warning(Format(message, args));
    }

    /// <summary>Writes <paramref name="msg"/> and the caller's stack trace as an error, at every level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string msg)
    {
        var text = WithStackTrace(msg, CallerStackTrace());
        ErrorCallback?.Invoke(text);
        ILog.Error(text);
    }

    /// <summary>Writes the formatted message (current culture) and the caller's stack trace as an error, at every level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message, params object?[] args)
    {
        // The format runs before the trace is taken: a bad format fails without the cost of a trace.
        var formatted = Format(message, args);
        var text = WithStackTrace(formatted, CallerStackTrace());
        ErrorCallback?.Invoke(text);
        ILog.Error(text);
    }

    /// <summary>Writes the exception's full text (type, message and its own stack trace) as an error, at every level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.ToString();
        ErrorCallback?.Invoke(text);
        ILog.Error(text);
    }

    private static string Format(string message, object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, message, args);

    private static string WithStackTrace(string? message, string stackTrace) => message + "\n" + stackTrace;

    // Called only from the public operations above, which are never inlined: skipping this helper's frame
    // and the operation's frame leaves the caller's frame on top.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string CallerStackTrace() => new StackTrace(2, true).ToString();

    /// <summary>Restores the start-up state: level 2, no callbacks.</summary>
    internal static void ResetForTests()
    {
        LogLevel = DebugLevel;
        DebugCallback = null;
        ErrorCallback = null;
    }
}
