using System.Globalization;
using Vu;
using Vu.Tests.Physics;

namespace Simulation.Bench.Physics;

/// <summary>
/// The guard of the tick's speed work on the benchmark's own fields (run with --tick-check): at every size,
/// in the moving scenario, the tick against a tick whose candidates come from the plain reference walk of
/// the tests, compared tick by tick on every position and every touch and intersect record in order.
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
            var indexSystem = (DynamicSystemCom)index.RigidbodySystem!;
            var referenceSystem = (DynamicSystemCom)reference.RigidbodySystem!;
            long records = 0;
            string? difference = null;
            for (var tick = 0; tick < ticks && difference == null; tick++)
            {
                index.LogicUpdate();
                reference.LogicUpdate();
                if (!Positions(indexSystem).SequenceEqual(Positions(referenceSystem))) difference = $"positions at tick {tick}";
                else if (!Records(indexSystem.TouchCollisionInfos).SequenceEqual(Records(referenceSystem.TouchCollisionInfos)))
                    difference = $"touch records at tick {tick}";
                else if (!Records(indexSystem.IntersectCollisionInfos).SequenceEqual(Records(referenceSystem.IntersectCollisionInfos)))
                    difference = $"intersect records at tick {tick}";
                records += indexSystem.TouchCollisionInfos.Count + indexSystem.IntersectCollisionInfos.Count;
            }

            if (difference != null) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{movers} movers, {tiles} tiles: {difference ?? $"identical over {ticks} ticks, {records} records"}"));
            BenchFramework.Stop();
        }

        return failures == 0 ? 0 : 1;
    }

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
