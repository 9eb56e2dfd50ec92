namespace Vu;

/// <summary>
/// Queries over a physics world's quadtree: units overlapping a box, circle, oriented box or sector,
/// units containing a point, units hit by a ray (nearest first), units a moving box would hit, and
/// merge candidates. Units are seen only through their collider box. Results come in walk order, depth
/// first (a node's own units in slot order, then its children 0 to 3); only the ray queries sort.
/// List results are pooled and the caller disposes them; the ray queries share one list, valid until
/// the next ray query. Single-threaded.
/// </summary>
public static partial class PhysicsQuery
{
    // The unit filter shared by the walks.
    private readonly struct Filter(int layerMask, int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        public readonly int LayerMask = layerMask;
        private readonly int _minDepth = minDepth;
        private readonly int _maxDepth = maxDepth;
        private readonly UnitEntity? _excludeUnit = excludeUnit;

        public bool Skips(QuadTree node) => LayerMask != -1 && (LayerMask & node.ContainsLayerMask) == 0;

        public bool Admits(UnitEntity unit) => CheckCondition(unit, LayerMask, _minDepth, _maxDepth, _excludeUnit, false);
    }

    private static bool CheckCondition(UnitEntity unit, int layerMask, int minDepth, int maxDepth, UnitEntity? excludeUnit,
        bool onlyStatic)
    {
        if (unit == excludeUnit) return false;
        var collider = unit.Collider!;
        if (layerMask != -1 && (layerMask & (1 << collider.Layer)) == 0) return false;
        if (collider.Depth < minDepth || collider.Depth > maxDepth) return false;
        return !onlyStatic || !unit.HasRigidbody();
    }

    /// <summary>The units whose box strictly overlaps <paramref name="aabb"/>, in a new pooled list.</summary>
    public static ListComponent<UnitEntity> OverlapAabb(Aabb aabb, int layerMask, PhysicsWorldCom physicsWorld,
        UnitEntity? excludeUnit, int minDepth, int maxDepth)
    {
        var results = ListComponent<UnitEntity>.Create();
        try
        {
            AabbFindUnits(physicsWorld.Root, ref aabb, new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false,
                physicsWorld.BoxesWithinNodes);
            return results;
        }
        catch
        {
            results.Dispose();
            throw;
        }
    }

    /// <summary>Adds the units whose box strictly overlaps <paramref name="grid2D"/>; returns the collection's count.</summary>
    public static int OverlapAabbNonAlloc(Aabb grid2D, int layerMask, ICollection<UnitEntity> results,
        PhysicsWorldCom physicsWorld, UnitEntity? excludeUnit, int minDepth, int maxDepth)
    {
        AabbFindUnits(physicsWorld.Root, ref grid2D, new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false,
            physicsWorld.BoxesWithinNodes);
        return results.Count;
    }

    /// <summary>The units whose box lies closer to <paramref name="center"/> than <paramref name="radius"/>, in a new pooled list.</summary>
    public static ListComponent<UnitEntity> OverlapCircle(Fix2 center, FP radius, int layerMask, PhysicsWorldCom physicsWorld,
        int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        var results = ListComponent<UnitEntity>.Create();
        try
        {
            CircleFindUnits(physicsWorld.Root, center, radius, new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false);
            return results;
        }
        catch
        {
            results.Dispose();
            throw;
        }
    }

    /// <summary>Adds the units whose box lies closer to <paramref name="center"/> than <paramref name="radius"/>; returns the collection's count.</summary>
    public static int OverlapCircleNonAlloc(Fix2 center, FP radius, ICollection<UnitEntity> results, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        CircleFindUnits(physicsWorld.Root, center, radius, new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false);
        return results.Count;
    }

    /// <summary>The units whose box overlaps the oriented box, in a new pooled list.</summary>
    public static ListComponent<UnitEntity> OverlapOBB2D(OBB2D obb, int layerMask, PhysicsWorldCom physicsWorld,
        UnitEntity? excludeUnit, int minDepth, int maxDepth)
    {
        var results = ListComponent<UnitEntity>.Create();
        try
        {
            OBB2DFindUnits(physicsWorld.Root, new ObbScan(ref obb), new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false);
            return results;
        }
        catch
        {
            results.Dispose();
            throw;
        }
    }

    /// <summary>Adds the units whose box overlaps the oriented box; returns the collection's count.</summary>
    public static int OverlapOBB2DNonAlloc(OBB2D obb, ICollection<UnitEntity> results, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        OBB2DFindUnits(physicsWorld.Root, new ObbScan(ref obb), new Filter(layerMask, minDepth, maxDepth, excludeUnit), results, false);
        return results.Count;
    }

