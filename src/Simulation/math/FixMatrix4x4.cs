using System.Globalization;

namespace Vu;

/// <summary>
/// A 4x4 fixed-point matrix, elements by row (Mrc is row r, column c). Each factory keeps its own
/// layout: <see cref="Translate(FP, FP, FP)"/>, <see cref="Rotate(FixQuaternion)"/> and
/// <see cref="TRS(Fix3, FixQuaternion, Fix3)"/> build for a column vector on the right (translation in
/// M14, M24, M34); the quaternion constructor, the centre-point forms, the axis rotations and the
/// axis-angle form build for a row vector on the left (translation in M41, M42, M43).
/// </summary>
public partial struct FixMatrix4x4
{
    /// <summary>Row 1, column 1.</summary>
    public FP M11;

    /// <summary>Row 1, column 2.</summary>
    public FP M12;

    /// <summary>Row 1, column 3.</summary>
    public FP M13;

    /// <summary>Row 1, column 4.</summary>
    public FP M14;

    /// <summary>Row 2, column 1.</summary>
    public FP M21;

    /// <summary>Row 2, column 2.</summary>
    public FP M22;

    /// <summary>Row 2, column 3.</summary>
    public FP M23;

    /// <summary>Row 2, column 4.</summary>
    public FP M24;

    /// <summary>Row 3, column 1.</summary>
    public FP M31;

    /// <summary>Row 3, column 2.</summary>
    public FP M32;

    /// <summary>Row 3, column 3.</summary>
    public FP M33;

    /// <summary>Row 3, column 4.</summary>
    public FP M34;

    /// <summary>Row 4, column 1.</summary>
    public FP M41;

    /// <summary>Row 4, column 2.</summary>
    public FP M42;

    /// <summary>Row 4, column 3.</summary>
    public FP M43;

    /// <summary>Row 4, column 4.</summary>
    public FP M44;

    /// <summary>All sixteen elements zero.</summary>
    public static readonly FixMatrix4x4 Zero;

    /// <summary>One on the diagonal, zero elsewhere.</summary>
    public static readonly FixMatrix4x4 Identity;

    /// <summary>A second, writable copy of the identity.</summary>
    internal static FixMatrix4x4 InternalIdentity;

    static FixMatrix4x4()
    {
        Zero = default;
        Identity = FromBlock(FixMatrix.Identity, FP.Zero, FP.Zero, FP.Zero);
        InternalIdentity = Identity;
    }

    /// <summary>Creates the matrix from its sixteen elements in row order.</summary>
    public FixMatrix4x4(FP m11, FP m12, FP m13, FP m14, FP m21, FP m22, FP m23, FP m24, FP m31, FP m32, FP m33, FP m34, FP m41, FP m42, FP m43, FP m44)
    {
        M11 = m11;
        M12 = m12;
        M13 = m13;
        M14 = m14;
        M21 = m21;
        M22 = m22;
        M23 = m23;
        M24 = m24;
        M31 = m31;
        M32 = m32;
        M33 = m33;
        M34 = m34;
        M41 = m41;
        M42 = m42;
        M43 = m43;
        M44 = m44;
    }

    /// <summary>
    /// The row-vector rotation of <paramref name="quaternion"/> (the elements of
    /// <see cref="FixMatrix.CreateFromQuaternion(FixQuaternion)"/>) with <paramref name="translation"/> in row 4.
    /// </summary>
    public FixMatrix4x4(FixQuaternion quaternion, Fix3 translation)
    {
        this = FromBlock(FixMatrix.CreateFromQuaternion(quaternion), translation.x, translation.y, translation.z);
    }

    // The 3x3 block in the upper left, (tx, ty, tz, One) as row 4 and zeros above it in column 4.
    private static FixMatrix4x4 FromBlock(FixMatrix m, FP tx, FP ty, FP tz) => new(
        m.M11, m.M12, m.M13, FP.Zero,
        m.M21, m.M22, m.M23, FP.Zero,
        m.M31, m.M32, m.M33, FP.Zero,
        tx, ty, tz, FP.One);

    /// <summary>True when all sixteen elements have equal raw values.</summary>
    public static bool operator ==(FixMatrix4x4 value1, FixMatrix4x4 value2) =>
        value1.M11 == value2.M11 && value1.M12 == value2.M12 && value1.M13 == value2.M13 && value1.M14 == value2.M14 &&
        value1.M21 == value2.M21 && value1.M22 == value2.M22 && value1.M23 == value2.M23 && value1.M24 == value2.M24 &&
        value1.M31 == value2.M31 && value1.M32 == value2.M32 && value1.M33 == value2.M33 && value1.M34 == value2.M34 &&
        value1.M41 == value2.M41 && value1.M42 == value2.M42 && value1.M43 == value2.M43 && value1.M44 == value2.M44;

    /// <summary>True when an element differs.</summary>
    public static bool operator !=(FixMatrix4x4 value1, FixMatrix4x4 value2) => !(value1 == value2);

    /// <summary>True only for a boxed <see cref="FixMatrix4x4"/> with equal elements.</summary>
    public override readonly bool Equals(object? obj) => obj is FixMatrix4x4 other && this == other;

    /// <summary>The XOR of the sixteen elements' hashes, M11 to M44.</summary>
    public override readonly int GetHashCode() =>
        M11.GetHashCode() ^ M12.GetHashCode() ^ M13.GetHashCode() ^ M14.GetHashCode() ^
        M21.GetHashCode() ^ M22.GetHashCode() ^ M23.GetHashCode() ^ M24.GetHashCode() ^
        M31.GetHashCode() ^ M32.GetHashCode() ^ M33.GetHashCode() ^ M34.GetHashCode() ^
        M41.GetHashCode() ^ M42.GetHashCode() ^ M43.GetHashCode() ^ M44.GetHashCode();

    /// <summary>The sixteen raw values in row order as signed decimal integers separated by "|".</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}|{1}|{2}|{3}|{4}|{5}|{6}|{7}|{8}|{9}|{10}|{11}|{12}|{13}|{14}|{15}",
        [
            M11.RawValue, M12.RawValue, M13.RawValue, M14.RawValue,
            M21.RawValue, M22.RawValue, M23.RawValue, M24.RawValue,
            M31.RawValue, M32.RawValue, M33.RawValue, M34.RawValue,
            M41.RawValue, M42.RawValue, M43.RawValue, M44.RawValue,
        ]);
}
