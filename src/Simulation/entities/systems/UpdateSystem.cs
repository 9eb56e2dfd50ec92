namespace Vu;

/// <summary>Run operation of per-frame update systems.</summary>
public interface IUpdateSystem : ISystemType
{
    /// <summary>Runs the system.</summary>
    void Run(Entity o);
}

/// <summary>Base of per-frame update systems for entities of type <typeparamref name="T"/>.</summary>
public abstract class UpdateSystem<T> : IUpdateSystem where T : Entity, IUpdate
{
    void IUpdateSystem.Run(Entity o) => Update((T)o);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IUpdateSystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.Update;

    /// <summary>Runs the system for one entity.</summary>
    protected abstract void Update(T self);
}
