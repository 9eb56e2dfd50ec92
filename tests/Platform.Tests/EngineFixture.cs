namespace Engine.Tests;

/// <summary>A headless engine on a manual clock with its own temporary data folder, and a log capture.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(IReadOnlyList<string>? args = null, string? dataPath = null, IRenderBackend? backend = null)
    {
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("engine-tests-").FullName;
        ownsData = dataPath is null;
        LogConsole.Quiet = true;
        Log = LogConsole.Capture();
        Host = EngineHost.Start(new EngineOptions
        {
            Clock = Clock,
            PersistentDataPath = DataPath,
            StreamingAssetsPath = Path.Combine(DataPath, "streaming"),
            CommandLineArgs = args ?? ["app"],
            Backend = backend,
        });
    }

    private readonly bool ownsData;

    public ManualClock Clock { get; } = new();
    public EngineHost Host { get; }
    public LogCapture Log { get; }
    public string DataPath { get; }

    /// <summary>Moves the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    public IReadOnlyList<string> Errors => Log.Messages(LogKind.Exception);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        LogConsole.Quiet = false;
        if (ownsData) try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
