using Vu.Qel.Main;

namespace Velmora.LocalServers;

/// <summary>
/// The deployment tree the standalone and desktop programs serve: for every environment and build target a
/// version file naming the application version as latest and oldest, and the server list of the gateways.
/// </summary>
public static class SampleDeployment
{
    /// <summary>The application version of the sample builds (the launch options' default).</summary>
    public const string AppVersion = "0.1";

    /// <summary>The resource version the "resource-update" preset announces.</summary>
    public const string UpdateResVersion = "0.1.1";

    /// <summary>The build targets the sample tree holds.</summary>
    public static readonly string[] BuildTargets = ["StandaloneLinux64", "StandaloneWindows64", "StandaloneOSX", "Android"];

    /// <summary>Writes the sample tree into <paramref name="tree"/>'s folder.</summary>
    public static void Write(DeploymentTree tree, Func<Gateway, string> gatewayRoot)
    {
        foreach (var env in Enum.GetValues<EMainEnvironment>())
            foreach (var buildTarget in BuildTargets)
                tree.WriteVersionFile(new DeployTarget(buildTarget, env), new VersionConfig
                {
                    AppVariant = "main",
                    Version = AppVersion,
                    ResVersion = AppVersion,
                    MinSupportedVersion = AppVersion,
                    MinSupportedResVersion = AppVersion,
                    DownloadUrl = "https://localhost/velmora/download",
                });
        tree.WriteServerList(DeploymentTree.GatewayEntries(gatewayRoot));
    }
}
