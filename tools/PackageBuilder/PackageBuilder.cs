using System.Security.Cryptography;
using System.Text;
using Engine.AssetPackages;

namespace Vu.Tools.PackageBuilder;

/// <summary>What <see cref="PackageBuilder.Build"/> wrote.</summary>
/// <param name="Folder">The package folder.</param>
/// <param name="Manifest">The manifest written.</param>
/// <param name="ManifestPath">The manifest file's path (its signature is this path plus ".sig").</param>
public sealed record BuiltPackage(string Folder, PackageManifest Manifest, string ManifestPath);

/// <summary>
/// Builds asset-package folders: a source folder's files become content files named by SHA-256 plus extension,
/// listed in a manifest "{package}_{version}.manifest" that is signed ("{package}_{version}.manifest.sig", base64
/// of the DER ECDSA P-256 signature of the manifest's exact bytes), and "{package}.version" names the version.
/// Building another version into the same folder adds to it, so one folder serves every version.
/// </summary>
public static class PackageBuilder
{
    /// <summary>The development signing key (development and tests only; its public half is the builds' default).</summary>
    public static ECDsa LoadDevelopmentKey()
    {
        using var stream = typeof(PackageBuilder).Assembly.GetManifestResourceStream("development-only-signing-key.pem")
            ?? throw new InvalidOperationException("The development key is not embedded.");
        using var reader = new StreamReader(stream);
        var key = ECDsa.Create();
        key.ImportFromPem(reader.ReadToEnd());
        return key;
    }

    /// <summary>Builds <paramref name="packageName"/> version <paramref name="version"/> from <paramref name="sourceFolder"/> into <paramref name="outputFolder"/>.</summary>
    /// <param name="sourceFolder">The source files (every file below it; see <see cref="AssetKinds"/>).</param>
    /// <param name="outputFolder">The package folder to write (created when missing).</param>
    /// <param name="packageName">The package's name.</param>
    /// <param name="version">The version (a sound version text).</param>
    /// <param name="signingKey">The key to sign with; null: the development key.</param>
    /// <param name="writeVersionFile">Also make this the version the folder's version file names.</param>
    /// <exception cref="ArgumentException">The version text is not sound.</exception>
    /// <exception cref="InvalidDataException">A source file has an unknown extension or two share an address.</exception>
    public static BuiltPackage Build(string sourceFolder, string outputFolder, string packageName, string version,
        ECDsa? signingKey = null, bool writeVersionFile = true)
    {
        var checkedVersion = VersionText.Check(version, out var bad) ?? throw new ArgumentException(bad, nameof(version));
        var assets = PackageSource.Scan(sourceFolder);
        var manifest = PackageSource.BuildManifest(packageName, checkedVersion, assets);
        Directory.CreateDirectory(outputFolder);
        foreach (var asset in assets)
        {
            var entry = manifest.Find(asset.Address)!;
            File.Copy(asset.Path, Path.Combine(outputFolder, entry.File), overwrite: true);
        }
        var path = WriteManifest(outputFolder, manifest, signingKey);
        if (writeVersionFile) File.WriteAllText(Path.Combine(outputFolder, PackageManifest.VersionFileName(packageName)), checkedVersion);
        return new BuiltPackage(Path.GetFullPath(outputFolder), manifest, path);
    }

    /// <summary>Writes a manifest and its signature into a package folder; returns the manifest's path.</summary>
    public static string WriteManifest(string outputFolder, PackageManifest manifest, ECDsa? signingKey = null)
    {
        Directory.CreateDirectory(outputFolder);
        var bytes = manifest.ToBytes();
        var path = Path.Combine(outputFolder, PackageManifest.FileName(manifest.Package, manifest.Version));
        File.WriteAllBytes(path, bytes);
        File.WriteAllText(path + ".sig", Sign(bytes, signingKey));
        return path;
    }

    /// <summary>The signature text of a manifest's bytes: base64 of the DER ECDSA P-256 signature over SHA-256.</summary>
    public static string Sign(byte[] manifestBytes, ECDsa? signingKey = null)
    {
        using var own = signingKey is null ? LoadDevelopmentKey() : null;
        var key = signingKey ?? own!;
        return Convert.ToBase64String(key.SignData(manifestBytes, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
    }
}
