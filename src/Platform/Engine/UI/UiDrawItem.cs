namespace Engine;

/// <summary>What a UI draw item shows.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle of one colour (<see cref="Image"/>).</summary>
    Image,
    /// <summary>A tinted texture (<see cref="RawImage"/>).</summary>
    RawImage,
    /// <summary>Lines of text (<see cref="Text"/>).</summary>
    Text,
}

/// <summary>One UI element as drawn this frame, in screen pixels (origin top-left, y down).</summary>
/// <param name="Kind">What it shows.</param>
/// <param name="Rect">Its rectangle on the screen.</param>
/// <param name="Color">Its colour or tint.</param>
/// <param name="Text">The shown text (texts only; characters the font lacks already replaced), else null.</param>
/// <param name="Texture">The texture (raw images only), else null.</param>
/// <param name="FontSize">The font size in pixels (texts only).</param>
/// <param name="Lines">The placed lines (texts only; empty otherwise).</param>
/// <param name="Source">The graphic drawn.</param>
/// <param name="Canvas">The canvas it belongs to.</param>
public sealed record UiDrawItem(UiDrawKind Kind, Rect Rect, Color Color, string? Text, Texture? Texture, float FontSize,
    IReadOnlyList<PlacedLine> Lines, Graphic Source, Canvas Canvas);
