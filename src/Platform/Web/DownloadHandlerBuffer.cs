using System.Buffers;
using System.Text;

namespace Engine.Web;

/// <summary>Keeps the body of a response in memory, optionally up to a fixed length.</summary>
/// <remarks>Storage up to 1 MiB comes from the shared array pool and goes back to it on dispose; larger storage
/// belongs to this body alone and is freed with it.</remarks>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    // A server's Content-Length is only a hint: never reserve more than this up front.
    private const int MaxUpFront = 16 * 1024 * 1024;
    private const int FirstSize = 16 * 1024;
    // Storage above this size is allocated for the one body and left to the collector afterwards: kept in the
    // shared pool, the grown buffers of a long (or endless) body would stay live long after the request.
    private const int MaxPooledSize = 1024 * 1024;

    private static long heldBytes;

    private readonly long maxLength;
    private byte[] buffer = [];
    private int length;
    private bool released;
    private bool truncate;
    private int writers;
    private byte[]? returnAfterWrites;

    /// <summary>A buffer that takes a body of any length.</summary>
    public DownloadHandlerBuffer() : this(Array.MaxLength) { }

    /// <summary>A buffer for at most <paramref name="maxLength"/> bytes: a longer body ends the request with
    /// <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public DownloadHandlerBuffer(long maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        this.maxLength = Math.Min(maxLength, Array.MaxLength);
    }

    /// <summary>Bytes of body storage all buffers hold right now (for measuring downloads).</summary>
    internal static long HeldBytes => Interlocked.Read(ref heldBytes);

    /// <summary>The most bytes this buffer takes.</summary>
    public long MaxLength => maxLength;

    /// <summary>A copy of the bytes received so far.</summary>
    public byte[] Data
    {
        get { lock (Gate) return buffer.AsSpan(0, length).ToArray(); }
    }

    /// <summary>The bytes received so far as UTF-8 text (a leading byte-order mark is skipped).</summary>
    public string Text
    {
        get
        {
            lock (Gate)
            {
                var bytes = buffer.AsSpan(0, length);
                if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[Encoding.UTF8.Preamble.Length..];
                return Encoding.UTF8.GetString(bytes);
            }
        }
    }

    /// <summary>The number of bytes received so far.</summary>
    public int Length
    {
        get { lock (Gate) return length; }
    }

    /// <summary>Writes the bytes received so far to <paramref name="destination"/> without a copy; returns how many.</summary>
    public int WriteTo(Stream destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        lock (Gate)
        {
            destination.Write(buffer, 0, length);
            return length;
        }
    }

    /// <summary>Writes the bytes received so far to <paramref name="destination"/> asynchronously, without a copy;
    /// returns how many. Disposing the handler meanwhile is safe: the storage is freed after the write.</summary>
    public async Task<int> WriteToAsync(Stream destination, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(destination);
        byte[] bytes;
        int count;
        lock (Gate)
        {
            bytes = buffer;
            count = length;
            writers++;
        }
        try
        {
            await destination.WriteAsync(bytes.AsMemory(0, count), cancellationToken).ConfigureAwait(false);
            return count;
        }
        finally
        {
            lock (Gate)
            {
                if (--writers == 0 && returnAfterWrites is { } late)
                {
                    returnAfterWrites = null;
                    Return(late);
                }
            }
        }
    }

    internal override void Begin(bool success, long? contentLength)
    {
        // An error page longer than the buffer is kept cut at the limit, so the request still ends as the
        // protocol error it is; only a successful body that does not fit is a failure of its own.
        truncate = !success;
        if (success && contentLength > maxLength)
            throw new DownloadHandlerException(TooLong(contentLength.Value));
        lock (Gate)
        {
            if (released) return;
            if (contentLength > 0) Grow((int)Math.Min(Math.Min(contentLength.Value, MaxUpFront), maxLength));
        }
    }

    internal override void Write(ReadOnlySpan<byte> data)
    {
        lock (Gate)
        {
            if (released) return;
            long needed = (long)length + data.Length;
            if (needed > maxLength)
            {
                if (!truncate) throw new DownloadHandlerException(TooLong(needed));
                data = data[..(int)(maxLength - length)];
                needed = maxLength;
            }
            if (needed > buffer.Length) Grow((int)Math.Min(Math.Max(needed, Math.Max(FirstSize, 2L * buffer.Length)), maxLength));
            data.CopyTo(buffer.AsSpan(length));
            length = (int)needed;
        }
    }

    private protected override void Release()
    {
        lock (Gate)
        {
            if (released) return;
            released = true;
            if (buffer.Length > 0)
            {
                // A write still reading the storage returns it to the pool when it ends.
                if (writers > 0) returnAfterWrites = buffer;
                else Return(buffer);
            }
            buffer = [];
            length = 0;
        }
    }

    private void Grow(int size)
    {
        if (size <= buffer.Length) return;
        var larger = size <= MaxPooledSize ? ArrayPool<byte>.Shared.Rent(size) : GC.AllocateUninitializedArray<byte>(size);
        Interlocked.Add(ref heldBytes, larger.Length);
        buffer.AsSpan(0, length).CopyTo(larger);
        if (buffer.Length > 0) Return(buffer);
        buffer = larger;
    }

    private static void Return(byte[] array)
    {
        Interlocked.Add(ref heldBytes, -array.Length);
        if (array.Length <= MaxPooledSize) ArrayPool<byte>.Shared.Return(array);
    }

    private string TooLong(long size) =>
        $"response body of {size} bytes is longer than the {maxLength} bytes expected";
}
