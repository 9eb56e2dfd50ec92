using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Velmora.LocalServers;

/// <summary>
/// Serves one folder as static files: GET and HEAD, a single byte range ("bytes=a-b", "bytes=a-", "bytes=-n"),
/// no directory listing, nothing from outside the folder. Scripted faults bend single answers.
/// </summary>
internal sealed class StaticTree(string folder, ServerScript script)
{
    private readonly string root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    /// <summary>The full file path of a URL path, or null when it names nothing inside the folder.</summary>
    public string? Resolve(string urlPath)
    {
        var relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        if (relative.Length == 0) return null;
        foreach (var segment in relative.Split('/'))
            if (segment is "" or "." or ".." || segment.Contains('\\') || segment.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root, StringComparison.Ordinal) || !File.Exists(full)) return null;
        // A link inside the tree must not lead out of it either.
        var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
        return target is null || Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Answers a request for a file of the tree (404 when there is none).</summary>
    public async Task ServeAsync(HttpContext c, string urlPath)
    {
        var full = Resolve(urlPath);
        if (full is null)
        {
            c.Response.StatusCode = 404;
            return;
        }
        await ServeBytesAsync(c, urlPath, await File.ReadAllBytesAsync(full, c.RequestAborted), ContentType(full));
    }

    /// <summary>Answers with <paramref name="data"/> as the file at <paramref name="urlPath"/>, with ranges and faults.</summary>
    public async Task ServeBytesAsync(HttpContext c, string urlPath, byte[] data, string contentType)
    {
        var abort = c.RequestAborted;
        bool head = HttpMethods.IsHead(c.Request.Method);
        if (!head && !HttpMethods.IsGet(c.Request.Method))
        {
            c.Response.StatusCode = 405;
            return;
        }
        var fault = script.TakeFault(urlPath, head);
        if (fault is not null && fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, abort);
        if (fault?.Status is int status)
        {
            c.Response.StatusCode = status;
            if (!head) await c.Response.WriteAsync("scripted status " + status.ToString(CultureInfo.InvariantCulture), abort);
            return;
        }

        long start = 0, end = data.Length; // end is one past the last byte
        bool ranged = false;
        var range = c.Request.Headers.Range.FirstOrDefault();
        if (range is not null)
        {
            if (!TryParseRange(range, data.Length, out start, out end))
            {
                c.Response.StatusCode = 416;
                c.Response.Headers.ContentRange = $"bytes */{data.Length}";
                return;
            }
            ranged = true;
        }
        c.Response.StatusCode = ranged ? 206 : 200;
        c.Response.ContentType = contentType;
        c.Response.Headers.AcceptRanges = "bytes";
        if (ranged) c.Response.Headers.ContentRange = $"bytes {start}-{end - 1}/{data.Length}";
        c.Response.ContentLength = end - start;
        if (head) return;

        var body = data.AsMemory((int)start, (int)(end - start));
        if (fault is { WrongBytes: true })
        {
            var wrong = body.ToArray();
            for (int i = 0; i < wrong.Length; i++) wrong[i] ^= 0x5A;
            body = wrong;
        }
        long rate = fault is { BytesPerSecond: > 0 } ? fault.BytesPerSecond : script.BytesPerSecond;
        if (fault?.TruncateAt is double share)
        {
            int keep = (int)Math.Clamp(Math.Floor(body.Length * share), 0, Math.Max(0, body.Length - 1));
            await PacedWriter.WriteAsync(c.Response.Body, body[..keep], rate, abort);
            await c.Response.Body.FlushAsync(abort);
            Connections.Cut(c);
            return;
        }
        await PacedWriter.WriteAsync(c.Response.Body, body, rate, abort);
    }

    /// <summary>Reads one range of a "Range" header against a file of <paramref name="length"/> bytes.</summary>
    internal static bool TryParseRange(string header, long length, out long start, out long end)
    {
        start = 0;
        end = length;
        if (!header.StartsWith("bytes=", StringComparison.Ordinal)) return false;
        var ranges = header["bytes=".Length..].Trim();
        if (ranges.Contains(',')) return false; // one range only
        int dash = ranges.IndexOf('-');
        if (dash < 0) return false;
        var first = ranges[..dash];
        var last = ranges[(dash + 1)..];
        const NumberStyles digits = NumberStyles.None;
        if (first.Length == 0)
        {
            // A suffix: the last n bytes.
            if (!long.TryParse(last, digits, CultureInfo.InvariantCulture, out long n) || n == 0) return false;
            start = Math.Max(0, length - n);
            return length > 0;
        }
        if (!long.TryParse(first, digits, CultureInfo.InvariantCulture, out start) || start >= length) return false;
        if (last.Length == 0) return true;
        if (!long.TryParse(last, digits, CultureInfo.InvariantCulture, out long lastByte) || lastByte < start) return false;
        end = Math.Min(length, lastByte + 1);
        return true;
    }

    private static string ContentType(string path) => Path.GetExtension(path) switch
    {
        ".json" => "application/json",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };
}
