namespace Engine.AssetPackages;

/// <summary>One asset of a package manifest: where its content is and how to check it.</summary>
public sealed class AssetEntry
{
    /// <summary>The address the asset is loaded by.</summary>
    public string Address = "";

    /// <summary>The asset's kind (see <see cref="AssetKinds"/>).</summary>
    public string Kind = "";

    /// <summary>The content file's name: the lower-case hex SHA-256 of its bytes plus the kind's extension.</summary>
    public string File = "";

    /// <summary>The content file's size in bytes.</summary>
    public long Size;

    /// <summary>The lower-case hex SHA-256 of the content file's bytes.</summary>
    public string Sha256 = "";
}
