namespace Vu;

/// <summary>A general 3D collision record for the game's own use; nothing in the simulation fills it.</summary>
public struct CollisionHit
{
    /// <summary>Whether there was a collision.</summary>
    public bool hit;

    /// <summary>The collider met.</summary>
    public ColliderCom? collider;

    /// <summary>The closest point.</summary>
    public Fix3 closestPoint;

    /// <summary>The contact point.</summary>
    public Fix3 contactPoint;

    /// <summary>The contact normal.</summary>
    public Fix3 normal;

    /// <summary>The distance.</summary>
    public FP distance;

    /// <summary>The penetration depth.</summary>
    public FP depth;
}
