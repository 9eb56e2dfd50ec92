using System.Text;

namespace Engine.AssetPackages;

/// <summary>A text asset (".txt" or ".bytes"): its bytes as stored, and the same read as UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? text;

    /// <summary>A text asset of the given bytes.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The asset's address.</summary>
    public string Name { get; }

    /// <summary>The bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is skipped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsSpan(3) : Bytes);
}
