namespace Vu;

/// <summary>
/// A rigid-body system a game may install in place of <see cref="DynamicSystemCom"/>: it moves the dynamic
/// bodies exactly as that system does (same order, sweep, blocking minimum, slide, exact gap and events),
/// except that each sweep takes its candidates from the axis-aligned box covering the move, a body that
/// slides records only what its slide meets, and a pass-through unit the body already overlaps is never
/// recorded. Nothing creates it: the game adds it to a world entity and calls its operations.
/// </summary>
public partial class MoveSystemCom2 : Entity, IAwake, IRigidbodySystemCom, ISweepRules
{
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

    /// <summary>Binds the system to its parent world (null when the parent is not a world); run by its awake system.</summary>
    public void Awake() => _world = Parent as GameWorldCom;

    /// <summary>Removes the unit, then adds it back when its rigid body is dynamic (keeping its place in the order).</summary>
    public virtual void AddOrUpdateUnit(UnitEntity unit)
    {
        PhysicsChanges.Bump();
        RemoveUnit(unit);
        if (unit.Rigidbody is { IsDynamic: true }) _dynamicUnits.Add(unit);
    }

    /// <summary>Removes the unit from the dynamic bodies (nothing when absent).</summary>
    public virtual void RemoveUnit(UnitEntity unit)
    {
        PhysicsChanges.Bump();
        _dynamicUnits.Remove(unit);
    }

    /// <summary>
    /// One tick: contact sets emptied; every dynamic body with a collider swept, slid, corrected and moved in
    /// set order; then the touch events, then the intersect events, for records whose two units are alive.
    /// </summary>
    public virtual void LogicUpdate()
    {
        _touchCollisionInfos.Clear();
        _intersectCollisionInfos.Clear();
        _deltaTime = PhysicsSettings.DeltaTime;

        DynamicSystemCom.MoveAll(this, _dynamicUnits, _deltaTime);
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
}

/// <summary>Binds a new swept-box system to its world.</summary>
public sealed class MoveSystemCom2AwakeSystem : AwakeSystem<MoveSystemCom2>
{
    /// <inheritdoc/>
    protected override void Awake(MoveSystemCom2 self) => self.Awake();
}
