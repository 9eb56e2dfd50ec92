using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>How the raw server answers a block.</summary>
public enum RawAnswer
{
    /// <summary>206 with the right "Content-Range" and body.</summary>
    Honest,
    /// <summary>200 with the whole file, as a server that ignores "Range" does.</summary>
    IgnoreRange,
    /// <summary>206 with the right "Content-Range" but half the body (and a matching "Content-Length").</summary>
    Short,
    /// <summary>206 with the right "Content-Range" and no body.</summary>
    Empty,
    /// <summary>206 with the right "Content-Range" and the body plus 100 bytes.</summary>
    Long,
    /// <summary>206 with the body but a "Content-Range" one byte off.</summary>
    WrongRange,
    /// <summary>Half the body, then a TCP reset.</summary>
    Reset,
    /// <summary>206 with the right bytes, but a "Content-Range" naming a file one byte longer.</summary>
    OtherLength,
    /// <summary>206 with the right bytes, but a "Content-Range" whose file length is unknown ("*").</summary>
    UnknownLength,
    /// <summary>416 Range Not Satisfiable, as for a range past the end of a file that shrank.</summary>
    NotSatisfiable,
}

/// <summary>Answers HEAD and ranged GETs of one file over raw sockets, misbehaving as scripted per request.</summary>
public sealed class RawRangeResponder(byte[] data, Func<int, long, RawAnswer> answer)
{
    private int gets;

    /// <summary>GETs answered so far.</summary>
    public int Gets => Volatile.Read(ref gets);

    public async Task RespondAsync(RawRequest request, Stream stream, Socket socket)
    {
        if (request.Method == "HEAD")
        {
            await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {data.Length}", ReadOnlyMemory<byte>.Empty);
            return;
        }
        long start = 0, last = data.Length - 1;
        if (request.Headers.TryGetValue("Range", out var range))
        {
            var parts = range["bytes=".Length..].Split('-');
            start = long.Parse(parts[0], CultureInfo.InvariantCulture);
            last = long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        int n = Interlocked.Increment(ref gets);
        var body = data.AsMemory((int)start, (int)(last - start + 1));
        string range206 = $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {start}-{last}/{data.Length}";
        switch (answer(n, start))
        {
            case RawAnswer.Honest:
                await RawHttpServer.WriteAsync(stream, $"{range206}\r\nContent-Length: {body.Length}", body);
                break;
            case RawAnswer.IgnoreRange:
                await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {data.Length}", data);
                break;
            case RawAnswer.Short:
                await RawHttpServer.WriteAsync(stream, $"{range206}\r\nContent-Length: {body.Length / 2}", body[..(body.Length / 2)]);
                break;
            case RawAnswer.Empty:
                await RawHttpServer.WriteAsync(stream, $"{range206}\r\nContent-Length: 0", ReadOnlyMemory<byte>.Empty);
                break;
            case RawAnswer.Long:
                var longer = new byte[body.Length + 100];
                body.CopyTo(longer);
                await RawHttpServer.WriteAsync(stream, $"{range206}\r\nContent-Length: {longer.Length}", longer);
                break;
            case RawAnswer.WrongRange:
                await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {start + 1}-{last + 1}/{data.Length}\r\nContent-Length: {body.Length}", body);
                break;
            case RawAnswer.OtherLength:
                await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {start}-{last}/{data.Length + 1}\r\nContent-Length: {body.Length}", body);
                break;
            case RawAnswer.UnknownLength:
                await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes {start}-{last}/*\r\nContent-Length: {body.Length}", body);
                break;
            case RawAnswer.NotSatisfiable:
                await RawHttpServer.WriteAsync(stream, $"HTTP/1.1 416 Range Not Satisfiable\r\nContent-Range: bytes */{data.Length}\r\nContent-Length: 0", ReadOnlyMemory<byte>.Empty);
                break;
            case RawAnswer.Reset:
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{range206}\r\nContent-Length: {body.Length}\r\n\r\n"));
                await stream.WriteAsync(body[..(body.Length / 2)]);
                await stream.FlushAsync();
                await Task.Delay(50);
                RawHttpServer.Reset(socket);
                break;
        }
    }
}
