using Vu.Velmora;

namespace Vu.Tests.Physics;

/// <summary>What a field of the parallel-tick comparisons holds.</summary>
public sealed record FieldPlan(string Name, int Seed, int Side, int Tiles, int Movers, int MergeRows, bool Handlers, bool SweptBox)
{
    public override string ToString() => Name;
}

/// <summary>
/// A seeded field of tiles (some triggers, some 2 by 1, two layers), walls and bouncing movers, built the same
/// way in every world, with every touch and intersect event written down in order. Merge rows add mergeable
/// movers heading along rows of mergeable tiles, which they absorb as they reach them; with handlers, each
/// absorbed tile's dispose handler changes the world during the tick (another mover's velocity, a disposal,
/// a rigid-body type change and back, a layer or trigger change, a tile moved).
/// </summary>
internal sealed class ParallelField
{
    public readonly GameWorldCom World;
    public readonly ISweepRules Rules;
    public readonly List<(long Unit, long Other, long Nx, long Ny, bool Touch)> Events = [];
    private readonly SortedDictionary<long, UnitEntity> _units = [];

    public ParallelField(PhysicsScope scope, FieldPlan plan, string name, Func<GameWorldCom, DynamicSystemCom>? makeSystem = null)
    {
        World = scope.World(0, 0, plan.Side, plan.Side, name);
        if (makeSystem != null)
        {
            World.RemoveComponent<DynamicSystemCom>();
            var system = makeSystem(World);
            // No awake system is registered for a test's class: bind it here.
            system.Awake();
            World.SetRigidbodySystem(system);
        }
        else if (plan.SweptBox)
        {
            World.RemoveComponent<DynamicSystemCom>();
            var system = World.AddComponent<MoveSystemCom2>();
            World.SetRigidbodySystem(system);
        }

        Rules = (ISweepRules)World.RigidbodySystem!;
        var random = new Random(plan.Seed);
        long id = 1;
        var side = plan.Side;
        var half = P.F(side / 2.0);
        Add(World.CreateStaticUnit(id++, position: new Fix2(-FP.Half, half), size: P.V(1, side + 2)));
        Add(World.CreateStaticUnit(id++, position: new Fix2(side + FP.Half, half), size: P.V(1, side + 2)));
        Add(World.CreateStaticUnit(id++, position: new Fix2(half, -FP.Half), size: P.V(side + 2, 1)));
        Add(World.CreateStaticUnit(id++, position: new Fix2(half, side + FP.Half), size: P.V(side + 2, 1)));
        var taken = new HashSet<(int, int)>();

        // Merge rows first: a mergeable mover at the row's start heading along it, mergeable tiles further on.
        for (var row = 0; row < plan.MergeRows; row++)
        {
            var y = 2 + row * (side - 4) / System.Math.Max(1, plan.MergeRows);
            for (var x = 1; x < side - 1; x++) taken.Add((x, y));
            var mover = World.CreateDynamicUnit(id++, position: P.V(1.5, y + 0.5), size: P.V(1, 1), velocity: P.V(9 + row % 4, 0));
            Mergeable(mover);
            Add(mover);
            for (var x = 4 + row % 3; x < side - 2; x += 2 + (x + row) % 3)
            {
                var tile = World.CreateStaticUnit(id++, position: P.V(x + 0.5, y + 0.5), size: P.V(1, 1));
                Mergeable(tile);
                if (plan.Handlers) tile.Subscribe<OnEntityDispose>(_ => Absorbed(tile.Id));
                Add(tile);
            }
        }

        for (var placed = 0; placed < plan.Tiles;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var size = random.Next(5) == 0 ? P.V(2, 1) : P.V(1, 1);
            var tile = World.CreateStaticUnit(id++, position: P.V(cell.Item1 + 0.5, cell.Item2 + 0.5), layer: random.Next(2), size: size);
            tile.Collider!.IsTrigger = placed % 7 == 0;
            Add(tile);
            placed++;
        }

        for (var placed = 0; placed < plan.Movers;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var velocity = new Fix2(FP.FromRaw(random.NextInt64(-40L << 32, 40L << 32)), FP.FromRaw(random.NextInt64(-40L << 32, 40L << 32)));
            var size = P.V(random.Next(2, 9) / 10.0, random.Next(2, 9) / 10.0);
            var mover = World.CreateDynamicUnit(id++, position: P.V(cell.Item1 + 0.5, cell.Item2 + 0.5), layer: random.Next(2), size: size,
                velocity: velocity);
            mover.OnTouchEvent.AddListener(Reflect);
            Add(mover);
            placed++;
        }
    }

