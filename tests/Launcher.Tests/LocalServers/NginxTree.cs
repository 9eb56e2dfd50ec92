using Vu.Qel.Main.Tests.AssetPackages;

namespace Vu.Qel.Main.Tests.LocalServers;

/// <summary>A test that needs nginx; skipped without it, except under CI (test-env.sh installs it there).</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        var ci = Velmora.TestSupport.CiRun.Active;
        if (NginxServer.Binary is null && !ci) Skip = "nginx is not installed; ./test.sh installs it when run as root.";
    }
}

/// <summary>
/// nginx serving a deployment tree with the repository's configuration template (samples/LocalServers/nginx), run
/// by the asset-package tests' nginx harness on a free port of 127.0.0.1; stopped on dispose.
/// </summary>
internal sealed class NginxTree : IDisposable
{
    private readonly TempFolder prefix = new();
    private readonly NginxServer server;

    public NginxTree(string treeFolder)
    {
        var template = File.ReadAllText(RepoFiles.Find(Path.Combine("samples", "LocalServers", "nginx", "velmora-tree.conf.template")));
        Directory.CreateDirectory(prefix["tmp"]);
        server = NginxServer.Start(prefix.Path, port => template.Replace("@ROOT@", Path.GetFullPath(treeFolder))
            .Replace("@PORT@", port.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("@PREFIX@", prefix.Path));
    }

    public string BaseUrl => server.BaseUrl;

    /// <summary>The access log's lines so far.</summary>
    public string[] AccessLog => File.Exists(prefix["access.log"]) ? File.ReadAllLines(prefix["access.log"]) : [];

    public void Dispose()
    {
        server.Dispose();
        prefix.Dispose();
    }
}
