using System.Security.Cryptography;

namespace Engine.AssetPackages;

/// <summary>One file of a package's source folder.</summary>
/// <param name="Address">The file name without its kind's extension.</param>
/// <param name="Kind">The asset kind (see <see cref="AssetKinds"/>).</param>
/// <param name="Extension">The kind's extension the file has.</param>
/// <param name="Path">The file's full path.</param>
public readonly record struct SourceAsset(string Address, string Kind, string Extension, string Path);

/// <summary>
/// Reads a package's source folder (every file below it): the packaging tool builds packages from it and the
/// simulation mode loads from it directly.
/// </summary>
public static class PackageSource
{
    /// <summary>The folder's assets, ordered by address.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="InvalidDataException">A file has an unknown extension, or two files share an address.</exception>
    public static IReadOnlyList<SourceAsset> Scan(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"The source folder \"{folder}\" does not exist.");
        var byAddress = new SortedDictionary<string, SourceAsset>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var name = System.IO.Path.GetFileName(path);
            if (!AssetKinds.TrySplit(name, out var address, out var kind, out var extension))
                throw new InvalidDataException($"\"{path}\" has no known asset extension ({string.Join(", ", AssetKinds.KnownExtensions.Select(e => e.Extension))}).");
            if (byAddress.TryGetValue(address, out var other))
                throw new InvalidDataException($"\"{path}\" and \"{other.Path}\" share the address \"{address}\".");
            byAddress[address] = new SourceAsset(address, kind, extension, System.IO.Path.GetFullPath(path));
        }
        return [.. byAddress.Values];
    }

    /// <summary>The manifest of a source folder's assets, each entry naming its content by SHA-256.</summary>
    public static PackageManifest BuildManifest(string package, string version, IReadOnlyList<SourceAsset> assets)
    {
        var manifest = new PackageManifest { Package = package, Version = version };
        foreach (var asset in assets)
        {
            var bytes = File.ReadAllBytes(asset.Path);
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            manifest.Assets.Add(new AssetEntry
            {
                Address = asset.Address,
                Kind = asset.Kind,
                File = hash + asset.Extension,
                Size = bytes.LongLength,
                Sha256 = hash,
            });
        }
        return manifest;
    }
}
