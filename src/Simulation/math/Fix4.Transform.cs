namespace Vu;

// The 4x4 matrix times a column vector.
public partial struct Fix4
{
    /// <summary>The matrix times the column vector (x, y, z, w).</summary>
    public static Fix4 Transform(Fix4 position, FixMatrix4x4 matrix)
    {
        Transform(ref position, ref matrix, out Fix4 result);
        return result;
    }

    /// <summary>
    /// The matrix times the column vector, written to <paramref name="result"/> as x', y', z', w' in that
    /// order, reading the vector afresh for each: passed as both vector and result, y' is formed from the
    /// new x, and so on.
    /// </summary>
    public static void Transform(ref Fix4 vector, ref FixMatrix4x4 matrix, out Fix4 result)
    {
        // Kept component by component on purpose: callers may rely on the bits of the aliased call.
        result.x = matrix.M11 * vector.x + matrix.M12 * vector.y + matrix.M13 * vector.z + matrix.M14 * vector.w;
        result.y = matrix.M21 * vector.x + matrix.M22 * vector.y + matrix.M23 * vector.z + matrix.M24 * vector.w;
        result.z = matrix.M31 * vector.x + matrix.M32 * vector.y + matrix.M33 * vector.z + matrix.M34 * vector.w;
        result.w = matrix.M41 * vector.x + matrix.M42 * vector.y + matrix.M43 * vector.z + matrix.M44 * vector.w;
    }

    /// <summary>The matrix times the column vector (x, y, z, 1), with no product formed for the 1.</summary>
    public static Fix4 Transform(Fix3 position, FixMatrix4x4 matrix) => new(
        matrix.M11 * position.x + matrix.M12 * position.y + matrix.M13 * position.z + matrix.M14,
        matrix.M21 * position.x + matrix.M22 * position.y + matrix.M23 * position.z + matrix.M24,
        matrix.M31 * position.x + matrix.M32 * position.y + matrix.M33 * position.z + matrix.M34,
        matrix.M41 * position.x + matrix.M42 * position.y + matrix.M43 * position.z + matrix.M44);

    /// <summary>The matrix times the column vector (x, y, z, 1), written to <paramref name="result"/>.</summary>
    public static void Transform(ref Fix3 vector, ref FixMatrix4x4 matrix, out Fix4 result) =>
        result = Transform(vector, matrix);
}
