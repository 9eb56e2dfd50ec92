/*
 * Checks the fixed-point quaternion against integer models on raw arrays in the order x, y, z, w.
 * Q builds the quaternion from an array, the oracle gives the expected raws, and each theory feeds
 * both with the same case; unit inputs come from random Euler angles with a fixed seed. Algebra,
 * angle conversions, conversion from matrices, interpolation and stepping towards a target are
 * covered in turn, followed by worked numbers and the shape of the type itself. The Quaternions
 * data also feeds FixMatrix4x4Tests. A second class changes process-wide degree factors, so it
 * belongs to a named test collection and restores them afterwards.
 */
using System.Globalization;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.QuaternionOracle;
using static Vu.Tests.Math.Vector3Oracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixQuaternionTests
{
    /// <summary>Seeded unit quaternions from random Euler angles in degrees (inputs only, not expectations).</summary>
    private static long[][] UnitQuaternions(int seed, int count)
    {
        // A fixed seed makes the cases repeat from run to run, which keeps a failure reproducible.
        var random = new Random(seed);
        var result = new long[count][];
        // Each quaternion uses three draws in the order x, y, z, so raising the count leaves the
        // earlier quaternions unchanged. The upper bound of NextInt64 is exclusive: angles run
        // from -360 up to just below 360 degrees.
        for (int i = 0; i < count; i++)
            result[i] = Raw(FixQuaternion.Euler(R(random.NextInt64(-360L * One, 360L * One)),
                R(random.NextInt64(-360L * One, 360L * One)), R(random.NextInt64(-360L * One, 360L * One))));
        return result;
    }

    /// <summary>Identity, zero, halves, raw extremes, random components up to ±2, and unit quaternions.</summary>
    public static TheoryData<long[]> Quaternions()
    {
        // A case added here also runs in the Euler angle theory below and in the quaternion theory
        // of FixMatrix4x4Tests, so it has to make sense for those formulas too.
        var data = new TheoryData<long[]>
        {
            new[] { 0, 0, 0, One },
            new long[] { 0, 0, 0, 0 },
            new[] { OneHalf, -OneHalf, OneHalf, OneHalf },
            new[] { long.MinValue, long.MaxValue, 1, -1 },
            new[] { 1, 0, -One / 3, 7 * One },
        };
        for (int k = 0; k < 4; k++)
            data.Add(RandomRaws(1410 + k, 4, 2));
        foreach (long[] q in UnitQuaternions(1420, 6))
            data.Add(q);
        return data;
    }

    [Theory]
    [MemberData(nameof(Quaternions))]
    public void Algebra_matches_the_model(long[] a)
    {
        // The second operand mixes shifted components of the first, so the two rarely commute. The
        // identity (0, 0, 0, 1) gives (1/3, -1, 5 raw steps, -2).
        long[] b = { Add(a[1], One / 3), Neg(a[3]), a[0] / 2 + 5, Sub(a[2], 2 * One) };
        FixQuaternion qa = Q(a), qb = Q(b);
        long s = -7 * One / 5;

        AssertRaw(Sum(a, b), qa + qb);
        AssertRaw(Sum(a, b), FixQuaternion.Add(qa, qb));
        long[] difference = { Sub(a[0], b[0]), Sub(a[1], b[1]), Sub(a[2], b[2]), Sub(a[3], b[3]) };
        AssertRaw(difference, qa - qb);
        AssertRaw(difference, FixQuaternion.Subtract(qa, qb));
        // The operand order is part of the check: a quaternion product generally changes when its
        // factors are swapped.
        AssertRaw(Hamilton(a, b), qa * qb);
        AssertRaw(Hamilton(a, b), FixQuaternion.Multiply(qa, qb));
        AssertRaw(Scale(a, s), FixQuaternion.Multiply(qa, R(s)));
        AssertRaw(Conjugate(a), FixQuaternion.Conjugate(qa));
        Assert.Equal(DotModel(a, b), FixQuaternion.Dot(qa, qb).RawValue);
        AssertRaw(Inverse(a), FixQuaternion.Inverse(qa));

        // The variable r is overwritten by each out overload below, so its assertion must come
        // before the next call.
        FixQuaternion.Add(qa, qb, out FixQuaternion r);
        AssertRaw(Sum(a, b), r);
        FixQuaternion.Subtract(qa, qb, out r);
        AssertRaw(difference, r);
        FixQuaternion.Multiply(qa, qb, out r);
        AssertRaw(Hamilton(a, b), r);
        FixQuaternion.Multiply(qa, R(s), out r);
        AssertRaw(Scale(a, s), r);

        // A vector with a fraction that does not divide evenly and an offset of 7 raw steps, so
        // the rounding of the rotation shows up in the result.
        long[] v = { 3 * One / 2, -One / 3 + 7, 5 * One };
        long[] rotated = Rotate(a, v);
        AssertRaw(rotated[0], rotated[1], rotated[2], qa * V3(v[0], v[1], v[2]));

        long[] matrix = QuaternionOracle.Matrix(a);
        MatrixOracle.AssertRaw(matrix, FixMatrix.CreateFromQuaternion(qa));
        FixMatrix.CreateFromQuaternion(ref qa, out FixMatrix m);
        MatrixOracle.AssertRaw(matrix, m);

        // A sum of squares can only be negative if the raw arithmetic has overflowed. Normalize is
        // expected to throw in that case, so the test first works out which outcome applies.
        long squares = DotModel(a, a);
        // Normalize changes its receiver, so it runs on a copy.
        FixQuaternion n = qa;
        if (squares < 0)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => n.Normalize());
        }
        else
        {
            // The zero quaternion also takes this path, since its sum of squares is 0 and not
            // negative.
            n.Normalize();
            AssertRaw(NormalizeModel(a), n);
        }
    }

    /// <summary>
    /// Yaw, pitch and roll in raw radians, including single quarter and half turns and angles
    /// beyond a full turn.
    /// </summary>
    public static TheoryData<long, long, long> Angles() => new()
    {
        { 0, 0, 0 },
        { One, -One / 3, 2 * One },
        { FP.PI_OVER_2, 0, 0 },
        { 0, FP.PI_OVER_2, 0 },
        { 0, 0, FP.PI },
        { -7 * One + 5, 3 * One, 1 },
        { 2937982705, -2937982705, 13 * One },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_conversions_match_the_model(long yaw, long pitch, long roll)
    {
        long[] q = YawPitchRoll(yaw, pitch, roll);
        FixQuaternion.CreateFromYawPitchRoll(R(yaw), R(pitch), R(roll), out FixQuaternion ypr);
        AssertRaw(q, ypr);
        MatrixOracle.AssertRaw(QuaternionOracle.Matrix(q), FixMatrix.CreateFromYawPitchRoll(R(yaw), R(pitch), R(roll)));

        // Degrees: Euler(x, y, z) is yaw y, pitch x, roll z.
        long dx = 30 * One + yaw, dy = -45 * One + pitch, dz = roll / 3;
        // Each angle is converted to radians before the model sees it, and x and y change places
        // because the model takes yaw first.
        long[] euler = YawPitchRoll(Mul(dy, FP.Deg2Rad.RawValue), Mul(dx, FP.Deg2Rad.RawValue), Mul(dz, FP.Deg2Rad.RawValue));
        AssertRaw(euler, FixQuaternion.Euler(R(dx), R(dy), R(dz)));
        AssertRaw(euler, FixQuaternion.Euler(V3(dx, dy, dz)));

        // The angles read back are compared with the model's angles for q and not with the inputs:
        // many angle triples describe the same rotation, and inputs outside the principal range do
        // not come back.
        long[] angles = EulerAngles(q);
        AssertRaw(angles[0], angles[1], angles[2], ypr.eulerAngles);

        // Axis and angle in degrees: the axis scaled by the degree factor, then normalised.
        long[] axis = { One / 3, -2 * One, pitch / 5 + 1 };
        // Scaling does not change the direction, but it changes the raws that the normalisation
        // rounds, so normalising the axis directly could miss the last bits.
        long[] scaled = Array.ConvertAll(axis, c => Mul(c, FP.Deg2Rad.RawValue));
        long[] unit = NormalizeModel(scaled);
        // A rotation quaternion holds the half angle: the vector part is the unit axis times
        // sin(h) and w is cos(h).
        long h = Mul(Mul(dx, FP.Deg2Rad.RawValue), OneHalf);
        long sh = Sin(h);
        AssertRaw(new[] { Mul(unit[0], sh), Mul(unit[1], sh), Mul(unit[2], sh), Cos(h) },
            FixQuaternion.AngleAxis(R(dx), V3(axis[0], axis[1], axis[2])));
    }

    public static TheoryData<long[]> EulerQuaternions()
    {
        // Quaternions builds a new set on each call, so the additions below stay local to this
        // theory.
        TheoryData<long[]> data = Quaternions();
        // Not of unit length: the arc sine's argument 2 and -2 is clamped to One and -One first.
        data.Add(new[] { One, 0, -One, 0 });
        data.Add(new[] { One, 0, One, 0 });
        data.Add(new[] { 0, 3 * One / 2, 0, One });
        return data;
    }

    [Theory]
    [MemberData(nameof(EulerQuaternions))]
    public void Euler_angles_of_any_quaternion_follow_the_model(long[] q)
    {
        long[] angles = EulerAngles(q);
        AssertRaw(angles[0], angles[1], angles[2], Q(q).eulerAngles);
    }

    /// <summary>Matrices for each branch of the conversion, with the ties that decide between them.</summary>
    public static TheoryData<long[]> BranchMatrices() => new()
    {
        new[] { One, 0, 0, 0, One, 0, 0, 0, One },
        new[] { One / 2, One / 5, -One / 7, 3, One / 3, One / 9, 11, -One / 4, One / 4 },
        new[] { One, One / 5, -One / 7, 3, -One, One / 9, 11, -One / 4, -One / 2 },
        new[] { -One, One / 5, -One / 7, 3, -One, One / 9, 11, -One / 4, -One },
        new[] { -One, One / 5, -One / 7, 3, One / 2, One / 9, 11, -One / 4, -One },
        new[] { -One, One / 5, -One / 7, 3, -One / 2, One / 9, 11, -One / 4, -One / 2 },
        new[] { -One, One / 5, -One / 7, 3, -One, One / 9, 11, -One / 4, One / 2 },
        new long[] { 0, One, 0, -One, 0, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BranchMatrices))]
    public void From_matrix_takes_the_branch_of_the_trace_then_the_largest_diagonal(long[] e)
    {
        // The trace decides first. Only when it is zero or less does the largest diagonal element
        // pick the component that is computed from the square root.
        long trace = Add(Add(e[0], e[4]), e[8]);
        long[] expected;
        if (trace > 0)
        {
            // Here w is the large component. For the identity the trace is 3, so s = 2, r = 0.25
            // and w = 2·0.5 = 1, with x, y and z at 0.
            long s = Sqrt(Add(trace, One)), r = Div(OneHalf, s);
            expected = new[] { Mul(Sub(e[5], e[7]), r), Mul(Sub(e[6], e[2]), r), Mul(Sub(e[1], e[3]), r), Mul(s, OneHalf) };
        }
        else if (e[0] >= e[4] && e[0] >= e[8])
        {
            // A tie goes to x because both comparisons accept equality. The last matrix has trace
            // 0 and equal diagonals: s = 1, r = 0.5, and the result is (0.5, 0, 0, 0).
            long s = Sqrt(Sub(Sub(Add(One, e[0]), e[4]), e[8])), r = Div(OneHalf, s);
            expected = new[] { Mul(OneHalf, s), Mul(Add(e[1], e[3]), r), Mul(Add(e[2], e[6]), r), Mul(Sub(e[5], e[7]), r) };
        }
        else if (e[4] > e[8])
        {
            // Reached only if y is strictly larger than z. The square root then gives y, and the
            // other components divide by it through r.
            long s = Sqrt(Sub(Sub(Add(One, e[4]), e[0]), e[8])), r = Div(OneHalf, s);
            expected = new[] { Mul(Add(e[3], e[1]), r), Mul(OneHalf, s), Mul(Add(e[7], e[5]), r), Mul(Sub(e[6], e[2]), r) };
        }
        else
        {
            // A tie between y and z ends here: the diagonal -1, -1/2, -1/2 gives s = √(1 - 1/2 + 1
            // + 1/2) = √2.
            long s = Sqrt(Sub(Sub(Add(One, e[8]), e[0]), e[4])), r = Div(OneHalf, s);
            expected = new[] { Mul(Add(e[6], e[2]), r), Mul(Add(e[7], e[5]), r), Mul(OneHalf, s), Mul(Sub(e[1], e[3]), r) };
        }
        FixMatrix m = MatrixOracle.M3(e);
        AssertRaw(expected, FixQuaternion.CreateFromMatrix(m));
        FixQuaternion.CreateFromMatrix(m, out FixQuaternion viaOut);
        AssertRaw(expected, viaOut);
    }

    [Fact]
    public void Directions_give_the_rotations_of_their_matrices()
    {
        // The two directions differ in length and neither is normalised, so the result must not
        // depend on unit input.
        long[] from = { One, 2 * One, -One / 3 }, to = { -5 * One, One / 7, 3 * One };
        // The cross product from × to is the rotation axis, with a length of |from|·|to|·sin of
        // the angle between them.
        long[] c =
        {
            Sub(Mul(from[1], to[2]), Mul(from[2], to[1])), Sub(Mul(from[2], to[0]), Mul(from[0], to[2])),
            Sub(Mul(from[0], to[1]), Mul(from[1], to[0])),
        };
        // Adding the product of the lengths to the dot product turns the full angle into the half
        // angle once the four values are normalised, so no trigonometric function is needed. One
        // square root of the multiplied squared lengths is used because two separate roots would
        // round differently.
        long w = Add(DotModel(from, to), Sqrt(Mul(DotModel(from, from), DotModel(to, to))));
        long[] expected = NormalizeModel(c[0], c[1], c[2], w);
        Fix3 f = V3(from[0], from[1], from[2]), t = V3(to[0], to[1], to[2]);
        AssertRaw(expected, FixQuaternion.FromToRotation(f, t));
        // The starting value is irrelevant; the setter has to replace all four components.
        FixQuaternion q = FixQuaternion.identity;
        q.SetFromToRotation(f, t);
        AssertRaw(expected, q);

        // The look rotations are the conversions of the look matrices (both pinned by their own models).
        Assert.Equal(FixQuaternion.CreateFromMatrix(FixMatrix.LookAt(t, Fix3.up)), FixQuaternion.LookRotation(t));
        Assert.Equal(FixQuaternion.CreateFromMatrix(FixMatrix.LookAt(t, f)), FixQuaternion.LookRotation(t, f));
    }

    /// <summary>
    /// Each case is a start, a target and an interpolation parameter. Targets scaled by -1 stand
    /// for the same rotation on the opposite hemisphere, and the parameters -1 and 2 lie outside 0
    /// to 1 to show which methods clamp.
    /// </summary>
    public static TheoryData<long[], long[], long> Pairs()
    {
        long[][] u = UnitQuaternions(1430, 8);
        var data = new TheoryData<long[], long[], long>
        {
            { new[] { 0, 0, 0, One }, new[] { 0, 0, 0, One }, One / 3 },
            { u[0], u[0], One / 2 },
            { u[1], Scale(u[1], -One), One / 4 },
            { u[2], u[3], -One },
            { u[4], u[5], 2 * One },
            { u[6], u[7], One / 3 },
            { u[6], Scale(u[7], -One), 3 * One / 4 },
            { new[] { 0, 0, 0, One }, Raw(FixQuaternion.Euler(R(0), R(170 * One), R(0))), One / 2 },
            // Not of unit length: the dot clamps to One, so the angle is 0 and a zero step reaches the target.
            { new[] { 0, 0, 0, 2 * One }, new[] { 0, 0, 0, 2 * One }, One / 2 },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Angles_and_interpolations_match_the_model(long[] a, long[] b, long t)
    {
        FixQuaternion qa = Q(a), qb = Q(b);
        // The w of b·a⁻¹ is the cosine of half the angle between the two, hence the arc cosine,
        // the doubling and the conversion to degrees.
        long r = Mul(Mul(Acos(Hamilton(b, Inverse(a))[3]), 2 * One), FP.Rad2Deg.RawValue);
        // A turn above 180 degrees is reported as the shorter way round, so 350 becomes 10.
        long angle = r > 180 * One ? Sub(360 * One, r) : r;
        Assert.Equal(angle, FixQuaternion.Angle(qa, qb).RawValue);

        long clamped = System.Math.Clamp(t, 0, One);
        // Without clamping, the parameter 2 weights a with -1 and b with 2 and so extrapolates
        // before normalising.
        AssertRaw(NormalizeModel(Sum(Scale(a, Sub(One, t)), Scale(b, t))), FixQuaternion.LerpUnclamped(qa, qb, R(t)));
        AssertRaw(NormalizeModel(Sum(Scale(a, Sub(One, clamped)), Scale(b, clamped))), FixQuaternion.Lerp(qa, qb, R(t)));

        // Gives the target on the same side as a, which may be b negated, together with the angle
        // between the two four-component vectors.
        var (target, theta) = Hemisphere(a, b);
        AssertRaw(Blend(a, target, clamped, theta), FixQuaternion.Slerp(qa, qb, R(t)));

        // The rotation angle is twice the angle between the quaternions, and the step in degrees
        // has to be measured against that.
        long full = Mul(theta, 2 * One);
        // The steps cover standing still, a partial turn, one beyond any possible distance and one
        // that moves away from the target.
        foreach (long degrees in new[] { 0, 5 * One, 90 * One, 400 * One, -10 * One })
        {
            long step = Mul(degrees, FP.Deg2Rad.RawValue);
            // A step that covers the full angle returns the target itself. The test comes before
            // the division, so equal rotations with a step of zero never divide by a zero angle.
            long[] expected = step >= full ? target : Blend(a, target, Div(step, full), theta);
            AssertRaw(expected, FixQuaternion.RotateTowards(qa, qb, R(degrees)));
        }
    }

    [Fact]
    public void Equal_unit_rotations_give_a_zero_angle_and_themselves_without_raising()
    {
        long[][] units = UnitQuaternions(1440, 200);
        // Counts the samples whose rounded cosine lies above One. The final assertion uses it to
        // show that the sample really reaches the clamp; otherwise the test could pass without
        // touching it.
        int aboveOne = 0;
        foreach (long[] u in units)
        {
            FixQuaternion q = Q(u);
            if (Hamilton(u, Inverse(u))[3] > One || DotModel(u, u) > One)
                aboveOne++;
            FP angle = FixQuaternion.Angle(q, q);
            // The angle of a rotation to itself may be off through rounding, but only within 1/8
            // of a degree and not below zero.
            Assert.InRange(angle.RawValue, 0, One / 8);
            var (target, theta) = Hemisphere(u, u);
            AssertRaw(Blend(u, target, One / 3, theta), FixQuaternion.Slerp(q, q, R(One / 3)));
        }
        // Without the clamp most of these would have raised in the arc cosine.
        Assert.True(aboveOne > units.Length / 2, $"only {aboveOne} rounded above One");

        foreach (long t in new[] { 0, One / 3, One, 5 * One })
            Assert.Equal(FixQuaternion.identity, FixQuaternion.Slerp(FixQuaternion.identity, FixQuaternion.identity, R(t)));
        // A negative step between equal rotations has no direction to move away in, and the
        // identity is returned.
        Assert.Equal(FixQuaternion.identity, FixQuaternion.RotateTowards(FixQuaternion.identity, FixQuaternion.identity, new FP(-5)));
    }

    [Fact]
    public void Worked_values()
    {
        FixQuaternion id = FixQuaternion.identity;
        AssertRaw(new long[] { 0, 0, 0, One }, id);
        Fix3 v = V3(3 * One + 7, -One / 3, 123456789);
        Assert.Equal(v, id * v);
        FixQuaternion q = Q(RandomRaws(1450, 4, 3));
        Assert.Equal(q, q * id);
        Assert.Equal(q, id * q);
        Assert.Equal(id, FixQuaternion.Inverse(id));
        FixQuaternion zero = new(FP.Zero, FP.Zero, FP.Zero, FP.Zero);
        // A zero quaternion has no direction; Normalize leaves it at zero and does not throw.
        zero.Normalize();
        Assert.Equal(new FixQuaternion(FP.Zero, FP.Zero, FP.Zero, FP.Zero), zero);

        FixQuaternion a = FixQuaternion.Euler(new FP(10), new FP(20), new FP(30));
        FixQuaternion b = FixQuaternion.Euler(new FP(-40), new FP(100), new FP(5));
        // Lerp limits the parameter to 1, so 2 gives the same result, while the unclamped form
        // goes on past the target.
        Assert.Equal(FixQuaternion.Lerp(a, b, FP.One), FixQuaternion.Lerp(a, b, new FP(2)));
        Assert.NotEqual(FixQuaternion.Lerp(a, b, FP.One), FixQuaternion.LerpUnclamped(a, b, new FP(2)));

        // Reaching a target on the other hemisphere returns its negation.
        FixQuaternion far = FixQuaternion.Multiply(b, -FP.One);
        // Guards the setup: only with a negative dot product is the target flipped to the near
        // hemisphere, which the next assertion needs.
        Assert.True(FixQuaternion.Dot(a, far) < FP.Zero);
        Assert.Equal(b, FixQuaternion.RotateTowards(a, far, new FP(360)));

        // The angle folds above 180: a turn of 350 degrees about y is 10 degrees the other way.
        FP folded = FixQuaternion.Angle(id, FixQuaternion.AngleAxis(new FP(350), Fix3.up));
        // The tolerance allows for rounding in the degree conversion and the trigonometric
        // functions; the exact value would be 360 - 350 = 10.
        Assert.InRange(folded.AsFloat(), 9.9f, 10.1f);

        // The second value is the index of the component that should come back as 90 degrees; the
        // other two must stay near 0.
        foreach (var (euler, expected) in new[] { (new Fix3(90, 0, 0), 0), (new Fix3(0, 90, 0), 1), (new Fix3(0, 0, 90), 2) })
        {
            Fix3 back = FixQuaternion.Euler(euler).eulerAngles;
            for (int i = 0; i < 3; i++)
                Assert.InRange(back[i].AsFloat(), i == expected ? 89.9f : -0.1f, i == expected ? 90.1f : 0.1f);
        }

        // German formatting writes a decimal comma, so a text form that followed the current
        // culture would fail here. The old culture is put back in the finally block because later
        // code on the same thread would otherwise inherit it.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(0.0, 0.0, 0.0, 1.0)", id.ToString());
            // Components are printed with one decimal, so a third appears as 0.3.
            Assert.Equal("(-0.5, 1.5, 0.3, 2.0)", Q(new[] { -OneHalf, 3 * OneHalf, One / 3, 2 * One }).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_type_declares_no_equality_operators_and_no_equality_or_hash_of_its_own()
    {
        Type type = typeof(FixQuaternion);
        // Without these operators, == between two quaternions does not compile, which is why the
        // tests compare with Assert.Equal.
        Assert.Null(type.GetMethod("op_Equality"));
        Assert.Null(type.GetMethod("op_Inequality"));
        // A declaring type of ValueType means the method is inherited and not overridden. Adding
        // an override, even one that behaves the same, makes this test fail.
        Assert.Equal(typeof(ValueType), type.GetMethod(nameof(Equals), [typeof(object)])!.DeclaringType);
        Assert.Equal(typeof(ValueType), type.GetMethod(nameof(GetHashCode), Type.EmptyTypes)!.DeclaringType);
        Assert.Equal(type, type.GetMethod(nameof(ToString), Type.EmptyTypes)!.DeclaringType);
        Assert.DoesNotContain(typeof(IEquatable<FixQuaternion>), type.GetInterfaces());
    }

    [Fact]
    public void Rotating_a_vector_equals_the_transposed_product_with_its_matrix_only_up_to_rounding()
    {
        // The vector rotation uses x·(2x), the matrix 2·(x·x): for a unit q the two agree to a few raw steps.
        FixQuaternion q = FixQuaternion.Euler(new FP(33), new FP(-71), new FP(12));
        Fix3 v = new(1, 2, 3);
        FixMatrix m = FixMatrix.CreateFromQuaternion(q);
        Fix3.Transform(ref v, ref m, out Fix3 viaMatrix);
        Fix3 direct = q * v;
        // The bound is 64 raw steps, about 1.5e-8 in value.
        for (int i = 0; i < 3; i++)
            Assert.InRange(direct[i].RawValue - viaMatrix[i].RawValue, -64, 64);
    }
}

/// <summary>The writable degree factors of FixMath are process-wide; the rotations must not read them.</summary>
[Collection(StaticStateCollection.Name)]
public class FixQuaternionDegreeFactorTests
{
    /// <summary>
    /// Collects the results of the calls that convert degrees, in both directions and with steps of
    /// either sign. Since it runs before and after the factors change, the two arrays can be
    /// compared element by element.
    /// </summary>
    private static object[] DegreeResults()
    {
        FixQuaternion a = FixQuaternion.Euler(new FP(10), new FP(-20), new FP(30));
        FixQuaternion b = FixQuaternion.AngleAxis(new FP(75), new Fix3(1, -2, 3));
        return new object[]
        {
            a, b, a.eulerAngles, b.eulerAngles, FixQuaternion.Angle(a, b),
            FixQuaternion.RotateTowards(a, b, new FP(7)), FixQuaternion.RotateTowards(a, b, new FP(-7)),
            FixMatrix.CreateFromQuaternion(b).eulerAngles, FixMatrix.CreateRotationY(FP.One).eulerAngles,
        };
    }

    [Fact]
    public void Degree_conversions_use_the_number_types_factors_whatever_the_writable_ones_hold()
    {
        // Each of these values is pinned against its model under the default factors elsewhere; here the
        // writable copies change and nothing may follow them (only Fix3.Angle and SignedAngle read them).
        object[] expected = DegreeResults();
        try
        {
            // Both factors are set far from their real values, so a conversion that read either of
            // them would give a visibly different result.
            FixMath.Rad2Deg = FP.One;
            FixMath.Deg2Rad = new FP(3);
            Assert.Equal(expected, DegreeResults());
        }
        finally
        {
            // The fields are shared by the whole process, so they are reset even if the comparison
            // fails; otherwise later tests would read the changed factors.
            FixMath.ResetConstants();
        }
    }
}
