namespace Vu;

public partial struct FixQuaternion
{
    /// <summary>The component-wise wrapping sum.</summary>
    public static FixQuaternion Add(FixQuaternion q1, FixQuaternion q2) =>
        new(q1.x + q2.x, q1.y + q2.y, q1.z + q2.z, q1.w + q2.w);

    /// <summary>The component-wise wrapping sum, written to <paramref name="result"/>.</summary>
    public static void Add(FixQuaternion q1, FixQuaternion q2, out FixQuaternion result) => result = Add(q1, q2);

    /// <summary>The component-wise wrapping sum.</summary>
    public static FixQuaternion operator +(FixQuaternion value1, FixQuaternion value2) => Add(value1, value2);

    /// <summary>The component-wise wrapping difference.</summary>
    public static FixQuaternion Subtract(FixQuaternion q1, FixQuaternion q2) =>
        new(q1.x - q2.x, q1.y - q2.y, q1.z - q2.z, q1.w - q2.w);

    /// <summary>The component-wise wrapping difference, written to <paramref name="result"/>.</summary>
    public static void Subtract(FixQuaternion q1, FixQuaternion q2, out FixQuaternion result) => result = Subtract(q1, q2);

    /// <summary>The component-wise wrapping difference.</summary>
    public static FixQuaternion operator -(FixQuaternion value1, FixQuaternion value2) => Subtract(value1, value2);

    /// <summary>The Hamilton product q1 × q2: the rotation q2 followed by q1.</summary>
    public static FixQuaternion Multiply(FixQuaternion q1, FixQuaternion q2) => new(
        q1.x * q2.w + q2.x * q1.w + (q1.y * q2.z - q1.z * q2.y),
        q1.y * q2.w + q2.y * q1.w + (q1.z * q2.x - q1.x * q2.z),
        q1.z * q2.w + q2.z * q1.w + (q1.x * q2.y - q1.y * q2.x),
        q1.w * q2.w - (q1.x * q2.x + q1.y * q2.y + q1.z * q2.z));

    /// <summary>The Hamilton product, written to <paramref name="result"/>.</summary>
    public static void Multiply(FixQuaternion q1, FixQuaternion q2, out FixQuaternion result) => result = Multiply(q1, q2);

    /// <summary>The Hamilton product.</summary>
    public static FixQuaternion operator *(FixQuaternion value1, FixQuaternion value2) => Multiply(value1, value2);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>.</summary>
    public static FixQuaternion Multiply(FixQuaternion q, FP scaleFactor) =>
        new(q.x * scaleFactor, q.y * scaleFactor, q.z * scaleFactor, q.w * scaleFactor);

    /// <summary>Each component multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(FixQuaternion q, FP scaleFactor, out FixQuaternion result) => result = Multiply(q, scaleFactor);

    /// <summary>
    /// The vector rotated by the quaternion, through the products of each component with a doubled one
    /// (x·(2x), not 2(x·x)), as the 3x3 rotation of the quaternion applied to a column vector.
    /// </summary>
    public static Fix3 operator *(FixQuaternion quat, Fix3 vec)
    {
        FP two = new(2);
        FP X = quat.x * two, Y = quat.y * two, Z = quat.z * two;
        FP xx = quat.x * X, yy = quat.y * Y, zz = quat.z * Z;
        FP xy = quat.x * Y, xz = quat.x * Z, yz = quat.y * Z;
        FP wx = quat.w * X, wy = quat.w * Y, wz = quat.w * Z;
        return new(
            (FP.One - (yy + zz)) * vec.x + (xy - wz) * vec.y + (xz + wy) * vec.z,
            (xy + wz) * vec.x + (FP.One - (xx + zz)) * vec.y + (yz - wx) * vec.z,
            (xz - wy) * vec.x + (yz + wx) * vec.y + (FP.One - (xx + yy)) * vec.z);
    }

    /// <summary>The conjugate (−x, −y, −z, w).</summary>
    public static FixQuaternion Conjugate(FixQuaternion value) => new(-value.x, -value.y, -value.z, value.w);

    /// <summary>The four-component dot product.</summary>
    public static FP Dot(FixQuaternion a, FixQuaternion b) => a.w * b.w + a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The inverse: the conjugate times the rounded reciprocal of the squared length, each component
    /// negated before it is multiplied. A zero quaternion gives zero.
    /// </summary>
    public static FixQuaternion Inverse(FixQuaternion rotation)
    {
        FP k = FP.One / Dot(rotation, rotation);
        return Multiply(Conjugate(rotation), k);
    }
}
