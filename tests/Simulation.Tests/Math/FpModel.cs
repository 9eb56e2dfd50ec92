using System.Numerics;

namespace Vu.Tests.Math;

/// <summary>
/// The number type's multiplication and division on raws, evaluated with exact integers, as an independent model
/// for the tests: the product is floored and wraps, the quotient is rounded half away from zero and saturates.
/// </summary>
internal static class FpModel
{
    private static readonly BigInteger TwoTo64 = BigInteger.One << 64;

    internal static long Mul(long x, long y) => Wrap(BigInteger.Multiply(x, y) >> 32);

    internal static long Div(long x, long y)
    {
        if (x == 0)
            return 0;
        if (y == 0)
            return -(1L << 32);
        bool negative = (x < 0) != (y < 0);
        BigInteger numerator = BigInteger.Abs(x) << 32;
        BigInteger denominator = BigInteger.Abs(y);
        // v ≥ 2^63 saturates; otherwise floor(v + 1/2).
        if (numerator >= denominator << 63)
            return negative ? long.MinValue + 2 : long.MaxValue - 1;
        BigInteger magnitude = (2 * numerator + denominator) / (2 * denominator);
        return (long)(negative ? -magnitude : magnitude);
    }

    internal static long Wrap(BigInteger value)
    {
        BigInteger reduced = ((value % TwoTo64) + TwoTo64) % TwoTo64;
        return (long)(ulong)reduced;
    }
}
