namespace Vu;

public partial struct FixMatrix4x4
{
    /// <summary>The product matrix1 × matrix2: each element a sum of four separate products.</summary>
    public static FixMatrix4x4 Multiply(FixMatrix4x4 matrix1, FixMatrix4x4 matrix2) => new(
            matrix1.M11 * matrix2.M11 + matrix1.M12 * matrix2.M21 + matrix1.M13 * matrix2.M31 + matrix1.M14 * matrix2.M41,
            matrix1.M11 * matrix2.M12 + matrix1.M12 * matrix2.M22 + matrix1.M13 * matrix2.M32 + matrix1.M14 * matrix2.M42,
            matrix1.M11 * matrix2.M13 + matrix1.M12 * matrix2.M23 + matrix1.M13 * matrix2.M33 + matrix1.M14 * matrix2.M43,
            matrix1.M11 * matrix2.M14 + matrix1.M12 * matrix2.M24 + matrix1.M13 * matrix2.M34 + matrix1.M14 * matrix2.M44,
            matrix1.M21 * matrix2.M11 + matrix1.M22 * matrix2.M21 + matrix1.M23 * matrix2.M31 + matrix1.M24 * matrix2.M41,
            matrix1.M21 * matrix2.M12 + matrix1.M22 * matrix2.M22 + matrix1.M23 * matrix2.M32 + matrix1.M24 * matrix2.M42,
            matrix1.M21 * matrix2.M13 + matrix1.M22 * matrix2.M23 + matrix1.M23 * matrix2.M33 + matrix1.M24 * matrix2.M43,
            matrix1.M21 * matrix2.M14 + matrix1.M22 * matrix2.M24 + matrix1.M23 * matrix2.M34 + matrix1.M24 * matrix2.M44,
            matrix1.M31 * matrix2.M11 + matrix1.M32 * matrix2.M21 + matrix1.M33 * matrix2.M31 + matrix1.M34 * matrix2.M41,
            matrix1.M31 * matrix2.M12 + matrix1.M32 * matrix2.M22 + matrix1.M33 * matrix2.M32 + matrix1.M34 * matrix2.M42,
            matrix1.M31 * matrix2.M13 + matrix1.M32 * matrix2.M23 + matrix1.M33 * matrix2.M33 + matrix1.M34 * matrix2.M43,
            matrix1.M31 * matrix2.M14 + matrix1.M32 * matrix2.M24 + matrix1.M33 * matrix2.M34 + matrix1.M34 * matrix2.M44,
            matrix1.M41 * matrix2.M11 + matrix1.M42 * matrix2.M21 + matrix1.M43 * matrix2.M31 + matrix1.M44 * matrix2.M41,
            matrix1.M41 * matrix2.M12 + matrix1.M42 * matrix2.M22 + matrix1.M43 * matrix2.M32 + matrix1.M44 * matrix2.M42,
            matrix1.M41 * matrix2.M13 + matrix1.M42 * matrix2.M23 + matrix1.M43 * matrix2.M33 + matrix1.M44 * matrix2.M43,
            matrix1.M41 * matrix2.M14 + matrix1.M42 * matrix2.M24 + matrix1.M43 * matrix2.M34 + matrix1.M44 * matrix2.M44);

    /// <summary>The product matrix1 × matrix2, written to <paramref name="result"/>.</summary>
    public static void Multiply(FixMatrix4x4 matrix1, FixMatrix4x4 matrix2, out FixMatrix4x4 result) =>
        result = Multiply(matrix1, matrix2);

    /// <summary>The product matrix1 × matrix2.</summary>
    public static FixMatrix4x4 operator *(FixMatrix4x4 value1, FixMatrix4x4 value2) => Multiply(value1, value2);

    /// <summary>Every element multiplied by <paramref name="scaleFactor"/>.</summary>
    public static FixMatrix4x4 Multiply(FixMatrix4x4 matrix1, FP scaleFactor) => new(
            matrix1.M11 * scaleFactor, matrix1.M12 * scaleFactor, matrix1.M13 * scaleFactor, matrix1.M14 * scaleFactor,
            matrix1.M21 * scaleFactor, matrix1.M22 * scaleFactor, matrix1.M23 * scaleFactor, matrix1.M24 * scaleFactor,
            matrix1.M31 * scaleFactor, matrix1.M32 * scaleFactor, matrix1.M33 * scaleFactor, matrix1.M34 * scaleFactor,
            matrix1.M41 * scaleFactor, matrix1.M42 * scaleFactor, matrix1.M43 * scaleFactor, matrix1.M44 * scaleFactor);

