/*
 * Opens a real window inside the test process, runs the engine on it and checks single pixels of a
 * captured frame. The scene is laid out so that its edges fall on known rows and columns. An async
 * method draws and captures while the loop in the test runs the frames that let it go on. The
 * assertions follow once that method has finished.
 */
using System.Numerics;

namespace Engine.Tests.Window;

/// <summary>
/// LogConsole.Quiet is static, so the test shares a collection with others that touch static state;
/// xUnit does not run those in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class WindowBackendTests
{
    private const int W = 320, H = 200;

    [WindowFact]
    public void The_window_draws_a_known_line_and_the_end_of_frame_screenshot_holds_it()
    {
        LogConsole.Quiet = true;
        using var log = LogConsole.Capture();
        using var window = WindowBackend.Open(new WindowOptions { Width = W, Height = H, Title = "Window test", ShowHelp = false });
        using var host = EngineHost.Start(new EngineOptions
        {
            Backend = window,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "engine-window-test"),
            CommandLineArgs = ["test"],
        });
        try
        {
            // 200 pixels show 10 units: 20 pixels per unit, the origin at (160, 100).
            host.Camera.ViewHeight = 10f;
            host.Camera.Background = Color.Black;
            var obj = new SceneObject("Line");
            obj.Transform.LocalPosition = new Vector3(0, 0, 2); // 2 units up the screen in the x/z view: row 60
            var line = obj.AddComponent<LineRenderer>();
            // The positions are then relative to the object, so points at z = 0 appear at z = 2,
            // which is row 100 - 2 * 20 = 60.
            line.UseWorldSpace = false;
            line.StartWidth = line.EndWidth = 0.5f; // 10 pixels thick
            line.StartColor = line.EndColor = Color.Red;
            line.SetPositions([new Vector3(-5, 0, 0), new Vector3(5, 0, 0)]); // columns 60 to 260
            ScreenImage? shot = null;
            async Task Shoot()
            {
                await FrameTask.DelayFrames(3);
                DebugLines.Draw(new Vector3(0, 0, -4), new Vector3(0, 0, -1), Color.Green, 1f); // column 160, rows 120-180
                await FrameTask.NextFrame();
                // The capture waits for the end of the frame so that the line requested one frame
                // earlier has been drawn.
                await FrameTask.EndOfFrame();
                shot = host.CaptureScreen();
                // This copy stays beside the test assembly, where it can be looked at after a
                // failure.
                window.SaveCapture(Path.Combine(AppContext.BaseDirectory, "window-test.png"));
            }
            var task = Shoot();
            // The awaits in Shoot advance as frames run; the limit of 20 leaves ample room for the
            // handful it needs.
            for (var i = 0; i < 20 && !task.IsCompleted; i++) host.RunFrame();
            // Rethrows an exception from Shoot as it is, before the assertions look at the shot.
            task.GetAwaiter().GetResult();

            Assert.NotNull(shot);
            Assert.Equal((W, H), (shot.Width, shot.Height));
            foreach (var x in new[] { 80, 160, 240 })
                Assert.Equal((255, 0, 0, 255), Rgba(shot.GetPixel(x, 60)));
            // The line is 10 pixels thick around row 60, so it covers about rows 55 to 65.
            Assert.Equal((255, 0, 0, 255), Rgba(shot.GetPixel(160, 57))); // within the 10-pixel width
            Assert.Equal((0, 0, 0, 255), Rgba(shot.GetPixel(160, 40)));   // background above it
            Assert.Equal((0, 0, 0, 255), Rgba(shot.GetPixel(300, 60)));   // beyond its end
            Assert.True(Near(shot, 160, 150, (0, 255, 0, 255)), "the green debug line is drawn at column 160");
            Assert.Empty(log.Messages(LogKind.Exception));
        }
        finally { LogConsole.Quiet = false; }
    }

    /// <summary>
    /// Widens the bytes to int so that both sides of a comparison have the type of a plain tuple
    /// literal.
    /// </summary>
    private static (int, int, int, int) Rgba((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    /// <summary>A hairline may fall on either pixel next to its exact column.</summary>
    private static bool Near(ScreenImage shot, int x, int y, (int, int, int, int) expected)
    {
        for (var dx = -1; dx <= 1; dx++)
            if (Rgba(shot.GetPixel(x + dx, y)) == expected) return true;
        return false;
    }
}
