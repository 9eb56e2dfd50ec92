using Vu.Velmora;

namespace Vu.Tests.Physics;

/// <summary>
/// The tick against a reference tick, tick by tick: two equal worlds of bouncing bodies among tiles and
/// triggers, one swept through the index's own query, the other with its candidates from the plain
/// reference walk. Every position and every touch and intersect record, in order, must agree.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class TickDifferentialTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>The rigid-body system with its candidates from the plain walk.</summary>
    private sealed class ReferenceSystem : DynamicSystemCom
    {
        public PhysicsWorldCom Physics = null!;

        internal override void FindCandidates(OBB2D swept, int layerMask, UnitEntity self, List<UnitEntity> into) =>
            into.AddRange(ReferenceWalk.Obb(Physics, swept, new QueryFilter(layerMask, -2147483647, 2147483647, self)));
    }

    // A touched body turns away from the face as the sample game's bodies do.
    private static void Reflect(UnitEntity other, CollisionInfo info)
    {
        if (info.Unit.Entity?.Rigidbody is { IsDynamic: true } body) body.Velocity = Arena.Bounce(body.Velocity, info.CollisionNormal);
    }

    private GameWorldCom Build(int seed, int side, int tiles, int movers, bool reference)
    {
        var world = _scope.World(0, 0, side, side, reference ? "Reference" : "Index");
        if (reference)
        {
            world.RemoveComponent<DynamicSystemCom>();
            var system = world.AddComponent<ReferenceSystem>();
            // No awake system is registered for the test's class: bind it here.
            system.Awake();
            system.Physics = world.PhysicsWorld;
            world.SetRigidbodySystem(system);
        }

        var random = new Random(seed);
        long id = 1;
        var half = P.F(side / 2.0);
        world.CreateStaticUnit(id++, position: new Fix2(-FP.Half, half), size: P.V(1, side + 2));
        world.CreateStaticUnit(id++, position: new Fix2(side + FP.Half, half), size: P.V(1, side + 2));
        world.CreateStaticUnit(id++, position: new Fix2(half, -FP.Half), size: P.V(side + 2, 1));
        world.CreateStaticUnit(id++, position: new Fix2(half, side + FP.Half), size: P.V(side + 2, 1));
        var taken = new HashSet<(int, int)>();
        for (var placed = 0; placed < tiles;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            // Some tiles span two cells or straddle node borders, so larger nodes hold units too.
            var size = random.Next(5) == 0 ? P.V(2, 1) : P.V(1, 1);
            var tile = world.CreateStaticUnit(id++, position: P.V(cell.Item1 + 0.5, cell.Item2 + 0.5), layer: random.Next(2), size: size);
            tile.Collider!.IsTrigger = placed % 7 == 0;
            placed++;
        }

        for (var placed = 0; placed < movers;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var velocity = new Fix2(FP.FromRaw(random.NextInt64(-40L << 32, 40L << 32)), FP.FromRaw(random.NextInt64(-40L << 32, 40L << 32)));
            var size = P.V(random.Next(2, 9) / 10.0, random.Next(2, 9) / 10.0);
            var mover = world.CreateDynamicUnit(id++, position: P.V(cell.Item1 + 0.5, cell.Item2 + 0.5), layer: random.Next(2), size: size,
                velocity: velocity);
            mover.OnTouchEvent.AddListener(Reflect);
            placed++;
        }

        return world;
    }

    private static List<(long, long)> Positions(GameWorldCom world) =>
        ((DynamicSystemCom)world.RigidbodySystem!).DynamicUnits.Select(u => (u.Trans.Position.x.RawValue, u.Trans.Position.y.RawValue)).ToList();

    private static List<(long, long, long, long)> Records(IEnumerable<CollisionInfo> records) =>
        records.Select(r => (r.Unit.Entity!.Id, r.CollisionUnit.Entity!.Id, r.CollisionNormal.x.RawValue, r.CollisionNormal.y.RawValue)).ToList();

    [Theory]
    [InlineData(1, 40, 300, 60)]
    [InlineData(2, 64, 1000, 200)]
    [InlineData(3, 24, 60, 120)]
    public void Every_tick_equals_the_reference_tick(int seed, int side, int tiles, int movers)
    {
        var index = Build(seed, side, tiles, movers, reference: false);
        var reference = Build(seed, side, tiles, movers, reference: true);
        var indexSystem = (DynamicSystemCom)index.RigidbodySystem!;
        var referenceSystem = (DynamicSystemCom)reference.RigidbodySystem!;
        var touches = 0;
        for (var tick = 0; tick < 120; tick++)
        {
            index.LogicUpdate();
            reference.LogicUpdate();
            Assert.Equal(Positions(reference), Positions(index));
            Assert.Equal(Records(referenceSystem.TouchCollisionInfos), Records(indexSystem.TouchCollisionInfos));
            Assert.Equal(Records(referenceSystem.IntersectCollisionInfos), Records(indexSystem.IntersectCollisionInfos));
            touches += indexSystem.TouchCollisionInfos.Count;
        }

        QuadTree.Validate(index.PhysicsWorld);
        Assert.True(touches > 100 * movers / 10);
    }
}
