namespace Vu;

/// <summary>
/// A weak reference to a versioned object: valid only while the object's <see cref="IVersionObject.Version"/>
/// is still the captured one.
/// </summary>
public readonly struct VerObjRef<T> : IEquatable<VerObjRef<T>> where T : class, IVersionObject
{
    private readonly int _version;

    /// <summary>The referenced object, or null.</summary>
    public readonly T? Entity;

    /// <summary>A reference to the object's current version (0 for none).</summary>
    public VerObjRef(T? entity)
    {
        _version = entity?.Version ?? 0;
        Entity = entity;
    }

    /// <summary>The empty reference.</summary>
    public static VerObjRef<T> Empty => default;

    /// <summary>True while the object is set and still at the captured version.</summary>
    public bool IsValid => Entity != null && Entity.Version == _version;

    /// <summary>True when the object's version changed; an empty reference counts as disposed.</summary>
    public bool IsDisposed => Entity == null || Entity.Version != _version;

    /// <summary>True when no object is set.</summary>
    public bool IsNull => Entity == null;

    /// <summary>True when an object is set.</summary>
    public bool IsNotNull => Entity != null;

    /// <summary>Both empty, or the same object (by its own equality) at the same captured version.</summary>
    public bool Equals(VerObjRef<T> other)
    {
        if (Entity == null || other.Entity == null) return Entity == null && other.Entity == null;
        return Entity.Equals(other.Entity) && _version == other._version;
    }

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is VerObjRef<T> other && Equals(other);

    /// <summary>The object's hash, 0 when empty.</summary>
    public override int GetHashCode() => Entity?.GetHashCode() ?? 0;
}
