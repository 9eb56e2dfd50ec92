namespace Engine;

/// <summary>
/// The backend that draws nothing: it collects each frame's draw list (so tests can see what would be drawn) and
/// captures a blank image of its nominal size.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    /// <summary>A headless backend with a nominal screen of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public HeadlessBackend(int width = 960, int height = 540)
    {
        Width = width;
        Height = height;
    }

    /// <inheritdoc/>
    public int Width { get; }

    /// <inheritdoc/>
    public int Height { get; }

    /// <summary>The lines and the UI the last frame would have drawn.</summary>
    public DrawList LastFrame { get; } = new();

    /// <inheritdoc/>
    public bool CloseRequested => false;

    /// <inheritdoc/>
    public bool PacesFrames => false;

    /// <inheritdoc/>
    public void Render(EngineHost host) => LastFrame.Build(host);

    /// <inheritdoc/>
    public ScreenImage Capture() => new(Width, Height, new byte[Width * Height * 4]);

    /// <inheritdoc/>
    public void Dispose() { }
}
