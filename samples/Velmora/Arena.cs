namespace Vu.Velmora;

/// <summary>
/// One game world of the sample: walls, ledges, trigger zones, moving bodies and platforms in a
/// <see cref="GameWorldCom"/>. Movers and platforms bounce: a touch turns the velocity component that pointed
/// into the contact face away from it, so they keep moving around the arena (a platform's part that touches
/// turns its whole platform); boxes keep their steady velocity; triggers only count who crosses them. The
/// world runs on its own dynamic system, or on a rigid-body system the arena adds to it and drives itself:
/// it files every unit with a rigid body there, removes it when the unit is disposed, and ticks that system.
/// </summary>
public sealed class Arena : IDisposable
{
    private static readonly Action<UnitEntity, CollisionInfo> OnTouch = HandleTouch;
    private static readonly Action<UnitEntity, CollisionInfo> OnIntersect = HandleIntersect;

    private readonly List<UnitEntity> _walls = [];
    private readonly List<UnitEntity> _triggers = [];
    private readonly List<UnitEntity> _movers = [];
    private readonly List<UnitEntity> _platforms = [];
    private readonly List<UnitEntity> _ledges = [];
    private readonly IRigidbodySystemCom? _system;
    private (Fix2 Position, Fix2 Velocity)[] _platformStarts = [];

