namespace Vu;

/// <summary>Run operation of systems told when a component is added.</summary>
public interface IAddComponentSystem : ISystemType
{
    /// <summary>Runs the system.</summary>
    void Run(Entity o, Entity component);
}

/// <summary>Base of systems told when a component is added for entities of type <typeparamref name="T"/>.</summary>
public abstract class AddComponentSystem<T> : IAddComponentSystem where T : Entity, IAddComponent
{
    void IAddComponentSystem.Run(Entity o, Entity component) => AddComponent((T)o, component);

    /// <inheritdoc/>
    public Type Type() => typeof(T);

    /// <inheritdoc/>
    public Type SystemType() => typeof(IAddComponentSystem);

    /// <inheritdoc/>
    public virtual InstanceQueueIndex GetInstanceQueueIndex() => InstanceQueueIndex.None;

    /// <summary>Runs the system for one entity.</summary>
    protected abstract void AddComponent(T self, Entity component);
}
