using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>
/// A file served honestly: HEAD with "Content-Length", GET with a single "Range" answered 206 with
/// "Content-Range", GET without one answered 200 with the whole file. With an "ETag" or a "Last-Modified"
/// set, both are sent and an "If-Range" that matches neither is answered 200 with the whole file. Faults are
/// scripted per block, keyed by the first byte the request asks for.
/// </summary>
public sealed class FileRoute(byte[] data)
{
    private readonly ConcurrentDictionary<long, int> failuresLeft = new();
    private readonly ConcurrentDictionary<long, int> stallsLeft = new();
    private readonly ConcurrentDictionary<long, TimeSpan> stallLength = new();
    private int gets;

    /// <summary>The file's bytes (replace them to change the file on the server).</summary>
    public byte[] Data { get; set; } = data;

    /// <summary>The "ETag" sent with the file, none when null.</summary>
    public string? ETag { get; set; }

    /// <summary>The "Last-Modified" sent with the file, none when null.</summary>
    public string? LastModified { get; set; }

    /// <summary>The status a scripted failure answers with.</summary>
    public int FailureStatus { get; set; } = 500;

    /// <summary>A delay before answering a block, by its first byte (to make blocks finish out of order).</summary>
    public Func<long, TimeSpan>? Delay { get; set; }

    /// <summary>When set, every GET from <see cref="GateFrom"/> on waits for it before answering (to hold
    /// requests in flight).</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>The first byte from which block requests wait for <see cref="Gate"/>; 0 holds every GET.</summary>
    public long GateFrom { get; set; }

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
        var range = c.Request.Headers.Range.FirstOrDefault();
        if (range is not null && !range.StartsWith("bytes=", StringComparison.Ordinal)) range = null;
        long start = range is null ? 0 : long.Parse(range["bytes=".Length..].Split('-')[0], CultureInfo.InvariantCulture);
        bool head = HttpMethods.IsHead(c.Request.Method);
        if (!head)
        {
            Interlocked.Increment(ref gets);
            if (Gate is { } gate && start >= GateFrom) await gate.Task.WaitAsync(abort);
            if (Delay is { } delay) await Task.Delay(delay(start), abort);
        }

        // The file as it is when the answer starts: a test may change it while a request waits.
        var data = Data;
        var tag = ETag;
        var date = LastModified;
        if (tag is not null) c.Response.Headers.ETag = tag;
        if (date is not null) c.Response.Headers.LastModified = date;
        var ifRange = c.Request.Headers.IfRange.FirstOrDefault();
        if (ifRange is not null && ifRange != tag && ifRange != date) range = null;
        long end = data.Length; // one past the last byte
        bool ranged = range is not null;
        if (range is not null)
        {
            var last = range["bytes=".Length..].Split('-')[1];
            end = last.Length == 0 ? data.Length : Math.Min(data.Length, long.Parse(last, CultureInfo.InvariantCulture) + 1);
            if (start >= data.Length || start >= end)
            {
                c.Response.StatusCode = 416;
                c.Response.Headers.ContentRange = $"bytes */{data.Length}";
                return;
            }
        }
        else start = 0;
        if (head)
        {
            c.Response.ContentLength = data.Length;
            c.Response.Headers.AcceptRanges = "bytes";
            return;
        }
        if (TakeOne(failuresLeft, start))
        {
            c.Response.StatusCode = FailureStatus;
            await c.Response.WriteAsync("scripted failure", abort);
            return;
        }
        c.Response.StatusCode = ranged ? 206 : 200;
        if (ranged) c.Response.Headers.ContentRange = $"bytes {start}-{end - 1}/{data.Length}";
        c.Response.ContentLength = end - start;
        var body = data.AsMemory((int)start, (int)(end - start));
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
