/*
 * Draws two scenes in a real window, a dialog over the update screen and a raw image, and compares
 * the captured pixels with known colours. A script run by the kit takes each screenshot and hands
 * the image back through a captured variable, so the pixel checks can start only after RunScript
 * has returned. The dialog test then clicks from outside the process: a background task drives
 * xdotool while the test thread keeps the frames running. Flat areas are probed at single points
 * by AssertColor, while text is recognised by counting bright pixels in an area.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Tests.Window;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The scripted scenes in a real window (under Xvfb in CI), checked on the screenshot's pixels.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class WindowSceneTests
{
    /// <summary>
    /// Xdotool searches for the window by this text, so the window to be clicked must carry it in
    /// its title.
    /// </summary>
    private const string Title = "Velmora UI test";

    [WindowFact]
    public void The_dialog_over_the_update_screen_draws_its_panel_buttons_and_text_and_takes_a_click_through_the_X_server()
    {
        var window = WindowBackend.Open(new WindowOptions { Width = 1280, Height = 720, Title = Title, ShowHelp = false });
        using var kit = new UiKit(window);
        var shot = Path.Combine(AppContext.BaseDirectory, "dialog-over-update.png"); // kept as the run's artifact
        ScreenImage? image = null;
        var (script, clicked, dialog) = DialogOverUpdateScene.Prepare(kit, shot, captured => image = captured);

        kit.RunScript(script);

        Assert.Equal(["Retry"], clicked);
        Assert.True(File.Exists(shot));
        var (w, h) = (image!.Width, image.Height);
        Assert.Equal((1280, 720), (w, h));
        // The screenshot was taken with the dialog shown: the panel (680 × 380 in the middle), its title bar, the
        // two buttons 240 × 68 at the panel's bottom, and the mask darkening the update screen around it.
        AssertColor(image, 310, 300, 0x24, 0x30, 0x40, "panel");
        // The panel starts at x = (1280 − 680) / 2 = 300 and y = (720 − 380) / 2 = 170, so this
        // point lies 10 pixels inside its top left corner.
        AssertColor(image, 310, 180, 0x34, 0x46, 0x5C, "title bar");
        AssertColor(image, 390, 455, 0x2E, 0x86, 0xDE, "left button");
        AssertColor(image, 890, 455, 0x27, 0xAE, 0x60, "right button");
        AssertColor(image, 20, 360, 8, 12, 18, "mask over the update screen", tolerance: 3);
        Assert.True(WhitePixels(image, 380, 450, 240, 68) > 60, "the left button's text is drawn");
        Assert.True(WhitePixels(image, 300, 170, 680, 68) > 60, "the title is drawn");
        Assert.True(LightPixels(image, 336, 238, 608, 160) > 200, "the content text is drawn");

        // The same dialog again, clicked with the real mouse through the X server: the Raylib mouse path.
        kit.Dialog("Update_RequestServerStatusFailedTip", buttons: [new("Quit", () => clicked.Add("Quit by mouse")), new("Retry", () => { })], isKey: true);
        // Runs on another thread because Xdotool blocks, and the click only arrives if this thread
        // goes on running frames meanwhile. (500, 484) is the middle of the left button, which
        // starts at (380, 450) and measures 240 × 68.
        var mouse = Task.Run(() => Xdotool(500, 484));
        // A faulted task ends the wait too, so that a failing xdotool is reported by the next line
        // with its own error.
        kit.RunUntil(() => clicked.Count == 2 || mouse.IsFaulted);
        Assert.True(mouse.IsCompletedSuccessfully || !mouse.IsFaulted, mouse.Exception?.ToString());
        Assert.Equal(["Retry", "Quit by mouse"], clicked);
        Assert.False(dialog.IsOpen);
        Assert.Empty(kit.Errors);
    }

    [WindowFact]
    public void A_raw_image_shows_its_texture_which_the_window_frees_once_destroyed()
    {
        var window = WindowBackend.Open(new WindowOptions { Width = 320, Height = 180, Title = Title + " texture", ShowHelp = false });
        using var kit = new UiKit(window);
        var pixels = new byte[4 * 4 * 4];
        // All 16 texels get the same opaque colour, so stretching the 4 × 4 texture over the
        // window leaves one colour to expect at the probed centre.
        for (var i = 0; i < 16; i++) (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]) = ((byte)200, (byte)40, (byte)90, (byte)255);
        var texture = new Texture(4, 4, pixels);
        var bg = new SceneObject("Bg", kit.Canvas.Transform);
        bg.AddComponent<RectTransform>().Stretch();
        var raw = bg.AddComponent<RawImage>();
        raw.Texture = texture;
        ScreenImage? image = null;
        kit.RunScript(new SceneScript().WaitFrames(2).Then("capture", async c =>
        {
            await FrameTask.EndOfFrame();
            image = c.Host.CaptureScreen();
        }));
        AssertColor(image!, 160, 90, 200, 40, 90, "texture");
        Assert.Equal(1, window.UploadedTextureCount);

        // Destroying the texture does not lower the count by itself here: the frames that follow
        // give the window its chance to release the upload.
        EngineObject.Destroy(texture);
        kit.Frame();
        kit.Frame();
        Assert.Equal(0, window.UploadedTextureCount);
        Assert.Empty(kit.Errors);
    }

    private static void Xdotool(int x, int y)
    {
        // The search waits until a matching window exists and prints one id per line; the first is
        // used. The coordinates below are relative to that window.
        var id = Run("search", "--sync", "--name", Title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("mousedown", "1");
        Thread.Sleep(150); // the press and the release must fall into different polls of the window
        Run("mouseup", "1");
    }

    private static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed one by one, so an argument with blanks, such as the window title, stays a single
        // argument.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {error}");
        return output;
    }

    private static void AssertColor(ScreenImage image, int x, int y, int r, int g, int b, string what, int tolerance = 1)
    {
        var p = image.GetPixel(x, y);
        Assert.True(Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance,
            $"{what} at ({x}, {y}): expected ({r}, {g}, {b}), got ({p.R}, {p.G}, {p.B})");
    }

    private static int WhitePixels(ScreenImage image, int x0, int y0, int width, int height) => Count(image, x0, y0, width, height, 230);

    private static int LightPixels(ScreenImage image, int x0, int y0, int width, int height) => Count(image, x0, y0, width, height, 180);

    /// <summary>
    /// Counts the pixels whose three channels all reach the threshold, so a strong colour does not
    /// pass for text: the left button's (46, 134, 222) already fails on red at 180. The right and
    /// bottom edges are exclusive.
    /// </summary>
    private static int Count(ScreenImage image, int x0, int y0, int width, int height, int threshold)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
            for (var x = x0; x < x0 + width; x++)
            {
                var p = image.GetPixel(x, y);
                if (p.R >= threshold && p.G >= threshold && p.B >= threshold) n++;
            }
        return n;
    }
}
