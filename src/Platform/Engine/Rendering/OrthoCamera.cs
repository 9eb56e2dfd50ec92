using System.Numerics;

namespace Engine;

/// <summary>The plane an orthographic view looks at.</summary>
public enum ViewPlane
{
    /// <summary>Top-down onto x/z (the simulation's world plane): screen right is +x, screen up is +z.</summary>
    XZ,
    /// <summary>Front onto x/y (where the shapes' 2D outlines lie): screen right is +x, screen up is +y.</summary>
    XY,
}

/// <summary>An orthographic view: which plane, its centre, and how many world units fit the screen's height.</summary>
public sealed class OrthoCamera
{
    /// <summary>The plane looked at.</summary>
    public ViewPlane Plane { get; set; } = ViewPlane.XZ;

    /// <summary>The world point (in the plane's two axes) at the screen's centre.</summary>
    public Vector2 Center { get; set; }

    /// <summary>World units shown from the bottom to the top of the screen.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not positive.</exception>
    public float ViewHeight
    {
        get => viewHeight;
        set => viewHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The view height must be positive.");
    }

    private float viewHeight = 10f;

    /// <summary>The background colour.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.11f);

    /// <summary>Screen pixels per world unit for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public float PixelsPerUnit(int screenHeight) => screenHeight / viewHeight;

    /// <summary>The two world coordinates of a point in the view plane (the third is dropped: the projection is orthographic).</summary>
    public Vector2 ToPlane(Vector3 world) => Plane == ViewPlane.XZ ? new Vector2(world.X, world.Z) : new Vector2(world.X, world.Y);

    /// <summary>The screen position (pixels, y down from the top) of a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var ppu = PixelsPerUnit(screenHeight);
        var p = ToPlane(world) - Center;
        return new Vector2(screenWidth / 2f + p.X * ppu, screenHeight / 2f - p.Y * ppu);
    }
}
