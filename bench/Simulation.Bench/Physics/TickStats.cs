using System.Diagnostics;
using System.Globalization;
using Vu;

namespace Simulation.Bench.Physics;

/// <summary>
/// The per-tick counts behind the tick benchmark (run with --tick-stats): for every size and scenario, after
/// a warm-up (300 ticks unless given), the mean time and bytes of the index tick and of the peer's step (the ratio of the two, in
/// the same process), the sweeps per tick, and the nodes visited and units tested per sweep. The work
/// counters are on in this mode, so its times run a little above the benchmark's.
/// </summary>
internal static class TickStats
{
    public const string Switch = "--tick-stats";

    public static void Run(string[] args)
    {
        var ticks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 120;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Parallel columns: the same field ticked with its sweeps on {ParallelSweeps.Workers} threads (VU_PARALLEL_SWEEPS=on:N sets N)."));
        Console.WriteLine("| scenario | movers | tiles | tick µs | bytes/tick | peer µs | ratio | sweeps/tick | moved/tick | nodes/sweep | units/sweep | parallel µs | parallel bytes/tick | parallel/serial | parallel/peer | swept at turn | commit share |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        // Optionally one size and a longer warm-up: --tick-stats ticks movers tiles [warm-up ticks].
        var warmUp = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 300;
        var moverCounts = args.Length > 3 ? [int.Parse(args[2], CultureInfo.InvariantCulture)] : new[] { 100, 1000, 10000 };
        var tileCounts = args.Length > 3 ? [int.Parse(args[3], CultureInfo.InvariantCulture)] : new[] { 1000, 10000, 100000 };
        foreach (var scenario in new[] { TickScenario.Moving, TickScenario.Frozen })
        foreach (var movers in moverCounts)
        foreach (var tiles in tileCounts)
            Measure(scenario, movers, tiles, ticks, warmUp);
        if (args.Length > 3) return;

        Console.WriteLine();
        Console.WriteLine("| units | query | nodes/query | units tested/query (scan: all) |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var units in new[] { 1000, 10000, 100000 }) MeasureQueries(units);
    }

    private static void MeasureQueries(int units)
    {
        var bench = new QueryBench { Units = units };
        bench.Setup();
        foreach (var (name, run) in new (string, Func<int>)[] { ("overlap", bench.OverlapIndex), ("ray", bench.RayIndex), ("point", bench.PointIndex) })
        {
            QueryWork.Reset();
            run();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {units} | {name} | {QueryWork.Nodes / (double)QueryBench.Queries:F1} | {QueryWork.Units / (double)QueryBench.Queries:F1} |"));
        }

        bench.Cleanup();
    }

    private static void Measure(TickScenario scenario, int movers, int tiles, int ticks, int warmUp)
    {
        var scene = BenchFramework.Start();
        var world = TickWorld.Build(scene, movers, tiles, scenario, "Index");
        var parallelWorld = TickWorld.Build(scene, movers, tiles, scenario, "Parallel");
        var peer = TickWorld.BuildPeer(world, scenario);
        var bodies = new List<UnitEntity>();
        foreach (var child in world.Children.Values)
            if (child is UnitEntity { Rigidbody.IsDynamic: true } unit) bodies.Add(unit);
        var before = new Fix2[bodies.Count];

        // The index world's pools and buffers settle over a few hundred ticks; the peer only needs its code warm.
        ParallelSweeps.Mode = ParallelSweepMode.Off;
        for (var i = 0; i < warmUp; i++) world.LogicUpdate();
        for (var i = 0; i < 10; i++) peer.Step(1f / 30f);

        QueryWork.Reset();
        long moved = 0, bytes = 0;
        var tick = new Stopwatch();
        for (var i = 0; i < ticks; i++)
        {
            for (var b = 0; b < bodies.Count; b++) before[b] = bodies[b].Trans.Position;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            tick.Start();
            world.LogicUpdate();
            tick.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            for (var b = 0; b < bodies.Count; b++)
                if (bodies[b].Trans.Position != before[b]) moved++;
        }

        double sweeps = QueryWork.Sweeps, nodes = QueryWork.Nodes, units = QueryWork.Units;
        var (parallelUs, parallelBytes, atTurn, commitShare) = MeasureParallel(parallelWorld, ticks);

        // The peer's moving steps take up to a second at the largest sizes: fewer of them there.
        var steps = System.Math.Max(5, ticks * 1000 / System.Math.Max(1000, movers * (scenario == TickScenario.Moving ? 10 : 1)));
        var step = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) peer.Step(1f / 30f);
        step.Stop();

        double tickUs = tick.Elapsed.TotalMicroseconds / ticks, peerUs = step.Elapsed.TotalMicroseconds / steps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {scenario} | {movers} | {tiles} | {tickUs:F0} | {bytes / ticks} | {peerUs:F0} | {tickUs / peerUs:F2} | {sweeps / ticks:F0} | {moved / ticks} | {nodes / sweeps:F1} | {units / sweeps:F1} | {parallelUs:F0} | {parallelBytes:F0} | {parallelUs / tickUs:F2} | {parallelUs / peerUs:F3} | {atTurn:P1} | {commitShare:P0} |"));
        BenchFramework.Stop();
    }

    // The parallel tick's mean time, bytes per tick on every thread, and the share of moving sweeps done at
    // their turn rather than taken as computed, and the share of the time spent committing (the serial part).
    private static (double Us, double Bytes, double AtTurn, double CommitShare) MeasureParallel(GameWorldCom world, int ticks)
    {
        ParallelSweeps.Mode = ParallelSweepMode.On;
        try
        {
            for (var i = 0; i < 300; i++) world.LogicUpdate();
            var sweeps = ((ISweepRules)world.RigidbodySystem!).Parallel;
            long reused = sweeps.Reused, atTurn = sweeps.SweptAtTurn, helperBytes = sweeps.HelperBytes;
            long sweepTime = sweeps.SweepTime, commitTime = sweeps.CommitTime;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < ticks; i++) world.LogicUpdate();
            watch.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated + sweeps.HelperBytes - helperBytes;
            reused = sweeps.Reused - reused;
            atTurn = sweeps.SweptAtTurn - atTurn;
            double commit = sweeps.CommitTime - commitTime, all = commit + sweeps.SweepTime - sweepTime;
            return (watch.Elapsed.TotalMicroseconds / ticks, bytes / (double)ticks, atTurn / (double)System.Math.Max(1, reused + atTurn),
                commit / System.Math.Max(1, all));
        }
        finally
        {
            ParallelSweeps.Mode = ParallelSweepMode.Off;
        }
    }
}
