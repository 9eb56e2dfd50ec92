namespace Vu;

/// <summary>
/// A weak reference to an entity that remembers the incarnation it was taken from: it stays valid only
/// while the entity's <see cref="Vu.Entity.InstanceId"/> is still the captured one, so a pooled entity
/// reused for another life is never mistaken for the old one.
/// </summary>
public readonly struct EntityRef<T> : IEquatable<EntityRef<T>> where T : Entity
{
    private readonly long _instanceId;

    /// <summary>The referenced entity, or null.</summary>
    public readonly T? Entity;

    /// <summary>A reference to the entity's current incarnation (id 0 for none).</summary>
    public EntityRef(T? entity)
    {
        _instanceId = entity?.InstanceId ?? 0;
        Entity = entity;
    }

    /// <summary>The empty reference.</summary>
    public static EntityRef<T> Empty => default;

    /// <summary>The captured instance id.</summary>
    public long InstanceId => _instanceId;

    /// <summary>True while the entity is set, alive, and still the captured incarnation.</summary>
    public bool IsValid => Entity is { IsDisposed: false } entity && entity.InstanceId == _instanceId;

    /// <summary>True when the entity is disposed or is another incarnation; an empty reference counts as disposed.</summary>
    public bool IsDisposed => Entity == null || Entity.IsDisposed || Entity.InstanceId != _instanceId;

    /// <summary>True when no entity is set.</summary>
    public bool IsNull => Entity == null;

    /// <summary>True when an entity is set.</summary>
    public bool IsNotNull => Entity != null;

    /// <summary>Equal when the captured ids are equal (the entities themselves are not compared).</summary>
    public bool Equals(EntityRef<T> other) => _instanceId == other._instanceId;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is EntityRef<T> other && Equals(other);

    /// <summary>The captured id's low 32 bits XOR its high 32 bits.</summary>
    public override int GetHashCode() => (int)_instanceId ^ (int)(_instanceId >> 32);
}
