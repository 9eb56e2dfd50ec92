namespace Vu;

// Ray queries: every hit goes into one shared list, sorted nearest first.
public static partial class PhysicsQuery
{
    private static readonly List<RaycastHit2D> _cacheRaycastHits = new();
    private static readonly Comparison<RaycastHit2D> _comparisonRay = SortRayHit2D;

    /// <summary>The nearest hit of the ray from <paramref name="origin"/> along <paramref name="direction"/>; false with the zero record when none.</summary>
    public static bool Raycast(Fix2 origin, Fix2 direction, out RaycastHit2D hit, FP distance, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit) =>
        Raycast(MakeRay(origin, direction), out hit, distance, layerMask, physicsWorld, minDepth, maxDepth, excludeUnit);

    /// <summary>The nearest hit of the ray; false with the zero record when none.</summary>
    public static bool Raycast(Ray2D ray, out RaycastHit2D hit, FP distance, int layerMask, PhysicsWorldCom physicsWorld,
        int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        var hits = RaycastAll(ray, distance, layerMask, physicsWorld, minDepth, maxDepth, excludeUnit);
        if (hits.Count == 0)
        {
            hit = RaycastHit2D.zero;
            return false;
        }

        hit = hits[0];
        return true;
    }

    /// <summary>Every hit of the ray, nearest first: the shared list, valid until the next ray query.</summary>
    public static List<RaycastHit2D> RaycastAll(Fix2 origin, Fix2 direction, FP distance, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit) =>
        RaycastAll(MakeRay(origin, direction), distance, layerMask, physicsWorld, minDepth, maxDepth, excludeUnit);

    /// <summary>
    /// Every hit of the ray, nearest first and, at equal distance, units with a rigid body first: the
    /// shared list, valid until the next ray query.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(Ray2D ray, FP distance, int layerMask, PhysicsWorldCom physicsWorld,
        int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        var hits = _cacheRaycastHits;
        hits.Clear();
        RaycastFindUnits(physicsWorld.Root, ref ray, distance, new Filter(layerMask, minDepth, maxDepth, excludeUnit), hits);
        if (hits.Count > 1) hits.Sort(_comparisonRay);
        return hits;
    }

    /// <summary>
    /// Copies the sorted hits into the start of <paramref name="results"/> and returns their number.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The array is shorter than the hits (those that fit are copied).</exception>
    public static int RaycastNonAlloc(Ray2D ray, FP discance, RaycastHit2D[] results, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        var hits = RaycastAll(ray, discance, layerMask, physicsWorld, minDepth, maxDepth, excludeUnit);
        for (var i = 0; i < hits.Count; i++) results[i] = hits[i];
        return hits.Count;
    }

    private static Ray2D MakeRay(Fix2 origin, Fix2 direction) => new() { origin = origin, direction = direction };

    private static void RaycastFindUnits(QuadTree node, ref Ray2D ray, FP distance, in Filter filter,
        List<RaycastHit2D> hits)
    {
        if (filter.Skips(node) || !node.Intersect(ray, distance)) return;
        QueryWork.Node();
        foreach (var unit in node.Units)
        {
            if (!filter.Admits(unit)) continue;
            QueryWork.Unit();
            ref var u = ref unit.Collider!.IndexBox;
            if (!CollisionTools2D.RaycastAABB(ray.origin, ray.direction, distance, u.min, u.max, out var hit)) continue;
            hit.node = unit;
            hits.Add(hit);
        }

        var children = node.Children;
        for (var i = 0; i < 4; i++)
            if (children[i] is { } child) RaycastFindUnits(child, ref ray, distance, filter, hits);
    }

    // Nearer first; at equal raw distance a unit with a rigid body first. Not stable.
    private static int SortRayHit2D(RaycastHit2D x, RaycastHit2D y)
    {
        var xd = x.distance.RawValue;
        var yd = y.distance.RawValue;
        if (xd != yd) return xd.CompareTo(yd);
        var xBody = x.node != null && x.node.HasRigidbody();
        var yBody = y.node != null && y.node.HasRigidbody();
        if (!xBody && yBody) return 1;
        if (xBody && !yBody) return -1;
        return 0;
    }
}
