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
