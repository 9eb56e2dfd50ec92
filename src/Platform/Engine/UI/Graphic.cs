namespace Engine;

/// <summary>
/// A drawn UI element filling its object's rectangle. While enabled and on an active object under a canvas it is
/// drawn; with <see cref="RaycastTarget"/> it also catches the pointer, so nothing drawn below it gets the press.
/// </summary>
public abstract class Graphic : Behaviour
{
    private protected Graphic() { }

    /// <summary>The colour (a tint for textures and text); white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer (true by default).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>A rectangle of one colour.</summary>
public sealed class Image : Graphic;

/// <summary>A texture stretched over the rectangle, tinted by <see cref="Graphic.Color"/>; nothing is drawn without a texture.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown, or null. The image does not own it: whoever made it destroys it.</summary>
    public Texture? Texture { get; set; }
}
