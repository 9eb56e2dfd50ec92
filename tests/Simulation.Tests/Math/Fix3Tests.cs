/*
 * Checks the three-component fixed-point vector against scalar models on raw longs, component by
 * component and to the last bit. RawTriples supplies the operands, and the second operand is
 * derived inside each sweep. Sums of squares may wrap for some operands, so the tests look at the
 * model's sum first and expect either a root or the root error. Fix3StaticTests stands apart
 * because it changes process-wide constants in FixMath; it restores them in finally blocks and
 * belongs to a test collection, whose tests do not run in parallel with each other.
 */
using System.Globalization;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class Fix3Tests
{
    private static Fix3 I(int x, int y, int z) => new(x, y, z);

    /// <summary>Raw triples: the seeds in rotation, then random components up to ±26000 (no wrap of the squares).</summary>
    public static TheoryData<long, long, long> RawTriples()
    {
        var data = new TheoryData<long, long, long>();
        // The modulo turns the array into a ring, so a seed appears once as x, once as y and once
        // as z.
        for (int i = 0; i < Seeds.Length; i++)
            data.Add(Seeds[i], Seeds[(i + 5) % Seeds.Length], Seeds[(i + 11) % Seeds.Length]);
        // Three components at 26000 give 3 · 26000² = 2028000000, below the wrap at 2147483648.
        // The loop takes three values at a time, so the array length must be a multiple of 3.
        long[] r = RandomRaws(3121, 36, 26000);
        for (int i = 0; i < r.Length; i += 3)
            data.Add(r[i], r[i + 1], r[i + 2]);
        return data;
    }

    /// <summary>
    /// A sum of squares can be negative only by wrapping, and then the root raises an error.
    /// </summary>
    private static bool RootFails(long squares) => squares < 0;

    [Theory]
    [MemberData(nameof(RawTriples))]
    public void Lengths_products_and_normalisation_match_the_model(long x, long y, long z)
    {
        Fix3 v = V3(x, y, z);
        long[] a = { x, y, z }, b = { Sub(y, One), z / 3, Neg(x) };
        Fix3 w = V3(b[0], b[1], b[2]);
        long squares = DotModel(a, a);
        Assert.Equal(squares, v.sqrMagnitude.RawValue);
        // IsZero looks at the squared length, not at the components, so a vector with tiny
        // non-zero components also counts as zero.
        Assert.Equal(squares == 0, v.IsZero());
        // The comparison is strict. A sum that wrapped negative lies below the epsilon too, and
        // the model expects true for it.
        Assert.Equal(squares < FP.Epsilon.RawValue, v.IsNearlyZero());
        Assert.Equal(DotModel(a, b), Fix3.Dot(v, w).RawValue);
        Assert.Equal(DotModel(a, b), (v * w).RawValue);
        Assert.Equal(DotModel(a, b), Fix3.Dot(ref v, ref w).RawValue);
        // Calculated without any root, so the cross product is checked for rows whose length wraps
        // as well.
        long cx = Sub(Mul(y, b[2]), Mul(z, b[1])), cy = Sub(Mul(z, b[0]), Mul(x, b[2])), cz = Sub(Mul(x, b[1]), Mul(y, b[0]));
        AssertRaw(cx, cy, cz, Fix3.Cross(v, w));
        AssertRaw(cx, cy, cz, v % w);
        RefForms.AssertAliasing<Fix3>(Fix3.Cross, v, w, new Fix3(R(cx), R(cy), R(cz)));

        if (RootFails(squares))
        {
            AssertRootError(() => _ = v.magnitude);
            AssertRootError(() => _ = v.normalized);
            AssertRootError(() => Fix3.ClampMagnitude(v, FP.One));
        }
        else
        {
            Assert.Equal(Sqrt(squares), v.magnitude.RawValue);
            long[] n = NormalizeModel(x, y, z);
            AssertRaw(n[0], n[1], n[2], v.normalized);
            AssertRaw(n[0], n[1], n[2], Fix3.Normalize(v));
            Fix3 inPlace = v;
            inPlace.Normalize();
            AssertRaw(n[0], n[1], n[2], inPlace);
            // inPlace can serve as the expected value because the line before has compared it with
            // the model.
            RefForms.AssertAliasing<Fix3>(Fix3.Normalize, v, inPlace);
            // Multiplying the unit vector by 2.5 is expected for short vectors too: the length is
            // set, not merely limited.
            long len = 5 * One / 2;
            AssertRaw(Mul(n[0], len), Mul(n[1], len), Mul(n[2], len), Fix3.ClampMagnitude(v, R(len)));
        }

        // The difference has its own sum of squares, which can wrap when that of v does not, so it
        // needs its own test for the root error.
        long[] d = { Sub(x, b[0]), Sub(y, b[1]), Sub(z, b[2]) };
        long dSquares = DotModel(d, d);
        if (RootFails(dSquares))
            AssertRootError(() => Fix3.Distance(v, w));
        else
            Assert.Equal(Sqrt(dSquares), Fix3.Distance(v, w).RawValue);
    }

    private static void AssertRootError(Action action)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(action);
        Assert.Equal("x", error.ParamName);
    }

    [Theory]
    [MemberData(nameof(RawTriples))]
    public void Component_functions_and_their_reference_forms_match_the_model(long x, long y, long z)
    {
        Fix3 a = V3(x, y, z), b = V3(Neg(z), x / 5 + 3, y);
        long[] p = { x, y, z }, q = { b.x.RawValue, b.y.RawValue, b.z.RawValue };
        // A negative, non-whole factor makes the products inexact and takes Lerp outside 0..1,
        // where a clamp would show.
        long s = -3 * One / 7 + 5;
        // Model and ModelS apply a scalar function to x, y and z in turn, so an expected vector is
        // stated by its rule for one component.
        Fix3 Model(Func<long, long, long> f) => V3(f(p[0], q[0]), f(p[1], q[1]), f(p[2], q[2]));
        Fix3 ModelS(Func<long, long> f) => V3(f(p[0]), f(p[1]), f(p[2]));

        Fix3 sum = Model(Add), difference = Model(Sub), scaled = Model(Mul);
        Fix3 min = Model((u, v) => u < v ? u : v), max = Model((u, v) => v < u ? u : v);
        // Here the components are divided by the scalar directly. Fix2 multiplies by a rounded
        // reciprocal instead, so the two types can differ in the last bit for the same numbers.
        Fix3 times = ModelS(u => Mul(u, s)), divided = ModelS(u => Div(u, s)), negated = ModelS(Neg);
        // The factor is used as given, without a clamp, unlike in Fix2.Lerp.
        Fix3 lerp = Model((u, v) => Add(u, Mul(Sub(v, u), s)));

        Assert.Equal(sum, a + b);
        Assert.Equal(sum, Fix3.Add(a, b));
        Assert.Equal(difference, a - b);
        Assert.Equal(difference, Fix3.Subtract(a, b));
        Assert.Equal(scaled, Fix3.Scale(a, b));
        Fix3 c = a;
        c.Scale(b);
        Assert.Equal(scaled, c);
        Assert.Equal(min, Fix3.Min(a, b));
        Assert.Equal(max, Fix3.Max(a, b));
        Assert.Equal(times, a * R(s));
        Assert.Equal(times, R(s) * a);
        Assert.Equal(times, Fix3.Multiply(a, R(s)));
        Assert.Equal(divided, a / R(s));
        Assert.Equal(divided, Fix3.Divide(a, R(s)));
        Assert.Equal(negated, -a);
        Assert.Equal(negated, Fix3.Negate(a));
        c = a;
        c.Negate();
        Assert.Equal(negated, c);
        // Math.Abs throws for long.MinValue, so that raw is handled first, with the saturated
        // value that negation also gives.
        Assert.Equal(ModelS(u => u == long.MinValue ? long.MaxValue - 1 : System.Math.Abs(u)), Fix3.Abs(a));
        Assert.Equal(lerp, Fix3.Lerp(a, b, R(s)));

        RefForms.AssertAliasing<Fix3>(Fix3.Add, a, b, sum);
        RefForms.AssertAliasing<Fix3>(Fix3.Subtract, a, b, difference);
        RefForms.AssertAliasing<Fix3>(Fix3.Min, a, b, min);
        RefForms.AssertAliasing<Fix3>(Fix3.Max, a, b, max);
        RefForms.AssertAliasing<Fix3>(Fix3.Negate, a, negated);
        // The scalar stands between the ref input and the output, so a lambda fixes it and leaves
        // the one-input shape the helper takes.
        RefForms.AssertAliasing((ref Fix3 u, out Fix3 r) => Fix3.Multiply(ref u, R(s), out r), a, times);
        RefForms.AssertAliasing((ref Fix3 u, out Fix3 r) => Fix3.Divide(ref u, R(s), out r), a, divided);

        Fix3 first = a, second = b;
        Fix3.Swap(ref first, ref second);
        Assert.Equal((b, a), (first, second));
    }

    [Theory]
    [MemberData(nameof(RawTriples))]
    public void Projection_multiplies_by_the_dot_then_divides_by_the_squared_length(long x, long y, long z)
    {
        Fix3 v = V3(x, y, z);
        long[] normals = { 3 * One, -One / 3, 2 * One + 9 };
        Fix3 n = V3(normals[0], normals[1], normals[2]);
        long s = DotModel(normals, normals), d = DotModel(new[] { x, y, z }, normals);
        // Component times dot product comes first, then the division by the squared length.
        // Dividing the dot product first would round at another place and change the bits.
        Fix3 expected = V3(Div(Mul(normals[0], d), s), Div(Mul(normals[1], d), s), Div(Mul(normals[2], d), s));
        Assert.Equal(expected, Fix3.Project(v, n));
        AssertRaw(Sub(x, expected.x.RawValue), Sub(y, expected.y.RawValue), Sub(z, expected.z.RawValue),
            Fix3.ProjectOnPlane(v, n));
        // A normal whose squared length is below the epsilon gives zero.
        Assert.Equal(Fix3.zero, Fix3.Project(v, V3(One / 200, One / 200, 0)));
        // A zero normal falls under the same epsilon rule, so no division by a zero squared length
        // takes place.
        Assert.Equal(Fix3.zero, Fix3.Project(v, Fix3.zero));
    }

    /// <summary>
    /// The rows cover equal, perpendicular and opposite directions, a general pair, a zero vector,
    /// single raw steps whose squares vanish, and components of very different size.
    /// </summary>
    public static TheoryData<long, long, long, long, long, long> AnglePairs() => new()
    {
        { One, 0, 0, One, 0, 0 },
        { One, 0, 0, 0, One, 0 },
        { 5 * One, 7 * One, 0, 5 * One, 7 * One, 0 },
        { 5 * One, 7 * One, -One, -5 * One, -7 * One, One },
        { 3 * One, -One / 3, 2 * One + 9, -One, 4 * One, One / 7 },
        { 0, 0, 0, One, 2 * One, 3 * One },
        { 1, 0, 0, 0, 0, -1 },
        { 20000 * One, -123 * One, 5, 7, 25000 * One, -One },
    };

    [Theory]
    [MemberData(nameof(AnglePairs))]
    public void Angles_follow_the_clamped_arc_cosine_of_the_normalised_dot(long fx, long fy, long fz, long tx, long ty, long tz)
    {
        long[] nf = NormalizeModel(fx, fy, fz), nt = NormalizeModel(tx, ty, tz);
        long d = DotModel(nf, nt);
        // Rounding can carry the dot product of two unit vectors a few raw steps past One, outside
        // the domain of Acos.
        d = System.Math.Clamp(d, -One, One);
        long angle = Mul(FP.Acos(R(d)).RawValue, FP.Rad2Deg.RawValue);
        Fix3 from = V3(fx, fy, fz), to = V3(tx, ty, tz);
        Assert.Equal(angle, Fix3.Angle(from, to).RawValue);

        long cx = Sub(Mul(nf[1], nt[2]), Mul(nf[2], nt[1]));
        long cy = Sub(Mul(nf[2], nt[0]), Mul(nf[0], nt[2]));
        long cz = Sub(Mul(nf[0], nt[1]), Mul(nf[1], nt[0]));
        foreach (long[] axis in new[] { new[] { 0, 0, One }, new[] { 0, 0, -One }, new[] { One, 0, 0 }, new[] { One / 3, -One, 2 * One } })
        {
            // The sign tells on which side of the axis the cross product of the two directions
            // lies. It is 0 when the cross product has no part along the axis, and the signed
            // angle is then expected to be zero.
            int k = System.Math.Sign(DotModel(axis, new[] { cx, cy, cz }));
            Assert.Equal(angle * k, Fix3.SignedAngle(from, to, V3(axis[0], axis[1], axis[2])).RawValue);
        }
    }

    [Fact]
    public void Worked_values()
    {
        // 65535² is 4294836225, less than 2^32, so the square of this raw drops to 0. 65536² is
        // exactly 2^32 and leaves one raw step.
        Assert.True(V3(65535, -65535, 0).IsZero());
        Assert.False(V3(65536, 0, 0).IsZero());
        Assert.Equal(Fix3.zero, Fix3.zero.normalized);
        Assert.Equal(I(5, 0, 0), Fix3.ClampMagnitude(I(1, 0, 0), new FP(5)));
        // A factor of 2 runs past the end point, which shows that Lerp does not clamp.
        Assert.Equal(I(2, 2, 2), Fix3.Lerp(Fix3.zero, Fix3.one, new FP(2)));
        Assert.Equal(FP.Zero, Fix3.Angle(Fix3.right, Fix3.right));
        FP rightAngle = FP.Acos(FP.Zero) * FP.Rad2Deg;
        Assert.Equal(rightAngle, Fix3.Angle(Fix3.right, Fix3.up));
        // right × up is forward, so the angle is positive about forward and negative about back.
        // About right, which is perpendicular to that cross product, it is zero.
        Assert.Equal(rightAngle, Fix3.SignedAngle(Fix3.right, Fix3.up, Fix3.forward));
        Assert.Equal(-rightAngle, Fix3.SignedAngle(Fix3.right, Fix3.up, Fix3.back));
        Assert.Equal(FP.Zero, Fix3.SignedAngle(Fix3.right, Fix3.up, Fix3.right));
        Assert.Equal(I(-1, -2, -3), -I(1, 2, 3));
        Assert.Equal(new FP(32), I(1, 2, 3) * I(4, 5, 6));
        Assert.Equal(Fix3.forward, Fix3.right % Fix3.up);
        Assert.Equal(1, Fix3.right.GetHashCode());
    }

    [Fact]
    public void Constants_conversions_and_state()
    {
        Assert.Equal(
            new[] { I(0, 0, 0), I(1, 1, 1), I(0, 1, 0), I(0, -1, 0), I(-1, 0, 0), I(1, 0, 0), I(0, 0, 1), I(0, 0, -1) },
            new[] { Fix3.zero, Fix3.one, Fix3.up, Fix3.down, Fix3.left, Fix3.right, Fix3.forward, Fix3.back });
        Assert.Equal(new Fix3(FP.MinValue), Fix3.MinValue);
        Assert.Equal(new Fix3(FP.MaxValue), Fix3.MaxValue);
        Assert.Equal(Fix3.zero, Fix3.InternalZero);

        Fix3 v = I(1, 2, 3);
        v.Set(new FP(7), new FP(8), new FP(9));
        Assert.Equal(I(7, 8, 9), v);
        // The conversion to two components drops z, and the way back fills it with 0, so the 9 is
        // lost.
        Assert.Equal(new Fix2(new FP(7), new FP(8)), v.ToTSVector2());
        Assert.Equal(I(7, 8, 0), new Fix2(new FP(7), new FP(8)).ToFix3());
        // Index 1 is left alone and must still hold the 8 from Set.
        v[0] = new FP(4);
        v[2] = new FP(6);
        Assert.Equal((new FP(4), new FP(8), new FP(6)), (v[0], v[1], v[2]));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => v[3]);
        Assert.Equal("index", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[-1] = FP.One);
        v.MakeZero();
        Assert.Equal(Fix3.zero, v);
    }

    [Fact]
    public void Equality_hash_and_text()
    {
        Fix3 a = V3(One + 5, -1, long.MinValue);
        Assert.True(a == V3(One + 5, -1, long.MinValue));
        // The vectors differ by one raw step in z, so equality works on exact bits, without a
        // tolerance.
        Assert.True(a != V3(One + 5, -1, long.MinValue + 1));
        Assert.True(a.Equals((object)V3(One + 5, -1, long.MinValue)));
        Assert.False(a.Equals(null));
        Assert.False(Fix3.zero.Equals((object)Fix2.zero));
        // h(raw) = low ^ high: (One + 5) gives 5 ^ 1, −1 gives 0, the raw minimum gives 0 ^ int.MinValue.
        Assert.Equal(4 ^ 0 ^ int.MinValue, a.GetHashCode());

        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.5, -2.0, 0.3)", V3(3 * One / 2, -2 * One, One / 3).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

