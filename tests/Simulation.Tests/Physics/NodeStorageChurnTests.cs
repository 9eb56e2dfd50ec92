namespace Vu.Tests.Physics;

// Two worlds share the node pool and the storage shelves. A crowd straddling the middle lines fills each root
// past 1,024 slots and drains it again while other units hop between quadrants, so nodes go back to the pool
// and come out again in the other world, and storage moves between nodes and sets. Every other stretch runs
// on a second thread, whose shelves are empty: storage made on one thread is handed back on the other.
// A shelf holding an array that a live node or set still uses would show as a unit lost from a query or a
// node that fails its checks. (Handing storage back on a thread that had never rented that length once
// threw: the shelf made for it there was empty.)
[Collection(StaticStateCollection.Name)]
public sealed class NodeStorageChurnTests : IDisposable
{
    private const int Crowd = 1100;

    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Crowded_roots_draining_and_nodes_reused_across_worlds_and_threads(int seed)
    {
        var random = new Random(seed);
        var worlds = new[] { _scope.World(0, 0, 64, 64, "A"), _scope.World(0, 0, 64, 64, "B") };
        var live = new[] { new List<UnitEntity>(), new List<UnitEntity>() };
        long nextId = 1;
        for (var w = 0; w < 2; w++)
            for (var k = 0; k < Crowd; k++)
            {
                var unit = worlds[w].CreateRendererUnit(nextId++, position: Away(random));
                unit.AddBoxCollider2D(size: P.V(0.5, 0.5));
                live[w].Add(unit);
            }

        for (var stretch = 0; stretch < 8; stretch++)
        {
            // Odd stretches fill the roots (units moved onto the middle), even ones drain them.
            var filling = stretch % 2 == 0;
            void Run()
            {
                for (var step = 0; step < 2000; step++) Step(random, worlds, live, filling);
                // Then the whole crowd onto the middle, or away from it, one unit at a time.
                foreach (var units in live)
                    foreach (var unit in units)
                        unit.Trans.Position = filling ? Middle(random) : Away(random);
            }

            if (stretch % 4 < 2)
            {
                Run();
            }
            else
            {
                Exception? failure = null;
                var other = new Thread(() =>
                {
                    try { Run(); }
                    catch (Exception e) { failure = e; }
                });
                other.Start();
                other.Join();
                if (failure != null) throw new Xunit.Sdk.XunitException($"On the second thread: {failure}");
            }

            for (var w = 0; w < 2; w++)
            {
                var physics = worlds[w].PhysicsWorld;
                QuadTree.Validate(physics);
                var found = new List<UnitEntity>();
                PhysicsQuery.OverlapAabbNonAlloc(P.Box(-1, -1, 65, 65), -1, found, physics, null, int.MinValue, int.MaxValue);
                Assert.Equal(live[w].Select(u => u.Id).Order(), found.Select(u => u.Id).Order());
                if (filling) Assert.True(physics.Root.Units.Count > 1024, $"{physics.Root.Units.Count} at the root");
            }
        }
    }

    private static void Step(Random random, GameWorldCom[] worlds, List<UnitEntity>[] live, bool filling)
    {
        var w = random.Next(2);
        var units = live[w];
        var unit = units[random.Next(units.Count)];
        var physics = worlds[w].PhysicsWorld;
        switch (random.Next(10))
        {
            case 0:
                // Filed twice: listed once.
                physics.AddOrUpdateUnit(unit);
                physics.AddOrUpdateUnit(unit);
                break;
            case 1:
                physics.RemoveUnit(unit);
                physics.AddOrUpdateUnit(unit);
                break;
            case 2:
                // Gone for good; a new unit takes its place in the list.
                worlds[w].DestroyUnit(unit);
                units.Remove(unit);
                var fresh = worlds[w].CreateRendererUnit(10_000_000 + random.NextInt64(1L << 40), position: Away(random));
                fresh.AddBoxCollider2D(size: P.V(0.5, 0.5));
                units.Add(fresh);
                break;
            default:
                unit.Trans.Position = random.Next(10) < (filling ? 8 : 1) ? Middle(random) : Away(random);
                break;
        }
    }

    // On the middle lines: the box straddles them, so the unit stays in the root.
    private static Fix2 Middle(Random random) => P.V(32 + random.Next(-8, 9) / 64.0, 32 + random.Next(-8, 9) / 64.0);

    // Somewhere within a quadrant, well clear of the middle lines.
    private static Fix2 Away(Random random)
    {
        var x = random.Next(2) * 32 + 2 + random.Next(0, 112) / 4.0;
        var y = random.Next(2) * 32 + 2 + random.Next(0, 112) / 4.0;
        return P.V(x, y);
    }
}
