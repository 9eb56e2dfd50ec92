using System.Globalization;
using System.Text;

namespace Vu.Qel.Main;

/// <summary>
/// A log sink that writes every line, whatever its level, to a text file: one line per call, no prefix,
/// flushed at once. The file stays open for the life of the process and is shared with other readers and writers.
/// </summary>
public class FileLogger : ILog
{
    private readonly FileStream stream;
    private readonly TextWriter writer;

    /// <summary>Opens (or creates) the file at <paramref name="path"/> and appends to what it already holds.</summary>
    /// <exception cref="IOException">The file cannot be opened; the file system's own exception propagates.</exception>
    public FileLogger(string path)
    {
        stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    /// <inheritdoc />
    public void Trace(string message) => WriteLine(message);

    /// <inheritdoc />
    public void Warning(string message) => WriteLine(message);

    /// <inheritdoc />
    public void Info(string message) => WriteLine(message);

    /// <inheritdoc />
    public void Debug(string message) => WriteLine(message);

    /// <inheritdoc />
    public void Error(string message) => WriteLine(message);

    /// <inheritdoc />
    public void Trace(string message, params object?[] args) => WriteLine(Format(message, args));

    /// <inheritdoc />
    public void Warning(string message, params object?[] args) => WriteLine(Format(message, args));

    /// <inheritdoc />
    public void Info(string message, params object?[] args) => WriteLine(Format(message, args));

    /// <inheritdoc />
    public void Debug(string message, params object?[] args) => WriteLine(Format(message, args));

    /// <inheritdoc />
    public void Error(string message, params object?[] args) => WriteLine(Format(message, args));

    /// <summary>Writes a fatal line from a composite format and its arguments.</summary>
    public void Fatal(string message, params object?[] args) => WriteLine(Format(message, args));

    private static string Format(string message, object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, message, args);

    private void WriteLine(string? line)
    {
        // Every line goes to the current end: without this the first lines would overwrite the start of an earlier
        // log, and a second writer sharing the file would overwrite what this one wrote after its last line.
        stream.Seek(0, SeekOrigin.End);
        writer.WriteLine(line);
        writer.Flush();
    }

    /// <summary>Closes the file (tests only: the launcher keeps it open until the process ends).</summary>
    internal void Close() => writer.Dispose();
}
