namespace Vu;

// Point queries: one child per level, along the slot rule that files the units.
public static partial class PhysicsQuery
{
    /// <summary>
    /// The units whose box contains the point (borders included), in a new pooled list. Each level looks
    /// only into the child the point routes to, so on a border between two children only the child above
    /// it is searched; nodes are not pruned by layer.
    /// </summary>
    public static ListComponent<UnitEntity> PointCastAll(Fix2 point, PhysicsWorldCom physicsWorld, int layerMask,
        int minDepth, int maxDepth)
    {
        var results = ListComponent<UnitEntity>.Create();
        PointFindUnits(point, physicsWorld, new Filter(layerMask, minDepth, maxDepth, null), results);
        return results;
    }

    /// <summary>
    /// The first unit with the greatest collider depth among those containing the point; false with null
    /// when there is none.
    /// </summary>
    public static bool PointCast(Fix2 point, out UnitEntity? unit, int layerMask, PhysicsWorldCom physicsWorld,
        int minDepth, int maxDepth)
    {
        var found = PointCastAll(point, physicsWorld, layerMask, minDepth, maxDepth);
        try
        {
            unit = null;
            if (found.Count == 0) return false;
            unit = found[0];
            var depth = unit.Collider!.Depth;
            for (var i = 1; i < found.Count; i++)
            {
                var candidate = found[i];
                if (candidate.Collider!.Depth <= depth) continue;
                depth = candidate.Collider.Depth;
                unit = candidate;
            }

            return true;
        }
        finally
        {
            found.Dispose();
        }
    }

    private static void PointFindUnits(Fix2 point, PhysicsWorldCom physicsWorld, in Filter filter,
        ICollection<UnitEntity> results)
    {
        QuadTree? node = physicsWorld.Root;
        var depthNum = physicsWorld.DepthNum;
        for (var level = 1; node != null; level++)
        {
            ref var box = ref node.Aabb;
            if (!(box.min.x <= point.x && box.min.y <= point.y && box.max.x >= point.x && box.max.y >= point.y)) return;
            QueryWork.Node();
            foreach (var unit in node.Units)
            {
                if (!filter.Admits(unit)) continue;
                QueryWork.Unit();
                ref var u = ref unit.Collider!.IndexBox;
                if (u.min.x <= point.x && u.min.y <= point.y && u.max.x >= point.x && u.max.y >= point.y) results.Add(unit);
            }

            if (!node.HasChildren) return;
            long rx = (point.x - box.min.x).AsLong();
            long ry = (point.y - box.min.y).AsLong();
            node = node.Children[Tools.GetIndexOn(rx, ry, depthNum - 1 - level)];
        }
    }
}
