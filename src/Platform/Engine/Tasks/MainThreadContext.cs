namespace Engine;

/// <summary>
/// The engine's main-thread synchronization context. Work posted to it (from any thread, e.g. the rest of an
/// <c>await</c>) runs on the main thread at the next pump, once per frame at the start of the update; work posted
/// while a pump runs waits for the next one. An exception thrown by posted work is logged and the pump goes on.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> running = new();

    internal MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    /// <summary>The managed id of the engine's main thread: the thread that started the host, then the one that runs its frames.</summary>
    public int MainThreadId { get; internal set; }

    /// <summary>True when called on the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Queues work for the next pump.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate) queue.Enqueue((d, state));
    }

    /// <summary>Runs work at once on the main thread; from another thread it queues the work and blocks until the pump ran it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("The work sent to the main thread failed.", failure);
    }

    /// <summary>This context: there is only one main thread.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The number of work items waiting for the next pump.</summary>
    public int PendingCount { get { lock (gate) return queue.Count; } }

    /// <summary>Runs what was posted before the pump started.</summary>
    internal void Pump()
    {
        lock (gate) (queue, running) = (running, queue);
        while (running.Count > 0)
        {
            var (callback, state) = running.Dequeue();
            try { callback(state); }
            catch (Exception e) { LogConsole.Exception(e); }
        }
    }

    /// <summary>Forgets queued work (at shutdown).</summary>
    internal void Clear()
    {
        lock (gate) queue.Clear();
    }
}
