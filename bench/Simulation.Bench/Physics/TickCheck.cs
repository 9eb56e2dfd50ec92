using System.Globalization;
using Vu;
using Vu.Tests.Physics;

namespace Simulation.Bench.Physics;

/// <summary>
/// The guard of the tick's speed work on the benchmark's own fields (run with --tick-check): at every size,
/// in the moving scenario, the tick against a tick whose candidates come from the plain reference walk of
/// the tests, compared tick by tick on every position and every touch and intersect record in order; and the
/// same tick with its sweeps in parallel (VU_PARALLEL_SWEEPS=on:N for N threads) against the serial one, on
/// positions, velocities (which the touch handlers set) and records, with the share of sweeps done at their turn.
/// </summary>
internal static class TickCheck
{
    public const string Switch = "--tick-check";

    public static int Run(string[] args)
    {
        var ticks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var failures = 0;
        foreach (var movers in new[] { 100, 1000, 10000 })
        foreach (var tiles in new[] { 1000, 10000, 100000 })
        {
            var scene = BenchFramework.Start();
            var index = TickWorld.Build(scene, movers, tiles, TickScenario.Moving, "Index");
            var reference = TickWorld.Build(scene, movers, tiles, TickScenario.Moving, "Reference", referenceWalk: true);
            var parallel = TickWorld.Build(scene, movers, tiles, TickScenario.Moving, "Parallel");
            var indexSystem = (DynamicSystemCom)index.RigidbodySystem!;
            var referenceSystem = (DynamicSystemCom)reference.RigidbodySystem!;
            var parallelSystem = (DynamicSystemCom)parallel.RigidbodySystem!;
            long records = 0;
            string? difference = null;
            for (var tick = 0; tick < ticks && difference == null; tick++)
            {
                ParallelSweeps.Mode = ParallelSweepMode.Off;
                index.LogicUpdate();
                reference.LogicUpdate();
                ParallelSweeps.Mode = ParallelSweepMode.On;
                parallel.LogicUpdate();
                ParallelSweeps.Mode = ParallelSweepMode.Off;
                if (!Velocities(indexSystem).SequenceEqual(Velocities(parallelSystem))) difference = $"parallel velocities at tick {tick}";
                else if (!Positions(indexSystem).SequenceEqual(Positions(parallelSystem))) difference = $"parallel positions at tick {tick}";
                else if (!Records(indexSystem.TouchCollisionInfos).SequenceEqual(Records(parallelSystem.TouchCollisionInfos)))
                    difference = $"parallel touch records at tick {tick}";
                else if (!Records(indexSystem.IntersectCollisionInfos).SequenceEqual(Records(parallelSystem.IntersectCollisionInfos)))
                    difference = $"parallel intersect records at tick {tick}";
                if (difference != null) break;
                if (!Positions(indexSystem).SequenceEqual(Positions(referenceSystem))) difference = $"positions at tick {tick}";
                else if (!Records(indexSystem.TouchCollisionInfos).SequenceEqual(Records(referenceSystem.TouchCollisionInfos)))
                    difference = $"touch records at tick {tick}";
                else if (!Records(indexSystem.IntersectCollisionInfos).SequenceEqual(Records(referenceSystem.IntersectCollisionInfos)))
                    difference = $"intersect records at tick {tick}";
                records += indexSystem.TouchCollisionInfos.Count + indexSystem.IntersectCollisionInfos.Count;
            }

            if (difference != null) failures++;
            var sweeps = ((ISweepRules)parallelSystem).Parallel;
            var atTurn = sweeps.SweptAtTurn / (double)System.Math.Max(1, sweeps.SweptAtTurn + sweeps.Reused);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{movers} movers, {tiles} tiles: {difference ?? $"identical over {ticks} ticks, {records} records; parallel: {atTurn:P1} of sweeps at their turn"}"));
            BenchFramework.Stop();
        }

        return failures == 0 ? 0 : 1;
    }

    private static IEnumerable<(long, long)> Velocities(DynamicSystemCom system) =>
        system.DynamicUnits.Select(u => (u.Rigidbody!.Velocity.x.RawValue, u.Rigidbody.Velocity.y.RawValue));

    private static IEnumerable<(long, long)> Positions(DynamicSystemCom system) =>
        system.DynamicUnits.Select(u => (u.Trans.Position.x.RawValue, u.Trans.Position.y.RawValue));

    private static IEnumerable<(long, long, long, long)> Records(IEnumerable<CollisionInfo> records) =>
        records.Select(r => (r.Unit.Entity!.Id, r.CollisionUnit.Entity!.Id, r.CollisionNormal.x.RawValue, r.CollisionNormal.y.RawValue));
}

/// <summary>The dynamic rigid-body system with its candidates from the plain reference walk.</summary>
public sealed class ReferenceWalkSystem : DynamicSystemCom
{
    internal override void FindCandidates(OBB2D swept, int layerMask, UnitEntity self, List<UnitEntity> into) =>
        into.AddRange(ReferenceWalk.Obb(((GameWorldCom)Parent!).PhysicsWorld, swept, new QueryFilter(layerMask, -2147483647, 2147483647, self)));
}
