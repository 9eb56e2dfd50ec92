using Engine;

namespace Vu;

/// <summary>
/// A 2D capsule: the points within <see cref="Radius"/> of the segment <see cref="Start"/>–<see cref="End"/>.
/// It serves as an argument of <see cref="CollisionTools2D.OverlapSegmentCapusle(Fix2, Fix2, ref Capsule2D)"/>;
/// it has no shape overlap or drawing of its own. Coordinates are meant to stay within about
/// ±46341 units: squared lengths wrap beyond that.
/// </summary>
[Serializable]
public struct Capsule2D : IShape, IEquatable<Capsule2D>
{
    /// <summary>Start of the axis.</summary>
    public Fix2 Start;

    /// <summary>End of the axis.</summary>
    public Fix2 End;

    /// <summary>Radius.</summary>
    public FP Radius;

    /// <summary>Not provided for capsules.</summary>
    /// <exception cref="NotImplementedException">Always, whatever the argument (null included).</exception>
    public readonly bool Overlap(IShape shape) => throw new NotImplementedException();

    /// <summary>Not provided for capsules.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public readonly void Draw2D(Color color) => throw new NotImplementedException();

    /// <summary>Exact equality of both ends and the radius.</summary>
    public readonly bool Equals(Capsule2D other) => Start == other.Start && End == other.End && Radius == other.Radius;

    /// <summary>True only for a boxed <see cref="Capsule2D"/> with equal fields.</summary>
    public override readonly bool Equals(object? obj) => obj is Capsule2D other && Equals(other);

    /// <summary>The platform's per-process combination of the field hashes: for in-memory sets only.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(Start, End, Radius);
}
