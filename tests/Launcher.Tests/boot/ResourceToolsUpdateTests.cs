/*
 * Drives the resource update from start to finish against a local server: boot, load the remote
 * catalog, reset if needed, measure and download, then clean up. Most tests build package versions
 * on the kit's server, call Serve and Boot, and then run the ResourceTools steps through kit.Run,
 * which advances the frames and the fake clock. ResourceTools, MainGlobalVar and
 * AssetPackageManager hold static state, so the steps of a test depend on their order, and the
 * class shares a collection with the other tests of that state.
 */
using Engine;
using Engine.AssetPackages;
using Vu.Qel.Main.Tests.AssetPackages;
using Vu.Qel.Main.Tests.Web.Servers;

namespace Vu.Qel.Main.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class ResourceToolsUpdateTests
{
    /// <summary>
    /// Records each value and its thread inside the Report call itself. Progress&lt;T&gt; would
    /// post the values elsewhere, which would hide the thread that reported and could delay the
    /// values past the assertions.
    /// </summary>
    private sealed class Reports : IProgress<float>
    {
        public readonly List<float> Values = [];
        public readonly List<int> Threads = [];
        public void Report(float value)
        {
            Values.Add(value);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>A normal hot-update run against the kit's server, booted.</summary>
    private static void Boot(PackageKit kit, EMainEnvironment env = EMainEnvironment.Production)
    {
        // ServerRoot is read here, so the tests call Serve before Boot. With the Production
        // default a "resServer=" argument has no effect; a test of a custom root must pass another
        // environment.
        var global = MainGlobalVar.Instance;
        (global.Env, global.IsHotUpdate, global.ResServerRootUrl, global.AppVersion) = (env, true, kit.ServerRoot, "1.0.0");
        Assert.True(kit.Run(ResourceTools.InitAsync).IsCompletedSuccessfully);
    }

    /// <summary>Serves version "2" of both downloadable packages (default: "A" = "a"; code: "HotDll_List" = "Game"), boots and loads the catalog.</summary>
    private static void UpdatedToTwo(PackageKit kit)
    {
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "a"));
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "Game"));
        kit.Serve();
        Boot(kit);
        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")));
    }

    /// <summary>
    /// Looked up anew at each use because ResetResource can replace the instance; tests that
    /// compare instances keep the old one in a local.
    /// </summary>
    private static AssetPackage Default => AssetPackageManager.GetPackage("DefaultPackage")!;

    /// <summary>
    /// Shows the task's exception as the failure message, which a bare check of the flag would
    /// lose.
    /// </summary>
    private static void Ok(Task task) => Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());

    [Fact]
    public void The_same_version_needs_no_reset()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("A.txt", "a"));
        // The server offers no DefaultPackage, so version "1" of it can only come from the
        // built-in files.
        kit.BuildServer("CodePackage", "1", ("HotDll_List.txt", "Game"));
        kit.Serve();
        Boot(kit);
        var before = Default;
        Assert.Equal("1", before.GetPackageVersion());

        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog("ignored", "1")));
        Assert.False(ResourceTools.NeedReset);
        // With no reset needed this call must leave the package alone, which the instance
        // comparison below shows.
        Ok(kit.Run(ResourceTools.ResetResource));
        Assert.Same(before, Default);
        Assert.Equal("1", AssetPackageManager.GetPackage("CodePackage")!.GetPackageVersion());
    }

    [Fact]
    public void A_changed_version_resets_the_default_package_and_saves_it_for_the_next_opening()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("A.txt", "a"));
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "a2"));
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "Game"));
        kit.Serve();
        Boot(kit);
        var before = Default;

        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")));
        Assert.True(ResourceTools.NeedReset);
        // The old instance already reports the new version before the reset; the reset replaces
        // the object, not the version.
        Assert.Equal("2", before.GetPackageVersion());
        // Counted before the reset, so that the equal count afterwards proves the new instance did
        // not fetch the manifest again.
        var manifestGets = kit.Server.SeenFor("/res/DefaultPackage/DefaultPackage_2.manifest").Count;

        Ok(kit.Run(ResourceTools.ResetResource));
        Assert.NotSame(before, Default);
        Assert.True(before.IsDestroyed);
        Assert.Equal("2", Default.GetPackageVersion());
        Assert.Equal(manifestGets, kit.Server.SeenFor("/res/DefaultPackage/DefaultPackage_2.manifest").Count);

        // The next opening of this application version starts at the saved version, without the server.
        AssetPackageManager.DestroyPackage("DefaultPackage");
        // Neither host is the kit's server root, so the version cannot have come from that server.
        var (again, _) = kit.Open("DefaultPackage", new HostModeOptions { DefaultHostServer = "http://127.0.0.1:1", FallbackHostServer = "http://127.0.0.1:1" });
        Assert.Equal("2", again.GetPackageVersion());
        // Another application version ignores what this one saved.
        AssetPackageManager.DestroyPackage("DefaultPackage");
        AssetPackageManager.Initialize("1.0.1");
        // Nothing was saved under 1.0.1, so the package falls back to the built-in version "1".
        Assert.Equal("1", kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage")).Package.GetPackageVersion());
    }

    [Fact]
    public void A_custom_root_asks_the_server_for_the_default_version()
    {
        // The command line names the default package's own folder: no package name is appended to it.
        using var kit = new PackageKit(root => ["resServer=" + root + "/DefaultPackage"]);
        kit.BuildServer("DefaultPackage", "3", ("A.txt", "a3"));
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "Game"));
        kit.Serve();
        Boot(kit, EMainEnvironment.Development);
        Assert.True(MainGlobalVar.Instance.IsCustomResServer);

        // The "2" passed in governs CodePackage only; DefaultPackage takes "3" from the version
        // file at its custom root.
        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")));
        Assert.Equal(("3", "2", true), (Default.GetPackageVersion(), AssetPackageManager.GetPackage("CodePackage")!.GetPackageVersion(), ResourceTools.NeedReset));
        // SeenFor matches the path without its query, and Assert.Single shows that the version
        // file was requested once.
        Assert.StartsWith("/res/DefaultPackage/DefaultPackage.version?t=", Assert.Single(kit.Server.SeenFor("/res/DefaultPackage/DefaultPackage.version")).RawTarget);
        Assert.Contains("Updated package Version : 3", kit.Log.Messages(LogKind.Info));
    }

    [Fact]
    public void A_manifest_route_failing_twice_is_tried_again_one_second_apart_and_one_always_failing_faults()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "a"));
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "Game"));
        var routes = kit.Serve();
        var code = routes["CodePackage/CodePackage_2.manifest"];
        code.FailTimes(0, 2);
        var times = new List<double>();
        // Wraps the failing handler to note the fake-clock time of each request. The list is
        // locked because requests may be handled off the test thread.
        kit.Server.Route("/res/CodePackage/CodePackage_2.manifest", c => { lock (times) times.Add(kit.Clock.Now); return code.HandleAsync(c); });
        // Far more failures than there are tries, so this manifest never succeeds.
        routes["DefaultPackage/DefaultPackage_2.manifest"].FailTimes(0, 1000);
        Boot(kit);

        // Small clock steps, so the frames a request takes to reach the server add little to the measured gaps.
        var catalog = kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2"), secondsPerFrame: 1.0 / 300);
        // Two failures and one success make three requests, which give two gaps to measure.
        Assert.Equal(3, times.Count);
        // Zip pairs each time with its successor. The 0.1 s of slack equals 30 frames at 300
        // frames a second.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0, 1.1));
        // The failure of DefaultPackage does not keep CodePackage from reaching its version.
        Assert.Equal("2", AssetPackageManager.GetPackage("CodePackage")!.GetPackageVersion());

        var error = Assert.IsType<Exception>(catalog.Exception!.InnerException);
        // The cause may begin with "requesting the manifest" or "the manifest"; the replacement
        // lets one check accept both.
        Assert.StartsWith("Update Res PackageManifest failed, error: the manifest", error.Message.Replace("requesting the manifest", "the manifest"));
        Assert.Contains("500", error.Message);
        // Three tries are the limit: after the third failure the task faults.
        Assert.Equal(3, kit.Server.SeenFor("/res/DefaultPackage/DefaultPackage_2.manifest").Count);
        // There is no built-in version to fall back on, so the version stays empty.
        Assert.Equal("", Default.GetPackageVersion());
    }

    [Fact]
    public void Everything_cached_downloads_nothing_and_reports_one_only()
    {
        using var kit = new PackageKit();
        UpdatedToTwo(kit);
        // "a" is 1 byte and "Game" is 4, which makes 5 across both packages.
        Assert.Equal(5L, ResourceTools.GetDownloadSize());
        Ok(kit.Run(() => ResourceTools.ProcessUpdate(new Reports())));

        Assert.Equal(0L, ResourceTools.GetDownloadSize());
        var reports = new Reports();
        Ok(kit.Run(() => ResourceTools.ProcessUpdate(reports)));
        // An update with nothing to fetch still reports completion, and does so once.
        Assert.Equal([1f], reports.Values);
    }

    [Fact]
    public void Two_packages_of_30_and_70_bytes_report_byte_progress_across_both_on_the_main_thread()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "2", ("A.txt", new string('a', 30)));
        // 40 + 30 bytes here and 30 in DefaultPackage make 100, so each byte is worth 0.01 of the
        // progress.
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", new string('c', 40)), ("HotDll_Game.bytes", new string('g', 30)));
        kit.Serve();
        Boot(kit);
        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")));
        Assert.Equal(100L, ResourceTools.GetDownloadSize());

        var reports = new Reports();
        Ok(kit.Run(() => ResourceTools.ProcessUpdate(reports)));
        var values = reports.Values;
        // Equal to its own sorted copy means that progress never falls, not even when the second
        // package begins.
        Assert.Equal(values.Order(), values);
        // IndexOf gives -1 if 0.3 was never reported exactly; the next check turns that into a
        // readable failure.
        var firstEnd = values.IndexOf(0.3f);
        Assert.True(firstEnd >= 0, "the first package ends at 30 of 100 bytes");
        Assert.All(values.Take(firstEnd), v => Assert.InRange(v, 0f, 0.3f));
        Assert.All(values.Skip(firstEnd), v => Assert.InRange(v, 0.3f, 1f));
        // Completion is reported twice at the end when something was downloaded, against once when
        // everything was cached.
        Assert.Equal([1f, 1f], values.TakeLast(2));
        // The test never awaits, so the current thread is still the one that called kit.Run.
        Assert.All(reports.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Built_in_files_are_never_counted_nor_fetched()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("Shipped.txt", "shipped"));
        kit.BuildServer("DefaultPackage", "2", ("Shipped.txt", "shipped"), ("New.txt", "new!"));
        // An empty file adds 0 bytes to the size but must still load, as an empty text, at the end
        // of the test.
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", ""));
        kit.Serve();
        Boot(kit);
        Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, "2")));

        // Only "new!" counts, with its 4 bytes; "Shipped.txt" has the same content as the built-in
        // copy.
        Assert.Equal(4L, ResourceTools.GetDownloadSize());
        Ok(kit.Run(() => ResourceTools.ProcessUpdate(new Reports())));
        var shipped = Default.GetAssetEntry("Shipped")!.File;
        Assert.Empty(kit.Server.SeenFor("/res/DefaultPackage/" + shipped));
        Assert.Equal("shipped", kit.WaitHandle(Default.LoadAssetAsync<TextAsset>("Shipped")).AssetObject!.Text);
        Assert.Equal("", kit.WaitHandle(AssetPackageManager.GetPackage("CodePackage")!.LoadAssetAsync<TextAsset>("HotDll_List")).AssetObject!.Text);
    }

    [Fact]
    public void Download_sizes_past_2_GiB_stay_64_bit()
    {
        using var kit = new PackageKit();
        // The shift binds before the OR, giving 2,147,483,653, just above int.MaxValue. Twice that
        // is 4,294,967,306, which would shrink to 10 if cut to 32 bits.
        const long Big = 1L << 31 | 5;
        var manifest = new PackageManifest { Package = "DefaultPackage", Version = "1" };
        // Only manifest entries are made, with invented hashes and no files behind them, so the
        // sizes can be huge at no cost; the test must not go on to download them.
        foreach (var (address, digit) in new[] { ("Big1", 'a'), ("Big2", 'b') })
            manifest.Assets.Add(new AssetEntry { Address = address, Kind = AssetKinds.Text, Sha256 = new string(digit, 64), File = new string(digit, 64) + ".bytes", Size = Big });
        Tools.PackageBuilder.PackageBuilder.WriteManifest(kit.BuiltinFolder("DefaultPackage"), manifest);
        File.WriteAllText(Path.Combine(kit.BuiltinFolder("DefaultPackage"), "DefaultPackage.version"), "1");
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "x"));
        kit.Serve();
        Boot(kit);
        // The remote catalog is never loaded here, so the one byte in CodePackage is not part of
        // the sum.
        Assert.Equal(2 * Big, ResourceTools.GetDownloadSize());
    }

    [Fact]
    public void Without_a_default_package_the_size_and_the_cache_clearing_fail_after_a_warning()
    {
        using var kit = new PackageKit();
        // Prepares the manager without creating any package, so both calls below look up a
        // DefaultPackage that does not exist.
        AssetPackageManager.Initialize("1.0.0");
        Assert.Throws<NullReferenceException>(() => ResourceTools.GetDownloadSize());
        Assert.Throws<NullReferenceException>(ResourceTools.CleanBundleCache);
        // One warning for each of the two failing calls.
        Assert.Equal(2, kit.Log.Messages(LogKind.Warning).Count(m => m.Contains("\"DefaultPackage\"")));
    }

    [Fact]
    public void Cache_cleaning_keeps_used_files_and_the_folders_go_when_asked()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "1", ("Kept.txt", "kept"), ("Old.txt", "old"));
        kit.BuildServer("DefaultPackage", "2", ("Kept.txt", "kept"), ("New.txt", "new"));
        kit.BuildServer("CodePackage", "1", ("HotDll_List.txt", "x"));
        kit.BuildServer("CodePackage", "2", ("HotDll_List.txt", "x"));
        kit.Serve();
        Boot(kit);
        foreach (var version in new[] { "1", "2" })
        {
            Ok(kit.Run(() => ResourceTools.LoadRemoteCatalog(null, version)));
            // The result is unused, but the call keeps the order followed throughout this class:
            // size first, then ProcessUpdate.
            ResourceTools.GetDownloadSize();
            Ok(kit.Run(() => ResourceTools.ProcessUpdate(new Reports())));
        }
        var cache = kit.CacheOf("DefaultPackage");
        // "Kept.txt" is the same in both versions and is stored once, beside the old and the new
        // file.
        Assert.Equal(3, Directory.GetFiles(cache).Length);

        ResourceTools.CleanBundleCache();
        // Cleaning finishes over later frames, so the test pumps until the file counts settle
        // before it compares names.
        kit.Pump(() => Directory.GetFiles(cache).Length == 2 && Directory.GetFiles(kit.CacheOf("CodePackage")).Length == 1, 1.0 / 60);
        var left = Directory.GetFiles(cache).Select(Path.GetFileName).Order();
        // Directory listings have no guaranteed order, so both sides are sorted.
        Assert.Equal(new[] { Default.GetAssetEntry("Kept")!.File, Default.GetAssetEntry("New")!.File }.Order(), left);
        Assert.Single(Directory.GetFiles(kit.CacheOf("CodePackage")));

        ResourceTools.DeleteManifestFolder();
        Assert.False(Directory.Exists(Path.Combine(kit.Sandbox, "ManifestFiles")));
        // The repeated call checks that a folder already gone is accepted; CleanSandbox is called
        // twice below for the same reason.
        ResourceTools.DeleteManifestFolder();
        Assert.True(Directory.Exists(cache));
        ResourceTools.CleanSandbox();
        Assert.False(Directory.Exists(kit.Sandbox));
        ResourceTools.CleanSandbox();
    }

    [Fact]
    public void UnloadUnusedAssets_drops_released_assets_of_every_package()
    {
        using var kit = new PackageKit();
        UpdatedToTwo(kit);
        var code = AssetPackageManager.GetPackage("CodePackage")!;
        // This handle stays unreleased, so its asset must survive the unload, while the one
        // released on the next line must go.
        var held = kit.WaitHandle(Default.LoadAssetAsync<TextAsset>("A"));
        kit.WaitHandle(code.LoadAssetAsync<TextAsset>("HotDll_List")).Release();
        Ok(kit.Run(ResourceTools.UnloadUnusedAssets));
        Assert.Equal((1, 0), (Default.LoadedAssetCount, code.LoadedAssetCount));
        Assert.Equal("a", held.AssetObject!.Text);
    }
}
