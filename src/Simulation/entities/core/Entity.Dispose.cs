namespace Vu;

// Disposal of an entity with its subtree, in a fixed order: components, children, destroy systems,
// OnDestroy, detach from the parent, back to the pool.
public partial class Entity
{
    /// <summary>Disposes the entity with its whole subtree; disposing twice does nothing.</summary>
    public override void Dispose()
    {
        if (IsDisposed) return;

        IsRegister = false;
        // With the id at 0 the subtree no longer detaches itself from this entity while it goes.
        InstanceId = 0;

        if (components != null)
        {
            foreach (var component in components.Values) component.Dispose();
            components.Clear();
            ObjectPool.Current.Recycle(components);
            components = null;
            componentsDB = ReleaseStored(componentsDB);
        }

        if (children != null)
        {
            foreach (var child in children.Values) child.Dispose();
            children.Clear();
            ObjectPool.Current.Recycle(children);
            children = null;
            childrenDB = ReleaseStored(childrenDB);
        }

        if (this is IDestroy) EventSystem.Current.Destroy(this);

        // A faulty hook must not keep the entity in its parent or out of its pool.
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }

        domain = null;
        if (parent != null && !parent.IsDisposed)
        {
            if (IsComponent) parent.RemoveComponent(this);
            else parent.RemoveFromChildren(this);
        }

        parent = null;
        if (IsFromPool) ObjectPool.Current.Recycle(this);
        status = EntityStatus.None;
    }

    // Restored sets of a restored entity stay with the stored data; only this process's sets are pooled.
    private HashSet<Entity>? ReleaseStored(HashSet<Entity>? stored)
    {
        if (stored == null) return null;
        stored.Clear();
        if (!IsNew) return stored;
        ObjectPool.Current.Recycle(stored);
        return null;
    }
}
