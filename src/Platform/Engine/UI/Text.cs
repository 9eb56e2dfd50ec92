namespace Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top, left.</summary>
    UpperLeft,
    /// <summary>Top, centred.</summary>
    UpperCenter,
    /// <summary>Top, right.</summary>
    UpperRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom, left.</summary>
    LowerLeft,
    /// <summary>Bottom, centred.</summary>
    LowerCenter,
    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>
/// A text label in the UI font (<see cref="Font.Default"/>). Lines break at line ends and, with
/// <see cref="Wrap"/>, between words where a line would pass the rectangle's width. It catches no pointer by
/// default, so a label on a button leaves the press to the button.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Creates an empty label (size 24, centred, wrapping, no raycast).</summary>
    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null shows nothing.</summary>
    public string? Value { get; set; } = string.Empty;

    /// <summary>The font size in canvas units (the height from the font's ascender to its descender).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Whether long lines break between words to fit the width.</summary>
    public bool Wrap { get; set; } = true;
}
