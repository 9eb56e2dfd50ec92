namespace Vu;

// The sweep of one body: candidates, the blocking minimum, sliding, the exact gap, and recording. The
// swept-box variant runs the same sweep with its own candidates and recording rule (ISweepRules).
public partial class DynamicSystemCom
{
    internal static void Check<TRules>(TRules rules, UnitEntity unit, ref Fix2 deltaPos) where TRules : ISweepRules =>
        Check(rules, unit, ref deltaPos, new DirectSweep<TRules>(rules));

    // The sweep proper: the context gives the lists it uses and takes its records (straight into the tick's
    // sets, or into a worker's notes for the commit to replay in order).
    internal static void Check<TRules, TSweep>(TRules rules, UnitEntity unit, ref Fix2 deltaPos, TSweep sweep)
        where TRules : ISweepRules where TSweep : ISweepContext
    {
        var collider = unit.Collider!;
        var aabb = SweptBox(collider);
        var hits = CastAll(rules, aabb, deltaPos, collider.Layer, unit, sweep.Main, sweep);
        if (hits.Count == 0) return;
        var minT = BlockingMinimum(unit, hits, out var minHit);
        if (minT <= FP.Epsilon)
        {
            // Already touching: drop the component into the face and sweep the rest again.
            deltaPos.x = deltaPos.x * FP.Abs(minHit.normal.y);
            deltaPos.y = deltaPos.y * FP.Abs(minHit.normal.x);
            if (deltaPos.x != FP.Zero || deltaPos.y != FP.Zero) CheckTangentDirection(rules, unit, ref deltaPos, sweep);
            if (!rules.RecordsSlideStart) return;
        }
        else
        {
            deltaPos = new Fix2(deltaPos.x * minT, deltaPos.y * minT);
            if (minT != FP.One) CorrectValue(aabb, ref minHit, ref deltaPos);
        }

        Record(rules, unit, hits, minT, sweep);
    }

    private static void CheckTangentDirection<TRules, TSweep>(TRules rules, UnitEntity unit, ref Fix2 deltaPos, TSweep sweep)
        where TRules : ISweepRules where TSweep : ISweepContext
    {
        var collider = unit.Collider!;
        var aabb = SweptBox(collider);
        var hits = CastAll(rules, aabb, deltaPos, collider.Layer, unit, sweep.Slide, sweep);
        if (hits.Count == 0) return;
        var minT = BlockingMinimum(unit, hits, out var minHit);
        deltaPos = new Fix2(deltaPos.x * minT, deltaPos.y * minT);
        if (minT != FP.One) CorrectValue(aabb, ref minHit, ref deltaPos);
        Record(rules, unit, hits, minT, sweep);
    }

    // The mover's box as the index holds it, like every candidate's; a collider never filed has only its own.
    internal static Aabb SweptBox(ColliderCom collider) => collider.QuadTree != null ? collider.IndexBox : collider.Aabb;

    // The earliest blocking hit strictly before t = 1; the earlier hit in list order wins ties, and an
    // already overlapping unit (t = MaxValue) never blocks.
    internal static FP BlockingMinimum(UnitEntity unit, List<RaycastSimpleHit2D> hits, out RaycastSimpleHit2D minHit)
    {
        FP minT = FP.One;
        minHit = default;
        foreach (var hit in hits)
        {
            if (CheckCross(unit, hit.unit!) || hit.t >= minT) continue;
            minHit = hit;
            minT = hit.t;
        }

        return minT;
    }

    // Pass-through hits met before the stop (or already overlapping, where the rules record those) are
    // intersect contacts; blocking hits at the stopping time are touch contacts.
    private static void Record<TRules, TSweep>(TRules rules, UnitEntity unit, List<RaycastSimpleHit2D> hits, FP minT, TSweep sweep)
        where TRules : ISweepRules where TSweep : ISweepContext
    {
        foreach (var hit in hits)
        {
            if (CheckCross(unit, hit.unit!))
            {
                if (hit.t < minT || (hit.t == FP.MaxValue && rules.RecordsOverlapped))
                    sweep.Record(false, unit, hit.unit!, hit.normal);
            }
            else if (hit.t == minT)
            {
                sweep.Record(true, unit, hit.unit!, hit.normal);
            }
        }
    }

    /// <summary>
    /// Replaces the scaled move on the contact axis by the exact distance from the mover's leading face to
    /// the face met, so rounding never leaves the body short of the face or inside it. The contact axis is
    /// y when the hit's normal has a y component (y is tried after x and only improving axes write a
    /// normal), else x. The face's coordinate is corrected to even when it is 0: reading 0 as "no contact"
    /// let a body moving left or down overshoot a face at 0 by one raw step about half the time, end
    /// inside it and pass through on the next tick.
    /// </summary>
    internal static void CorrectValue(Aabb aabb, ref RaycastSimpleHit2D minHit, ref Fix2 deltaPos)
    {
        if (minHit.normal.y != FP.Zero)
        {
            if (deltaPos.y != FP.Zero)
                deltaPos.y = minHit.point.y - (deltaPos.y > FP.Zero ? aabb.max.y : aabb.min.y);
            return;
        }

        if (deltaPos.x != FP.Zero)
            deltaPos.x = minHit.point.x - (deltaPos.x > FP.Zero ? aabb.max.x : aabb.min.x);
    }

