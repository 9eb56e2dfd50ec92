using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's access to the asset-package manager: it opens the three resource packages in the mode the run
/// calls for, updates the two downloadable ones to a resource version, measures and runs their download, clears
/// caches, unloads unused assets and, at hand-over, re-creates the default package when it must. Main thread only.
/// </summary>
public static partial class ResourceTools
{
    private const string DefaultPackageName = "DefaultPackage";

    /// <summary>The package of the hot-update assemblies and their list.</summary>
    public const string CodePackageName = "CodePackage";

    /// <summary>The package of the ahead-of-time metadata files and their list; it ships with the application.</summary>
    public const string BuiltInPackageName = "BuiltInPackage";

    /// <summary>The loopback resource server of <see cref="MainGlobalVar.IsDebugRes"/> runs.</summary>
    internal const string DebugResServerUrl = "http://127.0.0.1:8999";

    private const string ResServerArgument = "resServer=";
    private const int ManifestTimeout = 60;

    private static readonly List<ResourceDownloaderOperation> _downloaderOperations = [];
    private static bool _needReset;

    /// <summary>Initialises the manager and opens the packages (the status of each opening is not examined here).</summary>
    public static async Task InitAsync()
    {
        var global = MainGlobalVar.Instance;
        AssetPackageManager.Initialize(global.AppVersion);
        var defaultPackage = AssetPackageManager.CreatePackage(DefaultPackageName);
        AssetPackageManager.SetDefaultPackage(defaultPackage);

        if (Application.IsEditor && !global.IsDebugRes)
        {
            await defaultPackage.InitializeAsync(new SimulationModeOptions()).ToFinished();
            return;
        }
        var offline = new OfflineModeOptions();
        if (!global.IsHotUpdate)
        {
            await defaultPackage.InitializeAsync(offline).ToFinished();
            return;
        }
        if (global.SkipUpdate)
        {
            await defaultPackage.InitializeAsync(offline).ToFinished();
            await AssetPackageManager.CreatePackage(CodePackageName).InitializeAsync(offline).ToFinished();
            await AssetPackageManager.CreatePackage(BuiltInPackageName).InitializeAsync(offline).ToFinished();
            return;
        }
        await AssetPackageManager.CreatePackage(BuiltInPackageName).InitializeAsync(offline).ToFinished();
        await InitResPackage(AssetPackageManager.CreatePackage(CodePackageName), global.ResServerRootUrl, appendPackageName: true);

        if (global.IsDebug)
        {
            var custom = Application.CommandLineArgs.FirstOrDefault(a => a.StartsWith(ResServerArgument, StringComparison.Ordinal));
            if (custom is not null)
            {
                global.ResServerRootUrl = custom.Replace(ResServerArgument, "", StringComparison.Ordinal);
                global.IsCustomResServer = true;
            }
            if (global.IsDebugRes)
            {
                global.ResServerRootUrl = DebugResServerUrl;
                global.IsCustomResServer = true;
            }
            await InitResPackage(defaultPackage, global.ResServerRootUrl, appendPackageName: !global.IsCustomResServer);
        }
        else
        {
            await InitResPackage(defaultPackage, global.ResServerRootUrl, appendPackageName: true);
        }
    }

    /// <summary>
    /// Updates both downloadable manifests: the code package to <paramref name="latestResVersion"/> (saved for the
    /// next opening), the default package to the same version, or with a custom root to the server's current one
    /// (neither saved). Each update tries 3 times, 1 s apart; the last failure faults the task.
    /// </summary>
    /// <param name="resRoot">Accepted and not read: the hosts were fixed when the packages were opened.</param>
    /// <param name="latestResVersion">The resource version to update to.</param>
    public static async Task LoadRemoteCatalog(string? resRoot, string latestResVersion)
    {
        _ = resRoot;
        var code = AssetPackageManager.GetPackage(CodePackageName);
        await AsyncUtil.RetryLoopAsync(() => code!.UpdatePackageManifestAsync(latestResVersion, true, ManifestTimeout)
            .ToQelTask("Update Code PackageManifest"), 3, 1f);

        var defaultPackage = AssetPackageManager.GetPackage(DefaultPackageName)!;
        string version;
        if (MainGlobalVar.Instance.IsCustomResServer)
        {
            _needReset = true;
            version = await AsyncUtil.RetryAsync(() => GetRemoteVersion(defaultPackage), 3, 1f);
        }
        else
        {
            _needReset = latestResVersion != defaultPackage.GetPackageVersion();
            version = latestResVersion;
        }
        await AsyncUtil.RetryLoopAsync(() => defaultPackage.UpdatePackageManifestAsync(version, false, ManifestTimeout)
            .ToQelTask("Update Res PackageManifest"), 3, 1f);
    }

    /// <summary>Prepares a downloader for the default package and, when it exists, the code package; returns the bytes still to download.</summary>
    /// <exception cref="NullReferenceException">The default package does not exist (the manager logs that first).</exception>
    public static long GetDownloadSize()
    {
        _downloaderOperations.Clear();
        _downloaderOperations.Add(AssetPackageManager.GetPackage(DefaultPackageName)!.CreateResourceDownloader(10, 3, 60));
        if (AssetPackageManager.ContainsPackage(CodePackageName))
            _downloaderOperations.Add(AssetPackageManager.GetPackage(CodePackageName)!.CreateResourceDownloader(10, 3, 60));
        long total = 0;
        foreach (var d in _downloaderOperations) total += d.TotalDownloadBytes;
        return total;
    }

