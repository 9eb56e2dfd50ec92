namespace Vu.Qel.Main.Tests;

/// <summary>A memory stream that records whether it was closed and can hand out short reads.</summary>
internal sealed class ProbeStream : MemoryStream
{
    public ProbeStream() { }

    public ProbeStream(byte[] bytes) : base(bytes) { }

    /// <summary>The most bytes one Read returns (0: no limit), like a network or pipe stream.</summary>
    public int MaxRead { get; init; }

    public bool Closed { get; private set; }

    public override int Read(byte[] buffer, int offset, int count) =>
        base.Read(buffer, offset, MaxRead > 0 ? Math.Min(count, MaxRead) : count);

    public override int Read(Span<byte> buffer) =>
        base.Read(MaxRead > 0 && buffer.Length > MaxRead ? buffer[..MaxRead] : buffer);

    protected override void Dispose(bool disposing)
    {
        Closed = true;
        base.Dispose(disposing);
    }
}
