namespace Vu;

/// <summary>
/// What a rigid-body system that moves its bodies by the swept-box sweep decides for itself: where each
/// sweep's candidates come from, which hits it records, and the sets the records go to. Everything else of
/// the sweep (blocking minimum, slide, exact gap, the order of moves) is shared.
/// </summary>
internal interface ISweepRules
{
    /// <summary>Adds the candidates of one sweep of <paramref name="aabb"/> along <paramref name="deltaPos"/>, in walk order.</summary>
    void FindCandidates(Aabb aabb, Fix2 deltaPos, int layerMask, UnitEntity self, List<UnitEntity> into);

    /// <summary>
    /// A box of raw coordinates that holds the stored box of every candidate one sweep of <paramref name="aabb"/>
    /// along <paramref name="deltaPos"/> can find (borders included); false when no such bound can be given.
    /// </summary>
    bool SweepRegion(Aabb aabb, Fix2 deltaPos, out RawBox region);

    /// <summary>
    /// False only when one sweep of <paramref name="aabb"/> along <paramref name="deltaPos"/> cannot list a unit
    /// whose box the index stores as <paramref name="box"/> (within the range the region allows).
    /// </summary>
    bool MayFind(Aabb aabb, Fix2 deltaPos, in Aabb box);

    /// <summary>The world whose index the sweeps search, or null.</summary>
    PhysicsWorldCom? SweptWorld { get; }

    /// <summary>The buffers of the tick with parallel sweeps (made on first use).</summary>
    ParallelSweep Parallel { get; }

    /// <summary>The lists of the main sweep.</summary>
    DynamicSystemCom.SweepBuffers MainSweep { get; }

    /// <summary>The lists of the slide sweep, which runs while the main sweep's hits are still to be recorded.</summary>
    DynamicSystemCom.SweepBuffers SlideSweep { get; }

    /// <summary>Whether a body that already touches and slides records the hits of its first sweep.</summary>
    bool RecordsSlideStart { get; }

    /// <summary>Whether a pass-through unit the body already overlaps is recorded as intersect.</summary>
    bool RecordsOverlapped { get; }

    /// <summary>The touch contacts of the tick.</summary>
    ContactSet Touches { get; }

    /// <summary>The intersect contacts of the tick.</summary>
    ContactSet Intersects { get; }
}
