namespace Vu;

/// <summary>
/// The tick of a rigid-body system with its sweeps computed on several threads. First every mover's sweep is
/// computed against the state at the tick's start, strictly reading: the results, each mover's contact records
/// (as notes, in recording order) and the region its searches covered. Then the moves are committed one by one
/// in the serial tick's order, each replaying its records. A computed sweep is used only when nothing it read
/// can have changed: no earlier committed mover left or entered a box touching its region, its own velocity,
/// box, layer and trigger are as read, and nothing else changed anything a sweep reads
/// (<see cref="PhysicsChanges"/>: merges, handlers, set changes). Otherwise the sweep runs again at its turn,
/// as in the serial tick, and after any such other change every later one does. The outcome is the serial
/// tick's bit for bit. One per rigid-body system; its buffers are reused from tick to tick.
/// </summary>
internal sealed partial class ParallelSweep : ISweepJob
{
    // Movers handed to a worker at a time.
    private const int Chunk = 16;

    private const byte Skipped = 0;
    private const byte Pending = 1;
    private const byte Computed = 2;
    // The sweep must run at its turn: its search region is beyond the safe range, it would have logged, or it threw.
    private const byte AtTurn = 3;

    private Mover[] _movers = new Mover[64];
    private int _count;
    private Worker[] _workers = [];
    private ISweepRules? _rules;
    private int _nextChunk;
    private readonly SweepConflicts _conflicts = new();
    private bool _running;
    private int _serialTicksLeft;

    // Above this share of sweeps done again at their turn, the automatic choice pauses for JamPause ticks.
    private const double JamShare = 0.6;
    private const int JamPause = 15;

    /// <summary>Ticks the automatic choice left serial after a jam, over all ticks.</summary>
    internal long SerialTicks { get; private set; }
    // The movers committed so far in this tick.
    private readonly HashSet<UnitEntity> _committed = new(ReferenceEqualityComparer.Instance);
    // Query work counted on the helper threads, added to the ticking thread's counts after the run.
    private long _sweeps;
    private long _nodes;
    private long _units;

    /// <summary>Movers whose sweep was computed in parallel and used as computed, over all ticks.</summary>
    internal long Reused { get; private set; }

    /// <summary>Movers swept again (or only) at their turn in parallel ticks, over all ticks.</summary>
    internal long SweptAtTurn { get; private set; }

    /// <summary>Bytes allocated by the helper threads while sweeping, over all ticks (the ticking thread's own show in its counter).</summary>
    internal long HelperBytes => Interlocked.Read(ref _helperBytes);

    private long _helperBytes;

    /// <summary>Stopwatch ticks spent reading the movers and sweeping them in parallel, over all ticks.</summary>
    internal long SweepTime { get; private set; }

    /// <summary>Stopwatch ticks spent committing, over all ticks.</summary>
    internal long CommitTime { get; private set; }

    private struct Mover
    {
        public UnitEntity Unit;
        public ColliderCom? Collider;
        public Fix2 Velocity;
        public Fix2 Move;
        public Aabb Box;
        public int Layer;
        public bool Trigger;
        public byte State;
        public int Worker;
        public int FirstNote;
        public int NoteCount;
        public int FirstSearch;
        public int SearchCount;
        public int FirstHit;
        public int HitCount;
        public Fix2 Result;
        public RawBox Region;
    }

    /// <summary>One thread's lists, notes and the region of the sweep it is computing.</summary>
    internal sealed class Worker
    {
        public readonly DynamicSystemCom.SweepBuffers Main = new();
        public readonly DynamicSystemCom.SweepBuffers Slide = new();
        public Note[] Notes = new Note[64];
        public int NoteCount;
        public Search[] Searches = new Search[64];
        public int SearchCount;
        // The units hit by the sweeps (only hits decide a sweep's outcome).
        public UnitEntity[] Hits = new UnitEntity[64];
        public int HitCount;
        public ISweepRules? Rules;
        public RawBox Region;
        public bool HasRegion;
        public bool Unbounded;

        public void Searched(Aabb aabb, Fix2 deltaPos, List<RaycastSimpleHit2D> hits)
        {
            if (!Rules!.SweepRegion(aabb, deltaPos, out var region) || !region.InSafeRange)
            {
                Unbounded = true;
                return;
            }

            Region = HasRegion ? Region.Union(region) : region;
            HasRegion = true;
            if (SearchCount == Searches.Length) Array.Resize(ref Searches, SearchCount * 2);
            Searches[SearchCount++] = new Search(aabb, deltaPos);
            while (HitCount + hits.Count > Hits.Length) Array.Resize(ref Hits, Hits.Length * 2);
            foreach (var hit in hits) Hits[HitCount++] = hit.unit!;
        }

