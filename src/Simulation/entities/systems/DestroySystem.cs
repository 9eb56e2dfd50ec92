namespace Vu;

/// <summary>Run operation of destroy systems.</summary>
public interface IDestroySystem : ISystemType
{
    /// <summary>Runs the system.</summary>
    void Run(Entity o);
}

/// <summary>Base of destroy systems for entities of type <typeparamref name="T"/>.</summary>
public abstract class DestroySystem<T> : IDestroySystem where T : Entity, IDestroy
{
    void IDestroySystem.Run(Entity o) => Destroy((T)o);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IDestroySystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Runs the system for one entity.</summary>
    protected abstract void Destroy(T self);
}
