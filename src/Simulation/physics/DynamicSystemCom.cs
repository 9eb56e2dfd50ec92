namespace Vu;

/// <summary>
/// The rigid-body system of a world: once per tick it moves each dynamic body by its velocity times the
/// fixed step, stops it at the first blocking contact, lets it slide along the contact face when it
/// already touches, records every contact for both units, and after all moves raises the touch events
/// and then the intersect events. Bodies move in the set order of <c>_dynamicUnits</c>; every sweep sees
/// the bodies already moved in the same tick.
/// </summary>
public partial class DynamicSystemCom : Entity, IAwake, IRigidbodySystemCom, ISweepRules
{
    private const int AnyDepthMin = -2147483647;
    private const int AnyDepthMax = 2147483647;

    private GameWorldCom? _world;
    private FP _deltaTime;
    private readonly SlotSet<UnitEntity> _dynamicUnits = new(ReferenceEqualityComparer.Instance);
    private readonly ContactSet _touchCollisionInfos = new();
    private readonly ContactSet _intersectCollisionInfos = new();

    /// <summary>The dynamic bodies in the order they move.</summary>
    internal SlotSet<UnitEntity> DynamicUnits => _dynamicUnits;

    /// <summary>The touch contacts of the last tick, in the order they were recorded.</summary>
    internal ContactSet TouchCollisionInfos => _touchCollisionInfos;

    /// <summary>The intersect contacts of the last tick, in the order they were recorded.</summary>
    internal ContactSet IntersectCollisionInfos => _intersectCollisionInfos;

    /// <summary>Binds the system to its world (run by its awake system).</summary>
    public void Awake() => _world = Parent as GameWorldCom;

    /// <summary>Removes the unit, then adds it back when its rigid body is dynamic (keeping its place in the order).</summary>
    public virtual void AddOrUpdateUnit(UnitEntity unit)
    {
        PhysicsChanges.Bump();
        RemoveUnit(unit);
        AddUnit(unit);
    }

    /// <summary>Removes the unit from the dynamic bodies.</summary>
    public virtual void RemoveUnit(UnitEntity unit)
    {
        PhysicsChanges.Bump();
        _dynamicUnits.Remove(unit);
    }

    /// <summary>
    /// One tick: contact sets emptied; every dynamic body swept, slid, corrected and moved in set order;
    /// then the touch events, then the intersect events, for records whose two units are still alive.
    /// </summary>
    public virtual void LogicUpdate()
    {
        _touchCollisionInfos.Clear();
        _intersectCollisionInfos.Clear();
        _deltaTime = PhysicsSettings.DeltaTime;

        MoveAll(this, _dynamicUnits, _deltaTime);
        ContactRecords.Raise(_touchCollisionInfos, _intersectCollisionInfos);
    }

    /// <summary>Empties the three sets.</summary>
    protected override void OnDestroy()
    {
        _dynamicUnits.Clear();
        _touchCollisionInfos.Clear();
        _intersectCollisionInfos.Clear();
        _world = null;
        base.OnDestroy();
    }

    private void AddUnit(UnitEntity unit)
    {
        if (unit.Rigidbody is { IsDynamic: true }) _dynamicUnits.Add(unit);
    }

    /// <summary>
    /// Moves every body of <paramref name="units"/> in set order by its velocity times the step, each move
    /// swept, slid and corrected by the rules' sweep. Merging during a move may dispose other bodies: the walk
    /// skips members removed before it reaches them.
    /// </summary>
    internal static void MoveAll<TRules>(TRules rules, SlotSet<UnitEntity> units, FP deltaTime) where TRules : ISweepRules
    {
        // The parallel tick gives the same outcome; it declines when the worker threads serve another world.
        if (ParallelSweeps.Applies(units.Count) && rules.Parallel.TryMoveAll(rules, units, deltaTime, ParallelSweeps.Workers)) return;
        foreach (var unit in units)
        {
            if (!TryGetStep(unit, deltaTime, out _, out var move)) continue;
            Check(rules, unit, ref move);
            Move(unit, move);
        }
    }

    internal static Fix2 GetVelocity(UnitEntity unit) => unit.Rigidbody?.Velocity ?? default;

    /// <summary>The body's velocity and its move this tick; false when it does not move (no collider, or a zero move).</summary>
    internal static bool TryGetStep(UnitEntity unit, FP deltaTime, out Fix2 velocity, out Fix2 move)
    {
        velocity = GetVelocity(unit);
        move = new Fix2(velocity.x * deltaTime, velocity.y * deltaTime);
        // A dynamic body without a collider has no box to sweep: it stays where it is.
        return unit.Collider != null && (move.x != FP.Zero || move.y != FP.Zero);
    }

    internal static void Move(UnitEntity unit, Fix2 deltaPos)
    {
        if (deltaPos.x == FP.Zero && deltaPos.y == FP.Zero) return;
        var trans = unit.Trans;
        if (trans == null) return;
        trans.Position = trans.Position + deltaPos;
    }
}

/// <summary>Binds a new rigid-body system to its world.</summary>
public sealed class DynamicSystemComAwakeSystem : AwakeSystem<DynamicSystemCom>
{
    /// <inheritdoc/>
    protected override void Awake(DynamicSystemCom self) => self.Awake();
}
