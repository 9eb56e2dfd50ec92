namespace Engine.AssetPackages;

/// <summary>
/// One package of assets: opened once in a mode (<see cref="InitializeAsync"/>), then updated to server versions,
/// downloaded into its cache and loaded from by address. Every operation waits for the opening; after a failed
/// opening every operation and load fails with the opening's error. Main thread only.
/// </summary>
public sealed partial class AssetPackage
{
    private enum Mode { None, Simulation, Offline, Host }

    private Mode mode;
    private Task? opening;
    private string? openError;
    private PackageManifest? active;
    private string? simulationFolder;
    private Dictionary<string, string>? simulationFiles;
    private string[] hosts = [];
    private IBuiltinQueryServices? queryServices;

    internal AssetPackage(string name) => PackageName = name;

    /// <summary>The package's name.</summary>
    public string PackageName { get; }

    /// <summary>True once the package was destroyed through the manager; it serves nothing after that.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True once the opening has finished, whatever its outcome.</summary>
    public bool IsInitialized => opening is { IsCompleted: true };

    /// <summary>The version of the active manifest; empty when the package has none.</summary>
    public string GetPackageVersion() => active?.Version ?? "";

    /// <summary>A copy of the active manifest's entry of an address (file, size, SHA-256), or null.</summary>
    public AssetEntry? GetAssetEntry(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return active?.Find(address) is { } entry
            ? new AssetEntry { Address = entry.Address, Kind = entry.Kind, File = entry.File, Size = entry.Size, Sha256 = entry.Sha256 }
            : null;
    }

    /// <summary>
    /// Opens the package in the mode <paramref name="options"/> names. A package is opened once. The operation
    /// fails when the mode's manifest cannot be read: offline without a sound built-in copy, host mode whose
    /// built-in fallback is broken. Host mode without any manifest opens without an active one.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="options"/> is null.</exception>
    /// <exception cref="InvalidOperationException">The package was opened before.</exception>
    public InitializationOperation InitializeAsync(PackageModeOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (opening is not null) throw new InvalidOperationException($"The package \"{PackageName}\" was opened already.");
        var operation = new InitializationOperation();
        var source = new TaskCompletionSource();
        opening = source.Task;
        operation.Run(async () =>
        {
            await FrameTask.NextFrame();
            try { openError = await OpenAsync(options); }
            catch (Exception e)
            {
                openError = e is IOException or UnauthorizedAccessException or AssetPackageException ? e.Message : e.GetType().Name + ": " + e.Message;
            }
            if (openError is not null) openError = $"opening the package \"{PackageName}\" failed: {openError}";
            source.SetResult();
            operation.End(openError);
        });
        return operation;
    }

    private async Task<string?> OpenAsync(PackageModeOptions options)
    {
        switch (options)
        {
            case SimulationModeOptions simulation:
                mode = Mode.Simulation;
                return OpenSimulation(simulation.SourceFolder ?? Path.Combine(AssetPackageManager.SimulationSourceRoot, PackageName));
            case OfflineModeOptions:
                mode = Mode.Offline;
                var builtin = await Task.Run(() => ManifestStore.ReadBuiltin(PackageName, null));
                if (builtin.Error is not null) return builtin.Error;
                active = builtin.Manifest ?? throw new AssetPackageException($"the built-in folder {SandboxPaths.BuiltinFolderOf(PackageName)} holds no package");
                return null;
            case HostModeOptions host:
                mode = Mode.Host;
                hosts = host.DefaultHostServer == host.FallbackHostServer ? [host.DefaultHostServer] : [host.DefaultHostServer, host.FallbackHostServer];
                queryServices = host.QueryServices;
                return await OpenHostAsync();
            default:
                throw new ArgumentException($"Unknown package mode {options.GetType().Name}.", nameof(options));
        }
    }

    private string? OpenSimulation(string folder)
    {
        simulationFolder = folder;
        IReadOnlyList<SourceAsset> assets;
        try { assets = PackageSource.Scan(folder); }
        catch (Exception e) when (e is IOException or InvalidDataException) { return e.Message; }
        active = PackageSource.BuildManifest(PackageName, "Simulate", assets);
        simulationFiles = assets.ToDictionary(a => a.Address, a => a.Path, StringComparer.Ordinal);
        return null;
    }

    private async Task<string?> OpenHostAsync()
    {
        var appVersion = AssetPackageManager.ApplicationVersion;
        var (manifest, error) = await Task.Run(() =>
        {
            ManifestStore.RemoveStaleTempFiles(PackageName);
            var saved = ManifestStore.ReadSaved(PackageName, appVersion);
            if (saved.Manifest is not null) return (saved.Manifest, (string?)null);
            if (saved.Error is not null) LogConsole.Warning($"The saved manifest of the package \"{PackageName}\" is dropped: {saved.Error}");
            var builtin = ManifestStore.ReadBuiltin(PackageName, null);
            return (builtin.Manifest, builtin.Error);
        });
        if (error is not null) return error;
        active = manifest;
        return null;
    }

    /// <summary>Waits for the opening and throws its error, so every operation fails with it.</summary>
    private async Task EnsureOpenAsync()
    {
        if (IsDestroyed) throw new AssetPackageException($"the package \"{PackageName}\" was destroyed");
        if (opening is null) throw new AssetPackageException($"the package \"{PackageName}\" was not opened");
        await opening;
        if (openError is not null) throw new AssetPackageException(openError);
    }

    /// <summary>The mode the package was opened in ("None" before), for tests and diagnostics.</summary>
    internal string ModeName => mode.ToString();

    /// <summary>The hosts of host mode, default first.</summary>
    internal IReadOnlyList<string> Hosts => hosts;

    internal void Destroy()
    {
        IsDestroyed = true;
        UnloadAll();
    }
}
