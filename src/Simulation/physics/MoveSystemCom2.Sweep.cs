namespace Vu;

// The variant's rules for the shared sweep: candidates from the axis-aligned box covering the move; a
// sliding body records only its slide; a pass-through unit already overlapped is never recorded.
public partial class MoveSystemCom2
{
    private const int AnyDepthMin = -2147483647;
    private const int AnyDepthMax = 2147483647;

    // The units of colliding layers, any depth, other than the mover, whose box strictly overlaps the
    // axis-aligned box covering the mover at the start and at the end of the move.
    void ISweepRules.FindCandidates(Aabb aabb, Fix2 deltaPos, int layerMask, UnitEntity self, List<UnitEntity> into) =>
        PhysicsQuery.OverlapAabbNonAlloc(aabb.ToAABB(deltaPos), layerMask, into, _world!.PhysicsWorld, self, AnyDepthMin,
            AnyDepthMax);

    // A candidate's stored box strictly overlaps the box covering the move (a node inside it holds boxes
    // inside it), so the closed box bounds every candidate.
    bool ISweepRules.SweepRegion(Aabb aabb, Fix2 deltaPos, out RawBox region)
    {
        var covering = aabb.ToAABB(deltaPos);
        region = new RawBox(covering.min.x.RawValue - 1, covering.min.y.RawValue - 1, covering.max.x.RawValue + 1,
            covering.max.y.RawValue + 1);
        return QuadTree.WithinSafeRaw(covering.min.x.RawValue) && QuadTree.WithinSafeRaw(covering.min.y.RawValue)
            && QuadTree.WithinSafeRaw(covering.max.x.RawValue) && QuadTree.WithinSafeRaw(covering.max.y.RawValue)
            && covering.min.x <= covering.max.x && covering.min.y <= covering.max.y;
    }

    bool ISweepRules.MayFind(Aabb aabb, Fix2 deltaPos, in Aabb box)
    {
        var covering = aabb.ToAABB(deltaPos);
        return box.min.x <= covering.max.x && box.max.x >= covering.min.x && box.min.y <= covering.max.y
            && box.max.y >= covering.min.y;
    }

    PhysicsWorldCom? ISweepRules.SweptWorld => _world?.PhysicsWorld;

    private ParallelSweep? _parallel;

    ParallelSweep ISweepRules.Parallel => _parallel ??= new ParallelSweep();

    // The sweep's own lists (the shared sweep fills and empties them; no handler runs during a sweep).
    private readonly DynamicSystemCom.SweepBuffers _mainSweep = new();
    private readonly DynamicSystemCom.SweepBuffers _slideSweep = new();

    DynamicSystemCom.SweepBuffers ISweepRules.MainSweep => _mainSweep;

    DynamicSystemCom.SweepBuffers ISweepRules.SlideSweep => _slideSweep;

    bool ISweepRules.RecordsSlideStart => false;

    bool ISweepRules.RecordsOverlapped => false;

    ContactSet ISweepRules.Touches => _touchCollisionInfos;

    ContactSet ISweepRules.Intersects => _intersectCollisionInfos;
}
