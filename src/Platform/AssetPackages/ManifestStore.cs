using System.Text.Json;

namespace Engine.AssetPackages;

/// <summary>
/// Manifests on disk: the built-in copy of a package, and the sandbox's "ManifestFiles" folder, which keeps every
/// accepted manifest by version and records which version opens next (and which application version saved it).
/// Every read checks the manifest in full; a result holds either the manifest, an error, or neither (absent).
/// </summary>
internal static class ManifestStore
{
    internal readonly record struct ReadResult(PackageManifest? Manifest, string? Error);

    private sealed class SavedVersion
    {
        public string Version = "";
        public string AppVersion = "";
    }

    /// <summary>The built-in copy, of the version its version file names when <paramref name="version"/> is null.</summary>
    internal static ReadResult ReadBuiltin(string package, string? version)
    {
        var folder = SandboxPaths.BuiltinFolderOf(package);
        if (version is null)
        {
            var versionFile = Path.Combine(folder, PackageManifest.VersionFileName(package));
            if (!File.Exists(versionFile)) return default;
            var text = ReadCapped(versionFile, PackageManifest.MaxVersionBytes, "the built-in version file", out var tooLong);
            if (tooLong is not null) return new(null, tooLong);
            version = VersionText.Check(System.Text.Encoding.UTF8.GetString(text!), out var bad);
            if (version is null) return new(null, "the built-in version file is not sound: " + bad);
        }
        var result = Read(folder, package, version);
        return result.Error is null ? result : new(null, "the built-in manifest is not sound: " + result.Error);
    }

    /// <summary>The manifest recorded to open next (kept under "ManifestFiles" or built in), when <paramref name="appVersion"/> recorded it; a broken one is forgotten.</summary>
    internal static ReadResult ReadSaved(string package, string? appVersion)
    {
        var recordFile = SandboxPaths.SavedVersionFile(package);
        if (!File.Exists(recordFile)) return default;
        SavedVersion? record;
        try { record = JsonSerializer.Deserialize<SavedVersion>(File.ReadAllBytes(recordFile), PackageManifest.Json); }
        catch (JsonException) { record = null; }
        if (record is null || VersionText.Check(record.Version, out _) is null)
        {
            File.Delete(recordFile);
            return new(null, "the record of the version to open is not readable");
        }
        if (record.AppVersion != (appVersion ?? "")) return default;
        var result = ReadStored(package, record.Version);
        // A version taken from the built-in copy is not kept twice: the record then names the built-in one.
        if (result is { Manifest: null, Error: null }) result = ReadBuiltin(package, record.Version);
        if (result.Manifest is null) File.Delete(recordFile);
        return result.Manifest is null ? new(null, result.Error ?? $"the manifest of version \"{record.Version}\" is missing") : result;
    }

    /// <summary>A manifest kept under "ManifestFiles"; one that fails its checks is deleted.</summary>
    internal static ReadResult ReadStored(string package, string version)
    {
        var folder = SandboxPaths.ManifestFolderOf(package);
        var result = Read(folder, package, version);
        if (result.Error is not null)
        {
            TryDelete(Path.Combine(folder, PackageManifest.FileName(package, version)));
            TryDelete(Path.Combine(folder, PackageManifest.SignatureFileName(package, version)));
        }
        return result;
    }

    /// <summary>Keeps an accepted manifest and its signature under "ManifestFiles" (each written whole, then renamed).</summary>
    internal static void Store(string package, string version, byte[] manifest, string signature)
    {
        var folder = SandboxPaths.ManifestFolderOf(package);
        Directory.CreateDirectory(folder);
        WriteWhole(Path.Combine(folder, PackageManifest.SignatureFileName(package, version)), System.Text.Encoding.ASCII.GetBytes(signature));
        WriteWhole(Path.Combine(folder, PackageManifest.FileName(package, version)), manifest);
    }

    /// <summary>Records <paramref name="version"/> as the one the package opens with next, for this application version.</summary>
    internal static void Save(string package, string version, string? appVersion)
    {
        Directory.CreateDirectory(SandboxPaths.ManifestFolderOf(package));
        var record = new SavedVersion { Version = version, AppVersion = appVersion ?? "" };
        WriteWhole(SandboxPaths.SavedVersionFile(package), JsonSerializer.SerializeToUtf8Bytes(record, PackageManifest.Json));
    }

    /// <summary>Deletes temporary files a stopped download left in the package's cache.</summary>
    internal static void RemoveStaleTempFiles(string package)
    {
        var cache = SandboxPaths.CacheFolderOf(package);
        if (!Directory.Exists(cache)) return;
        foreach (var file in Directory.EnumerateFiles(cache, "*" + SandboxPaths.TempExtension)) TryDelete(file);
    }

    private static ReadResult Read(string folder, string package, string version)
    {
        var manifestFile = Path.Combine(folder, PackageManifest.FileName(package, version));
        var signatureFile = Path.Combine(folder, PackageManifest.SignatureFileName(package, version));
        if (!File.Exists(manifestFile)) return default;
        if (!File.Exists(signatureFile)) return new(null, $"the signature {Path.GetFileName(signatureFile)} is missing");
        var bytes = ReadCapped(manifestFile, PackageManifest.MaxBytes, "the manifest", out var error);
        if (error is not null) return new(null, error);
        var signature = ReadCapped(signatureFile, PackageManifest.MaxSignatureBytes, "the manifest signature", out error);
        if (error is not null) return new(null, error);
        var manifest = PackageManifest.Read(bytes!, System.Text.Encoding.ASCII.GetString(signature!), ManifestVerifier.Build, package, version, out error);
        return new(manifest, error);
    }

    private static byte[]? ReadCapped(string path, int cap, string what, out string? error)
    {
        error = null;
        if (new FileInfo(path).Length > cap)
        {
            error = $"{what} is larger than {cap} bytes";
            return null;
        }
        return File.ReadAllBytes(path);
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        var temp = SandboxPaths.TempFileFor(path);
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
