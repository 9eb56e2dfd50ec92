/*
 * Makes each step of the update flow fail in turn and checks the exception, the error lines, the
 * analytics and what remains stored. Kit offers resources 1.2.1 to a 1.2.0 application, so a
 * normal run would download. Tests then add faults to the local servers' script before starting
 * the flow, and Fails runs it until its task ends and returns the exception. Retries are counted
 * from the servers' request log. Preferences and MainGlobalVar are static, so the class shares a
 * collection with the other tests of this kind.
 */
using System.Text.Json;
using Engine;
using Velmora.LocalServers;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>How the flow fails: version information, manifests, downloads, and targets that do not parse.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateFailureTests
{
    /// <summary>
    /// The latest build equals the application, so no update dialog interrupts the flow, and only
    /// the newer resources give it work to do.
    /// </summary>
    private static UpdateKit Kit(string latestRes = "1.2.1")
    {
        var kit = new UpdateKit();
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        kit.BuildResources(latestRes, codeBytes: 3000, defaultBytes: 5000);
        kit.Publish(latest: UpdateKit.App, res: latestRes, min: "1.0.0", minRes: "1.0.0");
        kit.Boot();
        return kit;
    }

    /// <summary>
    /// Pumps frames until the task ends, then unwraps the exception from the task's
    /// AggregateException. A flow that succeeds has no exception, so the check fails on null. Types
    /// derived from T are accepted.
    /// </summary>
    private static T Fails<T>(UpdateKit kit, AppUpdate update) where T : Exception
    {
        var run = kit.Start(update);
        kit.Pump(() => run.IsCompleted);
        return Assert.IsType<T>(run.Exception?.InnerException, exactMatch: false);
    }

    public static TheoryData<string, VersionFileState?, bool> Unavailable() => new()
    {
        { "404", new VersionFileState { Mode = VersionFileMode.NotFound }, true },
        { "500", new VersionFileState { Mode = VersionFileMode.ServerError }, true },
        { "unreachable", null, false },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void Unavailable_version_information_logs_both_lines_and_reports_the_failure(string name, VersionFileState? state, bool reachable)
    {
        using var kit = Kit();
        if (state is not null) kit.Servers.Script.VersionFile = state;
        // The address leads away from the kit's server, so this row leaves no requests there to
        // count.
        if (!reachable) MainGlobalVar.Instance.VersionInfoUrl = "http://127.0.0.1:1/version_config.json";
        // Read after the possible change above, because the error lines name the address actually
        // used.
        var url = MainGlobalVar.Instance.VersionInfoUrl;

        var failure = Fails<AppUpdateException>(kit, new AppUpdate(new Option()));

        Assert.Equal("Update_RequestVersionInfoFailed", failure.Message);
        // The first line reports the failed request, and the second that there is no configuration
        // to go on with; a held configuration leaves out the second.
        Assert.Contains(kit.Errors, e => e.StartsWith("Request version info failed, url: " + url, StringComparison.Ordinal));
        Assert.Contains(kit.Errors, e => e.StartsWith("VersionInfo request failed, url: " + url, StringComparison.Ordinal));
        Assert.Equal(["request_version_info", "request_version_info_failed"], kit.Analytics);
        // Three requests: the first and two retries.
        if (reachable) Assert.Equal(3, kit.Servers.Requests.EndingWith("/version_config.json").Count);
        Assert.NotEmpty(name);
    }

    [Theory]
    [InlineData(VersionFileMode.BadJson)]
    [InlineData(VersionFileMode.Empty)]
    public void A_body_that_is_no_configuration_faults_with_the_readers_error(VersionFileMode mode)
    {
        using var kit = Kit();
        kit.Servers.Script.VersionFile = new VersionFileState { Mode = mode };
        // The JSON reader may throw a type derived from JsonException, which Fails allows.
        Fails<JsonException>(kit, new AppUpdate(new Option()));
        // The request itself succeeded but its body could not be read, so neither the success nor
        // the failure event follows.
        Assert.Equal(["request_version_info"], kit.Analytics);
    }

    [Fact]
    public void A_configuration_held_from_an_earlier_run_is_used_when_the_request_fails()
    {
        using var kit = Kit();
        var update = new AppUpdate(new Option());
        // The first run stops before the download and leaves a configuration behind. The server
        // fails only after that, and ResetAllReady comes between the two runs of the same object.
        kit.Run(() => kit.Start(update, processDownload: false));
        kit.Servers.Script.VersionFile = new VersionFileState { Mode = VersionFileMode.ServerError };
        update.ResetAllReady();

        kit.Run(() => kit.Start(update));

        Assert.Single(kit.Errors, e => e.StartsWith("Request version info failed", StringComparison.Ordinal));
        Assert.DoesNotContain(kit.Errors, e => e.StartsWith("VersionInfo request failed", StringComparison.Ordinal));
        // The second run reaches 1.2.1, a version it can only know from the held configuration.
        Assert.Equal("1.2.1", MainGlobalVar.Instance.ResVersion);
    }

    [Fact]
    public void Manifests_that_cannot_be_fetched_are_tried_six_times_then_reported()
    {
        using var kit = Kit();
        kit.Servers.Script.AddFault(new TreeFault(Presets.ManifestPattern) { Status = 500 });

        var failure = Fails<AppUpdateException>(kit, new AppUpdate(new Option()));

        Assert.Equal("Update_ManifestRequestFailedTip", failure.Message);
        Assert.Contains(kit.Errors, e => e.StartsWith("catalog request failed: ", StringComparison.Ordinal));
        // Two catalog attempts 0.1 s apart, each three code-manifest attempts 1 s apart.
        var tries = kit.Servers.Requests.EndingWith(".manifest");
        Assert.Equal(6, tries.Count);
        // Each catalog attempt ends at the code package, so the manifest of the default package is
        // not requested at all.
        Assert.All(tries, r => Assert.EndsWith("/CodePackage/CodePackage_1.2.1.manifest", r.Path, StringComparison.Ordinal));
        Assert.True(tries[^1].Time - tries[0].Time >= 2.1, $"six tries over {tries[^1].Time - tries[0].Time} s");
        // Index 2 is the last try of the first catalog attempt and index 3 the first try of the
        // second, so this gap holds the shorter wait.
        Assert.True(tries[3].Time - tries[2].Time >= 0.1, "the second catalog attempt waits 0.1 s");
        Assert.True(tries[2].Time - tries[1].Time >= 1 && tries[1].Time - tries[0].Time >= 1, "the code-manifest attempts wait 1 s");
        Assert.Equal("1.2.0", Preferences.GetString(PPKeyResVersion));
        // That event belongs to failed bundle downloads; a manifest failure comes before them and
        // does not send it.
        Assert.DoesNotContain("download_res_failed", kit.Analytics);
    }

    [Fact]
    public void A_custom_resource_root_deletes_the_manifest_folder_first()
    {
        using var kit = Kit();
        var manifests = Path.Combine(Application.PersistentDataPath, "Sandbox", "ManifestFiles");
        Directory.CreateDirectory(manifests);
        File.WriteAllText(Path.Combine(manifests, "stale.manifest"), "old");
        MainGlobalVar.Instance.IsCustomResServer = true;
        // With the manifests failing, the flow cannot finish, so the missing stale file shows that
        // the folder is cleared before new manifests arrive.
        kit.Servers.Script.AddFault(new TreeFault(Presets.ManifestPattern) { Status = 500 });

        Fails<AppUpdateException>(kit, new AppUpdate(new Option()));

        Assert.False(File.Exists(Path.Combine(manifests, "stale.manifest")));
    }

    [Fact]
    public void A_download_attempt_whose_file_fails_every_try_is_followed_by_a_second_that_fetches_only_what_is_missing()
    {
        using var kit = Kit();
        // Builds the same 3000 bytes again to learn the bundle's file name from the manifest, so
        // the fault can target that one file.
        var code = kit.Build(UpdateKit.CodePackage, "1.2.1", [("code", 3000)]).Manifest.Find("code")!.File;
        // The downloader tries each file four times (one and three more): all four fail in the first attempt.
        kit.Servers.Script.AddFault(new TreeFault("*/CodePackage/" + code) { Status = 500, Times = 4 });

        kit.Run(() => kit.Start(new AppUpdate(new Option())));

        // Four failed tries and one successful try in the second attempt make five. The art
        // arrived in the first attempt, so it is requested only once.
        Assert.Equal(5, kit.Servers.Requests.EndingWith("/" + code).Count(r => r.Method == "GET"));
        var art = kit.Servers.Requests.Entries.Where(r => r.Method == "GET" && r.Path.Contains("/DefaultPackage/", StringComparison.Ordinal)
            && r.Path.EndsWith(".bytes", StringComparison.Ordinal)).ToArray();
        Assert.Single(art);
        Assert.Equal("1.2.1", Preferences.GetString(PPKeyResVersion));
        Assert.Equal(["request_version_info", "request_version_info_success", "download_res", "download_res_finished"], kit.Analytics);
    }

    [Theory]
    [InlineData("status")]
    [InlineData("wrong bytes")]
    [InlineData("truncated")]
    public void Downloads_failing_both_attempts_are_reported_and_store_nothing(string fault)
    {
        using var kit = Kit();
        // One fault is active per row: status 503, altered content, or a body cut off halfway. The
        // other two settings stay null or false.
        kit.Servers.Script.AddFault(new TreeFault(Presets.BundlePattern)
        {
            Status = fault == "status" ? 503 : null, WrongBytes = fault == "wrong bytes", TruncateAt = fault == "truncated" ? 0.5 : null,
        });

        var failure = Fails<AppUpdateException>(kit, new AppUpdate(new Option()));

        Assert.Equal("Update_PatchDownloadFailedStr", failure.Message);
        Assert.Contains(kit.Errors, e => e.StartsWith("download failed: ", StringComparison.Ordinal));
        Assert.Equal(["request_version_info", "request_version_info_success", "download_res", "download_res_failed"], kit.Analytics);
        Assert.Equal("1.2.0", Preferences.GetString(PPKeyResVersion));
        Assert.Equal("1.2.0", MainGlobalVar.Instance.ResVersion);
        var cache = Path.Combine(Application.PersistentDataPath, "Sandbox", "CacheFiles");
        // Enumerating a missing folder would throw, and a cache that was not created counts as
        // empty too.
        Assert.Empty(Directory.Exists(cache) ? Directory.EnumerateFiles(cache, "*.bytes", SearchOption.AllDirectories) : []);
    }

    /// <summary>
    /// The rows cover text, a part that is no number, five parts, a part one above the 32-bit
    /// maximum, and a leading space. The overflow must also surface as a FormatException, which an
    /// OverflowException is not.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.2.x")]
    [InlineData("1.2.3.4.5")]
    [InlineData("2147483648.0")]
    [InlineData(" 1.2.1")]
    public void A_target_that_does_not_parse_faults_before_any_package_file_is_requested_and_is_not_stored(string target)
    {
        using var kit = new UpdateKit();
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        kit.Publish(latest: UpdateKit.App, res: target, min: "1.0.0", minRes: "1.0.0");
        // Stored resources no older than the application, so the start of the update stores nothing itself.
        Preferences.SetString(PPKeyResVersion, UpdateKit.App);
        kit.Boot();
        // Taken after Boot, so the later comparison covers only requests made by the flow.
        int packageRequests = kit.PackageRequests.Count;

        Fails<FormatException>(kit, new AppUpdate(new Option()));

        Assert.Equal(packageRequests, kit.PackageRequests.Count);
        Assert.Equal(UpdateKit.App, Preferences.GetString(PPKeyResVersion));
        Assert.Equal(UpdateKit.App, MainGlobalVar.Instance.ResVersion);
        Assert.DoesNotContain("download_res", kit.Analytics);
    }
}
