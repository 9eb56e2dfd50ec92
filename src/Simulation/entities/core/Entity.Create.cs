namespace Vu;

// Creating children and components. Every new entity is fully attached (parent, domain, instance id,
// registration) before its awake systems run.
public partial class Entity
{
    /// <summary>Adds a new child with the given id and runs its awake systems.</summary>
    public T AddChildWithId<T>(long id, bool isFromPool = false) where T : Entity, IAwake
    {
        var child = AttachChild<T>(id, isFromPool);
        EventSystem.Current.Awake(child);
        return child;
    }

    /// <summary>Adds a new child with the given id and runs its awake systems with one argument.</summary>
    public T AddChildWithId<T, A>(long id, A a, bool isFromPool = false) where T : Entity, IAwake<A>
    {
        var child = AttachChild<T>(id, isFromPool);
        EventSystem.Current.Awake(child, a);
        return child;
    }

    /// <summary>Adds a new child with the given id and runs its awake systems with two arguments.</summary>
    public T AddChildWithId<T, A, B>(long id, A a, B b, bool isFromPool = false) where T : Entity, IAwake<A, B>
    {
        var child = AttachChild<T>(id, isFromPool);
        EventSystem.Current.Awake(child, a, b);
        return child;
    }

    /// <summary>Adds a new child with a generated id and runs its awake systems.</summary>
    public T AddChild<T>(bool isFromPool = false) where T : Entity, IAwake
    {
        var child = AttachChild<T>(IdGenerater.Current.GenerateId(), isFromPool);
        EventSystem.Current.Awake(child);
        return child;
    }

    /// <summary>Adds a new child with a generated id and runs its awake systems with one argument.</summary>
    public T AddChild<T, A>(A a, bool isFromPool = false) where T : Entity, IAwake<A>
    {
        var child = AttachChild<T>(IdGenerater.Current.GenerateId(), isFromPool);
        EventSystem.Current.Awake(child, a);
        return child;
    }

    /// <summary>Adds a new child with a generated id and runs its awake systems with two arguments.</summary>
    public T AddChild<T, A, B>(A a, B b, bool isFromPool = false) where T : Entity, IAwake<A, B>
    {
        var child = AttachChild<T>(IdGenerater.Current.GenerateId(), isFromPool);
        EventSystem.Current.Awake(child, a, b);
        return child;
    }

    /// <summary>Adds a new child with a generated id and runs its awake systems with three arguments.</summary>
    public T AddChild<T, A, B, C>(A a, B b, C c, bool isFromPool = false) where T : Entity, IAwake<A, B, C>
    {
        var child = AttachChild<T>(IdGenerater.Current.GenerateId(), isFromPool);
        EventSystem.Current.Awake(child, a, b, c);
        return child;
    }

    /// <summary>Adds a new child with a generated id and runs its awake systems with four arguments.</summary>
    public T AddChild<T, A, B, C, D>(A a, B b, C c, D d, bool isFromPool = false)
        where T : Entity, IAwake<A, B, C, D>
    {
        var child = AttachChild<T>(IdGenerater.Current.GenerateId(), isFromPool);
        EventSystem.Current.Awake(child, a, b, c, d);
        return child;
    }

    /// <summary>Adds a new child of a run-time type with a generated id and runs its awake systems.</summary>
    /// <exception cref="ArgumentException">The type is not a concrete entity type.</exception>
    public Entity AddChild(Type type, bool isFromPool = false)
    {
        CheckEntityType(type);
        var child = Create(type, isFromPool);
        child.Id = IdGenerater.Current.GenerateId();
        child.SetParent(this);
        EventSystem.Current.Awake(child);
        return child;
    }

    /// <summary>Makes an existing entity a child of this one (re-parenting only; no awake systems run).</summary>
    public Entity AddChild(Entity entity)
    {
        entity.SetParent(this);
        return entity;
    }

