using System.Security.Cryptography;
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main;

public sealed partial class MainInit
{
    /// <summary>The game's assembly, entry type and entry method.</summary>
    internal const string EntryAssembly = "Velmora";
    internal const string EntryType = "Vu.Velmora.Main";
    internal const string EntryMethod = "SetupAsEntryPoint";

    private const string HotDllPrefix = "HotDll_";
    private const string AotDllPrefix = "AOTDll_";

    /// <summary>
    /// Hands over to the game: reads the two lists, decrypts the hot-update assemblies on worker tasks and loads
    /// them, checks the ahead-of-time metadata, puts a screenshot up, destroys the launcher's views, calls the
    /// game's entry point, and loads the game's first scene. Nothing is caught: any failure faults the task and
    /// the steps after it are not run.
    /// </summary>
    /// <param name="progress">Receives the progress from 0.05 to 1; may be null.</param>
    public async Task EnterGameAsync(IProgress<float>? progress)
    {
        var weights = new HandOverProgress(progress);
        weights.Report(0.05f);
        var code = Package(ResourceTools.CodePackageName);
        var builtIn = Package(ResourceTools.BuiltInPackageName);
        var hotList = await LoadListAsync(code, "HotDll_List");
        var aotList = await LoadListAsync(builtIn, "AOTDll_List");
        weights.Report(HandOverProgress.LoadDllListWeight);
        weights.Total = hotList.Length + aotList.Length;

        if (weights.Total >= 1)
        {
            var images = await LoadAllHotDll(code, hotList, count => weights.Report(weights.Decrypting(count)));
            for (var i = 0; i < hotList.Length; i++)
            {
                HotUpdateRuntime.LoadAssembly(images[i]);
                Log.Info("Load Hot Dll {0}, size: {1}", hotList[i], images[i].Length);
                weights.Report(weights.HotLoaded(i, hotList.Length));
                await FrameTask.NextFrame();
            }
            for (var i = 0; i < aotList.Length; i++)
            {
                var handle = builtIn.LoadAssetAsync<TextAsset>(AotDllPrefix + aotList[i]);
                await handle.ToQelTask(null);
                var result = HotUpdateRuntime.LoadMetadataForAotAssembly(handle.AssetObject!.Bytes, HomologousImageMode.Consistent);
                Log.Info("LoadMetadataForAOTAssembly:{0}. ret:{1}", aotList[i], result.ToString());
                handle.Release();
                weights.Report(weights.MetadataLoaded(i, hotList.Length));
                await FrameTask.NextFrame();
            }
        }
        weights.Report(1f);
        await FrameTask.NextFrame();
        Log.Info("Load All Dll Done");

        // Found before the teardown: a game that cannot be started leaves the launcher's screens up, so the
        // update screen can still show why.
        var entry = HotUpdateRuntime.FindStaticMethod(EntryAssembly, EntryType, EntryMethod);

        CaptureAndSetBg();
        await MainUIManager.Instance.Destroy();
        Log.Info("MainUIManager Destroy Done");
        QelMainLocalization.Destroy();
        Log.Info("QelMainLocalization.Destroy Done");
        await FrameTask.NextFrame();

        HotUpdateRuntime.InvokeStatic(entry);

        Destroy(audioListener);
        audioListener = null;
        if (EventSystem.Current is { } eventSystem) eventSystem.Enabled = false;
        // Written from what the objects are now, not from what was asked of them.
        Log.Debug("Hand-over: audio listener {0}, UI event system {1}",
            GetComponent<AudioListener>().IsAlive() ? "kept" : "removed", EventSystem.Current is { Enabled: true } ? "on" : "off");
        await ResourceTools.ResetResource();
        Log.Debug("Hand-over: resources reset");
        MainStatisticsComponent.Instance.AppUpdate_LoadResAndEnterGame();
        var defaultPackage = AssetPackageManager.DefaultPackage
            ?? throw new InvalidOperationException("There is no default package to load \"Scene_Init\" from.");
        await defaultPackage.LoadSceneAsync("Scene_Init", LoadSceneMode.Single, activateOnLoad: true, priority: 100).ToQelTask(null);
        Log.Debug("Hand-over: scene {0} loaded", SceneManager.ActiveSceneName);
        await Resources.UnloadUnusedAssets();
        Log.Debug("Hand-over: unused assets unloaded");
    }

    private static AssetPackage Package(string name) => AssetPackageManager.GetPackage(name)
        ?? throw new InvalidOperationException($"The package \"{name}\" does not exist.");

    // A list's names in file order: Windows line ends read like plain ones, empty lines are dropped, nothing is trimmed.
    private static async Task<string[]> LoadListAsync(AssetPackage package, string address)
    {
        var handle = package.LoadAssetAsync<TextAsset>(address);
        try
        {
            await handle.ToQelTask(null);
            var asset = handle.AssetObject!;
            CheckAgainstManifest(package, address, asset.Bytes);
            return asset.Text.Replace("\r\n", "\n", StringComparison.Ordinal)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        finally
        {
            handle.Release();
        }
    }

    private static async Task<byte[][]> LoadAllHotDll(AssetPackage package, string[] names, Action<int>? progress)
    {
        var loads = new Task<byte[]>[names.Length];
        for (var i = 0; i < names.Length; i++) loads[i] = LoadHotDll(package, names[i]);
        var all = Task.WhenAll(loads);
        while (true)
        {
            await Task.WhenAny(all, Task.Delay(100));
            if (all.IsCompleted) return await all;
            if (progress is null) continue;
            var finished = 0;
            foreach (var load in loads) if (load.IsCompleted) finished++;
            progress(finished);
        }
    }

    private static async Task<byte[]> LoadHotDll(AssetPackage package, string name)
    {
        var address = HotDllPrefix + name;
        var handle = package.LoadAssetAsync<TextAsset>(address);
        byte[] data;
        try
        {
            await handle.ToQelTask(null);
            data = handle.AssetObject!.Bytes;
        }
        finally
        {
            handle.Release();
        }
        return await Task.Run(() =>
        {
            CheckAgainstManifest(package, address, data);
            return HotDllCipher.Decrypt(name, data);
        });
    }

    /// <summary>
    /// Downloaded code never runs unchecked: the bytes served for a code asset must be the ones its signed manifest
    /// entry names. A mismatch deletes the cached copy (a later update downloads it again) and fails.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes differ from the entry, or the manifest has no entry.</exception>
    private static void CheckAgainstManifest(AssetPackage package, string address, byte[] bytes)
    {
        var entry = package.GetAssetEntry(address)
            ?? throw new InvalidDataException($"The code asset \"{address}\" has no entry in the manifest of \"{package.PackageName}\".");
        if (bytes.LongLength == entry.Size && Convert.ToHexStringLower(SHA256.HashData(bytes)) == entry.Sha256) return;
        var cached = Path.Combine(AssetPackageManager.SandboxRoot, "CacheFiles", package.PackageName, entry.File);
        FileUtil.DeleteFile(cached);
        throw new InvalidDataException(
            $"The code asset \"{address}\" of \"{package.PackageName}\" does not match its signed manifest entry (size or SHA-256); its cached copy was deleted.");
    }

    private void CaptureAndSetBg()
    {
        if (!BgObj.IsAlive()) return;
        BgObj.Texture = new Texture(EngineHost.Current.CaptureScreen());
        BgObj.SceneObject.SetActive(true);
        Log.Debug("Hand-over: screenshot {0}x{1} shown", BgObj.Texture.Width, BgObj.Texture.Height);
    }
}