    /// <summary>Every element multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(FixMatrix4x4 matrix1, FP scaleFactor, out FixMatrix4x4 result) =>
        result = Multiply(matrix1, scaleFactor);

    /// <summary>The element-wise wrapping sum.</summary>
    public static FixMatrix4x4 Add(FixMatrix4x4 matrix1, FixMatrix4x4 matrix2) => new(
            matrix1.M11 + matrix2.M11, matrix1.M12 + matrix2.M12, matrix1.M13 + matrix2.M13, matrix1.M14 + matrix2.M14,
            matrix1.M21 + matrix2.M21, matrix1.M22 + matrix2.M22, matrix1.M23 + matrix2.M23, matrix1.M24 + matrix2.M24,
            matrix1.M31 + matrix2.M31, matrix1.M32 + matrix2.M32, matrix1.M33 + matrix2.M33, matrix1.M34 + matrix2.M34,
            matrix1.M41 + matrix2.M41, matrix1.M42 + matrix2.M42, matrix1.M43 + matrix2.M43, matrix1.M44 + matrix2.M44);

    /// <summary>The element-wise wrapping sum, written to <paramref name="result"/>.</summary>
    public static void Add(FixMatrix4x4 matrix1, FixMatrix4x4 matrix2, out FixMatrix4x4 result) =>
        result = Add(matrix1, matrix2);

    /// <summary>The element-wise wrapping sum.</summary>
    public static FixMatrix4x4 operator +(FixMatrix4x4 value1, FixMatrix4x4 value2) => Add(value1, value2);

    /// <summary>
    /// The element-wise difference, formed as value1 + value2·(−One), which is the wrapping difference
    /// (unlike value1 + (−value2) where value2 holds the raw minimum).
    /// </summary>
    public static FixMatrix4x4 operator -(FixMatrix4x4 value1, FixMatrix4x4 value2) =>
        Add(value1, Multiply(value2, -FP.One));

    /// <summary>Every element negated; the raw minimum becomes <see cref="FP.MaxValue"/>.</summary>
    public static FixMatrix4x4 operator -(FixMatrix4x4 value) => new(
            -value.M11, -value.M12, -value.M13, -value.M14,
            -value.M21, -value.M22, -value.M23, -value.M24,
            -value.M31, -value.M32, -value.M33, -value.M34,
            -value.M41, -value.M42, -value.M43, -value.M44);

    /// <summary>The transpose: result Mrc = matrix Mcr.</summary>
    public static FixMatrix4x4 Transpose(FixMatrix4x4 matrix) => new(
            matrix.M11, matrix.M21, matrix.M31, matrix.M41,
            matrix.M12, matrix.M22, matrix.M32, matrix.M42,
            matrix.M13, matrix.M23, matrix.M33, matrix.M43,
            matrix.M14, matrix.M24, matrix.M34, matrix.M44);

    /// <summary>The transpose, written to <paramref name="result"/>.</summary>
    public static void Transpose(FixMatrix4x4 matrix, out FixMatrix4x4 result) => result = Transpose(matrix);

    /// <summary>The sum of the diagonal.</summary>
    public readonly FP Trace() => M11 + M22 + M33 + M44;

    /// <summary>
    /// The determinant by the 2x2 minors of rows 3 and 4, each cofactor's sign applied after its product
    /// (so it can differ in its last bits from the determinant <see cref="Inverse(FixMatrix4x4)"/> uses).
    /// </summary>
    public readonly FP determinant
    {
        get
        {
            FP d1 = M33 * M44 - M34 * M43, d2 = M32 * M44 - M34 * M42, d3 = M32 * M43 - M33 * M42;
            FP d4 = M31 * M44 - M34 * M41, d5 = M31 * M43 - M33 * M41, d6 = M31 * M42 - M32 * M41;
            return M11 * (M22 * d1 - M23 * d2 + M24 * d3) - M12 * (M21 * d1 - M23 * d4 + M24 * d5)
                + M13 * (M21 * d2 - M22 * d4 + M24 * d6) - M14 * (M21 * d3 - M22 * d5 + M23 * d6);
        }
    }

