namespace Vu;

// Looking up and removing children and components.
public partial class Entity
{
    /// <summary>The component of exactly type <typeparamref name="K"/>, or null (base types and interfaces do not match).</summary>
    public K? GetComponent<K>() where K : Entity => (K?)GetComponent(typeof(K));

    /// <summary>The component of exactly the given type, or null (base types and interfaces do not match).</summary>
    public Entity? GetComponent(Type type)
    {
        if (components == null || !components.TryGetValue(type, out var component)) return null;
        if (this is IGetComponent) EventSystem.Current.GetComponent(this, component);
        return component;
    }

    /// <summary>The child with the given id, or null.</summary>
    public K? GetChild<K>(long id) where K : Entity
    {
        if (children == null || !children.TryGetValue(id, out var child)) return null;
        return child as K;
    }

    /// <summary>The parent as <typeparamref name="T"/>, or null when there is none or it is of another type.</summary>
    public T? GetParent<T>() where T : Entity => parent as T;

    /// <summary>Removes and disposes the component of exactly type <typeparamref name="K"/>, if any.</summary>
    public void RemoveComponent<K>() where K : Entity => RemoveComponent(typeof(K));

    /// <summary>Removes and disposes the component of exactly the given type, if any.</summary>
    public void RemoveComponent(Type type)
    {
        if (IsDisposed || components == null || !components.TryGetValue(type, out var component)) return;
        RemoveFromComponents(component);
        component.Dispose();
    }

    /// <summary>Removes and disposes the given component when it is this entity's component of its type.</summary>
    public void RemoveComponent(Entity component)
    {
        if (IsDisposed || components == null) return;
        if (!components.TryGetValue(component.GetType(), out var held)) return;
        if (held.InstanceId != component.InstanceId) return;
        RemoveFromComponents(held);
        held.Dispose();
    }

    /// <summary>Removes and disposes the child with the given id, if any.</summary>
    public void RemoveChild(long id)
    {
        if (children == null || !children.TryGetValue(id, out var child)) return;
        RemoveFromChildren(child);
        child.Dispose();
    }
}
