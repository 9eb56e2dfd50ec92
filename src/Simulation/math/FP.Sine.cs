namespace Vu;

public partial struct FP
{
    // 3π/2 as a raw: Cos shifts positive angles back by it rather than forward by π/2, so the
    // shifted angle can never overflow.
    private const long ThreePiOver2 = 3 * PI_OVER_2;

    /// <summary>Table sine of <paramref name="x"/> radians, read from the nearest table entry (no interpolation).</summary>
    public static FP Sin(FP x)
    {
        long reduced = ClampSinValue(x._serializedValue, out bool flipHorizontal, out bool flipVertical);
        FP rawIndex = FromRaw(reduced) * LutInterval;
        // Round is ties-to-even; a plain +0.5 would pick the other neighbour on exact halves.
        int i = (int)(Round(rawIndex)._serializedValue >> FRACTIONAL_PLACES);
        return FromSineEntry(i, flipHorizontal, flipVertical);
    }

    /// <summary>Table cosine of <paramref name="x"/> radians: <see cref="Sin"/> of the angle shifted by a quarter turn.</summary>
    public static FP Cos(FP x) => Sin(FromRaw(CosineShift(x._serializedValue)));

    /// <summary>
    /// Table sine of <paramref name="x"/> radians, indexed by a shift instead of a multiplication: the table step is
    /// almost exactly 2^15 raw units, so this is faster and drifts by at most one entry near the quarter turn.
    /// </summary>
    public static FP FastSin(FP x)
    {
        long reduced = ClampSinValue(x._serializedValue, out bool flipHorizontal, out bool flipVertical);
        uint i = (uint)(reduced >> 15);
        if (i > LUT_SIZE - 1)
            i = LUT_SIZE - 1;
        return FromSineEntry((int)i, flipHorizontal, flipVertical);
    }

    /// <summary>Cosine by <see cref="FastSin"/> of the angle shifted by a quarter turn.</summary>
    public static FP FastCos(FP x) => FastSin(FromRaw(CosineShift(x._serializedValue)));

    /// <summary>
    /// Reduces a raw angle to [0, π/2) and reports the mirrors that map the quarter turn back onto the full turn:
    /// <paramref name="flipHorizontal"/> when the angle lies in the second half of its half turn,
    /// <paramref name="flipVertical"/> when it lies in the second half turn.
    /// </summary>
    /// <param name="angle">Raw angle in radians.</param>
    /// <param name="flipHorizontal">True when the table is to be read from its far end.</param>
    /// <param name="flipVertical">True when the result is to be negated.</param>
    /// <returns>The reduced raw angle.</returns>
    public static long ClampSinValue(long angle, out bool flipHorizontal, out bool flipVertical)
    {
        long c2 = angle % PI_TIMES_2;
        if (angle < 0)
            c2 += PI_TIMES_2;
        // c2 reaches PI_TIMES_2 itself for negative multiples of it, and PI_TIMES_2 is 2·PI + 1:
        // so up to two half turns may have to come off.
        flipVertical = c2 >= PI;
        long cPi = c2;
        while (cPi >= PI)
            cPi -= PI;
        flipHorizontal = cPi >= PI_OVER_2;
        return flipHorizontal ? cPi - PI_OVER_2 : cPi;
    }

    private static long CosineShift(long raw) => raw > 0 ? raw - ThreePiOver2 : raw + PI_OVER_2;

    private static FP FromSineEntry(int i, bool flipHorizontal, bool flipVertical)
    {
        long[] table = FixMath.SinLut;
        long v = flipHorizontal ? table[LUT_SIZE - 1 - i] : table[i];
        return FromRaw(flipVertical ? -v : v);
    }
}
