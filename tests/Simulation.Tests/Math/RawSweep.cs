namespace Vu.Tests.Math;

/// <summary>
/// Seeded, edge-biased raw values for the oracle sweeps: the limits and their neighbours, zero and ±1,
/// integers and halves, powers of two and their neighbours, then random values of every bit width.
/// </summary>
internal static class RawSweep
{
    public const int Seed = 1101;
    private const long One = 1L << 32;

    public static readonly long[] Specials = BuildSpecials();

    private static long[] BuildSpecials()
    {
        var values = new List<long>
        {
            0, 1, -1, 2, -2, 3, -3,
            long.MinValue, long.MinValue + 1, long.MinValue + 2, long.MaxValue, long.MaxValue - 1,
            One / 2, -One / 2, One / 2 + 1, One / 2 - 1, One + 1, One - 1, -One + 1, -One - 1,
            0x7FFFFFFF00000000, unchecked((long)0x8000000100000000), 0x00000000FFFFFFFF, unchecked((long)0xFFFFFFFF00000001),
            0x3243F6A88, 0x1921FB544,
        };
        for (long k = -10; k <= 10; k++)
        {
            values.Add(k * One);
            values.Add(k * One + One / 2);
        }

        for (int n = 0; n < 63; n++)
        {
            long p = 1L << n;
            values.Add(p);
            values.Add(p + 1);
            values.Add(p - 1);
            values.Add(-p);
            values.Add(-p - 1);
        }

        var distinct = new HashSet<long>();
        return values.Where(distinct.Add).ToArray();
    }

    /// <summary>A random raw value: a random 64-bit pattern shortened to a random width, with a random sign.</summary>
    public static long NextRaw(Random random)
    {
        long bits = random.NextInt64(long.MinValue, long.MaxValue);
        int width = random.Next(1, 65);
        long value = width == 64 ? bits : bits & ((1L << width) - 1);
        return random.Next(2) == 0 ? value : -value;
    }

    /// <summary>Every special, then <paramref name="randomCount"/> random raws.</summary>
    public static IEnumerable<long> Raws(int randomCount)
    {
        foreach (long value in Specials)
        {
            yield return value;
        }

        var random = new Random(Seed);
        for (int i = 0; i < randomCount; i++)
        {
            yield return NextRaw(random);
        }
    }

    /// <summary>Every pair of specials, then <paramref name="randomCount"/> pairs mixing specials and random raws.</summary>
    public static IEnumerable<(long X, long Y)> Pairs(int randomCount)
    {
        foreach (long x in Specials)
        {
            foreach (long y in Specials)
            {
                yield return (x, y);
            }
        }

        var random = new Random(Seed);
        for (int i = 0; i < randomCount; i++)
        {
            long x = random.Next(4) == 0 ? Specials[random.Next(Specials.Length)] : NextRaw(random);
            long y = random.Next(4) == 0 ? Specials[random.Next(Specials.Length)] : NextRaw(random);
            yield return (x, y);
        }
    }
}
