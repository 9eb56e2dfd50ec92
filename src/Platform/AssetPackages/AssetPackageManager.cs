namespace Engine.AssetPackages;

/// <summary>
/// The asset-package manager: packages of signed manifests and verified content, opened offline, from a server
/// or simulated from source folders, and loaded from by address. Main thread only.
/// </summary>
/// <remarks>
/// <para><b>Building a package.</b> Put the source files in a folder; the kind comes from the extension
/// (".txt"/".bytes" text, ".view.json" view, ".scene.json" scene) and the address is the file name without it.
/// <c>PackageBuilder.Build(source, output, "DefaultPackage", "1.0.1")</c> (tools/PackageBuilder, also a command
/// line tool) writes "{package}.version", "{package}_{version}.manifest" with its ".sig" and the content files
/// named by SHA-256 into the output folder. Serve that folder as the package's host, or copy it to
/// {StreamingAssetsPath}/<see cref="BuiltinFolderName"/>/{package} as the built-in copy.</para>
/// <para><b>Opening.</b> <c>Initialize(appVersion)</c> once, then <c>var p = CreatePackage("DefaultPackage");
/// SetDefaultPackage(p); await p.InitializeAsync(new HostModeOptions { DefaultHostServer = url,
/// FallbackHostServer = url }).ToQelTask(null);</c> (or <see cref="OfflineModeOptions"/>,
/// <see cref="SimulationModeOptions"/>). Then <c>RequestPackageVersionAsync</c>,
/// <c>UpdatePackageManifestAsync(version, save)</c> and <c>CreateResourceDownloader(...).BeginDownload()</c>.</para>
/// <para><b>Loading by address.</b> <c>var h = p.LoadAssetAsync&lt;TextAsset&gt;("HotDll_List"); await h.Task;
/// use h.AssetObject; h.Release();</c> Loads of one address share one object; released objects go at
/// <see cref="AssetPackage.UnloadUnusedAssets"/> or <see cref="Resources.UnloadUnusedAssets"/>. Scenes load with
/// <see cref="AssetPackage.LoadSceneAsync"/>.</para>
/// <para><b>A decoder per kind.</b> <c>RegisterDecoder(AssetKinds.View, (address, bytes) =&gt; BuildTemplate(bytes),
/// unload: o =&gt; ((SceneObject)o).Destroy())</c>: loads of that kind return what the decoder made, shared and
/// ref-counted like text assets.</para>
/// </remarks>
public static class AssetPackageManager
{
    private static readonly Dictionary<string, AssetPackage> packages = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, (Func<string, byte[], object> Decode, Action<object>? Unload)> decoders = new(StringComparer.Ordinal);
    private static string? simulationSourceRoot;

    /// <summary>True once <see cref="Initialize"/> was called.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The application version given to <see cref="Initialize"/>: a saved manifest opens only under the version that saved it.</summary>
    public static string? ApplicationVersion { get; private set; }

    /// <summary>The folder under the streaming-asset folder that holds the built-in copy of each package (default "AssetPackages").</summary>
    public static string BuiltinFolderName { get; set; } = "AssetPackages";

    /// <summary>The folder of the packages' source folders for the simulation mode (default "AssetSources" beside the program).</summary>
    public static string SimulationSourceRoot
    {
        get => simulationSourceRoot ?? Path.Combine(AppContext.BaseDirectory, "AssetSources");
        set => simulationSourceRoot = value;
    }

    /// <summary>The sandbox folder, {PersistentDataPath}/Sandbox.</summary>
    public static string SandboxRoot => SandboxPaths.Root;

    /// <summary>The default package, or null.</summary>
    public static AssetPackage? DefaultPackage { get; private set; }

    /// <summary>Starts the manager for an application version; a second call only replaces the version.</summary>
    public static void Initialize(string? applicationVersion)
    {
        ApplicationVersion = applicationVersion ?? "";
        IsInitialized = true;
    }

    /// <summary>Creates a package.</summary>
    /// <exception cref="InvalidOperationException">The manager is not initialised, or the package exists.</exception>
    /// <exception cref="ArgumentException">The name is not 1 to 64 letters, digits, ".", "_" or "-".</exception>
    public static AssetPackage CreatePackage(string packageName)
    {
        if (!IsInitialized) throw new InvalidOperationException("The asset-package manager is not initialised.");
        if (VersionText.Check(packageName, out _) != packageName || packageName.Trim('.').Length == 0)
            throw new ArgumentException($"\"{packageName}\" is not a sound package name (1 to 64 letters, digits, '.', '_', '-').", nameof(packageName));
        if (packages.ContainsKey(packageName)) throw new InvalidOperationException($"The package \"{packageName}\" exists already.");
        var package = new AssetPackage(packageName);
        packages[packageName] = package;
        return package;
    }

    /// <summary>The package of that name; null, with a warning on the console, when there is none.</summary>
    public static AssetPackage? GetPackage(string packageName)
    {
        if (packages.TryGetValue(packageName, out var package)) return package;
        LogConsole.Warning($"No asset package named \"{packageName}\" was found.");
        return null;
    }

    /// <summary>True when a package of that name exists.</summary>
    public static bool ContainsPackage(string packageName) => packages.ContainsKey(packageName);

    /// <summary>Destroys a package: its loaded objects are unloaded and it serves nothing more. Its files stay.</summary>
    public static void DestroyPackage(string packageName)
    {
        if (!packages.Remove(packageName, out var package)) return;
        package.Destroy();
        if (DefaultPackage == package) DefaultPackage = null;
    }

    /// <summary>Makes <paramref name="package"/> the default package.</summary>
    public static void SetDefaultPackage(AssetPackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        DefaultPackage = package;
    }

    /// <summary>Deletes the whole sandbox folder (manifests and caches of every package).</summary>
    public static void ClearSandbox()
    {
        var root = SandboxPaths.Root;
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Registers (or replaces) the decoder of an asset kind: it turns a file's verified bytes into the object the
    /// loads return; <paramref name="unload"/>, when given, runs when an unused object is unloaded.
    /// </summary>
    /// <exception cref="ArgumentException">The kind is the built-in text kind.</exception>
    public static void RegisterDecoder(string kind, Func<string, byte[], object> decode, Action<object>? unload = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(decode);
        if (kind == AssetKinds.Text) throw new ArgumentException("Text assets have their own decoder.", nameof(kind));
        decoders[kind] = (decode, unload);
    }

    /// <summary>Unloads the released assets of every package.</summary>
    public static void UnloadUnusedAssets()
    {
        foreach (var package in packages.Values) package.UnloadUnusedAssets();
    }

    internal static Func<string, byte[], object>? FindDecoder(string kind) => decoders.TryGetValue(kind, out var d) ? d.Decode : null;

    /// <summary>Runs the unload of the decoder that made <paramref name="asset"/>; a failing unload is logged and the rest carry on.</summary>
    internal static void Unload(string kind, object asset)
    {
        if (!decoders.TryGetValue(kind, out var decoder) || decoder.Unload is null) return;
        try { decoder.Unload(asset); }
        catch (Exception e) { LogConsole.Exception(e); }
    }

    /// <summary>Forgets every package, decoder and setting (tests only).</summary>
    internal static void ResetForTests()
    {
        foreach (var package in packages.Values) package.Destroy();
        packages.Clear();
        decoders.Clear();
        DefaultPackage = null;
        IsInitialized = false;
        ApplicationVersion = null;
        BuiltinFolderName = "AssetPackages";
        simulationSourceRoot = null;
    }
}
