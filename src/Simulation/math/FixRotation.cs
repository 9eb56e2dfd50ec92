namespace Vu;

/// <summary>
/// A rotation of the simulation plane kept as its sine and cosine, so rotating a vector needs no
/// trigonometry. The pair is stored as given and never renormalised: a pair of another length
/// scales every vector it rotates.
/// </summary>
public struct FixRotation : IEquatable<FixRotation>
{
    /// <summary>The sine of the rotation angle.</summary>
    public FP Sin;

    /// <summary>The cosine of the rotation angle.</summary>
    public FP Cos;

    /// <summary>Stores the pair unchanged.</summary>
    public FixRotation(FP sin, FP cos)
    {
        Sin = sin;
        Cos = cos;
    }

    /// <summary>The rotation by <paramref name="degree"/> degrees (table sine and cosine).</summary>
    public FixRotation(FP degree)
    {
        FP a = degree * FP.Deg2Rad;
        Sin = FP.Sin(a);
        Cos = FP.Cos(a);
    }

    /// <summary>Sets the rotation to <paramref name="degree"/> degrees.</summary>
    public void Set(FP degree) => this = new FixRotation(degree);

    /// <summary>Sets the rotation to <paramref name="radians"/> radians.</summary>
    public void SetRadians(FP radians)
    {
        Sin = FP.Sin(radians);
        Cos = FP.Cos(radians);
    }

    /// <summary>Sets the identity: sine 0, cosine 1.</summary>
    public void SetIdentity()
    {
        Sin = FP.Zero;
        Cos = FP.One;
    }

    /// <summary>The angle in degrees, from the arc tangent of the stored pair.</summary>
    public readonly FP Degree => FP.Atan2(Sin, Cos) * FP.Rad2Deg;

    /// <summary>The angle in radians, from the arc tangent of the stored pair.</summary>
    public readonly FP Radian => FP.Atan2(Sin, Cos);

    /// <summary>The rotated x axis (Cos, Sin); setting it stores the vector as given, without normalising.</summary>
    public Fix2 Right
    {
        readonly get => new(Cos, Sin);
        set
        {
            Cos = value.x;
            Sin = value.y;
        }
    }

    /// <summary>The rotated y axis (−Sin, Cos).</summary>
    public readonly Fix2 Up => new(-Sin, Cos);

    /// <summary>The inverse rotation (−Sin, Cos).</summary>
    public static FixRotation operator -(in FixRotation q) => new(-q.Sin, q.Cos);

    /// <summary>The composition of two rotations; the formula is symmetric, so q * r equals r * q.</summary>
    public static FixRotation operator *(in FixRotation q, in FixRotation r) => Mul(q, r);

    /// <summary>The composition of two rotations.</summary>
    public static FixRotation Mul(in FixRotation q, in FixRotation r) =>
        new(q.Sin * r.Cos + q.Cos * r.Sin, q.Cos * r.Cos - q.Sin * r.Sin);

    /// <summary>The inverse of <paramref name="q"/> composed with <paramref name="r"/>.</summary>
    public static FixRotation MulT(in FixRotation q, in FixRotation r) =>
        new(q.Cos * r.Sin - q.Sin * r.Cos, q.Cos * r.Cos + q.Sin * r.Sin);

    /// <summary>The vector rotated by <paramref name="q"/>.</summary>
    public static Fix2 operator *(FixRotation q, Fix2 v) => Mul(q, v);

    /// <summary>The vector rotated by <paramref name="q"/>.</summary>
    public static Fix2 Mul(in FixRotation q, in Fix2 v) =>
        new(q.Cos * v.x - q.Sin * v.y, q.Sin * v.x + q.Cos * v.y);

    /// <summary>The vector rotated back by <paramref name="q"/>.</summary>
    public static Fix2 MulT(in FixRotation q, in Fix2 v)
    {
        // The sine is negated before the product: floor multiplication makes (−s)·x differ from −(s·x).
        FP negSin = -q.Sin;
        return new(q.Cos * v.x + q.Sin * v.y, negSin * v.x + q.Cos * v.y);
    }

    /// <summary>
    /// The direction of <paramref name="axis"/> turned further by <paramref name="angle"/> degrees;
    /// the axis length does not matter.
    /// </summary>
    public static FixRotation AngleAxis(FP angle, Fix2 axis)
    {
        FP a = FP.Atan2(axis.y, axis.x) + angle * FP.Deg2Rad;
        return new(FP.Sin(a), FP.Cos(a));
    }

    /// <summary>True when sine and cosine have equal raw values.</summary>
    public readonly bool Equals(FixRotation other) => Sin == other.Sin && Cos == other.Cos;

    /// <summary>True only for a boxed <see cref="FixRotation"/> with an equal pair.</summary>
    public override readonly bool Equals(object? obj) => obj is FixRotation other && Equals(other);

    /// <summary>
    /// Combines the hash codes of the pair with the platform's combiner, which is seeded once per
    /// process: use it for in-memory sets only, never store or send it.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Sin.GetHashCode(), Cos.GetHashCode());
}
