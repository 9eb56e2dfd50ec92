namespace Vu;

// Lengths, products, normalisation, angles and rotation. The sums of squares wrap at a length of
// about 46341; a sum that wraps negative makes FP.Sqrt raise its error, and that is the contract.
public partial struct Fix2
{
    /// <summary>The dot product lhs.x·rhs.x + lhs.y·rhs.y.</summary>
    public static FP Dot(Fix2 lhs, Fix2 rhs) => lhs.x * rhs.x + lhs.y * rhs.y;

    /// <summary>The dot product, written to <paramref name="result"/>.</summary>
    public static void Dot(ref Fix2 lhs, ref Fix2 rhs, out FP result) => result = Dot(lhs, rhs);

    /// <summary>
    /// The z of the cross product of (x, y, 0) vectors: lhs.x·rhs.y − lhs.y·rhs.x, positive when
    /// <paramref name="rhs"/> lies counter-clockwise of <paramref name="lhs"/>.
    /// </summary>
    public static FP AsFix3CrossZ(Fix2 lhs, Fix2 rhs) => lhs.x * rhs.y - lhs.y * rhs.x;

    /// <summary>The squared distance between two points.</summary>
    public static FP DistanceSquared(Fix2 lhs, Fix2 rhs)
    {
        Fix2 d = lhs - rhs;
        return d.x * d.x + d.y * d.y;
    }

    /// <summary>The squared distance, written to <paramref name="result"/>.</summary>
    public static void DistanceSquared(ref Fix2 lhs, ref Fix2 rhs, out FP result) => result = DistanceSquared(lhs, rhs);

    /// <summary>The distance between two points.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static FP Distance(Fix2 lhs, Fix2 rhs) => FP.Sqrt(DistanceSquared(lhs, rhs));

    /// <summary>The distance, written to <paramref name="result"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static void Distance(ref Fix2 lhs, ref Fix2 rhs, out FP result) => result = Distance(lhs, rhs);

    /// <summary>
    /// The vector multiplied by the rounded reciprocal of its length, so the result is close to but
    /// not exactly of unit length: (3, 4) gives a value just below (0.6, 0.8). A zero vector stays zero.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix2 Normalize(Fix2 value)
    {
        // Never divide the components by the length: the rounded reciprocal gives the game's bits.
        FP r = FP.One / FP.Sqrt(value.x * value.x + value.y * value.y);
        return new(value.x * r, value.y * r);
    }

    /// <summary>
    /// The vector's direction scaled to <paramref name="maxLength"/>. The length is not compared
    /// first: a shorter vector is lengthened to <paramref name="maxLength"/> as well.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix2 ClampMagnitude(Fix2 vector, FP maxLength)
    {
        Fix2 n = Normalize(vector);
        return new(n.x * maxLength, n.y * maxLength);
    }

    /// <summary>
    /// The unsigned angle between two vectors in degrees, in [0, 180]. A zero vector gives the
    /// right angle (its normalised dot product is 0).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static FP Angle(Fix2 a, Fix2 b)
    {
        Fix2 na = Normalize(a);
        Fix2 nb = Normalize(b);
        FP d = na.x * nb.x + na.y * nb.y;
        // Rounding lets d pass One by a few raw steps for nearly parallel vectors; Acos refuses that.
        d = FixMath.Clamp(d, -FP.One, FP.One);
        return FP.Acos(d) * FP.Rad2Deg;
    }

    /// <summary>
    /// The reflection of <paramref name="i"/> at a line with normal <paramref name="n"/>:
    /// i − 2·(i·n)·n. The normal is not normalised.
    /// </summary>
    public static Fix2 Reflect(Fix2 i, Fix2 n)
    {
        FP d = i.x * n.x + i.y * n.y;
        // The doubling is exact on the raw value; the product is taken with the doubled normal.
        FP twoNx = FP.FromRaw(n.x.RawValue * 2);
        FP twoNy = FP.FromRaw(n.y.RawValue * 2);
        return new(i.x - d * twoNx, i.y - d * twoNy);
    }

    /// <summary>The reflection, written to <paramref name="result"/>.</summary>
    public static void Reflect(ref Fix2 i, ref Fix2 n, out Fix2 result) => result = Reflect(i, n);

    /// <summary>
    /// One step of <paramref name="step"/> from <paramref name="from"/> towards <paramref name="to"/>;
    /// <paramref name="to"/> itself once it is at most a step away.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static Fix2 MoveTowardsPos(Fix2 from, Fix2 to, FP step)
    {
        if (from == to)
            return from;
        Fix2 d = to - from;
        FP length = FP.Sqrt(d.x * d.x + d.y * d.y);
        if (length <= step)
            return to;
        FP r = FP.One / length;
        Fix2 u = new(d.x * r, d.y * r);
        return new(from.x + u.x * step, from.y + u.y * step);
    }

    /// <summary>
    /// Moves <paramref name="from"/> one step towards <paramref name="to"/>. Returns true when it has
    /// arrived (also when it was there already; <paramref name="dir"/> is then the current
    /// <see cref="zero"/>), false when it moved one step along the unit direction <paramref name="dir"/>.
    /// A negative step moves away from <paramref name="to"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static bool TryMoveTowardsPos(ref Fix2 from, Fix2 to, FP step, out Fix2 dir)
    {
        dir = zero;
        if (from == to)
            return true;
        Fix2 d = to - from;
        FP length = FP.Sqrt(d.x * d.x + d.y * d.y);
        FP r = FP.One / length;
        Fix2 u = new(d.x * r, d.y * r);
        if (step < length)
        {
            dir = u;
            from = new(from.x + u.x * step, from.y + u.y * step);
            return false;
        }
        from = to;
        return true;
    }

    /// <summary>The vector rotated counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Fix2 Rotate(Fix2 v, FP degrees) => RotateRadian(v, degrees * FP.Deg2Rad);

    /// <summary>The vector rotated counter-clockwise by <paramref name="radians"/> (table sine and cosine).</summary>
    public static Fix2 RotateRadian(Fix2 v, FP radians)
    {
        FP s = FP.Sin(radians);
        FP c = FP.Cos(radians);
        return new(v.x * c - v.y * s, v.x * s + v.y * c);
    }
}
