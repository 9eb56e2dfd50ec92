namespace Vu.Velmora;

/// <summary>
/// One game world of the sample: walls, trigger zones and moving bodies in a <see cref="GameWorldCom"/>.
/// Movers bounce: a touch turns the velocity component that pointed into the contact face away from it,
/// so bodies keep moving around the arena; triggers only count who crosses them.
/// </summary>
public sealed class Arena : IDisposable
{
    private static readonly Action<UnitEntity, CollisionInfo> OnTouch = HandleTouch;
    private static readonly Action<UnitEntity, CollisionInfo> OnIntersect = HandleIntersect;

    private readonly List<UnitEntity> _walls = [];
    private readonly List<UnitEntity> _triggers = [];
    private readonly List<UnitEntity> _movers = [];

    /// <summary>Creates an empty world over <paramref name="box"/> below <paramref name="parent"/> (an entity with a domain).</summary>
    public Arena(Entity parent, Aabb box, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArenaLayers.ApplyCrossRules();
        World = parent.AddChild<GameWorldCom, Aabb, string>(box, name);
    }

    /// <summary>The simulated world.</summary>
    public GameWorldCom World { get; }

    /// <summary>The walls, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Walls => _walls;

    /// <summary>The trigger zones, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Triggers => _triggers;

    /// <summary>The moving bodies, in creation order.</summary>
    public IReadOnlyList<UnitEntity> Movers => _movers;

    /// <summary>Ticks run so far.</summary>
    public long TickCount { get; private set; }

    /// <summary>A wall filling the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public UnitEntity AddWall(long id, Fix2 min, Fix2 max)
    {
        var unit = World.CreateStaticUnit(id, position: Center(min, max), layer: ArenaLayers.Wall, size: max - min);
        return Mark(unit, UnitKind.Wall, _walls);
    }

    /// <summary>
    /// The four outer walls of a room from (0, 0) to (<paramref name="width"/>, <paramref name="height"/>),
    /// one unit thick and outside it, so their inner faces lie on x = 0, y = 0, x = width and y = height;
    /// ids <paramref name="firstId"/> to <paramref name="firstId"/> + 3. Returns the next free id.
    /// </summary>
    public long AddRoomWalls(long firstId, int width, int height)
    {
        AddWall(firstId, new Fix2(-1, -1), new Fix2(0, height + 1));
        AddWall(firstId + 1, new Fix2(width, -1), new Fix2(width + 1, height + 1));
        AddWall(firstId + 2, new Fix2(0, -1), new Fix2(width, 0));
        AddWall(firstId + 3, new Fix2(0, height), new Fix2(width, height + 1));
        return firstId + 4;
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

    /// <summary>One simulation tick of the world.</summary>
    public void Tick()
    {
        TickCount++;
        World.LogicUpdate();
    }

    /// <summary>Disposes the world with all its units.</summary>
    public void Dispose()
    {
        if (World.IsDisposed) return;
        World.Dispose();
        _walls.Clear();
        _triggers.Clear();
        _movers.Clear();
    }

    private UnitEntity Mark(UnitEntity unit, UnitKind kind, List<UnitEntity> list)
    {
        unit.SetUserPoint(new UnitMarks(this, kind));
        unit.OnTouchEvent.AddListener(OnTouch);
        unit.OnIntersectEvent.AddListener(OnIntersect);
        list.Add(unit);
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
        if (unit.Rigidbody is { IsDynamic: true } body) body.Velocity = Bounce(body.Velocity, info.CollisionNormal);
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
