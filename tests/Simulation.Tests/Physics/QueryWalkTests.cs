namespace Vu.Tests.Physics;

/// <summary>
/// Every query against the plain reference walk on seeded worlds that hold the units plain geometry
/// leaves out: boxes of zero size, boxes turned inside out by a negative scale, boxes partly or wholly
/// outside the root, and boxes whose edges lie on node borders; query shapes of zero, negative and
/// border-aligned size. Between rounds units move, change scale and go.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class QueryWalkTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // World 0..64: the root is 128 wide from −32, so node borders lie on multiples of the node side.
    private static Fix2 Spot(Random random) => random.Next(8) switch
    {
        0 => P.V(random.Next(-2, 17) * 4, random.Next(-2, 17) * 4), // on a node corner
        1 => P.V(-32 + random.Next(-2, 3) * 0.5, random.Next(0, 64) + 0.5), // across the root's left border
        2 => P.V(random.Next(90, 110) + 0.25, random.Next(-40, 100) + 0.25), // partly or wholly outside
        _ => P.V(random.Next(-80, 340) / 4.0, random.Next(-80, 340) / 4.0),
    };

    private static Fix2 Scale(Random random) => random.Next(6) switch
    {
        0 => P.V(0, 0),
        1 => P.V(-1, 1),
        2 => P.V(1, -1),
        3 => P.V(-1, -1),
        4 => P.V(0, 1),
        _ => P.V(1, 1),
    };

    private static List<UnitEntity> Build(GameWorldCom world, Random random, int count)
    {
        var units = new List<UnitEntity>();
        for (var i = 0; i < count; i++)
        {
            var size = random.Next(3) == 0 ? P.V(random.Next(1, 5) * 2, random.Next(1, 5) * 2) : P.V(random.Next(1, 17) / 4.0, random.Next(1, 17) / 4.0);
            var unit = world.CreateStaticUnit(i + 1, position: Spot(random), depth: random.Next(3), layer: random.Next(3), size: size);
            if (random.Next(3) == 0) unit.Trans.Scale = Scale(random);
            units.Add(unit);
        }

        // Rows across the root's middle lines (x = 32, y = 32) fill the root enough to be searched by centre
        // order, and long walls in it are too large for that order.
        for (var i = 0; i < 70; i++)
        {
            var along = random.Next(-100, 356) / 4.0 + 0.125;
            var size = P.V(random.Next(1, 9) / 4.0, random.Next(1, 9) / 4.0);
            units.Add(world.CreateStaticUnit(2000 + i, position: i % 2 == 0 ? P.V(32, along) : P.V(along, 32), layer: random.Next(3), size: size));
        }

        units.Add(world.CreateStaticUnit(3000, position: P.V(-1, 32), size: P.V(2, 70)));
        units.Add(world.CreateStaticUnit(3001, position: P.V(32, 65), size: P.V(70, 2)));
        units.Add(world.CreateStaticUnit(3002, position: P.V(20.5, 40.25), size: P.V(30, 0.5)));
        Assert.True(world.PhysicsWorld.Root.Units.Count >= QuadTree.IndexedScanMin + 3);
        return units;
    }

    private static QueryFilter RandomFilter(Random random, List<UnitEntity> units) => new(
        random.Next(3) == 0 ? -1 : random.Next(1, 8),
        random.Next(3) == 0 ? int.MinValue : random.Next(0, 2),
        random.Next(3) == 0 ? int.MaxValue : random.Next(1, 3),
        random.Next(3) == 0 ? units[random.Next(units.Count)] : null);

    private static Fix2 Half(Random random) => random.Next(6) switch
    {
        0 => P.V(0, random.Next(0, 20) / 2.0),
        1 => P.V(-random.Next(1, 20) / 2.0, random.Next(1, 20) / 2.0),
        2 => P.V(random.Next(1, 5) * 4, random.Next(1, 5) * 4),
        _ => P.V(random.Next(1, 60) / 4.0, random.Next(1, 60) / 4.0),
    };

    public static TheoryData<int> Seeds => new() { 21, 22, 23 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_query_gives_the_reference_walks_answer_with_degenerate_units_and_shapes(int seed)
    {
        var random = new Random(seed);
        var world = _scope.World(0, 0, 64, 64);
        var physics = world.PhysicsWorld;
        var units = Build(world, random, 300);
        var found = 0;
        for (var round = 0; round < 6; round++)
        {
            for (var q = 0; q < 40; q++)
            {
                var f = RandomFilter(random, units);
                var c = Spot(random);
                var half = Half(random);
                var box = new Aabb(c - half, c + half);
                using (var list = PhysicsQuery.OverlapAabb(box, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth))
                {
                    Assert.Equal(ReferenceWalk.Box(physics, box, f), list);
                    found += list.Count;
                }

                var radius = P.F(random.Next(-2, 60) / 4.0);
                using (var list = PhysicsQuery.OverlapCircle(c, radius, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude))
                    Assert.Equal(ReferenceWalk.Circle(physics, c, radius, f), list);

                var obb = new OBB2D(c, half, (FP)(15 * random.Next(0, 24)));
                using (var list = PhysicsQuery.OverlapOBB2D(obb, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth))
                    Assert.Equal(ReferenceWalk.Obb(physics, obb, f), list);

                var sector = new Sector(c, radius, P.F(random.Next(0, 32) / 10.0), P.F(random.Next(0, 63) / 10.0));
                using (var list = PhysicsQuery.OverlapSector(sector, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude))
                    Assert.Equal(ReferenceWalk.Sector(physics, sector, f), list);

                var point = random.Next(2) == 0 ? c : c + P.V(0.5, 0.5);
                using (var list = PhysicsQuery.PointCastAll(point, physics, f.LayerMask, f.MinDepth, f.MaxDepth))
                    Assert.Equal(ReferenceWalk.Point(physics, point, f with { Exclude = null }), list);

                var angle = P.F(random.Next(0, 63) / 10.0);
                var ray = new Ray2D(c, new Fix2(FP.Cos(angle), FP.Sin(angle)));
                var distance = P.F(random.Next(0, 200) / 4.0);
                var hits = PhysicsQuery.RaycastAll(ray, distance, f.LayerMask, physics, f.MinDepth, f.MaxDepth, f.Exclude);
                Assert.Equal(ReferenceWalk.Ray(physics, ray, distance, f).OrderBy(h => h.distance).ThenBy(h => h.unit.Id),
                    hits.Select(h => (h.node!, h.distance.RawValue)).OrderBy(h => h.Item2).ThenBy(h => h.Item1.Id));

                var move = P.V(random.Next(-20, 21) / 4.0, random.Next(-20, 21) / 4.0);
                var mover = new Aabb(c, c + P.V(random.Next(0, 9) / 4.0, random.Next(0, 9) / 4.0));
                var swept = mover.ToOBB(move);
                var expected = new List<(UnitEntity, long, long, long)>();
                foreach (var u in ReferenceWalk.Obb(physics, swept, f))
                {
                    var filed = ReferenceWalk.Filed(u);
                    if (CollisionTools2D.IntersectMovingAABBAABB(ref mover, ref filed, move, out var h))
                        expected.Add((u, h.t.RawValue, h.normal.x.RawValue + 3 * h.normal.y.RawValue, h.point.x.RawValue ^ h.point.y.RawValue));
                }

                using var cast = PhysicsQuery.AabbCastAll(mover, move, f.LayerMask, physics, f.Exclude, f.MinDepth, f.MaxDepth);
                Assert.Equal(expected, cast.Select(h => (h.unit!, h.t.RawValue, h.normal.x.RawValue + 3 * h.normal.y.RawValue,
                    h.point.x.RawValue ^ h.point.y.RawValue)));
            }

            // Churn: moves (some out of the root, some onto node corners), scale changes, removals, arrivals.
            for (var k = 0; k < 40; k++)
            {
                var unit = units[random.Next(units.Count)];
                switch (random.Next(4))
                {
                    case 0: unit.Trans.Position = Spot(random); break;
                    case 1: unit.Trans.Scale = Scale(random); break;
                    case 2: unit.Dispose(); break;
                    default:
                        units.Add(world.CreateStaticUnit(1000 + round * 100 + k, position: Spot(random), layer: random.Next(3),
                            size: P.V(random.Next(1, 9) / 2.0, random.Next(1, 9) / 2.0)));
                        break;
                }

                units.RemoveAll(u => u.IsDisposed);
            }
        }

        Assert.True(found > 300, $"{found} found");
    }

    // The oriented-box walk halves node boxes by a shift where the geometry multiplies by ½.
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(-3L)]
    [InlineData(12884901889L)]
    [InlineData(-12884901889L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void A_product_with_one_half_is_the_floor_of_half_the_raw_value(long raw) =>
        Assert.Equal((long)((System.Numerics.BigInteger)raw * (1L << 31) >> 32), (FP.FromRaw(raw) * FP.Half).RawValue);

    [Fact]
    public void A_sector_admits_a_centre_at_exactly_its_half_angle_and_not_a_step_beyond()
    {
        var world = _scope.World(0, 0, 64, 64);
        var physics = world.PhysicsWorld;
        var apex = P.V(10, 10);
        // Find a centre offset whose normalised x equals the cosine of some half angle exactly; the sector
        // opens symmetrically about the x axis (bisector (1, 0)).
        foreach (var (dx, dy) in from x in Enumerable.Range(8, 40) from y in Enumerable.Range(1, 40) select (x / 4.0, y / 4.0))
        {
            var d = P.V(dx, dy);
            var k = FP.One / FP.Sqrt(d.x * d.x + d.y * d.y);
            var target = d.x * k;
            var half = HalfAngleWithCosine(target);
            if (half == null) continue;
            var sector = new Sector(apex, (FP)30, half.Value, -half.Value);
            Assert.Equal(FP.One.RawValue, sector.Direction.x.RawValue);
            Assert.Equal(0, sector.Direction.y.RawValue);
            Assert.Equal(target.RawValue, sector.CosHalfRad.RawValue);
            var unit = world.CreateStaticUnit(1, position: apex + d, size: P.V(0.5, 0.5));
            using (var found = PhysicsQuery.OverlapSector(sector, -1, physics, int.MinValue, int.MaxValue, null))
                Assert.Equal([unit], found);
            // The next half angle whose cosine differs: the same centre now lies just outside.
            var narrower = half.Value;
            while (FP.Cos(narrower) == target) narrower = FP.FromRaw(narrower.RawValue - 1);
            var tighter = new Sector(apex, (FP)30, narrower, -narrower);
            Assert.True(tighter.CosHalfRad > target);
            using (var found = PhysicsQuery.OverlapSector(tighter, -1, physics, int.MinValue, int.MaxValue, null))
                Assert.Empty(found);
            return;
        }

        Assert.Fail("no centre lies exactly on a half angle's cosine");
    }

    // A half angle in (0, π/2) whose table cosine is exactly the target, or null (the cosine falls as the
    // angle grows, so a binary search finds the run of angles with one cosine value).
    private static FP? HalfAngleWithCosine(FP target)
    {
        long lo = 0, hi = FP.PiOver2.RawValue;
        while (lo < hi)
        {
            var mid = lo + (hi - lo) / 2;
            if (FP.Cos(FP.FromRaw(mid)) > target) lo = mid + 1;
            else hi = mid;
        }

        var angle = FP.FromRaw(lo);
        return FP.Cos(angle) == target ? angle : null;
    }
}
