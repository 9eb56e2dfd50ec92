namespace Vu;

public partial struct FP
{
    // The series sums at most this many terms after the first.
    private const int AtanSeriesTerms = 28;

    // The first |raw z| for which z × z + c no longer fits the raw range in Atan2: from there on the
    // rational form is meaningless, and the angle is a quarter turn to the nearest raw step anyway.
    internal const long Atan2QuarterTurnLimit = 199032864753455;

    private const string AcosRangeMessage = "Must between -FP.One and FP.One";

    /// <summary>Arc tangent of <paramref name="z"/> in radians, summed from a series.</summary>
    public static FP Atan(FP z)
    {
        if (z._serializedValue == 0)
            return Zero;

        bool neg = z < Zero;
        if (neg)
            z = -z;
        bool invert = z > One;
        if (invert)
            z = One / z;

        // atan z = z/(1+z²) · Σ (2n)!!/(2n+1)!! · (z²/(1+z²))ⁿ; each term is the last one times
        // 2n·z² / ((2n+1)(1+z²)), with the factors kept as running dividend and divisor.
        FP result = One;
        FP term = One;
        FP zSq = z * z;
        FP zSq2 = FromRaw(zSq._serializedValue * 2);
        FP zSqPlusOne = zSq + One;
        FP zSq12 = FromRaw(zSqPlusOne._serializedValue * 2);
        FP dividend = zSq2;
        FP divisor = FromRaw(zSqPlusOne._serializedValue * 3);
        for (int n = 0; n < AtanSeriesTerms; n++)
        {
            term *= dividend / divisor;
            result += term;
            if (term._serializedValue == 0)
                break;
            dividend += zSq2;
            divisor += zSq12;
        }

        result = result * z / zSqPlusOne;
        if (invert)
            result = PiOver2 - result;
        if (neg)
            result = -result;
        return result;
    }

    /// <summary>
    /// Angle in radians of the point (<paramref name="x"/>, <paramref name="y"/>), in (−π, π], by a rational
    /// approximation (error up to about 0.005 radians).
    /// </summary>
    public static FP Atan2(FP y, FP x)
    {
        if (x._serializedValue == 0)
        {
            if (y > Zero)
                return PiOver2;
            return y._serializedValue == 0 ? Zero : -PiOver2;
        }

        FP z = y / x;
        FP c = FromRaw(EN2._serializedValue * 28);

        long rawZ = z._serializedValue;
        ulong magnitude = rawZ < 0 ? (ulong)-rawZ : (ulong)rawZ;
        if (magnitude >= Atan2QuarterTurnLimit)
            return y < Zero ? -PiOver2 : PiOver2;

        if (One + c * z * z == MaxValue)
            return y < Zero ? -PiOver2 : PiOver2;

        FP atan;
        if (Abs(z) < One)
        {
            atan = z / (One + c * z * z);
            if (x < Zero)
                return y < Zero ? atan - Pi : atan + Pi;
            return atan;
        }

        atan = PiOver2 - z / (z * z + c);
        return y < Zero ? atan - Pi : atan;
    }

    /// <summary>Arc cosine of <paramref name="x"/> in radians, in [0, π].</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> lies outside [−1, 1].</exception>
    public static FP Acos(FP x)
    {
        if (x < -One || x > One)
            throw new ArgumentOutOfRangeException(nameof(x), AcosRangeMessage);
        if (x._serializedValue == 0)
            return PiOver2;

        FP result = Atan(Sqrt(One - x * x) / x);
        return x < Zero ? result + Pi : result;
    }

    /// <summary>Arc sine of <paramref name="x"/> in radians: <see cref="PiOver2"/> − <see cref="Acos"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> lies outside [−1, 1].</exception>
    public static FP Asin(FP x) => PiOver2 - Acos(x);
}
