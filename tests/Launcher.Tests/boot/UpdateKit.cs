using Engine;
using Engine.Analytics;
using Engine.AssetPackages;
using Engine.Native;

using Velmora.LocalServers;
using Vu.Tools.PackageBuilder;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// One update test's world: the local servers on ephemeral ports serving a deployment tree in a temp folder, the
/// packages built into it by the packaging tool, a headless engine on a manual clock with its own preferences and
/// sandbox, the launch state of a Development build, and recorders of analytics, opened URLs and dialogs.
/// </summary>
internal sealed class UpdateKit : IDisposable
{
    public const string App = "1.2.0";
    public const string CodePackage = "CodePackage";
    public const string DefaultPackage = "DefaultPackage";
    private readonly TempFolder temp = new();
    private readonly QuietEngine engine;

    public UpdateKit(string buildTarget = "StandaloneLinux64", NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        string appVersion = App, IRenderBackend? backend = null, bool isEditor = false)
    {
        AppVersion = appVersion;
        Reset();
        Target = new DeployTarget(buildTarget, EMainEnvironment.Development);
        Servers = LocalServerSet.StartAsync(new LocalServerOptions
        {
            TreeFolder = temp["tree"], EphemeralPorts = true, Gateways = [Gateway.Development], Clock = () => Clock.Now,
        }).GetAwaiter().GetResult();
        engine = new QuietEngine(new EngineOptions
        {
            Clock = Clock, PersistentDataPath = temp["persistent"], StreamingAssetsPath = temp["streaming"],
            CommandLineArgs = ["launcher"], InternetReachability = reachability, Backend = backend, IsEditor = isEditor,
        });
        UrlOpener.SetHandler(Opened.Add);
        // The launcher's UI root as the boot binds it: "Main/Canvas" with its input receiver, and an event system.
        var canvas = new SceneObject("Canvas", new SceneObject("Main").Transform);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<GraphicRaycaster>();
        MainUIManager.Instance.Init(canvas.AddComponent<Canvas>());
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var global = MainGlobalVar.Instance;
        global.Env = EMainEnvironment.Development;
        global.AppVersion = appVersion;
        global.BuildTargetName = buildTarget;
        global.IsHotUpdate = true;
        global.VersionInfoUrl = Tree.VersionInfoUrl(Target);
        global.ResServerRootUrl = Tree.ResRootUrl(Target, appVersion);
    }

    /// <summary>The application version of the install.</summary>
    public string AppVersion { get; }

    public ManualClock Clock { get; } = new();
    public EngineHost Host => engine.Host;
    public LogCapture Log => engine.Log;
    public LocalServerSet Servers { get; }
    public DeploymentTree Tree => Servers.Tree;
    public DeployTarget Target { get; }
    public List<string> Opened { get; } = [];
    public List<UpdateProgress> Reports { get; } = [];

    /// <summary>The real time the engine had reached at each report.</summary>
    public List<double> ReportTimes { get; } = [];

    /// <summary>Seconds the manual clock moves per frame.</summary>
    public double FrameSeconds { get; set; } = 0.02;

    public IReadOnlyList<string> Errors => Log.Messages(LogKind.Error);
    public IReadOnlyList<string> InfoLines => Log.Messages(LogKind.Info);

    /// <summary>The "#update" values of the analytics events sent, in order.</summary>
    public string[] Analytics =>
        [.. AnalyticsClient.SentEvents.Where(e => e.Name == "#app_info").Select(e => (string)e.Properties.Single().Value!)];

    /// <summary>The requests for the files of a package in the tree.</summary>
    public IReadOnlyList<LoggedRequest> PackageRequests => Servers.Requests.Entries.Where(r => r.Path.Contains("/res/", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Builds a version of a package into the tree (files: address → byte count of a pattern), or as the
    /// application's built-in copy; the default package always holds the launcher's views.
    /// </summary>
    public BuiltPackage Build(string package, string version, (string Name, int Bytes)[] files, bool builtin = false)
    {
        var source = temp["source-" + Guid.NewGuid().ToString("N")[..8]];
        Directory.CreateDirectory(source);
        foreach (var (name, bytes) in files)
            File.WriteAllBytes(Path.Combine(source, name + ".bytes"), Pattern(bytes, name.Length * 131 + name[0]));
        if (package == DefaultPackage)
            foreach (var view in ViewFiles) File.Copy(view, Path.Combine(source, Path.GetFileName(view)));
        var folder = builtin ? Path.Combine(temp["streaming"], AssetPackageManager.BuiltinFolderName, package) : PackageFolder(package);
        return PackageBuilder.Build(source, folder, package, version);
    }

    /// <summary>The launcher's view files (the dialog and the update screen) of the repository's default package sources.</summary>
    private static string[] ViewFiles
    {
        get
        {
            var dialog = RepoFiles.Find(Path.Combine("assets", "DefaultPackage", "UI_MainUIDialog.view.json"));
            return Directory.GetFiles(Path.GetDirectoryName(dialog)!, "UI_*.view.json");
        }
    }

    /// <summary>The dialog view when it is open, else null.</summary>
    public MainUIDialogComponent? Dialog =>
        MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)) is MainUIDialogComponent { IsOpen: true } d ? d : null;