    /// <summary>
    /// The inverse by cofactors times the rounded reciprocal of the determinant, the cofactors' signs
    /// applied to their sums before the products. A zero determinant gives <see cref="FP.PositiveInfinity"/>
    /// in all sixteen elements.
    /// </summary>
    public static FixMatrix4x4 Inverse(FixMatrix4x4 matrix)
    {
        FixMatrix4x4 m = matrix;
        FP d1 = m.M33 * m.M44 - m.M34 * m.M43, d2 = m.M32 * m.M44 - m.M34 * m.M42, d3 = m.M32 * m.M43 - m.M33 * m.M42;
        FP d4 = m.M31 * m.M44 - m.M34 * m.M41, d5 = m.M31 * m.M43 - m.M33 * m.M41, d6 = m.M31 * m.M42 - m.M32 * m.M41;
        FP c11 = m.M22 * d1 - m.M23 * d2 + m.M24 * d3;
        FP c12 = -(m.M21 * d1 - m.M23 * d4 + m.M24 * d5);
        FP c13 = m.M21 * d2 - m.M22 * d4 + m.M24 * d6;
        FP c14 = -(m.M21 * d3 - m.M22 * d5 + m.M23 * d6);
        FP det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13 + m.M14 * c14;
        if (det == FP.Zero)
        {
            FP inf = FP.PositiveInfinity;
            return new(inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf, inf);
        }

        FP inv = FP.One / det;
        FP e1 = m.M23 * m.M44 - m.M24 * m.M43, e2 = m.M22 * m.M44 - m.M24 * m.M42, e3 = m.M22 * m.M43 - m.M23 * m.M42;
        FP e4 = m.M21 * m.M44 - m.M24 * m.M41, e5 = m.M21 * m.M43 - m.M23 * m.M41, e6 = m.M21 * m.M42 - m.M22 * m.M41;
        FP f1 = m.M23 * m.M34 - m.M24 * m.M33, f2 = m.M22 * m.M34 - m.M24 * m.M32, f3 = m.M22 * m.M33 - m.M23 * m.M32;
        FP f4 = m.M21 * m.M34 - m.M24 * m.M31, f5 = m.M21 * m.M33 - m.M23 * m.M31, f6 = m.M21 * m.M32 - m.M22 * m.M31;
        return new(
            c11 * inv,
            -(m.M12 * d1 - m.M13 * d2 + m.M14 * d3) * inv,
            (m.M12 * e1 - m.M13 * e2 + m.M14 * e3) * inv,
            -(m.M12 * f1 - m.M13 * f2 + m.M14 * f3) * inv,
            c12 * inv,
            (m.M11 * d1 - m.M13 * d4 + m.M14 * d5) * inv,
            -(m.M11 * e1 - m.M13 * e4 + m.M14 * e5) * inv,
            (m.M11 * f1 - m.M13 * f4 + m.M14 * f5) * inv,
            c13 * inv,
            -(m.M11 * d2 - m.M12 * d4 + m.M14 * d6) * inv,
            (m.M11 * e2 - m.M12 * e4 + m.M14 * e6) * inv,
            -(m.M11 * f2 - m.M12 * f4 + m.M14 * f6) * inv,
            c14 * inv,
            (m.M11 * d3 - m.M12 * d5 + m.M13 * d6) * inv,
            -(m.M11 * e3 - m.M12 * e5 + m.M13 * e6) * inv,
            (m.M11 * f3 - m.M12 * f5 + m.M13 * f6) * inv);
    }

    /// <summary>The inverse of <see cref="Inverse(FixMatrix4x4)"/>, written to <paramref name="result"/>.</summary>
    public static void Inverse(FixMatrix4x4 matrix, out FixMatrix4x4 result) => result = Inverse(matrix);
}
