using System.Globalization;
using Engine;

namespace Vu;

/// <summary>
/// The oriented 2D box: a centre, half sizes along its own Right = (Cos, Sin) and Up = (−Sin, Cos)
/// axes, and a rotation. The angle is given and reported in degrees. Coordinates are meant to stay
/// within about ±46341 units: squared lengths wrap beyond that.
/// </summary>
[Serializable]
public partial struct OBB2D : IShape, IEquatable<OBB2D>
{
    /// <summary>Centre.</summary>
    public Fix2 center;

    /// <summary>Half sizes along the box's own Right and Up axes.</summary>
    public Fix2 extents;

    /// <summary>Orientation as sine and cosine.</summary>
    public FixRotation rotation;

    /// <summary>Stores centre and extents; the rotation from <paramref name="angle"/> in degrees.</summary>
    public OBB2D(Fix2 center, Fix2 extents, FP angle)
    {
        this.center = center;
        this.extents = extents;
        rotation = new FixRotation(angle);
    }

    /// <summary>The angle in degrees; setting it takes the table sine and cosine of value × Deg2Rad.</summary>
    public FP Angle
    {
        readonly get => rotation.Degree;
        set
        {
            FP rad = value * FP.Deg2Rad;
            rotation.Sin = FP.Sin(rad);
            rotation.Cos = FP.Cos(rad);
        }
    }

    /// <summary>
    /// Corner 0 (−Right, −Up), 1 (+Right, −Up), 2 (+Right, +Up) or 3 (−Right, +Up), counter-clockwise;
    /// any other index logs an error and gives <see cref="Fix2.zero"/>.
    /// </summary>
    public readonly Fix2 CornerPoint(int cornerIndex)
    {
        Fix2 r = rotation.Right * extents.x;
        Fix2 u = rotation.Up * extents.y;
        switch (cornerIndex)
        {
            case 0: return center - r - u;
            case 1: return center + r - u;
            case 2: return center + r + u;
            case 3: return center - r + u;
            default:
                Log.Error("CornerPoint ERROR! {0}", cornerIndex);
                return Fix2.zero;
        }
    }

    /// <summary>Corner 0 (a corner, not the lower bound of the box).</summary>
    public readonly Fix2 Min => CornerPoint(0);

    /// <summary>Corner 2 (a corner, not the upper bound of the box).</summary>
    public readonly Fix2 Max => CornerPoint(2);

    /// <summary>Axis 0 is Right, axis 1 is Up; any other index logs an error and gives <see cref="Fix2.zero"/>.</summary>
    public readonly Fix2 Axis(int index)
    {
        switch (index)
        {
            case 0: return rotation.Right;
            case 1: return rotation.Up;
            default:
                LogHelper.Error("Error {0}", index);
                return Fix2.zero;
        }
    }

    /// <summary>Draws the closed outline through corners 0, 1, 2, 3 in the view's x/y plane for one frame.</summary>
    public readonly void Draw2D(Color color) => DebugDraw.DrawRect(
        CornerPoint(0).ToVector2(), CornerPoint(1).ToVector2(), CornerPoint(2).ToVector2(), CornerPoint(3).ToVector2(), color, 0f);

    /// <summary>Exact equality of centre, extents and rotation.</summary>
    public readonly bool Equals(OBB2D other) =>
        center == other.center && extents == other.extents && rotation.Equals(other.rotation);

    /// <summary>True only for a boxed <see cref="OBB2D"/> with equal fields.</summary>
    public override readonly bool Equals(object? obj) => obj is OBB2D other && Equals(other);

    /// <summary>The platform's per-process combination of the field hashes: for in-memory sets only.</summary>
    public override readonly int GetHashCode() => HashCode.Combine(center, extents, rotation);

    /// <summary>"center: …, extents: …, rotation: …" with the angle in degrees.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: {1}, {2}: {3}, {4}: {5}", "center", center, "extents", extents, "rotation", rotation.Degree);
}
