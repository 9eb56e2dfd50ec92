/*
 * Checks how loads turn manifest entries into objects, and how handles share, release and unload
 * those objects, mostly with an offline package built from one small set of files. A test builds
 * the content, registers the decoders or scenes it needs, opens the package and pumps a load until
 * its handle is done. Failures are read from the handle or operation rather than caught as
 * exceptions. Decoders, scenes and packages are static state, hence the shared xUnit collection.
 */
using System.Text;
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.AssetPackages;

[Collection(StaticStateCollection.Name)]
public sealed class LoadTests
{
    /// <summary>
    /// The address is the file name without its extensions, and a double extension such as
    /// ".view.json" sets the kind. "A\r\nB\n" is 5 bytes long, and the blob becomes 3 bytes in
    /// UTF-8, two for the accented letter and one for the control character.
    /// </summary>
    private static readonly (string, string)[] Files =
    [
        ("HotDll_List.txt", "A\r\nB\n"),
        ("Blob.bytes", "\u00e9\u0001"),
        ("Main.view.json", "{\"Title\":\"hello\"}"),
        ("Scene_Init.scene.json", "{\"Scene\":\"Init\"}"),
    ];

    /// <summary>
    /// A record compares by value, so Assert.Equal checks the decoded content, while Assert.NotSame
    /// is needed to prove that a second object was made.
    /// </summary>
    private sealed record View(string Address, string Json);

    [Fact]
    public void Offline_package_loads_text_and_bytes_shared_until_released_and_unloaded()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1.0.0", Files);
        var (package, opening) = kit.Open("DefaultPackage", new OfflineModeOptions());
        Assert.Equal(EOperationStatus.Succeeded, opening.Status);
        Assert.Equal("1.0.0", package.GetPackageVersion());

