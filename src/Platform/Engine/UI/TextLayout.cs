using System.Text;

namespace Engine;

/// <summary>One laid-out line: its characters and its width.</summary>
/// <param name="Text">The line's characters (no line end; the blank at a wrap is dropped).</param>
/// <param name="Width">The sum of its characters' advances.</param>
public readonly record struct TextLine(string Text, float Width);

/// <summary>A line placed in a rectangle: its top-left corner in screen pixels (y down).</summary>
/// <param name="Text">The line's characters.</param>
/// <param name="X">Left edge.</param>
/// <param name="Y">Top edge.</param>
public readonly record struct PlacedLine(string Text, float X, float Y);

/// <summary>Text layout as pure functions over glyph advances.</summary>
public static class TextLayout
{
    /// <summary>
    /// Breaks text into lines: at every line end ("\n"; a "\r" before it is dropped) and, with
    /// <paramref name="wrap"/>, before the word that would make a line wider than <paramref name="maxWidth"/>;
    /// a single word wider than that breaks between characters. The blank at a wrap belongs to no line.
    /// </summary>
    /// <param name="text">The text; null gives no line.</param>
    /// <param name="advance">The advance of a code point.</param>
    /// <param name="maxWidth">The width lines must fit when wrapping.</param>
    /// <param name="wrap">Whether to wrap long lines.</param>
    public static List<TextLine> BreakLines(string? text, Func<int, float> advance, float maxWidth, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(advance);
        var lines = new List<TextLine>();
        if (string.IsNullOrEmpty(text)) return lines;
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (!wrap) lines.Add(new TextLine(paragraph, Measure(paragraph, advance)));
            else Wrap(paragraph, advance, maxWidth, lines);
        }
        return lines;
    }

    /// <summary>The sum of the advances of a text's code points.</summary>
    public static float Measure(string text, Func<int, float> advance)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes()) width += advance(rune.Value);
        return width;
    }

    /// <summary>
    /// Places lines of height <paramref name="lineHeight"/> in a screen rectangle (y down) by an alignment; lines
    /// that do not fit stay placed past its edge (nothing is cut).
    /// </summary>
    public static List<PlacedLine> Place(IReadOnlyList<TextLine> lines, Rect screenRect, float lineHeight, TextAnchor alignment)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        var row = (int)alignment / 3;    // 0 top, 1 middle, 2 bottom
        var total = lines.Count * lineHeight;
        var top = row switch
        {
            0 => screenRect.Y,
            1 => screenRect.Y + (screenRect.Height - total) / 2f,
            _ => screenRect.Y + screenRect.Height - total,
        };
        var placed = new List<PlacedLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => screenRect.X,
                1 => screenRect.X + (screenRect.Width - line.Width) / 2f,
                _ => screenRect.X + screenRect.Width - line.Width,
            };
            placed.Add(new PlacedLine(line.Text, x, top + i * lineHeight));
        }
        return placed;
    }

    private static void Wrap(string paragraph, Func<int, float> advance, float maxWidth, List<TextLine> lines)
    {
        var line = new StringBuilder();
        float width = 0;
        var space = advance(' ');
        foreach (var word in paragraph.Split(' '))
        {
            var wordWidth = Measure(word, advance);
            if (line.Length > 0 && width + space + wordWidth <= maxWidth)
            {
                line.Append(' ').Append(word);
                width += space + wordWidth;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(new TextLine(line.ToString(), width));
                line.Clear();
                width = 0;
            }
            // A word wider than the line breaks between characters.
            foreach (var rune in word.EnumerateRunes())
            {
                var w = advance(rune.Value);
                if (line.Length > 0 && width + w > maxWidth)
                {
                    lines.Add(new TextLine(line.ToString(), width));
                    line.Clear();
                    width = 0;
                }
                line.Append(rune.ToString());
                width += w;
            }
        }
        lines.Add(new TextLine(line.ToString(), width));
    }
}
