using System.Numerics;

namespace Engine;

/// <summary>
/// The layout of a UI element: its position relative to its anchors, in canvas units. It sits beside the
/// object's <see cref="Transform"/>; the UI layer places the element from it.
/// </summary>
public sealed partial class RectTransform : Component
{
    /// <summary>Creates a layout at the anchors (position (0, 0)); add it with <see cref="SceneObject.AddComponent{T}"/>.</summary>
    public RectTransform() { }

    /// <summary>The element's position relative to its anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }
}
