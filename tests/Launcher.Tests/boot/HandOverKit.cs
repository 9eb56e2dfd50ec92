using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// One in-process hand-over: hot-update assemblies made by the test are put through the code build pipeline (a
/// process) into package sources, the code and built-in packages are opened on them in simulation mode in a
/// headless engine, and an entry component stands on "Main" (its boot stops at once: it has no launch options).
/// </summary>
internal sealed class HandOverKit : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly QuietEngine engine;

    public HandOverKit(IReadOnlyList<(string Name, byte[] Image)> hot, params string[] programAssemblies)
    {
        ResetStatics();
        var program = Directory.CreateDirectory(folder["program"]).FullName;
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Launcher.Tests.runtimeconfig.json"), Path.Combine(program, "Game.runtimeconfig.json"));
        foreach (var name in programAssemblies)
            File.Copy(Path.Combine(AppContext.BaseDirectory, name + ".dll"), Path.Combine(program, name + ".dll"));
        Directory.CreateDirectory(folder["views"]);
        var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "HotUpdateBuilder.dll"),
            "--program", program, "--sources", Sources, "--views", folder["views"] };
        foreach (var (name, image) in hot)
        {
            File.WriteAllBytes(folder[name + ".dll"], image);
            args.AddRange(["--hot", folder[name + ".dll"]]);
        }
        var built = ProcessRun.Run("dotnet", args);
        Assert.True(built.ExitCode == 0, built.Output);

        engine = new QuietEngine(new EngineOptions
        {
            Clock = Clock,
            PersistentDataPath = folder["data"],
            StreamingAssetsPath = Path.Combine(program, "StreamingAssets"),
            CommandLineArgs = ["launcher"],
        });
        AssetPackageManager.Initialize("0.1");
        Reopen();
        Entry = new SceneObject("Main").AddComponent<MainInit>();
        Host.RunFrame();
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host => engine.Host;
    public LogCapture Log => engine.Log;
    public MainInit Entry { get; }
    public string Sources => folder["sources"];

    public string SourceFile(string package, string fileName) => Path.Combine(Sources, package, fileName);

    /// <summary>Opens the two packages (again) on their sources as they are now.</summary>
    public void Reopen()
    {
        foreach (var package in new[] { ResourceTools.CodePackageName, ResourceTools.BuiltInPackageName })
        {
            if (AssetPackageManager.ContainsPackage(package)) AssetPackageManager.DestroyPackage(package);
            var opening = AssetPackageManager.CreatePackage(package)
                .InitializeAsync(new SimulationModeOptions { SourceFolder = Path.Combine(Sources, package) });
            Pump(() => opening.IsDone);
            Assert.True(opening.Status == EOperationStatus.Succeeded, opening.Error);
        }
    }

    /// <summary>Runs the hand-over to its end, frame by frame; returns every progress report in order.</summary>
    public (Task Task, List<float> Reports) EnterGame()
    {
        var reports = new List<float>();
        var task = Entry.EnterGameAsync(new Reports(reports));
        Pump(() => task.IsCompleted);
        return (task, reports);
    }

    /// <summary>The log console's information lines, in order.</summary>
    public IReadOnlyList<string> InfoLines => Log.Messages(LogKind.Info);

    // Frames on the manual clock; the decryption wait polls in real time, so each frame also lets a little pass.
    private void Pump(Func<bool> done)
    {
        for (var i = 0; i < 20_000 && !done(); i++)
        {
            Clock.Advance(1.0 / 60);
            Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(done(), "the operation ended");
    }

    private static void ResetStatics()
    {
        AssetPackageManager.ResetForTests();
        ResourceTools.ResetForTests();
        MainInit.ResetForTests();
        MainGlobalVar.Dispose();
        MainUIManager.Dispose();
        QelMainLocalization.Dispose();
        EventSystem.ResetForTests();
    }

    public void Dispose()
    {
        engine.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    private sealed class Reports(List<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }
}
