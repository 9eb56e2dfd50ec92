namespace Vu;

/// <summary>
/// The non-deterministic random source: one platform generator per thread, seeded unpredictably. For results that
/// may differ between devices; the simulation's reproducible draws come from <see cref="FixRandom"/>. Safe on any
/// thread.
/// </summary>
public static class RandomHelper
{
    [ThreadStatic]
    private static Random? random;

    private static Random Generator => random ??= new Random(Guid.NewGuid().GetHashCode());

    /// <summary>A draw in [0, 2147483647).</summary>
    public static int RandInt32() => Generator.Next();

    /// <summary>A draw in [0, 2147483647), as unsigned.</summary>
    public static uint RandUInt32() => (uint)Generator.Next();

    /// <summary>Two draws of <see cref="RandUInt32"/>: the first in the high 32 bits, the second in the low.</summary>
    public static long RandInt64()
    {
        long high = RandUInt32();
        return (high << 32) | RandUInt32();
    }

    /// <summary>Two draws of <see cref="RandInt32"/>: the first in the high 32 bits, the second in the low.</summary>
    public static ulong RandUInt64()
    {
        ulong high = (uint)RandInt32();
        return (high << 32) | (uint)RandInt32();
    }

    /// <summary>A draw in [<paramref name="lower"/>, <paramref name="upper"/>); <paramref name="lower"/> when the bounds are equal.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="lower"/> is greater than <paramref name="upper"/>.</exception>
    public static int RandomNumber(int lower, int upper) => Generator.Next(lower, upper);

    /// <summary>True or false, about equally often.</summary>
    public static bool RandomBool() => Generator.Next(0, 2) == 0;

    /// <summary>A value from 0 to 0.999999 on a 0.000001 grid, in single precision (never 1).</summary>
    public static float RandFloat01() => RandomNumber(0, 1000000) / 1000000f;

    /// <summary>
    /// (upper − lower) × d + lower in single precision, d a platform draw in [0, 1) rounded to single precision.
    /// The roundings can give <paramref name="upper"/> itself.
    /// </summary>
    public static float Range(float lower, float upper) => (upper - lower) * (float)Generator.NextDouble() + lower;

    /// <summary>A random element of <paramref name="array"/>.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="array"/> is empty.</exception>
    public static T RandomArray<T>(T[] array) => array[RandomNumber(0, array.Length)];

    /// <summary>A random element of <paramref name="list"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="list"/> is empty.</exception>
    public static T RandomArray<T>(IList<T> list) => list[RandomNumber(0, list.Count)];

    /// <summary>
    /// Scrambles the order of <paramref name="list"/> in place: each position in turn is swapped with a random one.
    /// Nothing happens for a null list or one of fewer than 2 elements.
    /// </summary>
    public static void BreakRank<T>(IList<T>? list)
    {
        if (list is null || list.Count < 2)
            return;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            int j = Generator.Next(0, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
