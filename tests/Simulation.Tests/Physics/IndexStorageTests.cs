namespace Vu.Tests.Physics;

// The index nodes' storage follows what they hold: a crowd passing through a node grows it and leaves it
// small again, so storage moves on with the crowd instead of piling up in every node it ever visited.
[Collection(StaticStateCollection.Name)]
public sealed class IndexStorageTests : IDisposable
{
    private const int Tiles = 64;
    private const int Crowd = 6;

    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // A row of tiles, each alone in a node 4 wide: its box straddles the node's middle lines, as does every
    // unit of the crowd placed at the tile, so a visit files the whole crowd in the tile's node. Between two
    // tiles the crowd stops in free space, where nodes are drawn for it and go back to the pool after it.
    private sealed class Row
    {
        private readonly List<UnitEntity> _crowd = [];

        public Row(GameWorldCom world)
        {
            for (var i = 0; i < Tiles; i++)
                world.CreateStaticUnit(i + 1, position: P.V(4 * i + 2, 2), size: P.V(1, 1));
            for (var k = 0; k < Crowd; k++)
            {
                var unit = world.CreateRendererUnit(100 + k, position: At(0, k));
                unit.AddBoxCollider2D(size: P.V(0.5, 0.5));
                _crowd.Add(unit);
            }
        }

        public PhysicsWorldCom Physics => ((GameWorldCom)_crowd[0].Parent!).PhysicsWorld;

        public QuadTree TileNode(int tile) => Physics.Route(P.Box(4 * tile + 1.5, 1.5, 4 * tile + 2.5, 2.5), false)!;

        // The crowd moves one unit at a time: the tile's node fills up while the last one still holds the rest.
        public void Visit(int tile)
        {
            for (var k = 0; k < Crowd; k++) _crowd[k].Trans.Position = Free(tile, k);
            for (var k = 0; k < Crowd; k++) _crowd[k].Trans.Position = At(tile, k);
        }

        private static Fix2 At(int tile, int k) => P.V(4 * tile + 2 + (k - 2.5) / 16, 2 + (k % 2 == 0 ? 0.0625 : -0.0625));

        private static Fix2 Free(int tile, int k) => P.V(4 * tile + (k - 2.5) / 16, 33 + (k % 3) / 4.0);
    }

    [Fact]
    public void The_crowd_visiting_fresh_tiles_allocates_nothing_after_the_first_few()
    {
        var row = new Row(_scope.World(0, 0, 256, 256));
        for (var tile = 0; tile < 4; tile++) row.Visit(tile);
        Assert.Equal(Crowd + 1, row.TileNode(3).Units.Count);

        // Every later tile's node is one the crowd has never been in. Windows of eight visits: the runtime may
        // still be recompiling hot methods in the first (which allocates on this thread); storage grown for
        // the fresh nodes would show in every one.
        long allocated = -1;
        for (var first = 4; first < Tiles && allocated != 0; first += 8)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var tile = first; tile < first + 8; tile++) row.Visit(tile);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        QuadTree.Validate(row.Physics);
    }

    [Fact]
    public void Nodes_the_crowd_has_left_are_back_to_their_first_size()
    {
        var row = new Row(_scope.World(0, 0, 256, 256));
        for (var tile = 0; tile < Tiles; tile++) row.Visit(tile);

        var crowded = row.TileNode(Tiles - 1);
        Assert.True(crowded.Boxes.Length >= Crowd + 1);
        for (var tile = 0; tile < Tiles - 1; tile++)
        {
            var node = row.TileNode(tile);
            Assert.Single(node.Units);
            Assert.Equal(ArrayShelf<UnitBox>.MinLength, node.Boxes.Length);
        }
    }
}
