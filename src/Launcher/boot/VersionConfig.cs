namespace Vu.Qel.Main;

/// <summary>
/// The version configuration the server publishes for one build target: the latest and the oldest supported
/// application versions, the resource versions that go with them, the version root URL and where a new
/// Android build is downloaded. Read from JSON by field name; unknown names are ignored, missing ones stay null.
/// </summary>
public class VersionConfig
{
    /// <summary>The application variant.</summary>
    public string? AppVariant;

    /// <summary>A configuration URL (not read by the launcher).</summary>
    public string? ConfigUrl;

    /// <summary>The latest application version.</summary>
    public string? Version;

    /// <summary>The latest resource version.</summary>
    public string? ResVersion;

    /// <summary>The oldest application version that may still run.</summary>
    public string? MinSupportedVersion;

    /// <summary>The resource version for an application exactly at the minimum.</summary>
    public string? MinSupportedResVersion;

    /// <summary>The version root URL: the folder that holds "{AppVersion}/res".</summary>
    public string? Root;

    /// <summary>The launcher version (not read by the launcher).</summary>
    public string? LauncherVersion;

    /// <summary>The launcher root (not read by the launcher).</summary>
    public string? LauncherRoot;

    /// <summary>Where a new Android build is downloaded.</summary>
    public string? DownloadUrl;
}
