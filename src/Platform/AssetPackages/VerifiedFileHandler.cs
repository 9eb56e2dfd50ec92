using System.Security.Cryptography;
using Engine.Web;

namespace Engine.AssetPackages;

/// <summary>
/// Streams a content file into a temporary file, capped at the manifest's size and hashed while written. The body
/// is accepted only when its size and SHA-256 match the entry; otherwise the request ends with a data error and
/// the caller deletes the temporary file. An error status's body is never written.
/// </summary>
internal sealed class VerifiedFileHandler : DownloadHandler
{
    private readonly long size;
    private readonly string sha256;
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private FileStream? stream;
    private long written;
    private bool accepting;
    private bool closed;

    internal VerifiedFileHandler(string tempPath, long size, string sha256)
    {
        TempPath = tempPath;
        this.size = size;
        this.sha256 = sha256;
    }

    internal string TempPath { get; }

    /// <summary>True once a whole body matched the entry.</summary>
    internal bool Verified { get; private set; }

    internal override void Begin(bool success, long? contentLength)
    {
        if (!success) return;
        if (contentLength > size) throw new DownloadHandlerException($"the server sends {contentLength} bytes, the manifest lists {size}");
        lock (Gate)
        {
            if (closed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(TempPath)!);
                stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DownloadHandlerException($"cannot write {TempPath}: {e.Message}", e);
            }
            accepting = true;
        }
    }

    internal override void Write(ReadOnlySpan<byte> data)
    {
        lock (Gate)
        {
            if (!accepting || stream is null) return;
            if (written + data.Length > size) throw new DownloadHandlerException($"the body is longer than the {size} bytes the manifest lists");
            hash.AppendData(data);
            try { stream.Write(data); }
            catch (IOException e) { throw new DownloadHandlerException($"cannot write {TempPath}: {e.Message}", e); }
            written += data.Length;
        }
    }

    internal override void Complete()
    {
        lock (Gate)
        {
            if (!accepting) return;
            // The buffered tail reaches the disk only here: a full disk must fail the body, never leave a short
            // file behind a hash that was taken of the bytes handed to the buffer.
            try { stream?.Flush(); }
            catch (IOException e)
            {
                CloseStream();
                throw new DownloadHandlerException($"cannot write {TempPath}: {e.Message}", e);
            }
            CloseStream();
            if (written != size) throw new DownloadHandlerException($"the body has {written} bytes, the manifest lists {size}");
            var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (actual != sha256) throw new DownloadHandlerException($"the SHA-256 of the body is {actual}, the manifest lists {sha256}");
            Verified = true;
        }
    }

    internal override void Close()
    {
        lock (Gate) CloseStream();
    }

    private protected override void Release()
    {
        lock (Gate)
        {
            CloseStream();
            hash.Dispose();
        }
    }

    private void CloseStream()
    {
        closed = true;
        var s = stream;
        stream = null;
        try { s?.Dispose(); }
        catch (IOException) { } // a failed write has ended the request already; the temporary file is deleted
    }
}
