namespace Vu;

public partial struct FixMatrix
{
    /// <summary>The product matrix1 × matrix2: each element a sum of three separate products.</summary>
    public static FixMatrix Multiply(FixMatrix matrix1, FixMatrix matrix2)
    {
        Multiply(ref matrix1, ref matrix2, out FixMatrix result);
        return result;
    }

    /// <summary>
    /// The product, written to <paramref name="result"/> element by element in row order, reading the
    /// inputs afresh for each element: a result that is also an input sees the elements already written.
    /// </summary>
    public static void Multiply(ref FixMatrix matrix1, ref FixMatrix matrix2, out FixMatrix result)
    {
        // Kept element by element on purpose: callers may rely on the bits of the aliased call.
        result.M11 = matrix1.M11 * matrix2.M11 + matrix1.M12 * matrix2.M21 + matrix1.M13 * matrix2.M31;
        result.M12 = matrix1.M11 * matrix2.M12 + matrix1.M12 * matrix2.M22 + matrix1.M13 * matrix2.M32;
        result.M13 = matrix1.M11 * matrix2.M13 + matrix1.M12 * matrix2.M23 + matrix1.M13 * matrix2.M33;
        result.M21 = matrix1.M21 * matrix2.M11 + matrix1.M22 * matrix2.M21 + matrix1.M23 * matrix2.M31;
        result.M22 = matrix1.M21 * matrix2.M12 + matrix1.M22 * matrix2.M22 + matrix1.M23 * matrix2.M32;
        result.M23 = matrix1.M21 * matrix2.M13 + matrix1.M22 * matrix2.M23 + matrix1.M23 * matrix2.M33;
        result.M31 = matrix1.M31 * matrix2.M11 + matrix1.M32 * matrix2.M21 + matrix1.M33 * matrix2.M31;
        result.M32 = matrix1.M31 * matrix2.M12 + matrix1.M32 * matrix2.M22 + matrix1.M33 * matrix2.M32;
        result.M33 = matrix1.M31 * matrix2.M13 + matrix1.M32 * matrix2.M23 + matrix1.M33 * matrix2.M33;
    }

    /// <summary>The product matrix1 × matrix2.</summary>
    public static FixMatrix operator *(FixMatrix matrix1, FixMatrix matrix2) => Multiply(matrix1, matrix2);

    /// <summary>Every element multiplied by <paramref name="scaleFactor"/>.</summary>
    public static FixMatrix Multiply(FixMatrix matrix1, FP scaleFactor) => new(
        matrix1.M11 * scaleFactor, matrix1.M12 * scaleFactor, matrix1.M13 * scaleFactor,
        matrix1.M21 * scaleFactor, matrix1.M22 * scaleFactor, matrix1.M23 * scaleFactor,
        matrix1.M31 * scaleFactor, matrix1.M32 * scaleFactor, matrix1.M33 * scaleFactor);

    /// <summary>Every element multiplied by <paramref name="scaleFactor"/>, written to <paramref name="result"/>.</summary>
    public static void Multiply(ref FixMatrix matrix1, FP scaleFactor, out FixMatrix result) =>
        result = Multiply(matrix1, scaleFactor);

    /// <summary>The element-wise wrapping sum.</summary>
    public static FixMatrix Add(FixMatrix matrix1, FixMatrix matrix2) => new(
        matrix1.M11 + matrix2.M11, matrix1.M12 + matrix2.M12, matrix1.M13 + matrix2.M13,
        matrix1.M21 + matrix2.M21, matrix1.M22 + matrix2.M22, matrix1.M23 + matrix2.M23,
        matrix1.M31 + matrix2.M31, matrix1.M32 + matrix2.M32, matrix1.M33 + matrix2.M33);

    /// <summary>The element-wise wrapping sum, written to <paramref name="result"/>.</summary>
    public static void Add(ref FixMatrix matrix1, ref FixMatrix matrix2, out FixMatrix result) =>
        result = Add(matrix1, matrix2);

    /// <summary>The element-wise wrapping sum.</summary>
    public static FixMatrix operator +(FixMatrix value1, FixMatrix value2) => Add(value1, value2);

    /// <summary>
    /// The element-wise difference, formed as value1 + value2·(−One): that product is the exact wrapping
    /// negation, so the raw minimum stays the raw minimum and the result is the wrapping difference.
    /// </summary>
    public static FixMatrix operator -(FixMatrix value1, FixMatrix value2) => Add(value1, Multiply(value2, -FP.One));

