namespace Engine.Tests.Window;

/// <summary>The demo scene's runtime gizmos in a screenshot of the desktop program, in the x/y view.</summary>
public sealed class DemoSceneGizmoTests
{
    // The program's window: 960 × 540 pixels showing 10 units from bottom to top, the origin in the middle.
    private const int Width = 960, Height = 540;
    private const double PixelsPerUnit = Height / 10.0;

    private static readonly (byte, byte, byte, byte) Red = (255, 0, 0, 255), Yellow = (255, 235, 4, 255), Magenta = (255, 0, 255, 255);
    private static readonly (byte, byte, byte, byte) Background = (20, 23, 28, 255);

    // The 3 × 4 rectangle at (1, 2) turned 45°: its edge midpoints (1.5, 0), (0, 2) and (0, −2) in its own axes.
    private static (double, double) OnRect(double x, double y)
    {
        double c = Math.Cos(Math.PI / 4), s = Math.Sin(Math.PI / 4);
        return (1 + x * c - y * s, 2 + x * s + y * c);
    }

    public static TheoryData<double, double, string> Outline => new()
    {
        { OnRect(1.5, 0).Item1, OnRect(1.5, 0).Item2, "red" },
        { OnRect(0, 2).Item1, OnRect(0, 2).Item2, "red" },
        { OnRect(0, -2).Item1, OnRect(0, -2).Item2, "red" },
        // The circle of diameter 2 at (−5.5, 2.5): its points at the top, right, bottom and left.
        { -5.5, 3.5, "yellow" }, { -4.5, 2.5, "yellow" }, { -5.5, 1.5, "yellow" }, { -6.5, 2.5, "yellow" },
        // The line along y = −4 from x = −7 to 7.
        { -6, -4, "magenta" }, { 0, -4, "magenta" }, { 6.5, -4, "magenta" },
        // Inside the outlines and beyond the line's end: the background.
        { 1, 2, "background" }, { -5.5, 2.5, "background" }, { 7.5, -4, "background" },
    };

    [WindowFact]
    public void The_demo_scene_shows_its_gizmos_in_their_colours()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-gizmos-{Environment.ProcessId}.png");
        File.Delete(shot);
        var run = DesktopProgramTests.RunProgram(null, "--scene", "demo", "--plane", "xy", "--frames", "20", "--screenshot", shot);
        Assert.True(run.Exited && run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}{run.Stdout}");
        ScreenImage image;
        try { image = PngReader.Read(shot); }
        finally { File.Delete(shot); }

        Assert.Equal((Width, Height), (image.Width, image.Height));
        var misses = new List<string>();
        foreach (var row in Outline)
        {
            double x = (double)row[0], y = (double)row[1];
            string colour = (string)row[2];
            var expected = colour switch { "red" => Red, "yellow" => Yellow, "magenta" => Magenta, _ => Background };
            int px = (int)Math.Floor(Width / 2.0 + x * PixelsPerUnit), py = (int)Math.Floor(Height / 2.0 - y * PixelsPerUnit);
            bool found = colour == "background" ? image.GetPixel(px, py) == expected : Near(image, px, py, expected);
            if (!found) misses.Add($"{colour} at ({x:0.###}, {y:0.###}) = pixel ({px}, {py}): {image.GetPixel(px, py)}");
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    // A one-pixel outline may fall on either side of its exact position: one pixel of slack each way.
    private static bool Near(ScreenImage image, int x, int y, (byte, byte, byte, byte) expected)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (image.GetPixel(x + dx, y + dy) == expected) return true;
        return false;
    }
}
