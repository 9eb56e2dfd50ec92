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

namespace Velmora.LocalServers;

/// <summary>
/// The servers the launcher talks to, on the loopback interface: the Development server (its gateway, the
/// deployment tree and the server list), the Test gateway, and over HTTPS the Staging and Production gateways.
/// Each gateway answers "{root}/support/status"; Production also answers "{root}/support/appVersion?platform=P"
/// with the version file of P. Their answers follow <see cref="Script"/>; every request goes to <see cref="Requests"/>.
/// </summary>
public sealed partial class LocalServerSet : IAsyncDisposable
{
    private readonly Dictionary<Gateway, WebApplication> apps = [];
    private readonly Dictionary<Gateway, string> bases = [];
    private readonly LocalServerOptions options;
    private readonly StaticTree tree;

    private LocalServerSet(LocalServerOptions options)
    {
        this.options = options;
        Requests = new RequestLog(options.RequestLogFile, options.Clock);
        tree = new StaticTree(options.TreeFolder, Script);
    }

    /// <summary>The scriptable state of the answers.</summary>
    public ServerScript Script { get; } = new();

    /// <summary>Every request received, in arrival order.</summary>
    public RequestLog Requests { get; }

    /// <summary>The gateways that run.</summary>
    public IReadOnlyCollection<Gateway> Running => bases.Keys;

    /// <summary>Starts the servers; on any failure the ones already started are stopped again.</summary>
    /// <exception cref="IOException">A port is taken.</exception>
    public static async Task<LocalServerSet> StartAsync(LocalServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var set = new LocalServerSet(options);
        try
        {
            var wanted = options.Gateways ?? GatewayAddresses.All;
            var certificate = options.Certificate ?? LocalCertificates.TryLoadServer(LocalCertificates.DefaultFolder());
            foreach (var gateway in GatewayAddresses.All)
            {
                if (gateway != Gateway.Development && !wanted.Contains(gateway)) continue;
                bool https = GatewayAddresses.BuiltInRoot(gateway).Scheme == Uri.UriSchemeHttps;
                if (https && certificate is null) continue;
                await set.StartOneAsync(gateway, https ? certificate : null);
            }
        }
        catch
        {
            await set.DisposeAsync();
            throw;
        }
        return set;
    }

    /// <summary>The base address a gateway's server answers at ("scheme://host:port").</summary>
    /// <exception cref="InvalidOperationException">That server does not run.</exception>
    public string BaseUrl(Gateway gateway) =>
        bases.TryGetValue(gateway, out var b) ? b : throw new InvalidOperationException($"The {gateway} server does not run.");

    /// <summary>A gateway's root by the launcher's build settings (where the fixed-port servers answer).</summary>
    public static string BuiltInGatewayRoot(Gateway gateway) => GatewayAddresses.BuiltInRoot(gateway).ToString().TrimEnd('/');

    /// <summary>The gateway root as served (e.g. "http://127.0.0.1:18101/api/velmora/gateway").</summary>
    public string GatewayRoot(Gateway gateway) => BaseUrl(gateway) + GatewayAddresses.RootPath(gateway);

    /// <summary>The deployment tree as served by the Development server.</summary>
    public DeploymentTree Tree => new(options.TreeFolder, BaseUrl(Gateway.Development));

    /// <summary>
    /// A URL of the launcher's build settings, moved to the servers as they run: its "scheme://host:port" is
    /// replaced by the running server's (the same URL when the ports are the fixed ones).
    /// </summary>
    /// <exception cref="ArgumentException">The URL names none of the local servers.</exception>
    public string MapUrl(string builtInUrl)
    {
        foreach (var (gateway, running) in bases)
        {
            var builtIn = GatewayAddresses.BuiltInBase(gateway);
            if (builtInUrl.StartsWith(builtIn, StringComparison.OrdinalIgnoreCase)
                && (builtInUrl.Length == builtIn.Length || builtInUrl[builtIn.Length] is '/' or '?'))
                return running + builtInUrl[builtIn.Length..];
        }
        throw new ArgumentException($"\"{builtInUrl}\" names none of the local servers.", nameof(builtInUrl));
    }

