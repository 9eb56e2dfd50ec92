using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Vu;

/// <summary>
/// The framework logger behind <see cref="Vu.Log"/>. A message is written when the framework options
/// are absent or their log level is at most the message's level; errors are always written.
/// </summary>
public sealed class Logger
{
    /// <summary>Level of trace messages.</summary>
    public const int TraceLevel = 1;

    /// <summary>Level of debug messages.</summary>
    public const int DebugLevel = 2;

    /// <summary>Level of information messages.</summary>
    public const int InfoLevel = 3;

    /// <summary>Level of warning messages.</summary>
    public const int WarningLevel = 4;

    /// <summary>Creates a logger over a sink.</summary>
    public Logger(ILog log) => Log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>The running logger, or null before the framework is started.</summary>
    public static Logger? Instance { get; internal set; }

    // Lines logged before start-up or after shutdown still reach the engine's console.
    internal static Logger Current => Instance ?? Fallback;

    private static readonly Logger Fallback = new(LogConsoleSink.Instance);

    /// <summary>The sink.</summary>
    public ILog Log { get; set; }

    /// <summary>Writes a trace line with the caller's stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Trace(string message)
    {
        if (!CheckLogLevel(TraceLevel)) return;
        Log.Trace($"{message}\n{new StackTrace(2, true)}");
    }

    /// <summary>Writes a debug line.</summary>
    public void Debug(string message)
    {
        if (CheckLogLevel(DebugLevel)) Log.Debug(message);
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string message)
    {
        if (CheckLogLevel(InfoLevel)) Log.Info(message);
    }

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message)
    {
        if (CheckLogLevel(WarningLevel)) Log.Warning(message);
    }

    /// <summary>Writes an error line followed by the caller's stack trace (two frames skipped).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string message) => Log.Error($"{message}\n{new StackTrace(2, true)}");

    /// <summary>Writes an exception; a stack trace stored in its data under "StackTrace" comes first.</summary>
    public void Error(Exception exception)
    {
        if (exception.Data.Contains("StackTrace"))
        {
            Log.Error($"{exception.Data["StackTrace"]}\n{exception}");
            return;
        }

        Log.Error(exception.ToString());
    }

    /// <summary>Writes a composite-formatted trace line.</summary>
    public void Trace(string message, params object?[] args)
    {
        if (CheckLogLevel(TraceLevel)) Log.Trace(message, args);
    }

    /// <summary>Writes a composite-formatted debug line.</summary>
    public void Debug(string message, params object?[] args)
    {
        if (CheckLogLevel(DebugLevel)) Log.Debug(message, args);
    }

    /// <summary>Writes a composite-formatted information line.</summary>
    public void Info(string message, params object?[] args)
    {
        if (CheckLogLevel(InfoLevel)) Log.Info(message, args);
    }

    /// <summary>Writes a composite-formatted warning line.</summary>
    public void Warning(string message, params object?[] args)
    {
        if (CheckLogLevel(WarningLevel)) Log.Warning(message, args);
    }

    /// <summary>Writes a composite-formatted error line.</summary>
    public void Error(string message, params object?[] args) => Log.Error(message, args);

    private static bool CheckLogLevel(int level) => Framework.Options is not { } options || options.LogLevel <= level;
}
