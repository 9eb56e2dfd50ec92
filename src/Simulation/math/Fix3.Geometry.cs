namespace Vu;

// Products, lengths, normalisation, projection and angles. The sums of squares wrap at a length of
// about 46341; a sum that wraps negative makes FP.Sqrt raise its error, and that is the contract.
public partial struct Fix3
{
    /// <summary>The dot product x1·x2 + y1·y2 + z1·z2.</summary>
    public static FP Dot(Fix3 vector1, Fix3 vector2) =>
        vector1.x * vector2.x + vector1.y * vector2.y + vector1.z * vector2.z;

    /// <summary>The dot product of two vectors passed by reference.</summary>
    public static FP Dot(ref Fix3 vector1, ref Fix3 vector2) => Dot(vector1, vector2);

    /// <summary>The right-handed cross product (y1·z2 − z1·y2, z1·x2 − x1·z2, x1·y2 − y1·x2).</summary>
    public static Fix3 Cross(Fix3 vector1, Fix3 vector2) => new(
        vector1.y * vector2.z - vector1.z * vector2.y,
        vector1.z * vector2.x - vector1.x * vector2.z,
        vector1.x * vector2.y - vector1.y * vector2.x);

    /// <summary>The cross product, written to <paramref name="result"/>.</summary>
    public static void Cross(ref Fix3 vector1, ref Fix3 vector2, out Fix3 result) => result = Cross(vector1, vector2);

    /// <summary>The distance between two points.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The squared distance wrapped to a negative value.</exception>
    public static FP Distance(Fix3 v1, Fix3 v2) => (v1 - v2).magnitude;

    /// <summary>
    /// The vector multiplied by the rounded reciprocal of its length (close to, not exactly, unit
    /// length). A zero vector stays zero: One / 0 is −One and 0 times that is 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix3 Normalize(Fix3 value)
    {
        FP r = FP.One / FP.Sqrt(value.x * value.x + value.y * value.y + value.z * value.z);
        return new(value.x * r, value.y * r, value.z * r);
    }

    /// <summary>The normalised vector, written to <paramref name="result"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static void Normalize(ref Fix3 value, out Fix3 result) => result = Normalize(value);

    /// <summary>
    /// The vector's direction scaled to <paramref name="maxLength"/>. The length is not compared
    /// first: a shorter vector is lengthened to <paramref name="maxLength"/> as well.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sum of squares wrapped to a negative value.</exception>
    public static Fix3 ClampMagnitude(Fix3 vector, FP maxLength) => Multiply(Normalize(vector), maxLength);

    /// <summary>
    /// The projection of <paramref name="vector"/> on <paramref name="onNormal"/>: each component of the
    /// normal times the dot product, then divided by the normal's squared length. Zero when that squared
    /// length is below <see cref="FixMath.Epsilon"/> (its current value).
    /// </summary>
    public static Fix3 Project(Fix3 vector, Fix3 onNormal)
    {
        FP s = Dot(onNormal, onNormal);
        if (s < FixMath.Epsilon)
            return zero;
        FP d = Dot(vector, onNormal);
        return new(onNormal.x * d / s, onNormal.y * d / s, onNormal.z * d / s);
    }

    /// <summary>The vector less its projection on <paramref name="planeNormal"/>.</summary>
    public static Fix3 ProjectOnPlane(Fix3 vector, Fix3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>
    /// The unsigned angle between two vectors in degrees, in [0, 180], converted with the current
    /// <see cref="FixMath.Rad2Deg"/>. A zero vector gives the right angle.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static FP Angle(Fix3 from, Fix3 to) => UnsignedAngle(from.normalized, to.normalized);

    /// <summary>
    /// The angle of <see cref="Angle"/> with the sign of <paramref name="axis"/>·(from × to): negative when
    /// the turn runs clockwise about the axis, zero when the axis is perpendicular to the cross product.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A sum of squares wrapped to a negative value.</exception>
    public static FP SignedAngle(Fix3 from, Fix3 to, Fix3 axis)
    {
        Fix3 nf = from.normalized;
        Fix3 nt = to.normalized;
        FP angle = UnsignedAngle(nf, nt);
        int k = FixMath.Sign(Dot(axis, Cross(nf, nt)));
        return FP.FromRaw(angle.RawValue * k);
    }

    private static FP UnsignedAngle(Fix3 nf, Fix3 nt)
    {
        // Rounding lets the dot pass One by a few raw steps for nearly parallel vectors; Acos refuses that.
        FP d = FixMath.Clamp(Dot(nf, nt), -FP.One, FP.One);
        return FixMath.Acos(d) * FixMath.Rad2Deg;
    }
}
