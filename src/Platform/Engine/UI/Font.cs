using System.Text;
using Engine.Localization;

namespace Engine;

/// <summary>
/// The UI font: DejaVu Sans, shipped beside the program in "Fonts" with its licence. It is loaded with the
/// printable Latin-1 characters and every character of the shipped localization tables; any other character (a
/// server name from a JSON list, say) is drawn as the font's fallback glyph, the replacement character, and never
/// fails. Sizes are pixel heights from the ascender to the descender.
/// </summary>
public sealed class Font
{
    /// <summary>The file name of the UI font in the "Fonts" folder beside the program.</summary>
    public const string DefaultFileName = "DejaVuSans.ttf";

    /// <summary>The character drawn for a character the font was not loaded with.</summary>
    public const int FallbackCodePoint = 0xFFFD;

    private static readonly Lazy<Font> Shared = new(() => Load(System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts", DefaultFileName)));
    private readonly TrueTypeMetrics metrics;
    private readonly HashSet<int> loaded;

    private Font(string path, TrueTypeMetrics metrics, HashSet<int> loaded)
    {
        Path = path;
        this.metrics = metrics;
        this.loaded = loaded;
        var sorted = loaded.ToArray();
        Array.Sort(sorted);
        CodePoints = sorted;
    }

    /// <summary>The UI font, loaded on first use.</summary>
    /// <exception cref="InvalidDataException">The font file is missing or not a TrueType font.</exception>
    public static Font Default => Shared.Value;

    /// <summary>The font file.</summary>
    public string Path { get; }

    /// <summary>The code points the font is loaded with, ascending; the window rasterises exactly these.</summary>
    public IReadOnlyList<int> CodePoints { get; }

    /// <summary>Line height over font size: (ascender − descender + line gap) / (ascender − descender).</summary>
    public float LineSpacing => (float)(metrics.Ascender - metrics.Descender + metrics.LineGap) / (metrics.Ascender - metrics.Descender);

    /// <summary>True when the font file itself has a glyph for the code point (whether or not it was loaded with it).</summary>
    public bool FileHasGlyph(int codePoint) => metrics.HasGlyph(codePoint);

    /// <summary>The code point drawn for <paramref name="codePoint"/>: itself when loaded, else <see cref="FallbackCodePoint"/>.</summary>
    public int Resolve(int codePoint) => loaded.Contains(codePoint) ? codePoint : FallbackCodePoint;

    /// <summary>The advance of a (resolved) code point at a font size.</summary>
    public float Advance(int codePoint, float size) =>
        metrics.Advance(Resolve(codePoint)) * size / (metrics.Ascender - metrics.Descender);

    /// <summary>Loads a TrueType font file with Latin-1 and the characters of the shipped localization tables.</summary>
    /// <exception cref="InvalidDataException">The file is missing or not a TrueType font.</exception>
    public static Font Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The UI font \"{path}\" cannot be read: {e.Message}", e);
        }
        var metrics = new TrueTypeMetrics(bytes);
        var wanted = new HashSet<int> { FallbackCodePoint };
        for (var c = 0x20; c <= 0x7E; c++) wanted.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) wanted.Add(c);
        foreach (var text in LocalizationManager.AllTexts())
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) wanted.Add(rune.Value);
        wanted.RemoveWhere(c => !metrics.HasGlyph(c));
        if (!metrics.HasGlyph(FallbackCodePoint)) throw new InvalidDataException($"The UI font \"{path}\" has no replacement character.");
        return new Font(path, metrics, wanted);
    }
}
