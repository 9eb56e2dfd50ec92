using Engine;

namespace Vu.Qel.Main.Tests;

/// <summary>A headless engine on a manual clock with its own temporary data folder, and a capture of the log console.</summary>
internal sealed class EngineScope : IDisposable
{
    private readonly TempFolder data = new();
    private readonly QuietEngine engine;

    public EngineScope()
    {
        engine = new QuietEngine(new EngineOptions
        {
            Clock = Clock,
            PersistentDataPath = data.Path,
            StreamingAssetsPath = data["streaming"],
            CommandLineArgs = ["launcher"],
        });
    }

    public ManualClock Clock { get; } = new();
    public EngineHost Host => engine.Host;
    public LogCapture Log => engine.Log;

    /// <summary>Moves the clock by one frame's time and runs the frame.</summary>
    public void Frame()
    {
        Clock.Advance(1.0 / 60);
        Host.RunFrame();
    }

    public void Dispose()
    {
        engine.Dispose();
        data.Dispose();
    }
}
