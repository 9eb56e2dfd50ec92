using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Velmora.LocalServers;

/// <summary>What a bad proxy does to an answer whose path matches a <see cref="WireFault"/>.</summary>
public enum WireFaultKind
{
    /// <summary>The whole length is announced, half the body is sent, then the connection is closed.</summary>
    ShortBody,

    /// <summary>The body is followed by <see cref="WireFault.ExtraBytes"/> more bytes, announced in the length.</summary>
    LongBody,

    /// <summary>No length is announced and the body never ends: filler follows it until the client leaves.</summary>
    EndlessBody,

    /// <summary>The body arrives one byte per second.</summary>
    Drip,

    /// <summary>"Content-Length" announces half the body; the whole body is sent.</summary>
    WrongLength,

    /// <summary>"Content-Length: -1".</summary>
    NegativeLength,

    /// <summary>A redirect to the same path at the plain-HTTP server behind the proxy.</summary>
    RedirectToHttp,

    /// <summary>A redirect to the very same URL, every time.</summary>
    RedirectLoop,
}

/// <summary>
/// A fault of the answers a <see cref="FaultProxy"/> passes on, for paths matching <see cref="Pattern"/> (as in
/// <see cref="TreeFault"/>, without the query).
/// </summary>
public sealed record WireFault(string Pattern, WireFaultKind Kind)
{
    /// <summary>The bytes added by <see cref="WireFaultKind.LongBody"/>.</summary>
    public long ExtraBytes { get; init; } = 1 << 20;

    /// <summary>How many GET requests the fault hits before it is spent; null: all of them.</summary>
    public int? Times { get; init; }
}

/// <summary>One request a <see cref="FaultProxy"/> bent.</summary>
/// <param name="Path">The request's path.</param>
/// <param name="Kind">What was done to it.</param>
public sealed record WireFaultHit(string Path, WireFaultKind Kind)
{
    private long sent;

    /// <summary>Body bytes a dripped answer got out before the client left (or so far).</summary>
    public long BodyBytesSent => Interlocked.Read(ref sent);

    internal void AddSent(long count) => Interlocked.Add(ref sent, count);
}

