using BenchmarkDotNet.Attributes;
using Vu;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Simulation.Bench.Physics;

/// <summary>
/// One simulation tick of the field of <see cref="TickWorld"/> against two references in the same run: the
/// same tick with a brute-force candidate search, and the peer engine stepping the same boxes. In the moving
/// scenario a touch reflects a mover's velocity and the peer's bodies never sleep and bounce without loss,
/// so both move every body every tick; the frozen scenario keeps the old field, where movers wedge and the
/// peer's bodies fall asleep. Divide the time by the mover count for the cost per moving unit; the bytes
/// column of the index tick must be 0. Per-tick counts of sweeps, nodes and units: run with --tick-stats.
/// TICK_MOVERS and TICK_TILES (comma lists) pick sizes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class TickBench
{
    private readonly List<UnitEntity> _all = [];
    private GameWorldCom _world = null!;
    private GameWorldCom _parallelWorld = null!;
    private GameWorldCom _bruteWorld = null!;
    private AetherWorld _peer = null!;

    [Params(TickScenario.Moving, TickScenario.Frozen)]
    public TickScenario Scenario;

    [ParamsSource(nameof(MoverCounts))]
    public int Movers;

    [ParamsSource(nameof(TileCounts))]
    public int Tiles;

    /// <summary>100, 1,000 and 10,000, or the list in TICK_MOVERS (e.g. "1000") to run fewer cases.</summary>
    public static IEnumerable<int> MoverCounts => Sizes("TICK_MOVERS", [100, 1000, 10000]);

    /// <summary>1,000, 10,000 and 100,000, or the list in TICK_TILES.</summary>
    public static IEnumerable<int> TileCounts => Sizes("TICK_TILES", [1000, 10000, 100000]);

    internal static int[] Sizes(string variable, int[] all) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } list
            ? list.Split(',').Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
            : all;

    [GlobalSetup]
    public void Setup()
    {
        var scene = BenchFramework.Start([typeof(BruteForceSystemAwakeSystem)]);
        _world = TickWorld.Build(scene, Movers, Tiles, Scenario, "Index");
        _parallelWorld = TickWorld.Build(scene, Movers, Tiles, Scenario, "Parallel");
        _bruteWorld = TickWorld.Build(scene, Movers, Tiles, Scenario, "Brute", _all);
        _peer = TickWorld.BuildPeer(_world, Scenario);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ParallelSweeps.Reset();
        _all.Clear();
        BenchFramework.Stop();
    }

    [Benchmark(Baseline = true)]
    public void IndexTick()
    {
        ParallelSweeps.Mode = ParallelSweepMode.Off;
        _world.LogicUpdate();
    }

    /// <summary>
    /// The same tick with its sweeps on the machine's cores (VU_PARALLEL_SWEEPS=on:N for N threads). The bytes
    /// column shows this thread's only; --tick-stats adds the helper threads'.
    /// </summary>
    [Benchmark]
    public void ParallelIndexTick()
    {
        ParallelSweeps.Mode = ParallelSweepMode.On;
        _parallelWorld.LogicUpdate();
    }

    /// <summary>
    /// Skipped (returns at once) where movers × tiles passes 10 million: the scan takes from seconds to minutes per
    /// tick there; the smaller cases show how it grows.
    /// </summary>
    [Benchmark]
    public void BruteForceTick()
    {
        ParallelSweeps.Mode = ParallelSweepMode.Off;
        if ((long)Movers * Tiles > 10_000_000) return;
        _bruteWorld.LogicUpdate();
    }

    [Benchmark]
    public void PeerStep() => _peer.Step(1f / 30f);
}

/// <summary>The dynamic rigid-body system with its candidates from a scan of every unit instead of the index.</summary>
public sealed class BruteForceSystem : DynamicSystemCom
{
    internal List<UnitEntity> Units = [];

    internal override void FindCandidates(OBB2D swept, int layerMask, UnitEntity self, List<UnitEntity> found)
    {
        foreach (var unit in Units)
        {
            if (unit == self || unit.IsDisposed) continue;
            var collider = unit.Collider!;
            if (layerMask != -1 && (layerMask & (1 << collider.Layer)) == 0) continue;
            if (CollisionTools2D.OverlapAABBOBB(collider.IndexBox.Center, collider.IndexBox.Extents, ref swept)) found.Add(unit);
        }
    }
}

/// <summary>Binds the brute-force system to its world.</summary>
public sealed class BruteForceSystemAwakeSystem : AwakeSystem<BruteForceSystem>
{
    /// <inheritdoc/>
    protected override void Awake(BruteForceSystem self) => self.Awake();
}
