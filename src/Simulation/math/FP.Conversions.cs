using System.Runtime.CompilerServices;

namespace Vu;

public partial struct FP
{
    private const float FloatScale = 4294967296f;          // 2^32
    private const double DoubleScale = 4294967296.0;       // 2^32
    private const float FloatInverseScale = 1f / FloatScale;
    private const double DoubleInverseScale = 1.0 / DoubleScale;
    private const float FloatTwoTo63 = 9223372036854775808f;
    private const double DoubleTwoTo63 = 9223372036854775808.0;

    /// <summary>The integer <paramref name="value"/> (raw = value × 2^32, always exact).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator FP(int value) => new((long)value << FRACTIONAL_PLACES);

    /// <summary>The integer <paramref name="value"/>, wrapping: raw = value × 2^32 modulo 2^64, so only its low 32 bits survive.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator FP(long value) => new(value << FRACTIONAL_PLACES);

    /// <summary>
    /// raw = value × 2^32 truncated toward zero. A product that overflows single precision to +infinity gives
    /// the raw <see cref="MIN_VALUE"/>; otherwise products from 2^63 up give the raw <see cref="MAX_VALUE"/>,
    /// below -2^63 the raw <see cref="MIN_VALUE"/>; NaN gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator FP(float value) => new(FloatToRaw(value));

    /// <summary>The same as the implicit conversion from <see cref="float"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FromFloat(float value) => new(FloatToRaw(value));

    /// <summary>
    /// raw = value × 2^32 truncated toward zero. A product that overflows double precision to +infinity gives
    /// the raw <see cref="MIN_VALUE"/>; otherwise products from 2^63 up give the raw <see cref="MAX_VALUE"/>,
    /// below -2^63 the raw <see cref="MIN_VALUE"/>; NaN gives 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator FP(double value) => new(DoubleToRaw(value));

    /// <summary>
    /// raw = the decimal product value × 4294967296, truncated toward zero.
    /// </summary>
    /// <exception cref="OverflowException">The product lies outside the 64-bit range.</exception>
    public static explicit operator FP(decimal value) => new((long)(value * 4294967296m));

    /// <summary>The floor of the value (raw shifted right arithmetically by 32).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator long(FP value) => value._serializedValue >> FRACTIONAL_PLACES;

    /// <summary>The floor of the value, the same as the explicit conversion to <see cref="long"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly long AsLong() => _serializedValue >> FRACTIONAL_PLACES;

    /// <summary>The floor of the value, wrapped into 32 bits (the low 32 bits of raw shifted right by 32).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int AsInt() => (int)(_serializedValue >> FRACTIONAL_PLACES);

    /// <summary>The floor of <paramref name="value"/>, wrapped into 32 bits (as <see cref="AsInt"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt(FP value) => (int)(value._serializedValue >> FRACTIONAL_PLACES);

    /// <summary>The raw value rounded to single precision, then scaled by 2^-32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator float(FP value) => value._serializedValue * FloatInverseScale;

    /// <summary>The raw value rounded to single precision, then scaled by 2^-32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly float AsFloat() => _serializedValue * FloatInverseScale;

    /// <summary>The raw value of <paramref name="value"/> rounded to single precision, then scaled by 2^-32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToFloat(FP value) => value._serializedValue * FloatInverseScale;

    /// <summary>The raw value rounded to double precision, then scaled by 2^-32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator double(FP value) => value._serializedValue * DoubleInverseScale;

    /// <summary>The raw value rounded to double precision, then scaled by 2^-32.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly double AsDouble() => _serializedValue * DoubleInverseScale;

    /// <summary>The raw value as a <see cref="decimal"/> divided by 4294967296.</summary>
    public static explicit operator decimal(FP value) => value.AsDecimal();

    /// <summary>The raw value as a <see cref="decimal"/> divided by 4294967296.</summary>
    public readonly decimal AsDecimal() => (decimal)_serializedValue / 4294967296m;

    // The scaling by 2^32 is exact in binary floating point, so truncating the product truncates the
    // value itself. The product is formed in the argument's own precision on purpose: a float from 2^96
    // up becomes +infinity there and so maps to MIN_VALUE (a double product would map it to MAX_VALUE).
    // .NET's own cast saturates +infinity to long.MaxValue, hence the explicit edge cases.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long FloatToRaw(float value)
    {
        float scaled = value * FloatScale;
        if (scaled < FloatTwoTo63 && scaled >= -FloatTwoTo63)
        {
            return (long)scaled;
        }

        return ScaledEdgeToRaw(scaled);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long DoubleToRaw(double value)
    {
        double scaled = value * DoubleScale;
        if (scaled < DoubleTwoTo63 && scaled >= -DoubleTwoTo63)
        {
            return (long)scaled;
        }

        return ScaledEdgeToRaw(scaled);
    }

    // Out of range or NaN (a float widens to double exactly, so one helper serves both).
    private static long ScaledEdgeToRaw(double scaled)
    {
        if (double.IsNaN(scaled))
        {
            return 0;
        }

        if (double.IsPositiveInfinity(scaled))
        {
            return MIN_VALUE;
        }

        return scaled > 0 ? MAX_VALUE : MIN_VALUE;
    }
}
