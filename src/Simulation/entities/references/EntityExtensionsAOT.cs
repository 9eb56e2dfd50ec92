namespace Vu;

/// <summary>Reference and component shortcuts for entities.</summary>
public static class EntityExtensionsAOT
{
    /// <summary>A weak reference to the entity's current incarnation.</summary>
    public static EntityRef<T> GetEntityRef<T>(this T entity) where T : Entity => new(entity);

    /// <summary>True when the entity has a component of exactly type <typeparamref name="T"/>.</summary>
    public static bool HasComponent<T>(this Entity entity) where T : Entity => entity.GetComponent<T>() != null;

    /// <summary>The component of exactly type <typeparamref name="T"/>, and whether there is one.</summary>
    public static bool TryGetComponent<T>(this Entity entity, out T? component) where T : Entity
    {
        component = entity.GetComponent<T>();
        return component != null;
    }
}

/// <summary>Reference shortcut for versioned objects.</summary>
public static class VersionObjectExtention
{
    /// <summary>A weak reference to the object's current version.</summary>
    public static VerObjRef<T> GetVerObjRef<T>(this T obj) where T : class, IVersionObject => new(obj);
}
