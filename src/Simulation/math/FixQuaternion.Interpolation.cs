namespace Vu;

// Angles between rotations and interpolation. The arc cosine's argument is clamped to [−1, 1]: the
// rounding of products lets the dot of two unit quaternions (or the w of q × q⁻¹) pass One by a few
// raw steps, and FP.Acos refuses that; values already inside keep their bits.
public partial struct FixQuaternion
{
    /// <summary>The angle in degrees, in [0, 180], of the rotation that turns <paramref name="a"/> into <paramref name="b"/>.</summary>
    public static FP Angle(FixQuaternion a, FixQuaternion b)
    {
        FixQuaternion q = b * Inverse(a);
        FP r = ClampedAcos(q.w) * new FP(2) * FP.Rad2Deg;
        FP half = new(180);
        return r > half ? new FP(360) - r : r;
    }

    /// <summary>The normalised linear blend of <paramref name="a"/> and <paramref name="b"/>, t clamped to [0, 1].</summary>
    /// <exception cref="ArgumentOutOfRangeException">The blend's sum of squares wrapped to a negative value.</exception>
    public static FixQuaternion Lerp(FixQuaternion a, FixQuaternion b, FP t) =>
        LerpUnclamped(a, b, FixMath.Clamp(t, FP.Zero, FP.One));

    /// <summary>a·(1 − t) + b·t, normalised; t is not clamped and the hemisphere is not checked.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The blend's sum of squares wrapped to a negative value.</exception>
    public static FixQuaternion LerpUnclamped(FixQuaternion a, FixQuaternion b, FP t) =>
        Normalized(Multiply(a, FP.One - t) + Multiply(b, t));

    /// <summary>
    /// The spherical blend from <paramref name="from"/> to <paramref name="to"/> (or to its negation when
    /// their dot is negative), t clamped to [0, 1]. Where the sine of the angle between them is zero it
    /// falls back to <see cref="LerpUnclamped"/>, so equal rotations give themselves.
    /// </summary>
    public static FixQuaternion Slerp(FixQuaternion from, FixQuaternion to, FP t)
    {
        t = FixMath.Clamp(t, FP.Zero, FP.One);
        FP theta = HemisphereAngle(from, ref to);
        return SphericalBlend(from, to, t, theta);
    }

    /// <summary>
    /// <paramref name="from"/> turned towards <paramref name="to"/> (or its negation when their dot is
    /// negative) by at most <paramref name="maxDegreesDelta"/> degrees; that target once it is reached. A
    /// negative delta turns away.
    /// </summary>
    public static FixQuaternion RotateTowards(FixQuaternion from, FixQuaternion to, FP maxDegreesDelta)
    {
        FP theta = HemisphereAngle(from, ref to);
        FP full = theta * new FP(2);
        FP step = maxDegreesDelta * FP.Deg2Rad;
        if (step >= full)
            return to;
        return SphericalBlend(from, to, step / full, theta);
    }

    // Negates the target when the dot is negative and returns the angle θ = acos(|dot|).
    private static FP HemisphereAngle(FixQuaternion from, ref FixQuaternion to)
    {
        FP d = Dot(from, to);
        if (d < FP.Zero)
        {
            to = Multiply(to, -FP.One);
            d = -d;
        }
        return ClampedAcos(d);
    }

    private static FixQuaternion SphericalBlend(FixQuaternion from, FixQuaternion to, FP t, FP theta)
    {
        FP sine = FP.Sin(theta);
        // The reciprocal of a zero sine would give (0, 0, 0, 0), which is no rotation.
        if (sine == FP.Zero)
            return LerpUnclamped(from, to, t);
        FixQuaternion blend = Multiply(from, FP.Sin((FP.One - t) * theta)) + Multiply(to, FP.Sin(t * theta));
        return Multiply(blend, FP.One / sine);
    }

    private static FP ClampedAcos(FP value) => FP.Acos(FixMath.Clamp(value, -FP.One, FP.One));
}
