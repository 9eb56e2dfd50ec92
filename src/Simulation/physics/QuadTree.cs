namespace Vu;

/// <summary>
/// A node of a physics world's spatial index. It lists the units filed in it (not in its children),
/// holds up to four children (slot bit 0 the upper half in x, bit 1 the upper half in y), and counts per
/// layer the units of its whole subtree, so that queries can skip subtrees without a wanted layer.
/// Nodes come from and go back to one pool shared by every world; a node holding neither units nor
/// children detaches itself and goes back to the pool.
/// </summary>
[Poolable(50, 500, 10000000)]
public sealed partial class QuadTree : IPoolableObject, IDisposable
{
    private const int LayerCount = 32;

    private byte _disposed;
    private byte _hasChildren;
    private byte _indexInParent;
    private QuadTree? _parent;

    /// <summary>The node's box.</summary>
    public Aabb Aabb;

    // Its storage, like the node's own per-slot arrays below, comes from the shelves as units arrive and goes
    // back as they leave, down to the smallest, so a node emptied and drawn again elsewhere starts small.
    private readonly SlotSet<UnitEntity> _units = new(ReferenceEqualityComparer.Instance, shrinks: true);
    // The set's slot end and next stamp, kept here so that a scan of the node's boxes does not have to
    // reach into the set object (one memory line less per node visited).
    private int _scanEnd;
    private long _scanStamp;
    private QuadTree?[] _children = new QuadTree?[4];
    // The filed units' boxes as centre and half sizes, by slot of _units: the oriented-box scan reads
    // them from one array instead of through each unit and its collider.
    private UnitBox[] _boxes = ArrayShelf<UnitBox>.Rent(ArrayShelf<UnitBox>.MinLength);
    private readonly int[] _containsLayerCount = new int[LayerCount];
    private int _containsLayerMask;

    /// <summary>True while any child slot holds a node.</summary>
    public bool HasChildren => _hasChildren != 0;

    /// <summary>The child slot (0 to 3) this node occupies in its parent.</summary>
    public byte IndexInParent
    {
        get => _indexInParent;
        set => _indexInParent = value;
    }

    /// <summary>The four child slots.</summary>
    public QuadTree?[] Children
    {
        get => _children;
        set => _children = value;
    }

    /// <summary>The units filed in this node, in slot order.</summary>
    public SlotSet<UnitEntity> Units => _units;

    /// <summary>The parent node; null for the root.</summary>
    public QuadTree? Parent
    {
        get => _parent;
        set => _parent = value;
    }

    /// <summary>Bit l set while the subtree holds a unit of layer l.</summary>
    internal int ContainsLayerMask => _containsLayerMask;

    /// <summary>True while the node is back in the pool.</summary>
    internal bool IsDisposed => _disposed != 0;

    /// <summary>True when this live node lists <paramref name="unit"/>.</summary>
    internal bool Holds(UnitEntity unit) => _disposed == 0 && _units.Contains(unit);

    /// <summary>Files the unit here: lists it, points its collider at this node and counts its layer.</summary>
    public void AddUnit(UnitEntity unit)
    {
        PhysicsChanges.Filed(unit);
        var collider = unit.Collider!;
        var added = _units.Add(unit, out var slot);
        MirrorSet();
        FollowSet();
        collider.IndexBox = collider.Aabb;
        StoreBox(slot, ref collider.Aabb);
        collider.QuadTree = this;
        // A unit filed here twice is listed once, so it is counted once.
        if (added) OnLayerAdded(collider.Layer);
    }

    /// <summary>Removes the unit and prunes the node when it is left empty; logs a warning when the unit is not here.</summary>
    public bool RemoveUnit(UnitEntity unit)
    {
        if (_units.Remove(unit, out var slot))
        {
            PhysicsChanges.Filed(unit);
            MirrorSet();
            if (_indexed[slot] != 0) Unindex(slot);
            _boxes[slot] = default;
            FollowSet();
            TrimOrders();
            OnLayerRemoved(unit.Collider!.Layer);
            CheckNull();
            return true;
        }

        LogHelper.Warning("RemoveUnit failed,{0}", unit);
        return false;
    }

    /// <summary>Takes the unit's current box again after it changed without leaving this node.</summary>
    internal void RefreshBox(UnitEntity unit)
    {
        var slot = _units.SlotOf(unit);
        if (slot < 0) return;
        PhysicsChanges.Filed(unit);
        var collider = unit.Collider!;
        collider.IndexBox = collider.Aabb;
        StoreBox(slot, ref collider.Aabb);
    }