/// <summary>
/// A bad proxy in front of the local servers, on 127.0.0.1: it passes every GET and HEAD on to a plain-HTTP server
/// (one request per connection; request bodies are not passed on) and bends the answers of scripted paths at the byte level, where a well-behaved
/// server cannot go (lengths that lie, bodies that never end or drip, redirects). With a certificate it speaks
/// HTTPS to its clients, so a certificate of another host or of an unknown authority can be tried too.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private const int MaxHeadBytes = 64 * 1024;
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly TcpListener listener;
    private readonly Uri upstream;
    private readonly X509Certificate2? certificate;
    private readonly CancellationTokenSource stop = new();
    private readonly Lock gate = new();
    private readonly List<(WireFault Fault, int[] Left)> faults = [];
    private readonly List<WireFaultHit> hits = [];
    private readonly Task accepting;

    private FaultProxy(Uri upstream, X509Certificate2? certificate, int port)
    {
        this.upstream = upstream;
        this.certificate = certificate;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        var bound = ((IPEndPoint)listener.LocalEndpoint).Port;
        BaseUrl = (certificate is null ? "http" : "https") + "://127.0.0.1:" + bound.ToString(CultureInfo.InvariantCulture);
        accepting = AcceptAsync();
    }

    /// <summary>
    /// Starts a proxy in front of <paramref name="upstreamBase"/> ("http://127.0.0.1:PORT"); with
    /// <paramref name="certificate"/> (holding its key) it answers over HTTPS; <paramref name="port"/> 0 lets the
    /// system pick the port (a fixed one stands in for a gateway at its built-in address).
    /// </summary>
    /// <exception cref="SocketException">The port is taken.</exception>
    public static FaultProxy Start(string upstreamBase, X509Certificate2? certificate = null, int port = 0)
    {
        var uri = new Uri(upstreamBase);
        if (uri.Scheme != Uri.UriSchemeHttp) throw new ArgumentException("The proxy passes requests on to a plain-HTTP server.", nameof(upstreamBase));
        return new FaultProxy(uri, certificate, port);
    }

    /// <summary>The address clients use ("scheme://127.0.0.1:PORT").</summary>
    public string BaseUrl { get; }

    /// <summary>The requests a fault was applied to, in order.</summary>
    public IReadOnlyList<WireFaultHit> Hits
    {
        get { lock (gate) return [.. hits]; }
    }

    /// <summary>Adds a fault; the first matching fault that is not spent applies.</summary>
    public void AddFault(WireFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (gate) faults.Add((fault, [fault.Times ?? -1]));
    }

    /// <summary>Removes every fault.</summary>
    public void ClearFaults()
    {
        lock (gate) faults.Clear();
    }

    private (WireFault Fault, WireFaultHit Hit)? TakeFault(string method, string path)
    {
        lock (gate)
        {
            foreach (var (fault, left) in faults)
            {
                if (left[0] == 0 || !new TreeFault(fault.Pattern).Matches(path)) continue;
                if (method != "GET") return null; // HEAD requests are answered honestly
                if (left[0] > 0) left[0]--;
                var hit = new WireFaultHit(path, fault.Kind);
                hits.Add(hit);
                return (fault, hit);
            }
            return null;
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (certificate is not null)
                {
                    var tls = new SslStream(stream, leaveInnerStreamOpen: false);
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, stop.Token);
                    stream = tls;
                }
                await using (stream) await AnswerAsync(stream);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException
                or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The client left, refused the certificate, or the proxy stops.
            }
        }
    }

    private async Task AnswerAsync(Stream client)
    {
        var head = await ReadHeadAsync(client);
        if (head is null) return;
        var lines = Encoding.ASCII.GetString(head).Split("\r\n");
        var request = lines[0].Split(' ');
        if (request.Length != 3) return;
        var (method, target) = (request[0], request[1]);
        var path = target.Split('?', 2)[0];
        var taken = TakeFault(method, path);
        var fault = taken?.Fault;
        if (fault?.Kind is WireFaultKind.RedirectToHttp or WireFaultKind.RedirectLoop)
        {
            var location = (fault.Kind == WireFaultKind.RedirectLoop ? BaseUrl : upstream.GetLeftPart(UriPartial.Authority)) + target;
            await WriteAsync(client, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
            return;
        }

        // One request per connection, as HTTP/1.0: the server then ends the body by closing, never in chunks.
        var forwarded = new StringBuilder($"{method} {target} HTTP/1.0\r\n");
        foreach (var line in lines.Skip(1))
            if (line.Length > 0 && !line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)) forwarded.Append(line).Append("\r\n");
        forwarded.Append("Connection: close\r\n\r\n");
        using var server = new TcpClient();
        await server.ConnectAsync(upstream.Host, upstream.Port, stop.Token);
        var up = server.GetStream();
        await WriteAsync(up, forwarded.ToString());
        using var answer = new MemoryStream();
        await up.CopyToAsync(answer, stop.Token);
        var bytes = answer.ToArray();
        int split = bytes.AsSpan().IndexOf(HeadEnd);
        if (split < 0) return;
        var headLines = Encoding.ASCII.GetString(bytes, 0, split).Split("\r\n");
        var body = bytes.AsMemory(split + HeadEnd.Length);
        var kept = new StringBuilder(headLines[0]).Append("\r\n");
        foreach (var line in headLines.Skip(1))
            if (!line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                && !line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)
                && !line.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase)) kept.Append(line).Append("\r\n");
        kept.Append("Connection: close\r\n");
        string Head(long? length) => kept + (length is { } n ? $"Content-Length: {n.ToString(CultureInfo.InvariantCulture)}\r\n" : "") + "\r\n";

        if (method == "HEAD")
        {
            // A HEAD's own length header describes the file: pass it on untouched.
            await client.WriteAsync(bytes, stop.Token);
            return;
        }
        switch (fault?.Kind)
        {
            case null:
                await WriteAsync(client, Head(body.Length));
                await client.WriteAsync(body, stop.Token);
                break;
            case WireFaultKind.ShortBody:
                await WriteAsync(client, Head(body.Length));
                await client.WriteAsync(body[..(body.Length / 2)], stop.Token);
                break;
            case WireFaultKind.LongBody:
                await WriteAsync(client, Head(body.Length + fault.ExtraBytes));
                await client.WriteAsync(body, stop.Token);
                await FillAsync(client, fault.ExtraBytes);
                break;
            case WireFaultKind.EndlessBody:
                await WriteAsync(client, Head(null));
                await client.WriteAsync(body, stop.Token);
                await FillAsync(client, long.MaxValue);
                break;
            case WireFaultKind.Drip:
                await WriteAsync(client, Head(body.Length));
                for (int i = 0; i < body.Length; i++)
                {
                    await client.WriteAsync(body.Slice(i, 1), stop.Token);
                    await client.FlushAsync(stop.Token);
                    taken!.Value.Hit.AddSent(1);
                    await Task.Delay(1000, stop.Token);
                }
                break;
            case WireFaultKind.WrongLength:
                await WriteAsync(client, Head(body.Length / 2));
                await client.WriteAsync(body, stop.Token);
                break;
            case WireFaultKind.NegativeLength:
                await WriteAsync(client, kept + "Content-Length: -1\r\n\r\n");
                await client.WriteAsync(body, stop.Token);
                break;
        }
        await client.FlushAsync(stop.Token);
    }

    private async Task FillAsync(Stream client, long count)
    {
        var filler = new byte[64 * 1024];
        Array.Fill(filler, (byte)' ');
        for (long left = count; left > 0; left -= filler.Length)
            await client.WriteAsync(filler.AsMemory(0, (int)Math.Min(filler.Length, left)), stop.Token);
    }

    private async Task<byte[]?> ReadHeadAsync(Stream client)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        while (head.Length < MaxHeadBytes)
        {
            if (await client.ReadAsync(one, stop.Token) == 0) return null;
            head.WriteByte(one[0]);
            if (head.Length >= 4 && head.GetBuffer().AsSpan((int)head.Length - 4, 4).SequenceEqual(HeadEnd)) return head.ToArray();
        }
        return null;
    }

    private Task WriteAsync(Stream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token).AsTask();

    /// <summary>Stops accepting and cuts every open connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        listener.Stop();
        try { await accepting; }
        catch (OperationCanceledException) { }
    }
}
