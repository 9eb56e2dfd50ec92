/*
 * Plays the update screen through its decisions: the gateway's status answer, the version check,
 * the server list, skipped updates, the hidden gesture and a failing hand-over. A test builds a
 * ScreenKit, which sets up the shared launch state and the local servers, then changes what its
 * case needs and opens the screen. Pump runs frames until a condition holds, and a few extra
 * frames often follow so that an unwanted second reaction would show up in the counts. Results are
 * read from the labels, the dialog, the log, the analytics events and the servers' request
 * records. Because the launch state and the UI manager are process-wide, each kit has to be
 * disposed before the next test.
 */
using System.Globalization;
using Engine;
using Velmora.LocalServers;
using static Vu.Qel.Main.Tests.Screen.ScreenKit;

namespace Vu.Qel.Main.Tests.Screen;

/// <summary>The update screen's decisions against the local servers, headless on the fake clock.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenFlowTests
{
    /// <summary>
    /// False as well when no dialog has been registered yet, since the pattern does not match null.
    /// </summary>
    private static bool DialogShown => MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)) is { IsOpen: true };

    /// <summary>A loopback address where nothing listens.</summary>
    private static string ClosedPort() => $"http://127.0.0.1:{LoopbackPort.Free()}";

    /// <summary>A Staging screen settled at the maintenance notice: nothing runs, the refresh button shows.</summary>
    private static ScreenKit AtMaintenance(out MainUIUpdateComponent screen)
    {
        var kit = new ScreenKit(EMainEnvironment.Staging);
        try
        {
            // The answer has to be in place before Open, which starts the status request.
            Status(kit, "0");
            // A lambda cannot capture an out parameter, hence the second variable for the
            // condition below.
            var opened = screen = kit.Open();
            kit.Update.Pump(() => opened.RefreshBtn.SceneObject.ActiveSelf);
            return kit;
        }
        catch
        {
            // When opening fails the caller never receives the kit, so its using cannot dispose it
            // and the shared state would leak into later tests.
            kit.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Replaces the gateway's whole state, so a delay or an HTTP error set earlier is gone
    /// afterwards.
    /// </summary>
    private static void Status(ScreenKit k, string body) => k.Script[Gateway.Development] = new GatewayState { StatusBody = body };

    /// <summary>
    /// The last column is only the end of the event name: the row for 7 expects "server_state_7",
    /// so an unknown number is sent as it came, while an unreadable answer and a 2 both become
    /// "server_state_Error".
    /// </summary>
    public static TheoryData<string, string, string> StatusRows => new()
    {
        // the gateway's answer, what the screen does, the analytics status sent
        { "1 between blanks and line ends", "enter", "Normal" },
        { "0", "maintenance", "StopServing" },
        { "7", "request failed", "7" },
        { "2", "dialog", "Error" },
        { "abc", "dialog", "Error" },
        { "a number beyond 32 bits", "dialog", "Error" },
        { "a 500", "dialog", "Error" },
        { "a closed port", "dialog", "Error" },
    };

    /// <summary>
    /// Turns a row's description into a server setup; an answer without a case of its own is sent
    /// literally as the body. Call it between creating the kit, whose constructor sets ApiRoot, and
    /// opening the screen.
    /// </summary>
    private static void Answer(ScreenKit k, string answer)
    {
        switch (answer)
        {
            case "1 between blanks and line ends": Status(k, " \r\n1 \t\n"); break;
            // 4294967297 is 2^32 + 1. Cut down to 32 bits it would become 1, the normal status,
            // and the screen would enter the game instead of showing the dialog.
            case "a number beyond 32 bits": Status(k, "4294967297"); break;
            case "a 500": k.Script[Gateway.Development] = new GatewayState { HttpStatus = 500 }; break;
            case "a closed port": MainGlobalVar.Instance.ApiRoot = ClosedPort() + "/api"; break;
            default: Status(k, answer); break;
        }
    }

    [Theory]
    [MemberData(nameof(StatusRows))]
    public void The_gateway_answer_decides_once_both_checks_ended(string answer, string outcome, string analytics)
    {
        using var kit = new ScreenKit(EMainEnvironment.Staging);
        Answer(kit, answer);
        var screen = kit.Open();
        // Waits for whichever of the three endings comes first, so a wrong outcome reaches the
        // comparison below; the five further frames leave room for a second reaction.
        kit.Update.Pump(() => kit.HandOvers > 0 || DialogShown || screen.RefreshBtn.SceneObject.ActiveSelf);
        kit.Update.Frames(5);

        // "request failed" and "dialog" use the same text, so the place decides: in the first it
        // stands on the screen itself, in the second it is the content of an open dialog.
        var shown = kit.HandOvers > 0 ? "enter" : DialogShown ? "dialog"
            : screen.UpdateInfo.Value == T("Update_ServerMaintenanceStr") ? "maintenance"
            : screen.UpdateInfo.Value == T("Update_RequestServerStatusFailedTip") ? "request failed" : "?";
        Assert.Equal(outcome, shown);
        Assert.Contains("server_state_" + analytics, kit.Update.Analytics);
        // Together with the line above this demands exactly one status event, and that it is the
        // expected one.
        Assert.Single(kit.Update.Analytics, a => a.StartsWith("server_state_", StringComparison.Ordinal));
        if (outcome == "dialog")
        {
            var d = (MainUIDialogComponent)MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent))!;
            Assert.Equal((T("Update_RequestServerStatusFailedTip"), T("Quit"), T("Retry")), (d.Content.Value, d.LeftText.Value, d.RightText.Value));
        }
        // A failed or unreadable answer is named in the log; a 2 is an answer like any other.
        Assert.Equal(answer is "abc" or "a number beyond 32 bits" or "a 500" or "a closed port",
            kit.Update.Errors.Any(e => e.StartsWith("Request server status failed, url: ", StringComparison.Ordinal)));
        // Staging shows no server list, and the version check runs once whatever the gateway
        // answers.
        Assert.False(screen.ServerSelect.SceneObject.ActiveSelf);
        Assert.Equal(0, kit.ListRequests);
        Assert.Equal(1, kit.VersionRequests);
    }

    [Fact]
    public void Refresh_does_nothing_while_a_request_runs_and_afterwards_asks_for_the_status_and_the_version_again()
    {
        using var kit = AtMaintenance(out var screen);
        // The baseline from opening the screen: one request of each kind, so one accepted refresh
        // must lead to (2, 2).
        Assert.Equal((1, 1), (kit.StatusRequests, kit.VersionRequests));

        // The delay keeps the second status request unanswered long enough for the third OnRefresh
        // to fall into it.
        kit.Script[Gateway.Development] = new GatewayState { StatusBody = "0", Delay = TimeSpan.FromSeconds(0.5) };
        screen.OnRefresh();
        screen.OnRefresh(); // the frame before the request hides the button: both checks already count as running
        kit.Update.Frames(1);
        screen.OnRefresh();
        Assert.False(screen.RefreshBtn.SceneObject.ActiveSelf);
        kit.Update.Pump(() => screen.RefreshBtn.SceneObject.ActiveSelf);
        // Lets a refresh that was wrongly queued instead of dropped send its requests before they
        // are counted.
        kit.Update.Frames(60);

        Assert.Equal((2, 2), (kit.StatusRequests, kit.VersionRequests));
        Assert.Equal(0, kit.HandOvers);
    }

    [Fact]
    public void An_update_that_fails_while_the_status_is_still_awaited_starts_again_without_a_dialog_when_the_status_is_normal()
    {
        using var kit = new ScreenKit(EMainEnvironment.Staging);
        // The status is held back for 1.5 seconds while the version file is answered with not
        // found, so the update fails before the screen knows whether the server is up.
        kit.Script[Gateway.Development] = new GatewayState { StatusBody = "1", Delay = TimeSpan.FromSeconds(1.5) };
        kit.Script.VersionFile = new VersionFileState { Mode = VersionFileMode.NotFound };
        kit.Open();
        kit.Update.Pump(() => kit.Update.Errors.Any(e => e.StartsWith("Update failed, e: ", StringComparison.Ordinal)));
        // Confirms the order the case depends on: no status request has been answered with 200
        // when the update failure is logged.
        Assert.Equal(0, kit.Servers.Requests.Entries.Count(r => r.Path.EndsWith("/support/status", StringComparison.Ordinal) && r.Status != 0 && r.Status == 200));
        // The version file is served again before the status arrives, so the restarted update can
        // succeed.
        kit.Script.VersionFile = new VersionFileState();

        kit.Update.Pump(() => kit.HandOvers == 1);

        Assert.Null(MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)));
        // Only successful fetches count here, so the first, failed one is left out and the 1
        // stands for the restart. The status is not asked a second time.
        Assert.Equal(1, kit.Servers.Requests.Entries.Count(r => r.Path.EndsWith("/version_config.json", StringComparison.Ordinal) && r.Status == 200));
        Assert.Equal(1, kit.StatusRequests);
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("not JSON")]
    [InlineData("a 500")]
    public void A_server_list_that_cannot_be_had_is_logged_once_closes_and_the_checks_run_with_the_configured_addresses(string list)
    {
        using var kit = new ScreenKit(EMainEnvironment.Development);
        // Writes a usable list first, so that the failure comes from the case chosen below and not
        // from a missing list.
        kit.WriteServerList("Far away");
        switch (list)
        {
            // Must come after the kit's constructor, which points the override at the served list.
            case "unreachable": UPUpdateServerSelectComponent.ServerListUrlOverride = ClosedPort() + "/config/velmora.json"; break;
            case "not JSON": kit.Script.ServerListBody = "<html>not a list</html>"; break;
            default: Presets.Apply(kit.Script, "server-list-down"); break;
        }
        // Kept from before Open, to show below that a failed list leaves the address untouched.
        var configured = MainGlobalVar.Instance.ApiRoot;
        var screen = kit.Open();

        kit.Update.Pump(() => kit.HandOvers == 1);

        Assert.Single(kit.Update.Errors, e => e.StartsWith("ServerList request failed, e: ", StringComparison.Ordinal));
        Assert.False(screen.ServerSelect.SceneObject.ActiveSelf, list);
        Assert.Equal(1, screen.DockServerList.Transform.ChildCount); // the template alone
        Assert.Equal(configured, MainGlobalVar.Instance.ApiRoot);
        // In this environment the checks that follow the list consist of the version alone; no
        // status is requested.
        Assert.Equal((0, 1), (kit.StatusRequests, kit.VersionRequests));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    public void An_empty_server_list_stays_open_and_nothing_is_checked(string body)
    {
        using var kit = new ScreenKit(EMainEnvironment.Test);
        kit.Script.ServerListBody = body;
        var screen = kit.Open();
        // Waits until the list has really been delivered. Without this the zero counts below would
        // also hold if the screen had not asked for anything yet.
        kit.Update.Pump(() => kit.Servers.Requests.Entries.Any(r => r.Path == "/" + DeploymentTree.ServerListPath && r.Status == 200));
        kit.Update.Frames(120);

        // Unlike a failed request, an empty list is no error: nothing is logged, the list stays
        // open with just its template, and the checks wait for a choice that cannot be made.
        Assert.True(screen.ServerSelect.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, screen.DockServerList.Transform.ChildCount);
        Assert.Equal((0, 0, 0), (kit.HandOvers, kit.StatusRequests, kit.VersionRequests));
        Assert.Empty(kit.Update.Errors);
    }

    /// <summary>
    /// The editor rows pass isEditor to the kit, the others change SkipUpdate or the build target;
    /// null and an empty name both count as no target. With listFirst the game may start only after
    /// a server is picked.
    /// </summary>
    public static TheoryData<string, EMainEnvironment, bool> SkipRows => new()
    {
        // why the update is skipped, environment, whether the server list comes first
        { "editor", EMainEnvironment.Staging, false },
        { "editor", EMainEnvironment.Development, false }, // without debug resources: no list
        { "empty build target", EMainEnvironment.Production, false },
        { "SkipUpdate", EMainEnvironment.Staging, false },
        { "SkipUpdate", EMainEnvironment.Test, true },
        { "no build target", EMainEnvironment.Local, true },
    };

    [Theory]
    [MemberData(nameof(SkipRows))]
    public void A_skipped_update_enters_the_game_at_once_or_right_after_the_server_list_without_any_check(string why, EMainEnvironment env, bool listFirst)
    {
        using var kit = new ScreenKit(env, isEditor: why == "editor");
        kit.WriteServerList();
        var global = MainGlobalVar.Instance;
        // Set before Open, because the screen decides there whether to check. The next test covers
        // a SkipUpdate that arrives later, with the picked server.
        if (why == "SkipUpdate") global.SkipUpdate = true;
        if (why == "empty build target") global.BuildTargetName = "";
        if (why == "no build target") global.BuildTargetName = null;
        var screen = kit.Open();
        if (listFirst)
        {
            Assert.Equal(0, kit.HandOvers);
            // Two children are the item template and the one server that WriteServerList adds
            // without arguments.
            kit.Update.Pump(() => screen.DockServerList.Transform.ChildCount == 2);
            kit.Run(new SceneScript().Click(UiTarget.ShownText("Development")));
        }
        // Three frames have to do. No Pump waits for the hand-over, so an entry that took longer
        // would fail the next line.
        kit.Update.Frames(3);

        Assert.Equal(1, kit.HandOvers);
        Assert.Equal(listFirst ? 1 : 0, kit.ListRequests);
        Assert.Equal(kit.ListRequests, kit.Servers.Requests.Entries.Count); // no status, version or package request
        Assert.Equal(T("Loading"), screen.UpdateInfo.Value);
        Assert.Contains("success", kit.Update.Analytics);
        Assert.DoesNotContain("request_version_info", kit.Update.Analytics);
        Assert.Empty(kit.Update.Errors);
    }

    [Fact]
    public void SkipUpdate_from_the_picked_server_leaves_the_screen_checking_and_the_flow_skips_its_version_check()
    {
        using var kit = new ScreenKit(EMainEnvironment.Development);
        // The entry carries skipUpdate itself, so the flag becomes true only once this server is
        // picked. Its port, 65535, is the largest a ushort holds and is compared after the click.
        kit.Update.Tree.WriteServerList([new ServerListEntry
        {
            name = "No updates", appUrlRoot = kit.Servers.GatewayRoot(Gateway.Development), msIp = "127.0.0.2", msPort = 65535, skipUpdate = true,
        }]);
        var screen = kit.Open();
        kit.Update.Pump(() => screen.DockServerList.Transform.ChildCount == 2);
        kit.Run(new SceneScript().Click(UiTarget.ShownText("No updates")));
        kit.Update.Pump(() => kit.HandOvers == 1);

        Assert.True(MainGlobalVar.Instance.SkipUpdate);
        Assert.Equal((ushort)65535, MainGlobalVar.Instance.MasterServerPort);
        // This event tells the two kinds of skipping apart: a skip known when the screen opens
        // does not send it, whereas here the update flow starts and then leaves out the request
        // for the version file.
        Assert.Contains("request_version_info", kit.Update.Analytics); // the flow ran
        Assert.Equal((0, 0), (kit.StatusRequests, kit.VersionRequests));
        Assert.Contains(kit.Update.InfoLines, m => m.StartsWith("use serverInfo: {\"name\":\"No updates\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_texts_follow_the_state_the_culture_and_the_language()
    {
        using var kit = AtMaintenance(out var screen);
        Assert.Equal(("Version 1.2.0", "Resources 1.2.0"), (screen.AppVersion.Value, screen.ResVersion.Value));

        // Not updating: the status text alone.
        screen.SetProgress(0.25f);
        screen.SetDownloadSpeed(7, 1536, 3 << 20);
        screen.RefreshView();
        Assert.Equal(("", 0f, T("Update_ServerMaintenanceStr"), ""), (screen.Progress.Value, screen.Slider.Value, screen.UpdateInfo.Value, screen.Speed.Value));

        // Entering the game: the update texts.
        screen.EnterGame();
        Assert.Equal((T("Loading"), "", 0.25f), (screen.UpdateInfo.Value, screen.Speed.Value, screen.Slider.Value));
        // 1536 / 1024 gives 1.5KB and 3 << 20 bytes are 3MB, so each side picks its own unit. A
        // total of 0, tried next, leaves the label empty.
        screen.SetDownloadSpeed(7, 1536, 3 << 20);
        screen.RefreshView();
        Assert.Equal("1.5KB/3MB", screen.Speed.Value);
        screen.SetDownloadSpeed(7, 1536, 0);
        screen.RefreshView();
        Assert.Equal("", screen.Speed.Value);

        // A marker that would be lost if the SetInfo call below wrote to the label.
        screen.UpdateInfo.Value = "left alone";
        screen.SetInfo("Loading", true);
        Assert.Equal("left alone", screen.UpdateInfo.Value);

        // The culture belongs to the thread, so the finally block has to restore it for whatever
        // runs there next.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            screen.SetProgress(0.123f);
            screen.RefreshView();
            Assert.Equal(0.123f.ToString("P1", CultureInfo.GetCultureInfo("de-DE")), screen.Progress.Value);
            // Pins the text itself, because the line above derives its expectation with the same
            // formatting: German writes 12.3 percent with a comma.
            Assert.Equal("12,3 %", screen.Progress.Value);
        }
        finally { CultureInfo.CurrentCulture = culture; }

        // The process id keeps test runs going on at the same time from sharing the file.
        var table = Path.Combine(Path.GetTempPath(), $"velmora-de-{Environment.ProcessId}.json");
        File.WriteAllText(table, """{ "LanguageCode": "de", "LanguageName": "Deutsch", "Terms": { "VersionFormat": "Fassung {0}", "Common_ResVersionFormat": "Ressourcen {0}" } }""");
        try
        {
            Engine.Localization.LocalizationManager.LoadTable(table);
            MainGlobalVar.Instance.ResVersion = "1.2.0.9";
            // No RefreshView follows, so the language change itself must rewrite both labels; it
            // also brings in the ResVersion set just before.
            QelMainLocalization.Instance.ChangeLanguage("de");
            Assert.Equal(("Fassung 1.2.0", "Ressourcen 1.2.0.9"), (screen.AppVersion.Value, screen.ResVersion.Value));
        }
        finally { File.Delete(table); }
    }

    /// <summary>
    /// Positions count from 0, so in LLLRRRR the fourth right tap is number 6. Four left taps spoil
    /// the attempt but seven work, which fits a fourth tap starting the count over: 4 used up, 3
    /// counted. A failed attempt does not block a later one, as the last row shows with taps 6 to
    /// 12.
    /// </summary>
    public static TheoryData<string, int> Gestures => new()
    {
        // taps (L left, R right), the tap that enters the game (-1: none)
        { "LLLRRRR", 6 },
        { "LLLRRRRRR", 6 },
        { "LLLLRRRR", -1 },
        { "LLLLLLLRRRR", 10 },
        { "LLRLRRRR", -1 },
        { "LLRRRR", -1 },
        { "LLRRRRLLLRRRR", 12 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_hidden_gesture_enters_the_game_on_the_fourth_right_tap_after_three_left_taps(string taps, int entersAt)
    {
        using var kit = AtMaintenance(out var screen);
        var gesture = screen.HiddenGesture;

        var entered = -1;
        for (var i = 0; i < taps.Length; i++)
        {
            if (taps[i] == 'L') gesture.OnLeft();
            else gesture.OnRight();
            // Checked after each tap without running a frame, so the hand-over must start within
            // the tap itself. Only the first position is kept; the count at the end reveals a
            // second entry, for instance from the surplus right taps of LLLRRRRRR.
            if (entered < 0 && kit.HandOvers > 0) entered = i;
        }

        Assert.Equal(entersAt, entered);
        Assert.Equal(entersAt < 0 ? 0 : 1, kit.HandOvers);
    }

    [Fact]
    public void A_hand_over_failing_before_the_teardown_is_logged_and_offers_Quit_which_exits_with_0()
    {
        using var kit = new ScreenKit(EMainEnvironment.Staging);
        // Fails at once and leaves the UI manager alive, so there is still a screen on which the
        // dialog can be shown.
        kit.HandOverBody = _ => Task.FromException(new InvalidOperationException("the game assembly is missing"));
        kit.Open();
        kit.Update.Pump(() => DialogShown);
        var (content, title, buttons, canClose) = kit.Update.WaitDialog();

        Assert.Equal(("The game could not be started.", T("Tip"), false), (content, title, canClose));
        // Quit is the sole button and the dialog cannot be closed, so the player has no way back
        // to a screen whose hand-over failed.
        Assert.Equal([T("Quit")], buttons);
        Assert.Single(kit.Update.Errors, e => e.Contains("the game assembly is missing", StringComparison.Ordinal));
        kit.Update.Click("Quit");
        kit.Update.Frames(5);
        Assert.Equal((true, 0), (kit.Update.Host.IsQuitRequested, kit.Update.Host.ExitCode));
    }

    [Fact]
    public void A_hand_over_failing_after_the_teardown_is_only_logged_and_no_view_comes_back()
    {
        using var kit = new ScreenKit(EMainEnvironment.Staging);
        kit.HandOverBody = async progress =>
        {
            progress.Report(0.9f);
            // Takes the UI down before throwing, as a hand-over does that fails late; a dialog
            // shown after this would have to bring the manager back.
            await MainUIManager.Instance.Destroy();
            progress.Report(1f);
            throw new InvalidOperationException("the entry point threw");
        };
        kit.Open();
        kit.Update.Pump(() => kit.Update.Errors.Any(e => e.Contains("the entry point threw", StringComparison.Ordinal)));
        // Gives a dialog or a recreated view time to appear before its absence is checked.
        kit.Update.Frames(30);

        Assert.Single(kit.Update.Errors);
        Assert.False(ManagerProbe.Exists);
        Assert.Equal(0, UiTarget.Path("Main/Canvas").Find()!.Transform.ChildCount);
        Assert.False(kit.Update.Host.IsQuitRequested);
    }

    /// <summary>
    /// Derives from the singleton's base only to reach its _instance field; nothing here creates a
    /// probe. Reading the field does not touch Instance, so the question cannot change the answer.
    /// </summary>
    private sealed class ManagerProbe : Singleton<MainUIManager>
    {
        public static bool Exists => _instance is not null;
    }
}
