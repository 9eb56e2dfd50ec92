namespace Vu.Tests.Physics;

/// <summary>The unit filter of the queries, written out for the reference walks.</summary>
internal readonly record struct QueryFilter(int LayerMask, int MinDepth, int MaxDepth, UnitEntity? Exclude)
{
    public static readonly QueryFilter All = new(-1, int.MinValue, int.MaxValue, null);

    public bool Admits(UnitEntity unit) =>
        unit != Exclude && (LayerMask == -1 || (LayerMask & (1 << unit.Collider!.Layer)) != 0)
        && unit.Collider!.Depth >= MinDepth && unit.Collider.Depth <= MaxDepth;
}

/// <summary>
/// The shape walk of the box, circle and oriented-box queries written out plainly: from the root, a node
/// whose layer mask misses the filter is skipped; a node not yet inside is classified by its own box (apart:
/// skipped with its subtree; within: everything below is taken without tests); each own unit that passes the
/// filter is taken when inside or when the unit test holds on the box the index holds for it; then the
/// children 0 to 3. It has no shortcuts, so the queries' searches and skips are checked against it.
/// </summary>
internal static class ReferenceWalk
{
    /// <summary>The box the index holds for a filed unit.</summary>
    public static Aabb Filed(UnitEntity unit) => unit.Collider!.IndexBox;

    public static List<UnitEntity> Box(PhysicsWorldCom world, Aabb q, QueryFilter filter) =>
        Walk(world, filter, n =>
        {
            if ((n.max.x <= q.min.x && n.max.y <= q.min.y) || (n.min.x >= q.max.x && n.min.y >= q.max.y)) return EIntersectType.Outside;
            return n.min.x >= q.min.x && n.min.y >= q.min.y && n.max.x <= q.max.x && n.max.y <= q.max.y
                ? EIntersectType.Inside
                : EIntersectType.Intersect;
        }, u => q.max.x > u.min.x && q.max.y > u.min.y && q.min.x < u.max.x && q.min.y < u.max.y);

    public static List<UnitEntity> Circle(PhysicsWorldCom world, Fix2 c, FP radius, QueryFilter filter) =>
        Walk(world, filter, n => CollisionTools2D.IntersectTypeAABBCircle(ref n, c, radius), u =>
        {
            FP sum = FP.Zero;
            if (c.x < u.min.x) sum += (u.min.x - c.x) * (u.min.x - c.x);
            else if (c.x > u.max.x) sum += (c.x - u.max.x) * (c.x - u.max.x);
            if (c.y < u.min.y) sum += (u.min.y - c.y) * (u.min.y - c.y);
            else if (c.y > u.max.y) sum += (c.y - u.max.y) * (c.y - u.max.y);
            return sum < radius * radius;
        });

    public static List<UnitEntity> Obb(PhysicsWorldCom world, OBB2D obb, QueryFilter filter) =>
        Walk(world, filter, n => CollisionTools2D.IntersectTypeAABBOBB(ref n, ref obb),
            u => CollisionTools2D.OverlapAABBOBB(u.Center, u.Extents, ref obb));

    /// <summary>The sector query: the circle walk, then the sector rule on each candidate's box centre.</summary>
    public static List<UnitEntity> Sector(PhysicsWorldCom world, Sector s, QueryFilter filter) =>
        Circle(world, s.center, s.radius, filter).Where(u => InSector(s, Filed(u).Center)).ToList();

    /// <summary>The sector rule on a box centre, in the sector's own fixed-point steps.</summary>
    public static bool InSector(Sector s, Fix2 c)
    {
        if (c == s.center) return true;
        var d = c - s.center;
        var dir = s.Direction;
        if (d.x * dir.x + d.y * dir.y < FP.Zero) return false;
        var dd = d.x * d.x + d.y * d.y;
        if (dd > s.radius * s.radius) return false;
        var k = FP.One / FP.Sqrt(dd);
        return d.x * k * dir.x + d.y * k * dir.y >= s.CosHalfRad;
    }

    /// <summary>The ray walk's hits (unsorted): nodes the ray meets within the distance, units it hits.</summary>
    public static List<(UnitEntity unit, long distance)> Ray(PhysicsWorldCom world, Ray2D ray, FP distance, QueryFilter filter)
    {
        var hits = new List<(UnitEntity, long)>();

        void Visit(QuadTree node)
        {
            if (filter.LayerMask != -1 && (filter.LayerMask & node.ContainsLayerMask) == 0) return;
            if (!node.Intersect(ray, distance)) return;
            foreach (var unit in node.Units)
            {
                var u = Filed(unit);
                if (filter.Admits(unit) && CollisionTools2D.RaycastAABB(ray.origin, ray.direction, distance, u.min, u.max, out var hit))
                    hits.Add((unit, hit.distance.RawValue));
            }

            foreach (var child in node.Children)
                if (child != null) Visit(child);
        }

        Visit(world.Root);
        return hits;
    }

    /// <summary>The point query: one child per level along the filing slot rule, inclusive tests.</summary>
    public static List<UnitEntity> Point(PhysicsWorldCom world, Fix2 p, QueryFilter filter)
    {
        var results = new List<UnitEntity>();
        var node = world.Root;
        for (var level = 1; node != null; level++)
        {
            var b = node.Aabb;
            if (!(b.min.x <= p.x && b.min.y <= p.y && b.max.x >= p.x && b.max.y >= p.y)) break;
            foreach (var unit in node.Units)
            {
                var u = Filed(unit);
                if (filter.Admits(unit) && u.min.x <= p.x && u.min.y <= p.y && u.max.x >= p.x && u.max.y >= p.y) results.Add(unit);
            }

            if (!node.HasChildren) break;
            var slot = Tools.GetIndexOn((p.x - b.min.x).AsLong(), (p.y - b.min.y).AsLong(), world.DepthNum - 1 - level);
            node = node.Children[slot];
        }

        return results;
    }

    private static List<UnitEntity> Walk(PhysicsWorldCom world, QueryFilter filter, Func<Aabb, EIntersectType> classify,
        Func<Aabb, bool> test)
    {
        var results = new List<UnitEntity>();

        void Visit(QuadTree node, bool inside)
        {
            if (filter.LayerMask != -1 && (filter.LayerMask & node.ContainsLayerMask) == 0) return;
            if (!inside)
            {
                var type = classify(node.Aabb);
                if (type == EIntersectType.Outside) return;
                inside = type == EIntersectType.Inside;
            }

            foreach (var unit in node.Units)
                if (filter.Admits(unit) && (inside || test(Filed(unit)))) results.Add(unit);
            foreach (var child in node.Children)
                if (child != null) Visit(child, inside);
        }

        Visit(world.Root, false);
        return results;
    }
}
