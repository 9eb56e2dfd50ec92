namespace Vu;

// The invariant checker of a live index: tests run it after every step of a churn.
public sealed partial class QuadTree
{
    /// <summary>
    /// Walks the live tree of <paramref name="world"/> and throws at the first broken invariant: every listed
    /// unit is alive, names this node and lies in the node its box routes to; child links, slots and boxes
    /// agree; each stored box sits in its unit's slot; no pooled node is linked; no empty node other than the
    /// root remains; per-layer counts and masks equal a recount. A unit filed twice by a second <c>AddUnit</c> and stale node references of
    /// colliders whose world is gone are outside what it checks.
    /// </summary>
    /// <exception cref="InvalidOperationException">An invariant does not hold.</exception>
    internal static void Validate(PhysicsWorldCom world)
    {
        var root = world.Root;
        if (root.IsDisposed) Fail("the root is back in the pool");
        if (root._parent != null) Fail("the root has a parent");
        var counts = new int[LayerCount];
        root.ValidateNode(world, counts);
    }

    private void ValidateNode(PhysicsWorldCom world, int[] recount)
    {
        var own = new int[LayerCount];
        foreach (var unit in _units)
        {
            if (unit.IsDisposed) Fail($"disposed unit {unit} is still filed");
            var collider = unit.Collider ?? throw Failure($"unit {unit} is filed without a collider");
            if (collider.QuadTree != this) Fail($"unit {unit} names another node");
            if (world.Route(collider.Aabb, false) != this) Fail($"unit {unit} is not in the node its box routes to");
            own[collider.Layer]++;
        }

        if (_parent != null && _units.Count == 0 && _hasChildren == 0) Fail("an empty node was not pruned");
        ValidateStorage();
        for (var i = 0; i < 4; i++)
        {
            var child = _children[i];
            var flagged = (_hasChildren & (1 << i)) != 0;
            if ((child != null) != flagged) Fail($"child slot {i} and the child mask disagree");
            if (child == null) continue;
            if (child.IsDisposed) Fail($"a pooled node is linked in slot {i}");
            if (child._parent != this || child._indexInParent != i) Fail($"child {i} does not point back to its slot");
            if (!child.Aabb.Equals(Tools.InitRangeByParentAndIndex(Aabb, i))) Fail($"child {i} has the wrong box");
            var sub = new int[LayerCount];
            child.ValidateNode(world, sub);
            for (var l = 0; l < LayerCount; l++) own[l] += sub[l];
        }

        var mask = 0;
        for (var l = 0; l < LayerCount; l++)
        {
            if (_containsLayerCount[l] != own[l]) Fail($"layer {l} counts {_containsLayerCount[l]}, recount {own[l]}");
            if (own[l] > 0) mask |= 1 << l;
            recount[l] = own[l];
        }

        if (mask != _containsLayerMask) Fail("the layer mask differs from the counts");
    }

    // The stored boxes kept their slots through every change of storage: each names the unit and stamp of
    // its slot in the set, and vacant slots hold none.
    private void ValidateStorage()
    {
        if (_boxes.Length < _units.Capacity || _indexed.Length != _boxes.Length) Fail("the per-slot arrays are shorter than the set's");
        // A node that never held a unit has never taken the set's stamp; it has nothing to scan.
        if (_scanEnd != _units.End || (_units.End > 0 && _scanStamp != _units.NextStamp)) Fail("the scan end or stamp differs from the set's");
        var stamps = _units.Stamps;
        var items = _units.Items;
        for (var slot = 0; slot < _units.End; slot++)
        {
            ref readonly var box = ref _boxes[slot];
            if (box.Stamp != stamps[slot] || !ReferenceEquals(box.Unit, stamps[slot] == 0 ? null : items[slot]))
                Fail($"slot {slot} stores another box than the set holds there");
            if ((_indexed[slot] != 0) != (stamps[slot] != 0)) Fail($"slot {slot} is indexed and vacant, or filed and not indexed");
        }

        ValidateOrders();
    }

    // Both centre orders list every ordered slot once, ascending by centre then slot, with the centre of the
    // box stored in that slot; the large list holds exactly the large slots.
    private void ValidateOrders()
    {
        int ordered = 0, large = 0;
        for (var slot = 0; slot < _units.End; slot++)
        {
            if (_indexed[slot] == Ordered) ordered++;
            else if (_indexed[slot] == Large) large++;
        }

        if (ordered != _indexCount || large != _largeCount) Fail("the orders or the large list miscount the node's boxes");
        ValidateOrder(ByX, true);
        ValidateOrder(ByY, false);
        foreach (var slot in LargeSlots)
            if (_indexed[slot] != Large) Fail($"slot {slot} is in the large list without a large box");
    }

    private void ValidateOrder(ReadOnlySpan<AxisKey> keys, bool onX)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (_indexed[key.Slot] != Ordered) Fail($"slot {key.Slot} is in an order without an ordered box");
            var centre = onX ? _boxes[key.Slot].Center.x.RawValue : _boxes[key.Slot].Center.y.RawValue;
            if (key.Value != centre) Fail($"slot {key.Slot} is ordered by another centre than its stored box's");
            if (i > 0 && !keys[i - 1].Before(key)) Fail("a centre order is not ascending");
        }
    }

    private static void Fail(string message) => throw Failure(message);

    private static InvalidOperationException Failure(string message) => new("Quadtree invariant: " + message);
}
