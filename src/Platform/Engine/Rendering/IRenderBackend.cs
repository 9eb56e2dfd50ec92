namespace Engine;

/// <summary>Draws the engine's frames: the headless backend for tests, the window backend on a desktop.</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Draws the current frame of <paramref name="host"/>; called once per frame on the main thread, between the update step and the end of frame.</summary>
    void Render(EngineHost host);

    /// <summary>True once the user asked to close (the window's close button or Escape).</summary>
    bool CloseRequested { get; }

    /// <summary>The width of the screen in pixels (the UI is laid out for it).</summary>
    int Width { get; }

    /// <summary>The height of the screen in pixels.</summary>
    int Height { get; }

    /// <summary>True when <see cref="Render"/> already waits to hold the target frame rate.</summary>
    bool PacesFrames { get; }

    /// <summary>The image of the frame drawn last (at the end of a frame: the finished image).</summary>
    ScreenImage Capture();
}

/// <summary>A captured image: 8-bit RGBA pixels, rows from the top.</summary>
public sealed class ScreenImage
{
    /// <summary>Wraps pixels of <paramref name="width"/> × <paramref name="height"/> (4 bytes each, rows from the top).</summary>
    /// <exception cref="ArgumentException">The pixel array's length is not width × height × 4.</exception>
    public ScreenImage(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, 4 bytes each (red, green, blue, alpha), row by row from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>Writes the image to a PNG file.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        PngWriter.Write(this, path);
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (0: top).</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width} × {Height}.");
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
