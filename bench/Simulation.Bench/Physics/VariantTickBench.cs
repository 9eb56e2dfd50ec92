using BenchmarkDotNet.Attributes;
using Vu;
using Vu.Velmora;
using Vu.Velmora.Replay;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Simulation.Bench.Physics;

/// <summary>The headings of the movers in <see cref="VariantTickBench"/>.</summary>
public enum Heading
{
    /// <summary>The tick field's own diagonal headings.</summary>
    Diagonal,

    /// <summary>Each mover along one axis only, at the same speed of 30 units per second.</summary>
    AxisAligned,
}

/// <summary>
/// One tick of the field of <see cref="TickWorld"/> (moving scenario: a touch reflects the mover) on the
/// dynamic system, on the swept-box variant over the same boxes and in the peer engine, in one run, on
/// diagonal and axis-aligned headings. Divide the time by the mover count for the cost per moving unit; the
/// bytes of both systems' ticks must be 0. <see cref="PlatformTick"/> is one tick of the standard platform
/// room on the kinematic mover, for its bytes. TICK_MOVERS and TICK_TILES (comma lists) pick sizes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class VariantTickBench
{
    private GameWorldCom _dynamic = null!;
    private GameWorldCom _variantWorld = null!;
    private MoveSystemCom2 _variant = null!;
    private AetherWorld _peer = null!;
    private Arena _platforms = null!;

    [Params(Heading.Diagonal, Heading.AxisAligned)]
    public Heading Heading;

    [ParamsSource(nameof(MoverCounts))]
    public int Movers;

    [ParamsSource(nameof(TileCounts))]
    public int Tiles;

    /// <summary>1,000, or the list in TICK_MOVERS.</summary>
    public static IEnumerable<int> MoverCounts => TickBench.Sizes("TICK_MOVERS", [1000]);

    /// <summary>10,000, or the list in TICK_TILES.</summary>
    public static IEnumerable<int> TileCounts => TickBench.Sizes("TICK_TILES", [10000]);

    [GlobalSetup]
    public void Setup()
    {
        var scene = BenchFramework.Start();
        _dynamic = Build(scene, "Dynamic");
        _variantWorld = Build(scene, "Variant");
        // The game installs the variant: the world's reports keep going to its dynamic system, so every body
        // is filed here by hand, in creation order (the dynamic system's order of moves).
        _variant = _variantWorld.AddComponent<MoveSystemCom2>();
        foreach (var child in _variantWorld.Children.Values)
        {
            if (child is UnitEntity { Rigidbody: not null } unit) _variant.AddOrUpdateUnit(unit);
        }

        _variantWorld.RemoveComponent<DynamicSystemCom>();
        _peer = TickWorld.BuildPeer(_dynamic, TickScenario.Moving);
        // The serial ticks are compared here; TickBench compares the parallel one.
        ParallelSweeps.Mode = ParallelSweepMode.Off;
        _platforms = new PlatformScenario(tickCount: 0).Build(scene);
        // Past the first ticks, where pools and sets grow.
        for (var i = 0; i < 30; i++) _platforms.Tick();
    }

    private GameWorldCom Build(Entity scene, string name)
    {
        var world = TickWorld.Build(scene, Movers, Tiles, TickScenario.Moving, name);
        if (Heading == Heading.AxisAligned)
        {
            var speed = FP.FromRaw(30L << 32);
            foreach (var child in world.Children.Values)
            {
                if (child is not UnitEntity { Rigidbody: { IsDynamic: true } body } unit) continue;
                var v = body.Velocity;
                body.Velocity = unit.Id % 2 == 0 ? new Fix2(v.x > FP.Zero ? speed : -speed, FP.Zero)
                    : new Fix2(FP.Zero, v.y > FP.Zero ? speed : -speed);
            }
        }

        return world;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ParallelSweeps.Reset();
        BenchFramework.Stop();
    }

    [Benchmark(Baseline = true)]
    public void DynamicTick() => _dynamic.LogicUpdate();

    [Benchmark]
    public void VariantTick() => _variant.LogicUpdate();

    [Benchmark]
    public void PeerStep() => _peer.Step(1f / 30f);

    [Benchmark]
    public void PlatformTick() => _platforms.Tick();
}