    /// <summary>The rigid-body system's set in order.</summary>
    public SlotSet<UnitEntity> Movers => Rules is DynamicSystemCom d ? d.DynamicUnits : ((MoveSystemCom2)Rules).DynamicUnits;

    /// <summary>Every living unit by id: position, velocity and the box the index holds.</summary>
    public List<(long, long, long, long, long, Aabb)> State() => _units.Values.Where(u => !u.IsDisposed).Select(u =>
        (u.Id, u.Trans.Position.x.RawValue, u.Trans.Position.y.RawValue, u.Rigidbody?.Velocity.x.RawValue ?? 0,
            u.Rigidbody?.Velocity.y.RawValue ?? 0, u.Collider?.IndexBox ?? default)).ToList();

    public List<long> Order() => Movers.Select(u => u.Id).ToList();

    public static List<(long, long, long, long)> Records(IEnumerable<CollisionInfo> records) =>
        records.Select(r => (r.Unit.Entity!.Id, r.CollisionUnit.Entity!.Id, r.CollisionNormal.x.RawValue, r.CollisionNormal.y.RawValue)).ToList();

    public List<(long, long, long, long)> Touches => Records(Rules.Touches);

    public List<(long, long, long, long)> Intersects => Records(Rules.Intersects);

    private void Add(UnitEntity unit)
    {
        _units.Add(unit.Id, unit);
        var id = unit.Id;
        unit.OnTouchEvent.AddListener((other, info) =>
            Events.Add((id, other.Id, info.CollisionNormal.x.RawValue, info.CollisionNormal.y.RawValue, true)));
        unit.OnIntersectEvent.AddListener((other, info) =>
            Events.Add((id, other.Id, info.CollisionNormal.x.RawValue, info.CollisionNormal.y.RawValue, false)));
    }

    private static void Mergeable(UnitEntity unit)
    {
        unit.AddComponent<TableCom>().TableId = 1;
        unit.AddComponent<MergeCom>();
    }

    // A touched body turns away from the face as the sample game's bodies do.
    private static void Reflect(UnitEntity other, CollisionInfo info)
    {
        if (info.Unit.Entity?.Rigidbody is { IsDynamic: true } body) body.Velocity = Arena.Bounce(body.Velocity, info.CollisionNormal);
    }

    // A tile absorbed during the tick changes the world from its dispose handler; the choices depend only on
    // the tile's id and the field's state, so every world of the plan makes the same ones.
    private void Absorbed(long tileId)
    {
        var movers = Movers.Where(u => u.Rigidbody is { IsDynamic: true } && u.Merge == null).ToList();
        var tiles = _units.Values.Where(u => !u.IsDisposed && u.Rigidbody == null && u.Merge == null && u.Id > 4).ToList();
        if (movers.Count == 0 || tiles.Count == 0) return;
        var pick = (int)(tileId * 7919 % 1000003);
        movers[pick % movers.Count].Rigidbody!.Velocity = new Fix2(FP.FromRaw((pick % 61 - 30L) << 32), FP.FromRaw((pick % 47 - 23L) << 32));
        switch (tileId % 5)
        {
            case 0:
                movers[(pick / 3) % movers.Count].Dispose();
                break;
            case 1:
                var body = movers[(pick / 5) % movers.Count].Rigidbody!;
                body.ERigidbodyType = ERigidbodyType.Kinematic;
                body.ERigidbodyType = ERigidbodyType.Dynamic;
                break;
            case 2:
                var collider = tiles[(pick / 7) % tiles.Count].Collider!;
                if (pick % 2 == 0) collider.Layer = 1 - collider.Layer;
                else collider.IsTrigger = !collider.IsTrigger;
                break;
            case 3:
                var tile = tiles[(pick / 11) % tiles.Count];
                tile.Trans.Position += new Fix2(FP.Zero, FP.FromRaw(1L << 30));
                break;
        }
    }
}
