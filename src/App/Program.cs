using Engine;
using Velmora.App;

// The desktop program: opens the window and runs the frame loop at 60 frames per second until the window is
// closed (close button or Escape). Until the launcher hands over to the game, it starts the sample game itself.
//   --frames N         quit after N frames
//   --screenshot PATH  write the last frame to an image file (PNG) before quitting (exit code 1 if it cannot be)
//   --plane xy|xz      start in that view plane (Tab switches at run time)
//   --scene demo       show the engine's demo scene instead of the sample game
//   --servers PRESET   run the local servers (gateways, deployment tree, server list) in-process, in that state
var settings = AppArguments.Parse(args);
if (settings.Error is not null)
{
    Console.Error.WriteLine(settings.Error);
    Console.Error.WriteLine(AppArguments.Usage);
    return 2;
}

await using var servers = settings.ServersPreset is { } preset ? await LocalServersHost.StartAsync(preset) : null;
if (settings.ServersPreset is not null && servers is null) return 1;

WindowBackend window;
try
{
    window = WindowBackend.Open(new WindowOptions { Title = "Velmora" });
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"Velmora cannot open its window: {e.Message}");
    return 1;
}

using var host = EngineHost.Start(new EngineOptions
{
    Backend = window,
    CommandLineArgs = [Environment.ProcessPath ?? "Velmora.App", .. args],
    MaximumDeltaTime = 1.0 / 3,
});
if (settings.Demo)
{
    DemoScene.Register();
    SceneManager.LoadScene(DemoScene.Name);
}
else
{
    Vu.Velmora.Main.SetupAsEntryPoint();
}
host.Camera.Plane = settings.Plane;
if (settings.Frames is { } frames) QuitAfter(frames, settings.ScreenshotPath, window).Forget();
return host.Run();

static async Task QuitAfter(int frames, string? screenshot, WindowBackend window)
{
    // Started before the first frame, so the wait ends in frame N itself.
    await FrameTask.DelayFrames(frames);
    await FrameTask.EndOfFrame();
    if (screenshot is not null)
    {
        try
        {
            window.SaveCapture(screenshot);
        }
        catch (IOException e)
        {
            // The run was asked to end after its frames: a screenshot that cannot be written ends it too, with a failure.
            LogConsole.Error(e.Message);
            Application.Quit(1);
            return;
        }
        LogConsole.Info($"Screenshot of frame {Time.FrameCount} written to {screenshot}");
    }
    Application.Quit(0);
}
