namespace Vu;

// Rotations for the row-vector convention: a row vector times the matrix turns it. Angles are radians.
public partial struct FixMatrix
{
    /// <summary>The rotation about x: rows (One, 0, 0), (0, c, s), (0, −s, c) with the table sine and cosine.</summary>
    public static FixMatrix CreateRotationX(FP radians)
    {
        FP c = FP.Cos(radians), s = FP.Sin(radians);
        return new(FP.One, FP.Zero, FP.Zero, FP.Zero, c, s, FP.Zero, -s, c);
    }

    /// <summary>The rotation about x, written to <paramref name="result"/>.</summary>
    public static void CreateRotationX(FP radians, out FixMatrix result) => result = CreateRotationX(radians);

    /// <summary>The rotation about y: rows (c, 0, −s), (0, One, 0), (s, 0, c).</summary>
    public static FixMatrix CreateRotationY(FP radians)
    {
        FP c = FP.Cos(radians), s = FP.Sin(radians);
        return new(c, FP.Zero, -s, FP.Zero, FP.One, FP.Zero, s, FP.Zero, c);
    }

    /// <summary>The rotation about y, written to <paramref name="result"/>.</summary>
    public static void CreateRotationY(FP radians, out FixMatrix result) => result = CreateRotationY(radians);

    /// <summary>The rotation about z: rows (c, s, 0), (−s, c, 0), (0, 0, One); it turns x towards y for a positive angle.</summary>
    public static FixMatrix CreateRotationZ(FP radians)
    {
        FP c = FP.Cos(radians), s = FP.Sin(radians);
        return new(c, s, FP.Zero, -s, c, FP.Zero, FP.Zero, FP.Zero, FP.One);
    }

    /// <summary>The rotation about z, written to <paramref name="result"/>.</summary>
    public static void CreateRotationZ(FP radians, out FixMatrix result) => result = CreateRotationZ(radians);

    /// <summary>
    /// The rotation by <paramref name="angle"/> radians about <paramref name="axis"/>, which is used as
    /// given (not normalised).
    /// </summary>
    public static FixMatrix AngleAxis(FP angle, Fix3 axis)
    {
        FP x = axis.x, y = axis.y, z = axis.z;
        FP s = FP.Sin(angle), c = FP.Cos(angle);
        FP xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z;
        return new(
            xx + (FP.One - xx) * c, (xy - xy * c) + s * z, (xz - xz * c) - s * y,
            (xy - xy * c) - s * z, yy + (FP.One - yy) * c, (yz - yz * c) + x * s,
            (xz - xz * c) + s * y, (yz - yz * c) - x * s, zz + (FP.One - zz) * c);
    }

    /// <summary>The rotation of <see cref="AngleAxis"/>, written to <paramref name="result"/>.</summary>
    public static void CreateFromAxisAngle(ref Fix3 axis, FP angle, out FixMatrix result) => result = AngleAxis(angle, axis);

    /// <summary>
    /// The rotation whose rows are right, up and forward: forward normalised, right = up × forward
    /// normalised, up = forward × right (not normalised again).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static FixMatrix LookAt(Fix3 forward, Fix3 upwards)
    {
        Fix3 f = forward.normalized;
        Fix3 r = Fix3.Cross(upwards, f).normalized;
        Fix3 u = Fix3.Cross(f, r);
        return new(r.x, r.y, r.z, u.x, u.y, u.z, f.x, f.y, f.z);
    }

    /// <summary>The rotation of <see cref="LookAt(Fix3, Fix3)"/>, written to <paramref name="result"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static void LookAt(Fix3 forward, Fix3 upwards, out FixMatrix result) => result = LookAt(forward, upwards);

    /// <summary>The rotation that looks from <paramref name="position"/> at <paramref name="target"/>, up being <see cref="Fix3.up"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static FixMatrix CreateFromLookAt(Fix3 position, Fix3 target) => LookAt(target - position, Fix3.up);

    /// <summary>
    /// The Euler angles in degrees, negated: (−atan2(M32, M33), −atan2(−M31, √(M32² + M33²)), −atan2(M21, M11)).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">M32·M32 + M33·M33 wrapped to a negative value.</exception>
    public readonly Fix3 eulerAngles
    {
        get
        {
            FP ax = FixMath.Atan2(M32, M33) * FP.Rad2Deg;
            FP ay = FixMath.Atan2(-M31, FixMath.Sqrt(M32 * M32 + M33 * M33)) * FP.Rad2Deg;
            FP az = FixMath.Atan2(M21, M11) * FP.Rad2Deg;
            FP minusOne = -FP.One;
            return new(ax * minusOne, ay * minusOne, az * minusOne);
        }
    }
}
