using System.Numerics;

namespace Engine;

/// <summary>A map from an element's own space to its canvas: p ↦ p × <see cref="Scale"/> + <see cref="Offset"/>.</summary>
/// <param name="Scale">Per-axis factor.</param>
/// <param name="Offset">Added after scaling.</param>
public readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    /// <summary>The map that changes nothing.</summary>
    public static UiAffine Identity => new(Vector2.One, Vector2.Zero);

    /// <summary>Maps a point.</summary>
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>Maps a rectangle (a negative scale flips it; the result is normalised).</summary>
    public Rect Apply(Rect r) => Rect.FromCorners(Apply(r.Min), Apply(r.Max));

    /// <summary>First <paramref name="inner"/>, then this map.</summary>
    public UiAffine After(UiAffine inner) => new(inner.Scale * Scale, inner.Offset * Scale + Offset);
}

/// <summary>Where one element lands.</summary>
/// <param name="Local">Its rectangle in its parent's space, before its own scale (its children are laid out in it).</param>
/// <param name="ToCanvas">The map from its own space (where <see cref="Local"/> lives) to the canvas.</param>
/// <param name="OnCanvas">Its rectangle on the canvas, scales applied.</param>
public readonly record struct RectPlacement(Rect Local, UiAffine ToCanvas, Rect OnCanvas);

/// <summary>The rect rule of the UI layer, as one pure function.</summary>
public static class RectLayout
{
    /// <summary>
    /// Places an element in its parent: the anchors' rectangle is the part of <paramref name="parent"/> between
    /// the anchor fractions; the element's size is that rectangle's size plus <paramref name="sizeDelta"/>; its
    /// pivot point lies at the anchors' rectangle's point of the same fraction, moved by
    /// <paramref name="anchoredPosition"/>; finally the element is scaled by <paramref name="scale"/> about its
    /// pivot point, which scales its children with it.
    /// </summary>
    /// <param name="parent">The parent's rectangle in the parent's own space.</param>
    /// <param name="parentToCanvas">The parent's map to the canvas.</param>
    /// <param name="anchorMin">Lower-left anchor fraction.</param>
    /// <param name="anchorMax">Upper-right anchor fraction.</param>
    /// <param name="pivot">Pivot fraction of the element's own rectangle.</param>
    /// <param name="anchoredPosition">The pivot's offset from the anchors' reference point.</param>
    /// <param name="sizeDelta">Size beyond the anchors' rectangle.</param>
    /// <param name="scale">The element's local scale (x and y).</param>
    public static RectPlacement Place(Rect parent, UiAffine parentToCanvas, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 scale)
    {
        var anchorLow = parent.Min + anchorMin * parent.Size;
        var anchorSpan = (anchorMax - anchorMin) * parent.Size;
        var size = anchorSpan + sizeDelta;
        var pivotPoint = anchorLow + anchorSpan * pivot + anchoredPosition;
        var low = pivotPoint - size * pivot;
        var local = new Rect(low.X, low.Y, size.X, size.Y);
        // Scaling about the pivot point: p ↦ pivot + (p − pivot) × scale.
        var own = new UiAffine(scale, pivotPoint * (Vector2.One - scale));
        var toCanvas = parentToCanvas.After(own);
        return new RectPlacement(local, toCanvas, toCanvas.Apply(local));
    }

    /// <summary>
    /// Places an element by its <see cref="RectTransform"/> and its transform's scale; an object without one fills
    /// its parent. A parent's enabled <see cref="VerticalLayoutGroup"/> moves it down by the rows above it.
    /// </summary>
    public static RectPlacement Place(Rect parent, UiAffine parentToCanvas, SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var scale = new Vector2(element.Transform.LocalScale.X, element.Transform.LocalScale.Y);
        var rt = element.GetComponent<RectTransform>();
        var stacked = element.Transform.Parent?.SceneObject.GetComponent<VerticalLayoutGroup>() is { Enabled: true } group
            ? new Vector2(0, -group.OffsetOf(element))
            : Vector2.Zero;
        return rt is null
            ? Place(parent, parentToCanvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), stacked, Vector2.Zero, scale)
            : Place(parent, parentToCanvas, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition + stacked, rt.SizeDelta, scale);
    }
}
