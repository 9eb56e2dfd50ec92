using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using nkast.Aether.Physics2D.Dynamics;
using Vu;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Simulation.Bench.Physics;

/// <summary>
/// One simulation tick of dynamic units (size 0.8, 30 units per second on diagonal headings) among static
/// tiles of size 1, one in ten a trigger, against two references in the same run: the same tick with a
/// brute-force candidate search, and Aether.Physics2D stepping the same boxes (tiles as static bodies,
/// triggers as sensors, movers as dynamic bodies with fixed rotation, no gravity). Divide the time by the
/// mover count for the cost per moving unit; the bytes column of the index tick must be 0.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class TickBench
{
    private readonly List<UnitEntity> _all = [];
    private GameWorldCom _world = null!;
    private GameWorldCom _bruteWorld = null!;
    private AetherWorld _aether = null!;

    [Params(100, 1000, 10000)]
    public int Movers;

    [Params(1000, 10000, 100000)]
    public int Tiles;

    [GlobalSetup]
    public void Setup()
    {
        var scene = BenchFramework.Start([typeof(BruteForceSystemAwakeSystem)]);
        // Tiles fill a quarter of the cells; movers start in free cells.
        var side = (int)System.Math.Sqrt((Tiles + Movers) * 4.0) + 2;
        _world = Build(scene, side, brute: false);
        _bruteWorld = Build(scene, side, brute: true);
        _aether = BuildAether(side);
    }

    private GameWorldCom Build(Entity scene, int side, bool brute)
    {
        var world = scene.AddChild<GameWorldCom, Aabb, string>(new Aabb(FP.Zero, FP.Zero, side, side), brute ? "Brute" : "Index");
        if (brute)
        {
            world.RemoveComponent<DynamicSystemCom>();
            var system = world.AddComponent<BruteForceSystem>();
            system.Units = _all;
            world.SetRigidbodySystem(system);
        }

        var random = new Random(7);
        var taken = new HashSet<(int, int)>();
        long id = 1;
        // Walls round the field keep the movers inside: a box that leaves the world box is filed at the root,
        // where every query would test it.
        var half = FP.Half * side;
        foreach (var (centre, extent) in new[]
                 {
                     (new Fix2(-FP.Half, half), new Fix2(1, side + 2)), (new Fix2(side + FP.Half, half), new Fix2(1, side + 2)),
                     (new Fix2(half, -FP.Half), new Fix2(side + 2, 1)), (new Fix2(half, side + FP.Half), new Fix2(side + 2, 1)),
                 })
        {
            var wall = world.CreateStaticUnit(id++, position: centre, size: extent);
            if (brute) _all.Add(wall);
        }

        var speed = FP.FromRaw(30L << 32);
        var heading = FP.FromRaw(3037000500); // 1/√2
        for (var placed = 0; placed < Tiles;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var tile = world.CreateStaticUnit(id++, position: new Fix2(cell.Item1 + FP.Half, cell.Item2 + FP.Half), size: new Fix2(1, 1));
            tile.Collider!.IsTrigger = placed % 10 == 0;
            if (brute) _all.Add(tile);
            placed++;
        }

        var size = FP.FromRaw(3435973837);
        for (var placed = 0; placed < Movers;)
        {
            var cell = (random.Next(1, side - 1), random.Next(1, side - 1));
            if (!taken.Add(cell)) continue;
            var velocity = new Fix2(speed * heading * (random.Next(2) == 0 ? -1 : 1), speed * heading * (random.Next(2) == 0 ? -1 : 1));
            var start = new Fix2(cell.Item1 + FP.Half, cell.Item2 + FP.Half);
            var mover = world.CreateDynamicUnit(id++, position: start, size: new Fix2(size, size), velocity: velocity);
            if (brute) _all.Add(mover);
            placed++;
        }

        return world;
    }

    private AetherWorld BuildAether(int side)
    {
        var world = new AetherWorld(AetherVector2.Zero);
        foreach (var unit in _world.Children.Values)
        {
            if (unit is not UnitEntity u || u.Collider == null) continue;
            var box = u.Collider.Aabb;
            var centre = new AetherVector2(box.Center.x.AsFloat(), box.Center.y.AsFloat());
            var dynamic = u.Rigidbody is { IsDynamic: true };
            var body = world.CreateBody(centre, 0f, dynamic ? BodyType.Dynamic : BodyType.Static);
            var fixture = body.CreateRectangle(box.Width.AsFloat(), box.Height.AsFloat(), 1f, AetherVector2.Zero);
            fixture.IsSensor = u.Collider.IsTrigger;
            if (!dynamic) continue;
            body.FixedRotation = true;
            var v = u.Rigidbody!.Velocity;
            body.LinearVelocity = new AetherVector2(v.x.AsFloat(), v.y.AsFloat());
        }

        return world;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _all.Clear();
        BenchFramework.Stop();
    }

    [Benchmark(Baseline = true)]
    public void IndexTick() => _world.LogicUpdate();

    /// <summary>
    /// Skipped (returns at once) where movers × tiles passes 10 million: the scan takes from seconds to minutes per
    /// tick there; the smaller cases show how it grows.
    /// </summary>
    [Benchmark]
    public void BruteForceTick()
    {
        if ((long)Movers * Tiles > 10_000_000) return;
        _bruteWorld.LogicUpdate();
    }

    [Benchmark]
    public void AetherStep() => _aether.Step(1f / 30f);
}

/// <summary>The dynamic rigid-body system with its candidates from a scan of every unit instead of the index.</summary>
public sealed class BruteForceSystem : DynamicSystemCom
{
    internal List<UnitEntity> Units = [];

    internal override ListComponent<UnitEntity> FindCandidates(OBB2D swept, int layerMask, UnitEntity self)
    {
        var found = ListComponent<UnitEntity>.Create();
        foreach (var unit in Units)
        {
            if (unit == self || unit.IsDisposed) continue;
            var collider = unit.Collider!;
            if (layerMask != -1 && (layerMask & (1 << collider.Layer)) == 0) continue;
            if (CollisionTools2D.OverlapAABBOBB(collider.Aabb.Center, collider.Aabb.Extents, ref swept)) found.Add(unit);
        }

        return found;
    }
}

/// <summary>Binds the brute-force system to its world.</summary>
public sealed class BruteForceSystemAwakeSystem : AwakeSystem<BruteForceSystem>
{
    /// <inheritdoc/>
    protected override void Awake(BruteForceSystem self) => self.Awake();
}
