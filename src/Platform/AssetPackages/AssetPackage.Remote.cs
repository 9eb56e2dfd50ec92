using System.Text;
using Engine.Web;

namespace Engine.AssetPackages;

public sealed partial class AssetPackage
{
    /// <summary>
    /// Asks the server for the package's current version: "{host}/{package}.version", its body trimmed. The body
    /// may have 256 bytes at most and must be a sound version text. Offline and in simulation the active version
    /// is the answer.
    /// </summary>
    /// <param name="appendTimeTicks">Appends "?t=" and a time stamp, so no cache on the way answers.</param>
    /// <param name="timeout">Seconds the whole request may take (each host); 0 or less: 60.</param>
    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeTicks = true, int timeout = 60)
    {
        var operation = new RequestPackageVersionOperation();
        operation.Run(async () =>
        {
            await FrameTask.NextFrame();
            await EnsureOpenAsync();
            if (mode != Mode.Host)
            {
                operation.PackageVersion = GetPackageVersion();
                operation.Succeed();
                return;
            }
            var file = PackageManifest.VersionFileName(PackageName);
            if (appendTimeTicks) file += "?t=" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var body = await FetchAsync(file, PackageManifest.MaxVersionBytes, timeout, "the version file");
            var version = VersionText.Check(Encoding.UTF8.GetString(body.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? body.AsSpan(3) : body), out var bad)
                ?? throw new AssetPackageException($"the server's version of the package \"{PackageName}\" is not sound: {bad}");
            operation.PackageVersion = version;
            operation.Succeed();
        });
        return operation;
    }

    /// <summary>
    /// Makes <paramref name="packageVersion"/> the active manifest. A manifest kept from before or the built-in
    /// copy of that version is taken without a download; otherwise "{host}/{package}_{version}.manifest" and its
    /// ".sig" are fetched. Before anything changes the manifest is checked in full (size, signature, package,
    /// version, entries); a failure names the check and leaves the active manifest as it was. Every accepted
    /// manifest is kept under "ManifestFiles" by version.
    /// </summary>
    /// <param name="packageVersion">The version to activate (a sound version text).</param>
    /// <param name="savePackageVersion">Also records this version as the one the package opens with next time.</param>
    /// <param name="timeout">Seconds each whole request may take; 0 or less: 60.</param>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool savePackageVersion = true, int timeout = 60)
    {
        var operation = new UpdatePackageManifestOperation();
        operation.Run(async () =>
        {
            await FrameTask.NextFrame();
            await EnsureOpenAsync();
            var version = VersionText.Check(packageVersion, out var bad)
                ?? throw new AssetPackageException($"updating the manifest of the package \"{PackageName}\" failed: {bad}");
            var manifest = await FindManifestAsync(version, timeout);
            active = manifest;
            if (savePackageVersion && mode == Mode.Host) ManifestStore.Save(PackageName, version, AssetPackageManager.ApplicationVersion);
            operation.Succeed();
        });
        return operation;
    }

    private async Task<PackageManifest> FindManifestAsync(string version, int timeout)
    {
        if (active?.Version == version) return active;
        if (mode != Mode.Host)
            throw new AssetPackageException($"the package \"{PackageName}\" is opened without a server and has no version \"{version}\"");
        var local = await Task.Run(() =>
        {
            var stored = ManifestStore.ReadStored(PackageName, version);
            if (stored.Manifest is not null) return stored.Manifest;
            if (stored.Error is not null) LogConsole.Warning($"The kept manifest \"{version}\" of the package \"{PackageName}\" is dropped: {stored.Error}");
            return ManifestStore.ReadBuiltin(PackageName, version).Manifest;
        });
        if (local is not null) return local;

        var name = PackageManifest.FileName(PackageName, version);
        var bytes = await FetchAsync(name, PackageManifest.MaxBytes, timeout, "the manifest");
        var signature = Encoding.ASCII.GetString(await FetchAsync(PackageManifest.SignatureFileName(PackageName, version), PackageManifest.MaxSignatureBytes, timeout, "the manifest signature"));
        var manifest = PackageManifest.Read(bytes, signature, ManifestVerifier.Build, PackageName, version, out var error)
            ?? throw new AssetPackageException($"the manifest {name} of the package \"{PackageName}\" was refused: {error}");
        await Task.Run(() => ManifestStore.Store(PackageName, version, bytes, signature));
        return manifest;
    }

    /// <summary>Fetches a small file from the hosts in turn, its body capped; throws with the last host's error.</summary>
    private async Task<byte[]> FetchAsync(string file, int cap, int timeout, string what)
    {
        string? error = null;
        foreach (var host in hosts)
        {
            var url = host.TrimEnd('/') + "/" + file;
            using var request = new WebRequest(url, WebRequest.MethodGet, new DownloadHandlerBuffer(cap)) { Timeout = timeout > 0 ? timeout : 60 };
            request.SendWebRequest();
            while (!request.IsDone) await FrameTask.NextFrame();
            if (request.Result == WebRequestResult.Success) return ((DownloadHandlerBuffer)request.DownloadHandler!).Data;
            error = $"requesting {what} {url} failed: {request.Error}" + (request.Result == WebRequestResult.DataProcessingError ? $" (the cap is {cap} bytes)" : "");
        }
        throw new AssetPackageException(error ?? $"the package \"{PackageName}\" has no host");
    }

    /// <summary>Deletes the cache files that the active manifest does not list (temporary files of running downloads stay).</summary>
    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        var operation = new ClearUnusedCacheFilesOperation();
        operation.Run(async () =>
        {
            await FrameTask.NextFrame();
            await EnsureOpenAsync();
            var used = new HashSet<string>(active?.Assets.Select(a => a.File) ?? [], StringComparer.Ordinal);
            var cache = SandboxPaths.CacheFolderOf(PackageName);
            operation.RemovedFiles = await Task.Run(() =>
            {
                if (!Directory.Exists(cache)) return 0;
                var removed = 0;
                foreach (var file in Directory.EnumerateFiles(cache))
                {
                    var name = Path.GetFileName(file);
                    if (used.Contains(name) || name.EndsWith(SandboxPaths.TempExtension, StringComparison.Ordinal)) continue;
                    File.Delete(file);
                    removed++;
                }
                return removed;
            });
            operation.Succeed();
        });
        return operation;
    }
}
