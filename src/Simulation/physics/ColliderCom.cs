namespace Vu;

/// <summary>The collider of a unit: its collision layer, trigger flag and world box.</summary>
public abstract partial class ColliderCom : Entity
{
    /// <summary>The world box.</summary>
    public Aabb Aabb;
}
