using System.Globalization;
using Vu.Qel;

namespace Vu;

/// <summary>
/// A unit of a game world: one simulated object with a transform and, optionally, a collider, a rigid
/// body, a table component and a merge component, each kept in a direct slot. It raises touch, intersect
/// and moveable-changed events, and publishes <see cref="OnEntityDispose"/> just before it is disposed.
/// </summary>
public partial class UnitEntity : TaskEntity, IAwake
{
    private GameWorldCom? _world;
    private TransCom? _trans;
    private ColliderCom? _collider;
    private RigidbodyCom? _rigidbody;
    private TableCom? _table;
    private MergeCom? _merge;
    private bool _isMoveable;
    private object? _userPoint;
    // Set while the dispose notice runs, so a handler that disposes the unit again does not publish twice.
    private bool _disposing;

    /// <summary>Intersect contacts: (other unit, contact record).</summary>
    public readonly AllocFreeEvent<UnitEntity, CollisionInfo> OnIntersectEvent = new();

    /// <summary>Touch contacts: (other unit, contact record).</summary>
    public readonly AllocFreeEvent<UnitEntity, CollisionInfo> OnTouchEvent = new();

    /// <summary>Changes of the moveable flag: (this unit, new value).</summary>
    public readonly AllocFreeEvent<UnitEntity, bool> OnMoveableChangedEvent = new();

    /// <summary>The transform component.</summary>
    public TransCom Trans => _trans!;

    /// <summary>The world when the unit lies directly under one, else null.</summary>
    public GameWorldCom? World => _world;

    /// <summary>The collider slot (set by the collider).</summary>
    public ColliderCom? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>The rigid-body slot (set by the rigid body).</summary>
    public RigidbodyCom? Rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    /// <summary>The merge-component slot (set by the merge component).</summary>
    public MergeCom? Merge
    {
        get => _merge;
        set => _merge = value;
    }

    /// <summary>The table component, looked up on first read and then cached.</summary>
    public TableCom? Table => _table ??= GetComponent<TableCom>();

    /// <summary>Whether the unit moves; a change raises <see cref="OnMoveableChangedEvent"/> after it is stored.</summary>
    public bool IsMoveable
    {
        get => _isMoveable;
        set
        {
            if (_isMoveable == value) return;
            _isMoveable = value;
            OnMoveableChangedEvent.Invoke(this, value);
        }
    }

    /// <summary>True when the unit has at least one child entity.</summary>
    public bool HasUnitChild => HasChild;

    /// <summary>True when the rigid-body slot is set.</summary>
    public bool HasRigidbody() => _rigidbody != null;

    /// <summary>Raises <see cref="OnTouchEvent"/>.</summary>
    public void OnTouch(UnitEntity other, CollisionInfo collisionInfo) => OnTouchEvent.Invoke(other, collisionInfo);

    /// <summary>Raises <see cref="OnIntersectEvent"/>.</summary>
    public void OnIntersect(UnitEntity other, CollisionInfo collisionInfo) => OnIntersectEvent.Invoke(other, collisionInfo);

    /// <summary>Attaches any object of the game to the unit.</summary>
    public void SetUserPoint(object? userPoint) => _userPoint = userPoint;

    /// <summary>The attached object as <typeparamref name="T"/>; null when none is attached.</summary>
    /// <exception cref="InvalidCastException">The attached object is of another type.</exception>
    public T? UserPoint<T>() where T : class => (T?)_userPoint;

    /// <summary>Adds a component from the pool.</summary>
    public K AddComponent<K>() where K : Entity, IAwake => AddComponent<K>(true);

    /// <summary>The unit's id as decimal text.</summary>
    public override string ToString() => Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Binds the world (when the parent is one) and adds the transform.</summary>
    public override void Awake()
    {
        base.Awake();
        _world = Parent as GameWorldCom;
        _trans = AddComponent<TransCom>(true);
    }

    /// <summary>Publishes <see cref="OnEntityDispose"/> on the unit's event component, then disposes the unit.</summary>
    public override void Dispose()
    {
        if (IsDisposed || _disposing) return;
        _disposing = true;
        try
        {
            this.Publish(default(OnEntityDispose));
        }
        finally
        {
            _disposing = false;
        }

        base.Dispose();
    }

    /// <summary>Clears the slots and every listener before the unit goes back to its pool.</summary>
    protected override void OnDestroy()
    {
        _userPoint = null;
        _world = null;
        _trans = null;
        _collider = null;
        _rigidbody = null;
        _table = null;
        _merge = null;
        _isMoveable = false;
        OnIntersectEvent.Clear();
        OnTouchEvent.Clear();
        OnMoveableChangedEvent.Clear();
        base.OnDestroy();
    }

    /// <summary>Re-files the unit in its world's rigid-body system.</summary>
    protected override void OnParentChanged() => _world?.OnRigidbodyUpdate(this);
}
