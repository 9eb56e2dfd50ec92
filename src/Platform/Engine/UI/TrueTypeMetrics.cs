/*
 * Parses a font file once, in the constructor, into a code point to glyph map and an array of
 * advances; lookups afterwards never touch the file bytes. The table directory is read first
 * because the other reads start from the offsets it gives. Numbers are big-endian and read through
 * two bounds-checked helpers, so a truncated file raises an exception that the constructor turns
 * into InvalidDataException. Metrics stay in font units, so a caller scales them by size over
 * UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The few tables of a TrueType file that text layout needs: which code points have a glyph (cmap formats 4 and
/// 12), each glyph's advance (hmtx) and the vertical metrics (head, hhea). Drawing is the window's business; the
/// advances here are the ones it draws with, so headless layout and the window agree.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly Dictionary<int, ushort> glyphOf = [];
    private readonly ushort[] advances;

    public TrueTypeMetrics(byte[] file)
    {
        try
        {
            var tables = ReadTableDirectory(file);
            var head = tables["head"];
            UnitsPerEm = U16(file, head + 18);
            var hhea = tables["hhea"];
            Ascender = (short)U16(file, hhea + 4);
            Descender = (short)U16(file, hhea + 6);
            LineGap = (short)U16(file, hhea + 8);
            var metricCount = U16(file, hhea + 34);
            var hmtx = tables["hmtx"];
            advances = new ushort[metricCount];
            // An entry is 4 bytes, the advance and then a side bearing, which is skipped.
            for (var i = 0; i < metricCount; i++) advances[i] = U16(file, hmtx + i * 4);
            ReadCharacterMap(file, tables["cmap"]);
        }
        catch (Exception e) when (e is KeyNotFoundException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("The font file is not a TrueType font with head, hhea, hmtx and cmap tables.", e);
        }
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public bool HasGlyph(int codePoint) => glyphOf.TryGetValue(codePoint, out var g) && g != 0;

    /// <summary>The advance in font units; glyphs past the metric list share the last advance (the format's rule).</summary>
    public int Advance(int codePoint)
    {
        // An unmapped code point gets the advance of glyph 0, the font's missing-glyph shape. With
        // 3 metrics, glyph 7 reads advances[2].
        var glyph = glyphOf.TryGetValue(codePoint, out var g) ? g : 0;
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] file)
    {
        var count = U16(file, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(file, at, 4);
            // A 16-byte record holds tag, checksum, offset and length; the offset counts from the
            // start of the file.
            tables[tag] = (int)U32(file, at + 8);
        }
        return tables;
    }

    private void ReadCharacterMap(byte[] file, int cmap)
    {
        var count = U16(file, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var at = cmap + 4 + i * 8;
            var platform = U16(file, at);
            var encoding = U16(file, at + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var sub = cmap + (int)U32(file, at + 4);
            var format = U16(file, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) format12 = sub;
            else if (format == 4) format4 = sub;
        }
        // Format 12 is read second so that its entries overwrite those of format 4 where both map
        // a code point.
        if (format4 >= 0) ReadFormat4(file, format4);
        if (format12 >= 0) ReadFormat12(file, format12);
        // The constructor catches this type and rethrows it as InvalidDataException.
        if (format4 < 0 && format12 < 0) throw new KeyNotFoundException("no Unicode character map");
    }

    private void ReadFormat4(byte[] file, int sub)
    {
        // The file stores twice the segment count.
        var segments = U16(file, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding field between the end and start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var offsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(file, ends + s * 2), start = U16(file, starts + s * 2);
            var delta = (short)U16(file, deltas + s * 2);
            var rangeOffset = U16(file, offsets + s * 2);
            // 0xFFFF only marks the closing segment and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps modulo 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot in the offsets array: for segment
                    // 1, range offset 4 and the fourth character, the glyph is at offsets + 2 + 4
                    // + 6.
                    var at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(file, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOf[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(byte[] file, int sub)
    {
        var groups = (int)U32(file, sub + 12);
        for (var i = 0; i < groups; i++)
        {
            var at = sub + 16 + i * 12;
            uint start = U32(file, at), end = U32(file, at + 4), glyph = U32(file, at + 8);
            // Glyph numbers rise with the code points: a group from 100 to 102 starting at glyph 5
            // maps to 5, 6 and 7.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) glyphOf[(int)c] = (ushort)glyph;
        }
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
