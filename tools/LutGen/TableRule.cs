namespace Vu.Tools.LutGen;

/// <summary>
/// The closed rule behind the three quarter-turn tables. Every step is written out in the order
/// the device tables were built with: the angle is ((k * pi) * 0.5) / 205886 in double precision,
/// left to right; the arc-cosine argument is k / 205886 divided in single precision; each value
/// becomes a raw by truncation toward zero. Changing any of these orders changes entries.
/// </summary>
internal static class TableRule
{
    /// <summary>Entries per table: indices 0 to 205886 cover [0, pi/2].</summary>
    internal const int Size = 205887;

    private const int Steps = Size - 1;

    internal static long[] Sine()
    {
        var table = new long[Size];
        for (int k = 0; k < Size; k++)
            table[k] = ToRaw(Math.Sin(Angle(k)));
        return table;
    }

    internal static long[] Tangent()
    {
        var table = new long[Size];
        for (int k = 0; k < Steps; k++)
            table[k] = ToRaw(Math.Tan(Angle(k)));
        // The quarter turn itself has no finite tangent: the table ends on the largest raw.
        table[Steps] = long.MaxValue;
        return table;
    }

    internal static long[] ArcCosine()
    {
        var table = new long[Size];
        for (int k = 0; k < Size; k++)
        {
            float b = (float)k / (float)Steps;
            table[k] = ToRaw(Math.Acos((double)b));
        }
        return table;
    }

    private static double Angle(int k) => ((k * Math.PI) * 0.5) / Steps;

    /// <summary>
    /// value * 2^32 truncated toward zero, with the edges of the number type's conversion from
    /// double: an infinite product gives the minimum raw, a product at or beyond +2^63 the maximum
    /// raw, below -2^63 the minimum raw, and NaN gives 0.
    /// </summary>
    internal static long ToRaw(double value)
    {
        if (double.IsNaN(value))
            return 0;
        double scaled = value * 4294967296.0;
        if (double.IsPositiveInfinity(scaled))
            return long.MinValue;
        if (scaled >= 9223372036854775808.0)
            return long.MaxValue;
        if (scaled < -9223372036854775808.0)
            return long.MinValue;
        return (long)scaled;
    }
}