    /// <summary>
    /// The units of the sector's circle whose box centre lies in the sector (the apex itself always does),
    /// in a new pooled list.
    /// </summary>
    public static ListComponent<UnitEntity> OverlapSector(Sector sector, int layerMask, PhysicsWorldCom physicsWorld,
        int minDepth, int maxDepth, UnitEntity? excludeUnit)
    {
        var results = ListComponent<UnitEntity>.Create();
        try
        {
            SectorFindUnits(ref sector, results, new Filter(layerMask, minDepth, maxDepth, excludeUnit), physicsWorld);
            return results;
        }
        catch
        {
            results.Dispose();
            throw;
        }
    }

    /// <summary>Adds the units of <see cref="OverlapSector"/>; returns how many this call added.</summary>
    public static int OverlapSectorNonAlloc(Sector sector, ICollection<UnitEntity> results, int layerMask,
        PhysicsWorldCom physicsWorld, int minDepth, int maxDepth, UnitEntity? excludeUnit) =>
        SectorFindUnits(ref sector, results, new Filter(layerMask, minDepth, maxDepth, excludeUnit), physicsWorld);

    /// <summary>
    /// The moving box's hits: the units overlapping the box swept along <paramref name="deltaPos"/>, each
    /// tested with the swept-box test, in walk order (not sorted; an already overlapping unit has t =
    /// <see cref="FP.MaxValue"/>). A new pooled list.
    /// </summary>
    public static ListComponent<RaycastSimpleHit2D> AabbCastAll(Aabb aabb, Fix2 deltaPos, int layerMask,
        PhysicsWorldCom physicsWorld, UnitEntity? excludeUnit, int minDepth, int maxDepth)
    {
        var candidates = OverlapOBB2D(aabb.ToOBB(deltaPos), layerMask, physicsWorld, excludeUnit, minDepth, maxDepth);
        var hits = ListComponent<RaycastSimpleHit2D>.Create();
        try
        {
            AddSweptHits(ref aabb, deltaPos, candidates, hits);
            return hits;
        }
        catch
        {
            hits.Dispose();
            throw;
        }
        finally
        {
            candidates.Dispose();
        }
    }

    /// <summary>
    /// Appends the swept-box hit of each candidate the moving box meets, in candidate order; the one filter
    /// behind the box cast and the rigid-body sweep.
    /// </summary>
    internal static void AddSweptHits(ref Aabb aabb, Fix2 deltaPos, List<UnitEntity> candidates, List<RaycastSimpleHit2D> hits)
    {
        foreach (var candidate in candidates)
        {
            if (!CollisionTools2D.IntersectMovingAABBAABB(ref aabb, ref candidate.Collider!.IndexBox, deltaPos, out var hit))
                continue;
            hit.unit = candidate;
            hits.Add(hit);
        }
    }

    /// <summary>
    /// Adds, in walk order from <paramref name="quadtree"/>, every unit that <paramref name="unit"/> can
    /// absorb (same table id and depth, one whole shared edge). No layer or depth filter applies; a node
    /// lying within the unit's box is skipped with a warning.
    /// </summary>
    public static void FindMergeUnits(UnitEntity unit, QuadTree quadtree, ICollection<UnitEntity> results)
    {
        var box = unit.Collider!.Aabb;
        var merge = unit.Merge!;
        MergeFindUnits(unit, merge, quadtree, ref box, results);
    }

    private static void MergeFindUnits(UnitEntity unit, MergeCom merge, QuadTree node, ref Aabb box,
        ICollection<UnitEntity> results)
    {
        switch (node.IntersectWithNeighbor(box))
        {
            case EIntersectType.Outside:
                return;
            case EIntersectType.Inside:
                LogHelper.Warning("FindMergeUnits:{0} HasOccupy Tree:{1}", unit, node);
                return;
        }

        foreach (var other in node.Units)
            if (merge.CanMerge(other)) results.Add(other);

        var children = node.Children;
        for (var i = 0; i < 4; i++)
            if (children[i] is { } child) MergeFindUnits(unit, merge, child, ref box, results);
    }

