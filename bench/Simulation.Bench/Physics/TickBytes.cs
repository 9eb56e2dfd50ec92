using System.Globalization;
using Vu;

namespace Simulation.Bench.Physics;

/// <summary>
/// The steady state of the tick's allocations (run with --tick-bytes [warm-up [window [movers tiles]]]): at
/// every size of the moving benchmark, or the one given, after the warm-up (3,000 ticks) the bytes allocated
/// in each of four windows (500 ticks each); it fails when the last window of any size allocated.
/// </summary>
internal static class TickBytes
{
    public const string Switch = "--tick-bytes";

    private const int Windows = 4;

    public static int Run(string[] args)
    {
        var warmUp = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var window = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 500;
        var moverCounts = args.Length > 4 ? [int.Parse(args[3], CultureInfo.InvariantCulture)] : new[] { 100, 1000, 10000 };
        var tileCounts = args.Length > 4 ? [int.Parse(args[4], CultureInfo.InvariantCulture)] : new[] { 1000, 10000, 100000 };
        Console.WriteLine($"| movers | tiles | bytes/tick in the warm-up ({warmUp} ticks) | bytes in each window of {window} ticks |");
        Console.WriteLine("|---|---|---|---|");
        var failures = 0;
        foreach (var movers in moverCounts)
        foreach (var tiles in tileCounts)
        {
            var scene = BenchFramework.Start();
            var world = TickWorld.Build(scene, movers, tiles, TickScenario.Moving, "Index");
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < warmUp; i++) world.LogicUpdate();
            var warm = (GC.GetAllocatedBytesForCurrentThread() - start) / System.Math.Max(1, warmUp);
            var bytes = new long[Windows];
            for (var w = 0; w < Windows; w++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < window; i++) world.LogicUpdate();
                bytes[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            }

            if (bytes[^1] != 0) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {movers} | {tiles} | {warm} | {string.Join(", ", bytes)} |"));
            BenchFramework.Stop();
        }

        return failures == 0 ? 0 : 1;
    }
}
