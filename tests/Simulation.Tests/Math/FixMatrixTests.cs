/*
 * Checks the 3x3 fixed-point matrix, its vector products and its 2D helpers against integer models
 * working on nine raw values in row order. M3 builds the matrix from an array, the oracle computes
 * the expected raws from that same array, and AssertRaw compares them. Calls whose output variable
 * is also an input are tested on their own, because the product and the transpose then give
 * different results, which are part of the expected behaviour. The facts at the end pin
 * hand-worked numbers, wrapping subtraction, equality and the hash.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.MatrixOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixMatrixTests
{
    /// <summary>
    /// Scales whole numbers by One to raw values, so the matrices below can be written as plain
    /// integers.
    /// </summary>
    private static long[] Ints(params int[] v) => Array.ConvertAll(v, i => i * One);

    /// <summary>
    /// Matrices as raw rows: identity, zero, a diagonal, a singular one, a rotation, raw extremes, and
    /// random elements up to ±8 (inside the 1024-scaled range of the inverse) and up to ±300 (beyond it).
    /// </summary>
    public static TheoryData<long[]> Matrices()
    {
        // In the fourth matrix the second row is twice the first, so its determinant is zero and
        // both inversions meet the singular case as well as the regular ones.
        var data = new TheoryData<long[]>
        {
            Ints(1, 0, 0, 0, 1, 0, 0, 0, 1),
            Ints(0, 0, 0, 0, 0, 0, 0, 0, 0),
            Ints(2, 0, 0, 0, 4, 0, 0, 0, 8),
            Ints(1, 2, 3, 2, 4, 6, -1, 0, 5),
            Raw(FixMatrix.CreateRotationY(R(One / 3))),
            new[] { long.MinValue, long.MaxValue, 1, -1, long.MinValue + 1, One / 2, 7, -One, long.MaxValue - 1 },
            new[] { 1, -1, 2, One / 3, 1, 0, -2 * One / 7, 5, One + 1 },
        };
        for (int k = 0; k < 6; k++)
            data.Add(RandomRaws(1240 + k, 9, 8));
        for (int k = 0; k < 3; k++)
            data.Add(RandomRaws(1250 + k, 9, 300));
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Products_sums_and_transposes_match_the_model_also_when_aliased(long[] a)
    {
        // The second operand comes from the first as a / 3 + 0.2, with its centre replaced by
        // -a[0]. In the raw-extreme case a[0] is the raw minimum, whose negation saturates to the
        // raw maximum.
        long[] b = Map(a, x => Add(x / 3, One / 5));
        b[4] = Neg(a[0]);
        FixMatrix ma = M3(a), mb = M3(b);

        AssertRaw(MatrixOracle.Mul(a, b), FixMatrix.Multiply(ma, mb));
        AssertRaw(MatrixOracle.Mul(a, b), ma * mb);
        FixMatrix.Multiply(ref ma, ref mb, out FixMatrix r);
        AssertRaw(MatrixOracle.Mul(a, b), r);
        // Aliased, the product reads the elements already written.
        FixMatrix first = ma;
        // The output is the first operand itself. Callers that pass the same variable twice do not
        // get the mathematical product, and the expectation below records exactly what they do
        // get.
        FixMatrix.Multiply(ref first, ref mb, out first);
        AssertRaw(MulIntoFirst(a, b), first);
        FixMatrix second = mb;
        // Overwriting the second operand disturbs different reads than overwriting the first,
        // hence a model of its own.
        FixMatrix.Multiply(ref ma, ref second, out second);
        AssertRaw(MulIntoSecond(a, b), second);

        AssertRaw(TransposeInto(a, new long[9]), FixMatrix.Transpose(ma));
        FixMatrix t = ma;
        FixMatrix.Transpose(ref t, out t);
        // The model transposes this copy onto itself to reproduce the overwriting; the clone is
        // needed because a is still read by the assertions that follow.
        long[] aliased = (long[])a.Clone();
        AssertRaw(TransposeInto(aliased, aliased), t);

        long s = -5 * One / 3;
        AssertRaw(Zip(a, b, Add), ma + mb);
        AssertRaw(Zip(a, b, Add), FixMatrix.Add(ma, mb));
        AssertRaw(Zip(a, b, Sub), ma - mb);
        AssertRaw(Map(a, x => FPOracle.Mul(x, s)), FixMatrix.Multiply(ma, R(s)));
        // Addition, scaling and the absolute value work element by element, so sharing the output
        // with an input must not change their result, unlike the product and the transpose above.
        RefForms.AssertAliasing<FixMatrix>(FixMatrix.Add, ma, mb, ma + mb);
        RefForms.AssertAliasing((ref FixMatrix m, out FixMatrix o) => FixMatrix.Multiply(ref m, R(s), out o),
            ma, FixMatrix.Multiply(ma, R(s)));

        Assert.Equal(Determinant3(a), ma.Determinant().RawValue);
        Assert.Equal(Add(Add(a[0], a[4]), a[8]), ma.Trace().RawValue);
        // The raw minimum is handled apart because System.Math.Abs throws an OverflowException for
        // it; the expected result there is the raw maximum minus one.
        RefForms.AssertAliasing<FixMatrix>(FixMath.Absolute, ma, M3(Map(a, x => x == long.MinValue ? long.MaxValue - 1 : System.Math.Abs(x))));
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Inversions_and_vector_products_match_the_model(long[] a)
    {
        FixMatrix m = M3(a);
        // Two inversions with separate models: Invert multiplies by a rounded reciprocal and
        // Inverse divides, so their last bits can differ and neither expectation can stand in for
        // the other.
        AssertRaw(Invert3(a), Invert(m));
        AssertRaw(Inverse3(a), FixMatrix.Inverse(m));
        RefForms.AssertAliasing<FixMatrix>(FixMatrix.Invert, m, M3(Invert3(a)));
        RefForms.AssertAliasing<FixMatrix>(FixMatrix.Inverse, m, M3(Inverse3(a)));

        long x = 3 * One / 2, y = -One / 3 + 7, z = 5 * One;
        // Computes one component as x·a[i] + y·a[j] + z·a[k]. Indices 0, 3, 6 walk down a column,
        // as Transform needs for a row vector; 0, 1, 2 walk along a row, as the transposed form
        // needs.
        long Row(int i, int j, int k) => Add(Add(FPOracle.Mul(x, a[i]), FPOracle.Mul(y, a[j])), FPOracle.Mul(z, a[k]));
        Fix3 v = V3(x, y, z);
        AssertRaw(Row(0, 3, 6), Row(1, 4, 7), Row(2, 5, 8), Fix3.Transform(v, m));
        AssertRaw(Row(0, 1, 2), Row(3, 4, 5), Row(6, 7, 8), Transposed(v, m));
        Fix3 p = v;
        // Input and output are the same variable, and the result must still equal the plain call,
        // so a component may not be overwritten before the others have used it.
        Fix3.Transform(ref p, ref m, out p);
        Assert.Equal(Fix3.Transform(v, m), p);
        // Restores the input, since the aliased call above has replaced p with its result.
        p = v;
        Fix3.TransposedTransform(ref p, ref m, out p);
        Assert.Equal(Transposed(v, m), p);

        // The 2D product treats the point as a column (px, py, 1): elements 2 and 5 are added as
        // the translation, and the bottom row plays no part in the expectation.
        long px = -2 * One + 1, py = One / 7;
        Assert.Equal(new Fix2(R(Add(Add(FPOracle.Mul(a[0], px), FPOracle.Mul(a[1], py)), a[2])),
            R(Add(Add(FPOracle.Mul(a[3], px), FPOracle.Mul(a[4], py)), a[5]))), FixMatrix2DExt.Multiply(m, V(px, py)));
    }

    /// <summary>
    /// Wraps the ref and out form so that it can be used inside an expression; the inversion works
    /// on the parameter m.
    /// </summary>
    private static FixMatrix Invert(FixMatrix m)
    {
        FixMatrix.Invert(ref m, out FixMatrix r);
        return r;
    }

    private static Fix3 Transposed(Fix3 v, FixMatrix m)
    {
        Fix3.TransposedTransform(ref v, ref m, out Fix3 r);
        return r;
    }

    public static TheoryData<long> Angles() => new() { 0, One, -One / 3, FP.PI_OVER_2, FP.PI, -7 * One + 5, 2937982705, 1 };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Rotations_use_the_table_sine_and_cosine_in_the_row_vector_layout(long radians)
    {
        // Sine and cosine come from the number type itself, so this test pins the layout and the
        // products built on them but not the accuracy of the trigonometry.
        long c = FP.Cos(R(radians)).RawValue, s = FP.Sin(R(radians)).RawValue;
        AssertRaw(new[] { One, 0, 0, 0, c, s, 0, Neg(s), c }, FixMatrix.CreateRotationX(R(radians)));
        AssertRaw(new[] { c, 0, Neg(s), 0, One, 0, s, 0, c }, FixMatrix.CreateRotationY(R(radians)));
        AssertRaw(new[] { c, s, 0, Neg(s), c, 0, 0, 0, One }, FixMatrix.CreateRotationZ(R(radians)));
        FixMatrix.CreateRotationX(R(radians), out FixMatrix rx);
        FixMatrix.CreateRotationY(R(radians), out FixMatrix ry);
        FixMatrix.CreateRotationZ(R(radians), out FixMatrix rz);
        Assert.Equal((FixMatrix.CreateRotationX(R(radians)), FixMatrix.CreateRotationY(R(radians)), FixMatrix.CreateRotationZ(R(radians))), (rx, ry, rz));
        // The x axis turns towards y for a positive angle.
        AssertRaw(c, s, 0, Fix3.Transform(Fix3.right, rz));

        // The axis is close to (1/3, -2/3, 2/3), whose squares add up to 1; the extra 11 raw steps
        // keep y and z from being exact opposites.
        long x = One / 3, y = -2 * One / 3, z = 2 * One / 3 + 11;
        long M(long u, long v) => FPOracle.Mul(u, v);
        long xx = M(x, x), yy = M(y, y), zz = M(z, z), xy = M(x, y), xz = M(x, z), yz = M(y, z);
        // Diagonal terms are xx + (1 - xx)·c and off-diagonal ones xy - xy·c ± s·z. The order of
        // operations is kept because each product rounds.
        long[] expected =
        {
            Add(xx, M(Sub(One, xx), c)), Add(Sub(xy, M(xy, c)), M(s, z)), Sub(Sub(xz, M(xz, c)), M(s, y)),
            Sub(Sub(xy, M(xy, c)), M(s, z)), Add(yy, M(Sub(One, yy), c)), Add(Sub(yz, M(yz, c)), M(x, s)),
            Add(Sub(xz, M(xz, c)), M(s, y)), Sub(Sub(yz, M(yz, c)), M(x, s)), Add(zz, M(Sub(One, zz), c)),
        };
        Fix3 axis = V3(x, y, z);
        AssertRaw(expected, FixMatrix.AngleAxis(R(radians), axis));
        FixMatrix.CreateFromAxisAngle(ref axis, R(radians), out FixMatrix fromAxis);
        AssertRaw(expected, fromAxis);
    }

    /// <summary>
    /// Each row holds a forward direction followed by an up direction. Neither has to be of unit
    /// length, nor do they have to be perpendicular.
    /// </summary>
    public static TheoryData<long, long, long, long, long, long> LookPairs() => new()
    {
        { 0, 0, One, 0, One, 0 },
        { 3 * One, -One, 2 * One, 0, One, 0 },
        { -One / 3, 5 * One, 7, One, One, -One },
        { 1000 * One, 1, -20 * One, 0, 0, One },
    };

    [Theory]
    [MemberData(nameof(LookPairs))]
    public void Look_at_rows_are_right_up_forward_and_euler_angles_follow_the_model(long fx, long fy, long fz, long ux, long uy, long uz)
    {
        // Forward is normalised first because both cross products below are taken with the unit
        // vector.
        long[] f = NormalizeModel(fx, fy, fz);
        long[] Cross(long[] a, long[] b) => new[]
        {
            Sub(FPOracle.Mul(a[1], b[2]), FPOracle.Mul(a[2], b[1])),
            Sub(FPOracle.Mul(a[2], b[0]), FPOracle.Mul(a[0], b[2])),
            Sub(FPOracle.Mul(a[0], b[1]), FPOracle.Mul(a[1], b[0])),
        };
        // Right is up × forward: for up (0, 1, 0) and forward (0, 0, 1) it is (1, 0, 0). It needs
        // normalising because up may be slanted or longer than one.
        long[] r = NormalizeModel(Cross(new[] { ux, uy, uz }, f));
        // The final up is forward × right, taken without another normalisation; both factors are
        // already unit vectors up to rounding.
        long[] u = Cross(f, r);
        long[] expected = r.Concat(u).Concat(f).ToArray();
        FixMatrix look = FixMatrix.LookAt(V3(fx, fy, fz), V3(ux, uy, uz));
        AssertRaw(expected, look);
        FixMatrix.LookAt(V3(fx, fy, fz), V3(ux, uy, uz), out FixMatrix viaOut);
        AssertRaw(expected, viaOut);
        // This overload takes a position and a target but no up vector, so it is compared only
        // where up is the y axis. The target is the forward direction plus the position (1, 2,
        // -1), and their difference gives forward back.
        if ((ux, uy, uz) == (0, One, 0))
            AssertRaw(expected, FixMatrix.CreateFromLookAt(V3(One, 2 * One, -One), V3(Add(fx, One), Add(fy, 2 * One), Sub(fz, One))));

        long Deg(FP radians) => Neg(FPOracle.Mul(radians.RawValue, FP.Rad2Deg.RawValue));
        long[] e = expected;
        long root = Sqrt(Add(FPOracle.Mul(e[7], e[7]), FPOracle.Mul(e[8], e[8])));
        AssertRaw(Deg(FP.Atan2(R(e[7]), R(e[8]))), Deg(FP.Atan2(R(Neg(e[6])), R(root))), Deg(FP.Atan2(R(e[3]), R(e[0]))),
            look.eulerAngles);
    }

    /// <summary>
    /// Apart from the first, these are not rotations, so they check the formula itself and not a
    /// round trip through angles.
    /// </summary>
    public static TheoryData<long[]> EulerMatrices() => new()
    {
        Raw(FixMatrix.CreateRotationX(R(One / 3))),
        new[] { 3 * One, -One / 3, 7, 5 * One, One, -2, -One / 7, 2 * One, 11 },
        // The negation of the raw minimum saturates, so the second angle's argument is not the raw minimum again.
        new[] { One, 0, 0, 0, One, 0, long.MinValue, One / 2, One / 4 },
        new[] { long.MinValue, 5, 0, long.MaxValue, 1, 0, long.MinValue + 1, -One, 0 },
    };

    /// <summary>
    /// For a rotation about x by an angle, element 7 is -sin and element 8 is cos. The arc tangent
    /// therefore gives the negative angle, and the final negation restores the sign.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerMatrices))]
    public void Euler_angles_are_the_negated_arc_tangents_in_degrees(long[] e)
    {
        // The negation is done in BigInteger and then wrapped into the raw range, so the model
        // does not go through the saturating Neg here.
        long Deg(FP radians) => Wrap(-(System.Numerics.BigInteger)FPOracle.Mul(radians.RawValue, FP.Rad2Deg.RawValue));
        long root = Sqrt(Add(FPOracle.Mul(e[7], e[7]), FPOracle.Mul(e[8], e[8])));
        AssertRaw(Deg(FP.Atan2(R(e[7]), R(e[8]))), Deg(FP.Atan2(R(Neg(e[6])), R(root))), Deg(FP.Atan2(R(e[3]), R(e[0]))),
            M3(e).eulerAngles);
    }

    [Fact]
    public void Worked_values()
    {
        FixMatrix m = M3(RandomRaws(77, 9, 50));
        Assert.Equal(m, FixMatrix.Identity * m);
        Assert.Equal(m, m * FixMatrix.Identity);

        FixMatrix zero = FixMatrix.Zero;
        // The two inversions disagree on a singular matrix: Inverse fills the result with the raw
        // maximum, Invert returns the zero matrix. A caller has to know which of the two it relies
        // on.
        Assert.Equal(M3(Enumerable.Repeat(long.MaxValue, 9).ToArray()), FixMatrix.Inverse(zero));
        FixMatrix.Invert(ref zero, out FixMatrix inverted);
        Assert.Equal(FixMatrix.Zero, inverted);
        AssertRaw(new[] { One / 2, 0, 0, 0, One / 4, 0, 0, 0, One / 8 }, FixMatrix.Inverse(M3(Ints(2, 0, 0, 0, 4, 0, 0, 0, 8))));

        Assert.Equal("4294967296|0|0|0|4294967296|0|0|0|4294967296", FixMatrix.Identity.ToString());
        Assert.Equal(Fix3.zero, FixMatrix.Identity.eulerAngles);
        // The point (1, 1) moved by (3, 4) lands on (4, 5).
        Assert.Equal(new Fix2(new FP(4), new FP(5)),
            FixMatrix2DExt.Multiply(FixMatrix2DExt.CreateTranslation(new FP(3), new FP(4)), Fix2.one));
        Assert.Equal(new Fix2(new FP(2), new FP(3)), FixMatrix2DExt.Multiply(FixMatrix2DExt.CreateScale(new FP(2), new FP(3)), Fix2.one));
        AssertRaw(new[] { One, 0, 5, 0, One, -7, 0, 0, One }, FixMatrix2DExt.CreateTranslation(R(5), R(-7)));
        AssertRaw(new[] { 3, 0, 0, 0, -4, 0, 0, 0, One }, FixMatrix2DExt.CreateScale(R(3), R(-4)));

        // The aliased transpose copies the lower triangle up and keeps it.
        FixMatrix t = M3(Ints(1, 2, 3, 4, 5, 6, 7, 8, 9));
        // A plain transpose would give rows 1 4 7, 2 5 8, 3 6 9. Here element 1 has already become
        // 4 when element 3 reads it, so the 2 is lost, and the 3 and the 6 go the same way.
        FixMatrix.Transpose(ref t, out t);
        AssertRaw(Ints(1, 4, 7, 4, 5, 8, 7, 8, 9), t);

        // Symmetric matrices transform alike in both layouts.
        FixMatrix sym = M3(new[] { 3 * One, -One / 3, 7, -One / 3, One, 5 * One, 7, 5 * One, -2 });
        Fix3 v = V3(One / 7, -3 * One, 11);
        Assert.Equal(Fix3.Transform(v, sym), Transposed(v, sym));
    }

    [Fact]
    public void Invert_multiplies_by_a_rounded_reciprocal_where_inverse_divides()
    {
        // The determinant is 3 and the diagonal cofactors are 3, 3 and 1. The first two elements
        // thus come out as 3·1431655765 = 4294967295 or as exactly 3 / 3, while the last is the
        // same in both.
        FixMatrix m = M3(Ints(1, 0, 0, 0, 1, 0, 0, 0, 3));
        // One / 3 rounds to raw 1431655765; three of those fall one step short of One.
        AssertRaw(new long[] { 4294967295, 0, 0, 0, 4294967295, 0, 0, 0, 1431655765 }, Invert(m));
        AssertRaw(new long[] { One, 0, 0, 0, One, 0, 0, 0, 1431655765 }, FixMatrix.Inverse(m));
    }

    [Fact]
    public void The_difference_wraps_where_the_subtrahend_holds_the_raw_minimum()
    {
        long[] a = RandomRaws(1241, 9, 8), b = RandomRaws(1242, 9, 8);
        (b[0], b[4], b[8]) = (long.MinValue, long.MinValue + 1, long.MinValue);
        // Paired with a subtrahend one step above the raw minimum, this element stays in range, so
        // it marks the border next to the two elements that wrap.
        a[4] = -One;
        // The product with -One is the wrapping negation; the number's unary minus would saturate instead.
        AssertRaw(Zip(a, b, Sub), M3(a) - M3(b));
        // The saturated negation of the raw minimum is 9223372036854775807, one short of its true
        // magnitude, so adding it cannot reproduce the wrapped difference at elements 0 and 8.
        Assert.NotEqual(Zip(a, b, Sub), Zip(a, Map(b, Neg), Add));
    }

    [Fact]
    public void Equality_hash_and_constants()
    {
        long[] e = { One + 5, -1, long.MinValue, 0, 0, 0, 0, 0, 3 };
        FixMatrix m = M3(e);
        Assert.True(m == M3(e));
        foreach (int i in Enumerable.Range(0, 9))
        {
            long[] other = (long[])e.Clone();
            // One flipped bit per element shows that the comparison covers all nine and has no
            // tolerance.
            other[i] ^= 1;
            Assert.True(m != M3(other));
            Assert.False(m.Equals((object)M3(other)));
        }
        Assert.True(m.Equals((object)M3(e)));
        Assert.False(m.Equals(null));
        Assert.False(FixMatrix.Zero.Equals((object)Fix3.zero));
        // Each raw contributes its low half XOR its high half: One + 5 gives 5 ^ 1 = 4, -1 gives
        // 0, the raw minimum gives int.MinValue, and 3 gives 3.
        Assert.Equal(4 ^ 0 ^ int.MinValue ^ 3, m.GetHashCode());
        Assert.Equal(FixMatrix.Identity, FixMatrix.InternalIdentity);
        // The constructor takes its elements row by row, the same order as the raw arrays.
        Assert.Equal(new FixMatrix(new FP(1), 2, 3, 4, 5, 6, 7, 8, 9), M3(Ints(1, 2, 3, 4, 5, 6, 7, 8, 9)));
    }

    /// <summary>
    /// Models a product whose output is its first operand: r is both a source and the destination,
    /// so later elements read earlier results. The clone keeps the caller's array intact for the
    /// next assertion.
    /// </summary>
    private static long[] MulIntoFirst(long[] a, long[] b)
    {
        long[] r = (long[])a.Clone();
        return MulInto(r, b, r);
    }

    /// <summary>
    /// The same model with the second operand as destination; here a is only read.
    /// </summary>
    private static long[] MulIntoSecond(long[] a, long[] b)
    {
        long[] r = (long[])b.Clone();
        return MulInto(a, r, r);
    }
}
