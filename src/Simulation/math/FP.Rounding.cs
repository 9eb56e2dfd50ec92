using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vu;

public partial struct FP
{
    private const long FractionMask = 0xFFFFFFFF;
    private const long IntegerMask = ~FractionMask;

    /// <summary>-1 for a negative value, 1 for a positive one, 0 for zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Sign(FP value) => Math.Sign(value._serializedValue);

    /// <summary>The magnitude; the raw <see cref="MIN_VALUE"/> gives <see cref="MaxValue"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Abs(FP value)
    {
        long raw = value._serializedValue;
        if (raw == MIN_VALUE)
        {
            return MaxValue;
        }

        long mask = raw >> 63;
        return new((raw + mask) ^ mask);
    }

    /// <summary>The magnitude with wrapping: the raw <see cref="MIN_VALUE"/> stays <see cref="MIN_VALUE"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FastAbs(FP value)
    {
        long raw = value._serializedValue;
        long mask = raw >> 63;
        return new((raw + mask) ^ mask);
    }

    /// <summary>The largest integer not above the value (the fraction bits cleared).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Floor(FP value) => new(value._serializedValue & IntegerMask);

    /// <summary>The smallest integer not below the value; wraps past the top of the range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Ceiling(FP value)
    {
        long raw = value._serializedValue;
        return (raw & FractionMask) == 0 ? value : new((raw & IntegerMask) + ONE);
    }

    /// <summary>The nearest integer, ties to the even one (2.5 gives 2, -1.5 gives -2); wraps past the top of the range.</summary>
    public static FP Round(FP value)
    {
        long raw = value._serializedValue;
        long fraction = raw & FractionMask;
        long floor = raw & IntegerMask;
        if (fraction < HALF)
        {
            return new(floor);
        }

        if (fraction > HALF)
        {
            return new(floor + ONE);
        }

        return (raw & ONE) == 0 ? new(floor) : new(floor + ONE);
    }

    /// <summary>Number of leading zero bits of <paramref name="x"/>; 64 for 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CountLeadingZeroes(ulong x) => BitOperations.LeadingZeroCount(x);
}
