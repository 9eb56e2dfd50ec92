using Engine;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The scripted scene of the popup dialog over the update screen, run unchanged headless and in the window: the
/// update screen shows its version texts and a 40 % bar, a Quit/Retry dialog opens over it, the script checks
/// what is shown, takes a screenshot and clicks Retry.
/// </summary>
internal static class DialogOverUpdateScene
{
    public const string Content = "Could not reach the server. Please try again.";

    /// <summary>Opens the two views and returns the script, with the list the buttons' actions write to.</summary>
    public static (SceneScript Script, List<string> Clicked, MainUIDialogComponent Dialog) Prepare(UiKit kit, string screenshot, Action<ScreenImage>? captured = null)
    {
        var update = kit.Open<MainUIUpdateComponent>();
        var parts = update.ViewRoot!.GetComponent<QelReferenceCollector>()!;
        parts.Get<Text>("AppVersion")!.Value = QelMainLocalization.GetTextFormatByOnce("VersionFormat", "1.2.0");
        parts.Get<Text>("ResVersion")!.Value = QelMainLocalization.GetTextFormatByOnce("Common_ResVersionFormat", "1.2.0.7");
        parts.Get<Text>("UpdateInfo")!.Value = QelMainLocalization.GetText("Update_RequestingServerStatusTip");
        parts.Get<Slider>("Slider")!.Value = 0.4f;
        var clicked = new List<string>();
        var dialog = kit.Dialog("Update_RequestServerStatusFailedTip", buttons:
            [new("Quit", () => clicked.Add("Quit")), new("Retry", () => clicked.Add("Retry"))], isKey: true);
        UiTarget Key(UIBase view, string key) => UiTarget.Of(key, () =>
            view.GetViewRoot()!.GetComponent<QelReferenceCollector>()!.GetObject(key) is Component c ? c.SceneObject : null);
        var script = new SceneScript()
            .WaitFrames(2)
            .ExpectVisible(UiTarget.Path("Main/Canvas/UI_MainUIDialog"), true)
            .ExpectText(Key(dialog, "Title"), "Notice")
            .ExpectText(Key(dialog, "Content"), Content)
            .ExpectText(Key(dialog, "LeftText"), "Quit")
            .ExpectText(Key(dialog, "RightText"), "Retry")
            .ExpectVisible(Key(dialog, "CloseBtn"), false)
            .ExpectText(Key(update, "AppVersion"), "Version 1.2.0")
            .ExpectSlider(Key(update, "Slider"), 0.4f)
            .Screenshot(screenshot, captured)
            .Click(UiTarget.Point(20, 360)) // the mask: no close button, so nothing happens
            .ExpectVisible(Key(dialog, "Content"), true)
            .Click(UiTarget.ShownText("Retry"))
            .ExpectVisible(UiTarget.Path("Main/Canvas/UI_MainUIDialog"), false)
            .ExpectVisible(Key(update, "UpdateInfo"), true);
        return (script, clicked, dialog);
    }
}
