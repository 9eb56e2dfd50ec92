namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class QuadTreeTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(100, 60, 8, 128)]
    [InlineData(44, 12, 7, 64)]
    [InlineData(1000, 1000, 11, 1024)]
    [InlineData(12, 44, 7, 64)]
    [InlineData(0, 0, 6, 32)] // a padded size of 20 is no power of two: log2(20) = 4.32 gives 6 levels
    [InlineData(12, 0, 6, 32)] // 32 is one: the side is its integer part
    public void Root_sizing(int width, int height, int levels, int side)
    {
        var world = _scope.World(3, 5, 3 + width, 5 + height);
        var physics = world.PhysicsWorld;
        Assert.Equal(levels, physics.DepthNum);
        P.Equal(P.V(side, side), physics.RootAabb.Size);
        P.Equal(P.Box(3, 5, 3 + width, 5 + height).Center, physics.RootAabb.Center);
        // The finest level has side 1.
        Assert.Equal(1, side >> (levels - 1));
        QuadTree.Validate(physics);
    }

    [Fact]
    public void Root_sizing_keeps_the_integer_part_of_a_fractional_power_of_two()
    {
        Assert.Equal((FP)64, Tools.GetFixMax2Power(P.F(64.75), P.F(10), out var levels));
        Assert.Equal(7, levels);
        Assert.Equal((FP)128, Tools.GetFixMax2Power(P.F(65), P.F(80.5), out levels));
        Assert.Equal(8, levels);
    }

    [Fact]
    public void Root_construction_logs_the_root_box_the_levels_and_the_side()
    {
        _scope.World(0, 0, 100, 60);
        // Centre (50, 30), side 128: min (-14, -34), max (114, 94).
        Assert.Contains("min: (-14.0, -34.0), max: (114.0, 94.0) | 8 | 128", _scope.Lines(Engine.LogKind.Info));
    }

    [Fact]
    public void A_3_by_3_unit_lands_in_a_node_of_side_8_never_4()
    {
        var world = _scope.World(0, 0, 100, 60);
        var root = world.PhysicsWorld.RootAabb;
        // Root min is (-14, -34); (1, 1)-(4, 4) from it lies in the side-8 node [0, 8) and in the side-4 node [0, 4).
        var unit = world.CreateStaticUnit(1, position: root.min + P.V(2.5, 2.5), size: P.V(3, 3));
        P.Equal(new Aabb(root.min, root.min + P.V(8, 8)), unit.Collider!.QuadTree!.Aabb);
        // Across a side-8 border it stays in the side-16 node.
        var across = world.CreateStaticUnit(2, position: root.min + P.V(8, 2.5), size: P.V(3, 3));
        P.Equal(new Aabb(root.min, root.min + P.V(16, 16)), across.Collider!.QuadTree!.Aabb);
        QuadTree.Validate(world.PhysicsWorld);
    }

    [Fact]
    public void A_box_straddling_the_root_centre_stays_in_the_root()
    {
        var world = _scope.World(0, 0, 100, 60);
        var unit = world.CreateStaticUnit(1, position: world.PhysicsWorld.RootAabb.Center, size: P.V(1, 1));
        Assert.Same(world.PhysicsWorld.Root, unit.Collider!.QuadTree);
    }

    [Fact]
    public void Moving_inside_a_node_changes_nothing_and_moving_out_prunes_the_emptied_nodes()
    {
        var world = _scope.World(0, 0, 100, 60);
        var physics = world.PhysicsWorld;
        var unit = world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(0.5, 0.5));
        var node = unit.Collider!.QuadTree!;
        unit.Trans.Position = P.V(10.6, 10.6);
        Assert.Same(node, unit.Collider.QuadTree);
        Assert.True(physics.AddOrUpdateUnit(unit));

        unit.Trans.Position = P.V(70.5, 40.5);
        Assert.NotSame(node, unit.Collider.QuadTree);
        Assert.True(node.IsDisposed);
        QuadTree.Validate(physics);

        unit.Dispose();
        var root = physics.Root;
        Assert.False(root.HasChildren);
        Assert.Empty(root.Units);
        Assert.Equal(0, root.ContainsLayerMask);
        Assert.All(Enumerable.Range(0, 32), l => Assert.Equal(0, root.LayerCountOf(l)));

        var again = world.CreateRendererUnit(2);
        var box = again.AddComponent<BoxCollider2D>();
        box.Aabb = P.Box(1, 1, 2, 2);
        Assert.True(physics.AddUnit(again));
        QuadTree.Validate(physics);
    }

    [Fact]
    public void A_move_to_a_sibling_node_keeps_the_shared_ancestors_and_prunes_only_the_old_node()
    {
        // World 0..100 × 0..60: root side 128 from −14, −34. A 1 × 1 unit sits in a node of side 2, alone in
        // the subtree of its node of side 4; the move takes it to the other half of that node of side 4.
        var world = _scope.World(0, 0, 100, 60);
        var physics = world.PhysicsWorld;
        var unit = world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1));
        var oldNode = unit.Collider!.QuadTree!;
        var ancestors = new List<QuadTree>();
        for (var node = oldNode.Parent; node != null; node = node.Parent) ancestors.Add(node);
        P.Equal(P.Box(10, 10, 12, 12), oldNode.Aabb);
        P.Equal(P.Box(10, 10, 14, 14), ancestors[0].Aabb);

        unit.Trans.Position = P.V(12.5, 10.5);
        var newNode = unit.Collider.QuadTree!;
        P.Equal(P.Box(12, 10, 14, 12), newNode.Aabb);
        Assert.NotSame(oldNode, newNode);
        Assert.True(oldNode.IsDisposed);
        // Added before it left: the ancestors were never emptied, so they are the same live nodes.
        Assert.Same(ancestors[0], newNode.Parent);
        Assert.All(ancestors, node => Assert.False(node.IsDisposed));
        for (var (node, i) = (newNode.Parent, 0); node != null; node = node.Parent, i++) Assert.Same(ancestors[i], node);
        QuadTree.Validate(physics);
    }

    [Theory]
    [InlineData(1, 1, 1, 2, "not valid")] // zero width
    [InlineData(1, 1, 2, 0.5, "not valid")] // negative height
    [InlineData(-15, 1, 2, 2, "out of root")] // past the root's left border by 1
    [InlineData(1, 1, 114.0000001, 2, "out of root")]
    [InlineData(-14, -34, 114, 94, null)] // exactly the root box
    public void AddUnit_checks_the_box(double x0, double y0, double x1, double y1, string? error)
    {
        var world = _scope.World(0, 0, 100, 60);
        var unit = world.CreateRendererUnit(5);
        var box = unit.AddComponent<BoxCollider2D>();
        box.Aabb = P.Box(x0, y0, x1, y1);
        var added = world.PhysicsWorld.AddUnit(unit);
        Assert.Equal(error == null, added);
        if (error == "not valid") Assert.Equal(["unit:5 is not valid"], _scope.Errors);
        if (error == "out of root")
            Assert.Equal([$"unit:{box.Aabb} is out of root:{world.PhysicsWorld.Root.Aabb}"], _scope.Errors);
        if (error == null) Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_second_removal_warns_and_a_removed_unit_can_be_filed_again_in_the_same_node()
    {
        var world = _scope.World(0, 0, 100, 60);
        var physics = world.PhysicsWorld;
        var unit = world.CreateStaticUnit(3, position: P.V(10.5, 10.5), layer: 4, size: P.V(1, 1));
        var node = unit.Collider!.QuadTree!;
        var neighbour = world.CreateStaticUnit(4, position: P.V(10.5, 10.5), size: P.V(1, 1));
        Assert.True(physics.RemoveUnit(unit));
        Assert.False(physics.RemoveUnit(unit));
        Assert.Equal(["RemoveUnit failed,3"], _scope.Warnings);
        Assert.Same(node, unit.Collider.QuadTree);

        // The collider still names the node that no longer lists it: re-filing must file it again.
        Assert.True(physics.AddOrUpdateUnit(unit));
        Assert.Contains(unit, node.Units);
        Assert.Equal(1, physics.Root.LayerCountOf(4));
        QuadTree.Validate(physics);
        // A layer change while removed must not uncount it from a node that does not list it.
        Assert.True(physics.RemoveUnit(unit));
        unit.Collider.Layer = 6;
        Assert.Equal(0, physics.Root.LayerCountOf(4));
        Assert.Equal(0, physics.Root.LayerCountOf(6));
        QuadTree.Validate(physics);
        Assert.NotNull(neighbour);
    }

    [Fact]
    public void A_unit_filed_twice_by_AddUnit_is_listed_and_counted_once()
    {
        var world = _scope.World(0, 0, 100, 60);
        var unit = world.CreateStaticUnit(3, position: P.V(10.5, 10.5), size: P.V(1, 1));
        Assert.True(world.PhysicsWorld.AddUnit(unit));
        Assert.Equal(1, world.PhysicsWorld.Root.LayerCountOf(0));
        QuadTree.Validate(world.PhysicsWorld);
    }

    [Fact]
    public void Node_pool_takes_50_nodes_first_and_refuses_past_its_largest_size()
    {
        var world = _scope.World(0, 0, 100, 60);
        Assert.NotNull(world);
        var pool = PoolFactory<QuadTree>.Pool!;
        Assert.True(pool.Count >= 50);
        Assert.Equal(10000000, typeof(QuadTree).GetCustomAttributes(typeof(PoolableAttribute), false)
            .Cast<PoolableAttribute>().Single().MaxPoolSize);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, EIntersectType.Inside)]
    [InlineData(-1, -1, 0, 0, EIntersectType.Outside)] // wholly apart on both axes, corner only
    [InlineData(-1, 0.25, 0, 0.75, EIntersectType.Intersect)] // apart on one axis only, touching an edge
    [InlineData(0.25, 0.25, 0.75, 0.75, EIntersectType.Intersect)]
    public void Node_against_unit_box(double x0, double y0, double x1, double y1, EIntersectType expected)
    {
        var node = new QuadTree { Aabb = P.Box(0, 0, 1, 1) };
        Assert.Equal(expected, node.IntersectWithNeighbor(P.Box(x0, y0, x1, y1)));
    }

    [Theory]
    [InlineData(0.5, 0.5, 1, 0, 0.001, true)] // inside: a hit for any distance
    [InlineData(-1, 0.5, 1, 0, 1, true)] // entry exactly at the distance
    [InlineData(-1, 0.5, 1, 0, 0.99, false)]
    [InlineData(-1, 0.5, -1, 0, 10, false)] // pointing away
    [InlineData(-1, 3, 1, 0, 10, false)] // passes above
    [InlineData(2, 2, -0.6, -0.8, 10, true)]
    public void Ray_against_node_box(double ox, double oy, double dx, double dy, double distance, bool expected)
    {
        var node = new QuadTree { Aabb = P.Box(0, 0, 1, 1) };
        Assert.Equal(expected, node.Intersect(new Ray2D(P.V(ox, oy), P.V(dx, dy)), P.F(distance)));
    }

    [Fact]
    public void Tools_box_slot_and_layer_rules()
    {
        P.Equal(P.Box(1, 2, 4, 6), Tools.CalculateBox2DAabb(P.V(1, 2), P.V(3, 4)));
        P.Equal(P.Box(-1, 0, 3, 4), Tools.CalculateCircle2DAabb(P.V(1, 2), (FP)2));
        Assert.Equal(3, Tools.GetIndexOn(4, 4, 2));
        Assert.Equal(1, Tools.GetIndexOn(4, 3, 2));
        Assert.Equal(2, Tools.GetIndexOn(1, 4, 34)); // index 34 shifts by 2
        // Bit 31 widened with its sign tests every high bit too.
        Assert.Equal(1, Tools.GetIndexOn(1L << 40, 0, 31));
        P.Equal(P.Box(4, 0, 8, 4), Tools.InitRangeByParentAndIndex(P.Box(0, 0, 8, 8), 1));
        P.Equal(P.Box(0, 3, 3, 7), Tools.InitRangeByParentAndIndex(P.Box(0, 0, 7, 7), 2)); // 7 >> 1 = 3
        Assert.True(Tools.IsLayerValid(33, 2));
        Assert.False(Tools.IsLayerValid(3, 2));
    }
}
