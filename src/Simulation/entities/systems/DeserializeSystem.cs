namespace Vu;

/// <summary>Run operation of systems run when an entity is restored from stored data.</summary>
public interface IDeserializeSystem : ISystemType
{
    /// <summary>Runs the system.</summary>
    void Run(Entity o);
}

/// <summary>Base of systems run when an entity is restored from stored data for entities of type <typeparamref name="T"/>.</summary>
public abstract class DeserializeSystem<T> : IDeserializeSystem where T : Entity, IDeserialize
{
    void IDeserializeSystem.Run(Entity o) => Deserialize((T)o);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IDeserializeSystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Runs the system for one entity.</summary>
    protected abstract void Deserialize(T self);
}
