namespace Vu;

// Attaching entities to the tree: parent and component-parent links, the domain, registration.
public partial class Entity
{
    /// <summary>Makes this entity a child of <paramref name="value"/> (the parent setter of a child).</summary>
    private void SetParent(Entity value)
    {
        CheckNewParent(value);
        if (parent == value)
        {
            LogRepeatedParent(value);
            return;
        }

        // Fail on a colliding id before leaving the old parent, so the entity is never left orphaned.
        if (value.children != null && value.children.ContainsKey(Id))
            throw new ArgumentException($"An item with the same key has already been added. Key: {Id}");

        DetachFromParent();
        parent = value;
        IsComponent = false;
        value.Children.Add(Id, this);
        SetDomain(value.domain);
        OnParentChanged();
    }

    /// <summary>Makes this entity a component of <paramref name="value"/> (the component-parent setter).</summary>
    private void SetComponentParent(Entity value)
    {
        CheckNewParent(value);
        if (parent == value)
        {
            LogRepeatedParent(value);
            return;
        }

        var type = GetType();
        if (value.components != null && value.components.ContainsKey(type))
            throw new InvalidOperationException($"entity already has component: {type.FullName}");

        DetachFromParent();
        parent = value;
        IsComponent = true;
        value.Components.Add(type, this);
        SetDomain(value.domain);
    }

    private void CheckNewParent(Entity? value)
    {
        if (value == null)
            throw new InvalidOperationException($"cant set parent null: {GetType().Name}");
        if (value == this)
            throw new InvalidOperationException($"cant set parent self: {GetType().Name}");
        if (value.domain == null)
            throw new InvalidOperationException(
                $"cant set parent because parent domain is null: {GetType().Name} {value.GetType().Name}");
    }

    private void LogRepeatedParent(Entity value) =>
        Log.Error($"重复设置了Parent: {GetType().Name} parent: {value.GetType().Name}");

    // Leaves the old parent's map that matches the role the entity had there.
    private void DetachFromParent()
    {
        if (parent == null) return;
        if (IsComponent) parent.RemoveFromComponents(this);
        else parent.RemoveFromChildren(this);
    }

    /// <summary>Sets the domain of this entity and, recursively, of its subtree.</summary>
    private protected void SetDomain(Entity? value)
    {
        if (value == null)
            throw new InvalidOperationException($"domain cant set null: {GetType().Name}");
        if (domain == value) return;

        var previous = domain;
        domain = value;
        if (previous == null)
        {
            InstanceId = IdGenerater.Current.GenerateInstanceId();
            IsRegister = true;
            RestoreStoredEntities();
        }

        if (children != null)
            foreach (var child in children.Values) child.SetDomain(domain);
        if (components != null)
            foreach (var component in components.Values) component.SetDomain(domain);

        if (!IsCreated)
        {
            IsCreated = true;
            EventSystem.Current.Deserialize(this);
        }
    }

    private void RestoreStoredEntities()
    {
        if (componentsDB != null)
        {
            foreach (var component in componentsDB)
            {
                component.IsComponent = true;
                Components.Add(component.GetType(), component);
                component.parent = this;
            }
        }

        if (childrenDB != null)
        {
            foreach (var child in childrenDB)
            {
                child.IsComponent = false;
                Children.Add(child.Id, child);
                child.parent = this;
            }
        }
    }

    /// <summary>
    /// Files an entity read from stored data; it joins the live maps when this entity enters a domain.
    /// </summary>
    internal void AddStored(Entity entity, bool asComponent)
    {
        if (asComponent) (componentsDB ??= ObjectPool.Current.Fetch<HashSet<Entity>>()).Add(entity);
        else (childrenDB ??= ObjectPool.Current.Fetch<HashSet<Entity>>()).Add(entity);
    }

    internal bool IsRegister
    {
        get => (status & EntityStatus.IsRegister) != 0;
        set
        {
            if (IsRegister == value) return;
            SetFlag(EntityStatus.IsRegister, value);
            EventSystem.Current.RegisterSystem(this, value);
        }
    }

    private void RemoveFromChildren(Entity child)
    {
        if (children == null) return;
        children.Remove(child.Id);
        if (children.Count == 0)
        {
            ObjectPool.Current.Recycle(children);
            children = null;
        }
    }

    private void RemoveFromComponents(Entity component)
    {
        if (components == null) return;
        components.Remove(component.GetType());
        if (components.Count == 0)
        {
            ObjectPool.Current.Recycle(components);
            components = null;
        }
    }
}
