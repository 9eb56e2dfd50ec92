using System.Text.Json;
using Vu.Qel.Main;

namespace Velmora.LocalServers;

/// <summary>Which build a deployment folder serves: variant, environment, branch and build target.</summary>
/// <param name="BuildTargetName">The build-target name (e.g. "Android", "StandaloneLinux64").</param>
/// <param name="Env">The environment.</param>
/// <param name="AppVariant">The application variant.</param>
/// <param name="BranchVariant">The branch variant.</param>
public readonly record struct DeployTarget(string BuildTargetName, EMainEnvironment Env, string AppVariant = "main", string BranchVariant = "default")
{
    /// <summary>The folder of the build, relative to the tree: "files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}".</summary>
    public string RelativePath => $"files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}";
}

/// <summary>One entry of the development server list (the JSON names are the field names).</summary>
public sealed class ServerListEntry
{
    /// <summary>The button's label.</summary>
    public string name = "";

    /// <summary>The game API root.</summary>
    public string appUrlRoot = "";

    /// <summary>The master-server host.</summary>
    public string msIp = "";

    /// <summary>The master-server port.</summary>
    public ushort msPort;

    /// <summary>The address mapping.</summary>
    public Dictionary<string, string> addressMapping = [];

    /// <summary>Skip the update check.</summary>
    public bool skipUpdate;
}

/// <summary>
/// The folder the deployment server serves, and the URLs of its parts as seen at <see cref="HttpRoot"/>:
/// per build a "version_config.json" and under "versions/{AppVersion}/res/" the resource packages, and the
/// server list "config/velmora.json".
/// </summary>
public sealed class DeploymentTree
{
    /// <summary>The server list's path in the tree.</summary>
    public const string ServerListPath = "config/velmora.json";

    /// <summary>The version file's name in a build's folder.</summary>
    public const string VersionFileName = "version_config.json";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>A tree in <paramref name="folder"/>, served at <paramref name="httpRoot"/> (e.g. "http://127.0.0.1:18101").</summary>
    public DeploymentTree(string folder, string httpRoot)
    {
        Folder = Path.GetFullPath(folder);
        HttpRoot = httpRoot.TrimEnd('/');
    }

    /// <summary>The folder on disk.</summary>
    public string Folder { get; }

    /// <summary>The base URL the tree is served at.</summary>
    public string HttpRoot { get; }

    /// <summary>The URL of a build's version file.</summary>
    public string VersionInfoUrl(DeployTarget target) => $"{HttpRoot}/{target.RelativePath}/{VersionFileName}";

    /// <summary>The version root of a build (a version file's <c>Root</c>): the folder above "{AppVersion}/res".</summary>
    public string VersionRootUrl(DeployTarget target) => $"{HttpRoot}/{target.RelativePath}/versions";

    /// <summary>The resource root of a build for an application version.</summary>
    public string ResRootUrl(DeployTarget target, string appVersion) => $"{VersionRootUrl(target)}/{appVersion}/res";

    /// <summary>The folder on disk of the resource root of a build for an application version.</summary>
    public string ResFolder(DeployTarget target, string appVersion) =>
        Path.Combine(Folder, target.RelativePath, "versions", appVersion, "res");

    /// <summary>Writes a build's version file; a null <c>Root</c> becomes the build's version root.</summary>
    public string WriteVersionFile(DeployTarget target, VersionConfig config)
    {
        config.Root ??= VersionRootUrl(target);
        var path = Path.Combine(Folder, target.RelativePath, VersionFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(config, Json));
        return path;
    }

    /// <summary>Writes the server list.</summary>
    public string WriteServerList(IEnumerable<ServerListEntry> entries)
    {
        var path = Path.Combine(Folder, ServerListPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(entries.ToArray(), Json));
        return path;
    }

    /// <summary>The server list with one entry per gateway, each given by its root as the servers serve it.</summary>
    public static IEnumerable<ServerListEntry> GatewayEntries(Func<Gateway, string> gatewayRoot) =>
        GatewayAddresses.All.Select(g => new ServerListEntry
        {
            name = g.ToString(),
            appUrlRoot = gatewayRoot(g),
            msIp = LauncherBuildSettings.DevelopmentHost,
            msPort = 3001,
        });
}
