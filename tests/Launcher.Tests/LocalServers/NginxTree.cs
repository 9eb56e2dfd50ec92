using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>A test that needs nginx; skipped without it, except under CI (test-env.sh installs it there).</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (NginxTree.Binary() is null && !ci) Skip = "nginx is not installed; ./test.sh installs it when run as root.";
    }
}

/// <summary>
/// nginx serving a deployment tree on 127.0.0.1 with the repository's configuration template, run in the
/// foreground as this test's own child process (no system service), on a free port; stopped on dispose.
/// </summary>
internal sealed class NginxTree : IDisposable
{
    private readonly TempFolder prefix = new();
    private readonly Process process;

    public NginxTree(string treeFolder)
    {
        var binary = Binary() ?? throw new InvalidOperationException("nginx is not installed.");
        var template = File.ReadAllText(RepoFiles.Find(Path.Combine("samples", "LocalServers", "nginx", "velmora-tree.conf.template")));
        Directory.CreateDirectory(prefix["tmp"]);
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            var conf = prefix.Write("nginx.conf", template.Replace("@ROOT@", Path.GetFullPath(treeFolder))
                .Replace("@PORT@", Port.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("@PREFIX@", prefix.Path));
            var start = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-p", prefix.Path, "-e", prefix["error.log"], "-c", conf }) start.ArgumentList.Add(arg);
            process = Process.Start(start)!;
            if (WaitListening()) return;
            Stop();
            // Another process took the port between our probe and nginx's bind: try another one.
            if (attempt == 5) throw new InvalidOperationException("nginx did not start: " + File.ReadAllText(prefix["error.log"]));
        }
    }

    public int Port { get; private set; }

    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The access log's lines so far.</summary>
    public string[] AccessLog => File.Exists(prefix["access.log"]) ? File.ReadAllLines(prefix["access.log"]) : [];

    public static string? Binary()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin"))
        {
            var candidate = Path.Combine(dir, "nginx");
            if (dir.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private bool WaitListening()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    private void Stop()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(5000);
        process.Dispose();
    }

    public void Dispose()
    {
        Stop();
        prefix.Dispose();
    }
}
