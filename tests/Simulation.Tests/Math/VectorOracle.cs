using System.Numerics;

namespace Vu.Tests.Math;

/// <summary>
/// Exact models of the fixed-point raw operations the vectors are built from, written with
/// <see cref="BigInteger"/> straight from the number's definition (floor product, rounded
/// division, nearest root), so vector results are checked against arithmetic independent of FP.
/// </summary>
internal static class VectorOracle
{
    public const long One = 1L << 32;
    private static readonly BigInteger Two64 = BigInteger.One << 64;
    private static readonly BigInteger Two63 = BigInteger.One << 63;

    /// <summary>The number with the given raw value.</summary>
    public static FP R(long raw) => FP.FromRaw(raw);

    /// <summary>The vector with the given raw components.</summary>
    public static Fix2 V(long rawX, long rawY) => new(FP.FromRaw(rawX), FP.FromRaw(rawY));

    public static void AssertRaw(long expectedX, long expectedY, Fix2 actual)
    {
        Assert.Equal(expectedX, actual.x.RawValue);
        Assert.Equal(expectedY, actual.y.RawValue);
    }

    /// <summary>The low 64 bits of an integer, as a signed raw.</summary>
    public static long Wrap(BigInteger v)
    {
        BigInteger m = v % Two64;
        if (m < 0) m += Two64;
        return m >= Two63 ? (long)(m - Two64) : (long)m;
    }

    /// <summary>floor(a·b / 2^32), wrapped (BigInteger shifts right arithmetically: a floor).</summary>
    public static long Mul(long a, long b) => Wrap(((BigInteger)a * b) >> 32);

    /// <summary>Rounded division with the zero cases and saturation.</summary>
    public static long Div(long x, long y)
    {
        if (x == 0) return 0;
        if (y == 0) return -One;
        BigInteger ax = BigInteger.Abs(x), ay = BigInteger.Abs(y);
        bool negative = (x < 0) != (y < 0);
        BigInteger num = ax << 32;
        // v >= 2^63 overflows.
        if (num >= Two63 * ay)
            return negative ? long.MinValue + 2 : long.MaxValue - 1;
        BigInteger q = (2 * num + ay) / (2 * ay); // floor(v + 1/2)
        return negative ? (long)-q : (long)q;
    }

    /// <summary>The integer nearest to the root of x·2^32.</summary>
    public static long Sqrt(long x)
    {
        if (x < 0) throw new ArgumentOutOfRangeException(nameof(x));
        BigInteger n = (BigInteger)x << 32;
        BigInteger r = IntegerRoot(n);
        // Nearest: r or r + 1; (r + 1/2)^2 = r^2 + r + 1/4, so round up when n > r^2 + r.
        return (long)(n > r * r + r ? r + 1 : r);
    }

    private static BigInteger IntegerRoot(BigInteger n)
    {
        if (n == 0) return 0;
        BigInteger r = (BigInteger)System.Math.Sqrt((double)n);
        while (r * r > n) r--;
        while ((r + 1) * (r + 1) <= n) r++;
        return r;
    }

    /// <summary>Negation with the one saturating case of the number.</summary>
    public static long Neg(long x) => x == long.MinValue ? long.MaxValue - 1 : -x;

    public static long Add(long a, long b) => Wrap((BigInteger)a + b);

    public static long Sub(long a, long b) => Wrap((BigInteger)a - b);

    /// <summary>The model of normalisation: components times the rounded reciprocal of the root.</summary>
    public static (long X, long Y) Normalize(long x, long y)
    {
        long r = Div(One, Sqrt(Add(Mul(x, x), Mul(y, y))));
        return (Mul(x, r), Mul(y, r));
    }

    /// <summary>
    /// The raw nearest to <paramref name="raw"/> among single-precision values, ties to even, then
    /// scaled by 2^-32: the float a raw converts to, modelled without going through double.
    /// </summary>
    public static float RawToFloat(long raw)
    {
        if (raw == 0) return 0f;
        BigInteger m = BigInteger.Abs(raw);
        int bits = (int)m.GetBitLength();
        if (bits > 24)
        {
            int drop = bits - 24;
            BigInteger unit = BigInteger.One << drop;
            BigInteger q = m >> drop;
            BigInteger rem = m - (q << drop);
            BigInteger half = unit >> 1;
            if (rem > half || (rem == half && !q.IsEven)) q++;
            m = q << drop;
        }
        // m now has at most 25 significant bits and is exactly representable; so is the scaling.
        double exact = (double)m * System.Math.Pow(2, -32);
        return (float)(raw < 0 ? -exact : exact);
    }
}
