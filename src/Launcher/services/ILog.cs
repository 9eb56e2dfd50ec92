namespace Vu.Qel.Main;

/// <summary>A sink for the launcher's log lines.</summary>
public interface ILog
{
    /// <summary>Writes a trace line.</summary>
    void Trace(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an information line.</summary>
    void Info(string message);

    /// <summary>Writes a debug line.</summary>
    void Debug(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);

    /// <summary>Writes a trace line from a composite format and its arguments.</summary>
    void Trace(string message, params object?[] args);

    /// <summary>Writes a warning line from a composite format and its arguments.</summary>
    void Warning(string message, params object?[] args);

    /// <summary>Writes an information line from a composite format and its arguments.</summary>
    void Info(string message, params object?[] args);

    /// <summary>Writes a debug line from a composite format and its arguments.</summary>
    void Debug(string message, params object?[] args);

    /// <summary>Writes an error line from a composite format and its arguments.</summary>
    void Error(string message, params object?[] args);
}
