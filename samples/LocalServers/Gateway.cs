using Vu.Qel.Main;

namespace Velmora.LocalServers;

/// <summary>The game API gateways the launcher knows, one per environment that has one.</summary>
public enum Gateway
{
    /// <summary>The Development gateway; its server also holds the deployment files and the server list.</summary>
    Development,

    /// <summary>The Test gateway.</summary>
    Test,

    /// <summary>The Staging gateway (HTTPS).</summary>
    Staging,

    /// <summary>The Production gateway (HTTPS); it also answers the version information by platform.</summary>
    Production,
}

/// <summary>Where each gateway lives by the launcher's build settings: scheme, host, port and root path.</summary>
internal static class GatewayAddresses
{
    public static readonly Gateway[] All = [Gateway.Development, Gateway.Test, Gateway.Staging, Gateway.Production];

    /// <summary>The built-in gateway root of a gateway (scheme, host, port and path).</summary>
    public static Uri BuiltInRoot(Gateway gateway) => new(gateway switch
    {
        Gateway.Development => LauncherBuildSettings.DevelopmentGatewayRoot,
        Gateway.Test => LauncherBuildSettings.TestGatewayRoot,
        Gateway.Staging => LauncherBuildSettings.StagingGatewayRoot,
        _ => LauncherBuildSettings.ProductionGatewayRoot,
    });

    /// <summary>The root path of a gateway, without a trailing "/".</summary>
    public static string RootPath(Gateway gateway) => BuiltInRoot(gateway).AbsolutePath.TrimEnd('/');

    /// <summary>The built-in base address ("scheme://host:port") of a gateway's server.</summary>
    public static string BuiltInBase(Gateway gateway) => BuiltInRoot(gateway).GetLeftPart(UriPartial.Authority);

    public static EMainEnvironment Environment(Gateway gateway) => gateway switch
    {
        Gateway.Development => EMainEnvironment.Development,
        Gateway.Test => EMainEnvironment.Test,
        Gateway.Staging => EMainEnvironment.Staging,
        _ => EMainEnvironment.Production,
    };
}
