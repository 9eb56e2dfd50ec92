using System.Globalization;

namespace Vu;

/// <summary>The hit record of the grid queries: the unit, a depth or distance, and the in-collider flag.</summary>
public struct GridHit2D
{
    /// <summary>The unit that was hit, or null.</summary>
    public UnitEntity? node;

    /// <summary>The distance or depth of the hit.</summary>
    public FP distance;

    /// <summary>1 when the query started inside the collider, else 0.</summary>
    public byte isInCollider;

    /// <summary>The all-zero record.</summary>
    public static readonly GridHit2D zero;

    /// <summary>"Node: …, Distance: …, isInCollider: …" with the flag as a decimal number.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Node: {0}, Distance: {1}, isInCollider: {2}", node, distance, isInCollider);
}
