using System.Globalization;

namespace Vu;

/// <summary>
/// A vector of the 3D side of the simulation: three fixed-point components. The plane world uses
/// <see cref="Fix2"/>; this one serves the 3D collision tests, the matrices and the quaternion.
/// </summary>
[Serializable]
public partial struct Fix3
{
    /// <summary>The first component.</summary>
    public FP x;

    /// <summary>The second component.</summary>
    public FP y;

    /// <summary>The third component.</summary>
    public FP z;

    /// <summary>The vector (0, 0, 0).</summary>
    public static readonly Fix3 zero;

    /// <summary>The vector (1, 1, 1).</summary>
    public static readonly Fix3 one;

    /// <summary>The vector (0, 1, 0).</summary>
    public static readonly Fix3 up;

    /// <summary>The vector (0, -1, 0).</summary>
    public static readonly Fix3 down;

    /// <summary>The vector (-1, 0, 0).</summary>
    public static readonly Fix3 left;

    /// <summary>The vector (1, 0, 0).</summary>
    public static readonly Fix3 right;

    /// <summary>The vector (0, 0, 1).</summary>
    public static readonly Fix3 forward;

    /// <summary>The vector (0, 0, -1).</summary>
    public static readonly Fix3 back;

    /// <summary><see cref="FP.MinValue"/> in all three components.</summary>
    public static readonly Fix3 MinValue;

    /// <summary><see cref="FP.MaxValue"/> in all three components.</summary>
    public static readonly Fix3 MaxValue;

    // A copy of FixMath.Epsilon taken once, when the type is first used: IsNearlyZero keeps this value
    // even if the game reassigns FixMath.Epsilon later (Project reads the live one).
    private static readonly FP ZeroEpsilonSq;

    /// <summary>A writable zero vector for callers that pass one by reference.</summary>
    internal static Fix3 InternalZero;

    // Explicit, so the statics are set exactly when the type is first used and not earlier.
    static Fix3()
    {
        zero = new(FP.Zero, FP.Zero, FP.Zero);
        one = new(FP.One, FP.One, FP.One);
        up = new(FP.Zero, FP.One, FP.Zero);
        down = new(FP.Zero, -FP.One, FP.Zero);
        left = new(-FP.One, FP.Zero, FP.Zero);
        right = new(FP.One, FP.Zero, FP.Zero);
        forward = new(FP.Zero, FP.Zero, FP.One);
        back = new(FP.Zero, FP.Zero, -FP.One);
        MinValue = new(FP.MinValue, FP.MinValue, FP.MinValue);
        MaxValue = new(FP.MaxValue, FP.MaxValue, FP.MaxValue);
        ZeroEpsilonSq = FixMath.Epsilon;
        InternalZero = new(FP.Zero, FP.Zero, FP.Zero);
    }

    /// <summary>Creates the vector of three integers.</summary>
    public Fix3(int x, int y, int z)
    {
        this.x = new FP(x);
        this.y = new FP(y);
        this.z = new FP(z);
    }

    /// <summary>Creates the vector (x, y, z).</summary>
    public Fix3(FP x, FP y, FP z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Creates a vector with all three components equal to <paramref name="xyz"/>.</summary>
    public Fix3(FP xyz)
    {
        x = xyz;
        y = xyz;
        z = xyz;
    }

    /// <summary>Sets the three components.</summary>
    public void Set(FP x, FP y, FP z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>Component by index: 0 is <see cref="x"/>, 1 is <see cref="y"/>, 2 is <see cref="z"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index lies outside 0 to 2.</exception>
    public FP this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw BadIndex(index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw BadIndex(index);
            }
        }
    }

    private static ArgumentOutOfRangeException BadIndex(int index) =>
        new(nameof(index), index, "A Fix3 component index must be 0, 1 or 2.");

    /// <summary>Sets each component to zero.</summary>
    public void MakeZero()
    {
        x = FP.Zero;
        y = FP.Zero;
        z = FP.Zero;
    }

    /// <summary>True when the squared length is raw 0 (every component below one raw square step, about 1.5e-5).</summary>
    public readonly bool IsZero() => sqrMagnitude == FP.Zero;

    /// <summary>True when the squared length is below the epsilon taken when the type was first used.</summary>
    public readonly bool IsNearlyZero() => sqrMagnitude < ZeroEpsilonSq;

    /// <summary>The squared length x·x + y·y + z·z (wraps for lengths of about 46341 and more).</summary>
    public readonly FP sqrMagnitude => x * x + y * y + z * z;

    /// <summary>The length, the square root of the squared length.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly FP magnitude => FP.Sqrt(x * x + y * y + z * z);

    /// <summary>A normalised copy, as <see cref="Normalize(Fix3)"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly Fix3 normalized => Normalize(this);

    /// <summary>Normalises this vector in place, as <see cref="Normalize(Fix3)"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public void Normalize() => this = Normalize(this);

    /// <summary>Multiplies this vector component by component with <paramref name="other"/>, in place.</summary>
    public void Scale(Fix3 other) => this = Scale(this, other);

    /// <summary>Negates each component in place (the most negative raw becomes the largest value).</summary>
    public void Negate() => this = Negate(this);

    /// <summary>The plane vector (x, y).</summary>
    public readonly Fix2 ToTSVector2() => new(x, y);

    /// <summary>The homogeneous point (x, y, z, One).</summary>
    public readonly Fix4 ToTSVector4() => new(x, y, z, FP.One);

    /// <summary>True only for a boxed <see cref="Fix3"/> whose three raw values are equal.</summary>
    public override readonly bool Equals(object? obj) => obj is Fix3 other && this == other;

    /// <summary>The XOR of the components' hashes (each the low XOR the high half of the raw value).</summary>
    public override readonly int GetHashCode() => x.GetHashCode() ^ y.GetHashCode() ^ z.GetHashCode();

    /// <summary>The text "(x, y, z)" with one digit after the decimal point, e.g. "(1.5, -2.0, 0.0)".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:f1}, {1:f1}, {2:f1})", x.AsFloat(), y.AsFloat(), z.AsFloat());
}
