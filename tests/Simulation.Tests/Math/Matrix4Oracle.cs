using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

/// <summary>Models of the 4x4 formulas on raw element arrays in row order (index 4·(r − 1) + (c − 1)).</summary>
internal static class Matrix4Oracle
{
    public static FixMatrix4x4 M4(long[] e) => new(
        R(e[0]), R(e[1]), R(e[2]), R(e[3]), R(e[4]), R(e[5]), R(e[6]), R(e[7]),
        R(e[8]), R(e[9]), R(e[10]), R(e[11]), R(e[12]), R(e[13]), R(e[14]), R(e[15]));

    public static long[] Raw(FixMatrix4x4 m) => new[]
    {
        m.M11.RawValue, m.M12.RawValue, m.M13.RawValue, m.M14.RawValue,
        m.M21.RawValue, m.M22.RawValue, m.M23.RawValue, m.M24.RawValue,
        m.M31.RawValue, m.M32.RawValue, m.M33.RawValue, m.M34.RawValue,
        m.M41.RawValue, m.M42.RawValue, m.M43.RawValue, m.M44.RawValue,
    };

    public static void AssertRaw(long[] expected, FixMatrix4x4 actual) => Assert.Equal(expected, Raw(actual));

    /// <summary>The upper-left 3x3 block.</summary>
    public static long[] Block(long[] e) => new[] { e[0], e[1], e[2], e[4], e[5], e[6], e[8], e[9], e[10] };

    /// <summary>A 4x4 from a 3x3 block, (tx, ty, tz, One) in row 4 and zeros in column 4 above it.</summary>
    public static long[] FromBlock(long[] b, long tx = 0, long ty = 0, long tz = 0) => new[]
    {
        b[0], b[1], b[2], 0, b[3], b[4], b[5], 0, b[6], b[7], b[8], 0, tx, ty, tz, One,
    };

    // a·b − c·d
    private static long Minor(long a, long b, long c, long d) => Sub(Mul(a, b), Mul(c, d));

    // a·p − b·q + c·r
    private static long Cof(long a, long p, long b, long q, long c, long r) => Add(Sub(Mul(a, p), Mul(b, q)), Mul(c, r));

    private static long[] Minors(long[] m, int r1, int r2) => new[]
    {
        Minor(m[r1 + 2], m[r2 + 3], m[r1 + 3], m[r2 + 2]), Minor(m[r1 + 1], m[r2 + 3], m[r1 + 3], m[r2 + 1]),
        Minor(m[r1 + 1], m[r2 + 2], m[r1 + 2], m[r2 + 1]), Minor(m[r1], m[r2 + 3], m[r1 + 3], m[r2]),
        Minor(m[r1], m[r2 + 2], m[r1 + 2], m[r2]), Minor(m[r1], m[r2 + 1], m[r1 + 1], m[r2]),
    };

    /// <summary>The determinant with each cofactor's sign applied after its product.</summary>
    public static long Determinant(long[] m)
    {
        long[] d = Minors(m, 8, 12);
        long t1 = Mul(m[0], Cof(m[5], d[0], m[6], d[1], m[7], d[2]));
        long t2 = Mul(m[1], Cof(m[4], d[0], m[6], d[3], m[7], d[4]));
        long t3 = Mul(m[2], Cof(m[4], d[1], m[5], d[3], m[7], d[5]));
        long t4 = Mul(m[3], Cof(m[4], d[2], m[5], d[4], m[6], d[5]));
        return Sub(Add(Sub(t1, t2), t3), t4);
    }

    /// <summary>The determinant of the inverse: the cofactors' signs applied to their sums before the products.</summary>
    public static long InverseDeterminant(long[] m) => Cofactors(m).Det;

    private static (long[] C, long Det) Cofactors(long[] m)
    {
        long[] d = Minors(m, 8, 12);
        long[] c =
        {
            Cof(m[5], d[0], m[6], d[1], m[7], d[2]), Neg(Cof(m[4], d[0], m[6], d[3], m[7], d[4])),
            Cof(m[4], d[1], m[5], d[3], m[7], d[5]), Neg(Cof(m[4], d[2], m[5], d[4], m[6], d[5])),
        };
        long det = Add(Add(Add(Mul(m[0], c[0]), Mul(m[1], c[1])), Mul(m[2], c[2])), Mul(m[3], c[3]));
        return (c, det);
    }

    public static long[] Inverse(long[] m)
    {
        var (c, det) = Cofactors(m);
        if (det == 0)
            return Enumerable.Repeat(long.MaxValue, 16).ToArray();
        long inv = Div(One, det);
        long[] d = Minors(m, 8, 12), e = Minors(m, 4, 12), f = Minors(m, 4, 8);
        // Column j of the result from the minors g of the rows left out, with alternating signs.
        long Col(long[] g, int a, int b, int k, int l, int p, int q, bool minus)
        {
            long sum = Cof(m[a], g[k], m[b], g[l], m[p], g[q]);
            return Mul(minus ? Neg(sum) : sum, inv);
        }
        long[] r = new long[16];
        for (int i = 0; i < 4; i++)
            r[4 * i] = Mul(c[i], inv);
        long[][] g = { d, e, f };
        for (int j = 1; j < 4; j++)
        {
            long[] h = g[j - 1];
            r[j] = Col(h, 1, 2, 0, 1, 3, 2, j % 2 == 1);
            r[4 + j] = Col(h, 0, 2, 0, 3, 3, 4, j % 2 == 0);
            r[8 + j] = Col(h, 0, 1, 1, 3, 3, 5, j % 2 == 1);
            r[12 + j] = Col(h, 0, 1, 2, 4, 2, 5, j % 2 == 0);
        }
        return r;
    }
}
