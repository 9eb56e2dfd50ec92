namespace Vu;

// The node's own units ordered by box centre on each axis, so that a query small against the node finds
// the few boxes near it by binary search instead of testing every unit. A unit stays in a large node when
// its box straddles a border of the node's children, so such nodes hold long rows of boxes along their
// middle lines; on the axis along a row the centres spread out and a search picks out the few near the query.
// Boxes large against the node (walls, long merged rows) stay out of the order and are tested one by one:
// in it their half size would widen every search window to the whole node.
public sealed partial class QuadTree
{
    // Below this many ordered units a plain scan of the box array is as quick.
    internal const int IndexedScanMin = 8;

    // A box is large when a half size passes the node's side divided by this.
    private const int LargeShift = 3;

    private const byte Ordered = 1;
    private const byte Large = 2;

    // Raw magnitude up to which centres, half sizes and reaches add without wrapping.
    private const long SafeRaw = 1L << 59;

    private AxisKey[] _byX = ArrayShelf<AxisKey>.Rent(ArrayShelf<AxisKey>.MinLength);
    private AxisKey[] _byY = ArrayShelf<AxisKey>.Rent(ArrayShelf<AxisKey>.MinLength);
    // Per slot: 0 not stored, Ordered, or Large.
    private byte[] _indexed = ArrayShelf<byte>.Rent(ArrayShelf<byte>.MinLength);
    private int _indexCount;
    private int[] _large = ArrayShelf<int>.Rent(ArrayShelf<int>.MinLength);
    private int _largeCount;
    // The largest half sizes stored since the node was last empty: a bound on every unit's reach.
    private long _maxExtentX;
    private long _maxExtentY;
    // Set once a box too far out for the bound arithmetic is stored; cleared when the node empties.
    private bool _unsafe;

    /// <summary>The stored boxes' centres in ascending order on x (then slot).</summary>
    internal ReadOnlySpan<AxisKey> ByX => _byX.AsSpan(0, _indexCount);

    /// <summary>The stored boxes' centres in ascending order on y (then slot).</summary>
    internal ReadOnlySpan<AxisKey> ByY => _byY.AsSpan(0, _indexCount);

    /// <summary>The slots of the large boxes, in no particular order.</summary>
    internal ReadOnlySpan<int> LargeSlots => _large.AsSpan(0, _largeCount);

    /// <summary>True while no unit is filed in this node itself (read without touching the unit set).</summary>
    internal bool HoldsNoUnits => _indexCount + _largeCount == 0;

    /// <summary>True when the bounds may stand in for a scan of the node's units.</summary>
    internal bool CanSearch => !_unsafe && _indexCount >= IndexedScanMin;

    internal long MaxExtentX => _maxExtentX;

    internal long MaxExtentY => _maxExtentY;

    private void StoreBox(int slot, ref Aabb box)
    {
        if (_indexed[slot] != 0) Unindex(slot);
        var stored = new UnitBox(box.Center, box.Extents, _units.Stamps[slot], _units.Items[slot]);
        _boxes[slot] = stored;
        long cx = stored.Center.x.RawValue, cy = stored.Center.y.RawValue;
        long ex = stored.Extents.x.RawValue, ey = stored.Extents.y.RawValue;
        if (!(WithinSafeRaw(cx) && WithinSafeRaw(cy) && WithinSafeRaw(ex) && WithinSafeRaw(ey))) _unsafe = true;
        // A box whose sides lie beyond the bound can have a wrapped centre and half size that look small (a box
        // across the whole number range has centre 0 and a negative half size): those say nothing about its reach.
        if (!(WithinSafeRaw(box.min.x.RawValue) && WithinSafeRaw(box.min.y.RawValue) && WithinSafeRaw(box.max.x.RawValue)
              && WithinSafeRaw(box.max.y.RawValue)))
            _unsafe = true;
        if (ex > (Aabb.max.x - Aabb.min.x).RawValue >> LargeShift || ey > (Aabb.max.y - Aabb.min.y).RawValue >> LargeShift)
        {
            if (_largeCount == _large.Length) ArrayShelf<int>.Resize(ref _large, _largeCount * 2, _largeCount);
            _large[_largeCount++] = slot;
            _indexed[slot] = Large;
            return;
        }

        if (ex > _maxExtentX) _maxExtentX = ex;
        if (ey > _maxExtentY) _maxExtentY = ey;
        if (_indexCount == _byX.Length)
        {
            ArrayShelf<AxisKey>.Resize(ref _byX, _indexCount * 2, _indexCount);
            ArrayShelf<AxisKey>.Resize(ref _byY, _indexCount * 2, _indexCount);
        }

        Insert(_byX, _indexCount, new AxisKey(cx, slot));
        Insert(_byY, _indexCount, new AxisKey(cy, slot));
        _indexCount++;
        _indexed[slot] = Ordered;
    }

