namespace Engine;

/// <summary>The running engine's clocks (see <see cref="EngineHost"/>).</summary>
public static class Time
{
    /// <summary>The number of frames begun so far (1 during the first frame).</summary>
    public static long FrameCount => EngineHost.Current.FrameCount;

    /// <summary>Game time in seconds: the sum of the scaled frame deltas.</summary>
    public static float GameTime => (float)EngineHost.Current.GameTime;

    /// <summary>Game time in seconds at full precision.</summary>
    public static double GameTimeAsDouble => EngineHost.Current.GameTime;

    /// <summary>The game-time length of the current frame in seconds.</summary>
    public static float DeltaTime => (float)EngineHost.Current.DeltaTime;

    /// <summary>The real-time length of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime => (float)EngineHost.Current.UnscaledDeltaTime;

    /// <summary>How fast game time runs against real time (1: equal; 0: paused).</summary>
    public static float TimeScale
    {
        get => EngineHost.Current.TimeScale;
        set => EngineHost.Current.TimeScale = value;
    }

    /// <summary>Real time in seconds since the engine started, read at each call.</summary>
    public static float RealTimeSinceStartup => (float)EngineHost.Current.RealTimeSinceStartup;

    /// <summary>Real time in seconds since the engine started, at full precision.</summary>
    public static double RealTimeSinceStartupAsDouble => EngineHost.Current.RealTimeSinceStartup;
}
