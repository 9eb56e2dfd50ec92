namespace Vu;

/// <summary>Run operation of creation systems without arguments.</summary>
public interface IAwakeSystem : ISystemType
{
    /// <summary>Runs the system for a new entity.</summary>
    void Run(Entity o);
}

/// <summary>Run operation of creation systems with one argument.</summary>
public interface IAwakeSystem<A> : ISystemType
{
    /// <summary>Runs the system for a new entity.</summary>
    void Run(Entity o, A a);
}

/// <summary>Run operation of creation systems with two arguments.</summary>
public interface IAwakeSystem<A, B> : ISystemType
{
    /// <summary>Runs the system for a new entity.</summary>
    void Run(Entity o, A a, B b);
}

/// <summary>Run operation of creation systems with three arguments.</summary>
public interface IAwakeSystem<A, B, C> : ISystemType
{
    /// <summary>Runs the system for a new entity.</summary>
    void Run(Entity o, A a, B b, C c);
}

/// <summary>Run operation of creation systems with four arguments.</summary>
public interface IAwakeSystem<A, B, C, D> : ISystemType
{
    /// <summary>Runs the system for a new entity.</summary>
    void Run(Entity o, A a, B b, C c, D d);
}

/// <summary>Base of creation systems without arguments for entities of type <typeparamref name="T"/>.</summary>
public abstract class AwakeSystem<T> : IAwakeSystem where T : Entity, IAwake
{
    void IAwakeSystem.Run(Entity o) => Awake((T)o);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAwakeSystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Sets up a new entity.</summary>
    protected abstract void Awake(T self);
}

/// <summary>Base of creation systems with one argument for entities of type <typeparamref name="T"/>.</summary>
public abstract class AwakeSystem<T, A> : IAwakeSystem<A> where T : Entity, IAwake<A>
{
    void IAwakeSystem<A>.Run(Entity o, A a) => Awake((T)o, a);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAwakeSystem<A>);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Sets up a new entity.</summary>
    protected abstract void Awake(T self, A a);
}

/// <summary>Base of creation systems with two arguments for entities of type <typeparamref name="T"/>.</summary>
public abstract class AwakeSystem<T, A, B> : IAwakeSystem<A, B> where T : Entity, IAwake<A, B>
{
    void IAwakeSystem<A, B>.Run(Entity o, A a, B b) => Awake((T)o, a, b);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAwakeSystem<A, B>);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Sets up a new entity.</summary>
    protected abstract void Awake(T self, A a, B b);
}

/// <summary>Base of creation systems with three arguments for entities of type <typeparamref name="T"/>.</summary>
public abstract class AwakeSystem<T, A, B, C> : IAwakeSystem<A, B, C> where T : Entity, IAwake<A, B, C>
{
    void IAwakeSystem<A, B, C>.Run(Entity o, A a, B b, C c) => Awake((T)o, a, b, c);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAwakeSystem<A, B, C>);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Sets up a new entity.</summary>
    protected abstract void Awake(T self, A a, B b, C c);
}

/// <summary>Base of creation systems with four arguments for entities of type <typeparamref name="T"/>.</summary>
public abstract class AwakeSystem<T, A, B, C, D> : IAwakeSystem<A, B, C, D> where T : Entity, IAwake<A, B, C, D>
{
    void IAwakeSystem<A, B, C, D>.Run(Entity o, A a, B b, C c, D d) => Awake((T)o, a, b, c, d);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAwakeSystem<A, B, C, D>);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Sets up a new entity.</summary>
    protected abstract void Awake(T self, A a, B b, C c, D d);
}
