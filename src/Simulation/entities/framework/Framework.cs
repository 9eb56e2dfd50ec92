namespace Vu;

/// <summary>
/// Start-up of the entity framework. Before the game creates its first entity it calls
/// <see cref="Start"/> once: the options and the clock first (the id generator reads both), then the
/// event system with the program's systems, the object pool, the id generator, the logger with its
/// sink, and last the scene entity that is the domain of every world and unit.
/// </summary>
public static class Framework
{
    /// <summary>The framework options, or null before start-up.</summary>
    public static Options? Options { get; private set; }

    /// <summary>The framework clock, or null before start-up.</summary>
    public static IFrameworkClock? Clock { get; private set; }

    /// <summary>The scene entity created by start-up, or null before it.</summary>
    public static Scene? Scene { get; private set; }

    /// <summary>True between start-up and shutdown.</summary>
    public static bool IsStarted => Scene != null;

    /// <summary>
    /// Starts the framework and returns its scene entity. The simulation's own systems
    /// (<see cref="SimulationSystems.Types"/>) are registered first, then <paramref name="systems"/> in
    /// list order, which is the order in which systems of one kind run.
    /// </summary>
    /// <param name="log">The sink of <see cref="Vu.Log"/>; null writes to the engine's log console.</param>
    /// <param name="systems">The program's system classes, in registration order.</param>
    /// <param name="options">The options; null takes the defaults.</param>
    /// <param name="clock">The clock; null takes the machine's clock.</param>
    /// <param name="sceneName">The name of the scene entity.</param>
    /// <exception cref="InvalidOperationException">The framework is already started.</exception>
    /// <exception cref="ArgumentException">A listed type is not a system class or is listed twice.</exception>
    public static Scene Start(
        ILog? log = null,
        IEnumerable<Type>? systems = null,
        Options? options = null,
        IFrameworkClock? clock = null,
        string sceneName = "Scene")
    {
        if (IsStarted || EventSystem.Instance != null)
            throw new InvalidOperationException("The entity framework is already started");

        try
        {
            Options = options ?? new Options();
            Clock = clock ?? SystemClock.Instance;

            var eventSystem = new EventSystem();
            eventSystem.Add(SimulationSystems.Types);
            if (systems != null) eventSystem.Add(systems);
            EventSystem.Instance = eventSystem;

            ObjectPool.Instance = new ObjectPool();
            IdGenerater.Instance = new IdGenerater(Options, Clock);
            Logger.Instance = new Logger(log ?? LogConsoleSink.Instance);
            Scene = new Scene(sceneName);
            return Scene;
        }
        catch
        {
            DropSingletons();
            throw;
        }
    }

    /// <summary>
    /// Disposes the scene, drops the singletons and empties every process-wide table (pools, logger
    /// state), so the next start begins clean. Used by tests.
    /// </summary>
    internal static void Shutdown()
    {
        try
        {
            Scene?.Dispose();
        }
        finally
        {
            DropSingletons();
            StaticTables.ResetAll();
        }
    }

    internal static InvalidOperationException NotStarted() =>
        new("The entity framework has not been started");

    private static void DropSingletons()
    {
        Scene = null;
        EventSystem.Instance = null;
        ObjectPool.Instance = null;
        IdGenerater.Instance = null;
        Logger.Instance = null;
        Clock = null;
        Options = null;
    }
}
