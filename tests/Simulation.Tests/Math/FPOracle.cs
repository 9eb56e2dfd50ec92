using System.Numerics;

namespace Vu.Tests.Math;

/// <summary>
/// Exact models of the number type's operations on unbounded integers: each states the defined result
/// (floor of the exact product, the five division steps, nearest root, ...) and shares no code with FP.
/// </summary>
internal static class FPOracle
{
    private static readonly BigInteger TwoTo32 = BigInteger.One << 32;
    private static readonly BigInteger TwoTo63 = BigInteger.One << 63;
    private static readonly BigInteger TwoTo64 = BigInteger.One << 64;
    private const long MaxValueRaw = long.MaxValue - 1;
    private const long MinValueRaw = long.MinValue + 2;

    /// <summary>Reduces an integer modulo 2^64 into the signed 64-bit range.</summary>
    public static long Wrap(BigInteger value)
    {
        BigInteger reduced = ((value % TwoTo64) + TwoTo64) % TwoTo64;
        return reduced >= TwoTo63 ? (long)(reduced - TwoTo64) : (long)reduced;
    }

    /// <summary>floor(a / b) for b &gt; 0 (BigInteger.Divide truncates toward zero).</summary>
    public static BigInteger FloorDiv(BigInteger a, BigInteger b)
    {
        BigInteger q = BigInteger.DivRem(a, b, out BigInteger r);
        return r.Sign < 0 ? q - 1 : q;
    }

    public static long Mul(long x, long y) => Wrap(FloorDiv((BigInteger)x * y, TwoTo32));

    /// <summary>
    /// The floor product while it fits in 64 bits (including the raws beyond MaxValue and MinValue), else
    /// MaxValue or MinValue by its sign: what the written-out steps of OverflowMul come to.
    /// </summary>
    public static long SaturatingMul(long x, long y)
    {
        BigInteger product = FloorDiv((BigInteger)x * y, TwoTo32);
        return product > long.MaxValue ? MaxValueRaw : product < long.MinValue ? MinValueRaw : (long)product;
    }

    public static long Div(long x, long y)
    {
        if (x == 0)
        {
            return 0;
        }

        if (y == 0)
        {
            return -(1L << 32);
        }

        BigInteger ax = BigInteger.Abs(x), ay = BigInteger.Abs(y);
        bool negative = (x < 0) != (y < 0);
        // v = ax·2^32 / ay; v >= 2^63 saturates.
        if (ax * TwoTo32 >= TwoTo63 * ay)
        {
            return negative ? MinValueRaw : MaxValueRaw;
        }

        // floor(v + 1/2) = floor((2·ax·2^32 + ay) / (2·ay)).
        BigInteger magnitude = (2 * ax * TwoTo32 + ay) / (2 * ay);
        return (long)(negative ? -magnitude : magnitude);
    }

    public static long Rem(long x, long y) => y == 0 ? x : (long)BigInteger.Remainder(x, y);

    public static long SaturatingAdd(long x, long y) => Saturate((BigInteger)x + y);

    public static long SaturatingSub(long x, long y) => Saturate((BigInteger)x - y);

    private static long Saturate(BigInteger value) =>
        value > long.MaxValue ? long.MaxValue : value < long.MinValue ? long.MinValue : (long)value;

    /// <summary>Nearest integer of raw / 2^32, ties to even, times 2^32, wrapped.</summary>
    public static long Round(long x)
    {
        BigInteger floor = FloorDiv(x, TwoTo32);
        BigInteger twiceFraction = 2 * (x - floor * TwoTo32);
        BigInteger n = twiceFraction < TwoTo32 ? floor
            : twiceFraction > TwoTo32 ? floor + 1
            : floor.IsEven ? floor : floor + 1;
        return Wrap(n * TwoTo32);
    }

    /// <summary>The integer nearest to sqrt(raw · 2^32).</summary>
    public static long Sqrt(long x)
    {
        BigInteger n = x * TwoTo32;
        BigInteger r = IntegerSqrt(n);
        // sqrt(n) lies in [r, r + 1); it is nearer r + 1 exactly when n > (r + 1/2)^2, i.e. n > r^2 + r.
        return (long)(n - r * r > r ? r + 1 : r);
    }

    private static BigInteger IntegerSqrt(BigInteger n)
    {
        if (n.IsZero)
        {
            return 0;
        }

        BigInteger r = BigInteger.One << (int)((n.GetBitLength() + 1) / 2);
        while (true)
        {
            BigInteger next = (r + n / r) / 2;
            if (next >= r)
            {
                return r;
            }

            r = next;
        }
    }

    /// <summary>The conversion from single precision, from the exact value of the bits.</summary>
    public static long FromFloat(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        return FromBinary(bits < 0, (bits >> 23) & 0xFF, bits & 0x7FFFFF, 23, 127, 255, 128);
    }

    /// <summary>The conversion from double precision, from the exact value of the bits.</summary>
    public static long FromDouble(double value)
    {
        long bits = BitConverter.DoubleToInt64Bits(value);
        return FromBinary(bits < 0, (int)((bits >> 52) & 0x7FF), bits & 0xFFFFFFFFFFFFF, 52, 1023, 2047, 1024);
    }

    // value = ±mantissa · 2^exponent exactly. The product value · 2^32 is exact in the format unless its
    // magnitude reaches 2^maxExponent, where the format's own multiplication gives infinity.
    private static long FromBinary(bool negative, int exponentField, long fraction, int fractionBits, int bias,
        int specialExponent, int maxExponent)
    {
        if (exponentField == specialExponent)
        {
            return fraction != 0 ? 0 : long.MinValue;   // NaN gives 0; +infinity and -infinity give MIN_VALUE
        }

        BigInteger mantissa = exponentField == 0 ? fraction : fraction | (1L << fractionBits);
        int scaledExponent = (exponentField == 0 ? 1 : exponentField) - bias - fractionBits + 32;

        if (!negative && CompareScaled(mantissa, scaledExponent, BigInteger.One << maxExponent) >= 0)
        {
            return long.MinValue;                       // the product is +infinity
        }

        if (!negative && CompareScaled(mantissa, scaledExponent, TwoTo63) >= 0)
        {
            return long.MaxValue;
        }

        if (negative && CompareScaled(mantissa, scaledExponent, TwoTo63) > 0)
        {
            return long.MinValue;                       // below -2^63 (also a product of -infinity)
        }

        BigInteger truncated = scaledExponent >= 0 ? mantissa << scaledExponent : mantissa >> -scaledExponent;
        return (long)(negative ? -truncated : truncated);
    }

    // Sign of mantissa · 2^exponent - bound, for a positive bound.
    private static int CompareScaled(BigInteger mantissa, int exponent, BigInteger bound) =>
        exponent >= 0 ? (mantissa << exponent).CompareTo(bound) : mantissa.CompareTo(bound << -exponent);

    /// <summary>An integer rounded to a binary format of the given precision, to nearest with ties to even.</summary>
    public static BigInteger RoundToPrecision(BigInteger value, int precisionBits)
    {
        BigInteger magnitude = BigInteger.Abs(value);
        int drop = (int)magnitude.GetBitLength() - precisionBits;
        if (drop <= 0)
        {
            return value;
        }

        BigInteger unit = BigInteger.One << drop;
        BigInteger kept = magnitude >> drop;
        BigInteger rest = magnitude - kept * unit;
        BigInteger twiceRest = 2 * rest;
        if (twiceRest > unit || (twiceRest == unit && !kept.IsEven))
        {
            kept += 1;
        }

        BigInteger rounded = kept * unit;
        return value.Sign < 0 ? -rounded : rounded;
    }
}
