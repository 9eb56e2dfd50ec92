/*
 * Checks Fix4, a four-component fixed-point vector, against results computed separately on raw
 * 64-bit integers. The theories take raw arrays, work out the expected components with the oracle
 * helpers (Mul, Div, DotModel, Sqrt) and compare exactly, so a change in rounding or wrapping
 * fails a test. Operator, static, in-place and ref/out forms of one operation are held to the same
 * expected value. The two facts at the end pin hand-worked values, constants, equality, hash and
 * text.
 */
using System.Globalization;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class Fix4Tests
{
    /// <summary>Raw quadruples: the seeds in rotation, then random components up to ±23000 (no wrap of the squares).</summary>
    public static TheoryData<long[]> RawQuads()
    {
        var data = new TheoryData<long[]>();
        // Each offset is a plain rotation, so over the loop every seed lands once in each of the
        // four components, beside different neighbours.
        for (int i = 0; i < Seeds.Length; i++)
            data.Add(new[] { Seeds[i], Seeds[(i + 3) % Seeds.Length], Seeds[(i + 7) % Seeds.Length], Seeds[(i + 12) % Seeds.Length] });
        // Four squares of 23000 sum to 2,116,000,000, just under 2^31 = 2,147,483,648, where the
        // signed integer part overflows.
        for (int k = 0; k < 8; k++)
            data.Add(RandomRaws(1220 + k, 4, 23000));
        return data;
    }

    private static Fix4 V(long[] v) => V4(v[0], v[1], v[2], v[3]);

    [Theory]
    [MemberData(nameof(RawQuads))]
    public void Lengths_and_component_functions_match_the_model(long[] a)
    {
        // The second operand is built from the first by negating, dividing, swapping and shifting,
        // so one array per row also feeds the two-operand operations.
        long[] b = { Neg(a[3]), a[0] / 5 + 3, a[1], Sub(a[2], One) };
        Fix4 va = V(a), vb = V(b);
        // Raw −1840700264, about −0.43: negative and with low bits set, so the rounding of
        // products and quotients below zero is exercised.
        long s = -3 * One / 7 + 5;
        Fix4 Model(Func<long, long, long> f) => V4(f(a[0], b[0]), f(a[1], b[1]), f(a[2], b[2]), f(a[3], b[3]));
        Fix4 ModelS(Func<long, long> f) => V4(f(a[0]), f(a[1]), f(a[2]), f(a[3]));

        // The sum of squares may wrap for large seeds, so it can be negative; that sign picks the
        // branch below.
        long squares = DotModel(a, a);
        Assert.Equal(squares, va.sqrMagnitude.RawValue);
        // IsZero follows the sum, not the components: a nonzero vector whose squares all come to
        // raw 0 counts as zero.
        Assert.Equal(squares == 0, va.IsZero());
        Assert.Equal(squares < FP.Epsilon.RawValue, va.IsNearlyZero());
        Assert.Equal(DotModel(a, b), Fix4.Dot(va, vb).RawValue);
        // Between two vectors the operator is the dot product; the componentwise product is Scale,
        // checked further down.
        Assert.Equal(DotModel(a, b), (va * vb).RawValue);
        Assert.Equal(DotModel(a, b), Fix4.Dot(ref va, ref vb).RawValue);
        if (squares < 0)
        {
            // A negative sum has no square root, so both properties must throw instead of
            // returning a value.
            Assert.Throws<ArgumentOutOfRangeException>(() => va.magnitude);
            Assert.Throws<ArgumentOutOfRangeException>(() => va.normalized);
        }
        else
        {
            Assert.Equal(Sqrt(squares), va.magnitude.RawValue);
            Fix4 n = V(NormalizeModel(a));
            Assert.Equal(n, va.normalized);
            Assert.Equal(n, Fix4.Normalize(va));
            // Normalize() overwrites its receiver, so it runs on a copy; va is still needed as the
            // input of later checks.
            Fix4 inPlace = va;
            inPlace.Normalize();
            Assert.Equal(n, inPlace);
            RefForms.AssertAliasing<Fix4>(Fix4.Normalize, va, n);
            long len = 5 * One / 2;
            // The model scales the unit vector to 2.5 without first comparing lengths, so a vector
            // shorter than the limit is stretched to it.
            Assert.Equal(V(Array.ConvertAll(NormalizeModel(a), c => Mul(c, len))), Fix4.ClampMagnitude(va, R(len)));
        }
        long[] d = { Sub(a[0], b[0]), Sub(a[1], b[1]), Sub(a[2], b[2]), Sub(a[3], b[3]) };
        // The squared differences can wrap even when those of va did not, hence a separate sign
        // test before taking the root.
        if (DotModel(d, d) >= 0)
            Assert.Equal(Sqrt(DotModel(d, d)), Fix4.Distance(va, vb).RawValue);

        Fix4 sum = Model(Add), difference = Model(Sub), scaled = Model(Mul);
        Fix4 min = Model((u, v) => u < v ? u : v), max = Model((u, v) => v < u ? u : v);
        Fix4 times = ModelS(u => Mul(u, s)), divided = ModelS(u => Div(u, s)), negated = ModelS(Neg);
        Assert.Equal(sum, va + vb);
        Assert.Equal(difference, va - vb);
        Assert.Equal(scaled, Fix4.Scale(va, vb));
        Fix4 c = va;
        c.Scale(vb);
        Assert.Equal(scaled, c);
        Assert.Equal(times, va * R(s));
        Assert.Equal(times, R(s) * va);
        Assert.Equal(divided, va / R(s));
        Assert.Equal(negated, Fix4.Negate(va));
        c = va;
        c.Negate();
        Assert.Equal(negated, c);
        // Math.Abs throws on long.MinValue, whose magnitude does not fit a long, so that raw is
        // handled first and maps to long.MaxValue − 1.
        Assert.Equal(ModelS(u => u == long.MinValue ? long.MaxValue - 1 : System.Math.Abs(u)), Fix4.Abs(va));
        // With s below zero the result lies beyond va on the side away from vb: the factor is not
        // clamped.
        Assert.Equal(Model((u, v) => Add(u, Mul(Sub(v, u), s))), Fix4.Lerp(va, vb, R(s)));

        RefForms.AssertAliasing<Fix4>(Fix4.Add, va, vb, sum);
        RefForms.AssertAliasing<Fix4>(Fix4.Subtract, va, vb, difference);
        RefForms.AssertAliasing<Fix4>(Fix4.Min, va, vb, min);
        RefForms.AssertAliasing<Fix4>(Fix4.Max, va, vb, max);
        RefForms.AssertAliasing<Fix4>(Fix4.Negate, va, negated);
        // The lambda binds the scalar so that the three-argument overload fits the one-input,
        // one-output shape the helper takes.
        RefForms.AssertAliasing((ref Fix4 u, out Fix4 r) => Fix4.Multiply(ref u, R(s), out r), va, times);
        RefForms.AssertAliasing((ref Fix4 u, out Fix4 r) => Fix4.Divide(ref u, R(s), out r), va, divided);
        Assert.Equal(times, Fix4.Multiply(va, R(s)));
        Assert.Equal(divided, Fix4.Divide(va, R(s)));
        Assert.Equal(sum, Fix4.Add(va, vb));
        Assert.Equal(difference, Fix4.Subtract(va, vb));
        Assert.Equal((min, max), (Fix4.Min(va, vb), Fix4.Max(va, vb)));

        Fix4 first = va, second = vb;
        Fix4.Swap(ref first, ref second);
        Assert.Equal((vb, va), (first, second));
    }

    [Theory]
    [MemberData(nameof(FixMatrix4x4Tests.Matrices), MemberType = typeof(FixMatrix4x4Tests))]
    public void Transforms_are_the_matrix_times_the_column_vector(long[] m)
    {
        long[] v = { 3 * One / 2, -One / 3 + 7, 5 * One, -2 * One };
        // The matrix array is row-major: element (r, c) sits at 4r + c, and row r is dotted with
        // the column vector.
        long Row(int r, long[] u) => DotModel(new[] { m[4 * r], m[4 * r + 1], m[4 * r + 2], m[4 * r + 3] }, u);
        FixMatrix4x4 matrix = Matrix4Oracle.M4(m);
        Fix4 expected = V4(Row(0, v), Row(1, v), Row(2, v), Row(3, v));
        Assert.Equal(expected, Fix4.Transform(V(v), matrix));
        Fix4 vector = V(v);
        Fix4.Transform(ref vector, ref matrix, out Fix4 result);
        Assert.Equal(expected, result);

        // Aliased, each component reads the ones already written.
        long[] u = (long[])v.Clone();
        for (int r = 0; r < 4; r++)
            u[r] = Row(r, u);
        // vector still holds v here, as the previous call wrote only to result. With input and
        // output the same, row 1 already multiplies the new x, which is why u is updated in place
        // rather than compared with expected.
        Fix4.Transform(ref vector, ref matrix, out vector);
        Assert.Equal(V(u), vector);

        // A 3D point: w taken as One with no product formed for it.
        long[] p = { v[0], v[1], v[2] };
        // The fourth column is added as it stands, so the translation goes through no
        // multiplication and no rounding.
        long Row3(int r) => Add(DotModel(new[] { m[4 * r], m[4 * r + 1], m[4 * r + 2] }, p), m[4 * r + 3]);
        Fix4 point = V4(Row3(0), Row3(1), Row3(2), Row3(3));
        Fix3 position = V3(p[0], p[1], p[2]);
        Assert.Equal(point, Fix4.Transform(position, matrix));
        Fix4.Transform(ref position, ref matrix, out result);
        Assert.Equal(point, result);
    }

    [Fact]
    public void Worked_values()
    {
        Assert.Equal(new Fix4(1, 2, 3, 4), Fix4.Abs(new Fix4(-1, -2, -3, -4)));
        FixMatrix4x4 m = FixMatrix4x4.Translate(new FP(10), new FP(20), new FP(30));
        // Translation sits in the fourth column: 1 + 10, 2 + 20, 3 + 30, and the bottom row leaves
        // w at 1.
        Assert.Equal(new Fix4(11, 22, 33, 1), Fix4.Transform(new Fix3(1, 2, 3), m));
        Assert.Equal(new Fix4(2, 2, 2, 2), Fix4.Lerp(Fix4.zero, Fix4.one, new FP(2)));
        Assert.Equal(new Fix4(5, 0, 0, 0), Fix4.ClampMagnitude(new Fix4(1, 0, 0, 0), new FP(5)));
        Fix4 h = new Fix3(1, 2, 3).ToTSVector4();
        Assert.Equal(new Fix4(1, 2, 3, 1), h);
        Assert.Equal(new Fix3(1, 2, 3), h.ToTSVector());
        Assert.Equal(new Fix2(new FP(1), new FP(2)), h.ToTSVector2());
        // A zero length must not reach a division: the zero vector normalizes to itself.
        Assert.Equal(Fix4.zero, Fix4.zero.normalized);
    }

    [Fact]
    public void Constants_state_equality_hash_and_text()
    {
        Assert.Equal(new Fix4(FP.Zero), Fix4.zero);
        Assert.Equal(new Fix4(FP.One), Fix4.one);
        Assert.Equal(new Fix4(FP.MinValue), Fix4.MinValue);
        Assert.Equal(new Fix4(FP.MaxValue), Fix4.MaxValue);
        Assert.Equal(Fix4.zero, Fix4.InternalZero);
        Fix4 v = new(1, 2, 3, 4);
        v.Set(new FP(5), new FP(6), new FP(7), new FP(8));
        Assert.Equal(new Fix4(5, 6, 7, 8), v);
        v.MakeZero();
        Assert.Equal(Fix4.zero, v);

        Fix4 a = V4(One + 5, -1, long.MinValue, 3);
        Assert.True(a == V4(One + 5, -1, long.MinValue, 3));
        Assert.True(a != V4(One + 5, -1, long.MinValue, 4));
        Assert.True(a.Equals((object)V4(One + 5, -1, long.MinValue, 3)));
        Assert.False(a.Equals(null));
        Assert.False(Fix4.zero.Equals((object)Fix3.zero));
        // The hash is the XOR of the components' long hashes, each being its low half XOR its high
        // half: One + 5 gives 5 ^ 1 = 4, −1 gives 0, long.MinValue gives int.MinValue and 3 stays
        // 3.
        Assert.Equal(4 ^ 0 ^ int.MinValue ^ 3, a.GetHashCode());

        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so the dots expected below prove that the
            // text ignores the current culture. The finally block restores the culture even if the
            // assertion fails.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.5, -2.0, 0.3, 7.0)", V4(3 * One / 2, -2 * One, One / 3, 7 * One).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
