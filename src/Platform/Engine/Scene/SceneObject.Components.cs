namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>Adds a new component of type <typeparamref name="T"/>; its creation hook runs before this returns.</summary>
    /// <exception cref="InvalidOperationException">The object was destroyed.</exception>
    public T AddComponent<T>() where T : Component, new() => (T)AddCreated(new T());

    /// <summary>Adds a new component of a type known at run time (a component class with a public parameterless constructor).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    /// <exception cref="ArgumentException">The type is not a concrete component class with a public parameterless constructor, or is <see cref="Engine.Transform"/>.</exception>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"'{type.FullName}' has no public parameterless constructor.", nameof(type));
        return AddCreated((Component)Activator.CreateInstance(type)!);
    }

    private Component AddCreated(Component component)
    {
        if (destroyed || destroying) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{name}'.");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        component.RunCreate();
        return component;
    }

    /// <summary>The first live component that is a <typeparamref name="T"/> (a class, base class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    /// <summary>The first live component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Gets the first live component that is a <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every live component that is a <typeparamref name="T"/>, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) found.Add(match);
        return [.. found];
    }

    /// <summary>
    /// The first live <typeparamref name="T"/> on this object or below it, depth first in child order.
    /// Objects that are not active in the hierarchy are skipped unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
