using System.Runtime.CompilerServices;

namespace Vu;

public partial struct FP
{
    /// <summary>Sum of the raw values, wrapping modulo 2^64.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator +(FP x, FP y) => new(x._serializedValue + y._serializedValue);

    /// <summary>Sum of the raw values, wrapping modulo 2^64 (the same as <c>+</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FastAdd(FP x, FP y) => new(x._serializedValue + y._serializedValue);

    /// <summary>Difference of the raw values, wrapping modulo 2^64.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator -(FP x, FP y) => new(x._serializedValue - y._serializedValue);

    /// <summary>Difference of the raw values, wrapping modulo 2^64 (the same as <c>-</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FastSub(FP x, FP y) => new(x._serializedValue - y._serializedValue);

    /// <summary>Negation; the raw <see cref="MIN_VALUE"/> gives <see cref="MaxValue"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator -(FP x) =>
        new(x._serializedValue == MIN_VALUE ? MAX_VALUE - 1 : -x._serializedValue);

    /// <summary>Product: floor(raw x × raw y / 2^32), wrapping modulo 2^64 without an overflow test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator *(FP x, FP y) => new(MulRaw(x._serializedValue, y._serializedValue));

    /// <summary>Product: floor(raw x × raw y / 2^32), wrapping modulo 2^64 (the same as <c>*</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FastMul(FP x, FP y) => new(MulRaw(x._serializedValue, y._serializedValue));

    /// <summary>
    /// Remainder of the raw values, truncated (sign of the dividend); a zero divisor gives the dividend
    /// and a divisor of raw -1 gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator %(FP x, FP y) => new(ModRaw(x._serializedValue, y._serializedValue));

    /// <summary>Remainder of the raw values (the same as <c>%</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FastMod(FP x, FP y) => new(ModRaw(x._serializedValue, y._serializedValue));

    /// <summary>
    /// Quotient rounded to the nearest raw step (halves away from zero). 0 divided by anything is 0, any
    /// other value divided by 0 is -1, and a quotient beyond the raw range saturates to
    /// <see cref="MaxValue"/> or <see cref="MinValue"/>.
    /// </summary>
    public static FP operator /(FP x, FP y) => new(DivRaw(x._serializedValue, y._serializedValue));

    /// <summary>
    /// Saturating sum: when both operands have the same sign and the wrapped sum has the other one, the raw
    /// <see cref="MAX_VALUE"/> for a positive <paramref name="x"/>, else the raw <see cref="MIN_VALUE"/>.
    /// </summary>
    public static FP OverflowAdd(FP x, FP y)
    {
        long xl = x._serializedValue, yl = y._serializedValue;
        long sum = xl + yl;
        if ((~(xl ^ yl) & (xl ^ sum)) < 0)
        {
            sum = xl > 0 ? MAX_VALUE : MIN_VALUE;
        }

        return new(sum);
    }

    /// <summary>
    /// Saturating difference: when the operands differ in sign and the wrapped difference differs in sign
    /// from <paramref name="x"/>, the raw <see cref="MAX_VALUE"/> for <paramref name="x"/> ≥ 0, else the raw
    /// <see cref="MIN_VALUE"/>.
    /// </summary>
    public static FP OverflowSub(FP x, FP y)
    {
        long xl = x._serializedValue, yl = y._serializedValue;
        long diff = xl - yl;
        if (((xl ^ yl) & (xl ^ diff)) < 0)
        {
            diff = xl < 0 ? MIN_VALUE : MAX_VALUE;
        }

        return new(diff);
    }

    /// <summary>
    /// Saturating product: the value of <c>*</c>, or <see cref="MaxValue"/> / <see cref="MinValue"/> when the
    /// product leaves the range.
    /// </summary>
    public static FP OverflowMul(FP x, FP y)
    {
        long xl = x._serializedValue, yl = y._serializedValue;
        ulong xlo = (ulong)xl & 0xFFFFFFFF, ylo = (ulong)yl & 0xFFFFFFFF;
        long xhi = xl >> FRACTIONAL_PLACES, yhi = yl >> FRACTIONAL_PLACES;

        ulong lolo = xlo * ylo;
        long lohi = (long)xlo * yhi;
        long hilo = xhi * (long)ylo;
        long hihi = xhi * yhi;

        // The carry test of each partial sum looks at bit 63 of a ^ b ^ s, in this order.
        bool overflow = false;
        long sum = AddTrackingCarry((long)(lolo >> FRACTIONAL_PLACES), lohi, ref overflow);
        sum = AddTrackingCarry(sum, hilo, ref overflow);
        sum = AddTrackingCarry(sum, hihi << FRACTIONAL_PLACES, ref overflow);

        bool signsEqual = (xl ^ yl) >= 0;
        if (signsEqual)
        {
            if (sum < 0 || (overflow && xl > 0))
            {
                return MaxValue;
            }
        }
        else if (sum > 0)
        {
            return MinValue;
        }

        long top = hihi >> FRACTIONAL_PLACES;
        if (top != 0 && top != -1)
        {
            return signsEqual ? MaxValue : MinValue;
        }

        if (!signsEqual)
        {
            long pos = xl > yl ? xl : yl;
            long neg = xl > yl ? yl : xl;
            if (sum > neg && neg < -ONE && pos > ONE)
            {
                return MinValue;
            }
        }

        return new(sum);
    }

    private static long AddTrackingCarry(long a, long b, ref bool overflow)
    {
        long s = a + b;
        overflow |= (a ^ b ^ s) < 0;
        return s;
    }

    // floor(x·y / 2^32) modulo 2^64 from the split halves: xh·y + yh·xl + ((xl·yl) >> 32), every term
    // wrapping. The three products are independent and stay in registers; the one wide multiply of
    // Math.BigMul gives the same bits but spills to the stack and is slower in a dependent chain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long MulRaw(long x, long y)
    {
        long xh = x >> FRACTIONAL_PLACES, yh = y >> FRACTIONAL_PLACES;
        ulong xl = (ulong)x & 0xFFFFFFFF, yl = (ulong)y & 0xFFFFFFFF;
        return (xh * y) + (yh * (long)xl) + (long)((xl * yl) >> FRACTIONAL_PLACES);
    }

    // .NET's % throws for a zero divisor and for MIN_VALUE % -1; both have defined results here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long ModRaw(long x, long y) => y == 0 ? x : y == -1 ? 0 : x % y;
}
