/*
 * Drives the update flow until it offers a new build, then clicks the dialog's buttons and checks
 * what follows. Each test builds an UpdateKit, starts an AppUpdate on it, waits for the dialog and
 * clicks by text key, while the expected texts come from the same keys through T. Quit requests,
 * exit codes, analytics and opened URLs are then read back from the kit or from a
 * RecordingNativeTool. The tests change static state such as MainGlobalVar and the native tool
 * instance, so they share one test collection and do not run beside each other.
 */
using Engine;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The dialogs that send the player to a new build, clicked through scene scripts.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateDialogTests
{
    private static string T(string key) => QelMainLocalization.GetText(key);

    /// <summary>
    /// The latest and minimum resources both equal the application's version, so only the build
    /// versions can trigger a dialog. Publishing and building come before Boot, and the flow itself
    /// is left for the test to start.
    /// </summary>
    private static UpdateKit Kit(string buildTarget, string latest, string min, string? downloadUrl = null)
    {
        var kit = new UpdateKit(buildTarget);
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        kit.Publish(latest, res: UpdateKit.App, min, minRes: UpdateKit.App, downloadUrl);
        kit.Boot();
        return kit;
    }

    /// <summary>
    /// The application is 1.2.0, so a minimum of 1.0.0 still admits it and 1.5.0 does not. Both
    /// rows expect the same single Quit button, because the desktop offers no way to skip.
    /// </summary>
    [Theory]
    [InlineData("2.0.0", "1.0.0")] // compatible
    [InlineData("2.0.0", "1.5.0")] // a new build is needed
    public void On_the_desktop_a_newer_build_asks_to_update_and_Quit_exits_with_0_while_the_flow_never_completes(string latest, string min)
    {
        using var kit = Kit("StandaloneLinux64", latest, min);
        var native = new RecordingNativeTool();
        QelNativeTool.SetInstanceForTests(native);
        var run = kit.Start(new AppUpdate(new Option()));

        var (content, title, buttons, canClose) = kit.WaitDialog();
        Assert.Equal((T("Update_NeedUpdateTip"), T("Common_UpdateStr"), false), (content, title, canClose));
        Assert.Equal([T("Quit")], buttons);
        Assert.Equal(["request_version_info", "request_version_info_success", "need_update_app"], kit.Analytics);
        Assert.False(kit.Host.IsQuitRequested);

        kit.Click("Quit");
        kit.Frames(30);
        Assert.Equal(["restart"], native.Calls); // through the native services, which quit on the desktop
        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        // The task is still pending 30 frames after the click: quitting does not complete the
        // flow, so code awaiting it does not go on to start the game.
        Assert.False(run.IsCompleted);
        Assert.DoesNotContain(kit.PackageRequests, r => r.Path.EndsWith(".manifest", StringComparison.Ordinal));
    }

    /// <summary>
    /// A minimum of 1.5.0 is above 1.2.0, which leaves only the quitting button, while 1.0.0 adds
    /// the skip button before it. The store row expects no "need_update_app" event.
    /// </summary>
    public static TheoryData<string, bool, string, string[], bool> AndroidRows() => new()
    {
        // minimum (latest 2.0.0, application 1.2.0), Google Play, content, buttons, analytics "need_update_app"
        { "1.5.0", false, "Update_NeedDownloadUpdate", ["Update_ClickConfirmToQuit"], true },
        { "1.0.0", false, "Update_NeedDownloadUpdate", ["Update_SkipAndEnterStr", "Update_ClickConfirmToQuit"], true },
        { "1.5.0", true, "Update_NeedUpdateGooglePlay", ["Update_Exit"], false },
    };

    [Theory]
    [MemberData(nameof(AndroidRows))]
    public void The_android_target_sends_the_player_to_the_download_page_or_the_store(string min, bool googlePlay, string content, string[] buttons, bool analytics)
    {
        using var kit = Kit("Android", "2.0.0", min, downloadUrl: "https://localhost/velmora/get");
        MainGlobalVar.Instance.IsGooglePlay = googlePlay;
        var native = new RecordingNativeTool();
        QelNativeTool.SetInstanceForTests(native);
        var run = kit.Start(new AppUpdate(new Option()));

        var shown = kit.WaitDialog();
        Assert.Equal((T(content), T("Common_UpdateStr"), false), (shown.Content, shown.Title, shown.CanClose));
        Assert.Equal(buttons.Select(T), shown.Buttons);
        Assert.Equal(analytics, kit.Analytics.Contains("need_update_app"));

        // The quitting button is last in each row, so the last key works with or without a skip
        // button.
        kit.Click(buttons[^1]);
        kit.Frames(30);
        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        Assert.False(run.IsCompleted);
        // The recorder's OpenURLExternal only notes the URL, so in the download rows the quit
        // comes from the flow. In the store row it comes from OpenMarketPage, called with quit set
        // to true.
        Assert.Equal(googlePlay ? ["market True"] : ["open https://localhost/velmora/get"], native.Calls);
    }

    [Fact]
    public void Skipping_the_android_download_page_goes_on_with_the_update()
    {
        using var kit = Kit("Android", "2.0.0", "1.0.0", downloadUrl: "https://localhost/velmora/get");
        var run = kit.Start(new AppUpdate(new Option()));
        kit.WaitDialog();

        // Skipping is possible because the minimum 1.0.0 is not above 1.2.0. The flow then runs to
        // its end, with no page opened and no quit requested.
        kit.Click("Update_SkipAndEnterStr");
        kit.RunTask(run);

        Assert.False(kit.Host.IsQuitRequested);
        Assert.Empty(kit.Opened);
        Assert.Equal((EPhase.Download, 1f), (kit.Reports[^1].Phase, kit.Reports[^1].Progress));
    }

    [Fact]
    public void A_store_build_that_may_still_run_shows_no_dialog()
    {
        // Same versions as the skippable download row, but with IsGooglePlay set the flow
        // completes without asking.
        using var kit = Kit("Android", "2.0.0", "1.0.0");
        MainGlobalVar.Instance.IsGooglePlay = true;
        kit.Run(() => kit.Start(new AppUpdate(new Option())));
        Assert.Null(kit.Dialog);
        Assert.DoesNotContain("need_update_app", kit.Analytics);
    }

    /// <summary>
    /// Of these rows only the http and https addresses reach the opener. The others, null included,
    /// leave an error naming the value, and the application quits with 0 in either case.
    /// </summary>
    [Theory]
    [InlineData("https://localhost/velmora/get", true)]
    [InlineData("http://127.0.0.1/get?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-x", false)]
    [InlineData(null, false)]
    public void Only_a_web_download_url_from_the_server_is_opened_and_the_button_quits_anyway(string? url, bool opened)
    {
        using var kit = Kit("Android", "2.0.0", "1.5.0", downloadUrl: url);
        kit.Start(new AppUpdate(new Option()));
        kit.WaitDialog();

        kit.Click("Update_ClickConfirmToQuit");

        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        Assert.Equal(opened ? [url!] : [], kit.Opened);
        Assert.Equal(!opened, kit.Errors.Any(e => e.Contains("Download page not opened", StringComparison.Ordinal) && e.Contains(url ?? "null", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_download_url_the_opener_refuses_is_named_in_an_error_and_the_button_still_quits()
    {
        using var kit = Kit("Android", "2.0.0", "1.5.0", downloadUrl: "https://localhost/velmora/get");
        // The handler throws in place of opening the page, so the test shows that the exception
        // ends up in the log and does not stop the quit.
        Engine.Native.UrlOpener.SetHandler(url => throw new ArgumentException("refused", nameof(url)));
        kit.Start(new AppUpdate(new Option()));
        kit.WaitDialog();

        kit.Click("Update_ClickConfirmToQuit");

        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        Assert.Contains(kit.Errors, e => e.StartsWith("Download page not opened, url: https://localhost/velmora/get", StringComparison.Ordinal));
    }

    /// <summary>The native services with the store page and URL opening recorded (the desktop form's store page does nothing).</summary>
    private sealed class RecordingNativeTool : QelNativeTool
    {
        public List<string> Calls { get; } = [];

        public override void OpenURLExternal(string url) => Calls.Add("open " + url);

        /// <summary>
        /// Runs the real Restart after recording, so the quit seen by the desktop test is the one
        /// the native services make.
        /// </summary>
        public override void Restart()
        {
            Calls.Add("restart");
            base.Restart();
        }

        /// <summary>
        /// Does not call the base method; it requests the quit itself, and only when the caller
        /// asked for one.
        /// </summary>
        public override void OpenMarketPage(bool quit = true)
        {
            Calls.Add("market " + quit);
            if (quit) Application.Quit(0);
        }
    }
}
