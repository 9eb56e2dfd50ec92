namespace Vu.Qel.Main;

/// <summary>
/// A read-only pass-through that notes whether a reader asked for bytes past the end of the stream it wraps
/// (and never closes it). The LZMA decoder reads a missing byte as filler instead of failing, so this is how a
/// cut-off stream is told apart from a complete one.
/// </summary>
internal sealed class EndWatchingReadStream(Stream inner) : Stream
{
    public bool ReadPastEnd { get; private set; }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Note(inner.Read(buffer, offset, count), count);

    public override int Read(Span<byte> buffer) => Note(inner.Read(buffer), buffer.Length);

    public override int ReadByte()
    {
        var value = inner.ReadByte();
        if (value < 0) ReadPastEnd = true;
        return value;
    }

    private int Note(int read, int asked)
    {
        if (read == 0 && asked > 0) ReadPastEnd = true;
        return read;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
