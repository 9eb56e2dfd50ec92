/*
 * Turns the desktop program's command line into one immutable settings record. Parse walks the
 * arguments once from left to right; an option that needs values takes them from the arguments
 * right behind it, and each accepted option replaces the record with a copy that has one property
 * changed. The first bad value ends the walk with a record that holds only Error and defaults, so
 * callers must look at Error before using the other properties. Rules that span several options
 * are checked after the walk, which keeps them independent of option order.
 */
using System.Globalization;
using Engine;

namespace Velmora.App;

/// <summary>How the launcher's servers are provided.</summary>
internal enum ServerMode
{
    /// <summary>The local servers run inside the program, on the built-in ports, over the artifacts tree.</summary>
    Embedded,

    /// <summary>Servers that already run (the standalone local servers, or real ones).</summary>
    External,
}

/// <summary>One development capture: the frame in which a log line holding <paramref name="Text"/> is written, or <paramref name="FramesAfter"/> frames later.</summary>
internal sealed record FrameCapture(string Text, int FramesAfter, string Path);

/// <summary>The desktop program's own command-line options; unknown arguments are left to the game.</summary>
internal sealed record AppArguments
{
    /// <summary>
    /// Kept in step with the switch in Parse by hand; nothing derives one from the other.
    /// </summary>
    public const string Usage =
        "usage: Velmora.App [--frames N] [--screenshot PATH] [--plane xz|xy] [--scene demo] [--headless]\n" +
        "                   [--servers embedded|external] [--preset NAME] [--rate BYTES_PER_SECOND] [--request-log FILE]\n" +
        "                   [--launch-options FILE] [--server-list URL] [--capture TEXT FRAMES_AFTER PATH]... [--quit-on TEXT FRAMES_AFTER]";

    /// <summary>
    /// Null means the option was not given; Parse relies on this to fill in a count when only a
    /// screenshot is asked for.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public ViewPlane Plane { get; init; } = ViewPlane.XZ;
    /// <summary>
    /// Null after a successful parse; otherwise the message for the first problem found.
    /// </summary>
    public string? Error { get; init; }
    public bool Demo { get; init; }
    public bool Headless { get; init; }
    public ServerMode Servers { get; init; } = ServerMode.Embedded;
    public string? Preset { get; init; }
    public long? RateBytesPerSecond { get; init; }
    public string? RequestLog { get; init; }
    public string? LaunchOptions { get; init; }

    /// <summary>Development: where the development server list is read instead of the development host.</summary>
    public string? ServerList { get; init; }
    public IReadOnlyList<FrameCapture> Captures { get; init; } = [];

    /// <summary>Development: quit (code 0) a number of frames after the first log line holding a text.</summary>
    public (string Text, int FramesAfter)? QuitOn { get; init; }

    public static AppArguments Parse(IReadOnlyList<string> args)
    {
        var result = new AppArguments();
        var captures = new List<FrameCapture>();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index, so a value taken here is not examined again as an
            // option. At the end of the list it returns null and leaves the index alone, and each
            // caller's check turns that null into its error.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            // Starts from a new record, so options accepted before the error are dropped.
            AppArguments Fail(string error) => new() { Error = error };
            // There is no default case: an unknown argument is skipped alone, and the one after it
            // is examined as a possible option. When an option is repeated the last value wins,
            // except for captures, which add up.
            switch (args[i])
            {
                case "--frames":
                    // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail to parse,
                    // as does a missing value; "0" parses and is then stopped by the range test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail("--frames needs a whole number of at least 1.");
                    result = result with { Frames = n };
                    break;
                case "--screenshot":
                    var screenshot = Next();
                    if (string.IsNullOrEmpty(screenshot)) return Fail("--screenshot needs a file path.");
                    result = result with { ScreenshotPath = screenshot };
                    break;
                case "--plane":
                    var plane = Next();
                    if (plane is "xz") result = result with { Plane = ViewPlane.XZ };
                    else if (plane is "xy") result = result with { Plane = ViewPlane.XY };
                    else return Fail("--plane takes xz or xy.");
                    break;
                case "--scene":
                    if (Next() is not "demo") return Fail("--scene takes demo (without it the launcher starts).");
                    result = result with { Demo = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--servers":
                    var servers = Next();
                    if (servers is "embedded") result = result with { Servers = ServerMode.Embedded };
                    else if (servers is "external") result = result with { Servers = ServerMode.External };
                    else return Fail("--servers takes embedded or external.");
                    break;
                case "--preset":
                    var preset = Next();
                    if (string.IsNullOrEmpty(preset)) return Fail("--preset needs a preset name.");
                    result = result with { Preset = preset };
                    break;
                case "--rate":
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate < 1)
                        return Fail("--rate needs a whole number of bytes per second, at least 1.");
                    result = result with { RateBytesPerSecond = rate };
                    break;
                case "--request-log":
                    var log = Next();
                    if (string.IsNullOrEmpty(log)) return Fail("--request-log needs a file path.");
                    result = result with { RequestLog = log };
                    break;
                case "--launch-options":
                    var options = Next();
                    if (string.IsNullOrEmpty(options)) return Fail("--launch-options needs a file path.");
                    result = result with { LaunchOptions = options };
                    break;
                case "--server-list":
                    var list = Next();
                    // The scheme test is needed because other absolute URIs, such as file: ones,
                    // also pass TryCreate. The text is stored as typed, not as the parsed Uri.
                    if (!Uri.TryCreate(list, UriKind.Absolute, out var listUri) || (listUri.Scheme != Uri.UriSchemeHttp && listUri.Scheme != Uri.UriSchemeHttps))
                        return Fail("--server-list needs an http or https URL.");
                    result = result with { ServerList = list };
                    break;
                case "--quit-on":
                    var quitText = Next();
                    // No range test is needed, since digits-only parsing already rules out
                    // negative numbers.
                    if (string.IsNullOrEmpty(quitText) || !int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var quitAfter))
                        return Fail("--quit-on needs a log text and a number of frames after it (0 or more).");
                    result = result with { QuitOn = (quitText, quitAfter) };
                    break;
                case "--capture":
                    // All three values are read in order before any check: "--capture ready 5
                    // a.png" gives the text "ready", 5 frames and the path "a.png".
                    var text = Next();
                    var after = Next();
                    var path = Next();
                    if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(path)
                        || !int.TryParse(after, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        return Fail("--capture needs a log text, a number of frames after it (0 or more) and a file path.");
                    captures.Add(new FrameCapture(text, frames, path));
                    break;
            }
        }
        // Runs after the loop so that "--preset x --servers external" is refused just like the
        // reverse order. Null marks an option as not given, so these three properties must not get
        // non-null defaults.
        if (result.Servers == ServerMode.External && (result.Preset is not null || result.RateBytesPerSecond is not null || result.RequestLog is not null))
            return new() { Error = "--preset, --rate and --request-log are options of the embedded servers (--servers embedded)." };
        // A screenshot without --frames gets a count of 3; an explicit count is kept, and
        // --capture does not trigger this.
        if (result.ScreenshotPath is not null && result.Frames is null) result = result with { Frames = 3 };
        return result with { Captures = captures };
    }
}
