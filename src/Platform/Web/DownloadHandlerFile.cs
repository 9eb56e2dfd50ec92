namespace Engine.Web;

/// <summary>
/// Streams the body of a response into a file. Only a successful response is written: the body of an error
/// status is received and dropped, so an error page never lands in the file.
/// </summary>
/// <remarks>
/// Made with a path alone, the handler replaces the file's content as the body arrives, and a body cut off
/// half-way leaves the part received so far in the file. Made with an expected length as well, it writes
/// beside the file and moves the result into place only once a body of exactly that length has arrived, so
/// the file is either left as it was or replaced whole.
/// </remarks>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private readonly long expectedLength = -1;
    private readonly bool replaceWhole;
    private FileStream? stream;
    private long written;
    private bool closed;
    private bool partLeft;

    /// <summary>A handler that writes to <paramref name="path"/> (its folder is created when missing).</summary>
    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        WritePath = Path;
    }

    /// <summary>
    /// A handler that replaces <paramref name="path"/> only with a complete body of
    /// <paramref name="expectedLength"/> bytes (any length when negative). The body is written to a file
    /// beside the target and moved into place at the end; writing stops at the expected length, and a body
    /// of another length ends the request with <see cref="WebRequestResult.DataProcessingError"/> and leaves
    /// the target untouched.
    /// </summary>
    public DownloadHandlerFile(string path, long expectedLength) : this(path)
    {
        this.expectedLength = expectedLength;
        replaceWhole = true;
        WritePath = Path + ".part";
    }

    /// <summary>The full path of the target file.</summary>
    public string Path { get; }

    // Where the body is written while it arrives: the target itself, or the file beside it.
    private string WritePath { get; }

    internal override void Begin(bool success, long? contentLength)
    {
        if (!success) return;
        if (expectedLength >= 0 && contentLength is { } announced && announced != expectedLength)
            throw new DownloadHandlerException(WrongLength(announced));
        lock (Gate)
        {
            if (closed) return;
            try
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                stream = new FileStream(WritePath, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                partLeft = replaceWhole;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DownloadHandlerException($"cannot write {Path}: {e.Message}", e);
            }
        }
    }

    internal override void Write(ReadOnlySpan<byte> data)
    {
        lock (Gate)
        {
            if (stream is null) return;
            long room = expectedLength >= 0 ? expectedLength - written : long.MaxValue;
            long arrived = written + data.Length;
            bool tooLong = data.Length > room;
            if (tooLong) data = data[..(int)room];
            try { stream.Write(data); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DownloadHandlerException($"cannot write {Path}: {e.Message}", e);
            }
            written += data.Length;
            // Nothing past the expected length is written; the rest of the body is not even read.
            if (tooLong) throw new DownloadHandlerException(WrongLength(arrived, "at least "));
        }
    }

    internal override void Complete()
    {
        lock (Gate)
        {
            try
            {
                bool any = stream is not null;
                CloseStream();
                if (!replaceWhole || !any) return;
                if (expectedLength >= 0 && written != expectedLength) throw new DownloadHandlerException(WrongLength(written));
                File.Move(WritePath, Path, overwrite: true);
                partLeft = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropPart();
                throw new DownloadHandlerException($"cannot write {Path}: {e.Message}", e);
            }
            catch (DownloadHandlerException)
            {
                DropPart();
                throw;
            }
        }
    }

    internal override void Close()
    {
        lock (Gate)
        {
            try { CloseStream(); }
            catch (IOException) { } // the request has failed already; its own error text stands
            DropPart();
        }
    }

    private protected override void Release() => Close();

    private void CloseStream()
    {
        closed = true;
        var s = stream;
        stream = null;
        s?.Dispose();
    }

    // An incomplete body written beside the target is of no use to anyone: remove it.
    private void DropPart()
    {
        if (!partLeft) return;
        partLeft = false;
        try { File.Delete(WritePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string WrongLength(long length, string atLeast = "") =>
        $"response body of {atLeast}{length} bytes instead of the {expectedLength} bytes expected";
}
