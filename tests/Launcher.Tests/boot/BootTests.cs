/*
 * Boots the launcher scene inside the test process and checks what the entry component has set up,
 * logged and opened. The constructor clears the static state, starts an engine on a manual clock
 * and adds a log sink that records the state at two boot lines. Each test then passes launch
 * options from Local to Boot, which builds the scene and runs frames until the dialog is loaded or
 * the boot has failed. The checks read MainGlobalVar, MainUIManager and the captured log, which
 * are process-wide, so the class shares one collection with other users of that state.
 */
using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The boot on the launcher scene, in-process and headless, with the desktop program's own built-in packages (its
/// views); no server answers, so the update screen opens and its update flow waits on a dialog.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class BootTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly ManualClock clock = new();
    private readonly QuietEngine engine;
    private readonly EngineHost host;
    private readonly LogCapture log;
    private readonly List<string> trace = [];
    private readonly IDisposable tracer;

    // Takes connections and never answers: the update flow waits on it, so no failure dialog races the checks.
    private static readonly System.Net.Sockets.TcpListener Silent = StartSilent();
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Silent,
    /// whose port it reads.
    /// </summary>
    private static readonly string Root = $"http://127.0.0.1:{((System.Net.IPEndPoint)Silent.LocalEndpoint).Port}";

    /// <summary>
    /// Port 0 lets the system choose a free port. The backlog of 64 lets the system complete
    /// connections that are never accepted, so a request connects and then hangs instead of being
    /// refused.
    /// </summary>
    private static System.Net.Sockets.TcpListener StartSilent()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start(64);
        return listener;
    }

    public BootTests()
    {
        // Clears what an earlier test may have left before the new engine starts; the sink is
        // added in this constructor too, because the boot's first lines come as soon as a test
        // calls Boot.
        Reset();
        engine = new QuietEngine(new EngineOptions
        {
            Clock = clock,
            PersistentDataPath = data.Path,
            StreamingAssetsPath = Path.Combine(LauncherProcess.BuiltProgramFolder, "StreamingAssets"),
            CommandLineArgs = ["launcher"],
        });
        host = engine.Host;
        log = engine.Log;
        // What has happened by the time each boot line is written.
        tracer = LogConsole.AddSink(entry =>
        {
            // Cutting at the first comma turns "Game Main Init, Version: ..." into "Game Main
            // Init", so the recorded text does not depend on versions. The state is read inside
            // the sink, while the boot is at that line, not after it has finished.
            if (entry.Message == "Debug console started" || entry.Message.StartsWith("Game Main Init", StringComparison.Ordinal))
                trace.Add($"{entry.Message.Split(',')[0]} | listener {MainInit.Instance?.GetComponent<AudioListener>() is not null}"
                    + $" | level {Log.LogLevel} | hot-update {MainGlobalVar.Instance.IsHotUpdate} | packages {AssetPackageManager.IsInitialized}");
        });
    }

    private static void Reset()
    {
        // These statics outlive a test instance, so one that is left out here would carry a view,
        // an option or a subscriber into the next boot.
        AssetPackageManager.ResetForTests();
        ResourceTools.ResetForTests();
        MainInit.ResetForTests();
        AppOptions.ResetForTests();
        DebugConsole.ResetForTests();
        MainGlobalVar.Dispose();
        MainUIManager.Dispose();
        QelMainLocalization.Dispose();
        EventSystem.ResetForTests();
        // A production boot leaves the level at info, so it is set back to debug for whichever
        // test comes next.
        Log.LogLevel = Log.DebugLevel;
    }

    public void Dispose()
    {
        // The sink goes first, so shutdown lines are not traced. The engine stops before the
        // statics are cleared, and the data folder it was given goes last.
        tracer.Dispose();
        engine.Dispose();
        Reset();
        data.Dispose();
    }

    /// <summary>
    /// Only {Root} is filled in here, since its port is known only at run time. The other
    /// placeholders stay literal, because expanding them is part of the boot under test.
    /// </summary>
    private static LaunchOptionsFile Local(string master = "127.0.0.1", string variant = "main",
        string versionInfo = "{Root}/{Env}/{AppVariant}/{BranchVariant}/{BuildTargetName}/version_config.json",
        string resRoot = "{Root}/{Env}/{AppVariant}/{BuildTargetName}/versions/{AppVersion}/res") => new()
    {
        Env = EMainEnvironment.Local,
        AppVersion = "0.1",
        AppVariant = variant,
        BranchVariant = "default",
        BuildTargetName = "Desktop",
        AppServerAddress = [new AppOptions.AddressConfig
        {
            Enable = true,
            AppServerApiRoot = Root + "/api",
            MasterServerAddress = master,
            VersionInfoUrl = versionInfo.Replace("{Root}", Root, StringComparison.Ordinal),
            ResServerRootUrl = resRoot.Replace("{Root}", Root, StringComparison.Ordinal),
        }],
    };

    /// <summary>Builds the scene and runs frames until the update screen and the dialog are loaded, or the boot stopped.</summary>
    private void Boot(LaunchOptionsFile options, bool withBackground = true)
    {
        LauncherScene.Build(options, withBackground);
        // The packages' openings and the view loads go through real (refused) requests: frames give them real time.
        for (var i = 0; i < 3000; i++)
        {
            // Each pass moves the engine's clock by a sixtieth of a second and gives sockets about
            // a millisecond of real time, so 3000 passes cover 50 engine seconds in at least 3
            // real ones. Running out of passes does not throw; the test's own assertions have to
            // notice.
            clock.Advance(1.0 / 60);
            host.RunFrame();
            Thread.Sleep(1);
            // The dialog is loaded after the update screen has opened, so its registration means
            // that both are there.
            if (MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)) is not null) return;
            // A failed boot stops before its first line; the update flow's own failures (no server) come later.
            if (log.Messages(LogKind.Error).Count > 0 && MainInit.Instance is { } entry && !MainGlobalVar.Instance.IsHotUpdate) return;
        }
    }

    /// <summary>
    /// With a colon, the blanks around host and port are dropped and a third part is ignored.
    /// Without one, the text is kept as it stands, blanks included, and the port is 3001.
    /// </summary>
    public static TheoryData<string, string, ushort> MasterServers => new()
    {
        { "host : 4000", "host", 4000 },
        { "game.example:4000:9", "game.example", 4000 },
        { "  host  ", "  host  ", 3001 },
        { "10.0.0.7", "10.0.0.7", 3001 },
    };

    [Theory]
    [MemberData(nameof(MasterServers))]
    public void The_master_server_address_is_split_at_its_colon(string address, string host, ushort port)
    {
        Boot(Local(master: address));

        Assert.Equal(host, MainGlobalVar.Instance.MasterServerAddress);
        Assert.Equal(port, MainGlobalVar.Instance.MasterServerPort);
        // Looks only for errors that name MainInit, because the update flow may log failures of
        // its own when no server answers.
        Assert.DoesNotContain(log.Messages(LogKind.Error), e => e.Contains(nameof(MainInit), StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_whose_port_is_empty_logs_one_error_and_stops_before_any_screen()
    {
        // Splitting "host:" leaves an empty port text, and parsing that as a number throws the
        // FormatException seen below.
        Boot(Local(master: "host:"));

        var error = Assert.Single(log.Messages(LogKind.Error));
        Assert.Contains("FormatException", error);
        Assert.DoesNotContain(log.Messages(LogKind.Info), l => l.StartsWith("Game Main Init", StringComparison.Ordinal));
        Assert.False(MainGlobalVar.Instance.IsHotUpdate);
        Assert.Null(MainUIManager.Instance.RegisteredView(typeof(Vu.Qel.Main.MainUIUpdateComponent)));
        // The steps before the address ran: the debug console, the level and the audio listener.
        Assert.True(DebugConsole.IsStarted);
        Assert.Equal(EMainEnvironment.Local, MainGlobalVar.Instance.Env);
        Assert.NotNull(MainInit.Instance!.GetComponent<AudioListener>());
        // The application version is assigned after the address is split, so a stop at the address
        // leaves it null.
        Assert.Null(MainGlobalVar.Instance.AppVersion);
    }

    [Fact]
    public void An_empty_variant_is_main_for_the_launch_state_and_empty_in_the_urls()
    {
        // The URLs use the option as given, so the empty variant leaves two slashes in a row after
        // Local, while the launch state and the log line say main.
        Boot(Local(variant: ""));

        var global = MainGlobalVar.Instance;
        Assert.Equal("main", global.AppVariant);
        Assert.Equal(Root + "/Local//default/Desktop/version_config.json", global.VersionInfoUrl);
        Assert.Equal(Root + "/Local//Desktop/versions/0.1/res", global.ResServerRootUrl);
        // The data folder is fresh and holds no stored resource version, so ResVersion takes the
        // application's 0.1.
        Assert.Contains("Game Main Init, Version: 0.1, ResVersion: 0.1, Variant: main, Env: Local", log.Messages(LogKind.Info));
    }

    [Fact]
    public void The_version_template_keeps_the_application_version_placeholder_the_resource_template_expands_it()
    {
        Boot(Local(versionInfo: "{Root}/{AppVersion}/{Env}.json", resRoot: "{Root}/{AppVersion}/{Env}"));

        Assert.Equal(Root + "/{AppVersion}/Local.json", MainGlobalVar.Instance.VersionInfoUrl);
        Assert.Equal(Root + "/0.1/Local", MainGlobalVar.Instance.ResServerRootUrl);
    }

    [Fact]
    public void The_boot_runs_its_steps_in_order_and_opens_the_update_screen_before_preloading_the_dialog_hidden()
    {
        Boot(Local(master: "host:4000"));

        // Between the two lines the audio listener appears and the hot-update flag turns on, while
        // the packages are still not initialised at the second. Moving one of these steps across a
        // line changes the recorded text.
        Assert.Equal(
        [
            "Debug console started | listener False | level 2 | hot-update False | packages False",
            "Game Main Init | listener True | level 2 | hot-update True | packages False",
        ], trace);
        var global = MainGlobalVar.Instance;
        Assert.Equal(("host", (ushort)4000, Root + "/api", "Desktop"), (global.MasterServerAddress, global.MasterServerPort, global.ApiRoot, global.BuildTargetName));
        Assert.True(AssetPackageManager.ContainsPackage("CodePackage") && AssetPackageManager.ContainsPackage("BuiltInPackage"));
        var update = MainUIManager.Instance.RegisteredView(typeof(Vu.Qel.Main.MainUIUpdateComponent));
        var dialog = MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent));
        Assert.True(update is { IsOpen: true }, "the update screen is open");
        Assert.True(dialog is { IsOpen: false }, "the dialog is loaded and stays hidden");
        Assert.Same(SceneObject.Find("Main/Canvas"), update!.GetViewRoot()!.Transform.Parent!.SceneObject);
        Assert.True(DebugConsole.IsStarted);
    }

    [Fact]
    public void Production_logs_from_info_and_starts_no_debug_console()
    {
        var options = Local();
        // Must be changed before Boot, which hands the options to the scene.
        options.Env = EMainEnvironment.Production;
        Boot(options);

        Assert.Equal(Log.InfoLevel, Log.LogLevel);
        Assert.False(DebugConsole.IsStarted);
        Assert.False(MainGlobalVar.Instance.IsDebug);
        Assert.Contains(log.Messages(LogKind.Info), l => l.EndsWith("Env: Production", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_entry_component_removes_its_own_object_and_the_first_stays()
    {
        Boot(Local());
        var first = MainInit.Instance!;

        var second = new SceneObject("Second");
        // No frame runs between this call and the checks, so the second component has to remove
        // its object while it is being added.
        second.AddComponent<MainInit>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, MainInit.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.False(first.BgObj!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_background_image_the_entry_has_none_and_boots()
    {
        // The entry must accept a missing image: BgObj stays null and the update screen still
        // opens.
        Boot(Local(), withBackground: false);

        Assert.Null(MainInit.Instance!.BgObj);
        Assert.NotNull(MainUIManager.Instance.RegisteredView(typeof(Vu.Qel.Main.MainUIUpdateComponent)));
    }

    [Fact]
    public void Destroying_the_instance_frees_the_screenshot_texture()
    {
        Boot(Local());
        var entry = MainInit.Instance!;
        // Two by two pixels at four bytes each make the 16 bytes.
        var texture = new Texture(2, 2, new byte[16]);
        entry.BgObj!.Texture = texture;
        // The boot leaves the background hidden, so it is shown again to match a screenshot on
        // display when the instance is destroyed.
        entry.BgObj.SceneObject.SetActive(true);

        MainInit.DestroyInstance();

        Assert.True(texture.IsDestroyed);
        Assert.Null(MainInit.Instance);
        Assert.True(entry.SceneObject.IsDestroyed);
    }
}
