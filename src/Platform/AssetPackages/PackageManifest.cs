using System.Text.Json;

namespace Engine.AssetPackages;

/// <summary>
/// The list of a package version's assets. On disk and on the server it is the JSON file
/// "{package}_{version}.manifest", signed by "{package}_{version}.manifest.sig" beside it.
/// </summary>
public sealed class PackageManifest
{
    /// <summary>The package's name.</summary>
    public string Package = "";

    /// <summary>The version these assets make up.</summary>
    public string Version = "";

    /// <summary>Every asset, each address once.</summary>
    public List<AssetEntry> Assets = [];

    /// <summary>The most bytes a manifest file may have.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The most bytes a signature file may have.</summary>
    public const int MaxSignatureBytes = 1024;

    /// <summary>The most bytes a version file may have.</summary>
    public const int MaxVersionBytes = 256;

    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    private Dictionary<string, AssetEntry>? byAddress;

    /// <summary>The file name of a package version's manifest.</summary>
    public static string FileName(string package, string version) => package + "_" + version + ".manifest";

    /// <summary>The file name of a manifest's signature.</summary>
    public static string SignatureFileName(string package, string version) => FileName(package, version) + ".sig";

    /// <summary>The file name of a package's version file.</summary>
    public static string VersionFileName(string package) => package + ".version";

    /// <summary>The entry of an address, or null.</summary>
    public AssetEntry? Find(string address)
    {
        byAddress ??= Assets.ToDictionary(a => a.Address, StringComparer.Ordinal);
        return byAddress.GetValueOrDefault(address);
    }

    /// <summary>The manifest as the JSON bytes that are signed and stored.</summary>
    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>
    /// Reads and checks a manifest: its signature under <paramref name="verifier"/>, the package and version
    /// expected, and every entry. Null with <paramref name="error"/> naming the failed check otherwise.
    /// </summary>
    internal static PackageManifest? Read(ReadOnlySpan<byte> bytes, string signatureText, ManifestVerifier verifier,
        string package, string version, out string? error)
    {
        if (bytes.Length > MaxBytes)
        {
            error = $"the manifest is larger than {MaxBytes} bytes";
            return null;
        }
        if (!verifier.Verify(bytes, signatureText, out error)) return null;
        PackageManifest? manifest;
        try { manifest = JsonSerializer.Deserialize<PackageManifest>(bytes, Json); }
        catch (JsonException e)
        {
            error = "the manifest is not valid JSON: " + e.Message;
            return null;
        }
        if (manifest is null)
        {
            error = "the manifest is empty";
            return null;
        }
        error = manifest.Check(package, version);
        return error is null ? manifest : null;
    }

    /// <summary>The first broken rule, or null: package and version as expected, entries sane and unique.</summary>
    internal string? Check(string package, string version)
    {
        if (Package != package) return $"the manifest is of package \"{Package}\", not \"{package}\"";
        if (Version != version) return $"the manifest is of version \"{Version}\", not \"{version}\"";
        if (Assets is null) return "the manifest lists no assets";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in Assets)
        {
            if (entry is null) return "the manifest holds an empty entry";
            var problem = CheckEntry(entry);
            if (problem is not null) return $"the entry \"{entry.Address}\" is not sane: {problem}";
            if (!seen.Add(entry.Address)) return $"the address \"{entry.Address}\" is listed twice";
        }
        return null;
    }

    private static string? CheckEntry(AssetEntry entry)
    {
        if (string.IsNullOrEmpty(entry.Address)) return "the address is empty";
        if (entry.Size < 0) return "the size is negative";
        if (entry.Sha256 is not { Length: 64 } || !IsLowerHex(entry.Sha256)) return "the SHA-256 is not 64 lower-case hex digits";
        var file = entry.File ?? "";
        if (file.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || file.Contains("..", StringComparison.Ordinal))
            return $"the file name \"{file}\" is a path";
        if (!file.StartsWith(entry.Sha256, StringComparison.Ordinal) || !AssetKinds.IsExtensionOf(file[64..], entry.Kind ?? ""))
            return $"the file name \"{file}\" is not the SHA-256 plus an extension of the kind \"{entry.Kind}\"";
        return null;
    }

    private static bool IsLowerHex(string text)
    {
        foreach (var c in text)
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        return true;
    }
}
