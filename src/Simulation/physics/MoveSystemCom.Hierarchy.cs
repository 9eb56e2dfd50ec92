namespace Vu;

// The moves of a hierarchy: how far its subtree lets a unit move, the unit's own limited move with the
// pushes it makes, and the move of the unit with all its descendants.
public partial class MoveSystemCom
{
    /// <summary>
    /// The move of one unit of a hierarchy (or of a root) in <paramref name="dir"/>: first limited by its
    /// subtree, then, when it is a move in the direction and the unit has a collider, by the unit's own strip
    /// check; the bodies that check pushed are moved, in the order they were pushed.
    /// </summary>
    private FP CalculateMoveDeltaPos(Direction dir, UnitEntity unit, FP delta)
    {
        if (HasUnitChildren(unit)) delta = CalculateChildMoveMinDeltaPos(dir, unit, delta);
        if (!dir.In(delta) || unit.Collider == null) return delta;
        _dynamicUnitsMoveDeltaPos.Clear();
        Check(dir, unit, ref delta, false);
        foreach (var (body, push) in _dynamicUnitsMoveDeltaPos) DynamicSystemCom.Move(body, dir.Along(push));
        _dynamicUnitsMoveDeltaPos.Clear();
        return delta;
    }

    /// <summary>
    /// How far the subtree under the unit lets it move in <paramref name="dir"/>. Each child is offered the
    /// running limit plus its own share; a child whose limit points against the direction is skipped, one
    /// blocked at once (a zero limit for a non-zero move) stops the whole subtree. A leaf runs its strip check
    /// with units of its own parent not blocking. The unit's own box is not tested here.
    /// </summary>
    private FP CalculateChildMoveMinDeltaPos(Direction dir, UnitEntity unit, FP delta)
    {
        if (!HasUnitChildren(unit))
        {
            if (dir.In(delta) && unit.Collider != null) Check(dir, unit, ref delta, true);
            return delta;
        }

        var m = delta;
        foreach (var entity in unit.Children.Values)
        {
            if (entity is not UnitEntity child) continue;
            var cd = m + dir.Share(child, _deltaTime);
            var r = CalculateChildMoveMinDeltaPos(dir, child, cd);
            if (r != FP.Zero && !dir.In(r)) continue;
            if (r == FP.Zero && cd != FP.Zero) return FP.Zero;
            if (dir.Nearer(r, m)) m = r;
        }

        return m;
    }

    /// <summary>
    /// Moves the unit by <paramref name="delta"/> when it is a move in the direction, then each child unit by
    /// its own limited move: the parent's displacement plus the child's share.
    /// </summary>
    private void HierarchyMove(Direction dir, UnitEntity unit, FP delta)
    {
        if (dir.In(delta)) DynamicSystemCom.Move(unit, dir.Along(delta));
        if (!HasUnitChildren(unit)) return;
        foreach (var entity in unit.Children.Values)
        {
            if (entity is not UnitEntity child) continue;
            HierarchyMove(dir, child, CalculateMoveDeltaPos(dir, child, delta + dir.Share(child, _deltaTime)));
        }
    }

    // Child entities that are not units are skipped by the walks; a unit with none but those is a leaf.
    private static bool HasUnitChildren(UnitEntity unit)
    {
        if (!unit.HasChild) return false;
        foreach (var entity in unit.Children.Values)
        {
            if (entity is UnitEntity) return true;
        }

        return false;
    }
}
