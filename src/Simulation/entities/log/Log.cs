using System.Runtime.CompilerServices;

namespace Vu;

/// <summary>The entity core's logging facade over the framework <see cref="Logger"/>.</summary>
public static class Log
{
    /// <summary>Writes a trace line with the caller's stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Trace(string message) => Logger.Current.Trace(message);

    /// <summary>Writes a debug line when the options are absent or their log level is at most 2.</summary>
    public static void Debug(string message) => Logger.Current.Debug(message);

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Logger.Current.Info(message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Logger.Current.Warning(message);

    /// <summary>Always writes an error line followed by the caller's stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message) => Logger.Current.Error(message);

    /// <summary>Always writes an exception.</summary>
    public static void Error(Exception exception) => Logger.Current.Error(exception);

    /// <summary>Writes a line to the plain channel of the engine's log console, whatever the level.</summary>
    public static void Console(string message) => Engine.LogConsole.Info(message);

    /// <summary>Writes a composite-formatted trace line.</summary>
    public static void Trace(string message, params object?[] args) => Logger.Current.Trace(message, args);

    /// <summary>Writes a composite-formatted debug line.</summary>
    public static void Debug(string message, params object?[] args) => Logger.Current.Debug(message, args);

    /// <summary>Writes a composite-formatted information line.</summary>
    public static void Info(string message, params object?[] args) => Logger.Current.Info(message, args);

    /// <summary>Writes a composite-formatted warning line.</summary>
    public static void Warning(string message, params object?[] args) => Logger.Current.Warning(message, args);

    /// <summary>Writes a composite-formatted error line.</summary>
    public static void Error(string message, params object?[] args) => Logger.Current.Error(message, args);

    /// <summary>Writes a composite-formatted line to the plain channel of the engine's log console.</summary>
    public static void Console(string message, params object?[] args) =>
        Console(args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, message, args) : message);
}