    /// <summary>Runs the prepared downloads one package after the other, reporting byte progress over all of them, then 1.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="progress"/> is null.</exception>
    public static async Task ProcessUpdate(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        long downloaded = 0, total = 0;
        var taken = new List<ResourceDownloaderOperation>();
        foreach (var d in _downloaderOperations)
        {
            if (d.TotalDownloadBytes == 0) continue;
            taken.Add(d);
            total += d.TotalDownloadBytes;
        }
        foreach (var downloader in taken)
        {
            var before = downloaded;
            downloader.ProgressHandler = p => progress.Report((float)((double)(p.CurrentDownloadBytes + before) / total));
            downloader.BeginDownload();
            await downloader.ToQelTask(null);
            downloaded += downloader.TotalDownloadBytes;
        }
        progress.Report(1f);
    }

    /// <summary>Starts clearing the cache files no manifest uses, of the default package and then the code and built-in packages when they exist; not awaited.</summary>
    /// <exception cref="NullReferenceException">The default package does not exist (the manager logs that first).</exception>
    public static void CleanBundleCache()
    {
        AssetPackageManager.GetPackage(DefaultPackageName)!.ClearUnusedCacheFilesAsync();
        if (AssetPackageManager.ContainsPackage(CodePackageName)) AssetPackageManager.GetPackage(CodePackageName)!.ClearUnusedCacheFilesAsync();
        if (AssetPackageManager.ContainsPackage(BuiltInPackageName)) AssetPackageManager.GetPackage(BuiltInPackageName)!.ClearUnusedCacheFilesAsync();
    }

    /// <summary>Unloads the unused assets of the packages and of the engine, then collects garbage.</summary>
    public static async Task UnloadUnusedAssets()
    {
        AssetPackageManager.GetPackage(DefaultPackageName)?.UnloadUnusedAssets();
        if (MainGlobalVar.Instance.IsHotUpdate)
        {
            if (AssetPackageManager.ContainsPackage(CodePackageName)) AssetPackageManager.GetPackage(CodePackageName)!.UnloadUnusedAssets();
            if (AssetPackageManager.ContainsPackage(BuiltInPackageName)) AssetPackageManager.GetPackage(BuiltInPackageName)!.UnloadUnusedAssets();
        }
        await Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>Re-creates the default package when the last catalog load asked for it, opens it on the server and updates it to the version it had (saved).</summary>
    public static async Task ResetResource()
    {
        var version = AssetPackageManager.GetPackage(DefaultPackageName)?.GetPackageVersion() ?? "";
        if (!_needReset) return;
        AssetPackageManager.DestroyPackage(DefaultPackageName);
        var package = AssetPackageManager.CreatePackage(DefaultPackageName);
        AssetPackageManager.SetDefaultPackage(package);
        var global = MainGlobalVar.Instance;
        await InitResPackage(package, global.ResServerRootUrl, appendPackageName: !global.IsCustomResServer);
        await package.UpdatePackageManifestAsync(version, true, ManifestTimeout).ToQelTask("UpdatePackageManifest");
    }

    /// <summary>Deletes the manager's whole sandbox folder.</summary>
    public static void CleanSandbox() => AssetPackageManager.ClearSandbox();

    /// <summary>Deletes the manifest folder with everything in it; nothing happens when it is absent.</summary>
    public static void DeleteManifestFolder()
    {
        var folder = MakePersistentLoadPath("ManifestFiles");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static string GetPersistentRootPath() => string.Format("{0}/Sandbox", Application.PersistentDataPath);

    private static string MakePersistentLoadPath(string path) => string.Format("{0}/{1}", GetPersistentRootPath(), path);

    private static async Task InitResPackage(AssetPackage package, string? resRoot, bool appendPackageName)
    {
        var host = appendPackageName ? resRoot + "/" + package.PackageName : resRoot ?? "";
        await package.InitializeAsync(new HostModeOptions
        {
            DefaultHostServer = host,
            FallbackHostServer = host,
            QueryServices = new GameQueryServices(),
        }).ToFinished();
    }

    private static async Task<string> GetRemoteVersion(AssetPackage package)
    {
        var operation = package.RequestPackageVersionAsync(true, 60);
        await operation.ToQelTask("UpdatePackageVersion");
        LogConsole.Info("Updated package Version : " + operation.PackageVersion);
        return operation.PackageVersion;
    }

    /// <summary>Waits for an operation to finish without looking at its status.</summary>
    private static Task ToFinished(this IAssetOperation operation) =>
        operation.ToQelTask(null).ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Forgets the prepared downloaders and the reset flag (tests only).</summary>
    internal static void ResetForTests()
    {
        _downloaderOperations.Clear();
        _needReset = false;
    }

    /// <summary>The reset flag (tests only).</summary>
    internal static bool NeedReset => _needReset;

    /// <summary>
    /// Tells the manager which content files the application carries: a file is built in when it lies in the
    /// package's folder under the built-in folder of the streaming-asset folder.
    /// </summary>
    public class GameQueryServices : IBuiltinQueryServices
    {
        /// <summary>
        /// True when {StreamingAssetsPath}/{built-in folder}/{package}/{file} exists. A name holding a separator or
        /// ".." is never built in, so no name leads out of the built-in folder.
        /// </summary>
        public bool QueryBuiltinFile(string packageName, string fileName)
        {
            if (!IsPlainName(packageName) || !IsPlainName(fileName)) return false;
            return File.Exists(Application.StreamingAssetsPath + "/" + AssetPackageManager.BuiltinFolderName + "/" + packageName + "/" + fileName);
        }

        private static bool IsPlainName(string? name) =>
            !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.Contains("..", StringComparison.Ordinal);
    }
}
