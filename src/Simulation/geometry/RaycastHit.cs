using System.Globalization;

namespace Vu;

/// <summary>The result of a 3D ray or moving test; the default value is what every test writes first.</summary>
public struct RaycastHit
{
    /// <summary>The unit hit; the geometry tests leave it null, callers that test units fill it.</summary>
    public UnitEntity? node;

    /// <summary>The hit point.</summary>
    public Fix3 point;

    /// <summary>The surface normal at the hit.</summary>
    public Fix3 normal;

    /// <summary>The distance along the ray, in multiples of the direction's length.</summary>
    public FP distance;

    /// <summary>1 when the ray started inside the shape, else 0.</summary>
    public byte IsInCollider;

    /// <summary>"Node: …, Point: …, Normal: …, Distance: …" in the invariant culture; a null node prints as empty.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Node: {0}, Point: {1}, Normal: {2}, Distance: {3}", node, point, normal, distance);
}
