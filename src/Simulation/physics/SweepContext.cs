namespace Vu;

/// <summary>Where one mover's sweep takes its lists from and puts its contact records.</summary>
internal interface ISweepContext
{
    /// <summary>The lists of the main sweep.</summary>
    DynamicSystemCom.SweepBuffers Main { get; }

    /// <summary>The lists of the slide sweep.</summary>
    DynamicSystemCom.SweepBuffers Slide { get; }

    /// <summary>A search of the index for the box moving along <paramref name="deltaPos"/> gave these hits.</summary>
    void Searched(Aabb aabb, Fix2 deltaPos, List<RaycastSimpleHit2D> hits);

    /// <summary>A touch (or else intersect) contact of <paramref name="unit"/> with <paramref name="other"/>.</summary>
    void Record(bool touch, UnitEntity unit, UnitEntity other, Fix2 normal);
}

/// <summary>The serial tick's sweep: the rules' own lists, records straight into the tick's sets.</summary>
internal readonly struct DirectSweep<TRules>(TRules rules) : ISweepContext where TRules : ISweepRules
{
    public DynamicSystemCom.SweepBuffers Main => rules.MainSweep;

    public DynamicSystemCom.SweepBuffers Slide => rules.SlideSweep;

    public void Searched(Aabb aabb, Fix2 deltaPos, List<RaycastSimpleHit2D> hits)
    {
    }

    public void Record(bool touch, UnitEntity unit, UnitEntity other, Fix2 normal) =>
        ContactRecords.AddBoth(touch ? rules.Touches : rules.Intersects, unit, other, normal);
}

/// <summary>A sweep on a worker of the parallel tick: the worker's lists, records kept as notes.</summary>
internal readonly struct WorkerSweep(ParallelSweep.Worker worker) : ISweepContext
{
    public DynamicSystemCom.SweepBuffers Main => worker.Main;

    public DynamicSystemCom.SweepBuffers Slide => worker.Slide;

    public void Searched(Aabb aabb, Fix2 deltaPos, List<RaycastSimpleHit2D> hits) => worker.Searched(aabb, deltaPos, hits);

    public void Record(bool touch, UnitEntity unit, UnitEntity other, Fix2 normal) => worker.Note(touch, other, normal);
}