    private void Unindex(int slot)
    {
        if (_indexed[slot] == Large)
        {
            var at = Array.IndexOf(_large, slot, 0, _largeCount);
            _large[at] = _large[--_largeCount];
        }
        else
        {
            ref readonly var stored = ref _boxes[slot];
            Delete(_byX, _indexCount, new AxisKey(stored.Center.x.RawValue, slot));
            Delete(_byY, _indexCount, new AxisKey(stored.Center.y.RawValue, slot));
            _indexCount--;
        }

        _indexed[slot] = 0;
        if (_indexCount + _largeCount == 0) ResetIndex();
    }

    private void ResetIndex()
    {
        _indexCount = 0;
        _largeCount = 0;
        Array.Clear(_indexed);
        _maxExtentX = 0;
        _maxExtentY = 0;
        _unsafe = false;
    }

    // After a removal: the orders give back storage they use a quarter of or less (down to the smallest), so
    // what they hold follows what the node holds.
    private void TrimOrders()
    {
        if (ArrayShelf<AxisKey>.Oversized(_byX.Length, _indexCount) && ArrayShelf<AxisKey>.HasSpare(2 * _indexCount, 2))
        {
            ArrayShelf<AxisKey>.Resize(ref _byX, 2 * _indexCount, _indexCount);
            ArrayShelf<AxisKey>.Resize(ref _byY, 2 * _indexCount, _indexCount);
        }

        if (ArrayShelf<int>.Oversized(_large.Length, _largeCount) && ArrayShelf<int>.HasSpare(2 * _largeCount))
            ArrayShelf<int>.Resize(ref _large, 2 * _largeCount, _largeCount);
    }

    /// <summary>True for a raw magnitude below 2^59, where sums of a few such values cannot wrap.</summary>
    internal static bool WithinSafeRaw(long raw) => raw < SafeRaw && raw > -SafeRaw;

    private static void Insert(AxisKey[] keys, int count, AxisKey key)
    {
        var at = LowerBound(keys, count, key);
        Array.Copy(keys, at, keys, at + 1, count - at);
        keys[at] = key;
    }

    private static void Delete(AxisKey[] keys, int count, AxisKey key)
    {
        var at = LowerBound(keys, count, key);
        Array.Copy(keys, at + 1, keys, at, count - at - 1);
    }

    // The first position whose key is not below the given one.
    private static int LowerBound(AxisKey[] keys, int count, AxisKey key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Before(key)) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }

    /// <summary>
    /// The ordered boxes whose centre lies in [xFrom, xUntil) on x or in [yFrom, yUntil) on y, whichever axis
    /// holds fewer; empty when either range is inverted (then no ordered box can match).
    /// </summary>
    internal ReadOnlySpan<AxisKey> CentreWindow(long xFrom, long xUntil, long yFrom, long yUntil)
    {
        var byX = ByX;
        var byY = ByY;
        var x0 = FirstAtLeast(byX, xFrom);
        var x1 = FirstAtLeast(byX, xUntil);
        var y0 = FirstAtLeast(byY, yFrom);
        var y1 = FirstAtLeast(byY, yUntil);
        return x1 <= x0 || y1 <= y0 ? default : x1 - x0 <= y1 - y0 ? byX[x0..x1] : byY[y0..y1];
    }

    /// <summary>The first position whose centre is at least <paramref name="value"/>.</summary>
    internal static int FirstAtLeast(ReadOnlySpan<AxisKey> keys, long value)
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Value < value) lo = mid + 1;
            else hi = mid;
        }

        return lo;
    }
}

/// <summary>A stored box centre on one axis with the slot of its unit.</summary>
internal readonly struct AxisKey(long value, int slot)
{
    public readonly long Value = value;
    public readonly int Slot = slot;

    public bool Before(AxisKey other) => Value < other.Value || (Value == other.Value && Slot < other.Slot);
}
