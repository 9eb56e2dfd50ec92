namespace Vu.Qel.Main;

/// <summary>The launcher's analytics settings of this build.</summary>
public static class AnalyticsBuildSettings
{
    /// <summary>The game's client identifier with the analytics service (18 lowercase letters and digits).</summary>
    public const string ClientId = "vlm7d3sk70p1a2u9ch";

    /// <summary>The distribution channel reported with every event: this build is the desktop one, not a store's.</summary>
    public const string Channel = "Desktop";
}
