using Engine;

namespace Vu.Qel.Main;

public partial class AppUpdate
{
    private const string AndroidTargetName = "Android";
    private const string DialogTitle = "Common_UpdateStr";

    /// <summary>Sends the player to a new build when the classification asks for one.</summary>
    private async Task ProcessUpdateInfo()
    {
        var global = MainGlobalVar.Instance;
        bool android = global.BuildTargetName == AndroidTargetName;
        var state = _localAppVersionState;
        if (android && !global.IsGooglePlay && state is ELocalAppVersionState.NeedInstall or ELocalAppVersionState.Compatible)
        {
            MainStatisticsComponent.Instance.AppUpdate_NeedUpdateApp();
            if (state == ELocalAppVersionState.NeedInstall)
            {
                ShowDialog("Update_NeedDownloadUpdate", [new("Update_ClickConfirmToQuit", OpenDownloadPageAndQuit)]);
                await WaitForever();
            }
            bool skipped = false;
            ShowDialog("Update_NeedDownloadUpdate",
                [new("Update_SkipAndEnterStr", () => skipped = true), new("Update_ClickConfirmToQuit", OpenDownloadPageAndQuit)]);
            await FrameTask.WaitUntil(() => skipped, _cancellationToken);
        }
        else if (android && global.IsGooglePlay && state == ELocalAppVersionState.NeedInstall)
        {
            ShowDialog("Update_NeedUpdateGooglePlay", [new("Update_Exit", () => QelNativeTool.Instance.OpenMarketPage(true))]);
            await WaitForever();
        }
        else if (!android && state != ELocalAppVersionState.UpToDate)
        {
            MainStatisticsComponent.Instance.AppUpdate_NeedUpdateApp();
            ShowDialog("Update_NeedUpdateTip", [new("Quit", () => QelNativeTool.Instance.Restart())]);
            await WaitForever();
        }
    }

    /// <summary>Shows a dialog of the flow (title "Common_UpdateStr", no close button) without waiting for it.</summary>
    private static void ShowDialog(string content, KeyValuePair<string, Action>[] buttons, bool isContentKey = true) =>
        MainUIManager.ShowPopupDialog(content, DialogTitle, buttons, isContentKey, false).Coroutine();

    /// <summary>
    /// Opens the configuration's download page in the browser and quits with 0. The URL comes from the server, so
    /// only an absolute http or https URL is opened; anything else is named in an error line and not opened.
    /// </summary>
    private void OpenDownloadPageAndQuit()
    {
        var url = _globalVersionConfig?.DownloadUrl;
        if (IsWebUrl(url))
        {
            try { QelNativeTool.Instance.OpenURLExternal(url!); }
            catch (ArgumentException e) { Log.Error("Download page not opened, url: " + url + ", " + e.Message); }
        }
        else
        {
            Log.Error("Download page not opened, not an http or https URL: " + (url ?? "null"));
        }
        Application.Quit(0);
    }

    internal static bool IsWebUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !url!.StartsWith('-');
}
