namespace Vu.Qel.Main;

/// <summary>
/// The update flow: fetches the version configuration, classifies the installed application against it, shows
/// the dialogs that send the player to a new build, brings the resource packages to the target resource version
/// with progress and stores that version. Failures fault <see cref="Process"/> with an
/// <see cref="AppUpdateException"/> whose message is a localization key.
/// </summary>
public partial class AppUpdate
{
    /// <summary>The preference key of the stored resource version.</summary>
    public const string PPKeyResVersion = "ResVersion";

    private Option _option;
    private readonly float _netSpeedInterval;
    private string? _versionInfoUrl;
    private VersionConfig? _globalVersionConfig;
    private string? _versionRootUrl;
    private ELocalAppVersionState _localAppVersionState;
    private string? _targetResVersion;
    private long _downloadSize;
    private bool _needCleanCache;
    private bool _isGetInfoReady;
    private bool _isDownloadReady;
    private CancellationToken _cancellationToken;
    private IProgress<UpdateProgress>? _progress;
    private UpdateProgress _progressData;

    /// <summary>Creates the flow with its option.</summary>
    public AppUpdate(Option opt)
    {
        _netSpeedInterval = 1;
        _option = opt;
    }

    /// <summary>The options of an update run.</summary>
    public class Option
    {
        /// <summary>Kept for the game; the flow does not read it.</summary>
        public bool SendAnalytics = true;

        /// <summary>Ask before downloading over a mobile data network.</summary>
        public bool DownloadNetworkTip = true;
    }

    /// <summary>The phase a progress report belongs to.</summary>
    public enum EPhase
    {
        /// <summary>Nothing reported yet.</summary>
        None = 0,

        /// <summary>Fetching the version information.</summary>
        RequestInfo = 1,

        /// <summary>Updating and downloading the resources.</summary>
        Download = 2,
    }

    /// <summary>How the installed application stands against the version configuration.</summary>
    public enum ELocalAppVersionState
    {
        /// <summary>Not classified yet.</summary>
        None = 0,

        /// <summary>The application is the latest (or newer).</summary>
        UpToDate = 1,

        /// <summary>The application is older than the oldest supported one: a new build must be installed.</summary>
        NeedInstall = 2,

        /// <summary>A newer build exists, but this one may still run.</summary>
        Compatible = 3,
    }

    /// <summary>One progress report (handed over by copy).</summary>
    public struct UpdateProgress
    {
        /// <summary>The phase.</summary>
        public EPhase Phase;

        /// <summary>The progress of the phase, 0 to 1.</summary>
        public float Progress;

        /// <summary>A localization key, or empty.</summary>
        public string? Message;

        /// <summary>The bytes to download.</summary>
        public long TotalSize;

        /// <summary>The bytes downloaded so far.</summary>
        public long DownloadedSize;

        /// <summary>The download speed in bytes per second.</summary>
        public int DownloadSpeed;
    }

    /// <summary>A failure of the flow; its message is the localization key of what to show.</summary>
    public class AppUpdateException : Exception
    {
        /// <summary>Creates the exception with the localization key as its message.</summary>
        public AppUpdateException(string message) : base(message) { }
    }

    /// <summary>The bytes the last download-size check found (0 before it).</summary>
    public long DownloadSize => _downloadSize;

    /// <summary>Replaces the option.</summary>
    public void SetOption(Option opt) => _option = opt;

    /// <summary>Makes the next <see cref="Process"/> fetch the information and update the resources again.</summary>
    public void ResetAllReady()
    {
        _isGetInfoReady = false;
        _isDownloadReady = false;
        _needCleanCache = false;
    }

    private void Report()
    {
        _progress?.Report(_progressData);
    }
}
