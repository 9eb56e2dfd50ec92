namespace Engine.AssetPackages;

/// <summary>
/// Where the manager keeps its files: the sandbox {PersistentDataPath}/Sandbox holds "ManifestFiles" (a folder
/// per package with every accepted manifest and the record of the version to open next) and "CacheFiles" (a
/// folder per package with the verified content files).
/// </summary>
internal static class SandboxPaths
{
    internal const string TempExtension = ".tmp";

    internal static string Root => Path.Combine(Application.PersistentDataPath, "Sandbox");

    internal static string ManifestFolder => Path.Combine(Root, "ManifestFiles");

    internal static string ManifestFolderOf(string package) => Path.Combine(ManifestFolder, package);

    internal static string SavedVersionFile(string package) => Path.Combine(ManifestFolderOf(package), package + ".saved.json");

    internal static string CacheFolderOf(string package) => Path.Combine(Root, "CacheFiles", package);

    internal static string BuiltinFolderOf(string package) =>
        Path.Combine(Application.StreamingAssetsPath, AssetPackageManager.BuiltinFolderName, package);

    /// <summary>A new temporary name beside a cache file: concurrent downloads of one file never share it.</summary>
    internal static string TempFileFor(string finalPath) => finalPath + "." + Guid.NewGuid().ToString("N")[..12] + TempExtension;
}
