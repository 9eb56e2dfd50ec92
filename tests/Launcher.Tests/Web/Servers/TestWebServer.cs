using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vu.Qel.Main.Tests.Web.Servers;

/// <summary>What the server saw of one request.</summary>
public sealed record SeenRequest(string Method, string RawTarget, string Path, string? Range, DateTime At);

/// <summary>
/// A Kestrel server on 127.0.0.1 and an ephemeral port, with routes the tests script. It counts the
/// requests in flight (and the most at once), records every request, and counts requests the client aborted.
/// </summary>
public sealed class TestWebServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConcurrentDictionary<string, RequestDelegate> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SeenRequest> seen = new();
    private int inFlight;
    private int maxInFlight;
    private int aborted;

    private TestWebServer(WebApplication app) => this.app = app;

    /// <summary>Starts a server; with a certificate it speaks HTTPS.</summary>
    public static async Task<TestWebServer> StartAsync(X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Requests a test left hanging are cut at shutdown instead of waited for.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromMilliseconds(500));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxConcurrentConnections = null;
            k.Limits.MinResponseDataRate = null;
            k.Listen(IPAddress.Loopback, 0, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        var server = new TestWebServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        return server;
    }

    /// <summary>The base address, e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>The URL of a path on this server.</summary>
    public string Url(string path) => BaseUrl + path;

    /// <summary>Answers requests for <paramref name="path"/> (any method, any query) with <paramref name="handler"/>.</summary>
    public void Route(string path, RequestDelegate handler) => routes[path] = handler;

    /// <summary>Answers <paramref name="path"/> with a fixed status and text body.</summary>
    public void RouteText(string path, string text, int status = 200) =>
        Route(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = "text/plain; charset=utf-8";
            await c.Response.WriteAsync(text);
        });

    /// <summary>Serves a file at <paramref name="path"/>.</summary>
    public FileRoute RouteFile(string path, byte[] data)
    {
        var file = new FileRoute(data);
        Route(path, file.HandleAsync);
        return file;
    }

    /// <summary>Every request seen so far, in arrival order.</summary>
    public IReadOnlyList<SeenRequest> Seen => seen.ToArray();

    /// <summary>The requests seen for one path.</summary>
    public IReadOnlyList<SeenRequest> SeenFor(string path) => seen.Where(s => s.Path == path).ToArray();

    /// <summary>Requests being answered right now.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>The most requests that were answered at once.</summary>
    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>Requests whose client went away before the answer was complete.</summary>
    public int Aborted => Volatile.Read(ref aborted);

    /// <summary>Waits until <paramref name="condition"/> holds (the server's view lags the client's by a moment).</summary>
    public static async Task<bool> EventuallyAsync(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            await Task.Delay(10);
        }
        return true;
    }

    /// <summary>Waits, blocking, until <paramref name="condition"/> holds; false when it still fails after the time.</summary>
    public static bool Eventually(Func<bool> condition, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()!.RawTarget;
        seen.Enqueue(new SeenRequest(context.Request.Method, raw, context.Request.Path.Value ?? "", context.Request.Headers.Range.FirstOrDefault(), DateTime.UtcNow));
        int now = Interlocked.Increment(ref inFlight);
        for (int max = maxInFlight; now > max; max = maxInFlight)
            if (Interlocked.CompareExchange(ref maxInFlight, now, max) == max) break;
        try
        {
            if (routes.TryGetValue(context.Request.Path.Value ?? "", out var handler)) await handler(context);
            else context.Response.StatusCode = 404;
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client hung up: counted below.
        }
        finally
        {
            if (context.RequestAborted.IsCancellationRequested) Interlocked.Increment(ref aborted);
            Interlocked.Decrement(ref inFlight);
        }
    }

    /// <summary>Stops the server.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
