/*
 * Carries one run of the program from its parsed arguments to its exit code. Run reads the launch
 * options, then starts the embedded servers if they are wanted, and RunEngine opens the backend,
 * starts the engine, prepares a scene and stays in the frame loop. A failure in one of the handled
 * start-up steps is written to standard error and gives 1; otherwise the code is what the frame
 * loop returns. Later steps rely on earlier ones, and teardown goes the other way: captures,
 * engine, servers.
 */
using Engine;
using Velmora.LocalServers;
using Vu.Qel.Main;

namespace Velmora.App;

/// <summary>One run of the desktop program: servers, backend, engine, the scene, the frame loop.</summary>
internal static class ProgramRun
{
    public static int Run(AppArguments settings, string[] args)
    {
        // Stays null only in a demo run, which never reads it.
        LaunchOptionsFile? options = null;
        if (!settings.Demo)
        {
            try
            {
                options = LaunchOptionsFile.Read(settings.LaunchOptions ?? Path.Combine(AppContext.BaseDirectory, LaunchOptionsFile.FileName));
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine("Velmora: " + e.Message);
                return 1;
            }
        }

        // Servers on other ports than the built-in ones serve the development server list too.
        if (settings.ServerList is not null) UPUpdateServerSelectComponent.ServerListUrlOverride = settings.ServerList;
        LocalServerSet? servers = null;
        if (!settings.Demo && settings.Servers == ServerMode.Embedded)
        {
            servers = EmbeddedServers.Start(settings, out var error);
            if (servers is null)
            {
                Console.Error.WriteLine("Velmora: " + error);
                return 1;
            }
        }
        try
        {
            return RunEngine(settings, args, options, servers is not null);
        }
        finally
        {
            // Blocks because Run is synchronous. By now RunEngine has disposed the engine, so the
            // servers outlast everything that may still call them.
            servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunEngine(AppArguments settings, string[] args, LaunchOptionsFile? options, bool embeddedServers)
    {
        IRenderBackend backend;
        if (settings.Headless)
        {
            backend = new HeadlessBackend();
        }
        else
        {
            try
            {
                backend = WindowBackend.Open(new WindowOptions { Title = "Velmora" });
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine($"Velmora cannot open its window: {e.Message}");
                return 1;
            }
        }

        // C# leaves the program's own path out of args, so it is put first here.
        using var host = EngineHost.Start(new EngineOptions
        {
            Backend = backend,
            CommandLineArgs = [Environment.ProcessPath ?? "Velmora.App", .. args],
            MaximumDeltaTime = 1.0 / 3,
        });
        // Needs the started engine, since it records the current thread and synchronization
        // context, and comes before the scene so that lines logged while building it can trigger
        // too.
        using var captures = FrameCaptures.Watch(settings.Captures, settings.QuitOn);
        if (settings.Demo)
        {
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.Name);
        }
        else
        {
            // Must run before the launcher can use a kept manifest; external servers do not serve
            // this tree, so they skip it.
            if (embeddedServers) ReplacedManifests.ForgetInDataFolder(EmbeddedServers.TreeFolder);
            LauncherScene.Build(options);
        }
        host.Camera.Plane = settings.Plane;
        // Not awaited: its waits advance only once host.Run turns the frames.
        if (settings.Frames is { } frames) QuitAfter(frames, settings.ScreenshotPath).Forget();
        return host.Run();
    }

    private static async Task QuitAfter(int frames, string? screenshot)
    {
        // Started before the first frame, so the wait ends in frame N itself.
        await FrameTask.DelayFrames(frames);
        await FrameTask.EndOfFrame();
        if (screenshot is not null)
        {
            try
            {
                EngineHost.Current.CaptureScreen().SavePng(screenshot);
            }
            catch (IOException e)
            {
                // The run was asked to end after its frames: a screenshot that cannot be written ends it too, with a failure.
                LogConsole.Error(e.Message);
                // Returning here keeps the Quit(0) below from following this failure code.
                Application.Quit(1);
                return;
            }
            LogConsole.Info($"Screenshot of frame {Time.FrameCount} written to {screenshot}");
        }
        Application.Quit(0);
    }
}
