namespace Vu;

// The factories. Translate, Rotate and TRS are for a column vector (translation in column 4); the
// scales about a centre, the axis rotations and the axis-angle form are for a row vector (translation
// in row 4), their rotation blocks those of the 3x3 factories.
public partial struct FixMatrix4x4
{
    /// <summary>
    /// The column-vector rotation of <paramref name="quaternion"/>, through the products of each component
    /// with a doubled one (y·(2y), where the constructor doubles y·y, so the two can differ in their last bits).
    /// </summary>
    public static FixMatrix4x4 Rotate(FixQuaternion quaternion)
    {
        FixQuaternion q = quaternion;
        FP two = new(2);
        FP X = q.x * two, Y = q.y * two, Z = q.z * two;
        FP xx = q.x * X, yy = q.y * Y, zz = q.z * Z;
        FP xy = q.x * Y, xz = q.x * Z, yz = q.y * Z;
        FP wx = q.w * X, wy = q.w * Y, wz = q.w * Z;
        return new(
            FP.One - (yy + zz), xy - wz, xz + wy, FP.Zero,
            xy + wz, FP.One - (xx + zz), yz - wx, FP.Zero,
            xz - wy, yz + wx, FP.One - (xx + yy), FP.Zero,
            FP.Zero, FP.Zero, FP.Zero, FP.One);
    }

    /// <summary>The column-vector rotation of <paramref name="quaternion"/>, written to <paramref name="result"/>.</summary>
    public static void Rotate(FixQuaternion quaternion, out FixMatrix4x4 result) => result = Rotate(quaternion);

    /// <summary>The column-vector translation: the identity with M14, M24, M34 = x, y, z.</summary>
    public static FixMatrix4x4 Translate(FP xPosition, FP yPosition, FP zPosition) => new(
        FP.One, FP.Zero, FP.Zero, xPosition,
        FP.Zero, FP.One, FP.Zero, yPosition,
        FP.Zero, FP.Zero, FP.One, zPosition,
        FP.Zero, FP.Zero, FP.Zero, FP.One);

    /// <summary>The column-vector translation by <paramref name="translation"/>.</summary>
    public static FixMatrix4x4 Translate(Fix3 translation) => Translate(translation.x, translation.y, translation.z);

    /// <summary>The diagonal (x, y, z, One).</summary>
    public static FixMatrix4x4 Scale(FP xScale, FP yScale, FP zScale) =>
        FromBlock(new FixMatrix(xScale, FP.Zero, FP.Zero, FP.Zero, yScale, FP.Zero, FP.Zero, FP.Zero, zScale), FP.Zero, FP.Zero, FP.Zero);

    /// <summary>The diagonal (x, y, z, One) of <paramref name="scales"/>.</summary>
    public static FixMatrix4x4 Scale(Fix3 scales) => Scale(scales.x, scales.y, scales.z);

    /// <summary>The diagonal (s, s, s, One).</summary>
    public static FixMatrix4x4 Scale(FP scale) => Scale(scale, scale, scale);

    /// <summary>
    /// The row-vector scale about <paramref name="centerPoint"/>: the diagonal with row 4 holding
    /// cx·(1 − xScale), cy·(1 − yScale), cz·(1 − zScale).
    /// </summary>
    public static FixMatrix4x4 Scale(FP xScale, FP yScale, FP zScale, Fix3 centerPoint)
    {
        FixMatrix4x4 result = Scale(xScale, yScale, zScale);
        result.M41 = centerPoint.x * (FP.One - xScale);
        result.M42 = centerPoint.y * (FP.One - yScale);
        result.M43 = centerPoint.z * (FP.One - zScale);
        return result;
    }

    /// <summary>The row-vector scale by <paramref name="scales"/> about <paramref name="centerPoint"/>.</summary>
    public static FixMatrix4x4 Scale(Fix3 scales, Fix3 centerPoint) => Scale(scales.x, scales.y, scales.z, centerPoint);

