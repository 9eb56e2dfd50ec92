namespace Vu;

/// <summary>The sink the framework logger writes to.</summary>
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

    /// <summary>Writes a composite-formatted trace line.</summary>
    void Trace(string message, params object?[] args);

    /// <summary>Writes a composite-formatted warning line.</summary>
    void Warning(string message, params object?[] args);

    /// <summary>Writes a composite-formatted information line.</summary>
    void Info(string message, params object?[] args);

    /// <summary>Writes a composite-formatted debug line.</summary>
    void Debug(string message, params object?[] args);

    /// <summary>Writes a composite-formatted error line.</summary>
    void Error(string message, params object?[] args);
}
