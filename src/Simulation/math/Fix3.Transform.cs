namespace Vu;

public partial struct Fix3
{
    /// <summary>
    /// The row vector times the 3x3 matrix: (x·M11 + y·M21 + z·M31, x·M12 + y·M22 + z·M32, x·M13 + y·M23 + z·M33).
    /// </summary>
    public static Fix3 Transform(Fix3 position, FixMatrix matrix) => new(
        position.x * matrix.M11 + position.y * matrix.M21 + position.z * matrix.M31,
        position.x * matrix.M12 + position.y * matrix.M22 + position.z * matrix.M32,
        position.x * matrix.M13 + position.y * matrix.M23 + position.z * matrix.M33);

    /// <summary>The row vector times the matrix, written to <paramref name="result"/>.</summary>
    public static void Transform(ref Fix3 position, ref FixMatrix matrix, out Fix3 result) =>
        result = Transform(position, matrix);

    /// <summary>
    /// The matrix times the column vector: (M11·x + M12·y + M13·z, M21·x + M22·y + M23·z, M31·x + M32·y + M33·z),
    /// which is <see cref="Transform(Fix3, FixMatrix)"/> by the transposed matrix.
    /// </summary>
    public static void TransposedTransform(ref Fix3 position, ref FixMatrix matrix, out Fix3 result)
    {
        FP x = position.x, y = position.y, z = position.z;
        FixMatrix m = matrix;
        result = new(
            m.M11 * x + m.M12 * y + m.M13 * z,
            m.M21 * x + m.M22 * y + m.M23 * z,
            m.M31 * x + m.M32 * y + m.M33 * z);
    }
}
