using System.Text.Json;

namespace Engine.AssetPackages;

public sealed partial class AssetPackage
{
    private readonly Dictionary<string, LoadedAsset> loaded = new(StringComparer.Ordinal);

    private sealed class SceneFile
    {
        public string Scene = "";
    }

    /// <summary>
    /// Loads the asset at <paramref name="address"/>: text assets decode to <see cref="TextAsset"/>, other kinds
    /// through the decoder registered with <see cref="AssetPackageManager.RegisterDecoder"/>. Loads of one
    /// address share one object until every handle is released and the unused assets are unloaded. The handle
    /// fails, naming address and package, for an unknown address, a scene, an object that is not a
    /// <typeparamref name="T"/>, a kind without decoder, or content that cannot be fetched and verified.
    /// </summary>
    public AssetHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        ArgumentNullException.ThrowIfNull(address);
        var handle = new AssetHandle<T>(this, address);
        handle.Start(async () =>
        {
            await FrameTask.NextFrame();
            var entry = await FindEntryAsync(address);
            if (entry.Kind == AssetKinds.Scene) throw new AssetPackageException("it is a scene; load it with LoadSceneAsync");
            // Keyed by content too: after a manifest update an address may name other bytes, while handles of the
            // old object keep it until they are released.
            var key = address + "\n" + entry.File;
            if (!loaded.TryGetValue(key, out var record))
            {
                record = new LoadedAsset(key, entry.Kind, DecodeAsync(entry));
                loaded[key] = record;
            }
            record.Hold();
            object value;
            try { value = await record.Loading; }
            catch
            {
                record.Drop();
                if (loaded.GetValueOrDefault(key) == record) loaded.Remove(key);
                throw;
            }
            if (value is not T typed)
            {
                record.Drop();
                throw new AssetPackageException($"it is a {entry.Kind} asset ({value.GetType().Name}), not a {typeof(T).Name}");
            }
            handle.Holding = record;
            handle.Take(typed);
            if (handle.IsReleased)
            {
                handle.Holding = null;
                record.Drop();
            }
        });
        return handle;
    }

    /// <summary>
    /// Loads the scene at <paramref name="address"/>: its ".scene.json" file names a builder registered with
    /// <see cref="SceneManager"/>. The handle fails, naming address and package, when the address is unknown or not
    /// a scene, or the builder is not registered; nothing is destroyed then.
    /// </summary>
    /// <param name="address">The scene's address.</param>
    /// <param name="sceneMode">Replace the loaded scenes, or add to them.</param>
    /// <param name="activateOnLoad">Build the scene as soon as it is loaded; otherwise call <see cref="SceneHandle.ActivateScene"/>.</param>
    /// <param name="priority">The load's priority; accepted for callers that pass one (loads here run one frame apart anyway).</param>
    public SceneHandle LoadSceneAsync(string address, LoadSceneMode sceneMode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        ArgumentNullException.ThrowIfNull(address);
        _ = priority;
        var handle = new SceneHandle(this, address, sceneMode);
        handle.Start(async () =>
        {
            await FrameTask.NextFrame();
            var entry = await FindEntryAsync(address);
            if (entry.Kind != AssetKinds.Scene) throw new AssetPackageException($"it is a {entry.Kind} asset, not a scene");
            var bytes = await ReadContentAsync(entry);
            SceneFile? file;
            try { file = JsonSerializer.Deserialize<SceneFile>(bytes, PackageManifest.Json); }
            catch (JsonException e) { throw new AssetPackageException("the scene file is not valid JSON: " + e.Message); }
            var name = file?.Scene;
            if (string.IsNullOrEmpty(name)) throw new AssetPackageException("the scene file names no scene");
            if (!SceneManager.IsRegistered(name)) throw new AssetPackageException($"the scene \"{name}\" is not registered");
            handle.SceneName = name;
            if (activateOnLoad) handle.Activate(succeededAlready: true);
        });
        return handle;
    }

    /// <summary>Forgets the decoded assets that no handle holds (the decoder's unload runs for each).</summary>
    public void UnloadUnusedAssets()
    {
        foreach (var record in loaded.Values.ToArray())
        {
            if (record.References > 0 || !record.Loading.IsCompleted) continue;
            loaded.Remove(record.Key);
            if (record.Loading.IsCompletedSuccessfully) AssetPackageManager.Unload(record.Kind, record.Loading.Result);
        }
    }

    /// <summary>The number of decoded assets the package keeps right now (held or not yet unloaded).</summary>
    public int LoadedAssetCount => loaded.Count;

    private void UnloadAll()
    {
        foreach (var record in loaded.Values.ToArray())
            if (record.Loading.IsCompletedSuccessfully) AssetPackageManager.Unload(record.Kind, record.Loading.Result);
        loaded.Clear();
    }

    private async Task<AssetEntry> FindEntryAsync(string address)
    {
        await EnsureOpenAsync();
        if (active is null) throw new AssetPackageException("the package has no manifest");
        return active.Find(address) ?? throw new AssetPackageException($"the address is not in the manifest of version \"{active.Version}\"");
    }

    private async Task<object> DecodeAsync(AssetEntry entry)
    {
        var bytes = await ReadContentAsync(entry);
        if (entry.Kind == AssetKinds.Text) return new TextAsset(entry.Address, bytes);
        var decoder = AssetPackageManager.FindDecoder(entry.Kind)
            ?? throw new AssetPackageException($"no decoder is registered for the kind \"{entry.Kind}\"");
        return decoder(entry.Address, bytes) ?? throw new AssetPackageException($"the decoder of the kind \"{entry.Kind}\" returned nothing");
    }
}
