namespace Vu;

// The box query's scan of one node's own units, through the node's box array and, in crowded nodes, its
// centre order, as the oriented-box query does; the strict test itself reads each candidate's index box.
public static partial class PhysicsQuery
{
    // The node's own units in slot order whose index box strictly overlaps q (the node is not within q).
    private static void ScanAabb(QuadTree node, ref Aabb q, in Filter filter, ICollection<UnitEntity> results)
    {
        if (node.HoldsNoUnits) return;
        var firstLater = node.ScanStamp;
        if (node.CanSearch && QuadTree.WithinSafeRaw(q.min.x.RawValue) && QuadTree.WithinSafeRaw(q.min.y.RawValue)
            && QuadTree.WithinSafeRaw(q.max.x.RawValue) && QuadTree.WithinSafeRaw(q.max.y.RawValue))
        {
            SearchAabb(node, ref q, filter, results, firstLater);
            return;
        }

        // The box array and the end are read afresh for each slot: a result collection that files units here
        // may grow them.
        for (var slot = 0; slot < node.ScanEnd; slot++)
        {
            ref readonly var box = ref node.Boxes[slot];
            if (box.Stamp == 0 || box.Stamp >= firstLater || !filter.Admits(box.Unit)) continue;
            QueryWork.Unit();
            if (StrictlyOverlaps(ref q, box.Unit)) results.Add(box.Unit);
        }
    }

    // The same hits as the scan, found through the centre order on the axis whose window holds fewer boxes.
    // A stored centre is c = min + e with e the floored half size, and max is c + e or c + e + 1, so a box
    // strictly overlapping q on an axis has its centre in [q.min − E − 1, q.max + E] for the node's largest
    // half size E. Large boxes stay out of the order and are tested one by one.
    private static void SearchAabb(QuadTree node, ref Aabb q, in Filter filter, ICollection<UnitEntity> results,
        long firstLater)
    {
        long ex = node.MaxExtentX, ey = node.MaxExtentY;
        var window = node.CentreWindow(q.min.x.RawValue - ex - 1, q.max.x.RawValue + ex + 1,
            q.min.y.RawValue - ey - 1, q.max.y.RawValue + ey + 1);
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
                if (!MayOverlap(ref q, box) || !StrictlyOverlaps(ref q, box.Unit)) continue;
                Keep(buffer, ref count, key.Slot);
            }

            foreach (var slot in large)
            {
                QueryWork.Unit();
                if (!StrictlyOverlaps(ref q, boxes[slot].Unit)) continue;
                Keep(buffer, ref count, slot);
            }

            AddInSlotOrder(node, buffer.Slots.AsSpan(0, count), firstLater, in filter, results);
        }
        finally
        {
            HitSlotBuffers.Give();
        }
    }

    // From the stored centre and half size alone (min = c − e, max at most c + e + 1): false only where the
    // strict test fails too. Within the search's safe range nothing here wraps.
    private static bool MayOverlap(ref Aabb q, in UnitBox box)
    {
        long cx = box.Center.x.RawValue, ex = box.Extents.x.RawValue;
        long cy = box.Center.y.RawValue, ey = box.Extents.y.RawValue;
        return cx - ex < q.max.x.RawValue && cx + ex + 1 > q.min.x.RawValue
            && cy - ey < q.max.y.RawValue && cy + ey + 1 > q.min.y.RawValue;
    }

    private static bool StrictlyOverlaps(ref Aabb q, UnitEntity unit)
    {
        ref var u = ref unit.Collider!.IndexBox;
        return q.max.x > u.min.x && q.max.y > u.min.y && q.min.x < u.max.x && q.min.y < u.max.y;
    }
}
