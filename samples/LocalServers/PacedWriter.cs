namespace Velmora.LocalServers;

/// <summary>Writes a body at a limited rate, for servers that stand in for slow networks.</summary>
public static class PacedWriter
{
    /// <summary>Writes <paramref name="bytes"/> at most <paramref name="bytesPerSecond"/> a second (at once when 0 or less).</summary>
    public static async Task WriteAsync(Stream body, ReadOnlyMemory<byte> bytes, long bytesPerSecond, CancellationToken abort)
    {
        if (bytesPerSecond <= 0)
        {
            await body.WriteAsync(bytes, abort);
            return;
        }
        // Paced in slices of 1/50 s against a fixed schedule, so the average holds however the sleeps round.
        int slice = (int)Math.Max(256, bytesPerSecond / 50);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long sent = 0;
        while (sent < bytes.Length)
        {
            int n = (int)Math.Min(slice, bytes.Length - sent);
            await body.WriteAsync(bytes.Slice((int)sent, n), abort);
            await body.FlushAsync(abort);
            sent += n;
            var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero) await Task.Delay(due, abort);
        }
    }
}