    /// <summary>The transpose: rows become columns.</summary>
    public static FixMatrix Transpose(FixMatrix matrix)
    {
        Transpose(ref matrix, out FixMatrix result);
        return result;
    }

    /// <summary>
    /// The transpose, written to <paramref name="result"/> element by element in row order: passed the
    /// same variable twice, it copies the lower triangle into the upper one and leaves the lower one.
    /// </summary>
    public static void Transpose(ref FixMatrix matrix, out FixMatrix result)
    {
        result.M11 = matrix.M11;
        result.M12 = matrix.M21;
        result.M13 = matrix.M31;
        result.M21 = matrix.M12;
        result.M22 = matrix.M22;
        result.M23 = matrix.M32;
        result.M31 = matrix.M13;
        result.M32 = matrix.M23;
        result.M33 = matrix.M33;
    }

    /// <summary>The determinant, as six triple products each grouped (a·b)·c; wraps once one reaches 2^31.</summary>
    public readonly FP Determinant() =>
        M11 * M22 * M33 + M12 * M23 * M31 + M13 * M21 * M32
        - M21 * M33 * M12 - M23 * M32 * M11 - M22 * M31 * M13;

    /// <summary>The sum of the diagonal.</summary>
    public readonly FP Trace() => M11 + M22 + M33;

    /// <summary>
    /// The inverse by cofactors times the rounded reciprocal One / <see cref="Determinant"/>. There is no
    /// test for zero: a singular matrix gives its cofactors times raw −One.
    /// </summary>
    public static void Invert(ref FixMatrix matrix, out FixMatrix result)
    {
        FixMatrix m = matrix;
        FP d = FP.One / m.Determinant();
        result = new(
            (m.M22 * m.M33 - m.M23 * m.M32) * d, (m.M13 * m.M32 - m.M12 * m.M33) * d, (m.M12 * m.M23 - m.M13 * m.M22) * d,
            (m.M23 * m.M31 - m.M21 * m.M33) * d, (m.M11 * m.M33 - m.M13 * m.M31) * d, (m.M13 * m.M21 - m.M11 * m.M23) * d,
            (m.M21 * m.M32 - m.M22 * m.M31) * d, (m.M12 * m.M31 - m.M11 * m.M32) * d, (m.M11 * m.M22 - m.M12 * m.M21) * d);
    }

    /// <summary>
    /// The inverse with every product scaled by 1024 before it is rounded, each element the rounded
    /// quotient of its scaled cofactor and the scaled determinant. A zero determinant gives
    /// <see cref="FP.PositiveInfinity"/> in all nine elements; the scaled products wrap once a triple
    /// product of elements reaches 2^21.
    /// </summary>
    public static FixMatrix Inverse(FixMatrix matrix)
    {
        FixMatrix m = matrix;
        FP k = new(1024);
        FP a11 = m.M11 * k, a12 = m.M12 * k, a13 = m.M13 * k;
        FP a21 = m.M21 * k, a22 = m.M22 * k, a23 = m.M23 * k;
        FP a31 = m.M31 * k, a32 = m.M32 * k, a33 = m.M33 * k;
        FP det = a11 * m.M22 * m.M33 - a11 * m.M23 * m.M32 - a12 * m.M21 * m.M33
            + a12 * m.M23 * m.M31 + a13 * m.M21 * m.M32 - a13 * m.M22 * m.M31;
        if (det == FP.Zero)
        {
            FP inf = FP.PositiveInfinity;
            return new(inf, inf, inf, inf, inf, inf, inf, inf, inf);
        }

        return new(
            (a22 * m.M33 - a23 * m.M32) / det, (a13 * m.M32 - a12 * m.M33) / det, (a12 * m.M23 - a22 * m.M13) / det,
            (a23 * m.M31 - a33 * m.M21) / det, (a11 * m.M33 - a31 * m.M13) / det, (a13 * m.M21 - a23 * m.M11) / det,
            (a21 * m.M32 - a31 * m.M22) / det, (a12 * m.M31 - a32 * m.M11) / det, (a11 * m.M22 - a21 * m.M12) / det);
    }

    /// <summary>The inverse of <see cref="Inverse(FixMatrix)"/>, written to <paramref name="result"/>.</summary>
    public static void Inverse(ref FixMatrix matrix, out FixMatrix result) => result = Inverse(matrix);
}
