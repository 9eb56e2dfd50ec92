namespace Vu;

// The strip check: how far a unit may move in one direction before the first blocking unit, the pushes of
// dynamic bodies in its way, and the contacts it records.
public partial class MoveSystemCom
{
    private const int AnyDepthMin = -2147483647;
    private const int AnyDepthMax = 2147483647;

    /// <summary>
    /// Limits <paramref name="delta"/> (a move in <paramref name="dir"/>) at the first blocking unit in the
    /// strip in front of the unit. A kinematic unit is not stopped by dynamic bodies but pushes those in its
    /// way, each by its own check (which may shorten the push), and stops where the pushed body stops. With
    /// <paramref name="ignoreSameParent"/> set, units of the same parent never block and no push is entered
    /// in the push table. A hit already overlapping the unit gives a result of the opposite sign.
    /// </summary>
    private void Check(Direction dir, UnitEntity unit, ref FP delta, bool ignoreSameParent)
    {
        var collider = unit.Collider!;
        var box = DynamicSystemCom.SweptBox(collider);
        var lead = dir.Lead(box);
        var hits = GridCastAll(dir.Strip(box, delta), collider.Layer, unit);
        try
        {
            var a = lead + delta;
            var kinematic = IsKinematic(unit);
            foreach (var hit in hits)
            {
                if (kinematic && IsDynamic(hit)) continue;
                if (ignoreSameParent && IsSameParent(unit.Parent, hit)) continue;
                if (CheckCross(unit, hit, dir.Type)) continue;
                var face = dir.Face(hit.Collider!.IndexBox);
                if (dir.Nearer(face, a)) a = face;
            }

            if (kinematic)
            {
                foreach (var hit in hits)
                {
                    if (!IsDynamic(hit) || CheckCross(unit, hit, dir.Type)) continue;
                    var face = dir.Face(hit.Collider!.IndexBox);
                    if (!dir.Nearer(face, a)) continue;
                    var push = dir.Clamp(a - face, delta);
                    Check(dir, hit, ref push, false);
                    if (!ignoreSameParent) _dynamicUnitsMoveDeltaPos.Add((hit, push));
                    a = face + push;
                }
            }

            foreach (var hit in hits)
            {
                var face = dir.Face(hit.Collider!.IndexBox);
                if (CheckCross(unit, hit, dir.Type))
                {
                    if (dir.Nearer(face, a)) ContactRecords.AddBoth(_intersectCollisionInfos, unit, hit, dir.Normal);
                }
                else if (face == a)
                {
                    ContactRecords.AddBoth(_touchCollisionInfos, unit, hit, dir.Normal);
                }
            }

            delta = a - lead;
        }
        finally
        {
            hits.Dispose();
        }
    }

    /// <summary>
    /// Whether the unit passes through the hit moving in <paramref name="direction"/>: either collider is a
    /// trigger, or the unit's layer passes through the hit's layer in every direction or in this one.
    /// </summary>
    private static bool CheckCross(UnitEntity unit, UnitEntity hitUnit, EDirectionType direction)
    {
        var other = hitUnit.Collider!;
        var own = unit.Collider!;
        return other.IsTrigger || own.IsTrigger || PhysicsSettings.CheckCross(own.Layer, direction, other.Layer);
    }

    /// <summary>The units of colliding layers, any depth, other than the unit, whose box strictly overlaps the strip.</summary>
    private ListComponent<UnitEntity> GridCastAll(Aabb checkAabb, int layer, UnitEntity unit) =>
        PhysicsQuery.OverlapAabb(checkAabb, PhysicsSettings.GetColliderLayerMask(layer), _world!.PhysicsWorld, unit,
            AnyDepthMin, AnyDepthMax);

    private static bool IsSameParent(Entity? parent, UnitEntity hitUnit) => parent != null && hitUnit.Parent == parent;
}
