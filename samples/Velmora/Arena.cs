using Engine;
using Vu;

namespace Vu.Velmora;

/// <summary>
/// The sample's world: an arena closed by walls (the left and bottom ones with their faces on coordinate
/// 0), a few inner walls, trigger zones, and units moving on diagonal headings that bounce off whatever
/// they touch. It knows nothing of the frame loop: <see cref="Tick"/> runs one simulation step.
/// </summary>
public sealed class Arena : IDisposable
{
    /// <summary>Width of the arena.</summary>
    public const int Width = 48;

    /// <summary>Height of the arena.</summary>
    public const int Height = 32;

    private const int WallLayer = 0;
    private const int MoverLayer = 1;
    private const int TriggerLayer = 2;

    private readonly List<UnitEntity> _walls = [];
    private readonly List<UnitEntity> _triggers = [];
    private readonly List<UnitEntity> _movers = [];
    // Ticks left to show a unit's contact colour.
    private readonly Dictionary<UnitEntity, int> _touchGlow = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UnitEntity, int> _intersectGlow = new(ReferenceEqualityComparer.Instance);
    // Normals touched by each mover in the current tick; headings are turned after the tick.
    private readonly Dictionary<UnitEntity, Fix2> _touchedNormals = new(ReferenceEqualityComparer.Instance);

    private Arena(GameWorldCom world) => World = world;

    /// <summary>The game world.</summary>
    public GameWorldCom World { get; }

    /// <summary>The walls (static, solid).</summary>
    public IReadOnlyList<UnitEntity> Walls => _walls;

    /// <summary>The trigger zones.</summary>
    public IReadOnlyList<UnitEntity> Triggers => _triggers;

    /// <summary>The moving units.</summary>
    public IReadOnlyList<UnitEntity> Movers => _movers;

    /// <summary>Number of ticks run.</summary>
    public int TickCount { get; private set; }

    /// <summary>Touch events seen so far.</summary>
    public int TouchEvents { get; private set; }

    /// <summary>Intersect events seen so far.</summary>
    public int IntersectEvents { get; private set; }

    /// <summary>Builds the arena under <paramref name="parent"/> (an entity with a domain, e.g. the framework's scene).</summary>
    public static Arena Create(Entity parent, int moverCount = 36, int seed = 7)
    {
        var world = parent.AddChild<GameWorldCom, Aabb, string>(new Aabb(FP.Zero, FP.Zero, Width, Height), "Velmora");
        var arena = new Arena(world);
        arena.Build(moverCount, seed);
        return arena;
    }

    private void Build(int moverCount, int seed)
    {
        long id = 1;
        // The outer walls: faces on x = 0, y = 0, x = Width and y = Height.
        AddWall(ref id, -1, -1, 0, Height + 1);
        AddWall(ref id, -1, -1, Width + 1, 0);
        AddWall(ref id, Width, -1, Width + 1, Height + 1);
        AddWall(ref id, -1, Height, Width + 1, Height + 1);
        // Inner walls.
        AddWall(ref id, 10, 8, 11, 24);
        AddWall(ref id, 22, 14, 30, 15);
        AddWall(ref id, 36, 4, 37, 12);
        AddWall(ref id, 36, 20, 44, 21);

        foreach (var (x, y) in new[] { (4, 4), (16, 22), (26, 4), (40, 26), (18, 10) })
        {
            var trigger = World.CreateStaticUnit(id++, position: new Fix2(x + 1, y + 1), layer: TriggerLayer, size: new Fix2(2, 2));
            trigger.Collider!.IsTrigger = true;
            trigger.OnIntersectEvent.AddListener(OnTriggerIntersect);
            _triggers.Add(trigger);
        }

        var random = FixRandom.New(seed);
        var speed = (FP)6;
        for (var i = 0; i < moverCount; i++)
        {
            // Two rows of start cells, clear of every wall and of each other.
            var cell = i % 18;
            var row = (i / 18) % 2;
            var position = new Fix2(FP.Half + 2 + cell * (FP)2.5, (FP)3 + row * (FP)24);
            var heading = new Fix2(random.Next(0, 2) == 0 ? -speed : speed, random.Next(0, 2) == 0 ? -speed : speed);
            var mover = World.CreateDynamicUnit(id++, position: position, layer: MoverLayer,
                size: new Fix2(FP.FromRaw(3435973837), FP.FromRaw(3435973837)), velocity: heading);
            mover.OnTouchEvent.AddListener(OnMoverTouch);
            mover.OnIntersectEvent.AddListener(OnMoverIntersect);
            _movers.Add(mover);
        }
    }

    private void AddWall(ref long id, int x0, int y0, int x1, int y1)
    {
        var size = new Fix2(x1 - x0, y1 - y0);
        var center = new Fix2((FP)(x0 + x1) / 2, (FP)(y0 + y1) / 2);
        _walls.Add(World.CreateStaticUnit(id++, position: center, layer: WallLayer, size: size));
    }

    /// <summary>One simulation step; then every mover that touched something turns away from it.</summary>
    public void Tick()
    {
        _touchedNormals.Clear();
        World.LogicUpdate();
        foreach (var (mover, normal) in _touchedNormals)
        {
            var body = mover.Rigidbody!;
            var v = body.Velocity;
            if (normal.x > FP.Zero) v.x = FP.Abs(v.x);
            else if (normal.x < FP.Zero) v.x = -FP.Abs(v.x);
            if (normal.y > FP.Zero) v.y = FP.Abs(v.y);
            else if (normal.y < FP.Zero) v.y = -FP.Abs(v.y);
            body.Velocity = v;
        }

        Fade(_touchGlow);
        Fade(_intersectGlow);
        TickCount++;
    }

    private void OnMoverTouch(UnitEntity other, CollisionInfo info)
    {
        TouchEvents++;
        var self = info.Unit.Entity!;
        // The normal points away from what was touched, as seen from this unit.
        var n = _touchedNormals.GetValueOrDefault(self);
        _touchedNormals[self] = new Fix2(n.x + info.CollisionNormal.x, n.y + info.CollisionNormal.y);
        _touchGlow[self] = 6;
        _touchGlow[other] = 6;
    }

    private void OnMoverIntersect(UnitEntity other, CollisionInfo info)
    {
        IntersectEvents++;
        _intersectGlow[info.Unit.Entity!] = 6;
    }

    private void OnTriggerIntersect(UnitEntity other, CollisionInfo info) => _intersectGlow[info.Unit.Entity!] = 6;

    private static void Fade(Dictionary<UnitEntity, int> glow)
    {
        foreach (var unit in glow.Keys.ToList())
        {
            if (--glow[unit] <= 0) glow.Remove(unit);
        }
    }

    /// <summary>Draws every collider box on the view's x/z plane; contacts show in colour.</summary>
    public void Draw()
    {
        foreach (var wall in _walls) wall.Collider!.Aabb.Draw(_touchGlow.ContainsKey(wall) ? Color.Red : Color.Gray);
        foreach (var trigger in _triggers)
            trigger.Collider!.Aabb.Draw(_intersectGlow.ContainsKey(trigger) ? Color.Yellow : Color.Green);
        foreach (var mover in _movers)
        {
            var colour = _touchGlow.ContainsKey(mover) ? Color.Red : _intersectGlow.ContainsKey(mover) ? Color.Yellow : Color.Cyan;
            mover.Collider!.Aabb.Draw(colour);
        }
    }

    /// <summary>Disposes the world with all its units.</summary>
    public void Dispose() => World.Dispose();
}
