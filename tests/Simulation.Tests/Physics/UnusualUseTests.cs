/*
 * Checks physics queries and world disposal in situations that ordinary movement does not create.
 * Three of the tests compare the hits of PhysicsQuery with ReferenceWalk on the same world and
 * shape; Assert.Equal compares sequences in order, so the order of the hits is checked as well.
 * Crowded supplies the dense worlds for the two oriented-box tests, and EveryQuery puts one region
 * through seven kinds of query. The class belongs to the static-state collection, so xUnit does
 * not run it in parallel with other classes of that collection.
 */
using System.Collections.ObjectModel;

namespace Vu.Tests.Physics;

/// <summary>
/// The world under public uses off the rigid-body path: odd query shapes, queries nested in a result
/// collection or run by handlers in the middle of a merge, boxes written by hand, and handlers that move
/// units while the world is being disposed. Each answer is checked against the plain reference walk.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class UnusualUseTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // Rows of units across the root's middle lines stay in the root, which then holds enough units to be
    // searched by its centre order rather than scanned.
    private (GameWorldCom world, List<UnitEntity> units) Crowded(int seed, bool onTheLines = false)
    {
        var world = _scope.World(0, 0, 100, 100);
        // The seed fixes every position and size, so a failing layout comes back on the next run.
        var random = new Random(seed);
        var middle = world.PhysicsWorld.RootAabb.Center;
        var units = new List<UnitEntity>();
        for (var i = 0; i < 200; i++)
        {
            // Centres lie between 1.125 and 98.875 along a line: the largest draw, 395, gives 395
            // / 4 + 0.125. Sizes run from 0.5 to 2, so a box reaches at most 1 from its centre and
            // stays within the 100 by 100 world.
            var along = P.F(random.Next(4, 396) / 4.0 + 0.125);
            // With onTheLines each box is centred on a middle line and must straddle it. Otherwise
            // the centre shifts by up to 3 / 8 = 0.375, while a box 0.5 wide reaches only 0.25, so
            // a few boxes can miss the line.
            var across = onTheLines ? FP.Zero : P.F(random.Next(-3, 4) / 8.0);
            var size = P.V(random.Next(2, 9) / 4.0, random.Next(2, 9) / 4.0);
            var position = i % 2 == 0 ? new Fix2(middle.x + across, along) : new Fix2(along, middle.y + across);
            units.Add(world.CreateStaticUnit(i + 1, position: position, size: size));
        }

        // Stops the test here if too few units stayed in the root, since the queries would then no
        // longer exercise the indexed search.
        Assert.True(world.PhysicsWorld.Root.Units.Count >= QuadTree.IndexedScanMin);
        return (world, units);
    }

    /// <summary>
    /// Rows hold the x extent, the y extent and the turn in degrees: both extents negative, one
    /// negative on either axis, a single point, and a box without width.
    /// </summary>
    public static TheoryData<double, double, int> OddExtents => new()
    {
        { -1, -1, 0 },
        { -0.5, 3, 0 },
        { 3, -0.5, 30 },
        { -2, -3, 45 },
        { 0, 0, 0 },
        { 0, 2, 90 },
    };

    [Theory]
    [MemberData(nameof(OddExtents))]
    public void An_oriented_box_of_any_extents_gives_the_walks_answer(double ex, double ey, int degrees)
    {
        var (world, _) = Crowded(5);
        var physics = world.PhysicsWorld;
        var middle = physics.RootAabb.Center;
        // Probes the crossing of the two rows, then a spot beside the vertical row and one beside
        // the horizontal row.
        foreach (var centre in new[] { middle, middle + P.V(0.25, 7.5), middle + P.V(-11.125, 0.25) })
        {
            var obb = new OBB2D(centre, P.V(ex, ey), (FP)degrees);
            using var found = PhysicsQuery.OverlapOBB2D(obb, -1, physics, null, int.MinValue, int.MaxValue);
            Assert.Equal(ReferenceWalk.Obb(physics, obb, QueryFilter.All), found);
            // The variant that fills a caller's list must agree with the returned result in hits
            // and order. The using keeps found alive until this iteration ends, so both can still
            // be compared.
            var into = new List<UnitEntity>();
            PhysicsQuery.OverlapOBB2DNonAlloc(obb, into, -1, physics, int.MinValue, int.MaxValue, null);
            Assert.Equal(found, into);
        }
    }

    /// <summary>A result collection whose every insertion runs another oriented-box query.</summary>
    private sealed class NestingList(PhysicsWorldCom physics, OBB2D inner) : Collection<UnitEntity>
    {
        public readonly List<List<UnitEntity>> Inner = [];

        /// <summary>
        /// Collection routes Add and Insert through this method, so the nested query runs while the
        /// outer one is still handing over its hits. It fills a plain List; with another
        /// NestingList each insertion would start a further query.
        /// </summary>
        protected override void InsertItem(int index, UnitEntity item)
        {
            base.InsertItem(index, item);
            var found = new List<UnitEntity>();
            PhysicsQuery.OverlapOBB2DNonAlloc(inner, found, -1, physics, int.MinValue, int.MaxValue, null);
            Inner.Add(found);
        }
    }

    [Fact]
    public void An_oriented_box_query_nested_in_the_result_collection_leaves_the_outer_hits_alone()
    {
        var (world, _) = Crowded(6, onTheLines: true);
        var physics = world.PhysicsWorld;
        var middle = physics.RootAabb.Center;
        var outer = new OBB2D(middle + P.V(0.125, 20), P.V(1.5, 9), (FP)10);
        var inner = new OBB2D(middle + P.V(-25, 0.125), P.V(9, 1.5), (FP)80);
        var expectedOuter = ReferenceWalk.Obb(physics, outer, QueryFilter.All);
        var expectedInner = ReferenceWalk.Obb(physics, inner, QueryFilter.All);
        Assert.True(expectedOuter.Count >= 3);
        Assert.True(expectedInner.Count >= 3);
        // With no unit in common, an inner hit that leaked into the outer results could not pass
        // for a proper one.
        Assert.Empty(expectedOuter.Intersect(expectedInner));
        // Both queries must take hits from the root itself, so that the nested query searches the
        // same node as the outer one.
        Assert.True(expectedOuter.Count(u => u.Collider!.QuadTree == physics.Root) >= 3);
        Assert.True(expectedInner.Count(u => u.Collider!.QuadTree == physics.Root) >= 3);

        var results = new NestingList(physics, inner);
        PhysicsQuery.OverlapOBB2DNonAlloc(outer, results, -1, physics, int.MinValue, int.MaxValue, null);
        Assert.Equal(expectedOuter, results);
        // The results equal expectedOuter, which has at least three units, so Inner is not empty
        // and this check cannot pass for lack of entries.
        Assert.All(results.Inner, found => Assert.Equal(expectedInner, found));
    }

    private static List<List<UnitEntity>> EveryQuery(PhysicsWorldCom physics, Aabb region)
    {
        var centre = region.Center;
        var all = new List<List<UnitEntity>>();
        // Every result is copied into a new list before its using disposes it, so the returned
        // lists outlive the query results.
        using (var found = PhysicsQuery.OverlapAabb(region, -1, physics, null, int.MinValue, int.MaxValue)) all.Add([.. found]);
        using (var found = PhysicsQuery.OverlapCircle(centre, FP.Half, -1, physics, int.MinValue, int.MaxValue, null)) all.Add([.. found]);
        var obb = new OBB2D(centre, region.Extents, FP.Zero);
        using (var found = PhysicsQuery.OverlapOBB2D(obb, -1, physics, null, int.MinValue, int.MaxValue)) all.Add([.. found]);
        using (var found = PhysicsQuery.OverlapSector(new Sector(centre, (FP)2, FP.Pi, FP.Zero), -1, physics, int.MinValue, int.MaxValue, null))
            all.Add([.. found]);
        using (var found = PhysicsQuery.PointCastAll(centre, physics, -1, int.MinValue, int.MaxValue)) all.Add([.. found]);
        // The ray and the box cast start 3 to the left and end on the centre. For the box from 25
        // to 26 the ray runs from 22.5 to 25.5 and meets the left face after 2.5.
        var start = centre - P.V(3, 0);
        all.Add([.. PhysicsQuery.RaycastAll(start, P.V(1, 0), (FP)3, -1, physics, int.MinValue, int.MaxValue, null).Select(h => h.node!)]);
        using (var hits = PhysicsQuery.AabbCastAll(new Aabb(start - P.V(0.1, 0.1), start + P.V(0.1, 0.1)), P.V(3, 0), -1, physics, null,
                   int.MinValue, int.MaxValue))
            all.Add([.. hits.Select(h => h.unit!)]);
        return all;
    }

    [Fact]
    public void A_box_written_by_hand_is_seen_by_every_query_once_it_is_reported_and_not_before()
    {
        var world = _scope.World(0, 0, 40, 40);
        var physics = world.PhysicsWorld;
        var unit = world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1));
        var oldBox = P.Box(10, 10, 11, 11);
        var newBox = P.Box(25, 25, 26, 26);

        // Only the collider's box is written; the unit's position stays at (10.5, 10.5). Until the
        // change is reported, queries must go on answering from the old box.
        unit.Collider!.Aabb = newBox;
        Assert.All(EveryQuery(physics, oldBox), found => Assert.Equal([unit], found));
        Assert.All(EveryQuery(physics, newBox), Assert.Empty);

        // The report must take the box as written. Recomputing it from the unchanged position
        // would bring back the old box and fail the next two checks.
        world.OnColliderUpdate(unit);
        Assert.All(EveryQuery(physics, oldBox), Assert.Empty);
        Assert.All(EveryQuery(physics, newBox), found => Assert.Equal([unit], found));
        QuadTree.Validate(physics);

        // A change inside the same node is taken as well.
        var nudged = P.Box(25, 25, 26.5, 26);
        unit.Collider.Aabb = nudged;
        world.OnColliderUpdate(unit);
        // The probe lies between x = 26.2 and 26.4, which only the nudged box covers, so a stale
        // box ending at 26 would give no hit.
        using var found = PhysicsQuery.OverlapAabb(P.Box(26.2, 25.2, 26.4, 25.4), -1, physics, null, int.MinValue, int.MaxValue);
        Assert.Equal([unit], found);
    }

    [Fact]
    public void Queries_from_a_handler_in_the_middle_of_a_merge_give_the_walks_answer()
    {
        var world = _scope.World(0, 0, 40, 40);
        var physics = world.PhysicsWorld;
        // All three tiles get the same TableId and a MergeCom. The first two share the edge at x =
        // 12 and merge; the bystander stands apart and must survive.
        UnitEntity Tile(long id, double x, double y)
        {
            var tile = world.CreateStaticUnit(id, position: P.V(x, y), size: P.V(1, 1));
            tile.AddComponent<TableCom>().TableId = 1;
            tile.AddComponent<MergeCom>();
            return tile;
        }

        // The survivor's node ends at x = 12; the absorbed tile lies beyond it, so the grown box reaches
        // past the survivor's node until the survivor is filed again.
        var survivor = Tile(1, 11.5, 10.5);
        var absorbed = Tile(2, 12.5, 10.5);
        var bystander = Tile(3, 30.5, 30.5);
        Assert.Equal(12, survivor.Collider!.QuadTree!.Aabb.max.x.AsInt());
        var region = P.Box(12.25, 10.25, 12.75, 10.75);
        var checkedQueries = 0;
        var merging = false;
        // The merging flag limits the checks to the merge itself, so a disposal at any other time,
        // such as during clean-up, runs no queries.
        absorbed.Subscribe<OnEntityDispose>(_ =>
        {
            if (!merging) return;
            using (var found = PhysicsQuery.OverlapAabb(region, -1, physics, null, int.MinValue, int.MaxValue))
            {
                Assert.Equal(ReferenceWalk.Box(physics, region, QueryFilter.All), found);
                // The region lies wholly in the absorbed tile's old place, so the survivor is
                // found only if its grown box is already visible to queries.
                Assert.Contains(survivor, found);
            }

            using (var found = PhysicsQuery.OverlapCircle(region.Center, P.F(0.2), -1, physics, int.MinValue, int.MaxValue, null))
                Assert.Equal(ReferenceWalk.Circle(physics, region.Center, P.F(0.2), QueryFilter.All), found);
            var obb = new OBB2D(region.Center, P.V(0.25, 0.25), (FP)30);
            using (var found = PhysicsQuery.OverlapOBB2D(obb, -1, physics, null, int.MinValue, int.MaxValue))
                Assert.Equal(ReferenceWalk.Obb(physics, obb, QueryFilter.All), found);
            using (var found = PhysicsQuery.PointCastAll(region.Center, physics, -1, int.MinValue, int.MaxValue))
                Assert.Equal(ReferenceWalk.Point(physics, region.Center, QueryFilter.All), found);
            // Counted last, so the total of 1 checked below shows that the handler ran once during
            // the merge and passed every comparison.
            checkedQueries++;
        });

        merging = true;
        survivor.Collider.CalculateAABB();
        merging = false;
        Assert.Equal(1, checkedQueries);
        Assert.True(absorbed.IsDisposed);
        P.Equal(P.Box(11, 10, 13, 11), survivor.Collider.Aabb);
        QuadTree.Validate(physics);
        Assert.False(bystander.IsDisposed);
    }

    [Fact]
    public void Disposing_a_world_completes_when_a_dispose_handler_moves_another_unit()
    {
        var world = _scope.World(0, 0, 40, 40);
        var first = world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1));
        var second = world.CreateDynamicUnit(2, position: P.V(20.5, 20.5), size: P.V(1, 1));
        var handled = 0;
        // Each handler changes the other unit only while that one is still alive, so the test
        // holds whichever unit the world disposes first. One change moves a unit, the other
        // switches a layer.
        first.Subscribe<OnEntityDispose>(_ =>
        {
            if (!second.IsDisposed) second.Trans.Position = P.V(5.5, 5.5);
            handled++;
        });
        second.Subscribe<OnEntityDispose>(_ =>
        {
            if (!first.IsDisposed) first.Collider!.Layer = 3;
            handled++;
        });

        world.Dispose();
        Assert.True(world.IsDisposed);
        Assert.True(first.IsDisposed);
        Assert.True(second.IsDisposed);
        Assert.Equal(2, handled);

        // The node pool is whole: a new world files units as before.
        var again = _scope.World(0, 0, 40, 40);
        var unit = again.CreateStaticUnit(3, position: P.V(10.5, 10.5), size: P.V(1, 1));
        QuadTree.Validate(again.PhysicsWorld);
        Assert.True(unit.Collider!.QuadTree!.Holds(unit));
    }
}