    internal static bool CheckCross(UnitEntity unit, UnitEntity hitUnit)
    {
        var other = hitUnit.Collider!;
        var own = unit.Collider!;
        return other.IsTrigger || own.IsTrigger || PhysicsSettings.CheckCross(own.Layer, other.Layer);
    }

    // The sweep's own lists, one pair for the main sweep and one for the slide sweep that runs while the
    // main sweep's hits are still to be recorded. No handler runs during a sweep, so nothing else uses them.
    private readonly SweepBuffers _mainSweep = new();
    private readonly SweepBuffers _slideSweep = new();

    internal sealed class SweepBuffers
    {
        // Room for a crowded sweep from the start: grown only at a record crowd, a list would still be
        // growing now and then long after the warm-up of a large field.
        private const int InitialSweepCapacity = 64;

        public readonly List<UnitEntity> Candidates = new(InitialSweepCapacity);
        public readonly List<RaycastSimpleHit2D> Hits = new(InitialSweepCapacity);
    }

    private static List<RaycastSimpleHit2D> CastAll<TRules, TSweep>(TRules rules, Aabb aabb, Fix2 deltaPos, int layer, UnitEntity self,
        SweepBuffers buffers, TSweep sweep) where TRules : ISweepRules where TSweep : ISweepContext
    {
        QueryWork.Sweep();
        var candidates = buffers.Candidates;
        var hits = buffers.Hits;
        candidates.Clear();
        hits.Clear();
        rules.FindCandidates(aabb, deltaPos, PhysicsSettings.GetColliderLayerMask(layer), self, candidates);
        PhysicsQuery.AddSweptHits(ref aabb, deltaPos, candidates, hits);
        sweep.Searched(aabb, deltaPos, hits);
        candidates.Clear();
        return hits;
    }

    // The dynamic system's candidates come from the oriented box along the move; it records the first sweep
    // of a slide and pass-through units already overlapped.
    void ISweepRules.FindCandidates(Aabb aabb, Fix2 deltaPos, int layerMask, UnitEntity self, List<UnitEntity> into) =>
        FindCandidates(aabb.ToOBB(deltaPos), layerMask, self, into);

    // A candidate passes the oriented-box test's first two axes: its stored centre lies within the box's reach
    // plus its own half size, so its box meets the reach box. A unit of a node lying wholly inside the oriented
    // box is listed untested; its box lies in that node, and the margin covers the rounding of the reach.
    // A move whose squared length rounds to zero has no direction: the oriented box's axes come out scaled by
    // the move's few raw steps, its reach is nil, and yet a node within the mover's own box (or a diamond about
    // it) still counts as inside and is listed whole. No reach bounds such a search.
    bool ISweepRules.SweepRegion(Aabb aabb, Fix2 deltaPos, out RawBox region)
    {
        region = default;
        if (deltaPos.x * deltaPos.x + deltaPos.y * deltaPos.y == FP.Zero) return false;
        var obb = aabb.ToOBB(deltaPos);
        var scan = new ObbScan(ref obb);
        if (!scan.InSafeRange || scan.ReachX < 0 || scan.ReachY < 0) return false;
        var margin = ((scan.ReachX + scan.ReachY) >> 16) + 1024;
        region = new RawBox(scan.CenterX - scan.ReachX - margin, scan.CenterY - scan.ReachY - margin,
            scan.CenterX + scan.ReachX + margin, scan.CenterY + scan.ReachY + margin);
        return true;
    }

    // The scan's own test on the box as the index would store it, with its half sizes widened by the margin
    // (the test only passes more boxes as they grow), which also covers a node listed whole.
    bool ISweepRules.MayFind(Aabb aabb, Fix2 deltaPos, in Aabb box)
    {
        var obb = aabb.ToOBB(deltaPos);
        var scan = new ObbScan(ref obb);
        var margin = FP.FromRaw(((scan.ReachX + scan.ReachY) >> 16) + 1024);
        var extents = box.Extents;
        return scan.Overlaps(box.Center, new Fix2(extents.x + margin, extents.y + margin));
    }

    PhysicsWorldCom? ISweepRules.SweptWorld => _world?.PhysicsWorld;

    private ParallelSweep? _parallel;

    ParallelSweep ISweepRules.Parallel => _parallel ??= new ParallelSweep();

    SweepBuffers ISweepRules.MainSweep => _mainSweep;

    SweepBuffers ISweepRules.SlideSweep => _slideSweep;

    bool ISweepRules.RecordsSlideStart => true;

    bool ISweepRules.RecordsOverlapped => true;

    ContactSet ISweepRules.Touches => _touchCollisionInfos;

    ContactSet ISweepRules.Intersects => _intersectCollisionInfos;

    /// <summary>
    /// Adds the units of colliding layers, of any depth, other than the mover, whose box overlaps the swept
    /// box, in walk order: one query of the world's index. A benchmark replaces it by a scan to measure the index.
    /// </summary>
    internal virtual void FindCandidates(OBB2D swept, int layerMask, UnitEntity self, List<UnitEntity> into) =>
        PhysicsQuery.OverlapOBB2DNonAlloc(swept, into, layerMask, _world!.PhysicsWorld, AnyDepthMin, AnyDepthMax, self);
}
