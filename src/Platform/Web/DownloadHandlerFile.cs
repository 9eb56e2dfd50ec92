namespace Engine.Web;

/// <summary>
/// Streams the body of a response into a file, replacing its content. Only a successful response is
/// written: the body of an error status is received and dropped, so an error page never lands in the file.
/// A body cut off half-way leaves the part received so far in the file.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private FileStream? stream;
    private bool closed;

    /// <summary>A handler that writes to <paramref name="path"/> (its folder is created when missing).</summary>
    public DownloadHandlerFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>The full path of the target file.</summary>
    public string Path { get; }

    internal override void Begin(bool success, long? contentLength)
    {
        if (!success) return;
        lock (Gate)
        {
            if (closed) return;
            try
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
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
            try { stream.Write(data); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DownloadHandlerException($"cannot write {Path}: {e.Message}", e);
            }
        }
    }

    internal override void Complete()
    {
        lock (Gate)
        {
            try { CloseStream(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DownloadHandlerException($"cannot write {Path}: {e.Message}", e);
            }
        }
    }

    internal override void Close()
    {
        lock (Gate)
        {
            try { CloseStream(); }
            catch (IOException) { } // the request has failed already; its own error text stands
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
}
