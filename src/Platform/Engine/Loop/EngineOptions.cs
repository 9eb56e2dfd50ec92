namespace Engine;

/// <summary>How an engine host is set up; every clock and path is replaceable so tests run on their own.</summary>
public sealed class EngineOptions
{
    /// <summary>The real-time clock (default: the machine's monotonic clock).</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The drawing backend; null runs headless (nothing is drawn, screenshots are blank).</summary>
    public IRenderBackend? Backend { get; init; }

    /// <summary>The application identifier (e.g. for the store page).</summary>
    public string Identifier { get; init; } = "com.vu.velmora";

    /// <summary>Where the application keeps its files between runs (default: the user's local application data folder plus the identifier).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only folder of files shipped with the application (default: "StreamingAssets" beside the program).</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>The command-line arguments, program path first (default: the process's own).</summary>
    public IReadOnlyList<string>? CommandLineArgs { get; init; }

    /// <summary>How the device reaches the internet (a desktop: through its local network).</summary>
    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Runs as in an editor: the launcher then simulates its packages from their source folders (default false).</summary>
    public bool IsEditor { get; init; }

    /// <summary>The frame rate <see cref="EngineHost.Run"/> aims at.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The longest real time one frame may add to game time, so a stall does not make the game jump (default: no limit).</summary>
    public double MaximumDeltaTime { get; init; } = double.PositiveInfinity;
}
