namespace Vu;

/// <summary>Run operation of systems told when a component is looked up.</summary>
public interface IGetComponentSystem : ISystemType
{
    /// <summary>Runs the system.</summary>
    void Run(Entity o, Entity component);
}

/// <summary>Base of systems told when a component is looked up for entities of type <typeparamref name="T"/>.</summary>
public abstract class GetComponentSystem<T> : IGetComponentSystem where T : Entity, IGetComponent
{
    void IGetComponentSystem.Run(Entity o, Entity component) => GetComponent((T)o, component);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IGetComponentSystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Runs the system for one entity.</summary>
    protected abstract void GetComponent(T self, Entity component);
}
