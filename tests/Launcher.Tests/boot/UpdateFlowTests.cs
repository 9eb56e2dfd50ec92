/*
 * Runs AppUpdate.Process end to end through an UpdateKit, which builds packages and a version file
 * into a tree on local servers and pumps engine frames until the returned task ends. The tests
 * start from an install at 1.2.0 that is offered resources 1.2.1, then check the progress reports,
 * logged requests, stored resource version or cache folder. The kit resets static singletons when
 * it is built and disposed, so the class sits in the static-state collection and holds one kit at
 * a time.
 */
using Engine;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The update flow against the local servers and the real package manager.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateFlowTests
{
    /// <summary>
    /// The steps already done are remembered per instance, so a test about repeating or resetting
    /// the flow has to keep one AppUpdate across its runs.
    /// </summary>
    private static AppUpdate NewUpdate(bool networkTip = true) => new(new Option { DownloadNetworkTip = networkTip });

    /// <summary>An install at the application version, booted, with the server offering resources 1.2.1.</summary>
    private static UpdateKit Installed(int codeBytes, int defaultBytes)
    {
        var kit = new UpdateKit();
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        // Both versions land in the same package folders, which are keyed by the application
        // version 1.2.0 and not by the resource version.
        kit.BuildResources("1.2.1", codeBytes, defaultBytes);
        // The latest application equals the installed one and both minimums lie below it, so only
        // the resources (1.2.1 against 1.2.0) call for an update.
        kit.Publish(latest: UpdateKit.App, res: "1.2.1", min: "1.0.0", minRes: "1.0.0");
        kit.Boot();
        return kit;
    }

    [Fact]
    public void A_resource_update_reports_its_steps_stores_the_version_and_runs_once_until_reset()
    {
        // Both sizes differ from the 3,000 and 7,000 bytes of the 1.2.0 build, so both files must
        // be fetched: 30,000 + 70,000 = 100,000. The view files packed with the default package
        // add nothing to that total.
        using var kit = Installed(codeBytes: 30_000, defaultBytes: 70_000);
        var update = NewUpdate();

        kit.Run(() => kit.Start(update));

        const long size = 100_000;
        Assert.Equal(size, update.DownloadSize);
        var r = kit.Reports;
        Assert.Equal((EPhase.RequestInfo, 0f, "Update_RequestVersionInfo", 0L), (r[0].Phase, r[0].Progress, r[0].Message, r[0].TotalSize));
        Assert.Equal((EPhase.RequestInfo, "Update_RequestManifest"), (r[1].Phase, r[1].Message));
        Assert.Equal((EPhase.Download, 0f, "", size), (r[2].Phase, r[2].Progress, r[2].Message, r[2].TotalSize));
        Assert.Equal((EPhase.Download, "Update_DownloadPathchStr", size), (r[3].Phase, r[3].Message, r[3].TotalSize));
        var last = r[^1];
        Assert.Equal((EPhase.Download, 1f, "Update_DownloadCompleteStr", size, size), (last.Phase, last.Progress, last.Message, last.TotalSize, last.DownloadedSize));
        // Drops the four opening reports and the completion report checked above, leaving those
        // sent while bytes arrive.
        var downloading = r.Skip(4).SkipLast(1).ToArray();
        Assert.NotEmpty(downloading);
        foreach (var p in downloading)
        {
            Assert.Equal("Update_DownloadPathchStr", p.Message);
            // The expected count repeats the flow's single-precision product before rounding, as a
            // double product could round to another byte. A progress of 0.25 gives 25,000.
            Assert.Equal((long)Math.Round((double)(float)(size * p.Progress), MidpointRounding.ToEven), p.DownloadedSize);
        }
        // Progress reaches 1 under the downloading message first; the completion message is a
        // separate report after it.
        Assert.Equal(1f, downloading[^1].Progress);
        Assert.True(downloading.Zip(downloading.Skip(1)).All(p => p.First.Progress <= p.Second.Progress));

        Assert.Equal("1.2.1", MainGlobalVar.Instance.ResVersion);
        Assert.Equal("1.2.1", Preferences.GetString(PPKeyResVersion));
        Assert.Contains("\"1.2.1\"", File.ReadAllText(Preferences.FilePath));
        // The flow's own lines, in order (the resources were raised to the application at the start).
        Assert.Equal(
        [
            "CurrentVersion, app: 1.2.0, res: 1.2.0, start update app",
            "Request version info, url: " + MainGlobalVar.Instance.VersionInfoUrl,
            "LatestAppVersion: 1.2.0, LatestResVersion: 1.2.1, MinAppVersion: 1.0.0, MinResVersion: 1.0.0",
        ], kit.InfoLines.Where(l => l.StartsWith("CurrentVersion", StringComparison.Ordinal)
            || l.StartsWith("Request version info", StringComparison.Ordinal) || l.StartsWith("LatestAppVersion", StringComparison.Ordinal)));

        // Again: both steps are skipped, nothing is requested.
        int requests = kit.Servers.Requests.Entries.Count;
        // Reports pile up across runs, so they are cleared for the emptiness check to cover the
        // second run alone.
        kit.Reports.Clear();
        kit.Run(() => kit.Start(update));
        Assert.Equal(requests, kit.Servers.Requests.Entries.Count);
        Assert.Empty(kit.Reports);

        // After a reset both run again: the version file is fetched, and the packages, now cached, need nothing.
        update.ResetAllReady();
        kit.Run(() => kit.Start(update));
        // Skipping the entries counted before the reset leaves the third run's requests, of which
        // exactly one may be for the version file.
        Assert.Single(kit.Servers.Requests.Entries.Skip(requests), e => e.Path.EndsWith("/version_config.json", StringComparison.Ordinal));
        // With nothing to fetch, the flow ends on progress 1 with a total of 0 and without the
        // completion message.
        Assert.Equal((EPhase.Download, 1f, "", 0L), (kit.Reports[^1].Phase, kit.Reports[^1].Progress, kit.Reports[^1].Message, kit.Reports[^1].TotalSize));
        Assert.Equal(0, update.DownloadSize);
    }

    [Fact]
    public void A_version_file_is_read_by_field_name_ignoring_other_fields_and_leaving_missing_ones_empty()
    {
        using var kit = Installed(codeBytes: 3000, defaultBytes: 9000);
        kit.Servers.Script.VersionFile = new Velmora.LocalServers.VersionFileState
        {
            Mode = Velmora.LocalServers.VersionFileMode.Replaced,
            Body = """{ "Notes": { "list": [1, "two", null] }, "Version": "1.2.0", "ResVersion": "1.2.1", "MinSupportedVersion": "1.0.0", "Size": 12 }""",
        };

        // Without the download step the run ends after the version request, which is why just two
        // analytics events are expected below.
        kit.Run(() => kit.Start(NewUpdate(), processDownload: false));

        // This compares whole log lines, so the text must end right after "MinResVersion: ", the
        // field the body leaves out.
        Assert.Contains("LatestAppVersion: 1.2.0, LatestResVersion: 1.2.1, MinAppVersion: 1.0.0, MinResVersion: ", kit.InfoLines);
        Assert.Equal(["request_version_info", "request_version_info_success"], kit.Analytics);
    }

    [Fact]
    public void A_download_to_a_new_target_clears_the_cache_files_the_new_manifests_no_longer_use()
    {
        using var kit = Installed(codeBytes: 3000, defaultBytes: 9000);
        var update = NewUpdate();
        kit.Run(() => kit.Start(update));
        var cache = Path.Combine(Application.PersistentDataPath, "Sandbox", "CacheFiles", UpdateKit.DefaultPackage);
        // Rebuilding with the same name and length yields the same bytes, since the pattern is
        // seeded from the name; the manifest then tells which file name the cache uses.
        var old = Path.Combine(cache, kit.Build(UpdateKit.DefaultPackage, "1.2.1", [("art", 9000)]).Manifest.Find("art")!.File);
        Assert.True(File.Exists(old));

        // The stored resources are no older than the application now: only the new target asks for the clearing.
        kit.BuildResources("1.2.2", codeBytes: 3000, defaultBytes: 11000);
        // The code file keeps its 3,000 bytes while "art" grows from 9,000 to 11,000, so the old
        // "art" file is the one that falls out of use.
        kit.Publish(latest: UpdateKit.App, res: "1.2.2", min: "1.0.0", minRes: "1.0.0");
        update.ResetAllReady();
        kit.Run(() => kit.Start(update));
        var current = Path.Combine(cache, kit.Build(UpdateKit.DefaultPackage, "1.2.2", [("art", 11000)]).Manifest.Find("art")!.File);

        // The old file may still be there when the run's task ends, so frames are pumped until it
        // goes; after 5 s this throws a TimeoutException.
        kit.Pump(() => !File.Exists(old), seconds: 5);
        Assert.True(File.Exists(current));
        Assert.Equal("1.2.2", Preferences.GetString(PPKeyResVersion));
    }
}
