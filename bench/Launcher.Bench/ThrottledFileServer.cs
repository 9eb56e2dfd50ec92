using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Launcher.Bench;

/// <summary>
/// A Kestrel server on 127.0.0.1 serving one file with HEAD and single ranges, each connection paced to a fixed
/// rate (a player's link to a CDN node, say), so throughput comes from using connections well, not from the CPU.
/// </summary>
internal sealed class ThrottledFileServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly byte[] data;
    private readonly long bytesPerSecond;

    private ThrottledFileServer(WebApplication app, byte[] data, long bytesPerSecond)
    {
        this.app = app;
        this.data = data;
        this.bytesPerSecond = bytesPerSecond;
    }

    public static async Task<ThrottledFileServer> StartAsync(byte[] data, long bytesPerSecond)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MinResponseDataRate = null;
            k.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        var server = new ThrottledFileServer(app, data, bytesPerSecond);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        return server;
    }

    public string Url => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/file.bin";

    private async Task HandleAsync(HttpContext c)
    {
        c.Response.Headers.AcceptRanges = "bytes";
        long start = 0, end = data.Length;
        var range = c.Request.Headers.Range.FirstOrDefault();
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
        {
            var parts = range["bytes=".Length..].Split('-');
            start = long.Parse(parts[0], CultureInfo.InvariantCulture);
            end = parts[1].Length == 0 ? data.Length : Math.Min(data.Length, long.Parse(parts[1], CultureInfo.InvariantCulture) + 1);
            c.Response.StatusCode = 206;
            c.Response.Headers.ContentRange = $"bytes {start}-{end - 1}/{data.Length}";
        }
        c.Response.ContentLength = end - start;
        if (HttpMethods.IsHead(c.Request.Method)) return;

        // Paced in slices of 64 KiB against a fixed schedule, so the average rate holds however sleeps round:
        // a slice waits until the bytes before it are due, like a token bucket that holds one slice.
        var body = data.AsMemory((int)start, (int)(end - start));
        const int slice = 64 * 1024;
        var clock = Stopwatch.StartNew();
        long sent = 0;
        try
        {
            while (sent < body.Length)
            {
                var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, c.RequestAborted);
                int n = (int)Math.Min(slice, body.Length - sent);
                await c.Response.Body.WriteAsync(body.Slice((int)sent, n), c.RequestAborted);
                sent += n;
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
