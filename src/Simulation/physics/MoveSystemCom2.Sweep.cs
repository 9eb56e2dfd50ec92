namespace Vu;

// The variant's rules for the shared sweep: candidates from the axis-aligned box covering the move; a
// sliding body records only its slide; a pass-through unit already overlapped is never recorded.
public partial class MoveSystemCom2
{
    private const int AnyDepthMin = -2147483647;
    private const int AnyDepthMax = 2147483647;

    // The units of colliding layers, any depth, other than the mover, whose box strictly overlaps the
    // axis-aligned box covering the mover at the start and at the end of the move.
    ListComponent<UnitEntity> ISweepRules.FindCandidates(Aabb aabb, Fix2 deltaPos, int layerMask, UnitEntity self) =>
        PhysicsQuery.OverlapAabb(aabb.ToAABB(deltaPos), layerMask, _world!.PhysicsWorld, self, AnyDepthMin, AnyDepthMax);

    bool ISweepRules.RecordsSlideStart => false;

    bool ISweepRules.RecordsOverlapped => false;

    SlotSet<CollisionInfo> ISweepRules.Touches => _touchCollisionInfos;

    SlotSet<CollisionInfo> ISweepRules.Intersects => _intersectCollisionInfos;
}
