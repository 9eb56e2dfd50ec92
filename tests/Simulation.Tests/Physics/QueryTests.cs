/*
 * Checks the PhysicsQuery calls against answers worked out without the index's shortcuts. Build
 * fills a seeded world, RandomFilter and RandomPoint draw the arguments, and Expect walks the
 * whole tree to make the list a query has to return, order included. One Random serves both the
 * world and its queries, so adding or moving a draw changes all later cases of that seed. The
 * tests with fixed coordinates pin what the random ones avoid or cannot show: touching edges,
 * points on node corners, the shared ray list, units already overlapped by a cast, and allocation.
 */
namespace Vu.Tests.Physics;

/// <summary>
/// Every query form against a brute-force scan over all filed units of seeded random worlds. The scan
/// lists the units in walk order (a node's units, then children 0 to 3, over the whole tree) and keeps
/// those the plain geometry admits. The worlds keep clear of the cases where the index's answer is not
/// plain geometry: unit corners lie on quarters and points on odd fractions, so no point falls on a node
/// border or a unit edge; every box is proper and inside the root.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// As depth limits these two let every depth through, because Filter.Admits compares
    /// inclusively at both ends.
    /// </summary>
    private const int AnyMin = int.MinValue;
    private const int AnyMax = int.MaxValue;
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Random keeps running after the world is built, so the queries drawn later depend on how many
    /// draws the construction took.
    /// </summary>
    private sealed class RandomWorld
    {
        public GameWorldCom World = null!;
        public Random Random = null!;
        public List<UnitEntity> Units = [];
    }

    /// <summary>
    /// Adds count units with ids from 1. Centres run from 5 to 95 and half sizes reach 2, so boxes
    /// stay between 3 and 97, inside the 100 by 100 world.
    /// </summary>
    private RandomWorld Build(int seed, int count)
    {
        var rw = new RandomWorld { World = _scope.World(0, 0, 100, 100), Random = new Random(seed) };
        for (var i = 0; i < count; i++)
        {
            // Sizes in quarters and centres in eighths of the same parity put every corner on a quarter.
            int sx = rw.Random.Next(1, 17), sy = rw.Random.Next(1, 17);
            int kx = rw.Random.Next(40, 760), ky = rw.Random.Next(40, 760);
            // A corner is (kx ± sx) / 8, a quarter only when the sum is even. With sx = 3 and kx =
            // 40 the centre moves to 41 / 8 = 5.125, and the half size 0.375 gives corners 4.75
            // and 5.5.
            kx += (kx + sx) & 1;
            ky += (ky + sy) & 1;
            var size = P.V(sx / 4.0, sy / 4.0);
            var position = P.V(kx / 8.0, ky / 8.0);
            var unit = rw.Random.Next(4) == 0
                ? rw.World.CreateKinematicUnit(i + 1, position: position, depth: rw.Random.Next(4), layer: rw.Random.Next(4), size: size)
                : rw.World.CreateStaticUnit(i + 1, position: position, depth: rw.Random.Next(4), layer: rw.Random.Next(4), size: size);
            var box = unit.Collider!.Aabb;
            // ORing the raw values lets one test cover all four coordinates: a bit below a quarter
            // in any of them fails here, before it could blur a comparison later.
            Assert.Equal(0, (box.min.x.RawValue | box.min.y.RawValue | box.max.x.RawValue | box.max.y.RawValue) & ((1L << 30) - 1));
            rw.Units.Add(unit);
        }

        // A broken tree would spoil WalkOrder as well as the queries, so it is ruled out first.
        QuadTree.Validate(rw.World.PhysicsWorld);
        return rw;
    }

    /// <summary>
    /// Both bounds are inclusive: Quarter(random, 1, 80) gives 0.25 to 20.
    /// </summary>
    private static FP Quarter(Random random, int min, int max) => P.F(random.Next(min, max + 1) / 4.0);

    /// <summary>
    /// Visits every node without skipping any by box or layer, so a subtree wrongly pruned by a
    /// query shows up as missing units. It reads the tree anew on each call, which keeps it right
    /// after units move.
    /// </summary>
    private static List<UnitEntity> WalkOrder(GameWorldCom world)
    {
        var all = new List<UnitEntity>();
        void Visit(QuadTree node)
        {
            foreach (var unit in node.Units) all.Add(unit);
            foreach (var child in node.Children)
                if (child != null) Visit(child);
        }

        Visit(world.PhysicsWorld.Root);
        return all;
    }

    /// <summary>
    /// A mask of -1 admits every layer; otherwise bit n stands for layer n, so mask 5 admits layers
    /// 0 and 2. A null Exclude leaves nobody out.
    /// </summary>
    private readonly record struct Filter(int LayerMask, int MinDepth, int MaxDepth, UnitEntity? Exclude)
    {
        public bool Admits(UnitEntity unit) =>
            unit != Exclude && (LayerMask == -1 || (LayerMask & (1 << unit.Collider!.Layer)) != 0)
            && unit.Collider!.Depth >= MinDepth && unit.Collider.Depth <= MaxDepth;
    }

    /// <summary>
    /// A third of the draws leave the mask, the lower or the upper depth open. Otherwise the mask
    /// is 1 to 15 over the four layers in use, never empty, and the lower limit is 0 or 1 against
    /// an upper one of 2 or 3, so the depth range is never inverted.
    /// </summary>
    private static Filter RandomFilter(RandomWorld rw)
    {
        var mask = rw.Random.Next(3) == 0 ? -1 : rw.Random.Next(1, 16);
        var min = rw.Random.Next(3) == 0 ? AnyMin : rw.Random.Next(0, 2);
        var max = rw.Random.Next(3) == 0 ? AnyMax : rw.Random.Next(2, 4);
        var exclude = rw.Random.Next(2) == 0 ? rw.Units[rw.Random.Next(rw.Units.Count)] : null;
        return new Filter(mask, min, max, exclude);
    }

    /// <summary>
    /// The fractions 0.37 and 0.61 stay at least 0.11 away from any quarter, and so from the unit
    /// corners Build makes.
    /// </summary>
    private static Fix2 RandomPoint(RandomWorld rw) => P.V(rw.Random.Next(0, 100) + 0.37, rw.Random.Next(0, 100) + 0.61);

    /// <summary>
    /// The shape test runs only on units the filter admits. ToList evaluates it at once, so the
    /// result no longer depends on the tree.
    /// </summary>
    private static List<UnitEntity> Expect(GameWorldCom world, Filter filter, Func<UnitEntity, bool> test) =>
        WalkOrder(world).Where(u => filter.Admits(u) && test(u)).ToList();

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    /// <summary>
    /// Each round draws one filter and one centre and puts them through four shapes. The query
    /// forms take Exclude and the depth limits in different orders, so check the argument order
    /// when adding a call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Box_circle_and_oriented_box_queries_match_the_scan(int seed)
    {
        var rw = Build(seed, 400);
        var physics = rw.World.PhysicsWorld;
        // Counts only the box hits.
        var total = 0;
        for (var q = 0; q < 60; q++)
        {
            var f = RandomFilter(rw);
            var c = RandomPoint(rw);
            var half = new Fix2(Quarter(rw.Random, 1, 80), Quarter(rw.Random, 1, 80));
            // The corners lie a whole number of quarters from a RandomPoint, so they never meet a
            // unit edge and this test does not depend on how touching is treated.
            var box = new Aabb(c - half, c + half);
            using (var found = PhysicsQuery.OverlapAabb(box, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth))
            {
                // The lists are compared element by element, so a wrong order or a unit listed
                // twice fails too.
                Assert.Equal(Expect(rw.World, f, u => Strict(box, u.Collider!.Aabb)), found);
                total += found.Count;
            }

            // A unit counts when the point of its box nearest to the centre is closer than the
            // radius.
            var radius = Quarter(rw.Random, 1, 80);
            using (var found = PhysicsQuery.OverlapCircle(c, radius, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude))
                Assert.Equal(Expect(rw.World, f, u => SquaredDistance(c, u.Collider!.Aabb) < radius * radius), found);

            // The scan uses CollisionTools2D's own overlap test, so this checks which units the
            // query finds and in what order, not the box arithmetic itself.
            var obb = new OBB2D(c, half, (FP)(15 * rw.Random.Next(0, 24)));
            using (var found = PhysicsQuery.OverlapOBB2D(obb, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth))
                Assert.Equal(Expect(rw.World, f, u => CollisionTools2D.OverlapAABBOBB(u.Collider!.Aabb.Center, u.Collider.Aabb.Extents, ref obb)), found);

            // A sector asks for two things: the unit's box must overlap the circle, and
            // ReferenceWalk.InSector must accept the box centre. The centre decides, not the
            // corners.
            var sector = new Sector(c, radius, P.F(0.2 + rw.Random.NextDouble() * 1.8), P.F(rw.Random.NextDouble() * 6));
            using (var found = PhysicsQuery.OverlapSector(sector, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude))
                Assert.Equal(Expect(rw.World, f, u => SquaredDistance(c, u.Collider!.Aabb) < radius * radius && ReferenceWalk.InSector(sector, u.Collider!.Aabb.Center)), found);
        }

        // Guards against a run where nearly all lists were empty and the comparisons proved
        // nothing.
        Assert.True(total > 200);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Point_queries_match_the_scan(int seed)
    {
        var rw = Build(seed, 400);
        var physics = rw.World.PhysicsWorld;
        for (var q = 0; q < 100; q++)
        {
            // The point queries take no unit to leave out, so the scan must not leave one out
            // either.
            var f = RandomFilter(rw) with { Exclude = null };
            var point = RandomPoint(rw);
            var expected = Expect(rw.World, f, u => Contains(u.Collider!.Aabb, point));
            using (var found = PhysicsQuery.PointCastAll(point, physics, f.LayerMask, f.MinDepth, f.MaxDepth))
                Assert.Equal(expected, found);
            // PointCast has to agree with PointCastAll: true exactly when that list has an entry.
            // It then gives the first listed unit of the greatest depth, and null on a miss.
            Assert.Equal(expected.Count > 0, PhysicsQuery.PointCast(point, out var unit, f.LayerMask, physics, f.MinDepth, f.MaxDepth));
            if (expected.Count > 0)
                Assert.Same(expected.First(u => u.Collider!.Depth == expected.Max(e => e.Collider!.Depth)), unit);
            else
                Assert.Null(unit);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Ray_queries_match_the_scan_nearest_first_bodies_first_on_ties(int seed)
    {
        var rw = Build(seed, 400);
        var physics = rw.World.PhysicsWorld;
        // Reused for all rays and larger than the 400 units, so it cannot overflow; only the first
        // n entries belong to the current ray.
        var array = new RaycastHit2D[512];
        for (var q = 0; q < 60; q++)
        {
            var f = RandomFilter(rw);
            var origin = RandomPoint(rw);
            var angle = P.F(rw.Random.NextDouble() * 6.28);
            var direction = new Fix2(FP.Cos(angle), FP.Sin(angle));
            var distance = Quarter(rw.Random, 4, 400);
            // Pairs each unit with its raw distance, so the comparison is exact to the last bit.
            var expected = new List<(UnitEntity, long)>();
            foreach (var u in Expect(rw.World, f, _ => true))
            {
                var b = u.Collider!.Aabb;
                if (CollisionTools2D.RaycastAABB(origin, direction, distance, b.min, b.max, out var h)) expected.Add((u, h.distance.RawValue));
            }

            // The hits come sorted by distance while the scan is in walk order. Both are put in id
            // order to compare units and distances, and the loop below checks the real order.
            var hits = PhysicsQuery.RaycastAll(origin, direction, distance, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude);
            Assert.Equal(expected.OrderBy(e => e.Item1.Id), hits.Select(h => (h.node!, h.distance.RawValue)).OrderBy(e => e.Item1.Id));
            for (var i = 1; i < hits.Count; i++)
            {
                Assert.True(hits[i - 1].distance <= hits[i].distance);
                // On equal distances a unit without a rigidbody must not stand before one that has
                // it.
                if (hits[i - 1].distance == hits[i].distance)
                    Assert.False(!hits[i - 1].node!.HasRigidbody() && hits[i].node!.HasRigidbody());
            }

            // RaycastAll hands out a shared list that a later ray query may refill, so the hits
            // are copied before the next two calls.
            var copy = hits.ToList();
            var n = PhysicsQuery.RaycastNonAlloc(new Ray2D(origin, direction), distance, array, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude);
            Assert.Equal(copy.Count, n);
            Assert.Equal(copy.Select(h => h.distance.RawValue), array.Take(n).Select(h => h.distance.RawValue));
            // The single-hit form must report a hit exactly when the list had one, at the distance
            // of its first entry.
            Assert.Equal(copy.Count > 0, PhysicsQuery.Raycast(origin, direction, out var first, distance, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude));
            if (copy.Count > 0) Assert.Equal(copy[0].distance.RawValue, first.distance.RawValue);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Box_cast_matches_the_scan(int seed)
    {
        var rw = Build(seed, 400);
        var physics = rw.World.PhysicsWorld;
        for (var q = 0; q < 60; q++)
        {
            var f = RandomFilter(rw);
            var c = RandomPoint(rw);
            // The drawn point is the lower left corner here, not the centre, and the sides run
            // from 0.25 to 3.
            var box = new Aabb(c, c + new Fix2(Quarter(rw.Random, 1, 12), Quarter(rw.Random, 1, 12)));
            var move = P.V(rw.Random.Next(-40, 41) / 4.0, rw.Random.Next(-40, 41) / 4.0);
            // A zero move has no direction to cast in. The round is dropped after its draws, so
            // the sequence stays the same for the seed.
            if (move == default) continue;
            var obb = box.ToOBB(move);
            var expected = new List<(UnitEntity, long, long, long)>();
            // A unit is expected only if it passes both stages: its box overlaps the oriented box
            // made from the move, and the moving-box test then reports a hit.
            foreach (var u in Expect(rw.World, f, u => CollisionTools2D.OverlapAABBOBB(u.Collider!.Aabb.Center, u.Collider.Aabb.Extents, ref obb)))
                if (CollisionTools2D.IntersectMovingAABBAABB(ref box, ref u.Collider!.Aabb, move, out var h))
                    expected.Add((u, h.t.RawValue, h.normal.x.RawValue, h.point.y.RawValue));
            using var hits = PhysicsQuery.AabbCastAll(box, move, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth);
            // The hits are expected in walk order, not sorted by time, so a caller wanting the
            // earliest contact must look for the smallest t.
            Assert.Equal(expected, hits.Select(h => (h.unit!, h.t.RawValue, h.normal.x.RawValue, h.point.y.RawValue)));
        }
    }

    // Large nodes are searched by their units' centre order: rows of units across the root's middle lines
    // (which stay in the root), moved in place, re-filed elsewhere and removed, must still give the scan's
    // answer in slot order.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Oriented_box_query_matches_the_scan_in_nodes_crowded_along_their_middle_lines(int seed)
    {
        var rw = new RandomWorld { World = _scope.World(0, 0, 100, 100), Random = new Random(seed) };
        var middle = rw.World.PhysicsWorld.RootAabb.Center;
        for (var i = 0; i < 300; i++)
        {
            // Even units line up along the vertical middle line and odd ones along the horizontal.
            // A box crosses its line only if its half size exceeds the offset: 0.25 with offset
            // 0.375 misses it and may be filed deeper.
            var along = rw.Random.Next(4, 396) / 4.0 + 0.125;
            var across = rw.Random.Next(-3, 4) / 8.0;
            var size = P.V(rw.Random.Next(2, 9) / 4.0, rw.Random.Next(2, 9) / 4.0);
            var position = i % 2 == 0
                ? new Fix2(middle.x + P.F(across), P.F(along))
                : new Fix2(P.F(along), middle.y + P.F(across));
            rw.Units.Add(rw.World.CreateStaticUnit(i + 1, position: position, depth: rw.Random.Next(4), layer: rw.Random.Next(4), size: size));
        }

        // The test is only worth running if the root is crowded. Twice the threshold leaves room
        // for later losses: four units at most are disposed per round, 16 in all.
        Assert.True(rw.World.PhysicsWorld.Root.Units.Count >= 2 * QuadTree.IndexedScanMin);
        var physics = rw.World.PhysicsWorld;
        var total = 0;
        for (var round = 0; round < 4; round++)
        {
            // Some units slide along their row (staying in the root), some leave it, some go.
            for (var k = 0; k < 40; k++)
            {
                var unit = rw.Units[rw.Random.Next(rw.Units.Count)];
                // The list is cleaned only after this loop, so the same unit may be drawn again
                // after its disposal.
                if (unit.IsDisposed) continue;
                var step = P.V(rw.Random.Next(-8, 9) / 8.0, rw.Random.Next(-8, 9) / 8.0);
                // Out of ten picks one is disposed and one jumps to between 10.375 and 39.375,
                // clear of both middle lines at 50. The others shift by at most 1 along an axis
                // chosen by the parity of k, not by the unit's row.
                if (k % 10 == 9) unit.Dispose();
                else if (k % 10 == 8) unit.Trans.Position = P.V(rw.Random.Next(10, 40) + 0.375, rw.Random.Next(10, 40) + 0.375);
                else unit.Trans.Position = unit.Trans.Position + (k % 2 == 0 ? new Fix2(FP.Zero, step.y) : new Fix2(step.x, FP.Zero));
            }

            // RandomFilter draws its excluded unit from this list, so disposed ones must go first.
            rw.Units.RemoveAll(u => u.IsDisposed);
            QuadTree.Validate(rw.World.PhysicsWorld);
            for (var q = 0; q < 50; q++)
            {
                var f = RandomFilter(rw);
                // Every second query is centred within 2 of the vertical middle line, where the
                // crowded root has much to search.
                var c = q % 2 == 0 ? new Fix2(middle.x + P.F(rw.Random.Next(-8, 9) / 4.0), RandomPoint(rw).y) : RandomPoint(rw);
                var half = new Fix2(Quarter(rw.Random, 1, 12), Quarter(rw.Random, 1, 12));
                var obb = new OBB2D(c, half, (FP)(15 * rw.Random.Next(0, 24)));
                using var found = PhysicsQuery.OverlapOBB2D(obb, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth);
                Assert.Equal(Expect(rw.World, f, u => CollisionTools2D.OverlapAABBOBB(u.Collider!.Aabb.Center, u.Collider.Aabb.Extents, ref obb)), found);
                total += found.Count;
            }
        }

        Assert.True(total > 100);
    }

    [Fact]
    public void NonAlloc_forms_add_to_the_collection_and_the_sector_form_counts_only_its_own()
    {
        var world = _scope.World(0, 0, 40, 40);
        world.CreateStaticUnit(1, position: P.V(10, 10), size: P.V(1, 1));
        world.CreateStaticUnit(2, position: P.V(12, 10), size: P.V(1, 1));
        // Three null entries stand in for earlier results. The box, circle and oriented box forms
        // return the size of the whole collection, 3 + 2 = 5; the sector form returns just the 2
        // it added.
        var three = new List<UnitEntity> { null!, null!, null! };
        var physics = world.PhysicsWorld;
        Assert.Equal(5, PhysicsQuery.OverlapAabbNonAlloc(P.Box(5, 5, 15, 15), -1, new List<UnitEntity>(three), physics, null, AnyMin, AnyMax));
        Assert.Equal(5, PhysicsQuery.OverlapCircleNonAlloc(P.V(11, 10), (FP)3, new List<UnitEntity>(three), -1, physics, AnyMin, AnyMax, null));
        // The second argument is the half size, so the box spans 8 to 14 by 7 to 13 and covers
        // both units.
        var obb = new OBB2D(P.V(11, 10), P.V(3, 3), FP.Zero);
        Assert.Equal(5, PhysicsQuery.OverlapOBB2DNonAlloc(obb, new List<UnitEntity>(three), -1, physics, AnyMin, AnyMax, null));
        var sector = new Sector(P.V(11, 5), (FP)10, FP.PiOver2, FP.Zero);
        Assert.Equal(2, PhysicsQuery.OverlapSectorNonAlloc(sector, new List<UnitEntity>(three), -1, physics, AnyMin, AnyMax, null));
    }

    [Fact]
    public void Touching_is_not_overlapping_for_boxes_and_circles()
    {
        var world = _scope.World(0, 0, 40, 40);
        world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1));
        var physics = world.PhysicsWorld;
        // The query box starts at x = 11, exactly where the unit ends, and a shared edge is no
        // overlap.
        using (var found = PhysicsQuery.OverlapAabb(P.Box(11, 10, 12, 11), -1, physics, null, AnyMin, AnyMax)) Assert.Empty(found);
        // From x = 13 a radius of 2 reaches 11, the unit's edge, and does not count; 2.01 goes
        // past it and does.
        using (var found = PhysicsQuery.OverlapCircle(P.V(13, 10.5), (FP)2, -1, physics, AnyMin, AnyMax, null)) Assert.Empty(found);
        using (var found = PhysicsQuery.OverlapCircle(P.V(13, 10.5), P.F(2.01), -1, physics, AnyMin, AnyMax, null)) Assert.Single(found);
    }

    [Fact]
    public void Sector_admits_a_centre_on_its_apex_whatever_the_direction_and_nothing_behind_it()
    {
        var world = _scope.World(0, 0, 40, 40);
        // This centre has no offset from the apex and therefore no angle to test, yet it must be
        // admitted.
        var atApex = world.CreateStaticUnit(1, position: P.V(10, 10), size: P.V(1, 1));
        // Two units from the apex and so within the radius of 3: only its direction can rule it
        // out.
        var behind = world.CreateStaticUnit(2, position: P.V(8, 10), size: P.V(1, 1));
        // Overlaps the circle but its centre lies outside the radius.
        world.CreateStaticUnit(3, position: P.V(13.4, 10), size: P.V(2, 2));
        var wide = new Sector(P.V(10, 10), P.F(3), P.F(2.5), FP.Zero - P.F(2.5));
        using var found = PhysicsQuery.OverlapSector(wide, -1, world.PhysicsWorld, AnyMin, AnyMax, null);
        Assert.Equal([atApex], found);
        Assert.NotNull(behind);
    }

    [Fact]
    public void PointCast_picks_the_deepest_and_the_first_listed_among_equals()
    {
        var world = _scope.World(0, 0, 40, 40);
        var physics = world.PhysicsWorld;
        // Depths 2, 5 and 5 in equal boxes, which share a node: the greatest depth wins, and of
        // the two at 5 the one listed first.
        world.CreateStaticUnit(1, position: P.V(10.5, 10.5), depth: 2, size: P.V(1, 1));
        var deep = world.CreateStaticUnit(2, position: P.V(10.5, 10.5), depth: 5, size: P.V(1, 1));
        var alsoDeep = world.CreateStaticUnit(3, position: P.V(10.5, 10.5), depth: 5, size: P.V(1, 1));
        Assert.True(PhysicsQuery.PointCast(P.V(10.3, 10.3), out var unit, -1, physics, AnyMin, AnyMax));
        Assert.Same(deep, unit);
        Assert.NotNull(alsoDeep);
        // The out variable still holds the earlier unit, so this also shows that a miss resets it
        // to null.
        Assert.False(PhysicsQuery.PointCast(P.V(20.3, 20.3), out unit, -1, physics, AnyMin, AnyMax));
        Assert.Null(unit);
    }

    [Fact]
    public void Point_on_a_node_corner_is_looked_for_above_right_and_in_the_ancestors_only()
    {
        var world = _scope.World(0, 0, 40, 40);
        var physics = world.PhysicsWorld;
        // The root's centre is where its four children meet. All three boxes contain the point,
        // edges included, but the lower left unit is filed in a child that the search does not
        // enter.
        var corner = physics.RootAabb.Center;
        var lowLeft = world.CreateStaticUnit(1, position: corner - P.V(0.5, 0.5), size: P.V(1, 1));
        var upRight = world.CreateStaticUnit(2, position: corner + P.V(0.5, 0.5), size: P.V(1, 1));
        var straddling = world.CreateStaticUnit(3, position: corner, size: P.V(1, 1));
        Assert.Same(physics.Root, straddling.Collider!.QuadTree);
        using var found = PhysicsQuery.PointCastAll(corner, physics, -1, AnyMin, AnyMax);
        // The root's own unit comes first because a node's units are listed before those of its
        // children.
        Assert.Equal([straddling, upRight], found);
        Assert.NotNull(lowLeft);
    }

    [Fact]
    public void The_ray_list_is_shared_and_a_miss_gives_the_zero_record()
    {
        var world = _scope.World(0, 0, 40, 40);
        var physics = world.PhysicsWorld;
        world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1));
        world.CreateStaticUnit(2, position: P.V(20.5, 10.5), size: P.V(1, 1));
        var first = PhysicsQuery.RaycastAll(P.V(5, 10.5), P.V(1, 0), (FP)30, -1, physics, AnyMin, AnyMax, null);
        Assert.Equal(2, first.Count);
        // Starting at x = 15 the ray has only the second unit ahead, so the list returned earlier
        // shrinks from two entries to one. Callers must copy it if they need it beyond the next
        // ray query.
        var second = PhysicsQuery.RaycastAll(P.V(15, 10.5), P.V(1, 0), (FP)30, -1, physics, AnyMin, AnyMax, null);
        Assert.Same(first, second);
        Assert.Single(first);

        Assert.False(PhysicsQuery.Raycast(P.V(5, 30.5), P.V(1, 0), out var hit, (FP)30, -1, physics, AnyMin, AnyMax, null));
        Assert.Null(hit.node);
        Assert.Equal(0, hit.distance.RawValue);
        // Two hits do not fit into one slot: the call throws, but only after writing the nearest
        // hit.
        var tooShort = new RaycastHit2D[1];
        Assert.Throws<IndexOutOfRangeException>(() =>
            PhysicsQuery.RaycastNonAlloc(new Ray2D(P.V(5, 10.5), P.V(1, 0)), (FP)30, tooShort, -1, physics, AnyMin, AnyMax, null));
        Assert.Equal(1, tooShort[0].node!.Id);
        // The failed call must not leave the shared list in a state that spoils the next query.
        Assert.Equal(2, PhysicsQuery.RaycastAll(P.V(5, 10.5), P.V(1, 0), (FP)30, -1, physics, AnyMin, AnyMax, null).Count);
    }

    [Fact]
    public void Box_cast_lists_an_already_overlapping_unit_with_the_largest_time()
    {
        var world = _scope.World(0, 0, 40, 40);
        var inside = world.CreateStaticUnit(1, position: P.V(10.5, 10.5), size: P.V(2, 2));
        // The box lies wholly inside the unit, which spans 9.5 to 11.5. Such a hit carries
        // FP.MaxValue as its t, so t cannot be read as a contact time without checking for that
        // value.
        using var hits = PhysicsQuery.AabbCastAll(P.Box(10, 10, 11, 11), P.V(1, 0), -1, world.PhysicsWorld, null, AnyMin, AnyMax);
        Assert.Equal(inside, Assert.Single(hits).unit);
        Assert.Equal(FP.MaxValue.RawValue, hits[0].t.RawValue);
    }

    [Fact]
    public void Queries_allocate_nothing_once_pools_are_warm()
    {
        var rw = Build(7, 300);
        var physics = rw.World.PhysicsWorld;
        // Room for more than the 300 units, so the list never grows; Clear keeps its capacity
        // between runs.
        var results = new List<UnitEntity>(512);
        var array = new RaycastHit2D[512];
        void Run()
        {
            results.Clear();
            PhysicsQuery.OverlapAabbNonAlloc(P.Box(20, 20, 40, 40), -1, results, physics, null, AnyMin, AnyMax);
            // Disposing each returned list at once lets the next run reuse it; one left undisposed
            // would show up as an allocation.
            PhysicsQuery.OverlapAabb(P.Box(20, 20, 40, 40), 3, physics, null, AnyMin, AnyMax).Dispose();
            PhysicsQuery.OverlapCircle(P.V(50, 50), (FP)10, -1, physics, AnyMin, AnyMax, null).Dispose();
            PhysicsQuery.OverlapOBB2D(new OBB2D(P.V(50, 50), P.V(5, 2), (FP)30), -1, physics, null, AnyMin, AnyMax).Dispose();
            PhysicsQuery.PointCast(P.V(30.37, 30.61), out _, -1, physics, AnyMin, AnyMax);
            PhysicsQuery.RaycastNonAlloc(new Ray2D(P.V(1, 1), P.V(0.6, 0.8)), (FP)100, array, -1, physics, AnyMin, AnyMax, null);
            PhysicsQuery.AabbCastAll(P.Box(20, 20, 21, 21), P.V(3, 1), -1, physics, null, AnyMin, AnyMax).Dispose();
        }

        // Warm-up runs fill the pools and get one-time costs out of the way before the measurement
        // starts.
        Run();
        Run();
        // The counter covers this thread alone, so work on other threads does not disturb it.
        // Twenty further runs must not add a single byte.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Run();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// All comparisons are strict, so boxes sharing only an edge or a corner do not overlap.
    /// </summary>
    private static bool Strict(Aabb q, Aabb u) => q.max.x > u.min.x && q.max.y > u.min.y && q.min.x < u.max.x && q.min.y < u.max.y;

    /// <summary>
    /// Unlike Strict, this includes the edges: a point on the border is inside.
    /// </summary>
    private static bool Contains(Aabb u, Fix2 p) => u.min.x <= p.x && u.min.y <= p.y && u.max.x >= p.x && u.max.y >= p.y;

    /// <summary>
    /// Squared distance from the point to the nearest point of the box, which avoids a square root;
    /// callers compare it with radius * radius.
    /// </summary>
    private static FP SquaredDistance(Fix2 c, Aabb u)
    {
        // An axis adds nothing while the point is within the box's span on it, so a point inside
        // gives 0. For (13, 10.5) and a box from 10 to 11 on both axes, dx = 2 and dy = 0 give 4,
        // which is not below 2 * 2.
        FP dx = c.x < u.min.x ? u.min.x - c.x : c.x > u.max.x ? c.x - u.max.x : FP.Zero;
        FP dy = c.y < u.min.y ? u.min.y - c.y : c.y > u.max.y ? c.y - u.max.y : FP.Zero;
        return dx * dx + dy * dy;
    }
}
