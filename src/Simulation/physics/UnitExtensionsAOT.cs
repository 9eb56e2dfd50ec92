namespace Vu;

/// <summary>Set-up shortcuts for units: a box collider, a rigid body.</summary>
public static class UnitExtensionsAOT
{
    /// <summary>
    /// Adds a box collider from the pool and sets, in this order, its depth (without re-filing), its
    /// layer, its size and its offset.
    /// </summary>
    public static BoxCollider2D AddBoxCollider2D(this UnitEntity unit, int depth = 0, int layer = 0,
        Fix2 size = default, Fix2 offset = default)
    {
        var collider = unit.AddComponent<BoxCollider2D>();
        collider.SetDepthField(depth);
        collider.Layer = layer;
        collider.Size = size;
        collider.Offset = offset;
        return collider;
    }

    /// <summary>
    /// Adds a rigid body from the pool with the given type and velocity; the unit becomes moveable unless
    /// the type is <see cref="ERigidbodyType.Static"/>.
    /// </summary>
    public static RigidbodyCom AddRigidbody(this UnitEntity unit, ERigidbodyType eRigidbodyType = ERigidbodyType.Static,
        Fix2 velocity = default)
    {
        var rigidbody = unit.AddComponent<RigidbodyCom>();
        rigidbody.ERigidbodyType = eRigidbodyType;
        unit.Rigidbody!.Velocity = velocity;
        unit.IsMoveable = eRigidbodyType != ERigidbodyType.Static;
        return rigidbody;
    }
}
