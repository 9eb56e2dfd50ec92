using Engine;

namespace Vu.Qel.Main;

public partial class AppUpdate
{
    private const int CatalogAttempts = 2;
    private const float CatalogRetryDelaySeconds = 0.1f;
    private const int DownloadAttempts = 2;

    /// <summary>Brings the packages to the target resource version: manifests, size, mobile-data prompt, download.</summary>
    private async Task ProcessDownload()
    {
        var global = MainGlobalVar.Instance;
        // A target that does not parse would be stored and make every later boot fail reading it: refuse it
        // before anything is downloaded or stored (texts beginning with "-" compare without parsing).
        VersionCompare(global.AppVersion!, _targetResVersion!);
        MainStatisticsComponent.Instance.AppUpdate_DownloadRes();
        if (global.AppVersion == _targetResVersion && !global.IsCustomResServer)
        {
            MainStatisticsComponent.Instance.AppUpdate_DownloadResFinished();
            _progressData.Phase = EPhase.Download;
            _progressData.Progress = 1;
            _progressData.Message = string.Empty;
            _progressData.TotalSize = 0;
            Report();
            _isDownloadReady = true;
            return;
        }

        _progressData.Message = "Update_RequestManifest";
        Report();
        if (global.IsCustomResServer) ResourceTools.DeleteManifestFolder();
        try
        {
            await AsyncUtil.RetryAsync(() => ResourceTools.LoadRemoteCatalog(GetResUrlRoot(global.AppVersion!), _targetResVersion!),
                CatalogAttempts, CatalogRetryDelaySeconds);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("catalog request failed: " + e);
            throw new AppUpdateException("Update_ManifestRequestFailedTip");
        }

        long size = _downloadSize = ResourceTools.GetDownloadSize();
        _progressData.Phase = EPhase.Download;
        _progressData.Message = string.Empty;
        if (size == 0)
        {
            _progressData.TotalSize = 0;
            _progressData.Progress = 1;
            Report();
            _isDownloadReady = true;
            return;
        }
        _progressData.TotalSize = size;
        _progressData.Progress = 0;
        Report();

        if (_option.DownloadNetworkTip && Application.InternetReachability == NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            bool accepted = false;
            var content = QelMainLocalization.GetTextFormatByOnce("Update_NewVersionUpdateFormat", GetSmartSizeString(size));
            ShowDialog(content, [new("Update_Exit", () => Application.Quit(0)), new("Common_UpdateStr", () => accepted = true)], isContentKey: false);
            await FrameTask.WaitUntil(() => accepted, _cancellationToken);
        }

        _progressData.Message = "Update_DownloadPathchStr";
        Report();
        try
        {
            await AsyncUtil.RetryAsync(() => DownloadOnce(size), DownloadAttempts);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            MainStatisticsComponent.Instance.AppUpdate_DownloadResFailed();
            Log.Error("download failed: " + e);
            throw new AppUpdateException("Update_PatchDownloadFailedStr");
        }
        _progressData.Progress = 1;
        _progressData.DownloadedSize = size;
        _progressData.Message = "Update_DownloadCompleteStr";
        Report();
        _isDownloadReady = true;
        MainStatisticsComponent.Instance.AppUpdate_DownloadResFinished();
        await FrameTask.NextFrame(_cancellationToken);
    }

    /// <summary>The resource root of an application version under the configuration's version root.</summary>
    private string GetResUrlRoot(string appVersion) => _versionRootUrl + "/" + appVersion + "/res";

    /// <summary>One download attempt, reporting bytes and a speed measured over at least one second of real time.</summary>
    private Task DownloadOnce(long size)
    {
        long lastBytes = 0;
        double lastTime = Time.RealTimeSinceStartupAsDouble;
        return ResourceTools.ProcessUpdate(new ReportNow<float>(f =>
        {
            _progressData.Progress = f;
            _progressData.DownloadedSize = DownloadedBytes(size, f);
            double now = Time.RealTimeSinceStartupAsDouble;
            double elapsed = now - lastTime;
            if (elapsed > _netSpeedInterval)
            {
                _progressData.DownloadSpeed = (int)((_progressData.DownloadedSize - lastBytes) / (float)elapsed);
                lastBytes = _progressData.DownloadedSize;
                lastTime = now;
            }
            Report();
        }));
    }

    /// <summary>The bytes a fraction of the download stands for: the product in 32-bit floats, rounded half to even.</summary>
    internal static long DownloadedBytes(long size, float fraction)
    {
        float bytes = size * fraction;
        return (long)Math.Round(bytes, MidpointRounding.ToEven);
    }
}
