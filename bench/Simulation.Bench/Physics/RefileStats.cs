using System.Diagnostics;
using System.Globalization;
using Vu;

namespace Simulation.Bench.Physics;

/// <summary>
/// The cost of re-filing moved units alone (run with --refile-stats [movers tiles]): on the moving field after
/// a warm-up, every mover is moved by one tick's step and back again, one thread, no sweeps; reports the
/// fastest and the median nanoseconds per move over 31 rounds, so that the commit's share of the tick can be
/// compared between builds on a busy machine.
/// </summary>
internal static class RefileStats
{
    public const string Switch = "--refile-stats";

    private const int Rounds = 31;
    private const int Passes = 20;

    public static int Run(string[] args)
    {
        var moverCounts = args.Length > 2 ? [int.Parse(args[1], CultureInfo.InvariantCulture)] : new[] { 1000 };
        var tileCounts = args.Length > 2 ? [int.Parse(args[2], CultureInfo.InvariantCulture)] : new[] { 1000, 10000, 100000 };
        Console.WriteLine("| movers | tiles | fastest ns/move | median ns/move |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var movers in moverCounts)
        foreach (var tiles in tileCounts)
        {
            var scene = BenchFramework.Start();
            var world = TickWorld.Build(scene, movers, tiles, TickScenario.Moving, "Index");
            for (var i = 0; i < 300; i++) world.LogicUpdate();
            var bodies = new List<(TransCom Trans, Fix2 Step)>();
            var deltaTime = FP.FromRaw((1L << 32) / 30);
            foreach (var child in world.Children.Values)
                if (child is UnitEntity { Rigidbody: { IsDynamic: true } body } unit)
                    bodies.Add((unit.Trans, new Fix2(body.Velocity.x * deltaTime, body.Velocity.y * deltaTime)));
            var perMove = new double[Rounds];
            for (var round = 0; round < Rounds; round++)
            {
                var started = Stopwatch.GetTimestamp();
                for (var pass = 0; pass < Passes; pass++)
                {
                    foreach (var (trans, step) in bodies) trans.Position += step;
                    foreach (var (trans, step) in bodies) trans.Position -= step;
                }

                perMove[round] = Stopwatch.GetElapsedTime(started).TotalNanoseconds / (2.0 * Passes * bodies.Count);
            }

            Array.Sort(perMove);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {movers} | {tiles} | {perMove[0]:F0} | {perMove[Rounds / 2]:F0} |"));
            BenchFramework.Stop();
        }

        return 0;
    }
}
