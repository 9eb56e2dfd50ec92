/*
 * Tells CompressUtil.Decompress how many bytes the LZMA decoder really produced: each write goes
 * to the wrapped stream first and then raises the total, which is compared with the header's
 * length.
 */
namespace Vu.Qel.Main;

/// <summary>A write-only pass-through that counts the bytes written to the stream it wraps (and never closes it).</summary>
internal sealed class CountingWriteStream(Stream inner) : Stream
{
    /// <summary>
    /// Starts at 0 for each wrapper, so bytes already in the wrapped stream are not included.
    /// </summary>
    public long Count { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => Count; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        inner.Write(buffer, offset, count);
        // Added only after the inner write returns, so a write that throws leaves the total
        // unchanged.
        Count += count;
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        inner.Write(buffer);
        Count += buffer.Length;
    }

    public override void WriteByte(byte value)
    {
        inner.WriteByte(value);
        Count++;
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