    // skipApart: every box filed below the root lies within its node (see PhysicsWorldCom.BoxesWithinNodes).
    private static void AabbFindUnits(QuadTree node, ref Aabb q, in Filter filter, ICollection<UnitEntity> results,
        bool inside, bool skipApart)
    {
        if (filter.Skips(node)) return;
        QueryWork.Node();
        if (!inside)
        {
            ref var n = ref node.Aabb;
            if ((n.max.x <= q.min.x && n.max.y <= q.min.y) || (n.min.x >= q.max.x && n.min.y >= q.max.y)) return;
            // A node apart on one axis only must be walked by the rule above, but while every box filed below
            // the root lies within its node, no unit of such a subtree can pass the strict test: skipping it
            // gives the same result without walking half the tree. Only the root may hold boxes that reach
            // outside it.
            if (skipApart && node.Parent != null
                && (n.max.x <= q.min.x || n.max.y <= q.min.y || n.min.x >= q.max.x || n.min.y >= q.max.y))
                return;
            inside = n.min.x >= q.min.x && n.min.y >= q.min.y && n.max.x <= q.max.x && n.max.y <= q.max.y;
        }

        if (inside)
        {
            foreach (var unit in node.Units)
                if (filter.Admits(unit)) results.Add(unit);
        }
        else
        {
            ScanAabb(node, ref q, filter, results);
        }

        var children = node.Children;
        for (var i = 0; i < 4; i++)
            if (children[i] is { } child) AabbFindUnits(child, ref q, filter, results, inside, skipApart);
    }

    private static void CircleFindUnits(QuadTree node, Fix2 center, FP radius, in Filter filter,
        ICollection<UnitEntity> results, bool inside)
    {
        if (filter.Skips(node)) return;
        QueryWork.Node();
        if (!inside)
        {
            var type = CollisionTools2D.IntersectTypeAABBCircle(ref node.Aabb, center, radius);
            if (type == EIntersectType.Outside) return;
            inside = type == EIntersectType.Inside;
        }

        FP radiusSquared = radius * radius;
        foreach (var unit in node.Units)
        {
            if (!filter.Admits(unit)) continue;
            QueryWork.Unit();
            if (inside || SquaredDistance(center, ref unit.Collider!.IndexBox) < radiusSquared) results.Add(unit);
        }

        var children = node.Children;
        for (var i = 0; i < 4; i++)
            if (children[i] is { } child) CircleFindUnits(child, center, radius, filter, results, inside);
    }

    // Squared distance from a point to a box, the per-axis squares summed from zero.
    private static FP SquaredDistance(Fix2 c, ref Aabb u)
    {
        FP sum = FP.Zero;
        if (c.x < u.min.x) { FP d = u.min.x - c.x; sum += d * d; }
        else if (c.x > u.max.x) { FP d = c.x - u.max.x; sum += d * d; }
        if (c.y < u.min.y) { FP d = u.min.y - c.y; sum += d * d; }
        else if (c.y > u.max.y) { FP d = c.y - u.max.y; sum += d * d; }
        return sum;
    }

    private static void OBB2DFindUnits(QuadTree node, in ObbScan scan, in Filter filter, ICollection<UnitEntity> results,
        bool inside)
    {
        if (filter.Skips(node)) return;
        if (!inside)
        {
            var type = scan.Classify(ref node.Aabb);
            if (type == EIntersectType.Outside) return;
            inside = type == EIntersectType.Inside;
        }

        OBB2DWalk(node, scan, filter, results, inside);
    }

    // A node already admitted and classified: its own units, then children 0 to 3. A child's box is its
    // slot's part of this node's box (the index keeps it so), so children apart from the oriented box are
    // passed over without touching them.
    private static void OBB2DWalk(QuadTree node, in ObbScan scan, in Filter filter, ICollection<UnitEntity> results,
        bool inside)
    {
        QueryWork.Node();
        if (!node.HoldsNoUnits)
        {
            if (inside)
            {
                foreach (var unit in node.Units)
                    if (filter.Admits(unit)) results.Add(unit);
            }
            else
            {
                ScanOBB2D(node, scan, filter, results);
            }
        }

        if (!node.HasChildren) return;
        var children = node.Children;
        for (var i = 0; i < 4; i++)
        {
            if (children[i] is not { } child) continue;
            var childInside = inside;
            if (!inside)
            {
                var box = Tools.InitRangeByParentAndIndex(node.Aabb, i);
                var type = scan.Classify(ref box);
                if (type == EIntersectType.Outside) continue;
                childInside = type == EIntersectType.Inside;
            }

            if (filter.Skips(child)) continue;
            OBB2DWalk(child, scan, filter, results, childInside);
        }
    }

