using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's log sink: writes to the engine's log console as it is, with no prefix, level name or time.
/// Trace, debug and information lines share the console's information channel.
/// </summary>
public class ConsoleLogger : ILog
{
    /// <inheritdoc />
    public void Trace(string message) => LogConsole.Info(message);

    /// <inheritdoc />
    public void Warning(string message) => LogConsole.Warning(message);

    /// <inheritdoc />
    public void Info(string message) => LogConsole.Info(message);

    /// <inheritdoc />
    public void Debug(string message) => LogConsole.Info(message);

    /// <inheritdoc />
    public void Error(string message) => LogConsole.Error(message);

    /// <summary>Writes the console's exception entry for <paramref name="exception"/>.</summary>
    public void Error(Exception exception) => LogConsole.Exception(exception);

    /// <inheritdoc />
    public void Trace(string message, params object?[] args) => LogConsole.InfoFormat(message, args);

    /// <inheritdoc />
    public void Warning(string message, params object?[] args) => LogConsole.WarningFormat(message, args);

    /// <inheritdoc />
    public void Info(string message, params object?[] args) => LogConsole.InfoFormat(message, args);

    /// <inheritdoc />
    public void Debug(string message, params object?[] args) => LogConsole.InfoFormat(message, args);

    /// <inheritdoc />
    public void Error(string message, params object?[] args) => LogConsole.ErrorFormat(message, args);
}
