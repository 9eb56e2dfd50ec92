using System.Numerics;

namespace Engine;

/// <summary>
/// The root of a screen-space UI: its object and everything below it are drawn over the world, in hierarchy
/// order (later siblings on top). The canvas works in units of a reference screen size, scaled uniformly so that
/// the whole reference area fits the real screen; the spare room on one axis widens the canvas there. A canvas
/// takes pointer input only through an enabled <see cref="GraphicRaycaster"/> on its object.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The screen size the layout is made for, in canvas units (default 1280 × 720).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFactor(int width, int height)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        return MathF.Min(width / ReferenceResolution.X, height / ReferenceResolution.Y);
    }

    /// <summary>The canvas's own rectangle in canvas units on that screen: from (0, 0) to the screen size over the scale factor.</summary>
    public Rect CanvasRect(int width, int height)
    {
        var s = ScaleFactor(width, height);
        return new Rect(0, 0, width / s, height / s);
    }

    /// <summary>The canvas's input receiver, or null.</summary>
    public GraphicRaycaster? Raycaster => GetComponent<GraphicRaycaster>();
}

/// <summary>The pointer-input receiver of a canvas: while it is switched off (its enabled flag), nothing on the canvas takes the pointer.</summary>
public sealed class GraphicRaycaster : Behaviour;
