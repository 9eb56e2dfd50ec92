using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// A minimal update screen on the update-screen view, until the full screen (server selection, status notices,
/// maintenance and refresh) is built; that screen replaces this file. It checks the server status and runs the
/// update flow at once, shows their progress, asks to retry on a failure, and enters the game when both succeed;
/// a failed hand-over is written to the log and shown in a dialog.
/// </summary>
internal sealed class MainUIUpdateComponent : UIViewComponentBase<object?>
{
    private Text? info;
    private Text? progressText;
    private Slider? slider;
    private bool running;

    /// <inheritdoc/>
    public override void Init()
    {
        var collector = ViewRoot!.GetComponent<QelReferenceCollector>()!;
        info = collector.Get<Text>("UpdateInfo");
        progressText = collector.Get<Text>("Progress");
        slider = collector.Get<Slider>("Slider");
        var global = MainGlobalVar.Instance;
        if (collector.Get<Text>("AppVersion") is { } app) app.Value = QelMainLocalization.GetTextFormatByOnce("VersionFormat", global.AppVersion);
        if (collector.Get<Text>("ResVersion") is { } res) res.Value = QelMainLocalization.GetTextFormatByOnce("Common_ResVersionFormat", global.ResVersion);
    }

    /// <inheritdoc/>
    protected override void UIOpenGeneric(object? param)
    {
        base.UIOpenGeneric(param);
        if (running) return;
        running = true;
        RunAsync().Forget();
    }

    private async Task RunAsync()
    {
        var global = MainGlobalVar.Instance;
        if (string.IsNullOrEmpty(global.BuildTargetName) || global.SkipUpdate)
        {
            await EnterGameAsync();
            return;
        }
        while (true)
        {
            var status = RequestStatusAsync();
            var update = RunUpdateAsync();
            await Task.WhenAll((Task)status, update);
            if (status.Result == "1" && update.Result is null)
            {
                MainStatisticsComponent.Instance.AppUpdate_Success();
                await EnterGameAsync();
                return;
            }
            var key = status.Result switch
            {
                "1" => update.Result!,
                "0" => "Update_ServerMaintenanceStr",
                _ => "Update_RequestServerStatusFailedTip",
            };
            var retry = new TaskCompletionSource();
            await MainUIManager.ShowPopupDialog(key, "Tip", [new("Retry", () => retry.TrySetResult())]);
            await retry.Task;
        }
    }

    // The gateway's status ("1" normal, "0" maintenance, anything else an error); the development
    // environments are taken as normal without asking.
    private static async Task<string> RequestStatusAsync()
    {
        var global = MainGlobalVar.Instance;
        if (global.Env is EMainEnvironment.Local or EMainEnvironment.Development or EMainEnvironment.Test) return "1";
        MainStatisticsComponent.Instance.AppUpdate_RequestServerStatus();
        string status;
        try
        {
            status = (await WebRequestUtil.HttpGet(global.ApiRoot + "/support/status", default, 15, 2)).Trim();
        }
        catch (Exception e)
        {
            Log.Warning("Server status request failed: {0}", e.Message);
            status = "request failed";
        }
        MainStatisticsComponent.Instance.AppUpdate_ServerStatus(status);
        return status;
    }

    // Null when the update succeeded, else the localization key of what failed.
    private async Task<string?> RunUpdateAsync()
    {
        try
        {
            await new AppUpdate(new AppUpdate.Option()).Process(true, new ReportNow<AppUpdate.UpdateProgress>(Show), default);
            return null;
        }
        catch (AppUpdate.AppUpdateException e)
        {
            return e.Message;
        }
        catch (Exception e)
        {
            Log.Error(e);
            return "Update_RequestVersionInfoFailed";
        }
    }

    private void Show(AppUpdate.UpdateProgress progress)
    {
        if (info is not null && progress.Message is { } message) info.Value = QelMainLocalization.GetText(message);
        SetProgress(progress.Progress);
    }

    private void SetProgress(float value)
    {
        if (slider is not null) slider.Value = value;
        if (progressText is not null) progressText.Value = (value * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private async Task EnterGameAsync()
    {
        if (info is not null) info.Value = QelMainLocalization.GetText("Loading");
        try
        {
            await MainInit.Instance!.EnterGameAsync(new ReportNow<float>(SetProgress));
        }
        catch (OperationCanceledException) when (EngineHost.Current.IsQuitRequested)
        {
            // The program quits while the hand-over still waits for frames: nothing failed.
        }
        catch (Exception e)
        {
            Log.Error(e);
            await MainUIManager.ShowPopupDialog(e.Message, "Tip", [new("Quit", () => Application.Quit(1))], isKeyByContent: false);
        }
    }

    private sealed class ReportNow<T>(Action<T> handler) : IProgress<T>
    {
        public void Report(T value) => handler(value);
    }
}
