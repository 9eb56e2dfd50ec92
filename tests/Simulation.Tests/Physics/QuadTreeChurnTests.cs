/*
 * Drives the quadtree index through 1500 seeded random edits and checks it after each one. Every
 * step adds, moves, resizes, relayers or removes a unit, and all draws come from one Random, so a
 * seed replays the same run and one extra draw changes everything after it. QuadTree.Validate
 * checks from the index's side, the Holds loop from the units' side. Disposing the survivors at
 * the end must leave a bare root.
 */
namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class QuadTreeChurnTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Seeded_add_move_resize_relayer_remove_and_merge_keep_the_index_consistent(int seed)
    {
        var random = new Random(seed);
        var world = _scope.World(0, 0, 60, 60);
        var physics = world.PhysicsWorld;
        var live = new List<UnitEntity>();
        long nextId = 1;
        for (var step = 0; step < 1500; step++)
        {
            // Below five live units the step has to add one, so Pick never indexes an empty list.
            var action = live.Count < 5 ? 0 : random.Next(7);
            switch (action)
            {
                case 0:
                case 1:
                {
                    // Tiles on a unit grid merge when they carry the merge component.
                    var tile = random.Next(3) == 0;
                    // A tile centre such as 12.5 with size 1 fills the cell 12 to 13 exactly, so
                    // tiles in adjacent cells share a full edge.
                    var position = tile
                        ? P.V(random.Next(0, 60) + 0.5, random.Next(0, 60) + 0.5)
                        : P.V(random.Next(0, 240) / 4.0, random.Next(0, 240) / 4.0);
                    var size = tile ? P.V(1, 1) : P.V(random.Next(1, 24) / 4.0, random.Next(1, 24) / 4.0);
                    var unit = world.CreateRendererUnit(nextId++, position: position);
                    if (tile)
                    {
                        unit.AddComponent<TableCom>().TableId = random.Next(2);
                        unit.AddComponent<MergeCom>();
                    }

                    unit.AddBoxCollider2D(random.Next(2), random.Next(4), size);
                    live.Add(unit);
                    break;
                }
                case 2:
                    Pick(random, live).Trans.Position = P.V(random.Next(0, 240) / 4.0, random.Next(0, 240) / 4.0);
                    break;
                case 3:
                    // Nudges by at most half a unit per axis, where case 2 jumps anywhere in the
                    // world.
                    Pick(random, live).Trans.Position += P.V(random.Next(-4, 5) / 8.0, random.Next(-4, 5) / 8.0);
                    break;
                case 4:
                    if (Pick(random, live).Collider is BoxCollider2D box) box.Size = P.V(random.Next(1, 24) / 4.0, random.Next(1, 24) / 4.0);
                    break;
                case 5:
                    Pick(random, live).Collider!.Layer = random.Next(4);
                    break;
                case 6:
                    var gone = Pick(random, live);
                    if (random.Next(4) == 0)
                    {
                        // Removed by the game and filed again later.
                        physics.RemoveUnit(gone);
                        physics.AddOrUpdateUnit(gone);
                    }
                    else
                    {
                        world.DestroyUnit(gone);
                    }

                    break;
            }

            // Drops disposed units, whichever way they went, before the loop below reads their
            // colliders.
            live.RemoveAll(u => u.IsDisposed);
            QuadTree.Validate(physics);
            // And the other way round: no live unit is lost from the index.
            foreach (var unit in live) Assert.True(unit.Collider!.QuadTree?.Holds(unit));
        }

        // Once the last unit is gone, the removals must have pruned all child nodes and cleared
        // the root's layer mask.
        foreach (var unit in live.ToList()) unit.Dispose();
        QuadTree.Validate(physics);
        Assert.False(physics.Root.HasChildren);
        Assert.Equal(0, physics.Root.ContainsLayerMask);
    }

    private static UnitEntity Pick(Random random, List<UnitEntity> live) => live[random.Next(live.Count)];
}