    /// <summary>The row-vector scale by <paramref name="scale"/> on all axes about <paramref name="centerPoint"/>.</summary>
    public static FixMatrix4x4 Scale(FP scale, Fix3 centerPoint) => Scale(scale, scale, scale, centerPoint);

    /// <summary>The row-vector rotation about x: M22 = c, M23 = s, M32 = −s, M33 = c.</summary>
    public static FixMatrix4x4 RotateX(FP radians) => FromBlock(FixMatrix.CreateRotationX(radians), FP.Zero, FP.Zero, FP.Zero);

    /// <summary>The row-vector rotation about y: M11 = c, M13 = −s, M31 = s, M33 = c.</summary>
    public static FixMatrix4x4 RotateY(FP radians) => FromBlock(FixMatrix.CreateRotationY(radians), FP.Zero, FP.Zero, FP.Zero);

    /// <summary>The row-vector rotation about z: M11 = c, M12 = s, M21 = −s, M22 = c.</summary>
    public static FixMatrix4x4 RotateZ(FP radians) => FromBlock(FixMatrix.CreateRotationZ(radians), FP.Zero, FP.Zero, FP.Zero);

    /// <summary>The row-vector rotation about x through <paramref name="centerPoint"/>, which maps onto itself.</summary>
    public static FixMatrix4x4 RotateX(FP radians, Fix3 centerPoint)
    {
        FixMatrix r = FixMatrix.CreateRotationX(radians);
        FP c = r.M22, s = r.M23, k = FP.One - c;
        return FromBlock(r, FP.Zero, centerPoint.y * k + centerPoint.z * s, centerPoint.z * k - centerPoint.y * s);
    }

    /// <summary>The row-vector rotation about y through <paramref name="centerPoint"/>, which maps onto itself.</summary>
    public static FixMatrix4x4 RotateY(FP radians, Fix3 centerPoint)
    {
        FixMatrix r = FixMatrix.CreateRotationY(radians);
        FP c = r.M11, s = r.M31, k = FP.One - c;
        return FromBlock(r, centerPoint.x * k - centerPoint.z * s, FP.Zero, centerPoint.z * k + centerPoint.x * s);
    }

    /// <summary>The row-vector rotation about z through <paramref name="centerPoint"/>, which maps onto itself.</summary>
    public static FixMatrix4x4 RotateZ(FP radians, Fix3 centerPoint)
    {
        FixMatrix r = FixMatrix.CreateRotationZ(radians);
        FP c = r.M11, s = r.M12, k = FP.One - c;
        return FromBlock(r, centerPoint.x * k + centerPoint.y * s, centerPoint.y * k - centerPoint.x * s, FP.Zero);
    }

    /// <summary>
    /// The row-vector rotation by <paramref name="angle"/> radians about <paramref name="axis"/>, used as
    /// given (not normalised): the block of <see cref="FixMatrix.AngleAxis"/>.
    /// </summary>
    public static void AxisAngle(Fix3 axis, FP angle, out FixMatrix4x4 result) =>
        result = FromBlock(FixMatrix.AngleAxis(angle, axis), FP.Zero, FP.Zero, FP.Zero);

    /// <summary>The rotation of <see cref="AxisAngle"/>, returned; the angle is in radians.</summary>
    public static FixMatrix4x4 AngleAxis(FP angle, Fix3 axis)
    {
        AxisAngle(axis, angle, out FixMatrix4x4 result);
        return result;
    }

    /// <summary>(Translate(translation) × Rotate(rotation)) × Scale(scale), the column-vector composition.</summary>
    public static FixMatrix4x4 TRS(Fix3 translation, FixQuaternion rotation, Fix3 scale) =>
        Multiply(Multiply(Translate(translation), Rotate(rotation)), Scale(scale));

    /// <summary>The composition of <see cref="TRS(Fix3, FixQuaternion, Fix3)"/>, written to <paramref name="matrix"/>.</summary>
    public static void TRS(Fix3 translation, FixQuaternion rotation, Fix3 scale, out FixMatrix4x4 matrix) =>
        matrix = TRS(translation, rotation, scale);
}
