using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>
/// A file served honestly: HEAD with "Content-Length", GET with a single "Range" answered 206 with
/// "Content-Range", GET without one answered 200 with the whole file. Faults are scripted per block,
/// keyed by the first byte the request asks for.
/// </summary>
public sealed class FileRoute(byte[] data)
{
    private readonly ConcurrentDictionary<long, int> failuresLeft = new();
    private readonly ConcurrentDictionary<long, int> stallsLeft = new();
    private readonly ConcurrentDictionary<long, TimeSpan> stallLength = new();
    private int gets;

    /// <summary>The file's bytes.</summary>
    public byte[] Data { get; } = data;

    /// <summary>The status a scripted failure answers with.</summary>
    public int FailureStatus { get; set; } = 500;

    /// <summary>A delay before answering a block, by its first byte (to make blocks finish out of order).</summary>
    public Func<long, TimeSpan>? Delay { get; set; }

    /// <summary>When set, every GET waits for it before answering (to hold requests in flight).</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>Bytes per second per connection; 0 sends as fast as possible.</summary>
    public long BytesPerSecond { get; set; }

    /// <summary>GET requests answered so far.</summary>
    public int Gets => Volatile.Read(ref gets);

    /// <summary>The block starting at <paramref name="start"/> fails <paramref name="times"/> times, then succeeds.</summary>
    public void FailTimes(long start, int times) => failuresLeft[start] = times;

    /// <summary>The block starting at <paramref name="start"/> sends half its body and then stalls for
    /// <paramref name="length"/> (by default until the client hangs up), <paramref name="times"/> times.</summary>
    public void StallTimes(long start, int times, TimeSpan? length = null)
    {
        stallLength[start] = length ?? Timeout.InfiniteTimeSpan;
        stallsLeft[start] = times;
    }

    internal async Task HandleAsync(HttpContext c)
    {
        var abort = c.RequestAborted;
        long start = 0, end = Data.Length; // end is one past the last byte
        bool ranged = false;
        var range = c.Request.Headers.Range.FirstOrDefault();
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
        {
            var parts = range["bytes=".Length..].Split('-');
            start = long.Parse(parts[0], CultureInfo.InvariantCulture);
            end = parts[1].Length == 0 ? Data.Length : Math.Min(Data.Length, long.Parse(parts[1], CultureInfo.InvariantCulture) + 1);
            ranged = true;
            if (start >= Data.Length || start >= end)
            {
                c.Response.StatusCode = 416;
                c.Response.Headers.ContentRange = $"bytes */{Data.Length}";
                return;
            }
        }
        if (HttpMethods.IsHead(c.Request.Method))
        {
            c.Response.ContentLength = Data.Length;
            c.Response.Headers.AcceptRanges = "bytes";
            return;
        }
        Interlocked.Increment(ref gets);
        if (Gate is { } gate) await gate.Task.WaitAsync(abort);
        if (Delay is { } delay) await Task.Delay(delay(start), abort);
        if (TakeOne(failuresLeft, start))
        {
            c.Response.StatusCode = FailureStatus;
            await c.Response.WriteAsync("scripted failure", abort);
            return;
        }
        c.Response.StatusCode = ranged ? 206 : 200;
        if (ranged) c.Response.Headers.ContentRange = $"bytes {start}-{end - 1}/{Data.Length}";
        c.Response.ContentLength = end - start;
        var body = Data.AsMemory((int)start, (int)(end - start));
        if (TakeOne(stallsLeft, start))
        {
            int half = body.Length / 2;
            await c.Response.Body.WriteAsync(body[..half], abort);
            await c.Response.Body.FlushAsync(abort);
            await Task.Delay(stallLength[start], abort);
            body = body[half..];
        }
        await SendAsync(c.Response.Body, body, abort);
    }

    private Task SendAsync(Stream body, ReadOnlyMemory<byte> bytes, CancellationToken abort) =>
        Velmora.LocalServers.PacedWriter.WriteAsync(body, bytes, BytesPerSecond, abort);

    private static bool TakeOne(ConcurrentDictionary<long, int> counts, long key)
    {
        while (counts.TryGetValue(key, out int left) && left > 0)
            if (counts.TryUpdate(key, left - 1, left)) return true;
        return false;
    }
}
