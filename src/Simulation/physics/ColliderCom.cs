namespace Vu;

/// <summary>
/// The collider of a unit. Its only product for the physics world is <see cref="Aabb"/>, the unit's box
/// in world coordinates: the index files the unit by it, and queries and rigid-body systems test only
/// that box. Each change that moves the box reports the unit to its world.
/// </summary>
public abstract partial class ColliderCom : UnitCom, IAddComponent
{
    /// <summary>Number of collision layers; a layer is 0 to 31.</summary>
    internal const int LayerCount = 32;

    private int _depth;
    private int _layer;
    private Fix2 _offset;
    private bool _isTrigger;
    private protected FP _radius;

    /// <summary>
    /// The world box, rewritten by <see cref="CalculateAABB"/>, which reports it to the world. Queries and
    /// rigid-body sweeps see the box that was last reported: code that writes this field directly reports the
    /// unit to its world afterwards (<see cref="GameWorldCom.OnColliderUpdate"/>); until then the unit stays
    /// filed, and is found, by its old box.
    /// </summary>
    public Aabb Aabb;

    /// <summary>The box the index holds for the unit: the one last filed or reported (zero while never filed).</summary>
    internal Aabb IndexBox;

    /// <summary>The index node that holds the unit, kept by the index; null while not filed.</summary>
    public QuadTree? QuadTree;

    /// <summary>Depth for query filters and the merge rule; setting it does not re-file the unit.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            PhysicsChanges.Bump();
            _depth = value;
        }
    }

    /// <summary>
    /// The collision layer, 0 to 31. A filed unit's node counts move from the old layer to the new one
    /// before the field changes; a layer outside 0 to 31 is logged and the old one kept.
    /// </summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            if (!IsLayerInRange(value)) return;
            PhysicsChanges.Bump();
            // A node reference left over from a removal names a node that no longer counts this unit.
            var node = QuadTree;
            if (node != null && _unit != null && node.Holds(_unit))
            {
                node.OnLayerRemoved(_layer);
                node.OnLayerAdded(value);
            }

            _layer = value;
        }
    }

    /// <summary>Trigger colliders are passed through and reported as intersect contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            PhysicsChanges.Bump();
            _isTrigger = value;
        }
    }

    /// <summary>Offset of the box centre from the unit position; a change recomputes the box.</summary>
    public Fix2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            CalculateAABB();
        }
    }

    /// <summary>The bounding radius (a box: half its diagonal; a circle: its radius).</summary>
    public FP Radius => _radius;

    /// <summary>Recomputes the world box and reports the unit to its world.</summary>
    public virtual void CalculateAABB() => ReportToWorld();

    /// <summary>Binds the collider and takes the unit's collider slot.</summary>
    public override void Awake()
    {
        base.Awake();
        if (_unit!.Collider != null) LogHelper.Error("Collider has exist!");
        _unit.Collider = this;
    }

    /// <summary>Leaves the world's index and resets every field before the collider goes back to its pool.</summary>
    protected override void OnDestroy()
    {
        var unit = _unit;
        if (_world != null && unit != null) _world.OnColliderRemoved(unit);
        _depth = 0;
        _layer = 0;
        _offset = default;
        _isTrigger = false;
        _radius = default;
        Aabb = default;
        IndexBox = default;
        QuadTree = null;
        if (unit != null) unit.Collider = null;
        base.OnDestroy();
    }

    /// <summary>The centre of the box: unit position plus offset.</summary>
    private protected Fix2 BoxCenter() => _unit!.Trans.Position + _offset;

    /// <summary>Tells the world that the box changed.</summary>
    private protected void ReportToWorld()
    {
        if (_world != null && _unit != null) _world.OnColliderUpdate(_unit);
    }

    /// <summary>Writes the depth without any side effect (the set-up shortcuts use it).</summary>
    internal void SetDepthField(int depth)
    {
        PhysicsChanges.Bump();
        _depth = depth;
    }

    /// <summary>True for 0 to 31; otherwise logs the error that the layer setters share.</summary>
    internal static bool IsLayerInRange(int layer)
    {
        if ((uint)layer < LayerCount) return true;
        LogHelper.Error("Collider layer {0} is out of range 0..31", layer);
        return false;
    }
}
