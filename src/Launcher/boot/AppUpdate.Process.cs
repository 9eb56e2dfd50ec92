using System.Text.Json;
using Engine;

namespace Vu.Qel.Main;

public partial class AppUpdate
{
    private const int VersionInfoTimeoutSeconds = 15;
    private const int VersionInfoRetryCount = 2;
    private static readonly JsonSerializerOptions VersionJson = new() { IncludeFields = true };

    /// <summary>
    /// Runs the flow: the version information and classification (once), then, when <paramref name="processDownload"/>
    /// is set, the new-build dialogs, the resource update and the stored resource version, and clears the bundle
    /// cache when the resources changed. A flow that shows a blocking dialog never completes.
    /// </summary>
    /// <param name="processDownload">Go on past the classification.</param>
    /// <param name="progress">Receives a copy of each progress report on the main thread, in order; may be null.</param>
    /// <param name="cancellationToken">Cancels the requests and waits of the run.</param>
    /// <exception cref="AppUpdateException">A step failed; the message is the localization key to show.</exception>
    /// <exception cref="JsonException">The version information is not a version configuration.</exception>
    /// <exception cref="FormatException">A version text does not parse.</exception>
    public async Task Process(bool processDownload, IProgress<UpdateProgress>? progress, CancellationToken cancellationToken)
    {
        _progress = progress;
        _cancellationToken = cancellationToken;
        _progressData = default;
        if (!_isGetInfoReady) await ProcessGetInfo();
        if (!processDownload) return;
        await ProcessUpdateInfo();
        var global = MainGlobalVar.Instance;
        if (!_isDownloadReady)
        {
            await ProcessDownload();
            if (!string.Equals(global.ResVersion, _targetResVersion, StringComparison.Ordinal))
            {
                global.ResVersion = _targetResVersion;
                _needCleanCache = true;
                WriteResVersion();
            }
        }
        if (_needCleanCache)
        {
            try { ResourceTools.CleanBundleCache(); }
            catch (Exception e) { Log.Info("CleanBundleCache failed: {0}", e); }
        }
    }

    private async Task ProcessGetInfo()
    {
        ReadResVersion();
        ProcessResVersion();
        var global = MainGlobalVar.Instance;
        _progressData.Phase = EPhase.RequestInfo;
        _progressData.Progress = 0;
        _progressData.Message = "Update_RequestVersionInfo";
        Report();
        MainStatisticsComponent.Instance.AppUpdate_RequestAppVerison(global.AppVersion);
        if (global.SkipUpdate)
        {
            _isGetInfoReady = true;
            _progressData.Progress = 1;
            _localAppVersionState = ELocalAppVersionState.UpToDate;
            _targetResVersion = global.ResVersion;
            Report();
            return;
        }

        var app = global.AppVersion!;
        var res = global.ResVersion!;
        Log.Info("CurrentVersion, app: " + app + ", res: " + res + ", start update app");
        _versionInfoUrl = global.VersionInfoUrl;
        Log.Debug("Request version info, url: " + _versionInfoUrl);
        try
        {
            var body = await WebRequestUtil.HttpGet(_versionInfoUrl!, _cancellationToken, VersionInfoTimeoutSeconds, VersionInfoRetryCount);
            // A body of JSON null is no configuration either: the reader's kind of error, not a silent "no answer".
            _globalVersionConfig = JsonSerializer.Deserialize<VersionConfig>(body, VersionJson)
                ?? throw new JsonException("The version information is JSON null, not a version configuration.");
        }
        catch (WebRequestUtil.WebRequestException)
        {
            Log.Error("Request version info failed, url: " + _versionInfoUrl);
        }
        var config = _globalVersionConfig;
        if (config is null)
        {
            Log.Error("VersionInfo request failed, url: " + _versionInfoUrl);
            MainStatisticsComponent.Instance.AppUpdate_RequestAppVerisonResult(false);
            throw new AppUpdateException("Update_RequestVersionInfoFailed");
        }
        MainStatisticsComponent.Instance.AppUpdate_RequestAppVerisonResult(true);
        _versionRootUrl = config.Root;
        Log.Info("LatestAppVersion: " + config.Version + ", LatestResVersion: " + config.ResVersion
            + ", MinAppVersion: " + config.MinSupportedVersion + ", MinResVersion: " + config.MinSupportedResVersion);
        (_localAppVersionState, _targetResVersion) = Classify(app, res, config);
        _isGetInfoReady = true;
    }

    /// <summary>Waits frame by frame until the run is cancelled: the player leaves through the dialog shown.</summary>
    private async Task WaitForever()
    {
        while (true) await FrameTask.NextFrame(_cancellationToken);
    }
}
