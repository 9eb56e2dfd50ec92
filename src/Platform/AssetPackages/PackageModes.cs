namespace Engine.AssetPackages;

/// <summary>How a package is opened; pass one of the derived types to <see cref="AssetPackage.InitializeAsync"/>.</summary>
public abstract class PackageModeOptions
{
    private protected PackageModeOptions() { }
}

/// <summary>
/// Simulation mode: the manifest is built in memory from the package's source folder,
/// <see cref="AssetPackageManager.SimulationSourceRoot"/>/{package}, and loads read the source files.
/// </summary>
public sealed class SimulationModeOptions : PackageModeOptions
{
    /// <summary>The source folder to simulate; null takes the package's folder under the manager's source root.</summary>
    public string? SourceFolder { get; init; }
}

/// <summary>Offline mode: the package's built-in copy, {StreamingAssetsPath}/{built-in folder}/{package}/.</summary>
public sealed class OfflineModeOptions : PackageModeOptions
{
}

/// <summary>
/// Host mode: versions, manifests and content come from a server (the default host, then the fallback host);
/// content is cached in the sandbox and files of the built-in copy are read from there.
/// </summary>
public sealed class HostModeOptions : PackageModeOptions
{
    /// <summary>The server folder of the package, e.g. "http://cdn.example/res/DefaultPackage".</summary>
    public required string DefaultHostServer { get; init; }

    /// <summary>The server tried when the default host fails (may equal it).</summary>
    public required string FallbackHostServer { get; init; }

    /// <summary>Tells which content files the application carries in its built-in folder; null: none.</summary>
    public IBuiltinQueryServices? QueryServices { get; init; }
}

/// <summary>Asks the application whether a file lies in a package's built-in folder.</summary>
public interface IBuiltinQueryServices
{
    /// <summary>True when the built-in folder of <paramref name="packageName"/> holds a file named <paramref name="fileName"/>.</summary>
    bool QueryBuiltinFile(string packageName, string fileName);
}