    // The node's own units in slot order whose stored box overlaps the oriented box. The box test runs
    // first on the node's box array; both tests are pure, so the order of the two leaves the result alone.
    private static void ScanOBB2D(QuadTree node, in ObbScan scan, in Filter filter, ICollection<UnitEntity> results)
    {
        var firstLater = node.ScanStamp;
        if (node.CanSearch && scan.InSafeRange)
        {
            SearchOBB2D(node, scan, filter, results, firstLater);
            return;
        }

        // The box array and the end are read afresh for each slot: a result collection that files units here
        // may grow them.
        for (var slot = 0; slot < node.ScanEnd; slot++)
        {
            ref readonly var box = ref node.Boxes[slot];
            if (box.Stamp == 0 || box.Stamp >= firstLater) continue;
            QueryWork.Unit();
            if (!scan.Overlaps(box.Center, box.Extents)) continue;
            if (filter.Admits(box.Unit)) results.Add(box.Unit);
        }
    }


    // The same hits as the scan of a node's units, found through the node's centre order on the axis
    // whose window holds fewer boxes: a unit whose box overlaps lies within the oriented box's reach plus
    // the node's largest half size of its centre on both axes.
    private static void SearchOBB2D(QuadTree node, in ObbScan scan, in Filter filter, ICollection<UnitEntity> results,
        long firstLater)
    {
        long reachX = scan.ReachX + node.MaxExtentX;
        long reachY = scan.ReachY + node.MaxExtentY;
        // A negative reach (an oriented box of negative extents) gives an inverted window: no ordered unit can overlap.
        var window = node.CentreWindow(scan.CenterX - reachX, scan.CenterX + reachX + 1,
            scan.CenterY - reachY, scan.CenterY + reachY + 1);
        var large = node.LargeSlots;
        if (window.IsEmpty && large.IsEmpty) return;

        var boxes = node.Boxes;
        var buffer = HitSlotBuffers.Take();
        try
        {
            var count = 0;
            foreach (var key in window)
            {
                ref readonly var box = ref boxes[key.Slot];
                QueryWork.Unit();
                if (!scan.Overlaps(box.Center, box.Extents)) continue;
                Keep(buffer, ref count, key.Slot);
            }

            foreach (var slot in large)
            {
                ref readonly var box = ref boxes[slot];
                QueryWork.Unit();
                if (!scan.Overlaps(box.Center, box.Extents)) continue;
                Keep(buffer, ref count, slot);
            }

            AddInSlotOrder(node, buffer.Slots.AsSpan(0, count), firstLater, in filter, results);
        }
        finally
        {
            HitSlotBuffers.Give();
        }
    }

    // A searched node's hits are collected as slots first, so they can be reported in slot order.
    private static void Keep(HitSlotBuffers.Buffer buffer, ref int count, int slot)
    {
        if (count == buffer.Slots.Length) Array.Resize(ref buffer.Slots, count * 2);
        buffer.Slots[count++] = slot;
    }

    // Reports a searched node's hits in slot order, as the plain scan meets them; units filed after the query
    // began (stamp at or past firstLater) and vacated slots are left out.
    private static void AddInSlotOrder(QuadTree node, Span<int> hits, long firstLater, in Filter filter,
        ICollection<UnitEntity> results)
    {
        if (hits.IsEmpty) return;
        hits.Sort();
        foreach (var slot in hits)
        {
            // A collection that moved units out of this node may have shortened its arrays: every slot from
            // the node's end on is vacant.
            if (slot >= node.ScanEnd) continue;
            ref readonly var box = ref node.Boxes[slot];
            if (box.Stamp == 0 || box.Stamp >= firstLater) continue;
            // The collection may run another query here: it takes a buffer of its own.
            if (filter.Admits(box.Unit)) results.Add(box.Unit);
        }
    }

    private static int SectorFindUnits(ref Sector sector, ICollection<UnitEntity> results, in Filter filter,
        PhysicsWorldCom physicsWorld)
    {
        var candidates = ListComponent<UnitEntity>.Create();
        try
        {
            CircleFindUnits(physicsWorld.Root, sector.center, sector.radius, filter, candidates, false);
            var added = 0;
            var direction = sector.Direction;
            FP radiusSquared = sector.radius * sector.radius;
            foreach (var unit in candidates)
            {
                var c = unit.Collider!.IndexBox.Center;
                if (c.x == sector.center.x && c.y == sector.center.y)
                {
                    results.Add(unit);
                    added++;
                    continue;
                }

                var d = c - sector.center;
                if (d.x * direction.x + d.y * direction.y < FP.Zero) continue;
                FP squared = d.x * d.x + d.y * d.y;
                if (squared > radiusSquared) continue;
                var n = d * (FP.One / FP.Sqrt(squared));
                if (n.x * direction.x + n.y * direction.y < sector.CosHalfRad) continue;
                results.Add(unit);
                added++;
            }

            return added;
        }
        finally
        {
            candidates.Dispose();
        }
    }
}
