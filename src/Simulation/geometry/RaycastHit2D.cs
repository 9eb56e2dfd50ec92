using System.Globalization;

namespace Vu;

/// <summary>The result of a ray test against a shape or a unit.</summary>
public struct RaycastHit2D
{
    /// <summary>The unit that was hit; null for pure geometry tests.</summary>
    public UnitEntity? node;

    /// <summary>The hit point (for a ray that starts inside: the ray origin).</summary>
    public Fix2 point;

    /// <summary>
    /// The surface normal at the hit: an axis unit vector for boxes, the unit vector from the centre
    /// to the hit point for circles; for a ray that starts inside, the negated ray direction (boxes)
    /// or the unit vector from the centre to the origin (circles).
    /// </summary>
    public Fix2 normal;

    /// <summary>Distance along the ray from its origin to the hit (0 when the ray starts inside).</summary>
    public FP distance;

    /// <summary>1 when the ray started inside the collider, else 0.</summary>
    public byte IsInCollider;

    /// <summary>The all-zero record: null node, zero vectors, zero distance, flag 0.</summary>
    public static readonly RaycastHit2D zero;

    /// <summary>"Node: …, Point: …, Normal: …, Distance: …"; a null node prints as empty text.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Node: {0}, Point: {1}, Normal: {2}, Distance: {3}", node, point, normal, distance);
}
