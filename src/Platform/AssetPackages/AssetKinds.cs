namespace Engine.AssetPackages;

/// <summary>
/// The kinds of asset a package holds and the file extensions that name them. A source file's kind comes from its
/// extension, its address is its file name without that extension; a manifest accepts only these extensions.
/// </summary>
public static class AssetKinds
{
    /// <summary>A text asset (<see cref="TextAsset"/>), from ".txt" or ".bytes" files.</summary>
    public const string Text = "text";

    /// <summary>A view template, from ".view.json" files; decoded by the decoder registered for this kind.</summary>
    public const string View = "view";

    /// <summary>A scene, from ".scene.json" files naming a builder registered with <see cref="SceneManager"/>.</summary>
    public const string Scene = "scene";

    // Longest first, so ".view.json" is never mistaken for a shorter extension.
    private static readonly (string Extension, string Kind)[] Extensions =
    [
        (".scene.json", Scene),
        (".view.json", View),
        (".bytes", Text),
        (".txt", Text),
    ];

    /// <summary>The known extensions, each with its kind.</summary>
    public static IReadOnlyList<(string Extension, string Kind)> KnownExtensions { get; } = Array.AsReadOnly(Extensions);

    /// <summary>Splits a file name into its address and kind; false when its extension is not a known one.</summary>
    public static bool TrySplit(string fileName, out string address, out string kind, out string extension)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        foreach (var (ext, k) in Extensions)
        {
            if (fileName.Length > ext.Length && fileName.EndsWith(ext, StringComparison.Ordinal))
            {
                address = fileName[..^ext.Length];
                kind = k;
                extension = ext;
                return true;
            }
        }
        address = kind = extension = "";
        return false;
    }

    /// <summary>True when <paramref name="extension"/> is a known extension of <paramref name="kind"/>.</summary>
    public static bool IsExtensionOf(string extension, string kind)
    {
        foreach (var (ext, k) in Extensions)
            if (ext == extension && k == kind) return true;
        return false;
    }
}
