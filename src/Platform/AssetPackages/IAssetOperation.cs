namespace Engine.AssetPackages;

/// <summary>
/// A piece of work of the asset-package manager that finishes with a status and no result object: a version
/// request, a manifest update, a downloader. The manager advances it on the frame loop.
/// </summary>
public interface IAssetOperation
{
    /// <summary>The outcome: <see cref="EOperationStatus.None"/> until the operation has finished.</summary>
    EOperationStatus Status { get; }

    /// <summary>The error text of a failed operation; null or empty otherwise.</summary>
    string? Error { get; }

    /// <summary>True once the operation has finished, whatever its status.</summary>
    bool IsDone { get; }

    /// <summary>
    /// Raised once per run, on the main thread, when the operation finishes; <see cref="IsDone"/> and
    /// <see cref="Status"/> already hold their final values. A handler added after that is called only when the
    /// operation runs again (a downloader begun anew) and finishes once more.
    /// </summary>
    event Action<IAssetOperation>? Completed;
}