    /// <summary>Runs frames until a dialog shows; returns its content, title and button texts as shown.</summary>
    public (string? Content, string? Title, string[] Buttons, bool CanClose) WaitDialog()
    {
        Pump(() => Dialog is not null);
        Frames(2);
        var d = Dialog!;
        var buttons = d.ArrBtns.Zip(d.ArrBtnTexts).Where(b => b.First.SceneObject.ActiveInHierarchy).Select(b => b.Second.Value ?? "").ToArray();
        return (d.Content.Value, d.Title.Value, buttons, d.CloseBtn.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Clicks the dialog button that shows the translation of <paramref name="key"/>, through a scene script.</summary>
    public void Click(string key)
    {
        var script = new SceneScript().Click(UiTarget.ShownText(QelMainLocalization.GetText(key)));
        RunTask(StartOnMain(() => script.RunAsync()));
    }

    /// <summary>Builds both downloadable packages at a version, and both at the application version (the install's first state).</summary>
    public void BuildResources(string version, int codeBytes = 3000, int defaultBytes = 7000)
    {
        Build(CodePackage, version, [("code", codeBytes)]);
        Build(DefaultPackage, version, [("art", defaultBytes)]);
    }

    /// <summary>The install's own copy of the default package (with the dialog), at the application version.</summary>
    public void InstallBuiltin(int defaultBytes = 7000) => Build(DefaultPackage, AppVersion, [("art", defaultBytes)], builtin: true);

    public string PackageFolder(string package) => Path.Combine(Tree.ResFolder(Target, AppVersion), package);

    /// <summary>Writes the version file; the version root is the tree's unless given.</summary>
    public void Publish(string latest, string res, string min, string minRes, string? downloadUrl = null) =>
        Tree.WriteVersionFile(Target, new VersionConfig
        {
            Version = latest, ResVersion = res, MinSupportedVersion = min, MinSupportedResVersion = minRes, DownloadUrl = downloadUrl,
        });

    /// <summary>Opens the packages as the boot does.</summary>
    public void Boot()
    {
        ReadResVersionWithProcess();
        Run(ResourceTools.InitAsync);
    }

    private static Task StartOnMain(Func<Task> start) => start();

    /// <summary>Starts a run of the flow on the main thread; progress goes to <see cref="Reports"/>.</summary>
    public Task Start(AppUpdate update, bool processDownload = true, CancellationToken token = default) =>
        update.Process(processDownload, new Recorder(this), token);

    /// <summary>Runs frames until the task ends (then throws its failure) or until 30 s of real time passed.</summary>
    public void Run(Func<Task> start) => RunTask(start());

    public void RunTask(Task task)
    {
        Pump(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    public void Pump(Func<bool> done, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The update did not get there in time.");
            Frames(1);
            if (!done()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs some frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(FrameSeconds);
            Host.RunFrame();
        }
    }

    internal static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        uint x = (uint)seed | 1;
        for (int i = 0; i < length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            bytes[i] = (byte)x;
        }
        return bytes;
    }

    private static void Reset()
    {
        AssetPackageManager.ResetForTests();
        ResourceTools.ResetForTests();
        MainGlobalVar.Dispose();
        MainStatisticsComponent.Dispose();
        AnalyticsClient.ResetForTests();
        CrashReporter.ResetForTests();
        QelNativeTool.ResetInstance();
        Vu.Qel.Main.Log.ResetForTests();
        MainUIManager.Dispose();
        QelMainLocalization.Dispose();
        UrlOpener.SetHandler(null);
    }

    public void Dispose()
    {
        Reset();
        engine.Dispose();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        temp.Dispose();
    }

    private sealed class Recorder(UpdateKit kit) : IProgress<UpdateProgress>
    {
        public void Report(UpdateProgress value)
        {
            kit.Reports.Add(value);
            kit.ReportTimes.Add(EngineHost.Current.RealTimeSinceStartup);
        }
    }
}
