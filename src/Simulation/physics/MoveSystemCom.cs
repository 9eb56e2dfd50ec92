namespace Vu;

/// <summary>
/// A rigid-body system a game may install for worlds whose moving scenery is built from kinematic
/// hierarchies: a kinematic unit directly under the world carrying child units that move with it. Each
/// tick it moves every hierarchy axis by axis (up, down, left, right), limiting each move at the first
/// blocking unit and pushing dynamic bodies out of the way; then every dynamic body, vertical axis first,
/// each move limited at the first blocking unit; then it raises the touch events and the intersect events.
/// Contacts are found with axis-aligned strip queries in front of the moving box, and pass-through rules
/// are looked up per direction of motion, which allows one-way platforms. A unit without a rigid body
/// counts as static: it blocks, is never pushed and pushes nothing. Nothing creates this system: the game
/// adds it to a world entity and calls its operations.
/// </summary>
public partial class MoveSystemCom : Entity, IAwake, IRigidbodySystemCom
{
    private GameWorldCom? _world;
    private FP _deltaTime;
    private readonly SlotSet<UnitEntity> _rootKinematicEntities = new(ReferenceEqualityComparer.Instance);
    private readonly SlotSet<UnitEntity> _dynamicEntities = new(ReferenceEqualityComparer.Instance);
    // The push table of the current top-level check: each body once, in the order it was pushed.
    private readonly List<(UnitEntity Unit, FP Push)> _dynamicUnitsMoveDeltaPos = [];
    private readonly ContactSet _touchCollisionInfos = new();
    private readonly ContactSet _intersectCollisionInfos = new();

    /// <summary>The roots of the moving hierarchies, in the order they move.</summary>
    internal SlotSet<UnitEntity> RootKinematicEntities => _rootKinematicEntities;

    /// <summary>The dynamic bodies, in the order they move.</summary>
    internal SlotSet<UnitEntity> DynamicEntities => _dynamicEntities;

    /// <summary>The touch contacts of the last tick, in the order they were recorded.</summary>
    internal ContactSet TouchCollisionInfos => _touchCollisionInfos;

    /// <summary>The intersect contacts of the last tick, in the order they were recorded.</summary>
    internal ContactSet IntersectCollisionInfos => _intersectCollisionInfos;

    /// <summary>Binds the system to its parent world (null when the parent is not a world); run by its awake system.</summary>
    public void Awake() => _world = Parent as GameWorldCom;

    /// <summary>
    /// Removes the unit from both sets, then files it again: a dynamic body among the dynamic bodies, any
    /// other rigid body among the roots when the unit lies directly under the world. A unit without a
    /// rigid body is filed nowhere.
    /// </summary>
    public virtual void AddOrUpdateUnit(UnitEntity unit)
    {
        _dynamicEntities.Remove(unit);
        _rootKinematicEntities.Remove(unit);
        AddUnit(unit);
    }

    /// <summary>
    /// Removes the unit from both sets, whatever its rigid body (a static root left behind would move as a
    /// root once its pooled object is reused).
    /// </summary>
    public virtual void RemoveUnit(UnitEntity unit)
    {
        _dynamicEntities.Remove(unit);
        _rootKinematicEntities.Remove(unit);
    }

    /// <summary>
    /// One tick: contact sets emptied; every root with its descendants moved up, down, left and right; every
    /// dynamic body with a collider moved vertically, then horizontally; then the touch events, then the
    /// intersect events, for records whose two units are alive.
    /// </summary>
    public virtual void LogicUpdate()
    {
        _touchCollisionInfos.Clear();
        _intersectCollisionInfos.Clear();
        _deltaTime = PhysicsSettings.DeltaTime;

        // The walks skip members removed (or disposed) before they are reached.
        foreach (var root in _rootKinematicEntities)
        {
            if (root.IsDisposed) continue;
            var v = DynamicSystemCom.GetVelocity(root);
            var dx = v.x * _deltaTime;
            var dy = v.y * _deltaTime;
            var dyUp = CalculateMoveDeltaPos(Direction.Up, root, dy);
            HierarchyMove(Direction.Up, root, dyUp);
            var dyDown = CalculateMoveDeltaPos(Direction.Down, root, dyUp);
            HierarchyMove(Direction.Down, root, dyDown);
            var dxLeft = CalculateMoveDeltaPos(Direction.Left, root, dx);
            HierarchyMove(Direction.Left, root, dxLeft);
            var dxRight = CalculateMoveDeltaPos(Direction.Right, root, dxLeft);
            HierarchyMove(Direction.Right, root, dxRight);
        }

        foreach (var unit in _dynamicEntities)
        {
            if (unit.Collider == null || unit.IsDisposed) continue;
            var v = DynamicSystemCom.GetVelocity(unit);
            var dx = v.x * _deltaTime;
            var dy = v.y * _deltaTime;
            if (dy > FP.Zero) MoveChecked(Direction.Up, unit, dy);
            else if (dy < FP.Zero) MoveChecked(Direction.Down, unit, dy);
            if (dx < FP.Zero) MoveChecked(Direction.Left, unit, dx);
            else if (dx > FP.Zero) MoveChecked(Direction.Right, unit, dx);
        }

        ContactRecords.Raise(_touchCollisionInfos, _intersectCollisionInfos);
    }

    /// <summary>Empties both unit sets, the push table and both contact sets.</summary>
    protected override void OnDestroy()
    {
        _dynamicEntities.Clear();
        _rootKinematicEntities.Clear();
        _dynamicUnitsMoveDeltaPos.Clear();
        _touchCollisionInfos.Clear();
        _intersectCollisionInfos.Clear();
        _world = null;
        base.OnDestroy();
    }

    private void AddUnit(UnitEntity unit)
    {
        var body = unit.Rigidbody;
        if (body == null) return;
        if (body.IsDynamic) _dynamicEntities.Add(unit);
        else if (unit.Parent == _world && _world != null) _rootKinematicEntities.Add(unit);
    }

    private void MoveChecked(Direction dir, UnitEntity unit, FP delta)
    {
        Check(dir, unit, ref delta, false);
        DynamicSystemCom.Move(unit, dir.Along(delta));
    }

    // A unit without a rigid body counts as static.
    private static bool IsKinematic(UnitEntity unit) => unit.Rigidbody is { IsKinematic: true };

    private static bool IsDynamic(UnitEntity unit) => unit.Rigidbody is { IsDynamic: true };
}

/// <summary>Binds a new kinematic hierarchy mover to its world.</summary>
public sealed class MoveSystemAwakeSystem : AwakeSystem<MoveSystemCom>
{
    /// <inheritdoc/>
    protected override void Awake(MoveSystemCom self) => self.Awake();
}
