/*
 * Holds the scenes in the static array All, from which Named picks one. Arrange sets the local
 * servers' answers before the screen opens, Script builds its steps once it is open, and Verify
 * reads counters and global state after the last step. WaitUntil steps poll the small helpers at
 * the bottom, which answer false or null while a part does not exist yet. Development scenes begin
 * at the server list and make no status request; Staging scenes go straight to the checks. Delays
 * and rate limits set in Arrange hold a passing state on the screen long enough to capture it.
 */
using System.Text.RegularExpressions;
using Engine;
using Velmora.LocalServers;
using Vu.Qel.Main.Tests.Boot;
using static Vu.Qel.Main.Tests.Screen.ScreenKit;

namespace Vu.Qel.Main.Tests.Screen;

/// <summary>
/// The update screen's scenes as scripts that run unchanged headless and in the window: each sets up the local
/// servers, opens the screen as the boot does, walks through one screen with a capture of it, and says what the
/// run must have left behind (requests, launch state, hand-over, quitting).
/// </summary>
internal sealed record ScreenScene(
    string Name,
    EMainEnvironment Env,
    Action<ScreenKit> Arrange,
    Func<ScreenKit, SceneScript> Script,
    Action<ScreenKit> Verify,
    NetworkReachability Reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
{
    private const int Long = 20_000; // frames; the kit's own 30 s limit ends a stuck scene first

    /// <summary>
    /// The array is built once, before any kit exists, so everything that depends on a kit sits
    /// inside a lambda. Because Script is called after the screen has opened, the T texts and the
    /// targets in it are looked up at that point. Names must be unique, or Named throws.
    /// </summary>
    public static readonly ScreenScene[] All =
    [
        new("server-list", EMainEnvironment.Development,
            k => k.WriteServerList("Far away"),
            k => new SceneScript()
                .WaitUntil("the list shows its servers", () => Shown(k, "Far away"), Long)
                .ExpectVisible(k.Part("ServerSelect"), true)
                .Capture(k, "server-list")
                .Click(UiTarget.ShownText("Development"))
                .ExpectVisible(k.Part("ServerSelect"), false)
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            k =>
            {
                // The click has hidden the list by now, but its items are still there to be read.
                // Development comes first, ahead of the entry that Arrange added.
                Assert.Equal(["Development", "Far away"], Items(k));
                var global = MainGlobalVar.Instance;
                // Picking a server must leave its addresses in the global state that the game
                // reads afterwards. SkipUpdate stays false because the update ran normally.
                Assert.Equal((k.Servers.GatewayRoot(Gateway.Development), "10.20.30.40", (ushort)4100, false),
                    (global.ApiRoot, global.MasterServerAddress, global.MasterServerPort, global.SkipUpdate));
                Assert.Equal("127.0.0.1", global.AddressMapping!["game.example"]);
                // One list request, no status request, one version request: choosing from the list
                // takes the place of the status check in this environment.
                Assert.Equal((1, 0, 1), (k.ListRequests, k.StatusRequests, k.VersionRequests));
            }),

        new("checking", EMainEnvironment.Staging,
            k =>
            {
                // The scene runs in Staging, yet the status it receives comes from the script's
                // entry for Gateway.Development; the other Staging scenes rely on this as well.
                // Body 1 lets the update go on, and the 1.5 s delay keeps the check from being
                // over at once.
                k.Script[Gateway.Development] = new GatewayState { StatusBody = "1", Delay = TimeSpan.FromSeconds(1.5) };
                // The screen reports resources 1.2.0, so 1.2.1 is an update to fetch, while the
                // published app version equals the running one and asks for no new build.
                k.Update.BuildResources("1.2.1");
                k.Update.Publish(latest: UpdateKit.App, res: "1.2.1", min: "1.0.0", minRes: "1.0.0");
                // Slows the manifest requests, HEAD included, by a second. Without it the manifest
                // text could be gone before the wait sees it and the capture is taken.
                k.Script.AddFault(new TreeFault(Presets.ManifestPattern) { Delay = TimeSpan.FromSeconds(1), IncludeHead = true });
            },
            k => new SceneScript()
                .WaitUntil("the status and the manifests are asked for", () => k.StatusRequests == 1 && Text(k, "UpdateInfo") == T("Update_RequestManifest"), Long)
                .ExpectVisible(k.Part("ServerSelect"), false)
                .ExpectVisible(k.Part("RefreshBtn"), false)
                .ExpectText(k.Part("AppVersion"), "Version 1.2.0")
                .ExpectText(k.Part("ResVersion"), "Resources 1.2.0")
                .Capture(k, "checking")
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long)
                .ExpectText(k.Part("UpdateInfo"), T("Loading")),
            k => Assert.Equal((0, 1, 1), (k.ListRequests, k.StatusRequests, k.VersionRequests))),

        new("maintenance", EMainEnvironment.Staging,
            k => k.Script[Gateway.Development] = new GatewayState { StatusBody = "0" },
            k => new SceneScript()
                .WaitUntil("the refresh button shows", () => Visible(k, "RefreshBtn"), Long)
                .ExpectText(k.Part("UpdateInfo"), T("Update_ServerMaintenanceStr"))
                .ExpectText(k.Part("Progress"), "")
                .ExpectSlider(k.Part("Slider"), 0)
                .Capture(k, "maintenance")
                .Then("the servers are back", _ => SetStatus(k, "1"))
                .Click(k.Part("RefreshBtn"))
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            k => Assert.Equal((2, 2), (k.StatusRequests, k.VersionRequests))),

        new("request-failed", EMainEnvironment.Staging,
            k => k.Script[Gateway.Development] = new GatewayState { StatusBody = "7" },
            k => new SceneScript()
                .WaitUntil("the refresh button shows", () => Visible(k, "RefreshBtn"), Long)
                .ExpectText(k.Part("UpdateInfo"), T("Update_RequestServerStatusFailedTip"))
                .ExpectVisible(k.Dialog, false)
                .Capture(k, "request-failed"),
            k =>
            {
                // Body 7 is none of the answers used elsewhere here (0 maintenance, 1 open, 2
                // error dialog). It shows the same failure text as 2 but with the refresh button
                // instead of a dialog, and the raw body becomes the tail of the analytics event.
                Assert.Contains("server_state_7", k.Update.Analytics);
                Assert.Equal(0, k.HandOvers);
            }),

        new("server-error", EMainEnvironment.Staging,
            k => k.Script[Gateway.Development] = new GatewayState { StatusBody = "2" },
            k => new SceneScript()
                .WaitUntil("the dialog shows", () => Visible(k.Dialog), Long)
                .ExpectText(k.DialogPart("Content"), T("Update_RequestServerStatusFailedTip"))
                .ExpectText(k.DialogPart("Title"), T("Tip"))
                .ExpectText(k.DialogPart("LeftText"), T("Quit"))
                .ExpectText(k.DialogPart("RightText"), T("Retry"))
                .ExpectVisible(k.DialogPart("CloseBtn"), false)
                .Capture(k, "server-error")
                .Then("the servers are back", _ => SetStatus(k, "1"))
                .Click(UiTarget.ShownText(T("Retry")))
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            // Retry repeats the status request only.
            k => Assert.Equal((2, 1), (k.StatusRequests, k.VersionRequests))),

        new("update-failed", EMainEnvironment.Staging,
            k => k.Script.VersionFile = new VersionFileState { Mode = VersionFileMode.NotFound },
            k => new SceneScript()
                .WaitUntil("the dialog shows", () => Visible(k.Dialog), Long)
                .ExpectText(k.DialogPart("Content"), T("Update_RequestVersionInfoFailed") + " , " + T("Update_ClickConfirmToQuit"))
                .ExpectText(k.DialogPart("LeftText"), T("Confirm"))
                .ExpectVisible(k.DialogPart("RightBtn"), false)
                .Capture(k, "update-failed")
                .Click(UiTarget.ShownText(T("Confirm")))
                .WaitUntil("the program quits", () => k.Update.Host.IsQuitRequested, Long),
            k =>
            {
                // Quitting from the dialog is an ordinary exit with code 0, although the update
                // failed, and the game must not have been entered on the way out.
                Assert.Equal((0, 0), (k.Update.Host.ExitCode, k.HandOvers));
                Assert.Contains(k.Update.Errors, e => e.StartsWith("Update failed, e: ", StringComparison.Ordinal));
            }),

        new("update-failed-development", EMainEnvironment.Development,
            k =>
            {
                // No extra servers are passed, so Development is the entry to wait for and click.
                k.WriteServerList();
                // In Development a failed version request offers to skip the update and enter the
                // game. The Staging scene before this one has a single button, which quits.
                k.Script.VersionFile = new VersionFileState { Mode = VersionFileMode.ServerError };
            },
            k => new SceneScript()
                .WaitUntil("the list shows its server", () => Shown(k, "Development"), Long)
                .Click(UiTarget.ShownText("Development"))
                .WaitUntil("the dialog shows", () => Visible(k.Dialog), Long)
                .ExpectText(k.DialogPart("LeftText"), T("Update_SkipAndEnterStr"))
                .ExpectText(k.DialogPart("RightText"), T("Confirm"))
                .Capture(k, "update-failed-development")
                .Click(UiTarget.ShownText(T("Update_SkipAndEnterStr")))
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            k => Assert.Equal((0, false), (k.StatusRequests, k.Update.Host.IsQuitRequested))),

        new("new-build", EMainEnvironment.Staging,
            k => k.Update.Publish(latest: "2.0.0", res: UpdateKit.App, min: "1.5.0", minRes: UpdateKit.App),
            k => new SceneScript()
                .WaitUntil("the dialog shows", () => Visible(k.Dialog), Long)
                .ExpectText(k.DialogPart("Content"), T("Update_NeedUpdateTip"))
                .ExpectText(k.DialogPart("Title"), T("Common_UpdateStr"))
                .ExpectText(k.DialogPart("LeftText"), T("Quit"))
                .Capture(k, "new-build"),
            k => Assert.Equal(0, k.HandOvers)),

        new("mobile-data", EMainEnvironment.Staging,
            k =>
            {
                // The sizes are chosen for a round figure in the prompt: 1000 + 4120 = 5120 bytes,
                // and 5120 / 1024 = 5, hence "5KB". Changing either size changes the expected
                // text.
                k.Update.BuildResources("1.2.1", codeBytes: 1000, defaultBytes: 4120);
                k.Update.Publish(latest: UpdateKit.App, res: "1.2.1", min: "1.0.0", minRes: "1.0.0");
            },
            k => new SceneScript()
                .WaitUntil("the prompt shows", () => Visible(k.Dialog), Long)
                .ExpectText(k.DialogPart("Content"), string.Format(T("Update_NewVersionUpdateFormat"), "5KB"))
                .ExpectText(k.DialogPart("LeftText"), T("Update_Exit"))
                .ExpectText(k.DialogPart("RightText"), T("Common_UpdateStr"))
                .Capture(k, "mobile-data")
                .Click(UiTarget.ShownText(T("Common_UpdateStr")))
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            k => Assert.Equal("1.2.1", MainGlobalVar.Instance.ResVersion),
            NetworkReachability.ReachableViaCarrierDataNetwork),

        new("download", EMainEnvironment.Staging,
            k =>
            {
                // Together 300,000 bytes, and 300,000 / 1024 = 292.97, which is the total that the
                // Speed pattern below expects.
                k.Update.BuildResources("1.2.1", codeBytes: 100_000, defaultBytes: 200_000);
                k.Update.Publish(latest: UpdateKit.App, res: "1.2.1", min: "1.0.0", minRes: "1.0.0");
                // At 120,000 bytes a second, 300,000 bytes take about 2.5 s if the bundles come
                // one after the other. That leaves the slider between 0.2 and 0.8 for some 1.5 s,
                // enough for the wait to catch it.
                k.Script.AddFault(new TreeFault(Presets.BundlePattern) { BytesPerSecond = 120_000 });
            },
            k => new SceneScript()
                .WaitUntil("the download is part way", () => Slider(k) is > 0.2f and < 0.8f && Text(k, "Speed") is { Length: > 0 }, Long)
                .ExpectText(k.Part("UpdateInfo"), T("Update_DownloadPathchStr"))
                .Capture(k, "download")
                .ReadText(k.Part("Speed"), speed => Assert.Matches(new Regex(@"^\d+(\.\d{1,2})?KB/292\.97KB$"), speed))
                .ReadText(k.Part("Progress"), p => Assert.Matches(new Regex(@"^\d{1,2}\.\d ?%$"), p))
                .Then("the limit is lifted", _ =>
                {
                    // Lifted after the capture, not before: an unthrottled download could run past
                    // the 0.2 to 0.8 range before the script looks at it.
                    k.Script.ClearFaults();
                    return Task.CompletedTask;
                })
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long),
            k => Assert.Equal("1.2.1", MainGlobalVar.Instance.ResVersion)),

        new("loading", EMainEnvironment.Staging,
            k => k.HandOverBody = progress =>
            {
                // 0.625 has an exact binary form, so the slider value and the one-decimal
                // percentage can be compared without rounding trouble.
                progress.Report(0.625f);
                // This task never completes, so the hand-over stays pending and the loading state
                // remains on the screen for the steps that follow.
                return new TaskCompletionSource().Task;
            },
            k => new SceneScript()
                .WaitUntil("the game is entered", () => k.HandOvers == 1, Long)
                .WaitFrames(2)
                .ExpectText(k.Part("UpdateInfo"), T("Loading"))
                .ExpectText(k.Part("Speed"), "")
                .ExpectText(k.Part("Progress"), 0.625f.ToString("P1"))
                .ExpectSlider(k.Part("Slider"), 0.625f)
                .Capture(k, "loading"),
            k => Assert.Contains("success", k.Update.Analytics)),
    ];

    /// <summary>
    /// Throws for an unknown name and for a duplicate one, so a mistyped scene name fails the test
    /// instead of running nothing.
    /// </summary>
    public static ScreenScene Named(string name) => All.Single(s => s.Name == name);

    /// <summary>
    /// The text generated for a record would list its members, delegates included; the name alone
    /// identifies a scene.
    /// </summary>
    public override string ToString() => Name;

    /// <summary>
    /// Takes effect from the next status request, so scripts call it between the capture and the
    /// click on Refresh or Retry. Refresh then repeats both the status and the version request,
    /// giving (2, 2), while Retry gives (2, 1).
    /// </summary>
    private static Task SetStatus(ScreenKit k, string body)
    {
        // Replaces the whole state, so a Delay set earlier for this gateway is dropped along with
        // the old body.
        k.Script[Gateway.Development] = new GatewayState { StatusBody = body };
        return Task.CompletedTask;
    }

    /// <summary>
    /// Polled before the item exists: a null from Find fails the pattern and counts as not shown,
    /// so the wait goes on instead of throwing.
    /// </summary>
    private static bool Shown(ScreenKit k, string text) => UiTarget.ShownText(text).Find() is { ActiveInHierarchy: true };

    /// <summary>
    /// Asks for activity in the hierarchy, so a part whose parent is switched off counts as hidden
    /// even if it is itself switched on.
    /// </summary>
    private static bool Visible(ScreenKit k, string key) => k.Part(key).Find() is { ActiveInHierarchy: true };

    private static bool Visible(UiTarget target) => target.Find() is { ActiveInHierarchy: true };

    /// <summary>
    /// Null when the part or its Text component is missing. Null differs from any expected text, so
    /// a wait that compares the result simply tries again.
    /// </summary>
    private static string? Text(ScreenKit k, string key) => k.Part(key).Find()?.GetComponent<Text>()?.Value;

    private static float Slider(ScreenKit k) => k.Screen.Slider.Value;

    /// <summary>
    /// Reads the labels in child order. Child 0 is not a listed server and is skipped: with three
    /// children the indexes are 1 and 2, which gives two names. An item without a Text yields an
    /// empty string, and a dock with no children at all would throw, since the count would be -1.
    /// </summary>
    private static string[] Items(ScreenKit k)
    {
        var dock = k.Screen.DockServerList.Transform;
        return [.. Enumerable.Range(1, dock.ChildCount - 1).Select(i => dock.GetChild(i).SceneObject.GetComponentInChildren<Text>(true)?.Value ?? "")];
    }
}
