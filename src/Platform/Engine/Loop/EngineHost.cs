namespace Engine;

/// <summary>
/// The running engine: the scene, the clocks, the main-thread context and the frame loop. One host runs at a time
/// (<see cref="Current"/>); the static facades (<see cref="Time"/>, <see cref="Application"/>,
/// <see cref="Preferences"/>, <see cref="SceneManager"/>, <see cref="FrameTask"/>) reach it.
/// </summary>
/// <remarks>
/// Each frame (<see cref="RunFrame"/>): the clocks advance and the pointer events queued so far become the
/// frame's; the update step runs the main-thread pump (work posted before it, then the due frame-bound waits),
/// the routines, the begin hooks of new components, the update hooks (the event system routes the pointer there)
/// and the tweens; the render step draws; the end of frame resumes end-of-frame waits and routines (the image is
/// finished by then) and drops expired debug lines.
/// </remarks>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? current;
    private readonly IClock clock;
    private readonly double startTime;
    private double lastFrameTime;
    private double gameTime;
    private double deltaTime;
    private double unscaledDeltaTime;
    private float timeScale = 1f;
    private bool disposed;

    private EngineHost(EngineOptions options)
    {
        Options = options;
        clock = options.Clock;
        startTime = clock.Now;
        Context = new MainThreadContext(Environment.CurrentManagedThreadId);
        Scene = new Scene();
        Waits = new FrameWaits();
        Routines = new RoutineRunner();
        Lines = new DebugLineStore();
        PersistentDataPath = Path.GetFullPath(options.PersistentDataPath ?? Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            options.Identifier));
        StreamingAssetsPath = Path.GetFullPath(options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
        CommandLineArgs = [.. options.CommandLineArgs ?? Environment.GetCommandLineArgs()];
        PreferenceStore = new PreferenceStore(Path.Combine(PersistentDataPath, PreferenceStore.FileName));
        Backend = options.Backend ?? new HeadlessBackend();
        InternetReachability = options.InternetReachability;
    }

    /// <summary>The running host.</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public static EngineHost Current =>
        current ?? throw new InvalidOperationException("No engine host is running; start one with EngineHost.Start.");

    /// <summary>The running host, or null.</summary>
    public static EngineHost? CurrentOrNull => current;

    /// <summary>
    /// Starts the engine on the calling thread, which becomes its main thread, and installs the main-thread
    /// context on it. Dispose the host to shut it down.
    /// </summary>
    /// <exception cref="InvalidOperationException">Another host is running.</exception>
    public static EngineHost Start(EngineOptions? options = null)
    {
        if (current is not null) throw new InvalidOperationException("An engine host is already running; dispose it first.");
        var host = new EngineHost(options ?? new EngineOptions());
        current = host;
        host.previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Context);
        return host;
    }

    private SynchronizationContext? previousContext;

    /// <summary>How the host was set up.</summary>
    public EngineOptions Options { get; }

    /// <summary>The main-thread synchronization context, pumped once per frame.</summary>
    public MainThreadContext Context { get; }

    /// <summary>The orthographic view the window backend draws through.</summary>
    public OrthoCamera Camera { get; } = new();

    /// <summary>The drawing backend (a headless one when none was given).</summary>
    public IRenderBackend Backend { get; }

    /// <summary>How the device reaches the internet; starts as the options say, tests change it while running.</summary>
    public NetworkReachability InternetReachability { get; internal set; }

    internal Scene Scene { get; }
    internal FrameWaits Waits { get; }
    internal RoutineRunner Routines { get; }
    internal DebugLineStore Lines { get; }
    internal PointerQueue Pointer { get; } = new();
    internal TweenRunner Tweens { get; } = new();
    internal PreferenceStore PreferenceStore { get; }
    internal string PersistentDataPath { get; }
    internal string StreamingAssetsPath { get; }
    internal string[] CommandLineArgs { get; }
    internal Dictionary<string, Action> SceneBuilders { get; } = new(StringComparer.Ordinal);
    internal string? ActiveSceneName { get; set; }

    /// <summary>The image of the frame drawn last; taken at the end of a frame it holds the finished image.</summary>
    public ScreenImage CaptureScreen() => Backend.Capture();

    /// <summary>The number of frames begun so far: 1 during the first frame, 0 before it.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game time in seconds: the sum of the scaled frame deltas.</summary>
    public double GameTime => gameTime;

    /// <summary>The game-time length of the current frame (real delta × <see cref="TimeScale"/>); 0 in the first frame.</summary>
    public double DeltaTime => deltaTime;

    /// <summary>The real-time length of the current frame.</summary>
    public double UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>How fast game time runs against real time (1: equal; 0: paused).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not a number.</exception>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
    }

    /// <summary>Real time since the host started, read from the clock at each call.</summary>
    public double RealTimeSinceStartup => clock.Now - startTime;

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; <see cref="Run"/> stops after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>The exit code given to <see cref="Quit"/> (0 until then).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the loop to stop after the current frame with an exit code.</summary>
    public void Quit(int exitCode = 0)
    {
        IsQuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Shuts down: destroys every object (running their removal hooks), cancels pending waits, saves the preferences and restores the thread's previous context.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Scene.DestroyAll();
            Routines.Clear();
            Tweens.Clear();
            Waits.CancelAll();
            Context.Pump();
            Context.Clear();
            try { PreferenceStore.Save(); }
            catch (Exception e) { LogConsole.Exception(e); }
            Backend.Dispose();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous == Context ? previousContext : previous);
            if (current == this) current = null;
        }
    }
}
