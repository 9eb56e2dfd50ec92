using System.Globalization;

namespace Vu;

/// <summary>
/// A fixed-point rotation quaternion: vector part (x, y, z), scalar part w. Nothing keeps it of unit
/// length; only <see cref="Normalize"/>, <see cref="LerpUnclamped"/>, <see cref="Lerp"/> and
/// <see cref="FromToRotation"/> normalise. Euler angles, <see cref="AngleAxis"/>, <see cref="Angle"/> and
/// <see cref="RotateTowards"/> work in degrees; <see cref="CreateFromYawPitchRoll"/> takes radians.
/// </summary>
public partial struct FixQuaternion
{
    /// <summary>The first component of the vector part.</summary>
    public FP x;

    /// <summary>The second component of the vector part.</summary>
    public FP y;

    /// <summary>The third component of the vector part.</summary>
    public FP z;

    /// <summary>The scalar part.</summary>
    public FP w;

    /// <summary>The rotation by nothing, (0, 0, 0, 1).</summary>
    public static readonly FixQuaternion identity;

    static FixQuaternion() => identity = new(FP.Zero, FP.Zero, FP.Zero, FP.One);

    /// <summary>Creates the quaternion (x, y, z, w).</summary>
    public FixQuaternion(FP x, FP y, FP z, FP w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>Overwrites the four components.</summary>
    public void Set(FP new_x, FP new_y, FP new_z, FP new_w)
    {
        x = new_x;
        y = new_y;
        z = new_z;
        w = new_w;
    }

    /// <summary>Sets this quaternion to <see cref="FromToRotation"/> of the two directions.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A square root met a wrapped negative value.</exception>
    public void SetFromToRotation(Fix3 fromDirection, Fix3 toDirection) =>
        this = FromToRotation(fromDirection, toDirection);

    /// <summary>
    /// Normalises in place: each component times the rounded reciprocal One / √(x·x + y·y + z·z + w·w).
    /// A zero quaternion stays zero.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public void Normalize() => this = Normalized(this);

    private static FixQuaternion Normalized(FixQuaternion q)
    {
        FP k = FP.One / FP.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return new(q.x * k, q.y * k, q.z * k, q.w * k);
    }

    /// <summary>The text "(x, y, z, w)" with one digit after the decimal point, e.g. "(0.0, 0.0, 0.0, 1.0)".</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "({0:f1}, {1:f1}, {2:f1}, {3:f1})", x.AsFloat(), y.AsFloat(), z.AsFloat(), w.AsFloat());
}
