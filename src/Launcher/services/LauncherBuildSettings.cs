namespace Vu.Qel.Main;

/// <summary>
/// The server addresses built into the launcher: the gateway root of each environment, the development host
/// and the fallback address used when a Local build enables no address set. Every host is on this machine,
/// each environment on its own port, so local servers can stand in for all of them.
/// </summary>
public static class LauncherBuildSettings
{
    /// <summary>The development host, bare (no scheme, no port): the default master-server address.</summary>
    public const string DevelopmentHost = "127.0.0.1";

    /// <summary>The development host's web server (gateway and file deployment): plain HTTP on port 18101.</summary>
    public const string DevelopmentHttpRoot = "http://" + DevelopmentHost + ":18101";

    /// <summary>The Development environment's gateway root.</summary>
    public const string DevelopmentGatewayRoot = DevelopmentHttpRoot + "/api/velmora/gateway";

    /// <summary>The Test environment's gateway root.</summary>
    public const string TestGatewayRoot = "http://127.0.0.1:18102/dunmorapi";

    /// <summary>The Staging environment's gateway root.</summary>
    public const string StagingGatewayRoot = "https://localhost:18443/api/velmora/gateway";

    /// <summary>The Production environment's gateway root.</summary>
    public const string ProductionGatewayRoot = "https://localhost:18444/api/velmora/gateway";

    /// <summary>The API root a Local build falls back to when none of its address sets is enabled.</summary>
    public const string FallbackApiRoot = "http://127.0.0.1:8080/DunmorServer/dunmorapi";

    /// <summary>The development version-information URL template.</summary>
    public const string DevelopmentVersionInfoUrl =
        DevelopmentHttpRoot + "/files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}/version_config.json";

    /// <summary>The development resource-root URL template.</summary>
    public const string DevelopmentResServerRootUrl =
        DevelopmentHttpRoot + "/files/deploy/VelmoraClient_CI/{AppVariant}/{Env}/{BranchVariant}/{BuildTargetName}/versions/{AppVersion}/res";
}
