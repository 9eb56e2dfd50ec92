namespace Vu;

/// <summary>
/// A contact record: the unit that receives the event, the other unit of the contact and the normal
/// as seen from the first. The rigid-body systems set the fields directly and collect the records in
/// hash sets during one tick.
/// </summary>
public struct CollisionInfo : IEquatable<CollisionInfo>
{
    /// <summary>Weak reference to the unit that receives the event.</summary>
    public EntityRef<UnitEntity> Unit;

    /// <summary>Weak reference to the other unit of the contact.</summary>
    public EntityRef<UnitEntity> CollisionUnit;

    /// <summary>The contact normal as seen from <see cref="Unit"/> (the other unit's record carries it negated).</summary>
    public Fix2 CollisionNormal;

    /// <summary>Both references equal (same captured instance ids) and the normal equal on exact raw values.</summary>
    public readonly bool Equals(CollisionInfo other) =>
        Unit.Equals(other.Unit) && CollisionUnit.Equals(other.CollisionUnit) && CollisionNormal == other.CollisionNormal;

    /// <summary>True only for a boxed <see cref="CollisionInfo"/> equal to this one.</summary>
    public override readonly bool Equals(object? obj) => obj is CollisionInfo other && Equals(other);

    /// <summary>The platform's per-process combination of the three field hashes: for in-memory sets only.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(Unit, CollisionUnit, CollisionNormal);
}
