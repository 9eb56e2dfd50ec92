using Vu.Qel.Main;
using Vu.Tools.PackageBuilder;

namespace Velmora.LocalServers;

/// <summary>
/// The deployment tree the standalone and desktop programs serve: for every environment and build target a
/// version file naming the application version as latest and oldest, the two downloadable packages at the
/// application version and at <see cref="UpdateResVersion"/> (built from the repository's package sources, the
/// update adding one small text so there is something to download), and the server list of the gateways.
/// </summary>
public static class SampleDeployment
{
    /// <summary>The application version of the sample builds (the launch options' default).</summary>
    public const string AppVersion = "0.1";

    /// <summary>The resource version the "resource-update" preset announces.</summary>
    public const string UpdateResVersion = "0.1.1";

    /// <summary>The packages a resource root holds.</summary>
    public static readonly string[] Packages = [ResourceTools.CodePackageName, "DefaultPackage"];

    /// <summary>The build targets the sample tree holds.</summary>
    public static readonly string[] BuildTargets = ["StandaloneLinux64", "StandaloneWindows64", "StandaloneOSX", "Android"];

    /// <summary>
    /// Writes the sample tree into <paramref name="tree"/>'s folder. <paramref name="assetsFolder"/> holds one
    /// source folder per package ("assets/DefaultPackage", ...); a package without one is built empty.
    /// </summary>
    public static void Write(DeploymentTree tree, Func<Gateway, string> gatewayRoot, string? assetsFolder = null)
    {
        assetsFolder ??= DefaultAssetsFolder();
        // The package sources are put together outside the tree, so nothing but the built packages is served.
        var work = Path.Combine(Path.GetTempPath(), "velmora-sample-" + Guid.NewGuid().ToString("N"));
        try { WriteBuilds(tree, BuildSources(assetsFolder, work)); }
        finally { if (Directory.Exists(work)) Directory.Delete(work, recursive: true); }
        tree.WriteServerList(DeploymentTree.GatewayEntries(gatewayRoot));
    }

    private static void WriteBuilds(DeploymentTree tree, Dictionary<(string, string), string> sources)
    {
        foreach (var env in Enum.GetValues<EMainEnvironment>())
            foreach (var buildTarget in BuildTargets)
            {
                var target = new DeployTarget(buildTarget, env);
                tree.WriteVersionFile(target, new VersionConfig
                {
                    AppVariant = "main",
                    Version = AppVersion,
                    ResVersion = AppVersion,
                    MinSupportedVersion = AppVersion,
                    MinSupportedResVersion = AppVersion,
                    DownloadUrl = "https://localhost/velmora/download",
                });
                foreach (var package in Packages)
                {
                    var folder = Path.Combine(tree.ResFolder(target, AppVersion), package);
                    PackageBuilder.Build(sources[(package, AppVersion)], folder, package, AppVersion);
                    PackageBuilder.Build(sources[(package, UpdateResVersion)], folder, package, UpdateResVersion, writeVersionFile: false);
                }
            }
    }

    /// <summary>The repository's "assets" folder above the running program, or "assets" in the current folder.</summary>
    public static string DefaultAssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return Path.Combine(dir.FullName, "assets");
        return Path.GetFullPath("assets");
    }

    private static Dictionary<(string, string), string> BuildSources(string assetsFolder, string work)
    {
        var sources = new Dictionary<(string, string), string>();
        foreach (var package in Packages)
        {
            var own = Path.Combine(work, package, AppVersion);
            var update = Path.Combine(work, package, UpdateResVersion);
            foreach (var folder in new[] { own, update })
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                Directory.CreateDirectory(folder);
                var assets = Path.Combine(assetsFolder, package);
                if (Directory.Exists(assets))
                    foreach (var file in Directory.EnumerateFiles(assets))
                        File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            }
            File.WriteAllText(Path.Combine(update, "ResourceUpdateNote.txt"), $"{package} {UpdateResVersion}: the sample resource update.\n");
            sources[(package, AppVersion)] = own;
            sources[(package, UpdateResVersion)] = update;
        }
        return sources;
    }
}