    /// <summary>The slot end of <see cref="Units"/> as of the last filing or removal here.</summary>
    internal int ScanEnd => _scanEnd;

    /// <summary>The stamp the next member of <see cref="Units"/> will get, as of the last filing or removal here.</summary>
    internal long ScanStamp => _scanStamp;

    private void MirrorSet()
    {
        _scanEnd = _units.End;
        _scanStamp = _units.NextStamp;
    }

    // The per-slot arrays take the length of the set's slot storage when it changes; they stay longer while
    // the shelves have no shorter ones. Slots past the set's storage are vacant, so the copy keeps every
    // stored box.
    private void FollowSet()
    {
        var length = _units.Capacity;
        if (_boxes.Length == length) return;
        if (_boxes.Length > length && !(ArrayShelf<UnitBox>.HasSpare(length) && ArrayShelf<byte>.HasSpare(length))) return;
        var keep = System.Math.Min(_boxes.Length, length);
        ArrayShelf<UnitBox>.Resize(ref _boxes, length, keep);
        ArrayShelf<byte>.Resize(ref _indexed, length, keep);
    }

    /// <summary>The stored boxes, units and stamps by slot of <see cref="Units"/> (stamp 0 where vacant).</summary>
    internal UnitBox[] Boxes => _boxes;

    /// <summary>Puts the child into its slot.</summary>
    public void AddChild(QuadTree child)
    {
        _children[child._indexInParent] = child;
        _hasChildren |= (byte)(1 << child._indexInParent);
    }

    /// <summary>Empties the child's slot and prunes this node when it is left empty.</summary>
    public void RemoveChild(QuadTree child)
    {
        _children[child._indexInParent] = null;
        _hasChildren &= (byte)~(1 << child._indexInParent);
        CheckNull();
    }

    /// <summary>One more unit of the layer in this node's subtree, counted from here up to the root.</summary>
    public void OnLayerAdded(int layer)
    {
        for (var node = this; node != null; node = node._parent)
        {
            if (node._containsLayerCount[layer]++ == 0) node._containsLayerMask |= 1 << layer;
        }
    }

    /// <summary>One unit of the layer less in this node's subtree, counted from here up to the root.</summary>
    public void OnLayerRemoved(int layer)
    {
        for (var node = this; node != null; node = node._parent)
        {
            if (node._containsLayerCount[layer]-- == 1) node._containsLayerMask &= ~(1 << layer);
        }
    }

    /// <summary>True when the mask is −1 or shares a layer with the subtree.</summary>
    public bool ContainsLayer(int layerMask) => layerMask == -1 || (layerMask & _containsLayerMask) != 0;

    /// <summary>True when <paramref name="other"/> lies within the node's box, borders included.</summary>
    public bool Contains(Aabb other) =>
        Aabb.min.x <= other.min.x && Aabb.min.y <= other.min.y && Aabb.max.x >= other.max.x && Aabb.max.y >= other.max.y;

    /// <summary>Marks the node in use.</summary>
    public void OnGet() => _disposed = 0;

    /// <summary>Nothing to do.</summary>
    public void OnFree()
    {
    }

    /// <summary>Nothing to do.</summary>
    public void OnDestroy()
    {
    }

    /// <summary>Clears the node and its whole subtree and returns them to the pool; a second call does nothing.</summary>
    public void Dispose()
    {
        // Returning a node twice would hand it out twice.
        if (_disposed != 0) return;
        _indexInParent = 0;
        _disposed = 1;
        _hasChildren = 0;
        _parent = null;
        Aabb = default;
        _units.Clear();
        MirrorSet();
        ResetIndex();
        FollowSet();
        TrimOrders();
        for (var i = 0; i < 4; i++)
        {
            var child = _children[i];
            if (child == null) continue;
            child.Dispose();
            _children[i] = null;
        }

        _containsLayerMask = 0;
        Array.Clear(_containsLayerCount);
        PoolFactory<QuadTree>.Free(this);
    }

    /// <summary>The count of one layer in the subtree (for the validator and tests).</summary>
    internal int LayerCountOf(int layer) => _containsLayerCount[layer];

    // An empty non-root node leaves its parent, which may then prune itself, and goes back to the pool.
    private void CheckNull()
    {
        if (_disposed != 0 || _hasChildren != 0 || _units.Count > 0) return;
        if (_parent == null) return;
        _parent.RemoveChild(this);
        Dispose();
    }
}
