using System.Globalization;

namespace Vu;

/// <summary>
/// A four-component fixed-point vector: homogeneous coordinates for <see cref="FixMatrix4x4"/> and
/// general four-value arithmetic. Its members follow <see cref="Fix3"/> over four components.
/// </summary>
[Serializable]
public partial struct Fix4
{
    /// <summary>The first component.</summary>
    public FP x;

    /// <summary>The second component.</summary>
    public FP y;

    /// <summary>The third component.</summary>
    public FP z;

    /// <summary>The fourth component (the homogeneous weight with a 4x4 matrix).</summary>
    public FP w;

    /// <summary>The vector (0, 0, 0, 0).</summary>
    public static readonly Fix4 zero;

    /// <summary>The vector (1, 1, 1, 1).</summary>
    public static readonly Fix4 one;

    /// <summary><see cref="FP.MinValue"/> in all four components.</summary>
    public static readonly Fix4 MinValue;

    /// <summary><see cref="FP.MaxValue"/> in all four components.</summary>
    public static readonly Fix4 MaxValue;

    // A copy of FixMath.Epsilon taken when the type is first used, as Fix3's.
    private static FP ZeroEpsilonSq;

    /// <summary>A writable zero vector for callers that pass one by reference.</summary>
    internal static Fix4 InternalZero;

    static Fix4()
    {
        zero = new(FP.Zero);
        one = new(FP.One);
        MinValue = new(FP.MinValue);
        MaxValue = new(FP.MaxValue);
        ZeroEpsilonSq = FixMath.Epsilon;
        InternalZero = zero;
    }

    /// <summary>Creates the vector of four integers.</summary>
    public Fix4(int x, int y, int z, int w)
    {
        this.x = new FP(x);
        this.y = new FP(y);
        this.z = new FP(z);
        this.w = new FP(w);
    }

    /// <summary>Creates the vector (x, y, z, w).</summary>
    public Fix4(FP x, FP y, FP z, FP w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>Creates a vector with all four components equal to <paramref name="xyzw"/>.</summary>
    public Fix4(FP xyzw)
    {
        x = xyzw;
        y = xyzw;
        z = xyzw;
        w = xyzw;
    }

    /// <summary>Sets the four components.</summary>
    public void Set(FP x, FP y, FP z, FP w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>Sets each component to zero.</summary>
    public void MakeZero() => this = new(FP.Zero);

    /// <summary>True when the squared length is raw 0.</summary>
    public readonly bool IsZero() => sqrMagnitude == FP.Zero;

    /// <summary>True when the squared length is below the epsilon taken when the type was first used.</summary>
    public readonly bool IsNearlyZero() => sqrMagnitude < ZeroEpsilonSq;

    /// <summary>The squared length x·x + y·y + z·z + w·w (wraps once it reaches 2^31).</summary>
    public readonly FP sqrMagnitude => x * x + y * y + z * z + w * w;

    /// <summary>The length, the square root of the squared length.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly FP magnitude => FP.Sqrt(sqrMagnitude);

    /// <summary>A normalised copy, as <see cref="Normalize(Fix4)"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly Fix4 normalized => Normalize(this);

    /// <summary>Normalises this vector in place.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public void Normalize() => this = Normalize(this);

    /// <summary>Multiplies this vector component by component with <paramref name="other"/>, in place.</summary>
    public void Scale(Fix4 other) => this = Scale(this, other);

    /// <summary>Negates each component in place.</summary>
    public void Negate() => this = Negate(this);

    /// <summary>The plane vector (x, y).</summary>
    public readonly Fix2 ToTSVector2() => new(x, y);

    /// <summary>The 3D vector (x, y, z).</summary>
    public readonly Fix3 ToTSVector() => new(x, y, z);

    /// <summary>True only for a boxed <see cref="Fix4"/> whose four raw values are equal.</summary>
    public override readonly bool Equals(object? obj) => obj is Fix4 other && this == other;

    /// <summary>The XOR of the components' hashes (each the low XOR the high half of the raw value).</summary>
    public override readonly int GetHashCode() =>
        x.GetHashCode() ^ y.GetHashCode() ^ z.GetHashCode() ^ w.GetHashCode();

    /// <summary>The text "(x, y, z, w)" with one digit after the decimal point.</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "({0:f1}, {1:f1}, {2:f1}, {3:f1})", x.AsFloat(), y.AsFloat(), z.AsFloat(), w.AsFloat());
}
