namespace Vu;

/// <summary>A piece of work that several threads run at once, each with its own worker number.</summary>
internal interface ISweepJob
{
    /// <summary>Runs this thread's share; worker 0 is the calling thread.</summary>
    void Run(int worker);
}

/// <summary>
/// The threads that run the tick's parallel sweeps, shared by every world of the process and kept for its
/// lifetime (background threads, started on first use). A run hands the job to the threads it needs and
/// waits for them; nothing is allocated per run. One tick runs on the threads at a time: a tick that finds
/// them busy (a handler ticking again from inside a commit) runs serially instead, with the same results.
/// The physics worlds themselves are not thread-safe (the node pool, the settings and the entity framework
/// are shared by the process), so every world ticks on one thread; the helpers only read during a tick.
/// </summary>
internal sealed class SweepWorkers
{
    /// <summary>The most threads a run uses.</summary>
    public const int MaxWorkers = 64;

    private static readonly object Gate = new();
    private static SweepWorkers? _shared;

    private readonly List<SemaphoreSlim> _starts = [];
    private readonly ManualResetEventSlim _done = new(false);
    private ISweepJob? _job;
    private int _pending;
    private int _busy;

    /// <summary>
    /// Runs <paramref name="job"/> on <paramref name="workers"/> threads, the calling one included, and returns
    /// when all are done; false (nothing run) when another run holds the threads.
    /// </summary>
    public static bool TryRun(ISweepJob job, int workers)
    {
        var pool = Shared();
        if (Interlocked.CompareExchange(ref pool._busy, 1, 0) != 0) return false;
        try
        {
            pool.Run(job, workers);
            return true;
        }
        finally
        {
            Volatile.Write(ref pool._busy, 0);
        }
    }

    private static SweepWorkers Shared()
    {
        var pool = Volatile.Read(ref _shared);
        if (pool != null) return pool;
        lock (Gate) return _shared ??= new SweepWorkers();
    }

    private void Run(ISweepJob job, int workers)
    {
        var helpers = workers - 1;
        while (_starts.Count < helpers) Start(_starts.Count);
        _job = job;
        if (helpers > 0)
        {
            _done.Reset();
            Volatile.Write(ref _pending, helpers);
            for (var i = 0; i < helpers; i++) _starts[i].Release();
        }

        try
        {
            job.Run(0);
        }
        finally
        {
            // The helpers read the job: wait for them even when this thread's share failed.
            if (helpers > 0) _done.Wait();
            _job = null;
        }
    }

    private void Start(int index)
    {
        var start = new SemaphoreSlim(0);
        _starts.Add(start);
        var thread = new Thread(() => Loop(start, index + 1))
        {
            IsBackground = true,
            Name = "Sweep worker " + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        thread.Start();
    }

    private void Loop(SemaphoreSlim start, int worker)
    {
        while (true)
        {
            start.Wait();
            try
            {
                _job?.Run(worker);
            }
            catch
            {
                // A job catches what its own items throw; anything else only leaves its items undone, and
                // the caller does undone items itself.
            }
            finally
            {
                if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
            }
        }
    }
}
