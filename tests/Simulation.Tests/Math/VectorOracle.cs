using System.Numerics;
using static Vu.Tests.Math.FPOracle;

namespace Vu.Tests.Math;

/// <summary>
/// Vector-side helpers over the exact number models of <see cref="FPOracle"/>: wrapping sums,
/// the saturating negation, the normalisation formula and the float a raw converts to, so vector
/// results are checked against arithmetic independent of FP.
/// </summary>
internal static class VectorOracle
{
    public const long One = 1L << 32;

    /// <summary>The number with the given raw value.</summary>
    public static FP R(long raw) => FP.FromRaw(raw);

    /// <summary>The vector with the given raw components.</summary>
    public static Fix2 V(long rawX, long rawY) => new(FP.FromRaw(rawX), FP.FromRaw(rawY));

    public static void AssertRaw(long expectedX, long expectedY, Fix2 actual)
    {
        Assert.Equal(expectedX, actual.x.RawValue);
        Assert.Equal(expectedY, actual.y.RawValue);
    }

    /// <summary>Negation with the one saturating case of the number.</summary>
    public static long Neg(long x) => x == long.MinValue ? long.MaxValue - 1 : -x;

    public static long Add(long a, long b) => Wrap((BigInteger)a + b);

    public static long Sub(long a, long b) => Wrap((BigInteger)a - b);

    /// <summary>The raw doubled exactly, wrapping.</summary>
    public static long Twice(long a) => Wrap(2 * (BigInteger)a);

    /// <summary>The model of normalisation: components times the rounded reciprocal of the root.</summary>
    public static (long X, long Y) Normalize(long x, long y)
    {
        long r = Div(One, Sqrt(Add(Mul(x, x), Mul(y, y))));
        return (Mul(x, r), Mul(y, r));
    }

    /// <summary>
    /// The single-precision value nearest to the raw (ties to even) times 2^-32: the float a raw
    /// converts to, modelled without going through double.
    /// </summary>
    public static float RawToFloat(long raw)
    {
        // At most 24 significant bits remain, so the double below is exact and so is the narrowing.
        BigInteger rounded = RoundToPrecision(raw, 24);
        return (float)((double)rounded * System.Math.Pow(2, -32));
    }
}
