using System.Security.Cryptography;

namespace Engine.AssetPackages;

public sealed partial class AssetPackage
{
    /// <summary>
    /// A downloader of every file the active manifest needs that neither the cache nor the built-in folder holds
    /// (a cached file of the wrong size counts as missing). Offline and in simulation there is nothing to download.
    /// </summary>
    /// <param name="downloadingMaxNumber">Files downloaded at once (at least 1).</param>
    /// <param name="failedTryAgain">Further tries of a file that failed.</param>
    /// <param name="timeout">Seconds without a byte (or below 1 KiB per second) after which a try fails; 0 or less: 60.</param>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60)
    {
        string? refusal = null;
        if (IsDestroyed) refusal = $"the package \"{PackageName}\" was destroyed";
        else if (opening is null) refusal = $"the package \"{PackageName}\" was not opened";
        else if (!opening.IsCompleted) refusal = $"the package \"{PackageName}\" is still opening";
        else if (openError is not null) refusal = openError;
        var files = new List<AssetEntry>();
        if (refusal is null && mode == Mode.Host && active is not null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in active.Assets)
                if (seen.Add(entry.File) && !IsCached(entry) && !IsBuiltin(entry)) files.Add(entry);
        }
        return new ResourceDownloaderOperation(this, files, refusal, downloadingMaxNumber, failedTryAgain, timeout);
    }

    internal Task WaitOpenForDownload() => EnsureOpenAsync();

    internal bool IsCached(AssetEntry entry)
    {
        var info = new FileInfo(CachePath(entry));
        return info.Exists && info.Length == entry.Size;
    }

    private bool IsBuiltin(AssetEntry entry) => queryServices?.QueryBuiltinFile(PackageName, entry.File) == true;

    private string CachePath(AssetEntry entry) => Path.Combine(SandboxPaths.CacheFolderOf(PackageName), entry.File);

    internal FileDownload StartDownload(AssetEntry entry, int tries, int timeout)
    {
        Directory.CreateDirectory(SandboxPaths.CacheFolderOf(PackageName));
        return new FileDownload(entry, hosts, SandboxPaths.CacheFolderOf(PackageName), tries, timeout);
    }

    /// <summary>
    /// The verified bytes of an entry: from the source folder in simulation, the built-in folder offline, and in
    /// host mode from the cache, else the built-in folder, else downloaded into the cache first. A cached file
    /// that no longer matches its entry is deleted and fetched again.
    /// </summary>
    private async Task<byte[]> ReadContentAsync(AssetEntry entry)
    {
        if (mode == Mode.Simulation) return await File.ReadAllBytesAsync(simulationFiles![entry.Address]);
        var builtin = Path.Combine(SandboxPaths.BuiltinFolderOf(PackageName), entry.File);
        if (mode == Mode.Offline)
            return await ReadVerifiedAsync(builtin, entry, deleteWhenBad: false)
                ?? throw new AssetPackageException($"the built-in file {entry.File} is missing or does not match the manifest");
        var cached = CachePath(entry);
        if (await ReadVerifiedAsync(cached, entry, deleteWhenBad: true) is { } bytes) return bytes;
        if (IsBuiltin(entry) && await ReadVerifiedAsync(builtin, entry, deleteWhenBad: false) is { } shipped) return shipped;
        var download = StartDownload(entry, tries: 3, timeout: 60);
        while (!download.Step()) await FrameTask.NextFrame();
        if (!download.Succeeded) throw new AssetPackageException(download.Error!);
        return await ReadVerifiedAsync(cached, entry, deleteWhenBad: true)
            ?? throw new AssetPackageException($"the downloaded file {entry.File} is gone from the cache");
    }

    private static Task<byte[]?> ReadVerifiedAsync(string path, AssetEntry entry, bool deleteWhenBad) => Task.Run(() =>
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length == entry.Size)
        {
            var bytes = File.ReadAllBytes(path);
            if (Convert.ToHexStringLower(SHA256.HashData(bytes)) == entry.Sha256) return bytes;
        }
        if (deleteWhenBad) File.Delete(path);
        return (byte[]?)null;
    });
}
