using Engine;

namespace Vu.Qel.Main.Tests.Screen;

/// <summary>
/// The screenshots of the update-screen scenes: in the window each one is written to "TestResults/screens/" of
/// the repository (kept with the test results for a person to look at) and checked on its pixels against what the
/// screen holds at that moment; headless the image is blank, so only the script's own checks count.
/// </summary>
internal static class ScreenCaptures
{
    private static readonly (int R, int G, int B) Fill = (0x3B, 0xA3, 0xFF);
    private static readonly (int R, int G, int B) DialogPanel = (0x24, 0x30, 0x40);
    private static readonly (int R, int G, int B) ListPanel = (0x1A, 0x24, 0x30);

    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return Path.Combine(dir.FullName, "TestResults", "screens");
            return Path.Combine(AppContext.BaseDirectory, "TestResults", "screens");
        }
    }

    /// <summary>Where the blank headless images go; the scene's test removes it.</summary>
    public static string HeadlessFolder { get; } = Path.Combine(Path.GetTempPath(), "velmora-screens-" + Environment.ProcessId);

    /// <summary>A screenshot step named <paramref name="name"/>; in the window its image is checked (see the class).</summary>
    public static SceneScript Capture(this SceneScript script, ScreenKit kit, string name)
    {
        var folder = kit.IsWindow ? Folder : HeadlessFolder;
        Directory.CreateDirectory(folder);
        return script.Screenshot(Path.Combine(folder, name + ".png"), image =>
        {
            if (kit.IsWindow) Check(kit, image, name);
        });
    }

    private static void Check(ScreenKit kit, ScreenImage image, string name)
    {
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var screen = kit.Screen;
        var dialog = MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)) as MainUIDialogComponent;
        if (dialog is { IsOpen: true })
        {
            // The panel over the screen, the mask darkening the screen around it, and the content's text.
            var panel = Rect(image, dialog.Content.SceneObject.Transform.Parent!.SceneObject)!.Value;
            AssertColor(image, (int)panel.X + 6, (int)panel.Center.Y, DialogPanel, name + ": dialog panel");
            var around = image.GetPixel(20, 700);
            Assert.True(around.R < 0x0E && around.G < 0x16 && around.B < 0x20, $"{name}: the mask darkens the screen ({around.R}, {around.G}, {around.B})");
            AssertText(image, dialog.Content.SceneObject, name + ": dialog content");
            foreach (var (button, text) in dialog.ArrBtns.Zip(dialog.ArrBtnTexts))
                if (button.SceneObject.ActiveInHierarchy) AssertText(image, text.SceneObject, name + ": button " + text.Value);
            return;
        }
        foreach (var label in new[] { screen.AppVersion, screen.ResVersion, screen.UpdateInfo, screen.Progress, screen.Speed })
            if (!string.IsNullOrEmpty(label.Value) && label.SceneObject.ActiveInHierarchy) AssertText(image, label.SceneObject, $"{name}: \"{label.Value}\"");
        if (screen.ServerSelect.SceneObject.ActiveInHierarchy)
        {
            var list = Rect(image, screen.ServerSelect.SceneObject)!.Value;
            AssertColor(image, (int)list.X + 4, (int)list.Y + (int)list.Height - 8, ListPanel, name + ": list panel");
            for (var i = 1; i < screen.DockServerList.Transform.ChildCount; i++)
                AssertText(image, screen.DockServerList.Transform.GetChild(i).SceneObject, name + ": server item " + i);
            return;
        }
        if (screen.RefreshBtn.SceneObject.ActiveInHierarchy) AssertText(image, screen.RefreshBtn.SceneObject, name + ": refresh button");
        // The bar's filled width follows the value: count the fill's colour along the bar's middle row.
        var bar = Rect(image, screen.Slider.SceneObject)!.Value;
        var y = (int)bar.Center.Y;
        var filled = 0;
        for (var x = (int)bar.X; x < (int)(bar.X + bar.Width); x++)
            if (Near(image.GetPixel(x, y), Fill, 2)) filled++;
        var expected = screen.Slider.NormalizedValue * bar.Width;
        Assert.True(Math.Abs(filled - expected) <= 3, $"{name}: the bar is filled {filled} px, the value {screen.Slider.Value} gives {expected:0.#} px");
    }

    private static Rect? Rect(ScreenImage image, SceneObject obj) => UiTree.ScreenRect(obj, image.Width, image.Height);

    /// <summary>The object's area holds text: enough pixels much lighter than the dark backgrounds.</summary>
    private static void AssertText(ScreenImage image, SceneObject obj, string what)
    {
        var r = Rect(image, obj) ?? throw new InvalidOperationException(what + " is not shown");
        var light = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)(r.Y + r.Height)); y++)
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)(r.X + r.Width)); x++)
            {
                var p = image.GetPixel(x, y);
                if (p.R + p.G + p.B >= 3 * 150) light++;
            }
        Assert.True(light >= 15, $"{what}: {light} text pixels");
    }

    private static void AssertColor(ScreenImage image, int x, int y, (int R, int G, int B) c, string what)
    {
        var p = image.GetPixel(x, y);
        Assert.True(Near(p, c, 2), $"{what} at ({x}, {y}): expected ({c.R}, {c.G}, {c.B}), got ({p.R}, {p.G}, {p.B})");
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
}