    /// <summary>
    /// Creates an empty world over <paramref name="box"/> below <paramref name="parent"/> (an entity with a
    /// domain), moved by the rigid-body system <paramref name="system"/>.
    /// </summary>
    public Arena(Entity parent, Aabb box, string name, ArenaSystem system = ArenaSystem.Dynamic)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArenaLayers.ApplyCrossRules();
        World = parent.AddChild<GameWorldCom, Aabb, string>(box, name);
        System = system;
        _system = system switch
        {
            ArenaSystem.Dynamic => null,
            ArenaSystem.KinematicMover => World.AddComponent<MoveSystemCom>(),
            ArenaSystem.SweptBox => World.AddComponent<MoveSystemCom2>(),
            _ => throw new ArgumentOutOfRangeException(nameof(system), system, "unknown rigid-body system"),
        };
    }

    /// <summary>The simulated world.</summary>
    public GameWorldCom World { get; }

    /// <summary>The rigid-body system that moves the world's bodies.</summary>
    public ArenaSystem System { get; }

    /// <summary>The walls, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Walls => _walls;

    /// <summary>The trigger zones, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Triggers => _triggers;

    /// <summary>The moving bodies (bouncing movers and boxes), in creation order.</summary>
    public IReadOnlyList<UnitEntity> Movers => _movers;

    /// <summary>The kinematic platforms and their parts, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Platforms => _platforms;

    /// <summary>The ledges (static boxes some layers pass through), in creation order.</summary>
    public IReadOnlyList<UnitEntity> Ledges => _ledges;

    /// <summary>Ticks run so far.</summary>
    public long TickCount { get; private set; }

    /// <summary>A wall filling the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public UnitEntity AddWall(long id, Fix2 min, Fix2 max)
    {
        var unit = World.CreateStaticUnit(id, position: Center(min, max), layer: ArenaLayers.Wall, size: max - min);
        return Mark(unit, UnitKind.Wall, _walls);
    }

    /// <summary>
    /// The four outer walls of a room from <paramref name="origin"/> to origin + (<paramref name="width"/>,
    /// <paramref name="height"/>), one unit thick and outside it, so their inner faces lie on the room's
    /// edges; ids <paramref name="firstId"/> to <paramref name="firstId"/> + 3. Returns the next free id.
    /// </summary>
    public long AddRoomWalls(long firstId, int width, int height, Fix2 origin = default)
    {
        AddWall(firstId, origin + new Fix2(-1, -1), origin + new Fix2(0, height + 1));
        AddWall(firstId + 1, origin + new Fix2(width, -1), origin + new Fix2(width + 1, height + 1));
        AddWall(firstId + 2, origin + new Fix2(0, -1), origin + new Fix2(width, 0));
        AddWall(firstId + 3, origin + new Fix2(0, height), origin + new Fix2(width, height + 1));
        return firstId + 4;
    }

    /// <summary>A ledge on <paramref name="layer"/> filling the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public UnitEntity AddLedge(long id, Fix2 min, Fix2 max, int layer)
    {
        var unit = World.CreateStaticUnit(id, position: Center(min, max), layer: layer, size: max - min);
        return Mark(unit, UnitKind.Ledge, _ledges);
    }

    /// <summary>A trigger zone filling the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public UnitEntity AddTrigger(long id, Fix2 min, Fix2 max)
    {
        var unit = World.CreateStaticUnit(id, position: Center(min, max), layer: ArenaLayers.Trigger, size: max - min);
        unit.Collider!.IsTrigger = true;
        return Mark(unit, UnitKind.Trigger, _triggers);
    }

    /// <summary>A moving body of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public UnitEntity AddMover(long id, Fix2 center, Fix2 size, int layer, Fix2 velocity)
    {
        var unit = World.CreateDynamicUnit(id, position: center, layer: layer, size: size, velocity: velocity);
        return Mark(unit, UnitKind.Mover, _movers);
    }

    /// <summary>A dynamic box of <paramref name="size"/> centred at <paramref name="center"/> that keeps its velocity.</summary>
    public UnitEntity AddBox(long id, Fix2 center, Fix2 size, int layer, Fix2 velocity)
    {
        var unit = World.CreateDynamicUnit(id, position: center, layer: layer, size: size, velocity: velocity);
        return Mark(unit, UnitKind.Box, _movers);
    }

    /// <summary>
    /// A kinematic platform of <paramref name="size"/> centred at <paramref name="center"/>: a root under the
    /// world, or, with <paramref name="parent"/> given, a part of that platform that moves with it and adds
    /// its own velocity.
    /// </summary>
    public UnitEntity AddPlatform(long id, Fix2 center, Fix2 size, int layer, Fix2 velocity, UnitEntity? parent = null)
    {
        var unit = World.CreateKinematicUnit(id, parent, center, layer: layer, size: size, velocity: velocity);
        return Mark(unit, UnitKind.Platform, _platforms);
    }

    /// <summary>One simulation tick of the world.</summary>
    public void Tick()
    {
        TickCount++;
        if (_platforms.Count > 0) RememberPlatforms();
        if (_system != null) _system.LogicUpdate();
        else World.LogicUpdate();
        if (_platforms.Count > 0) TurnJammedPlatforms();
    }

    // Each platform root's position and velocity before the tick.
    private void RememberPlatforms()
    {
        if (_platformStarts.Length < _platforms.Count) Array.Resize(ref _platformStarts, _platforms.Count);
        for (var i = 0; i < _platforms.Count; i++)
            _platformStarts[i] = (_platforms[i].Trans.Position, _platforms[i].Rigidbody?.Velocity ?? default);
    }

    // A moving platform root that neither moved nor was turned by a touch in the tick is jammed (a box it
    // pushes is squeezed, or one of its parts is pressed against something): it turns back.
    private void TurnJammedPlatforms()
    {
        for (var i = 0; i < _platforms.Count; i++)
        {
            var platform = _platforms[i];
            if (platform.Parent != World || platform.Rigidbody is not { } body) continue;
            var (position, velocity) = _platformStarts[i];
            if (velocity == default || body.Velocity != velocity || platform.Trans.Position != position) continue;
            body.Velocity = -velocity;
        }
    }

    /// <summary>Disposes the world with all its units.</summary>
    public void Dispose()
    {
        if (World.IsDisposed) return;
        World.Dispose();
        _walls.Clear();
        _triggers.Clear();
        _movers.Clear();
        _platforms.Clear();
        _ledges.Clear();
    }

    private UnitEntity Mark(UnitEntity unit, UnitKind kind, List<UnitEntity> list)
    {
        unit.SetUserPoint(new UnitMarks(this, kind));
        unit.OnTouchEvent.AddListener(OnTouch);
        unit.OnIntersectEvent.AddListener(OnIntersect);
        list.Add(unit);
        if (_system is { } system && unit.HasRigidbody())
        {
            // A new rigid body starts kinematic and reports no change: the game files its units itself.
            system.AddOrUpdateUnit(unit);
            unit.Subscribe<OnEntityDispose>(_ => system.RemoveUnit(unit));
        }

        return unit;
    }

    private static Fix2 Center(Fix2 min, Fix2 max) => new((min.x + max.x) * FP.Half, (min.y + max.y) * FP.Half);

    // The event's record belongs to the receiving unit: its normal points from the other unit back to it.
    private static void HandleTouch(UnitEntity other, CollisionInfo info)
    {
        var unit = info.Unit.Entity;
        if (unit?.UserPoint<UnitMarks>() is not { } marks) return;
        marks.LastTouchTick = marks.Arena.TickCount;
        marks.Touches++;
        switch (marks.Kind)
        {
            case UnitKind.Mover when unit.Rigidbody is { IsDynamic: true } body:
                body.Velocity = Bounce(body.Velocity, info.CollisionNormal);
                break;
            case UnitKind.Platform when other.Rigidbody is not { IsDynamic: true }:
                // A part that meets something solid turns itself and the platform it belongs to. Boxes never turn
                // a platform by touching it (one resting on an elevator touches it every tick); a platform they
                // jam is turned after the tick.
                if (unit.Rigidbody is { } own) own.Velocity = Bounce(own.Velocity, info.CollisionNormal);
                if (unit.Parent is UnitEntity { Rigidbody: { } root }) root.Velocity = Bounce(root.Velocity, info.CollisionNormal);
                break;
        }
    }

    private static void HandleIntersect(UnitEntity other, CollisionInfo info)
    {
        if (info.Unit.Entity?.UserPoint<UnitMarks>() is not { } marks) return;
        marks.LastIntersectTick = marks.Arena.TickCount;
        marks.Intersects++;
    }

    /// <summary>
    /// The velocity after a touch with <paramref name="normal"/>: on each axis where the normal is set the
    /// component takes the normal's sign, so it points away from the face (touching the same face again
    /// changes nothing).
    /// </summary>
    public static Fix2 Bounce(Fix2 velocity, Fix2 normal)
    {
        var x = velocity.x;
        var y = velocity.y;
        if (normal.x > FP.Zero) x = FP.Abs(x);
        else if (normal.x < FP.Zero) x = -FP.Abs(x);
        if (normal.y > FP.Zero) y = FP.Abs(y);
        else if (normal.y < FP.Zero) y = -FP.Abs(y);
        return new Fix2(x, y);
    }
}

/// <summary>The rigid-body systems an arena can run on.</summary>
public enum ArenaSystem
{
    /// <summary>The world's own dynamic system.</summary>
    Dynamic,

    /// <summary>The kinematic hierarchy mover: platforms push boxes; bodies move vertically, then horizontally.</summary>
    KinematicMover,

    /// <summary>The swept-box variant of the dynamic system.</summary>
    SweptBox,
}
