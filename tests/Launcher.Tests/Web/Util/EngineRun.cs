using Engine;

namespace Vu.Qel.Main.Tests.Web.Util;

/// <summary>
/// A running engine for one test: its preferences live in a temp folder (kept across <see cref="Restart"/>,
/// like a player's data across runs), and <see cref="Run"/> drives real frames, a few milliseconds apart,
/// until a task ends. Requests run against real servers, so the clock is the machine's.
/// </summary>
internal sealed class EngineRun : IDisposable
{
    private readonly TempFolder data = new();

    public EngineRun() => Host = StartHost();

    public EngineHost Host { get; private set; }

    /// <summary>A folder for the test's files.</summary>
    public string Folder => data.Path;

    /// <summary>Ends this run (its waits are cancelled) and starts a new one on the same data.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = StartHost();
    }

    /// <summary>
    /// Starts an operation on the engine's main thread context, as the game does, so its awaits resume on the
    /// frame loop. The test runner's own context is put back at once: nothing of this engine leaks into it.
    /// </summary>
    public Task<T> Start<T>(Func<Task<T>> operation)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Context);
        try { return operation(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <inheritdoc cref="Start{T}(Func{Task{T}})"/>
    public Task Start(Func<Task> operation) => Start(async () => { await operation(); return true; });

    /// <summary>Starts the operation, runs frames until it ends, then returns its result or throws its exception.</summary>
    public T Run<T>(Func<Task<T>> operation, double seconds = 30) => Run(Start(operation), seconds);

    /// <summary>Starts the operation, runs frames until it ends, then throws its exception if it failed.</summary>
    public void Run(Func<Task> operation, double seconds = 30) => Run(Start(operation), seconds);

    /// <summary>Runs frames until the task ends, then returns its result or throws its exception.</summary>
    public T Run<T>(Task<T> task, double seconds = 30)
    {
        Pump(task, seconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task ends, then throws its exception if it failed.</summary>
    public void Run(Task task, double seconds = 30)
    {
        Pump(task, seconds);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The condition did not hold in time.");
            Frame();
        }
    }

    private void Pump(Task task, double seconds) => RunUntil(() => task.IsCompleted, seconds);

    private void Frame()
    {
        Host.RunFrame();
        Thread.Sleep(2);
    }

    private EngineHost StartHost()
    {
        // Starting a host makes its context current on this thread; the test runner's thread keeps its own.
        var previous = SynchronizationContext.Current;
        try { return EngineHost.Start(new EngineOptions { PersistentDataPath = Path.Combine(data.Path, "data") }); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Dispose()
    {
        Host.Dispose();
        data.Dispose();
    }
}
