using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vu.Qel.Main.Tests.AssetPackages;

/// <summary>
/// A Debian nginx of our own for one test: its configuration, logs, pid and temporary folders live in a temp
/// folder, it serves that folder's "www" on a free port of 127.0.0.1, and it runs as one foreground process that
/// disposing stops. A test may give its own configuration (made from the port). scripts/test-env.sh installs nginx
/// where it is missing.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process process;

    private NginxServer(string folder, int port, Process process)
    {
        Folder = folder;
        Port = port;
        this.process = process;
    }

    public string Folder { get; }
    public int Port { get; }
    public string WebRoot => Path.Combine(Folder, "www");
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The installed nginx, or null.</summary>
    public static string? Binary => new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    public static NginxServer Start(string folder, Func<int, string>? configuration = null)
    {
        var binary = Binary
            ?? throw new InvalidOperationException("nginx is not installed (scripts/test-env.sh installs it as root: apt-get install nginx).");
        Directory.CreateDirectory(Path.Combine(folder, "www"));
        var port = LoopbackPort.Free();
        var config = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(config, configuration?.Invoke(port) ?? $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log;
            events { worker_connections 64; }
            http {
                access_log {{folder}}/access.log;
                client_body_temp_path {{folder}}/client_body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{folder}}/www;
                }
            }
            """);
        var start = new ProcessStartInfo(binary)
        {
            ArgumentList = { "-p", folder, "-e", Path.Combine(folder, "error.log"), "-c", config },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start.");
        var server = new NginxServer(folder, port, process);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!server.Accepts())
        {
            if (process.HasExited || DateTime.UtcNow > until)
            {
                var log = File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";
                server.Dispose();
                throw new InvalidOperationException($"nginx did not listen on port {port}: {process.StandardError.ReadToEnd()} {log}");
            }
            Thread.Sleep(20);
        }
        return server;
    }

    private bool Accepts()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // A configuration of the test's own may run worker processes beside the master: stop them all.
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { } // it has exited already
        process.Dispose();
    }
}