    /// <summary>Adds a new component and runs its awake systems.</summary>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public K AddComponent<K>(bool isFromPool = false) where K : Entity, IAwake
    {
        var component = AttachComponent<K>(isFromPool);
        EventSystem.Current.Awake(component);
        NotifyComponentAdded(component);
        return component;
    }

    /// <summary>Adds a new component and runs its awake systems with one argument.</summary>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public K AddComponent<K, P1>(P1 p1, bool isFromPool = false) where K : Entity, IAwake<P1>
    {
        var component = AttachComponent<K>(isFromPool);
        EventSystem.Current.Awake(component, p1);
        NotifyComponentAdded(component);
        return component;
    }

    /// <summary>Adds a new component and runs its awake systems with two arguments.</summary>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public K AddComponent<K, P1, P2>(P1 p1, P2 p2, bool isFromPool = false) where K : Entity, IAwake<P1, P2>
    {
        var component = AttachComponent<K>(isFromPool);
        EventSystem.Current.Awake(component, p1, p2);
        NotifyComponentAdded(component);
        return component;
    }

    /// <summary>Adds a new component and runs its awake systems with three arguments.</summary>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public K AddComponent<K, P1, P2, P3>(P1 p1, P2 p2, P3 p3, bool isFromPool = false)
        where K : Entity, IAwake<P1, P2, P3>
    {
        var component = AttachComponent<K>(isFromPool);
        EventSystem.Current.Awake(component, p1, p2, p3);
        NotifyComponentAdded(component);
        return component;
    }

    /// <summary>Adds a new component of a run-time type and runs its awake systems.</summary>
    /// <exception cref="ArgumentException">The type is not a concrete entity type.</exception>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public Entity AddComponent(Type type, bool isFromPool = false)
    {
        CheckEntityType(type);
        CheckNoComponent(type);
        var component = Create(type, isFromPool);
        component.Id = Id;
        component.SetComponentParent(this);
        EventSystem.Current.Awake(component);
        NotifyComponentAdded(component);
        return component;
    }

    /// <summary>Attaches an existing entity as a component (no awake systems run, its id is kept).</summary>
    /// <exception cref="InvalidOperationException">A component of that exact type is already attached.</exception>
    public Entity AddComponent(Entity component)
    {
        CheckNoComponent(component.GetType());
        // Already below this entity in another role: the setter only logs, so nothing was added.
        var alreadyHere = component.parent == this;
        component.SetComponentParent(this);
        if (!alreadyHere) NotifyComponentAdded(component);
        return component;
    }

    private T AttachChild<T>(long id, bool isFromPool) where T : Entity
    {
        var child = (T)Create(typeof(T), isFromPool);
        child.Id = id;
        child.SetParent(this);
        return child;
    }

    private K AttachComponent<K>(bool isFromPool) where K : Entity
    {
        CheckNoComponent(typeof(K));
        var component = (K)Create(typeof(K), isFromPool);
        component.Id = Id;
        component.SetComponentParent(this);
        return component;
    }

    private void NotifyComponentAdded(Entity component)
    {
        if (this is IAddComponent) EventSystem.Current.AddComponent(this, component);
    }

    private void CheckNoComponent(Type type)
    {
        if (components != null && components.ContainsKey(type))
            throw new InvalidOperationException($"entity already has component: {type.FullName}");
    }

    private static void CheckEntityType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Entity).IsAssignableFrom(type))
            throw new ArgumentException($"not an entity type: {type.FullName}", nameof(type));
        if (type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"not a concrete entity type: {type.FullName}", nameof(type));
    }

    private static Entity Create(Type type, bool isFromPool)
    {
        var entity = isFromPool
            ? (Entity)ObjectPool.Current.Fetch(type)
            : (Entity)Activator.CreateInstance(type)!;
        entity.IsFromPool = isFromPool;
        entity.IsCreated = true;
        entity.IsNew = true;
        entity.Id = 0;
        return entity;
    }
}
