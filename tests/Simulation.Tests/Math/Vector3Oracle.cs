using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

/// <summary>
/// Models of the 3D and 4D vector formulas over the exact number models of <see cref="FPOracle"/>, and
/// the raw seeds the vector, matrix and quaternion tables share.
/// </summary>
internal static class Vector3Oracle
{
    /// <summary>The vector with the given raw components.</summary>
    public static Fix3 V3(long x, long y, long z) => new(R(x), R(y), R(z));

    /// <summary>The 4D vector with the given raw components.</summary>
    public static Fix4 V4(long x, long y, long z, long w) => new(R(x), R(y), R(z), R(w));

    public static void AssertRaw(long x, long y, long z, Fix3 actual)
    {
        Assert.Equal((x, y, z), (actual.x.RawValue, actual.y.RawValue, actual.z.RawValue));
    }

    /// <summary>Sum of the products a[i]·b[i], each product rounded on its own, the sum wrapping.</summary>
    public static long DotModel(long[] a, long[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
            sum = Add(sum, Mul(a[i], b[i]));
        return sum;
    }

    /// <summary>The components times the rounded reciprocal of the root of the sum of squares.</summary>
    public static long[] NormalizeModel(params long[] v)
    {
        long r = Div(One, Sqrt(DotModel(v, v)));
        return Array.ConvertAll(v, c => Mul(c, r));
    }

    /// <summary>Raw seeds: zero, single steps, halves, mixed signs, values near the wrap of the squares and the raw limits.</summary>
    public static readonly long[] Seeds =
    {
        0, 1, -1, One, -One, One / 2, 3 * One, -7 * One / 3, 123456789, -987654321, 26000 * One, -26000 * One + 77,
        46000 * One, long.MaxValue, long.MinValue, 5 * One + 1,
    };

    /// <summary>Random raws in ±limit (in value), seeded.</summary>
    public static long[] RandomRaws(int seed, int count, long limit)
    {
        var random = new Random(seed);
        var values = new long[count];
        for (int i = 0; i < count; i++)
            values[i] = random.NextInt64(-limit * One, limit * One);
        return values;
    }
}

/// <summary>A reference form with two inputs by reference and an output.</summary>
internal delegate void RefBinary<T>(ref T a, ref T b, out T result);

/// <summary>A reference form with one input by reference and an output.</summary>
internal delegate void RefUnary<T>(ref T a, out T result);

/// <summary>Checks that reference forms give the value form's result with each input written over in turn.</summary>
internal static class RefForms
{
    public static void AssertAliasing<T>(RefBinary<T> form, T a, T b, T expected)
    {
        T x = a, y = b;
        form(ref x, ref y, out T r);
        Assert.Equal(expected, r);
        x = a;
        form(ref x, ref y, out x);
        Assert.Equal(expected, x);
        x = a;
        form(ref x, ref y, out y);
        Assert.Equal(expected, y);
    }

    public static void AssertAliasing<T>(RefUnary<T> form, T a, T expected)
    {
        T x = a;
        form(ref x, out T r);
        Assert.Equal(expected, r);
        form(ref x, out x);
        Assert.Equal(expected, x);
    }
}
