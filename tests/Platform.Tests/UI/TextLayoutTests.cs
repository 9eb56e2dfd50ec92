/*
 * Checks line breaking, line placement and the handling of characters the font lacks. Breaking and
 * placement are tested with made-up widths, so their results can be counted by hand without a
 * font. The glyph tests use the default font and the shipped localization texts instead.
 */
using System.Text;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // Every character is 10 wide, so the expected breaks can be counted by hand.
    private static float Ten(int _) => 10f;

    /// <summary>
    /// The space or line end at a break belongs to neither line, and \r\n counts as one break. An
    /// empty line between two breaks is kept, while empty text gives no lines at all.
    /// </summary>
    public static TheoryData<string, float, bool, string[]> Breaks => new()
    {
        { "one two three", 1000, true, ["one two three"] },
        { "one two three", 75, true, ["one two", "three"] },        // "one two" is 70 wide
        { "one two three", 69, true, ["one", "two", "three"] },
        { "abcdefghij", 40, true, ["abcd", "efgh", "ij"] },          // a word longer than the line breaks between characters
        { "first\nsecond\r\nthird", 1000, true, ["first", "second", "third"] },
        { "one two three", 30, false, ["one two three"] },           // no wrapping: only line ends break
        { "a\n\nb", 1000, true, ["a", "", "b"] },
        { "", 100, true, [] },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_at_line_ends_and_before_the_word_that_would_overflow(string text, float width, bool wrap, string[] expected)
    {
        var lines = TextLayout.BreakLines(text, Ten, width, wrap);
        Assert.Equal(expected, lines.Select(l => l.Text));
        // The width must cover just the characters kept: "one two" is 70, not 80 with the space it
        // was broken at.
        Assert.Equal(expected.Select(l => l.Length * 10f), lines.Select(l => l.Width));
    }

    public static TheoryData<TextAnchor, float, float> Placements => new()
    {
        // Two lines of widths 30 and 50, 20 high each, in the rectangle (100, 200, 200, 100).
        { TextAnchor.UpperLeft, 100, 200 },
        { TextAnchor.MiddleCenter, 185, 230 },
        { TextAnchor.LowerRight, 270, 260 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Lines_are_placed_by_the_alignment(TextAnchor alignment, float firstX, float firstY)
    {
        // Centred, the first line starts at 100 + (200 - 30) / 2 = 185 and the 40 high block at
        // 200 + (100 - 40) / 2 = 230. Lower right gives 300 - 30 = 270 and 300 - 40 = 260.
        var lines = new List<TextLine> { new("abc", 30), new("abcde", 50) };
        var placed = TextLayout.Place(lines, new Rect(100, 200, 200, 100), 20, alignment);
        Assert.Equal((firstX, firstY), (placed[0].X, placed[0].Y));
        Assert.Equal(firstY + 20, placed[1].Y);
    }

    [Fact]
    public void Every_character_of_every_shipped_table_has_a_glyph_in_the_font()
    {
        var font = Font.Default;
        var missing = new StringBuilder();
        // A glyph in the file is not enough: a character that was not loaded resolves to the
        // fallback, so both checks are needed. Misses are collected so that one failure lists them
        // together.
        foreach (var text in Engine.Localization.LocalizationManager.AllTexts())
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune) && (!font.FileHasGlyph(rune.Value) || font.Resolve(rune.Value) != rune.Value))
                    missing.Append(rune.ToString());
        Assert.True(missing.Length == 0, $"no glyph for: {missing}");
        // With no texts the loop would find nothing missing and pass, so the list must not be
        // empty.
        Assert.NotEmpty(Engine.Localization.LocalizationManager.AllTexts());
    }

    [Theory]
    [InlineData("Ж")]   // in the font file, but not among the loaded characters
    [InlineData("😀")]  // not in the font at all
    public void A_character_the_font_was_not_loaded_with_draws_as_the_fallback(string odd)
    {
        var font = Font.Default;
        Assert.Equal(Font.FallbackCodePoint, font.Resolve(char.ConvertToUtf32(odd, 0)));
        Assert.True(font.Advance(char.ConvertToUtf32(odd, 0), 20) > 0);
        // The emoji is two chars but one code point, so it must turn into a single replacement
        // character; the é and the question mark stay as they are.
        Assert.Equal("é?\uFFFD", UiTree.Resolve(font, "é?" + odd));
    }
}
