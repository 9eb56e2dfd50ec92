using System.Globalization;
using Engine;

namespace Velmora.App;

/// <summary>The desktop program's own command-line options; unknown arguments are left to the game.</summary>
internal sealed record AppArguments(int? Frames, string? ScreenshotPath, ViewPlane Plane, string? Error, bool Demo = false, string? ServersPreset = null)
{
    public const string Usage = "usage: Velmora.App [--frames N] [--screenshot PATH] [--plane xz|xy] [--scene velmora|demo] [--servers PRESET]";

    public static AppArguments Parse(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        var plane = ViewPlane.XZ;
        var demo = false;
        string? servers = null;
        for (var i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return new(null, null, plane, "--frames needs a whole number of at least 1.");
                    frames = n;
                    break;
                case "--screenshot":
                    screenshot = Next();
                    if (string.IsNullOrEmpty(screenshot)) return new(null, null, plane, "--screenshot needs a file path.");
                    break;
                case "--plane":
                    var value = Next();
                    if (value is "xz") plane = ViewPlane.XZ;
                    else if (value is "xy") plane = ViewPlane.XY;
                    else return new(null, null, plane, "--plane takes xz or xy.");
                    break;
                case "--scene":
                    var scene = Next();
                    if (scene is "velmora") demo = false;
                    else if (scene is "demo") demo = true;
                    else return new(null, null, plane, "--scene takes velmora or demo.");
                    break;
                case "--servers":
                    servers = Next();
                    if (servers is null || !Velmora.LocalServers.Presets.Names.Contains(servers))
                        return new(null, null, plane, "--servers takes a preset: " + string.Join(", ", Velmora.LocalServers.Presets.Names) + ".");
                    break;
            }
        }
        if (screenshot is not null && frames is null) frames = 3;
        return new(frames, screenshot, plane, null, demo, servers);
    }
}
