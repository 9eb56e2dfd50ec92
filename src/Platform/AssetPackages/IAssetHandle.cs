namespace Engine.AssetPackages;

/// <summary>
/// A load of the asset-package manager (an asset, a scene) that the caller holds while it uses the result and
/// gives back with <see cref="Release"/>.
/// </summary>
public interface IAssetHandle
{
    /// <summary>The outcome: <see cref="EOperationStatus.None"/> until the load has finished.</summary>
    EOperationStatus Status { get; }

    /// <summary>The last error text of the load; null or empty when there was none.</summary>
    string? LastError { get; }

    /// <summary>True once the load has finished, whatever its status.</summary>
    bool IsDone { get; }

    /// <summary>Completes, on the main thread during a frame, when the load has finished (also when it failed).</summary>
    Task Task { get; }

    /// <summary>Gives the loaded content back to the manager; the handle is not valid after that. Releasing twice does nothing.</summary>
    void Release();
}