/// <summary>The epsilon copies and the writable degree factor, which are process-wide.</summary>
[Collection(StaticStateCollection.Name)]
public class Fix3StaticTests
{
    [Fact]
    public void Projection_gives_zero_only_below_the_epsilon_not_at_it()
    {
        long[] normal = { One / 3, -One / 7, 5 };
        long s = DotModel(normal, normal), d = DotModel(new[] { One, One, One }, normal);
        Fix3 n = V3(normal[0], normal[1], normal[2]);
        try
        {
            // The epsilon is set to the very squared length of the normal. Equal is not below, so
            // the projection is still calculated; one raw step more gives zero.
            FixMath.Epsilon = R(s);
            AssertRaw(Div(Mul(normal[0], d), s), Div(Mul(normal[1], d), s), Div(Mul(normal[2], d), s), Fix3.Project(Fix3.one, n));
            FixMath.Epsilon = R(s + 1);
            Assert.Equal(Fix3.zero, Fix3.Project(Fix3.one, n));
        }
        finally
        {
            // The constants are shared by the whole process, so they must be reset even after a
            // failed assertion.
            FixMath.ResetConstants();
        }
    }

    [Fact]
    public void Nearly_zero_keeps_its_first_epsilon_while_projection_and_angle_read_the_live_constants()
    {
        // This has to come before the epsilon is changed. If the types were first used afterwards,
        // their copies would hold the changed value and the checks below would fail.
        _ = Fix3.zero; // the types take their copies of the epsilon now
        _ = Fix4.zero;
        Fix3 small = V3(One / 200, 0, 0); // squared length about 0.000025
        Fix3 normal = V3(One / 20, 0, 0); // squared length about 0.0025
        try
        {
            // With a live epsilon of 1, a vector of length 1/50 (squared 0.0004) would count as
            // nearly zero. The false results below show that IsNearlyZero uses the earlier copy,
            // in Fix3 and in Fix4.
            FixMath.Epsilon = FP.One;
            Assert.True(small.IsNearlyZero());
            Assert.False(V3(One / 50, 0, 0).IsNearlyZero());
            Assert.True(V4(0, One / 200, 0, 0).IsNearlyZero());
            Assert.False(V4(0, 0, 0, One / 50).IsNearlyZero());
            // The squared length 0.0025 is below the live epsilon of 1, so Project returns zero.
            Assert.Equal(Fix3.zero, Fix3.Project(Fix3.one, normal));
            // With an epsilon of zero even this short normal, squared length about 0.000025, is
            // projected on; under the starting epsilon such a normal gives zero.
            FixMath.Epsilon = FP.Zero;
            Assert.NotEqual(Fix3.zero, Fix3.Project(Fix3.one, V3(One / 200, 0, 0)));

            // A degree factor of one leaves the angle in radians, so Angle must return the plain
            // Acos value if it reads the constant at the time of the call.
            FixMath.Rad2Deg = FP.One;
            Assert.Equal(FP.Acos(FP.Zero), Fix3.Angle(Fix3.right, Fix3.up));
        }
        finally
        {
            FixMath.ResetConstants();
        }
    }
}