        public void Note(bool touch, UnitEntity other, Fix2 normal)
        {
            if (NoteCount == Notes.Length) Array.Resize(ref Notes, NoteCount * 2);
            Notes[NoteCount++] = new Note(touch, other, normal);
        }
    }

    /// <summary>One search of a sweep: the box and its move.</summary>
    internal readonly struct Search(Aabb box, Fix2 move)
    {
        public readonly Aabb Box = box;
        public readonly Fix2 Move = move;
    }

    /// <summary>A contact record of the mover being swept, kept for the commit.</summary>
    internal readonly struct Note(bool touch, UnitEntity other, Fix2 normal)
    {
        public readonly bool Touch = touch;
        public readonly UnitEntity Other = other;
        public readonly Fix2 Normal = normal;
    }

    /// <summary>
    /// Moves every body of <paramref name="units"/> as the serial tick does, with the sweeps computed in
    /// parallel first; false (nothing done) when the worker threads are busy with another world.
    /// </summary>
    public bool TryMoveAll<TRules>(TRules rules, SlotSet<UnitEntity> units, FP deltaTime, int workers) where TRules : ISweepRules
    {
        // A handler that ticks the same system again from inside the commit gets the serial tick: this one's
        // buffers are in use.
        if (_running) return false;
        // In a jam most sweeps depend on a neighbour's move and are swept again at their turn: the automatic
        // choice then ticks serially for a while before it tries again.
        if (ParallelSweeps.Mode == ParallelSweepMode.Auto && _serialTicksLeft > 0)
        {
            _serialTicksLeft--;
            SerialTicks++;
            return false;
        }

        _running = true;
        try
        {
            long reused = Reused, atTurn = SweptAtTurn;
            if (!MoveAll(rules, units, deltaTime, workers)) return false;
            reused = Reused - reused;
            atTurn = SweptAtTurn - atTurn;
            if (atTurn > JamShare * (reused + atTurn)) _serialTicksLeft = JamPause;
            return true;
        }
        finally
        {
            _running = false;
        }
    }

    private bool MoveAll<TRules>(TRules rules, SlotSet<UnitEntity> units, FP deltaTime, int workers) where TRules : ISweepRules
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var shift = Snapshot(units, deltaTime);
        PrepareWorkers(rules, workers);
        bool ran;
        try
        {
            ran = SweepWorkers.TryRun(this, workers);
        }
        finally
        {
            foreach (var worker in _workers) worker.Rules = null;
            _rules = null;
        }

        if (!ran)
        {
            Release();
            return false;
        }

        AddHelpersWork();
        var swept = System.Diagnostics.Stopwatch.GetTimestamp();
        SweepTime += swept - started;
        try
        {
            Commit(rules, units, deltaTime, shift);
            CommitTime += System.Diagnostics.Stopwatch.GetTimestamp() - swept;
        }
        finally
        {
            Release();
        }

