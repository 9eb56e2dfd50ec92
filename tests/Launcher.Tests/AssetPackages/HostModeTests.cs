/*
 * Drives a package in host mode from opening through version request, manifest update, download
 * and load, against a test server and a temporary sandbox that PackageKit supplies. A test first
 * builds the content, then serves it, then opens the package, and pumps operations to their end
 * with Wait or WaitHandle. Versions, byte counts and file counts are checked between the steps,
 * since a later step relies on what an earlier one left behind. AssetPackageManager is static, so
 * the shared xUnit collection keeps these tests from running beside others of that collection.
 */
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.AssetPackages;

[Collection(StaticStateCollection.Name)]
public sealed class HostModeTests
{
    [Fact]
    public void Version_manifest_download_and_load_from_a_server()
    {
        using var kit = new PackageKit();
        // Two files of 5 and 70 bytes give the count of 2 and the 75 bytes that the downloader
        // must report below.
        kit.BuildServer("DefaultPackage", "2.0.0", ("Greeting.txt", "hello"), ("Data.bytes", new string('x', 70)));
        kit.Serve();
        var (package, opening) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, opening.Status);
        Assert.Equal("", package.GetPackageVersion());
        // Opening succeeds with nothing built in, but without a manifest no address can be
        // resolved, so the load fails through its handle instead of throwing.
        Assert.EndsWith("failed: the package has no manifest", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Greeting")).LastError);

        var version = kit.Wait(package.RequestPackageVersionAsync());
        Assert.Equal("2.0.0", version.PackageVersion);
        // The version request adds a "?t=" query by default, so the raw target is compared by its
        // start only.
        Assert.StartsWith("/res/DefaultPackage/DefaultPackage.version?t=", kit.Server.Seen.Last().RawTarget);
        // With false the manifest is not saved for a later opening, yet it takes effect at once,
        // as the next line shows.
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("2.0.0", false)).Status);
        Assert.Equal("2.0.0", package.GetPackageVersion());

        var downloader = package.CreateResourceDownloader(10, 3);
        Assert.Equal((2, 75L), (downloader.TotalDownloadCount, downloader.TotalDownloadBytes));
        downloader.BeginDownload();
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(downloader).Status);
        Assert.Equal((2, 75L), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        Assert.Equal(2, Directory.GetFiles(kit.CacheOf("DefaultPackage")).Length);
        // A downloader counts what is missing from the cache when it is created, so a second one
        // finds nothing left.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
        Assert.Equal("hello", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Greeting")).AssetObject!.Text);
    }

    [Fact]
    public void After_a_manifest_update_an_address_loads_the_new_content_while_old_handles_keep_theirs()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "1", ("Greeting.txt", "hello"));
        kit.BuildServer("DefaultPackage", "2", ("Greeting.txt", "hallo"));
        kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        kit.Wait(package.UpdatePackageManifestAsync("1"));
        // This handle stays bound to the content of version 1; the update below changes only what
        // the address means for new loads.
        var old = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Greeting"));

        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("2")).Status);
        Assert.Equal("hallo", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Greeting")).AssetObject!.Text);
        Assert.Equal("hello", old.AssetObject!.Text);
        old.Release();
        package.UnloadUnusedAssets();
        // "hello" and "hallo" were both loaded. Only the old handle was released, so the unload
        // drops "hello" and keeps "hallo", whose handle is still held.
        Assert.Equal(1, package.LoadedAssetCount);
    }

    [Fact]
    public void A_dead_default_host_falls_back_and_at_most_the_given_number_of_files_download_at_once()
    {
        using var kit = new PackageKit();
        // The sizes run from 100 to 105 bytes, 615 in total, and each file has its own letter, so
        // a mix-up between files would show in the text.
        var files = Enumerable.Range(0, 6).Select(i => ($"F{i}.bytes", new string((char)('a' + i), 100 + i))).ToArray();
        kit.BuildServer("DefaultPackage", "1", files);
        // The delay keeps requests open long enough to overlap; without it, too many parallel
        // downloads could slip past the MaxInFlight check.
        foreach (var route in kit.Serve().Values) route.Delay = _ => TimeSpan.FromMilliseconds(30);
        // The default host points at loopback port 1, where no listener is expected, so the
        // version, the manifest and the files have to come from the fallback.
        var options = new HostModeOptions { DefaultHostServer = "http://127.0.0.1:1/res/DefaultPackage", FallbackHostServer = kit.ServerRoot + "/DefaultPackage" };
        var (package, _) = kit.Open("DefaultPackage", options);
        Assert.Equal("1", kit.Wait(package.RequestPackageVersionAsync()).PackageVersion);
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("1")).Status);

        var downloader = package.CreateResourceDownloader(2, 1);
        var seen = new List<long>();
        downloader.ProgressHandler = p => seen.Add(p.CurrentDownloadBytes);
        downloader.BeginDownload();
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(downloader).Status);
        Assert.Equal(615L, downloader.CurrentDownloadBytes);
        // Comparing the list with its sorted copy proves that the reported bytes never go back,
        // while repeated values remain allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(615L, seen[^1]);
        Assert.InRange(kit.Server.MaxInFlight, 1, 2);
        for (var i = 0; i < 6; i++)
            Assert.Equal(files[i].Item2, kit.WaitHandle(package.LoadAssetAsync<TextAsset>("F" + i)).AssetObject!.Text);
    }

    /// <summary>
    /// Several refused names lead to files the test really creates: "../DefaultPackage/present.txt"
    /// resolves to present.txt, and ".." with "outside.txt" to the file beside the package folder.
    /// A plain existence check would therefore answer true for them, so false proves that the name
    /// itself is refused.
    /// </summary>
    public static TheoryData<string, string, bool> BuiltinNames => new()
    {
        { "DefaultPackage", "present.txt", true },
        { "DefaultPackage", "absent.txt", false },
        { "DefaultPackage", "../DefaultPackage/present.txt", false },
        { "DefaultPackage", "sub/present.txt", false },
        { "DefaultPackage", "sub\\present.txt", false },
        { "..", "outside.txt", false },
        { "DefaultPackage/..", "outside.txt", false },
        { "DefaultPackage", "", false },
    };

    [Theory]
    [MemberData(nameof(BuiltinNames))]
    public void QueryBuiltinFile_finds_only_plain_names_inside_the_package_folder(string package, string file, bool expected)
    {
        using var kit = new PackageKit();
        Directory.CreateDirectory(Path.Combine(kit.BuiltinFolder("DefaultPackage"), "sub"));
        File.WriteAllText(Path.Combine(kit.BuiltinFolder("DefaultPackage"), "present.txt"), "");
        File.WriteAllText(Path.Combine(kit.BuiltinFolder("DefaultPackage"), "sub", "present.txt"), "");
        File.WriteAllText(Path.Combine(kit.BuiltinFolder("DefaultPackage"), "..", "outside.txt"), "");
        Assert.Equal(expected, new ResourceTools.GameQueryServices().QueryBuiltinFile(package, file));
    }

    [Theory]
    [InlineData(true, "2")]
    [InlineData(false, "1")]
    public void Only_an_update_that_saves_changes_the_version_the_next_opening_takes(bool save, string next)
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("A.txt", "one"));
        kit.BuildServer("DefaultPackage", "2", ("A.txt", "two"));
        kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("2", save)).Status);
        // The running package moves to version 2 whether or not it saves; the two cases differ
        // only at the next opening.
        Assert.Equal("2", package.GetPackageVersion());

        // The package must be destroyed before its name is opened again; the reopened one then
        // knows only what is on disk.
        AssetPackageManager.DestroyPackage("DefaultPackage");
        var (again, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(next, again.GetPackageVersion());
    }

    [Fact]
    public void A_saved_built_in_version_opens_next_time_without_a_warning()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1", ("A.txt", "one"));
        // The later build decides which built-in version an opening takes, here "0", while the
        // manifest of "1" stays in the folder.
        kit.BuildBuiltin("DefaultPackage", "0", ("A.txt", "zero"));
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal("0", package.GetPackageVersion());
        // Nothing is served in this test, so the manifest of version 1 and its file have to come
        // from the built-in folder.
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("1", true)).Status);

        AssetPackageManager.DestroyPackage("DefaultPackage");
        var (again, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal("1", again.GetPackageVersion());
        Assert.Equal("one", kit.WaitHandle(again.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
        Assert.Empty(kit.Log.Messages(Engine.LogKind.Warning));
    }
}
