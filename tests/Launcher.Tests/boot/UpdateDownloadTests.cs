/*
 * Runs the update flow against local servers and checks its download step: when it asks first,
 * what sizes and speeds it reports, and which analytics and requests it leaves behind. Kit
 * prepares an installed 1.2.0 and, by default, newer resources 1.2.1. A test then adjusts settings
 * or server faults, starts an AppUpdate and reads the kit's reports, requests and events. Settings
 * must be in place before the flow starts, and they live in static state, which is why the class
 * belongs to the shared collection.
 */
using Engine;
using Engine.Analytics;
using Engine.AssetPackages;
using Velmora.LocalServers;
using Vu.Tools.PackageBuilder;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The download step: the mobile-data prompt, sizes, speed, the cache clearing and the order of analytics.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateDownloadTests
{
    private static string T(string key) => QelMainLocalization.GetText(key);

    /// <summary>
    /// The minimums stay at 1.0.0, below the application's 1.2.0, so no new build is forced. The
    /// two byte counts matter only when latestRes differs from the application's version, since
    /// otherwise the second build is left out.
    /// </summary>
    private static UpdateKit Kit(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        string latest = UpdateKit.App, string latestRes = "1.2.1", int codeBytes = 3000, int defaultBytes = 5000)
    {
        var kit = new UpdateKit(reachability: reachability);
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        if (latestRes != UpdateKit.App) kit.BuildResources(latestRes, codeBytes, defaultBytes);
        kit.Publish(latest, res: latestRes, min: "1.0.0", minRes: "1.0.0");
        kit.Boot();
        return kit;
    }

    [Fact]
    public void On_mobile_data_the_prompt_shows_the_size_and_the_update_button_goes_on()
    {
        // 1000 + 4120 bytes make 5120, which is 5 × 1024 and so reads "5KB" in the prompt.
        using var kit = Kit(NetworkReachability.ReachableViaCarrierDataNetwork, codeBytes: 1000, defaultBytes: 4120);
        var run = kit.Start(new AppUpdate(new Option()));

        var shown = kit.WaitDialog();
        Assert.Equal(string.Format(T("Update_NewVersionUpdateFormat"), "5KB"), shown.Content);
        Assert.Equal((T("Common_UpdateStr"), false), (shown.Title, shown.CanClose));
        Assert.Equal([T("Update_Exit"), T("Common_UpdateStr")], shown.Buttons);
        // Twenty more frames give the flow the chance to go on by itself; it must still be
        // waiting, with no bundle fetched.
        kit.Frames(20);
        Assert.False(run.IsCompleted);
        Assert.DoesNotContain(kit.PackageRequests, r => r.Method == "GET" && r.Path.EndsWith(".bytes", StringComparison.Ordinal));

        kit.Click("Common_UpdateStr");
        kit.RunTask(run);
        // The new resource version is found in the preferences once the flow has completed.
        Assert.Equal("1.2.1", Preferences.GetString(PPKeyResVersion));
        Assert.False(kit.Host.IsQuitRequested);
    }

    [Fact]
    public void On_mobile_data_Exit_quits_with_0_before_anything_is_downloaded()
    {
        using var kit = Kit(NetworkReachability.ReachableViaCarrierDataNetwork);
        var run = kit.Start(new AppUpdate(new Option()));
        kit.WaitDialog();

        kit.Click("Update_Exit");
        kit.Frames(20);

        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        // After Exit the task stays pending, so nothing that awaits the update continues while the
        // application shuts down.
        Assert.False(run.IsCompleted);
        Assert.DoesNotContain(kit.PackageRequests, r => r.Method == "GET" && r.Path.EndsWith(".bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row removes one condition for the prompt: something to download, the option switched
    /// on, or a mobile-data connection. The last column only selects how the resources are
    /// prepared; the version reached is 1.2.1 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(true, NetworkReachability.ReachableViaCarrierDataNetwork, "1.2.0")] // nothing to download
    [InlineData(false, NetworkReachability.ReachableViaCarrierDataNetwork, "1.2.1")] // the option is off
    [InlineData(true, NetworkReachability.ReachableViaLocalAreaNetwork, "1.2.1")]
    public void Without_a_size_on_mobile_data_or_with_the_option_off_there_is_no_prompt(bool tip, NetworkReachability reachability, string cached)
    {
        using var kit = Kit(reachability);
        if (cached == "1.2.0")
        {
            // The target's files are the install's own (or none): the manifests change, nothing is downloaded.
            kit.Build(UpdateKit.CodePackage, "1.2.1", []);
            // Replaces the 5000-byte art that Kit published for 1.2.1. With no code files and no
            // art to fetch, the total is 0, so there is no prompt even on mobile data.
            kit.Build(UpdateKit.DefaultPackage, "1.2.1", [("art", 7000)]);
            kit.Run(() => kit.Start(new AppUpdate(new Option { DownloadNetworkTip = tip })));
            Assert.Equal((EPhase.Download, 1f, 0L), (kit.Reports[^1].Phase, kit.Reports[^1].Progress, kit.Reports[^1].TotalSize));
        }
        else
        {
            kit.Run(() => kit.Start(new AppUpdate(new Option { DownloadNetworkTip = tip })));
        }
        Assert.Null(kit.Dialog);
        Assert.Equal("1.2.1", Preferences.GetString(PPKeyResVersion));
    }

    [Fact]
    public void A_manifest_of_three_gibibytes_is_reported_as_64_bit_and_as_3GB_and_nothing_is_downloaded_before_the_answer()
    {
        using var kit = Kit(NetworkReachability.ReachableViaCarrierDataNetwork);
        var folder = kit.PackageFolder(UpdateKit.DefaultPackage);
        var manifest = kit.Build(UpdateKit.DefaultPackage, "1.2.1", [("art", 5000)]).Manifest;
        // Only the size in the manifest changes; no file of that length is created. The code
        // package adds its 3000 bytes, so the total is exactly 3 × 2^30 = 3221225472, which is
        // above the 32-bit limit of 2147483647.
        manifest.Assets.Single(a => a.Address == "art").Size = (3L << 30) - 3000;
        // The changed manifest has to be written back before the flow starts, because the flow
        // reads it from the server.
        PackageBuilder.WriteManifest(folder, manifest);
        var update = new AppUpdate(new Option());
        var run = kit.Start(update);

        var shown = kit.WaitDialog();

        Assert.Equal(3221225472L, update.DownloadSize);
        Assert.Equal(3221225472L, kit.Reports[^1].TotalSize);
        Assert.Equal(string.Format(T("Update_NewVersionUpdateFormat"), "3GB"), shown.Content);
        Assert.DoesNotContain(kit.PackageRequests, r => r.Method == "GET" && r.Path.EndsWith(".bytes", StringComparison.Ordinal));
        Assert.False(run.IsCompleted);
    }

    [Fact]
    public void The_speed_changes_only_after_more_than_a_second_of_real_time_and_follows_the_bytes_since_the_last_change()
    {
        using var kit = Kit(codeBytes: 40_000, defaultBytes: 60_000);
        // Slowing the bundles spreads the 100,000 bytes over more reports, so that the speed has
        // time to change.
        kit.Servers.Script.AddFault(new TreeFault(Presets.BundlePattern) { BytesPerSecond = 400_000 });
        kit.FrameSeconds = 0.05;

        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        var reports = kit.Reports;
        // Measuring starts at the report that announces the download; its time is the first
        // reference point, with 0 bytes received.
        int first = reports.FindIndex(r => r.Message == "Update_DownloadPathchStr") + 1;
        double lastTime = kit.ReportTimes[first - 1];
        long lastBytes = 0;
        int changes = 0;
        // The closing report is left out, so its speed is not held to the rule below.
        for (int i = first; i < reports.Count - 1; i++)
        {
            var r = reports[i];
            double elapsed = kit.ReportTimes[i] - lastTime;
            // Exactly one second is not enough for a change. For example, 30,000 bytes after 1.05
            // s give 28571 once the fraction is cut off, and both the byte count and the time then
            // become the new reference.
            if (elapsed > 1)
            {
                // float arithmetic as the flow does it: bytes since the last change over the seconds since then
                Assert.Equal((int)((r.DownloadedSize - lastBytes) / (float)elapsed), r.DownloadSpeed);
                lastBytes = r.DownloadedSize;
                lastTime = kit.ReportTimes[i];
                changes++;
            }
            else
            {
                // Within the second a report must repeat the speed of the one before it, even when
                // more bytes have arrived.
                Assert.Equal(reports[i - 1].DownloadSpeed, r.DownloadSpeed);
            }
        }
        // Without this check the loop could pass on a download too short to change the speed at
        // all.
        Assert.True(changes >= 2, $"the speed changed {changes} times");
    }

    [Fact]
    public void A_failing_cache_clearing_is_logged_as_info_and_the_flow_completes()
    {
        // Skipping the update without opened packages: the stored resources are raised to the application, so the
        // cache is cleared, and that fails for want of a default package.
        using var kit = new UpdateKit();
        Preferences.SetString(PPKeyResVersion, "1.1.0");
        // With the update skipped no server is contacted, which the empty request list confirms;
        // the stored 1.1.0 still rises to 1.2.0 although the clearing fails.
        MainGlobalVar.Instance.SkipUpdate = true;

        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        Assert.Contains(kit.InfoLines, l => l.StartsWith("CleanBundleCache failed: System.NullReferenceException", StringComparison.Ordinal));
        Assert.Equal(UpdateKit.App, Preferences.GetString(PPKeyResVersion));
        Assert.Empty(kit.Servers.Requests.Entries);
    }

    /// <summary>
    /// The third column only labels the row. In the last row the server offers 1.1.5, which is
    /// older than the application, so the target stays at 1.2.0 and nothing is requested.
    /// </summary>
    public static TheoryData<string, string, string, bool, string[]> AnalyticsOrders() => new()
    {
        // latest, latest resources, flow, download, events
        { "1.2.0", "1.2.0", "info only", false, ["request_version_info", "request_version_info_success"] },
        { "1.2.0", "1.2.0", "target is the application", true,
            ["request_version_info", "request_version_info_success", "download_res", "download_res_finished"] },
        { "1.1.0", "1.1.5", "application newer than the latest", true,
            ["request_version_info", "request_version_info_success", "download_res", "download_res_finished"] },
    };

    [Theory]
    [MemberData(nameof(AnalyticsOrders))]
    public void Analytics_follow_the_steps_and_no_download_happens_without_a_new_target(string latest, string latestRes, string flow, bool download, string[] events)
    {
        using var kit = Kit(latest: latest, latestRes: latestRes);
        // Counted after Boot, so that requests made while starting up are not held against the
        // flow.
        int before = kit.PackageRequests.Count;

        kit.Run(() => kit.Start(new AppUpdate(new Option()), processDownload: download));

        Assert.Equal(events, kit.Analytics);
        Assert.Equal(before, kit.PackageRequests.Count);
        Assert.Equal(UpdateKit.App, MainGlobalVar.Instance.ResVersion);
        if (download) Assert.Equal((EPhase.Download, 1f, "", 0L), (kit.Reports[^1].Phase, kit.Reports[^1].Progress, kit.Reports[^1].Message, kit.Reports[^1].TotalSize));
        Assert.NotEmpty(flow);
    }

    [Fact]
    public void A_custom_resource_root_updates_the_manifests_even_when_the_target_is_the_application_version()
    {
        using var kit = Kit(latest: UpdateKit.App, latestRes: UpdateKit.App);
        // Compare the row "target is the application" above: the versions are the same, but there
        // no package file is requested. This setting alone makes the flow fetch the manifests for
        // 1.2.0.
        MainGlobalVar.Instance.IsCustomResServer = true;

        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        Assert.Contains(kit.PackageRequests, r => r.Path.EndsWith("/CodePackage/CodePackage_1.2.0.manifest", StringComparison.Ordinal));
        Assert.Contains(kit.PackageRequests, r => r.Path.EndsWith("/DefaultPackage/DefaultPackage.version", StringComparison.Ordinal));
        Assert.Equal(["request_version_info", "request_version_info_success", "download_res", "download_res_finished"], kit.Analytics);
        Assert.Contains(kit.Reports, r => r.Message == "Update_RequestManifest");
        Assert.Equal((EPhase.Download, 1f), (kit.Reports[^1].Phase, kit.Reports[^1].Progress));
    }

    [Fact]
    public void The_version_request_event_names_the_application_version_not_the_resources()
    {
        using var kit = Kit();
        // A stored version different from the application's 1.2.0 shows which of the two the event
        // carries.
        Preferences.SetString(PPKeyResVersion, "1.2.7");

        kit.Run(() => kit.Start(new AppUpdate(new Option()), processDownload: false));

        var check = Assert.Single(AnalyticsClient.SentEvents, e => e.Name == "#app_info_check_version");
        // The cast gives the expected pair the same type as the event's properties, and Single
        // also requires that the event has no other property.
        Assert.Equal(KeyValuePair.Create("#app_version", (object?)UpdateKit.App), check.Properties.Single());
        Assert.Equal("1.2.7", MainGlobalVar.Instance.ResVersion);
    }

    [Fact]
    public void A_skipped_update_still_sends_the_version_request_event_and_requests_nothing()
    {
        using var kit = Kit();
        MainGlobalVar.Instance.SkipUpdate = true;

        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        // There is no "request_version_info_success", because no request was made, yet the
        // download events are still sent.
        Assert.Equal(["request_version_info", "download_res", "download_res_finished"], kit.Analytics);
        Assert.DoesNotContain(kit.Servers.Requests.Entries, r => r.Path.EndsWith("/version_config.json", StringComparison.Ordinal));
        // The second report already shows the information step as finished, although the published
        // 1.2.1 was not looked up.
        Assert.Equal((EPhase.RequestInfo, 1f), (kit.Reports[1].Phase, kit.Reports[1].Progress));
    }
}
