using System.Numerics;

namespace Engine;

/// <summary>
/// The layout of a UI element inside its parent's rectangle, in canvas units with y up. The anchors are fractions
/// of the parent's rectangle (0: its left or bottom edge, 1: its right or top edge); the element spans the
/// anchors' rectangle grown by <see cref="SizeDelta"/>, and its <see cref="Pivot"/> (a fraction of its own
/// rectangle) sits <see cref="AnchoredPosition"/> away from the anchors' point at that same fraction. It lives
/// beside the object's <see cref="Transform"/>, whose local scale scales the element (and its children) about
/// the pivot. See <see cref="RectLayout"/>.
/// </summary>
public sealed partial class RectTransform : Component
{
    /// <summary>Creates a layout of zero size centred on its parent's centre; add it with <see cref="SceneObject.AddComponent{T}"/>.</summary>
    public RectTransform() { }

    /// <summary>The element's pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle (default (0.5, 0.5)).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle (default (0.5, 0.5)).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the element is placed and scaled by, as a fraction of its own rectangle (default the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>How much larger the element is than its anchors' rectangle (its size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>Stretches the element over its whole parent (anchors (0, 0) and (1, 1), no offset, no extra size).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }
}
