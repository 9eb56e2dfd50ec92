using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>A request as the raw server read it: the request line and the headers.</summary>
public sealed record RawRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers);

/// <summary>
/// A bare TCP server on 127.0.0.1 for answers Kestrel will not send: a broken or negative "Content-Length",
/// a 200 that ignores "Range", bodies shorter or longer than announced, a connection reset mid-body. Each
/// connection reads one request and is answered by the scripted responder, then closed.
/// </summary>
public sealed class RawHttpServer : IAsyncDisposable, IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<RawRequest, Stream, Socket, Task> respond;
    private readonly Task accepting;
    private int requests;

    /// <summary>Starts a server whose every connection is answered by <paramref name="respond"/>.</summary>
    public RawHttpServer(Func<RawRequest, Stream, Socket, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>The URL of a path on this server.</summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>Requests read so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>A server that sends <paramref name="head"/> (status line and headers, without the blank line)
    /// and then <paramref name="body"/>, and closes.</summary>
    public static RawHttpServer Fixed(string head, byte[] body) =>
        new(async (_, stream, _) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body);
        });

    /// <summary>Writes a response head and body.</summary>
    public static async Task WriteAsync(Stream stream, string head, ReadOnlyMemory<byte> body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\nConnection: close\r\n\r\n"));
        await stream.WriteAsync(body);
    }

    /// <summary>Sends a TCP reset instead of a normal close.</summary>
    public static void Reset(Socket socket)
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(stop.Token); }
            catch (Exception) { return; }
            _ = ServeAsync(socket);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: false);
            var request = await ReadRequestAsync(stream);
            if (request is null) return;
            Interlocked.Increment(ref requests);
            await respond(request, stream, socket);
            await stream.FlushAsync();
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // The client may hang up first; nothing to do.
        }
        finally
        {
            socket.Dispose();
        }
    }

    private static async Task<RawRequest?> ReadRequestAsync(Stream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 65536)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        return new RawRequest(first[0], first.Length > 1 ? first[1] : "", headers);
    }

    /// <summary>Stops accepting connections.</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Stops accepting connections.</summary>
    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await accepting; } catch (Exception) { }
        stop.Dispose();
    }
}
