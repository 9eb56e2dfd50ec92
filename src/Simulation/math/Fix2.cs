using System.Globalization;

namespace Vu;

/// <summary>
/// A vector of the simulation plane: two fixed-point components. The view shows the plane as its
/// x/z ground plane (see <see cref="FixEx"/>).
/// </summary>
[Serializable]
public partial struct Fix2 : IEquatable<Fix2>
{
    /// <summary>The first component (plane x; the view's x).</summary>
    public FP x;

    /// <summary>The second component (plane y; the view's z).</summary>
    public FP y;

    // The named vectors are writable on purpose: the game may reassign them, and the few members
    // that read them (TryMoveTowardsPos, FixTransform.SetIdentity) take the current value.

    /// <summary>The vector (0, 0).</summary>
    public static Fix2 zero;

    /// <summary>The vector (1, 1).</summary>
    public static Fix2 one;

    /// <summary>The vector (1, 0).</summary>
    public static Fix2 right;

    /// <summary>The vector (-1, 0).</summary>
    public static Fix2 left;

    /// <summary>The vector (0, 1).</summary>
    public static Fix2 up;

    /// <summary>The vector (0, -1).</summary>
    public static Fix2 down;

    static Fix2() => ResetNamedVectors();

    /// <summary>Puts the named vectors back to their first values (for tests that reassign them).</summary>
    internal static void ResetNamedVectors()
    {
        zero = new(FP.Zero, FP.Zero);
        one = new(FP.One, FP.One);
        right = new(FP.One, FP.Zero);
        left = new(-FP.One, FP.Zero);
        up = new(FP.Zero, FP.One);
        down = new(FP.Zero, -FP.One);
    }

    /// <summary>Creates the vector (x, y).</summary>
    public Fix2(FP x, FP y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Creates a vector with both components equal to <paramref name="value"/>.</summary>
    public Fix2(FP value)
    {
        x = value;
        y = value;
    }

    /// <summary>Component by index: 0 is <see cref="x"/>, 1 is <see cref="y"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is neither 0 nor 1.</exception>
    public FP this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw BadIndex(index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw BadIndex(index);
            }
        }
    }

    private static ArgumentOutOfRangeException BadIndex(int index) =>
        new(nameof(index), index, "A Fix2 component index must be 0 or 1.");

    /// <summary>The length, the square root of x·x + y·y.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly FP magnitude => FP.Sqrt(x * x + y * y);

    /// <summary>The squared length x·x + y·y (wraps for lengths of about 46341 and more).</summary>
    public readonly FP sqrMagnitude => x * x + y * y;

    /// <summary>The squared length, the same as <see cref="sqrMagnitude"/>.</summary>
    public readonly FP LengthSquared() => x * x + y * y;

    /// <summary>A normalised copy: each component multiplied by the rounded reciprocal of the length.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public readonly Fix2 normalized => Normalize(this);

    /// <summary>Normalises this vector in place, as <see cref="normalized"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public void Normalize() => this = Normalize(this);

    /// <summary>Multiplies this vector component by component with <paramref name="other"/>, in place.</summary>
    public void Scale(Fix2 other)
    {
        x *= other.x;
        y *= other.y;
    }

    /// <summary>The 3D vector (x, y, 0): the third component is zero, not the view's ground-plane mapping.</summary>
    public readonly Fix3 ToFix3() => new(x, y, FP.Zero);

    /// <summary>True when both components have equal raw values.</summary>
    public readonly bool Equals(Fix2 other) => x == other.x && y == other.y;

    /// <summary>True only for a boxed <see cref="Fix2"/> with equal components.</summary>
    public override readonly bool Equals(object? obj) => obj is Fix2 other && Equals(other);

    /// <summary>The high 32 bits of the wrapping sum of the two raw values.</summary>
    public override readonly int GetHashCode() => (int)((x.RawValue + y.RawValue) >> 32);

    /// <summary>The text "(x, y)" with one digit after the decimal point, e.g. "(1.5, -2.0)".</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:f1}, {1:f1})", x.AsFloat(), y.AsFloat());
}
