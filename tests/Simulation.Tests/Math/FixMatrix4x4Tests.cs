/*
 * Checks the 4x4 fixed-point matrix against integer models, mostly to the last raw bit. Inputs are
 * arrays of sixteen raw 64-bit values in row order: M4 turns them into matrices, the oracle
 * functions compute the expected raws from the same arrays, and AssertRaw compares the two. The
 * theories take their cases from the data methods here and from the quaternions of
 * FixQuaternionTests, while the facts hold hand-worked numbers and pairs of formulas that must
 * stay distinct. Translate and TRS keep the offset in the last column, whereas the quaternion
 * constructor and the transforms about a centre keep it in the bottom row.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.Matrix4Oracle;
using static Vu.Tests.Math.QuaternionOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixMatrix4x4Tests
{
    /// <summary>
    /// Whole numbers become raw values by scaling with One, which is 4294967296, so 2 is stored as
    /// 8589934592.
    /// </summary>
    private static long[] Ints(params int[] v) => Array.ConvertAll(v, i => i * One);

    /// <summary>
    /// One array instance is shared by the theory data and the expectations below, so a test that
    /// needs a variant clones it before writing; an in-place edit would leak into the other tests.
    /// </summary>
    private static readonly long[] IdentityRaw = Ints(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);

    /// <summary>Identity, zero, a scale, a singular matrix, raw extremes and random elements up to ±4 and ±200.</summary>
    public static TheoryData<long[]> Matrices()
    {
        // The fourth matrix is singular because its second row is twice the first. The last one
        // mixes the raw extremes with values of a few raw steps, so overflow and rounding are both
        // reached.
        var data = new TheoryData<long[]>
        {
            IdentityRaw,
            new long[16],
            Ints(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 1),
            Ints(1, 2, 3, 4, 2, 4, 6, 8, -1, 0, 5, 1, 3, 3, 3, 3),
            new[] { long.MinValue, long.MaxValue, 1, -1, long.MinValue + 1, One / 2, 7, -One, long.MaxValue - 1, 0, One, 3, -5, One / 3, 2, long.MinValue },
        };
        for (int k = 0; k < 6; k++)
            data.Add(RandomRaws(1400 + k, 16, 4));
        for (int k = 0; k < 2; k++)
            data.Add(RandomRaws(1408 + k, 16, 200));
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrices))]
    public void Arithmetic_matches_the_model(long[] a)
    {
        // The second operand is derived from the first as a / 3 + 0.2, so a single theory argument
        // supplies both matrices and b is not a plain multiple of a.
        long[] b = MatrixOracle.Map(a, x => Add(x / 3, One / 5));
        // Forced to the raw minimum in each case, because the inequality between ma - mb and ma +
        // (-mb) below depends on at least one such element in b.
        b[6] = long.MinValue;
        FixMatrix4x4 ma = M4(a), mb = M4(b);
        long s = -5 * One / 3;

        AssertRaw(MatrixOracle.Mul(a, b), ma * mb);
        AssertRaw(MatrixOracle.Mul(a, b), FixMatrix4x4.Multiply(ma, mb));
        // The variable r is reused by the out overloads that follow, so each assertion on it has
        // to stay directly after the call that filled it.
        FixMatrix4x4.Multiply(ma, mb, out FixMatrix4x4 r);
        AssertRaw(MatrixOracle.Mul(a, b), r);
        AssertRaw(MatrixOracle.Map(a, x => Mul(x, s)), FixMatrix4x4.Multiply(ma, R(s)));
        FixMatrix4x4.Multiply(ma, R(s), out r);
        AssertRaw(MatrixOracle.Map(a, x => Mul(x, s)), r);
        AssertRaw(MatrixOracle.Zip(a, b, Add), ma + mb);
        FixMatrix4x4.Add(ma, mb, out r);
        AssertRaw(MatrixOracle.Zip(a, b, Add), r);
        AssertRaw(MatrixOracle.Zip(a, b, Add), FixMatrix4x4.Add(ma, mb));
        // The difference wraps where b holds the raw minimum; adding the saturated negation does not.
        AssertRaw(MatrixOracle.Zip(a, b, Sub), ma - mb);
        AssertRaw(MatrixOracle.Map(b, Neg), -mb);
        AssertRaw(MatrixOracle.Map(a, Neg), -ma);
        Assert.NotEqual(ma - mb, ma + (-mb));

        // The model writes into a fresh array; with a as its own destination, elements would be
        // overwritten before they were read.
        long[] t = MatrixOracle.TransposeInto(a, new long[16]);
        AssertRaw(t, FixMatrix4x4.Transpose(ma));
        FixMatrix4x4.Transpose(ma, out r);
        AssertRaw(t, r);
        Assert.Equal(Add(Add(Add(a[0], a[5]), a[10]), a[15]), ma.Trace().RawValue);
        Assert.Equal(Determinant(a), ma.determinant.RawValue);
        AssertRaw(Matrix4Oracle.Inverse(a), FixMatrix4x4.Inverse(ma));
        FixMatrix4x4.Inverse(ma, out r);
        AssertRaw(Matrix4Oracle.Inverse(a), r);
    }

    /// <summary>
    /// The sample is searched for, not fixed: First takes the first of 400 candidates whose two
    /// determinants have different reciprocals, and throws if there is none, which fails the test.
    /// Comparing reciprocals matters because the inverse only shows the difference through them.
    /// </summary>
    [Fact]
    public void The_two_determinants_differ_in_their_last_bits()
    {
        // Small elements give a small determinant, whose reciprocal shows the difference.
        long[] found = Enumerable.Range(0, 400).Select(k => RandomRaws(1500 + k, 16, 1))
            .First(m => Div(One, Determinant(m)) != Div(One, InverseDeterminant(m)));
        Assert.NotEqual(Determinant(found), InverseDeterminant(found));
        Assert.Equal(Determinant(found), M4(found).determinant.RawValue);
        // The inverse is the model that multiplies by the reciprocal of its own determinant.
        AssertRaw(Matrix4Oracle.Inverse(found), FixMatrix4x4.Inverse(M4(found)));
    }

    /// <summary>
    /// The first value is the angle in raw radians, the other three are the centre. The theory also
    /// derives its axis and its scale factors from that centre.
    /// </summary>
    public static TheoryData<long, long, long, long> Rotations() => new()
    {
        { 0, 0, 0, 0 },
        { FP.PI_OVER_2, One, 0, 0 },
        { -One / 3, 2 * One, -3 * One, One / 7 },
        { 2937982705, -One / 5, 7 * One, 1 },
        { 13 * One, 0, 0, -One },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Factories_match_the_model_and_share_the_3x3_blocks(long radians, long cx, long cy, long cz)
    {
        // The complement k = 1 - c appears only in the offsets about a centre; the blocks
        // themselves need just c and s.
        long c = Cos(radians), s = Sin(radians), k = Sub(One, c);
        Fix3 centre = V3(cx, cy, cz);
        FP angle = R(radians);
        // The blocks are in row-vector layout, where row i is the image of axis i. In rz the first
        // row is (c, s, 0), so x turns towards y for a positive angle.
        long[] rx = { One, 0, 0, 0, c, s, 0, Neg(s), c };
        long[] ry = { c, 0, Neg(s), 0, One, 0, s, 0, c };
        long[] rz = { c, s, 0, Neg(s), c, 0, 0, 0, One };
        AssertRaw(FromBlock(rx), FixMatrix4x4.RotateX(angle));
        AssertRaw(FromBlock(ry), FixMatrix4x4.RotateY(angle));
        AssertRaw(FromBlock(rz), FixMatrix4x4.RotateZ(angle));
        // The bottom row is the centre minus the rotated centre, which keeps the centre fixed. For
        // y this is cy - (cy·c - cz·s) = cy·k + cz·s; the other two axes follow the same
        // derivation.
        AssertRaw(FromBlock(rx, 0, Add(Mul(cy, k), Mul(cz, s)), Sub(Mul(cz, k), Mul(cy, s))), FixMatrix4x4.RotateX(angle, centre));
        AssertRaw(FromBlock(ry, Sub(Mul(cx, k), Mul(cz, s)), 0, Add(Mul(cz, k), Mul(cx, s))), FixMatrix4x4.RotateY(angle, centre));
        AssertRaw(FromBlock(rz, Add(Mul(cx, k), Mul(cy, s)), Sub(Mul(cy, k), Mul(cx, s)), 0), FixMatrix4x4.RotateZ(angle, centre));
        Assert.Equal(MatrixOracle.Raw(FixMatrix.CreateRotationX(angle)), Block(Raw(FixMatrix4x4.RotateX(angle))));
        Assert.Equal(MatrixOracle.Raw(FixMatrix.CreateRotationY(angle)), Block(Raw(FixMatrix4x4.RotateY(angle))));
        Assert.Equal(MatrixOracle.Raw(FixMatrix.CreateRotationZ(angle)), Block(Raw(FixMatrix4x4.RotateZ(angle))));

        // The axis is used as given; the block is the 3x3 axis-angle rotation's.
        long x = Add(cx, One / 3), y = cy, z = Sub(cz, One / 2);
        long xx = Mul(x, x), yy = Mul(y, y), zz = Mul(z, z), xy = Mul(x, y), xz = Mul(x, z), yz = Mul(y, z);
        // The off-diagonal terms are written as xy - c·xy and not as (1 - c)·xy, because each
        // product rounds and the factored form can end in other last bits.
        long[] axisBlock =
        {
            Add(xx, Mul(c, Sub(One, xx))), Add(Sub(xy, Mul(c, xy)), Mul(s, z)), Sub(Sub(xz, Mul(c, xz)), Mul(s, y)),
            Sub(Sub(xy, Mul(c, xy)), Mul(s, z)), Add(yy, Mul(c, Sub(One, yy))), Add(Sub(yz, Mul(c, yz)), Mul(s, x)),
            Add(Sub(xz, Mul(c, xz)), Mul(s, y)), Sub(Sub(yz, Mul(c, yz)), Mul(s, x)), Add(zz, Mul(c, Sub(One, zz))),
        };
        Fix3 axis = V3(x, y, z);
        FixMatrix4x4.AxisAngle(axis, angle, out FixMatrix4x4 fromAxis);
        AssertRaw(FromBlock(axisBlock), fromAxis);
        AssertRaw(FromBlock(axisBlock), FixMatrix4x4.AngleAxis(angle, axis));
        FixMatrix.CreateFromAxisAngle(ref axis, angle, out FixMatrix block);
        Assert.Equal(MatrixOracle.Raw(block), Block(Raw(fromAxis)));

        // The axis components double as scale factors. With the centre at the origin they are 1/3,
        // 0 and -1/2, so a zero and a negative factor are covered too.
        long[] scaleRaw = Ints(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        (scaleRaw[0], scaleRaw[5], scaleRaw[10]) = (x, y, z);
        AssertRaw(scaleRaw, FixMatrix4x4.Scale(R(x), R(y), R(z)));
        AssertRaw(scaleRaw, FixMatrix4x4.Scale(axis));
        // Scaling about a centre adds centre·(1 - factor) in the bottom row: centre 1 with factor
        // 2 gives 1·(1 - 2) = -1.
        long[] centred = (long[])scaleRaw.Clone();
        (centred[12], centred[13], centred[14]) = (Mul(cx, Sub(One, x)), Mul(cy, Sub(One, y)), Mul(cz, Sub(One, z)));
        AssertRaw(centred, FixMatrix4x4.Scale(R(x), R(y), R(z), centre));
        AssertRaw(centred, FixMatrix4x4.Scale(axis, centre));
        // The array is checked twice, first with an empty bottom row for the plain uniform scale,
        // then with the offsets filled in for the scale about the centre, so the order of these
        // steps matters.
        long[] uniform = Ints(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        (uniform[0], uniform[5], uniform[10]) = (x, x, x);
        AssertRaw(uniform, FixMatrix4x4.Scale(R(x)));
        (uniform[12], uniform[13], uniform[14]) = (Mul(cx, Sub(One, x)), Mul(cy, Sub(One, x)), Mul(cz, Sub(One, x)));
        AssertRaw(uniform, FixMatrix4x4.Scale(R(x), centre));

        // A pure translation goes into elements 3, 7 and 11, the last column, unlike the offsets
        // at 12 to 14 used above. Mixing the two places would transpose the transform.
        long[] translate = (long[])IdentityRaw.Clone();
        (translate[3], translate[7], translate[11]) = (cx, cy, cz);
        AssertRaw(translate, FixMatrix4x4.Translate(R(cx), R(cy), R(cz)));
        AssertRaw(translate, FixMatrix4x4.Translate(centre));
    }

    /// <summary>
    /// The cases include zero, non-unit and raw-extreme quaternions, so the expectations are the
    /// exact formulas and do not rely on the matrix being a rotation.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixQuaternionTests.Quaternions), MemberType = typeof(FixQuaternionTests))]
    public void Quaternion_forms_match_the_model_and_the_other_types(long[] q)
    {
        long x = q[0], y = q[1], z = q[2], w = q[3];
        // Components are doubled before the products are taken. The result x·(2x) can round
        // differently from 2·(x·x), which is the form the constructor's matrix follows.
        long X = Twice(x), Y = Twice(y), Z = Twice(z);
        long xx = Mul(x, X), yy = Mul(y, Y), zz = Mul(z, Z), xy = Mul(x, Y), xz = Mul(x, Z), yz = Mul(y, Z);
        long wx = Mul(w, X), wy = Mul(w, Y), wz = Mul(w, Z);
        // This is the column-vector layout, with xy - wz in row 0 and xy + wz in row 1, the
        // transpose of the constructor's block.
        long[] rotate =
        {
            Sub(One, Add(yy, zz)), Sub(xy, wz), Add(xz, wy), 0,
            Add(xy, wz), Sub(One, Add(xx, zz)), Sub(yz, wx), 0,
            Sub(xz, wy), Add(yz, wx), Sub(One, Add(xx, yy)), 0,
            0, 0, 0, One,
        };
        FixQuaternion quaternion = Q(q);
        AssertRaw(rotate, FixMatrix4x4.Rotate(quaternion));
        FixMatrix4x4.Rotate(quaternion, out FixMatrix4x4 viaOut);
        AssertRaw(rotate, viaOut);

        long[] t = { One / 3, -7 * One, 12345 };
        AssertRaw(FromBlock(QuaternionOracle.Matrix(q), t[0], t[1], t[2]), new FixMatrix4x4(quaternion, V3(t[0], t[1], t[2])));
        Assert.Equal(MatrixOracle.Raw(FixMatrix.CreateFromQuaternion(quaternion)),
            Block(Raw(new FixMatrix4x4(quaternion, Fix3.zero))));

        // q × v is the column-vector product with Rotate(q).
        Fix3 v = V3(3 * One / 2, -One / 3 + 7, 5 * One);
        Fix4 viaMatrix = Fix4.Transform(v, FixMatrix4x4.Rotate(quaternion));
        Assert.Equal(quaternion * v, viaMatrix.ToTSVector());

        // TRS is (T × R) × S.
        long[] scale = (long[])IdentityRaw.Clone();
        (scale[0], scale[5], scale[10]) = (2 * One, -One / 2, 3 * One + 1);
        long[] translate = (long[])IdentityRaw.Clone();
        (translate[3], translate[7], translate[11]) = (t[0], t[1], t[2]);
        // Read from the right for a column vector: scale first, then rotate, then translate. The
        // grouping is part of the expectation because each intermediate product rounds.
        long[] trs = MatrixOracle.Mul(MatrixOracle.Mul(translate, rotate), scale);
        // These must stay the same three raws as the diagonal of the scale array above; the odd
        // raw step in the last one makes rounding visible.
        Fix3 sv = V3(2 * One, -One / 2, 3 * One + 1);
        AssertRaw(trs, FixMatrix4x4.TRS(V3(t[0], t[1], t[2]), quaternion, sv));
        FixMatrix4x4.TRS(V3(t[0], t[1], t[2]), quaternion, sv, out FixMatrix4x4 trsOut);
        AssertRaw(trs, trsOut);
    }

    [Fact]
    public void Rotate_and_the_quaternion_constructor_differ_in_their_last_bits()
    {
        FixQuaternion q = FixQuaternion.Euler(new FP(33), new FP(-71), new FP(12));
        long[] rotate = Raw(FixMatrix4x4.Rotate(q));
        long[] constructed = Raw(new FixMatrix4x4(q, Fix3.zero));
        // Transposed layouts: Rotate's row 1 is the constructor's column 1, up to the rounding of y·(2y) against 2·(y·y).
        long[] transposed = Block(MatrixOracle.TransposeInto(constructed, new long[16]));
        long[] block = Block(rotate);
        // Pins that the two forms are not interchangeable: the tolerance loop below would still
        // pass if one were rewritten in terms of the other, but this line would not.
        Assert.NotEqual(transposed, block);
        // The bound is four raw steps either way, about 1e-9 in value.
        for (int i = 0; i < 9; i++)
            Assert.InRange(block[i] - transposed[i], -4, 4);
    }

    [Fact]
    public void Worked_values()
    {
        FixMatrix4x4 id = FixMatrix4x4.Identity;
        AssertRaw(IdentityRaw, id);
        AssertRaw(IdentityRaw, FixMatrix4x4.InternalIdentity);
        AssertRaw(new long[16], FixMatrix4x4.Zero);
        Assert.Equal(id, FixMatrix4x4.Inverse(id));
        // Inverting a singular matrix does not throw here; the zero matrix gives the raw maximum
        // in all sixteen elements.
        AssertRaw(Enumerable.Repeat(long.MaxValue, 16).ToArray(), FixMatrix4x4.Inverse(FixMatrix4x4.Zero));
        long h = One / 2;
        AssertRaw(new[] { h, 0, 0, 0, 0, h, 0, 0, 0, 0, h, 0, 0, 0, 0, One }, FixMatrix4x4.Inverse(FixMatrix4x4.Scale(new FP(2), new FP(2), new FP(2))));

        FixMatrix4x4 t = FixMatrix4x4.Translate(new FP(1), new FP(2), new FP(3));
        Assert.Equal((new FP(1), new FP(2), new FP(3)), (t.M14, t.M24, t.M34));
        FixMatrix4x4 sc = FixMatrix4x4.Scale(new FP(2), new FP(2), new FP(2), Fix3.one);
        // The factor 2 about the centre (1, 1, 1) leaves 1·(1 - 2) = -1 on each axis, stored in
        // the bottom row.
        Assert.Equal((-FP.One, -FP.One, -FP.One), (sc.M41, sc.M42, sc.M43));

        // About a centre the centre maps onto itself as a row vector.
        FixMatrix4x4 rz = FixMatrix4x4.RotateZ(FP.PiOver2, Fix3.right);
        // A quarter turn about (1, 0, 0) has k near 1 and s near 1, so the offset is (1, -1): the
        // centre's image (0, 1) plus this offset is (1, 0) again.
        Assert.InRange(rz.M41.AsFloat(), 0.999f, 1.001f);
        Assert.InRange(rz.M42.AsFloat(), -1.001f, -0.999f);

        // The text form lists the raw integers in row order, not decimal numbers.
        Assert.Equal("4294967296|0|0|0|0|4294967296|0|0|0|0|4294967296|0|0|0|0|4294967296", id.ToString());
        Assert.Equal(FP.One, id.determinant);
        Assert.Equal(new FP(4), id.Trace());
    }

    [Fact]
    public void Equality_and_hash()
    {
        long[] e = RandomRaws(1460, 16, 100);
        FixMatrix4x4 m = M4(e);
        Assert.True(m.Equals((object)M4(e)));
        Assert.False(m.Equals(null));
        Assert.False(m.Equals((object)FixMatrix.Identity));
        for (int i = 0; i < 16; i++)
        {
            long[] other = (long[])e.Clone();
            // Flipping the lowest bit of one element at a time makes the loop fail if a comparison
            // skipped an element or tolerated a single raw step.
            other[i] ^= 1;
            Assert.True(m != M4(other));
            Assert.False(m == M4(other));
            Assert.False(m.Equals((object)M4(other)));
        }
        Assert.True(m == M4(e));
        // The hash folds the high half of each raw onto its low half and XORs the results, so One
        // contributes 1 and -1 contributes 0. The order of the elements has no influence.
        int hash = 0;
        foreach (long raw in e)
            hash ^= (int)raw ^ (int)(raw >> 32);
        Assert.Equal(hash, m.GetHashCode());
    }
}