    private async Task StartOneAsync(Gateway gateway, X509Certificate2? certificate)
    {
        var builtIn = GatewayAddresses.BuiltInRoot(gateway);
        int port = options.EphemeralPorts ? 0 : builtIn.Port;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Requests a client left hanging are cut at shutdown instead of waited for.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromMilliseconds(500));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxConcurrentConnections = null;
            k.Limits.MinResponseDataRate = null;
            void Listen(IPAddress address) => k.Listen(address, port, l =>
            {
                if (certificate is not null) l.UseHttps(certificate);
            });
            Listen(IPAddress.Loopback);
            // "localhost" may resolve to ::1 first; with a fixed port answer there too (loopback as well).
            if (port != 0 && builtIn.Host == "localhost" && System.Net.Sockets.Socket.OSSupportsIPv6) Listen(IPAddress.IPv6Loopback);
        });
        var app = builder.Build();
        app.Run(c => HandleAsync(gateway, c));
        apps[gateway] = app;
        await app.StartAsync();
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .First(a => a.Contains("127.0.0.1", StringComparison.Ordinal)));
        bases[gateway] = $"{builtIn.Scheme}://{builtIn.Host}:{bound.Port}";
    }

    private async Task HandleAsync(Gateway gateway, HttpContext c)
    {
        var raw = c.Features.Get<IHttpRequestFeature>()!.RawTarget;
        var entry = Requests.Begin(gateway, c.Request.Method, raw, c.Request.Headers.Range.FirstOrDefault());
        try
        {
            await RouteAsync(gateway, c);
        }
        catch (Exception) when (c.RequestAborted.IsCancellationRequested)
        {
            // The client left, or a scripted cut: recorded below.
        }
        finally
        {
            entry.Aborted = Connections.WasCut(c);
            entry.Status = entry.Aborted ? 0 : c.Response.StatusCode;
            Requests.End(entry);
        }
    }

    private async Task RouteAsync(Gateway gateway, HttpContext c)
    {
        var path = c.Request.Path.Value ?? "/";
        var root = GatewayAddresses.RootPath(gateway);
        if (gateway == Gateway.Development && options.ControlRoute && path.StartsWith(ControlPrefix, StringComparison.Ordinal))
        {
            await ControlAsync(c, path[ControlPrefix.Length..]);
            return;
        }
        if (path == root + "/support/status")
        {
            await GatewayAsync(gateway, c, async state =>
            {
                c.Response.ContentType = "text/plain; charset=utf-8";
                await c.Response.WriteAsync(state.StatusBody, c.RequestAborted);
            });
            return;
        }
        if (gateway == Gateway.Production && path == root + "/support/appVersion")
        {
            await GatewayAsync(gateway, c, _ => ProductionVersionAsync(c));
            return;
        }
        if (gateway != Gateway.Development)
        {
            c.Response.StatusCode = 404;
            return;
        }
        if (path == "/" + DeploymentTree.ServerListPath && Script.ServerListBody is { } list)
        {
            // A scripted body is served as the file would be, faults of its path included.
            await tree.ServeBytesAsync(c, path, System.Text.Encoding.UTF8.GetBytes(list), "application/json");
            return;
        }
        if (path.EndsWith("/" + DeploymentTree.VersionFileName, StringComparison.Ordinal))
        {
            await VersionFileAsync(c, path, tree.Resolve(path));
            return;
        }
        await tree.ServeAsync(c, path);
    }

    /// <summary>Applies a gateway's scripted delay, drop and HTTP status, then answers with <paramref name="answer"/>.</summary>
    private async Task GatewayAsync(Gateway gateway, HttpContext c, Func<GatewayState, Task> answer)
    {
        var state = Script[gateway];
        if (state.Delay > TimeSpan.Zero) await Task.Delay(state.Delay, c.RequestAborted);
        if (state.Drop)
        {
            Connections.Cut(c);
            return;
        }
        c.Response.StatusCode = state.HttpStatus;
        if (state.HttpStatus is >= 200 and < 300) await answer(state);
    }

    private async Task ProductionVersionAsync(HttpContext c)
    {
        // The platform becomes part of a file path: only plain names, so nothing outside the tree is reachable.
        var platform = c.Request.Query["platform"].ToString();
        if (c.Request.Query["platform"].Count != 1 || !IsPlainName(platform))
        {
            c.Response.StatusCode = 400;
            await c.Response.WriteAsync("platform must be letters, digits, '_' or '-'", c.RequestAborted);
            return;
        }
        var target = new DeployTarget(platform, Vu.Qel.Main.EMainEnvironment.Production, options.AppVariant, options.BranchVariant);
        var path = "/" + target.RelativePath + "/" + DeploymentTree.VersionFileName;
        await VersionFileAsync(c, path, tree.Resolve(path));
    }

    internal static bool IsPlainName(string text)
    {
        if (text.Length == 0) return false;
        foreach (var ch in text)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-')) return false;
        return true;
    }

    /// <summary>Stops every server.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var app in apps.Values)
        {
            try { await app.StopAsync(); }
            catch (OperationCanceledException) { }
            await app.DisposeAsync();
        }
        apps.Clear();
        bases.Clear();
    }
}