        var first = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List"));
        var second = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List"));
        Assert.Equal(EOperationStatus.Succeeded, first.Status);
        Assert.Equal("A\r\nB\n", first.AssetObject!.Text);
        Assert.Same(first.AssetObject, second.AssetObject);
        var blob = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("Blob")).AssetObject!;
        Assert.Equal(Encoding.UTF8.GetBytes("\u00e9\u0001"), blob.Bytes);

        var entry = package.GetAssetEntry("HotDll_List")!;
        Assert.Equal(5, entry.Size);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes("A\r\nB\n"))), entry.Sha256);
        // Stored files are named by the hash of their content plus the extension, so changed
        // content gets a new file name.
        Assert.Equal(entry.Sha256 + ".txt", entry.File);
        // The entry handed out is a copy: writing to it must not reach the manifest, which still
        // reports 5 bytes.
        entry.Size = 1;
        Assert.Equal(5, package.GetAssetEntry("HotDll_List")!.Size);

        // Held by one handle: an unload keeps it, and a new load gets the same object.
        first.Release();
        // A second release of the same handle must count for nothing. Two loads hold this asset;
        // if both releases counted, 2 - 2 = 0 would let the unload drop it while the second handle
        // still uses it.
        first.Release();
        package.UnloadUnusedAssets();
        Assert.Null(first.AssetObject);
        Assert.Same(second.AssetObject, kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List")).AssetObject);
        // The two are HotDll_List, which still has holders, and Blob, whose handle was never
        // released.
        Assert.Equal(2, package.LoadedAssetCount);
    }

    [Fact]
    public void Released_assets_go_at_the_engine_unload_and_a_new_load_decodes_again()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1.0.0", Files);
        var unloaded = new List<object>();
        AssetPackageManager.RegisterDecoder(AssetKinds.View, (address, bytes) => new View(address, Encoding.UTF8.GetString(bytes)), unloaded.Add);
        var (package, _) = kit.Open("DefaultPackage", new OfflineModeOptions());

        // This decoder shares the unload callback but serves another kind. The list must still end
        // up with just the view, so neither this registration nor the unloaded text asset may add
        // to it.
        AssetPackageManager.RegisterDecoder("other", (_, _) => "never", unloaded.Add);
        var text = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List"));
        var handle = kit.WaitHandle(package.LoadAssetAsync<View>("Main"));
        var view = handle.AssetObject!;
        text.Release();
        Assert.Equal(new View("Main", "{\"Title\":\"hello\"}"), view);
        handle.Release();
        // The unload goes through the engine's Resources call, not the package's own method, and
        // has to reach the open package from there.
        var unload = kit.Run(Resources.UnloadUnusedAssets);
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.Equal([view], unloaded);
        Assert.Equal(0, package.LoadedAssetCount);
        Assert.NotSame(view, kit.WaitHandle(package.LoadAssetAsync<View>("Main")).AssetObject);
    }

    /// <summary>
    /// The first column only labels the case. The last row names a sound scene entry whose scene
    /// was not registered with SceneManager, so that load fails later than the rows refused for
    /// their address or kind.
    /// </summary>
    public static TheoryData<string, Func<AssetPackage, IAssetHandle>, string> BadLoads => new()
    {
        { "unknown address", p => p.LoadAssetAsync<TextAsset>("Nope"), "not in the manifest" },
        { "wrong type", p => p.LoadAssetAsync<TextAsset>("Main"), "not a TextAsset" },
        { "scene as asset", p => p.LoadAssetAsync<TextAsset>("Scene_Init"), "it is a scene" },
        { "asset as scene", p => p.LoadSceneAsync("HotDll_List"), "not a scene" },
        { "unregistered scene", p => p.LoadSceneAsync("Scene_Init"), "the scene \"Init\" is not registered" },
    };

    [Theory]
    [MemberData(nameof(BadLoads))]
    public void A_bad_load_fails_its_handle_naming_address_and_package_and_destroys_nothing(string _, Func<AssetPackage, IAssetHandle> load, string cause)
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1.0.0", Files);
        // With a decoder for views in place, the "wrong type" row fails because of the requested
        // type and not for want of a decoder.
        AssetPackageManager.RegisterDecoder(AssetKinds.View, (address, bytes) => new View(address, ""));
        var (package, _) = kit.Open("DefaultPackage", new OfflineModeOptions());
        // A scene load can destroy the objects of the current scene; this one must survive, so a
        // failing load may not clear anything first.
        var keep = new SceneObject("Keep");

        var handle = kit.WaitHandle(load(package));
        Assert.Equal(EOperationStatus.Failed, handle.Status);
        Assert.Contains("of the package \"DefaultPackage\" failed", handle.LastError);
        Assert.Contains(cause, handle.LastError);
        Assert.False(keep.IsDestroyed);
        // ToQelTask turns the failed handle into a faulted task and starts the message with the
        // given text. Task.Exception is an AggregateException, hence the InnerException below.
        var failed = kit.Run(() => handle.ToQelTask("Load"));
        Assert.Equal("Load failed, error: " + handle.LastError, failed.Exception!.InnerException!.Message);
    }

    [Fact]
    public void A_kind_without_decoder_fails_and_a_scene_replaces_the_loaded_one()
    {
        using var kit = new PackageKit();
        kit.BuildBuiltin("DefaultPackage", "1.0.0", Files);
        var (package, _) = kit.Open("DefaultPackage", new OfflineModeOptions());
        // Asking for object rules out a type mismatch, so the missing decoder is the only reason
        // left to fail.
        Assert.Contains("no decoder is registered for the kind \"view\"", kit.WaitHandle(package.LoadAssetAsync<object>("Main")).LastError);

        var old = new SceneObject("Old");
        var built = 0;
        SceneManager.Register("Init", () => { built++; _ = new SceneObject("Fresh"); });
        // Without activation the load succeeds but builds nothing and leaves the old scene alone;
        // ActivateScene then does both. The active name is "Init", taken from the JSON, not the
        // address "Scene_Init".
        var later = kit.WaitHandle(package.LoadSceneAsync("Scene_Init", LoadSceneMode.Single, activateOnLoad: false));
        Assert.Equal((EOperationStatus.Succeeded, 0, false), (later.Status, built, old.IsDestroyed));
        later.ActivateScene();
        Assert.Equal((1, true, "Init"), (built, old.IsDestroyed, SceneManager.ActiveSceneName));
        // Activation on load is the default, so the builder runs a second time without a call to
        // ActivateScene.
        var now = kit.WaitHandle(package.LoadSceneAsync("Scene_Init", priority: 100));
        Assert.Equal((true, 2), (now.IsActivated, built));
    }

    [Fact]
    public void Simulation_mode_builds_the_manifest_from_the_source_folder()
    {
        using var kit = new PackageKit(isEditor: true);
        var source = kit.Source(Files);
        // The package name is the source folder's own name and the root is its parent, so root and
        // name together lead back to the folder.
        AssetPackageManager.SimulationSourceRoot = Path.GetDirectoryName(source)!;
        var (package, opening) = kit.Open(Path.GetFileName(source), new SimulationModeOptions());
        Assert.Equal(EOperationStatus.Succeeded, opening.Status);
        Assert.Equal("A\r\nB\n", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List")).AssetObject!.Text);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
    }

    [Fact]
    public void A_failed_opening_fails_every_operation_and_load_with_its_error()
    {
        using var kit = new PackageKit();
        // No built-in content was made, so the offline opening has no manifest to read and fails.
        var (package, opening) = kit.Open("DefaultPackage", new OfflineModeOptions());
        Assert.Equal(EOperationStatus.Failed, opening.Status);
        Assert.Contains("opening the package \"DefaultPackage\" failed", opening.Error);
        IAssetOperation[] operations =
        [
            package.RequestPackageVersionAsync(),
            package.UpdatePackageManifestAsync("1.0.0"),
            package.ClearUnusedCacheFilesAsync(),
        ];
        // Operations repeat the opening's error unchanged, whereas the load at the end wraps it in
        // its own message and is checked with Contains.
        foreach (var operation in operations) Assert.Equal(opening.Error, kit.Wait(operation).Error);
        var downloader = package.CreateResourceDownloader(10, 3);
        // The downloader is still created for a failed package; its error is read after it has
        // been begun and waited for.
        downloader.BeginDownload();
        Assert.Equal(opening.Error, kit.Wait(downloader).Error);
        Assert.Contains(opening.Error!, kit.WaitHandle(package.LoadAssetAsync<TextAsset>("HotDll_List")).LastError);
    }
}
