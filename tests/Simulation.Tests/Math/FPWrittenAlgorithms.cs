/*
 * Computes quotients and square roots of raw 32.32 fixed-point values, where 1L << 32 is one, with
 * 64-bit integers alone. Divide collects the quotient with one spare low bit to round on, using
 * LeadingZeros to skip empty positions. Sqrt finds the integer root of the raw value and then 16
 * more bits, because x shifted left by 32 need not fit in 64 bits.
 */
namespace Vu.Tests.Math;

/// <summary>
/// The bit-serial long division and the two-pass digit-by-digit root exactly as they are written out for
/// 64-bit integers. The sweeps check that they give the defined results, so an FP computed another way
/// still matches the bits these loops produce.
/// </summary>
internal static class FPWrittenAlgorithms
{
    public static long Divide(long x, long y)
    {
        // Tested before the divisor, so 0 / 0 is 0, while any other x / 0 gives raw minus one
        // whatever its sign.
        if (x == 0)
        {
            return 0;
        }

        if (y == 0)
        {
            return -(1L << 32);
        }

        ulong remainder = (ulong)(x < 0 ? -x : x);
        ulong divisor = (ulong)(y < 0 ? -y : y);
        ulong quotient = 0;
        int bitPos = 33;
        bool negative = ((x ^ y) & long.MinValue) != 0;

        while ((divisor & 0xF) == 0 && bitPos >= 4)
        {
            divisor >>= 4;
            bitPos -= 4;
        }

        while (remainder != 0 && bitPos >= 0)
        {
            int shift = System.Math.Min(LeadingZeros(remainder), bitPos);
            remainder <<= shift;
            bitPos -= shift;

            ulong digit = remainder / divisor;
            remainder %= divisor;
            // The shift would push bits of this digit out at the top, so the result saturates at
            // plus or minus long.MaxValue - 1.
            if ((digit & ~(ulong.MaxValue >> bitPos)) != 0)
            {
                return negative ? long.MinValue + 2 : long.MaxValue - 1;
            }

            quotient += digit << bitPos;
            remainder <<= 1;
            bitPos--;
        }

        // Adding one before dropping the spare bit rounds halves away from zero: One / 3 collects
        // 2863311530 and returns 1431655765.
        quotient++;
        long result = (long)(quotient >> 1);
        return negative ? -result : result;
    }

    public static long Sqrt(long x)
    {
        ulong num = (ulong)x;
        ulong result = 0;
        ulong bit = 1UL << 62;
        while (bit > num)
        {
            bit >>= 2;
        }

        for (int pass = 0; pass < 2; pass++)
        {
            while (bit != 0)
            {
                if (num >= result + bit)
                {
                    num -= result + bit;
                    result = (result >> 1) + bit;
                }
                else
                {
                    result >>= 1;
                }

                bit >>= 2;
            }

            if (pass == 0)
            {
                // A larger remainder would overflow the shift by 32, so the next half is taken out
                // first, using the root before it is shifted.
                if (num > (1UL << 32) - 1)
                {
                    num -= result;
                    num = (num << 32) - 0x80000000UL;
                    result = (result << 32) + 0x80000000UL;
                }
                else
                {
                    num <<= 32;
                    result <<= 32;
                }

                bit = 1UL << 30;
            }
        }

        // A remainder above the root means the exact root lies past the halfway point.
        if (num > result)
        {
            result++;
        }

        return (long)result;
    }

    // Whole zero nibbles from the top, then single bits.
    private static int LeadingZeros(ulong x)
    {
        // x must not be zero, or the loop would never end.
        int count = 0;
        while ((x & 0xF000000000000000) == 0)
        {
            count += 4;
            x <<= 4;
        }

        while ((x & 0x8000000000000000) == 0)
        {
            count++;
            x <<= 1;
        }

        return count;
    }
}
