namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class ContactSetTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // Seeded records over a few units and normals, many of them repeated, through growth and many clears:
    // the set keeps the first of equal records, in the order of recording, like a list that skips repeats.
    [Fact]
    public void Records_come_once_each_in_the_order_of_recording_across_growth_and_clears()
    {
        var world = _scope.World(0, 0, 40, 40);
        var units = Enumerable.Range(1, 12).Select(i => world.CreateStaticUnit(i, position: P.V(i + 0.5, 5.5), size: P.V(1, 1))).ToArray();
        var normals = new[] { P.V(1, 0), P.V(-1, 0), P.V(0, 1), P.V(0, -1), P.V(1, 1), default };
        var random = new Random(5);
        var set = new ContactSet();
        for (var round = 0; round < 40; round++)
        {
            set.Clear();
            var expected = new List<CollisionInfo>();
            var adds = random.Next(0, 400);
            for (var i = 0; i < adds; i++)
            {
                var record = new CollisionInfo
                {
                    Unit = new EntityRef<UnitEntity>(units[random.Next(units.Length)]),
                    CollisionUnit = new EntityRef<UnitEntity>(units[random.Next(units.Length)]),
                    CollisionNormal = normals[random.Next(normals.Length)],
                };
                var fresh = !expected.Contains(record);
                if (fresh) expected.Add(record);
                Assert.Equal(fresh, set.Add(record));
            }

            Assert.Equal(expected.Count, set.Count);
            Assert.Equal(expected, set);
        }
    }
}