        return true;
    }

    // Reads every mover's inputs in set order; returns the conflict grid's cell size (a power of two about
    // twice the movers' average search span).
    private int Snapshot(SlotSet<UnitEntity> units, FP deltaTime)
    {
        if (_movers.Length < units.Count) Array.Resize(ref _movers, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)units.Count));
        _count = 0;
        double span = 0;
        var spans = 0;
        foreach (var unit in units)
        {
            ref var m = ref _movers[_count++];
            m.Unit = unit;
            m.State = Skipped;
            m.Collider = unit.Collider;
            if (!DynamicSystemCom.TryGetStep(unit, deltaTime, out var velocity, out var move)) continue;
            var collider = unit.Collider!;
            m.Velocity = velocity;
            m.Move = move;
            m.Box = DynamicSystemCom.SweptBox(collider);
            m.Layer = collider.Layer;
            m.Trigger = collider.IsTrigger;
            m.State = Pending;
            span += (double)(m.Box.max.x.RawValue - m.Box.min.x.RawValue) + System.Math.Abs((double)move.x.RawValue)
                    + (m.Box.max.y.RawValue - m.Box.min.y.RawValue) + System.Math.Abs((double)move.y.RawValue);
            spans += 2;
        }

        var average = spans == 0 ? 1.0 : span / spans;
        var side = average >= 1L << 60 ? 1L << 60 : System.Math.Max(1L, (long)average);
        return System.Math.Clamp(64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)side) + 1, 0, 60);
    }

    private void PrepareWorkers(ISweepRules rules, int workers)
    {
        if (_workers.Length < workers)
        {
            var grown = new Worker[workers];
            Array.Copy(_workers, grown, _workers.Length);
            for (var i = _workers.Length; i < workers; i++) grown[i] = new Worker();
            _workers = grown;
        }

        foreach (var worker in _workers)
        {
            worker.NoteCount = 0;
            worker.SearchCount = 0;
            worker.HitCount = 0;
            worker.Rules = rules;
        }

        _rules = rules;
        _nextChunk = 0;
        _sweeps = _nodes = _units = 0;
    }

    /// <summary>One thread's share: chunks of movers taken in turn until none is left.</summary>
    public void Run(int worker)
    {
        var rules = _rules!;
        var own = _workers[worker];
        var counting = QueryWork.Enabled && worker != 0;
        if (counting) QueryWork.Reset();
        var allocated = worker != 0 ? GC.GetAllocatedBytesForCurrentThread() : 0;
        var withholding = LogHelper.Withholding;
        LogHelper.Withholding = true;
        try
        {
            while (true)
            {
                var first = (Interlocked.Increment(ref _nextChunk) - 1) * Chunk;
                if (first >= _count) break;
                var end = System.Math.Min(first + Chunk, _count);
                for (var i = first; i < end; i++) Sweep(rules, ref _movers[i], own, worker);
            }
        }
        finally
        {
            LogHelper.Withholding = withholding;
            if (worker != 0) Interlocked.Add(ref _helperBytes, GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (counting)
            {
                Interlocked.Add(ref _sweeps, QueryWork.Sweeps);
                Interlocked.Add(ref _nodes, QueryWork.Nodes);
                Interlocked.Add(ref _units, QueryWork.Units);
                QueryWork.Reset();
            }
        }
    }

    private static void Sweep(ISweepRules rules, ref Mover m, Worker worker, int index)
    {
        if (m.State != Pending) return;
        var firstNote = worker.NoteCount;
        var firstSearch = worker.SearchCount;
        var firstHit = worker.HitCount;
        var withheld = LogHelper.Withheld;
        worker.HasRegion = false;
        worker.Unbounded = false;
        try
        {
            var move = m.Move;
            DynamicSystemCom.Check(rules, m.Unit, ref move, new WorkerSweep(worker));
            if (worker.Unbounded || !worker.HasRegion || LogHelper.Withheld != withheld)
            {
                m.State = AtTurn;
                Forget(worker, firstNote, firstSearch, firstHit);
                return;
            }

            m.Result = move;
            m.Region = worker.Region;
            m.Worker = index;
            m.FirstNote = firstNote;
            m.NoteCount = worker.NoteCount - firstNote;
            m.FirstSearch = firstSearch;
            m.SearchCount = worker.SearchCount - firstSearch;
            m.FirstHit = firstHit;
            m.HitCount = worker.HitCount - firstHit;
            m.State = Computed;
        }
        catch
        {
            // The sweep at its turn throws it again where the serial tick would.
            m.State = AtTurn;
            Forget(worker, firstNote, firstSearch, firstHit);
        }
    }

    private static void Forget(Worker worker, int firstNote, int firstSearch, int firstHit)
    {
        Array.Clear(worker.Notes, firstNote, worker.NoteCount - firstNote);
        Array.Clear(worker.Hits, firstHit, worker.HitCount - firstHit);
        worker.NoteCount = firstNote;
        worker.SearchCount = firstSearch;
        worker.HitCount = firstHit;
    }

    private void AddHelpersWork()
    {
        if (!QueryWork.Enabled) return;
        QueryWork.Sweeps += _sweeps;
        QueryWork.Nodes += _nodes;
        QueryWork.Units += _units;
    }

    // Lets go of the units the tick's buffers refer to.
    private void Release()
    {
        Array.Clear(_movers, 0, _count);
        _count = 0;
        foreach (var worker in _workers)
        {
            Array.Clear(worker.Notes, 0, worker.NoteCount);
            Array.Clear(worker.Hits, 0, worker.HitCount);
            worker.NoteCount = 0;
            worker.SearchCount = 0;
            worker.HitCount = 0;
        }

        _committed.Clear();
    }
}
