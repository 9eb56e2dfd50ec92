using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

/// <summary>
/// Models of the matrix formulas on raw element arrays in row order (n×n, n = 3 or 4), over the
/// exact number models of <see cref="FPOracle"/>.
/// </summary>
internal static class MatrixOracle
{
    public static FixMatrix M3(long[] e) =>
        new(R(e[0]), R(e[1]), R(e[2]), R(e[3]), R(e[4]), R(e[5]), R(e[6]), R(e[7]), R(e[8]));

    public static long[] Raw(FixMatrix m) => new[]
    {
        m.M11.RawValue, m.M12.RawValue, m.M13.RawValue, m.M21.RawValue, m.M22.RawValue, m.M23.RawValue,
        m.M31.RawValue, m.M32.RawValue, m.M33.RawValue,
    };

    public static void AssertRaw(long[] expected, FixMatrix actual) => Assert.Equal(expected, Raw(actual));

    /// <summary>
    /// The product a × b written element by element in row order into r, reading a and b afresh for each
    /// element: r may be the same array as a or b, as an aliased reference form sees it.
    /// </summary>
    public static long[] MulInto(long[] a, long[] b, long[] r)
    {
        int n = a.Length == 9 ? 3 : 4;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                long sum = 0;
                for (int k = 0; k < n; k++)
                    sum = Add(sum, FPOracle.Mul(a[i * n + k], b[k * n + j]));
                r[i * n + j] = sum;
            }
        return r;
    }

    public static long[] Mul(long[] a, long[] b) => MulInto(a, b, new long[a.Length]);

    /// <summary>The transpose written element by element in row order into r (r may be m).</summary>
    public static long[] TransposeInto(long[] m, long[] r)
    {
        int n = m.Length == 9 ? 3 : 4;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                r[i * n + j] = m[j * n + i];
        return r;
    }

    public static long[] Map(long[] a, Func<long, long> f) => Array.ConvertAll(a, c => f(c));

    public static long[] Zip(long[] a, long[] b, Func<long, long, long> f)
    {
        var r = new long[a.Length];
        for (int i = 0; i < a.Length; i++)
            r[i] = f(a[i], b[i]);
        return r;
    }

    /// <summary>(a·b)·c.</summary>
    public static long Mul3(long a, long b, long c) => FPOracle.Mul(FPOracle.Mul(a, b), c);

    /// <summary>The 3x3 determinant, each triple product grouped (a·b)·c.</summary>
    public static long Determinant3(long[] m)
    {
        long sum = Add(Add(Mul3(m[0], m[4], m[8]), Mul3(m[1], m[5], m[6])), Mul3(m[2], m[3], m[7]));
        return Sub(Sub(Sub(sum, Mul3(m[3], m[8], m[1])), Mul3(m[5], m[7], m[0])), Mul3(m[4], m[6], m[2]));
    }

    /// <summary>The Invert model: cofactor differences times the rounded reciprocal of the determinant.</summary>
    public static long[] Invert3(long[] m)
    {
        long d = Div(One, Determinant3(m));
        long C(int a, int b, int c, int e) => FPOracle.Mul(Sub(FPOracle.Mul(m[a], m[b]), FPOracle.Mul(m[c], m[e])), d);
        return new[]
        {
            C(4, 8, 5, 7), C(2, 7, 1, 8), C(1, 5, 2, 4),
            C(5, 6, 3, 8), C(0, 8, 2, 6), C(2, 3, 0, 5),
            C(3, 7, 4, 6), C(1, 6, 0, 7), C(0, 4, 1, 3),
        };
    }

    /// <summary>The Inverse model: 1024-scaled products, each element divided by the scaled determinant.</summary>
    public static long[] Inverse3(long[] m)
    {
        long S(int i) => Wrap((System.Numerics.BigInteger)m[i] * 1024);
        long det = Sub(Add(Add(Sub(Sub(Mul3(S(0), m[4], m[8]), Mul3(S(0), m[5], m[7])), Mul3(S(1), m[3], m[8])),
            Mul3(S(1), m[5], m[6])), Mul3(S(2), m[3], m[7])), Mul3(S(2), m[4], m[6]));
        if (det == 0)
            return Enumerable.Repeat(long.MaxValue, 9).ToArray();
        // Each numerator (1024·a)·b − (1024·c)·e, by element indexes.
        long N(int a, int b, int c, int e) => Div(Sub(FPOracle.Mul(S(a), m[b]), FPOracle.Mul(S(c), m[e])), det);
        return new[]
        {
            N(4, 8, 5, 7), N(2, 7, 1, 8), N(1, 5, 4, 2),
            N(5, 6, 8, 3), N(0, 8, 6, 2), N(2, 3, 5, 0),
            N(3, 7, 6, 4), N(1, 6, 7, 0), N(0, 4, 3, 1),
        };
    }
}
