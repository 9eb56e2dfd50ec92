using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Vu;

public partial struct FP
{
    // Raw quotient of the division operator:
    //   X = 0 gives 0 (also for Y = 0); Y = 0 gives -1 (raw -2^32);
    //   v = |X|·2^32 / |Y| exactly; v >= 2^63 saturates to MaxValue / MinValue by the sign bits;
    //   otherwise the magnitude is floor(v + 1/2), negative when the sign bits differ.
    // floor(v + 1/2) is taken as (floor(2v) + 1) >> 1, one 128-by-64 division.
    internal static long DivRaw(long x, long y)
    {
        if (x == 0)
        {
            return 0;
        }

        if (y == 0)
        {
            return -ONE;
        }

        // |MIN_VALUE| is 2^63: the wrapped negation read as unsigned is exactly that.
        ulong ax = (ulong)(x < 0 ? -x : x);
        ulong ay = (ulong)(y < 0 ? -y : y);
        bool negative = (x ^ y) < 0;

        // v >= 2^63  <=>  ax >= ay·2^31; for ay > 2^32 the right side exceeds every ax.
        if (ay <= (1UL << 32) && ax >= ay << 31)
        {
            return negative ? MIN_VALUE + 2 : MAX_VALUE - 1;
        }

        // Here 2v < 2^64, so floor(2v) fits in 64 bits and floor(2v) + 1 cannot wrap (2v < 2^64 - 1 holds
        // for every representable operand pair), giving a magnitude of at most 2^63 - 1.
        ulong twiceQuotient = DivideShifted(ax, ay);
        long magnitude = (long)((twiceQuotient + 1) >> 1);
        return negative ? -magnitude : magnitude;
    }

    // floor(a·2^33 / d) for a quotient known to fit in 64 bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong DivideShifted(ulong a, ulong d)
    {
        ulong upper = a >> 31;
        ulong lower = a << 33;
        if (upper == 0)
        {
            return lower / d;
        }

        if (X86Base.X64.IsSupported)
        {
            // One hardware 128-by-64 divide; the caller has ruled out the quotient overflow that would fault.
            // The intrinsic is marked experimental in .NET 10; the portable path below gives the same bits.
#pragma warning disable SYSLIB5004
            return X86Base.X64.DivRem(lower, upper, d).Quotient;
#pragma warning restore SYSLIB5004
        }

        return DivideShiftedPortable(upper, lower, d);
    }

    // The same quotient without the x64 instruction (other architectures, and the tests of this path).
    internal static ulong DivideShiftedPortable(ulong upper, ulong lower, ulong d) =>
        (ulong)((((UInt128)upper << 64) | lower) / d);
}
