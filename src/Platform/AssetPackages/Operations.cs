namespace Engine.AssetPackages;

/// <summary>The opening of a package in one of its modes (see <see cref="AssetPackage.InitializeAsync"/>).</summary>
public sealed class InitializationOperation : AssetOperation
{
    internal InitializationOperation() { }
}

/// <summary>A request of the server's current version of a package (see <see cref="AssetPackage.RequestPackageVersionAsync"/>).</summary>
public sealed class RequestPackageVersionOperation : AssetOperation
{
    internal RequestPackageVersionOperation() { }

    /// <summary>The version the server named, trimmed; empty until the request has succeeded.</summary>
    public string PackageVersion { get; internal set; } = "";
}

/// <summary>An update of a package's active manifest to a version (see <see cref="AssetPackage.UpdatePackageManifestAsync"/>).</summary>
public sealed class UpdatePackageManifestOperation : AssetOperation
{
    internal UpdatePackageManifestOperation() { }
}

/// <summary>The clearing of a package's cache files that its active manifest no longer uses.</summary>
public sealed class ClearUnusedCacheFilesOperation : AssetOperation
{
    internal ClearUnusedCacheFilesOperation() { }

    /// <summary>The number of files removed.</summary>
    public int RemovedFiles { get; internal set; }
}
