namespace Engine;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width { get; init; } = 960;

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height { get; init; } = 540;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Velmora";

    /// <summary>Frames per second the window paces to (0: as fast as possible).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether to draw the help line (view plane and keys) over the scene; it never appears in captures.</summary>
    public bool ShowHelp { get; init; } = true;
}
