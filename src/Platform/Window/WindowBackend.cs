using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// The desktop backend: a native window (through Raylib) that draws each frame's line renderers and debug lines
/// through the host's orthographic camera and, over them, the canvases' UI; the mouse's left button feeds the
/// engine's pointer events (<see cref="Input"/>). The scene is drawn into an off-screen image first and then shown, so
/// <see cref="Capture"/> returns exactly the finished frame. Tab switches the view between the x/z and x/y
/// planes; the close button or Escape asks to close. Every Raylib call happens on the main thread: in the
/// constructor, in <see cref="Render"/>, <see cref="Capture"/> and <see cref="Dispose"/>.
/// </summary>
public sealed class WindowBackend : IRenderBackend
{
    private const string HelpXZ = "view x/z (top-down)   Tab: switch plane   Esc: quit";
    private const string HelpXY = "view x/y (front)   Tab: switch plane   Esc: quit";
    private readonly WindowOptions options;
    private readonly DrawList drawList = new();
    private readonly WindowUi ui = new();
    private RenderTexture2D target;
    private bool open;

    private WindowBackend(WindowOptions options)
    {
        this.options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened (no usable display or OpenGL driver).");
        open = true;
        if (options.TargetFrameRate > 0) Raylib.SetTargetFPS(options.TargetFrameRate);
        target = Raylib.LoadRenderTexture(options.Width, options.Height);
    }

    /// <summary>
    /// Opens the window on the calling thread (the engine's main thread).
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display, or the window cannot be opened; the message says why.</exception>
    public static WindowBackend Open(WindowOptions? options = null)
    {
        var reason = WhyNoDisplay();
        if (reason is not null) throw new WindowUnavailableException(reason);
        return new WindowBackend(options ?? new WindowOptions());
    }

    /// <summary>Null when the display can be reached (always off Linux and FreeBSD); otherwise why a window cannot open here.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set (start an X server, e.g. Xvfb, and set DISPLAY).";
        return X11Display.WhyUnreachable(display);
    }

    /// <summary>The width of the drawing area in pixels.</summary>
    public int Width => options.Width;

    /// <summary>The height of the drawing area in pixels.</summary>
    public int Height => options.Height;

    /// <inheritdoc/>
    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <inheritdoc/>
    public bool PacesFrames => options.TargetFrameRate > 0;

    /// <summary>The segments drawn in the last frame.</summary>
    public DrawList LastFrame => drawList;

    /// <inheritdoc/>
    public void Render(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!open) return;
        QueueMouse();
        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
            host.Camera.Plane = host.Camera.Plane == ViewPlane.XZ ? ViewPlane.XY : ViewPlane.XZ;
        drawList.Build(host);

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(host.Camera.Background));
        DrawSegments(host.Camera);
        ui.Draw(drawList.Ui);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // Render textures are stored bottom-up: a negative source height shows them upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, options.Width, -options.Height), Vector2.Zero, RlColor.White);
        if (options.ShowHelp)
            Raylib.DrawText(host.Camera.Plane == ViewPlane.XZ ? HelpXZ : HelpXY, 8, 8, 16, new RlColor(200, 200, 200, 255));
        Raylib.EndDrawing();
    }

    private static void QueueMouse()
    {
        var position = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Input.QueuePointer(PointerEventKind.Press, position);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Input.QueuePointer(PointerEventKind.Release, position);
    }

    /// <summary>The number of engine textures held on the graphics card.</summary>
    public int UploadedTextureCount => ui.UploadedTextureCount;

    private void DrawSegments(OrthoCamera camera)
    {
        var ppu = camera.PixelsPerUnit(options.Height);
        var blend = BlendMode.Alpha;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var s in drawList.Segments)
        {
            if (s.Blend != blend)
            {
                blend = s.Blend;
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(ToRaylib(blend));
            }
            var a = camera.WorldToScreen(s.From, options.Width, options.Height);
            var b = camera.WorldToScreen(s.To, options.Width, options.Height);
            var color = ToRaylib(Color.Lerp(s.FromColor, s.ToColor, 0.5f));
            if (s.Width <= 0) Raylib.DrawLineV(a, b, color);
            else
            {
                var thickness = MathF.Max(1f, s.Width * ppu);
                Raylib.DrawLineEx(a, b, thickness, color);
                // Round ends, so the pieces of a polyline meet without gaps at their joints.
                if (thickness > 3f)
                {
                    Raylib.DrawCircleV(a, thickness / 2f, color);
                    Raylib.DrawCircleV(b, thickness / 2f, color);
                }
            }
        }
        Raylib.EndBlendMode();
    }

    /// <inheritdoc/>
    public unsafe ScreenImage Capture()
    {
        if (!open) throw new ObjectDisposedException(nameof(WindowBackend));
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int w = image.Width, h = image.Height;
                var rgba = new byte[w * h * 4];
                var source = new ReadOnlySpan<byte>(colors, w * h * 4);
                // The texture is bottom-up; the capture is top-down.
                for (var y = 0; y < h; y++)
                    source.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(rgba.AsSpan(y * w * 4));
                return new ScreenImage(w, h, rgba);
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes the frame drawn last to an image file (PNG for a ".png" path).</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void SaveCapture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!open) throw new ObjectDisposedException(nameof(WindowBackend));
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"The capture could not be written to '{path}'.");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Closes the window.</summary>
    public void Dispose()
    {
        if (!open) return;
        open = false;
        ui.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Raylib_cs.BlendMode ToRaylib(BlendMode blend) => blend switch
    {
        BlendMode.PremultipliedAlpha => Raylib_cs.BlendMode.AlphaPremultiply,
        BlendMode.Additive => Raylib_cs.BlendMode.Additive,
        _ => Raylib_cs.BlendMode.Alpha,
    };
}

/// <summary>The desktop window cannot be opened here; the message says why.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
