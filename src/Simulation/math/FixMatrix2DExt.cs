namespace Vu;

/// <summary>
/// The 3x3 matrix as a 2D affine map of a column vector: the linear part in the upper-left 2x2
/// block, the translation in M13 and M23; the third row is not read.
/// </summary>
public static class FixMatrix2DExt
{
    /// <summary>The point transformed, translation included: ((M11·x + M12·y) + M13, (M21·x + M22·y) + M23).</summary>
    public static Fix2 Multiply(FixMatrix matrix, Fix2 vector) => new(
        matrix.M11 * vector.x + matrix.M12 * vector.y + matrix.M13,
        matrix.M21 * vector.x + matrix.M22 * vector.y + matrix.M23);

    /// <summary>The scale matrix with rows (scaleX, 0, 0), (0, scaleY, 0), (0, 0, One).</summary>
    public static FixMatrix CreateScale(FP scaleX, FP scaleY) =>
        new(scaleX, FP.Zero, FP.Zero, FP.Zero, scaleY, FP.Zero, FP.Zero, FP.Zero, FP.One);

    /// <summary>The translation matrix with rows (One, 0, xPosition), (0, One, yPosition), (0, 0, One).</summary>
    public static FixMatrix CreateTranslation(FP xPosition, FP yPosition) =>
        new(FP.One, FP.Zero, xPosition, FP.Zero, FP.One, yPosition, FP.Zero, FP.Zero, FP.One);
}
