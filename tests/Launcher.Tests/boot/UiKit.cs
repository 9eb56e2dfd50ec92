using Engine;
using Engine.AssetPackages;
using Engine.Localization;
using Vu.Tools.PackageBuilder;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The launcher's UI world for one test: an engine (headless 1280 × 720 on a manual clock, or a given backend on
/// the real clock), the default package built by the packaging tool from the shipped view files (plus any extra
/// source files) and opened offline, "Main/Canvas" with its input receiver, an event system under "Main", and
/// <see cref="MainUIManager"/> initialised on that canvas.
/// </summary>
internal sealed class UiKit : IDisposable
{
    public static readonly string ShippedViews = Path.Combine(AppContext.BaseDirectory, "assets", "DefaultPackage");
    private readonly TempFolder temp = new();
    private readonly QuietEngine engine;

    public UiKit(IRenderBackend? backend = null, params (string Name, string Text)[] extraFiles)
    {
        ResetStatics();
        Clock = backend is null ? new ManualClock() : null;
        engine = new QuietEngine(new EngineOptions
        {
            Clock = Clock ?? (IClock)new SystemClock(),
            Backend = backend ?? new HeadlessBackend(1280, 720),
            PersistentDataPath = temp["persistent"],
            StreamingAssetsPath = temp["streaming"],
            CommandLineArgs = ["launcher"],
        });
        try { Prepare(extraFiles); }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Prepare((string Name, string Text)[] extraFiles)
    {
        var source = temp["source"];
        Directory.CreateDirectory(source);
        foreach (var file in Directory.GetFiles(ShippedViews)) File.Copy(file, Path.Combine(source, Path.GetFileName(file)));
        foreach (var (name, text) in extraFiles) File.WriteAllText(Path.Combine(source, name), text);
        PackageBuilder.Build(source, Path.Combine(temp["streaming"], AssetPackageManager.BuiltinFolderName, "DefaultPackage"), "DefaultPackage", "1.0.0");
        AssetPackageManager.Initialize("1.0.0");
        Package = AssetPackageManager.CreatePackage("DefaultPackage");
        AssetPackageManager.SetDefaultPackage(Package);
        var opening = Package.InitializeAsync(new OfflineModeOptions());
        RunUntil(() => opening.IsDone);
        Assert.Equal(EOperationStatus.Succeeded, opening.Status);

        var main = new SceneObject("Main");
        var canvasObject = new SceneObject("Canvas", main.Transform);
        Canvas = canvasObject.AddComponent<Canvas>();
        Raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem", main.Transform).AddComponent<EventSystem>();
        MainUIManager.Instance.Init(Canvas);
    }

    public ManualClock? Clock { get; }
    public EngineHost Host => engine.Host;
    public LogCapture Log => engine.Log;
    public AssetPackage Package { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public GraphicRaycaster Raycaster { get; private set; } = null!;
    public EventSystem Events { get; private set; } = null!;
    public MainUIManager Manager => MainUIManager.Instance;
    public IReadOnlyList<string> Errors => Log.Messages(LogKind.Exception);

    /// <summary>Runs one frame (a manual clock moves by <paramref name="seconds"/>).</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock?.Advance(seconds);
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds (file reads of the package finish in real time); fails after 30 s.</summary>
    public void RunUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The UI work did not finish within 30 s.");
            Frame();
            if (Clock is not null && !done()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the task ends and returns it (completed or faulted).</summary>
    public T Run<T>(T task) where T : Task
    {
        RunUntil(() => task.IsCompleted);
        return task;
    }

    /// <summary>Runs frames until the task ends and gives its result; rethrows a failure.</summary>
    public T Result<T>(Task<T> task) => Run(task).GetAwaiter().GetResult();

    /// <summary>Runs a scripted scene to its end; rethrows a failed step.</summary>
    public void RunScript(SceneScript script) => Run(script.RunAsync()).GetAwaiter().GetResult();

    /// <summary>Opens a view and runs frames until it is open; rethrows a failure.</summary>
    public T Open<T>(object? param = null, bool isShow = true) where T : UIBase, new() =>
        Run(Manager.OpenUI<T>(param, isShow)).GetAwaiter().GetResult();

    /// <summary>Shows a dialog (not awaited, as the launcher does) and runs frames until it is open.</summary>
    public MainUIDialogComponent Dialog(string content, string? title = null, KeyValuePair<string, Action>[]? buttons = null,
        bool isKey = false, bool canClose = false)
    {
        var task = MainUIManager.ShowPopupDialog(content, title, buttons, isKey, canClose);
        Run(task).GetAwaiter().GetResult();
        return (MainUIDialogComponent)Manager.RegisteredView(typeof(MainUIDialogComponent))!;
    }

    /// <summary>The number of loaded view objects under the canvas.</summary>
    public int ViewCount => Canvas.Transform.ChildCount;

    private static void ResetStatics()
    {
        AssetPackageManager.ResetForTests();
        MainUIManager.Dispose();
        QelMainLocalization.Dispose();
        EventSystem.ResetForTests();
        LocalizationManager.ResetForTests();
    }

    public void Dispose()
    {
        ResetStatics();
        engine.Dispose();
        temp.Dispose();
    }
}
