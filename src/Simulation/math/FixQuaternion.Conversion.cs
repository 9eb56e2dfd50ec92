namespace Vu;

// Conversions from and to Euler angles, axis and angle, directions and 3x3 rotation matrices (the
// matrices in the row-vector layout of FixMatrix).
public partial struct FixQuaternion
{
    /// <summary>
    /// The Euler angles in degrees (x about x, y about y, z about z). The arc sine's argument is clamped
    /// to [−1, 1] first.
    /// </summary>
    public readonly Fix3 eulerAngles
    {
        get
        {
            FP two = new(2), minusTwo = new(-2);
            FP a = minusTwo * (y * y + z * z) + FP.One;
            FP b = two * (x * y - w * z);
            FP m = minusTwo * (x * z + w * y);
            FP e = two * (y * z - w * x);
            FP g = minusTwo * (x * x + y * y) + FP.One;
            if (m > FP.One)
                m = FP.One;
            if (m < -FP.One)
                m = -FP.One;
            FP minusOne = -FP.One;
            return new(
                FP.Atan2(e, g) * FP.Rad2Deg * minusOne,
                FP.Asin(m) * FP.Rad2Deg * minusOne,
                FP.Atan2(b, a) * FP.Rad2Deg * minusOne);
        }
    }

    /// <summary>The rotation of a 3x3 rotation matrix, by the branch of its trace or largest diagonal element.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The branch's square root met a negative value.</exception>
    public static FixQuaternion CreateFromMatrix(FixMatrix matrix)
    {
        FixMatrix m = matrix;
        FP trace = m.M11 + m.M22 + m.M33;
        if (trace > FP.Zero)
        {
            FP s = FP.Sqrt(trace + FP.One);
            FP w = s * FP.Half;
            FP r = FP.Half / s;
            return new((m.M23 - m.M32) * r, (m.M31 - m.M13) * r, (m.M12 - m.M21) * r, w);
        }

        if (m.M11 >= m.M22 && m.M11 >= m.M33)
        {
            FP s = FP.Sqrt(FP.One + m.M11 - m.M22 - m.M33);
            FP r = FP.Half / s;
            return new(FP.Half * s, (m.M12 + m.M21) * r, (m.M13 + m.M31) * r, (m.M23 - m.M32) * r);
        }

        if (m.M22 > m.M33)
        {
            FP s = FP.Sqrt(FP.One + m.M22 - m.M11 - m.M33);
            FP r = FP.Half / s;
            return new((m.M21 + m.M12) * r, FP.Half * s, (m.M32 + m.M23) * r, (m.M31 - m.M13) * r);
        }

        FP s3 = FP.Sqrt(FP.One + m.M33 - m.M11 - m.M22);
        FP r3 = FP.Half / s3;
        return new((m.M31 + m.M13) * r3, (m.M32 + m.M23) * r3, FP.Half * s3, (m.M12 - m.M21) * r3);
    }

    /// <summary>The rotation of a 3x3 rotation matrix, written to <paramref name="result"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The branch's square root met a negative value.</exception>
    public static void CreateFromMatrix(FixMatrix matrix, out FixQuaternion result) => result = CreateFromMatrix(matrix);

    /// <summary>The rotation by yaw about y, pitch about x and roll about z, in radians, from the half-angle sines and cosines.</summary>
    public static void CreateFromYawPitchRoll(FP yaw, FP pitch, FP roll, out FixQuaternion result)
    {
        FP hr = roll * FP.Half, sr = FP.Sin(hr), cr = FP.Cos(hr);
        FP hp = pitch * FP.Half, sp = FP.Sin(hp), cp = FP.Cos(hp);
        FP hy = yaw * FP.Half, sy = FP.Sin(hy), cy = FP.Cos(hy);
        result = new(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The rotation of Euler angles in degrees: yaw <paramref name="y"/>, pitch <paramref name="x"/>, roll <paramref name="z"/>.</summary>
    public static FixQuaternion Euler(FP x, FP y, FP z)
    {
        CreateFromYawPitchRoll(y * FP.Deg2Rad, x * FP.Deg2Rad, z * FP.Deg2Rad, out FixQuaternion result);
        return result;
    }

    /// <summary>The rotation of Euler angles in degrees, as <see cref="Euler(FP, FP, FP)"/>.</summary>
    public static FixQuaternion Euler(Fix3 eulerAngles) => Euler(eulerAngles.x, eulerAngles.y, eulerAngles.z);

    /// <summary>
    /// The rotation by <paramref name="angle"/> degrees about <paramref name="axis"/>. The axis is scaled
    /// by the degree factor before it is normalised, so only its direction counts, with that rounding.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The scaled axis' sum of squares wrapped to a negative value.</exception>
    public static FixQuaternion AngleAxis(FP angle, Fix3 axis)
    {
        Fix3 a = axis * FP.Deg2Rad;
        a.Normalize();
        FP h = angle * FP.Deg2Rad * FP.Half;
        FP s = FP.Sin(h);
        return new(a.x * s, a.y * s, a.z * s, FP.Cos(h));
    }

    /// <summary>The rotation that looks along <paramref name="forward"/> with <see cref="Fix3.up"/> up.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A square root met a negative value.</exception>
    public static FixQuaternion LookRotation(Fix3 forward) => CreateFromMatrix(FixMatrix.LookAt(forward, Fix3.up));

    /// <summary>The rotation that looks along <paramref name="forward"/> with <paramref name="upwards"/> up.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A square root met a negative value.</exception>
    public static FixQuaternion LookRotation(Fix3 forward, Fix3 upwards) =>
        CreateFromMatrix(FixMatrix.LookAt(forward, upwards));

    /// <summary>
    /// The rotation that turns <paramref name="fromVector"/> onto <paramref name="toVector"/>: the cross
    /// product and dot + √(|from|²·|to|²), normalised.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A square root met a wrapped negative value.</exception>
    public static FixQuaternion FromToRotation(Fix3 fromVector, Fix3 toVector)
    {
        Fix3 c = Fix3.Cross(fromVector, toVector);
        FP w = Fix3.Dot(fromVector, toVector) + FP.Sqrt(fromVector.sqrMagnitude * toVector.sqrMagnitude);
        return Normalized(new(c.x, c.y, c.z, w));
    }
}
