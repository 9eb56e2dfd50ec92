namespace Vu;

/// <summary>
/// A node of the entity tree: it owns at most one component per concrete type and any number of
/// children keyed by a 64-bit id, lives in the domain of its parent, and disposes its whole subtree
/// with itself.
/// </summary>
public partial class Entity : DisposeObject
{
    private EntityStatus status;
    private Entity? parent;
    private Entity? domain;
    private HashSet<Entity>? childrenDB;
    private Dictionary<long, Entity>? children;
    private HashSet<Entity>? componentsDB;
    private Dictionary<Type, Entity>? components;

    /// <summary>Identity of this incarnation: 0 until the entity enters a domain and again once it is disposed.</summary>
    public long InstanceId { get; protected set; }

    /// <summary>Key of the entity among its parent's children; a component carries its owner's id.</summary>
    public long Id { get; set; }

    /// <summary>True once the entity is disposed (or before it entered a domain).</summary>
    public bool IsDisposed => InstanceId == 0;

    /// <summary>True when the entity has at least one child.</summary>
    public bool HasChild => children is { Count: > 0 };

    /// <summary>True when the entity is attached as a component rather than as a child.</summary>
    public bool IsCom => IsComponent;

    /// <summary>The parent (for a component, the entity that owns it), or null.</summary>
    public Entity? Parent => parent;

    /// <summary>The root of the tree the entity lives in, or null before it is attached.</summary>
    public Entity? Domain => domain;

    /// <summary>The live children by id; the map is created on first access.</summary>
    public Dictionary<long, Entity> Children => children ??= ObjectPool.Current.Fetch<Dictionary<long, Entity>>();

    /// <summary>The live components by exact runtime type; the map is created on first access.</summary>
    public Dictionary<Type, Entity> Components => components ??= ObjectPool.Current.Fetch<Dictionary<Type, Entity>>();

    /// <summary>The name shown for the entity in views: its runtime type's short name.</summary>
    public virtual string ViewName => GetType().Name;

    /// <summary>The entity's type, id and instance id.</summary>
    public override string ToString() => $"{GetType().Name}(Id: {Id}, InstanceId: {InstanceId})";

    /// <summary>Called by <see cref="Dispose"/> after the destroy systems; subclasses clear their state here.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called after the entity received a new parent as a child.</summary>
    protected virtual void OnParentChanged()
    {
    }

    internal EntityStatus Status => status;

    internal bool HasChildMap => children != null;

    internal bool HasComponentMap => components != null;

    internal bool IsFromPool
    {
        get => (status & EntityStatus.IsFromPool) != 0;
        set => SetFlag(EntityStatus.IsFromPool, value);
    }

    internal bool IsComponent
    {
        get => (status & EntityStatus.IsComponent) != 0;
        set => SetFlag(EntityStatus.IsComponent, value);
    }

    internal bool IsCreated
    {
        get => (status & EntityStatus.IsCreated) != 0;
        set => SetFlag(EntityStatus.IsCreated, value);
    }

    internal bool IsNew
    {
        get => (status & EntityStatus.IsNew) != 0;
        set => SetFlag(EntityStatus.IsNew, value);
    }

    private void SetFlag(EntityStatus flag, bool on)
    {
        if (on) status |= flag;
        else status &= ~flag;
    }
}
