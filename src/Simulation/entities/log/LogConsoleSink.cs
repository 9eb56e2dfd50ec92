using System.Globalization;
using Engine;

namespace Vu;

/// <summary>
/// A framework log sink that writes to the engine's log console: errors on the error channel, warnings
/// on the warning channel, everything else on the plain channel.
/// </summary>
public sealed class LogConsoleSink : ILog
{
    /// <summary>The one instance.</summary>
    public static LogConsoleSink Instance { get; } = new();

    private LogConsoleSink()
    {
    }

    /// <inheritdoc/>
    public void Trace(string message) => LogConsole.Info(message);

    /// <inheritdoc/>
    public void Warning(string message) => LogConsole.Warning(message);

    /// <inheritdoc/>
    public void Info(string message) => LogConsole.Info(message);

    /// <inheritdoc/>
    public void Debug(string message) => LogConsole.Info(message);

    /// <inheritdoc/>
    public void Error(string message) => LogConsole.Error(message);

    /// <inheritdoc/>
    public void Trace(string message, params object?[] args) => Trace(Format(message, args));

    /// <inheritdoc/>
    public void Warning(string message, params object?[] args) => Warning(Format(message, args));

    /// <inheritdoc/>
    public void Info(string message, params object?[] args) => Info(Format(message, args));

    /// <inheritdoc/>
    public void Debug(string message, params object?[] args) => Debug(Format(message, args));

    /// <inheritdoc/>
    public void Error(string message, params object?[] args) => Error(Format(message, args));

    private static string Format(string message, object?[]? args) =>
        args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, message, args) : message;
}
