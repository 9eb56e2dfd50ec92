using System.Globalization;

namespace Vu;

/// <summary>
/// A 3x3 fixed-point matrix, elements by row (Mij is row i, column j). Each operation keeps its own
/// layout: the rotations and <see cref="Fix3.Transform(Fix3, FixMatrix)"/> take a row vector on the
/// left, while <see cref="FixMatrix2DExt"/> treats the matrix as a 2D affine map of a column vector with
/// the translation in <see cref="M13"/> and <see cref="M23"/>.
/// </summary>
public partial struct FixMatrix
{
    /// <summary>Row 1, column 1.</summary>
    public FP M11;

    /// <summary>Row 1, column 2.</summary>
    public FP M12;

    /// <summary>Row 1, column 3.</summary>
    public FP M13;

    /// <summary>Row 2, column 1.</summary>
    public FP M21;

    /// <summary>Row 2, column 2.</summary>
    public FP M22;

    /// <summary>Row 2, column 3.</summary>
    public FP M23;

    /// <summary>Row 3, column 1.</summary>
    public FP M31;

    /// <summary>Row 3, column 2.</summary>
    public FP M32;

    /// <summary>Row 3, column 3.</summary>
    public FP M33;

    /// <summary>One on the diagonal, zero elsewhere.</summary>
    public static readonly FixMatrix Identity;

    /// <summary>All nine elements zero.</summary>
    public static readonly FixMatrix Zero;

    /// <summary>A writable identity for callers that pass one by reference.</summary>
    internal static FixMatrix InternalIdentity;

    static FixMatrix()
    {
        Identity = new(FP.One, FP.Zero, FP.Zero, FP.Zero, FP.One, FP.Zero, FP.Zero, FP.Zero, FP.One);
        Zero = new(FP.Zero, FP.Zero, FP.Zero, FP.Zero, FP.Zero, FP.Zero, FP.Zero, FP.Zero, FP.Zero);
        InternalIdentity = Identity;
    }

    /// <summary>Creates the matrix from its nine elements in row order.</summary>
    public FixMatrix(FP m11, FP m12, FP m13, FP m21, FP m22, FP m23, FP m31, FP m32, FP m33)
    {
        M11 = m11;
        M12 = m12;
        M13 = m13;
        M21 = m21;
        M22 = m22;
        M23 = m23;
        M31 = m31;
        M32 = m32;
        M33 = m33;
    }

    /// <summary>True when all nine elements have equal raw values.</summary>
    public static bool operator ==(FixMatrix value1, FixMatrix value2) =>
        value1.M11 == value2.M11 && value1.M12 == value2.M12 && value1.M13 == value2.M13 &&
        value1.M21 == value2.M21 && value1.M22 == value2.M22 && value1.M23 == value2.M23 &&
        value1.M31 == value2.M31 && value1.M32 == value2.M32 && value1.M33 == value2.M33;

    /// <summary>True when an element differs.</summary>
    public static bool operator !=(FixMatrix value1, FixMatrix value2) => !(value1 == value2);

    /// <summary>True only for a boxed <see cref="FixMatrix"/> with equal elements.</summary>
    public override readonly bool Equals(object? obj) => obj is FixMatrix other && this == other;

    /// <summary>The XOR of the nine elements' hashes (each the low XOR the high half of the raw value).</summary>
    public override readonly int GetHashCode() =>
        M11.GetHashCode() ^ M12.GetHashCode() ^ M13.GetHashCode() ^
        M21.GetHashCode() ^ M22.GetHashCode() ^ M23.GetHashCode() ^
        M31.GetHashCode() ^ M32.GetHashCode() ^ M33.GetHashCode();

    /// <summary>The nine raw values in row order as decimal integers separated by "|".</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}|{1}|{2}|{3}|{4}|{5}|{6}|{7}|{8}",
        M11.RawValue, M12.RawValue, M13.RawValue, M21.RawValue, M22.RawValue, M23.RawValue,
        M31.RawValue, M32.RawValue, M33.RawValue);
}
