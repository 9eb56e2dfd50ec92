/*
 * Checks how static tiles that share a whole edge are joined into one larger unit.
 * PhysicsQuery.FindMergeUnits lists candidates, while CalculateAABB on a collider carries out the
 * merge: the unit it is called on grows its box over its neighbours and disposes them. Tiles
 * placed side by side stay separate until that call, so a test lays out its tiles and handlers
 * first and triggers the merge last. Dispose handlers run while a merge is under way and may
 * change the units it is working on.
 */
namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class MergeTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The defaults make two tiles eligible for each other: same table id, same depth and a
    /// MergeCom on both. The position is the centre, so (10.5, 10.5) covers 10 to 11 on both axes.
    /// </summary>
    private UnitEntity Tile(GameWorldCom world, long id, double x, double y, int tableId = 1, int depth = 0,
        bool mergeable = true)
    {
        var unit = world.CreateStaticUnit(id, position: P.V(x, y), depth: depth, size: P.V(1, 1));
        unit.AddComponent<TableCom>().TableId = tableId;
        if (mergeable) unit.AddComponent<MergeCom>();
        return unit;
    }

    /// <summary>
    /// From the left end the box first grows to x 10 to 12, and only then shares an edge with the
    /// tile at 12 to 13, so the search has to be repeated after each growth.
    /// </summary>
    [Theory]
    [InlineData(1, 2)] // the middle one finds both neighbours in one pass
    [InlineData(0, 1)] // an end one finds one neighbour per pass
    public void Three_in_a_row_merge_into_one_3_by_1_unit(int survivorIndex, int firstPassCandidates)
    {
        var world = _scope.World(0, 0, 40, 40);
        var row = new[] { Tile(world, 1, 10.5, 10.5), Tile(world, 2, 11.5, 10.5), Tile(world, 3, 12.5, 10.5) };
        var survivor = row[survivorIndex];
        using (var found = ListComponent<UnitEntity>.Create())
        {
            PhysicsQuery.FindMergeUnits(survivor, world.PhysicsWorld.Root, found);
            Assert.Equal(firstPassCandidates, found.Count);
        }

        survivor.Collider!.CalculateAABB();
        P.Equal(P.Box(10, 10, 13, 11), survivor.Collider.Aabb);
        Assert.All(row, u => Assert.Equal(u == survivor, !u.IsDisposed));
        QuadTree.Validate(world.PhysicsWorld);
    }

    [Theory]
    [InlineData(1, 0, true, 11.5, 10.5)] // different table id
    [InlineData(2, 1, true, 11.5, 10.5)] // different depth
    [InlineData(2, 0, false, 11.5, 10.5)] // no merge component
    [InlineData(2, 0, true, 11.5, 11.5)] // corner only
    [InlineData(2, 0, true, 11.5, 11)] // shares only half an edge
    public void Units_that_do_not_qualify_are_not_merged(int tableId, int depth, bool mergeable, double x, double y)
    {
        var world = _scope.World(0, 0, 40, 40);
        // The row's table id is turned round: 1 gives this tile id 2, unlike the unit's 1, while 2
        // gives it a matching 1, leaving those rows to fail for their own reason.
        var other = Tile(world, 2, x, y, tableId == 1 ? 2 : 1, depth, mergeable);
        var unit = Tile(world, 1, 10.5, 10.5);
        unit.Collider!.CalculateAABB();
        Assert.False(other.IsDisposed);
        P.Equal(P.Box(10, 10, 11, 11), unit.Collider.Aabb);
    }

    [Fact]
    public void A_unit_covering_a_whole_node_warns_and_skips_it()
    {
        var world = _scope.World(0, 0, 40, 40);
        var root = world.PhysicsWorld.RootAabb.min;
        var small = Tile(world, 2, (double)(root.x.AsLong() + 1) + 0.5, (double)(root.y.AsLong() + 1) + 0.5);
        var big = Tile(world, 1, 0, 0, 9, 0, true);
        // The tile was created 1 by 1; its box is overwritten here to span 8 by 8 from the root's
        // corner, without a call to CalculateAABB, which could itself merge.
        big.Collider!.Aabb = new Aabb(root, root + P.V(8, 8));
        using var found = ListComponent<UnitEntity>.Create();
        PhysicsQuery.FindMergeUnits(big, world.PhysicsWorld.Root, found);
        Assert.Empty(found);
        Assert.Contains(_scope.Warnings, w => w.StartsWith("FindMergeUnits:1 HasOccupy Tree:Vu.QuadTree", StringComparison.Ordinal));
        Assert.False(small.IsDisposed);
    }

    [Fact]
    public void A_candidate_disposed_by_a_handler_is_skipped_even_when_its_object_comes_back_as_a_new_unit()
    {
        var world = _scope.World(0, 0, 40, 40);
        var left = Tile(world, 1, 10.5, 10.5);
        var middle = Tile(world, 2, 11.5, 10.5);
        var right = Tile(world, 3, 12.5, 10.5);
        UnitEntity? reborn = null;
        left.Subscribe<OnEntityDispose>(_ =>
        {
            right.Dispose();
            // The pool hands the freed object out again as a fresh unit elsewhere.
            reborn = Tile(world, 9, 30.5, 30.5);
        });
        // The left tile is absorbed first, and its handler replaces the right one before its turn.
        // The reborn unit has the same reference, table id, depth and MergeCom as the listed
        // candidate, so none of these can tell them apart; the box must end at x 12, not 13.
        middle.Collider!.CalculateAABB();
        Assert.Same(right, reborn);
        Assert.False(reborn!.IsDisposed);
        P.Equal(P.Box(10, 10, 12, 11), middle.Collider.Aabb);
        P.Equal(P.Box(30, 30, 31, 31), reborn.Collider!.Aabb);
        QuadTree.Validate(world.PhysicsWorld);
    }

    [Fact]
    public void Merging_stops_when_a_handler_disposes_the_surviving_unit()
    {
        var world = _scope.World(0, 0, 40, 40);
        var left = Tile(world, 1, 10.5, 10.5);
        var middle = Tile(world, 2, 11.5, 10.5);
        var right = Tile(world, 3, 12.5, 10.5);
        left.Subscribe<OnEntityDispose>(_ => middle.Dispose());
        // The left tile goes first and its handler disposes the middle one, so the right tile,
        // still a qualifying neighbour, must not be absorbed by a unit that is already gone.
        middle.Collider!.CalculateAABB();
        Assert.True(middle.IsDisposed);
        Assert.False(right.IsDisposed);
        QuadTree.Validate(world.PhysicsWorld);
    }
}
