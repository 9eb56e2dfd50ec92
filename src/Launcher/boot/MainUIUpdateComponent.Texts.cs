using System.Globalization;
using Engine;

namespace Vu.Qel.Main;

public partial class MainUIUpdateComponent
{
    /// <summary>Keeps the progress and its text: the current culture's percent with one decimal.</summary>
    internal void SetProgress(float progress)
    {
        _curProgress = progress;
        _appUpdateProgress = progress.ToString("P1", CultureInfo.CurrentCulture);
    }

    /// <summary>Shows the translation of an update message; the same key as the last one changes nothing.</summary>
    internal void SetInfo(string info, bool refreshView)
    {
        if (string.Equals(info, _lastInfo, StringComparison.Ordinal)) return;
        _lastInfo = info;
        _appUpdateInfo = QelMainLocalization.GetText(info);
        if (refreshView) RefreshView();
    }

    /// <summary>Shows the translation of a status message.</summary>
    internal void SetServerStatusInfo(string info)
    {
        _serverStatusInfo = QelMainLocalization.GetText(info);
        RefreshView();
    }

    /// <summary>The size text "downloaded/total" (e.g. "1.5KB/3MB"); empty without a total. The speed is not shown.</summary>
    internal void SetDownloadSpeed(int speed, long downloadedBytes, long totalBytes)
    {
        _ = speed;
        _appUpdateSpeed = totalBytes <= 0
            ? string.Empty
            : AppUpdate.GetSmartSizeString(downloadedBytes) + "/" + AppUpdate.GetSmartSizeString(totalBytes);
    }

    /// <summary>The update texts and bar while updating or entering the game, else the status text alone.</summary>
    internal void RefreshView()
    {
        if (_isUpdating || _isEnteringGame)
        {
            Progress.Value = _appUpdateProgress;
            Slider.Value = _curProgress;
            UpdateInfo.Value = _appUpdateInfo;
            Speed.Value = _appUpdateSpeed;
        }
        else
        {
            Progress.Value = string.Empty;
            Slider.Value = 0;
            UpdateInfo.Value = _serverStatusInfo;
            Speed.Value = string.Empty;
        }
    }

    /// <summary>Tells the hidden gesture and shows the refresh button exactly when <paramref name="stopServer"/> is set.</summary>
    private void RefreshStopServerInfo(bool stopServer)
    {
        _skipServerStatus.SetBtnActive(stopServer);
        RefreshBtn.SetActiveEx(stopServer);
    }
}
