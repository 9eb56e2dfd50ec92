/*
 * Checks the two-component fixed-point vector bit by bit. Expected values are either raw numbers
 * worked out by hand or the results of scalar model functions, called in the same order as the
 * operation under test, since another order of roundings can change the last bit. RawPairs feeds
 * the sweeps with vectors whose squared length stays inside the range; squared lengths that wrap
 * have a test of their own. The ref and out forms are compared with the value forms, so they are
 * only as well proven as the tests of those value forms.
 */
using System.Globalization;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class Fix2Tests
{
    private static Fix2 I(int x, int y) => new(new FP(x), new FP(y));

    /// <summary>Raw pairs for the model sweeps: zero, single steps, halves, mixed signs, lengths near the wrap.</summary>
    public static TheoryData<long, long> RawPairs()
    {
        // The longest rows stay below the wrap at 2^31 = 2147483648: 46000² + 1000² is 2117000000,
        // and 30000² taken twice is 1800000000.
        var data = new TheoryData<long, long>
        {
            { 0, 0 }, { 1, 0 }, { 0, -1 }, { 1, 1 }, { One, 0 }, { 3 * One, 4 * One }, { -3 * One, 4 * One },
            { One / 2, One / 2 }, { 5 * One, 7 * One }, { 123456789, -987654321 }, { -One, -1 },
            { 46000 * One, 1000 * One }, { 30000 * One, -30000 * One }, { 7, 3 * One / 1000 },
        };
        // The fixed seed gives the same pairs on each run, so a failing row can be repeated. Two
        // components at the limit give 2 · 32000² = 2048000000, which still fits.
        var random = new Random(1234);
        for (int i = 0; i < 24; i++)
        {
            // Components up to about ±32000 so the sum of squares stays below the wrap.
            long limit = 32000L * One;
            data.Add(random.NextInt64(-limit, limit), random.NextInt64(-limit, limit));
        }
        return data;
    }

    [Fact]
    public void Normalize_matches_the_worked_values()
    {
        AssertRaw(0, 0, Fix2.zero.normalized);
        // The reciprocal of the length 5 is raw 858993459, and 3 and 4 times that give these
        // numbers. Dividing 3 and 4 by 5 directly would round to 2576980378 and 3435973837, so the
        // test tells the two methods apart.
        AssertRaw(2576980377, 3435973836, I(3, 4).normalized);
        AssertRaw(2576980377, 3435973836, Fix2.Normalize(I(3, 4)));
        Fix2 v = I(3, 4);
        v.Normalize();
        AssertRaw(2576980377, 3435973836, v);
    }

    [Theory]
    [MemberData(nameof(RawPairs))]
    public void Normalize_and_lengths_match_the_model(long x, long y)
    {
        Fix2 v = V(x, y);
        var (nx, ny) = Normalize(x, y);
        AssertRaw(nx, ny, v.normalized);
        // Each product is brought back to 32 fractional bits before the addition. A single wide
        // sum reduced once could differ in the last bit.
        long sum = Add(Mul(x, x), Mul(y, y));
        Assert.Equal(sum, v.sqrMagnitude.RawValue);
        Assert.Equal(sum, v.LengthSquared().RawValue);
        Assert.Equal(Sqrt(sum), v.magnitude.RawValue);

        // The second operand is derived from the same row, so the two-vector functions are swept
        // without a second data source.
        Fix2 w = V(y, -x / 3);
        long dx = Sub(x, y), dy = Sub(y, -x / 3);
        long dSquared = Add(Mul(dx, dx), Mul(dy, dy));
        Assert.Equal(dSquared, Fix2.DistanceSquared(v, w).RawValue);
        // The difference can be longer than either vector. For the row (30000, -30000) it is
        // (60000, -20000); the squares add up to 4000000000, which wraps negative and has no root.
        if (dSquared >= 0)
            Assert.Equal(Sqrt(dSquared), Fix2.Distance(v, w).RawValue);
        else
            AssertRootError(() => Fix2.Distance(v, w));
        Assert.Equal(Add(Mul(x, y), Mul(y, -x / 3)), Fix2.Dot(v, w).RawValue);
        Assert.Equal(Sub(Mul(x, -x / 3), Mul(y, y)), Fix2.AsFix3CrossZ(v, w).RawValue);
    }

    [Fact]
    public void Squared_lengths_that_wrap_negative_raise_the_root_error()
    {
        // 46341² passes 2^31, so the raw sum passes 2^63 and wraps negative.
        Fix2 big = I(46341, 0);
        // 46341 is the first whole length to do this: 46340² is 2147395600 and still fits.
        Assert.True(big.sqrMagnitude < FP.Zero);
        // Length, direction, angle, distance and stepping all need the root of this sum, so they
        // have to raise the error instead of returning a vector or number built on a wrapped
        // value.
        AssertRootError(() => _ = big.magnitude);
        AssertRootError(() => _ = big.normalized);
        AssertRootError(() => Fix2.ClampMagnitude(big, FP.One));
        AssertRootError(() => Fix2.Angle(big, Fix2.right));
        AssertRootError(() => Fix2.Distance(big, Fix2.zero));
        AssertRootError(() => Fix2.MoveTowardsPos(Fix2.zero, big, FP.One));
    }

    /// <summary>
    /// Assert.Throws accepts the exact exception type and no subclass. The parameter name x tells
    /// the root's argument check from an out-of-range error about another argument, such as an
    /// index.
    /// </summary>
    private static void AssertRootError(Action action)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(action);
        Assert.Equal("x", error.ParamName);
    }

    [Fact]
    public void Dividing_by_a_scalar_multiplies_by_the_rounded_reciprocal()
    {
        // The reciprocal of 3 is raw 1431655765, and twice that is 2863311530. The component-wise
        // operator divides 2 by 3 in one rounding and gets 2863311531, one step more. Replacing
        // one form with the other therefore changes results.
        Assert.Equal(2863311530, (I(2, 0) / new FP(3)).x.RawValue);
        Assert.Equal(2863311531, (I(2, 0) / I(3, 1)).x.RawValue);
        // One / 0 is raw −One, so dividing by zero negates; component-wise, x/0 is −One and 0/0 is 0.
        Assert.Equal(-I(5, -7), I(5, -7) / FP.Zero);
        AssertRaw(-One, 0, I(5, 0) / Fix2.zero);
    }

    [Theory]
    [MemberData(nameof(RawPairs))]
    public void Scalar_and_component_operators_match_the_model(long x, long y)
    {
        Fix2 v = V(x, y);
        // A scalar that is neither whole nor a power of two has a rounded reciprocal, so the sweep
        // can notice a scalar division that works on the components directly.
        long s = 3 * One / 7 - 5;
        long r = Div(One, s);
        AssertRaw(Mul(x, r), Mul(y, r), v / R(s));
        AssertRaw(Mul(x, s), Mul(y, s), v * R(s));
        AssertRaw(Mul(x, s), Mul(y, s), R(s) * v);
        AssertRaw(Add(x, s), Add(y, s), v + R(s));
        AssertRaw(Add(x, s), Add(y, s), R(s) + v);
        AssertRaw(Sub(x, s), Sub(y, s), v - R(s));
        AssertRaw(Sub(s, x), Sub(s, y), R(s) - v);
        // Rows with x = 0 put a zero in the divisor, which brings the rule for division by zero
        // into the sweep: the row (0, -1) expects -One in y.
        Fix2 w = V(s, -x);
        AssertRaw(Div(x, s), Div(y, -x), v / w);
        AssertRaw(Mul(x, s), Mul(y, -x), v * w);
        AssertRaw(Neg(x), Neg(y), -v);
    }

    [Fact]
    public void Negation_saturates_the_most_negative_raw()
    {
        // The most negative raw has no positive counterpart in 64 bits. Its negation stops at
        // long.MaxValue - 1, while the other component is negated as usual.
        AssertRaw(long.MaxValue - 1, -5, -V(long.MinValue, 5));
        AssertRaw(long.MaxValue - 1, 1, Fix2.Negate(V(long.MinValue, -1)));
        AssertRaw(long.MaxValue - 1, 0, Fix2.Abs(V(long.MinValue, 0)));
    }

    [Fact]
    public void Comparisons_hold_only_for_both_components()
    {
        // (1, 3) and (2, 2) are not ordered either way, so both a < b and a >= b are false. Code
        // must not replace one comparison with the negation of the other, nor sort by these
        // operators.
        Assert.False(I(1, 3) < I(2, 2));
        Assert.False(I(2, 2) < I(1, 3));
        Assert.False(I(1, 3) >= I(2, 2));
        Assert.True(I(1, 1) < I(2, 2));
        Assert.True(I(2, 1) <= I(2, 2));
        Assert.True(I(3, 3) > I(2, 2));
        Assert.True(I(2, 3) >= I(2, 2));
        Assert.True(V(1, 2) == V(1, 2));
        Assert.True(V(1, 2) != V(1, 3));
    }

    [Fact]
    public void Equality_and_hash()
    {
        // The hash is the high half of x + y, here 2 · One, so the fraction of the sum is lost.
        // Unequal vectors with the same sum, such as raw (1, 2) and (2, 1), share a hash, and
        // Equals has to tell them apart.
        Assert.Equal(2, Fix2.one.GetHashCode());
        Assert.Equal(1, V(One / 2, One / 2).GetHashCode());
        // The high half of the wrapping sum: raw MAX_VALUE + 1 wraps to the most negative raw.
        Assert.Equal(int.MinValue, V(long.MaxValue, 1).GetHashCode());
        Assert.Equal(-1, V(-1, 0).GetHashCode());

        Assert.True(V(1, 2).Equals(V(1, 2)));
        Assert.True(V(1, 2).Equals((object)V(1, 2)));
        Assert.False(V(1, 2).Equals((object)V(2, 1)));
        Assert.False(V(1, 2).Equals(null));
        Assert.False(Fix2.zero.Equals((object)FP.Zero));
        Assert.False(Fix2.zero.Equals((object)0L));
    }

    [Fact]
    public void Text_uses_one_decimal_in_the_invariant_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so the points in the expected texts show
            // that the thread's culture is not used.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.5, -2.0)", new Fix2(FP.FromRaw(3 * One / 2), new FP(-2)).ToString());
            Assert.Equal("(0.0, 0.3)", V(0, One / 3).ToString());
            // The largest raw is one step of 2^-32 below 2147483648, and rounding to one decimal
            // prints it as that number.
            Assert.Equal("(2147483648.0, -2147483648.0)", V(long.MaxValue, long.MinValue).ToString());
        }
        finally
        {
            // Restored even when an assertion fails, because later tests on this thread would
            // otherwise run under the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Indexer_reads_and_writes_the_two_components()
    {
        Fix2 v = I(1, 2);
        Assert.Equal(new FP(1), v[0]);
        Assert.Equal(new FP(2), v[1]);
        v[0] = new FP(7);
        v[1] = new FP(8);
        Assert.Equal(I(7, 8), v);
        // Reading and writing both reject an index outside 0 and 1; v[2] tests the getter and
        // v[-1] the setter.
        Assert.Throws<ArgumentOutOfRangeException>(() => v[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => v[-1] = FP.One);
    }

    [Fact]
    public void Clamp_magnitude_scales_to_the_length_also_when_shorter()
    {
        // The vector is normalised and multiplied by the given length without asking whether it
        // was longer, so (1, 0) grows to (5, 0). Zero normalises to zero and stays there.
        Assert.Equal(I(5, 0), Fix2.ClampMagnitude(I(1, 0), new FP(5)));
        var (nx, ny) = Normalize(30 * One, 40 * One);
        AssertRaw(Mul(nx, 2 * One), Mul(ny, 2 * One), Fix2.ClampMagnitude(I(30, 40), new FP(2)));
        AssertRaw(0, 0, Fix2.ClampMagnitude(Fix2.zero, new FP(5)));
    }

    [Fact]
    public void Lerp_clamps_and_lerp_unclamped_extrapolates()
    {
        // Lerp limits the factor to 0..1, so 2 ends at the target and -1 at the start; the
        // unclamped form goes past both ends.
        Assert.Equal(I(1, 1), Fix2.Lerp(Fix2.zero, I(1, 1), new FP(2)));
        Assert.Equal(I(2, 2), Fix2.LerpUnclamped(Fix2.zero, I(1, 1), new FP(2)));
        Assert.Equal(Fix2.zero, Fix2.Lerp(Fix2.zero, I(1, 1), new FP(-1)));
        Assert.Equal(I(-1, -1), Fix2.LerpUnclamped(Fix2.zero, I(1, 1), new FP(-1)));
        long t = One / 3;
        // The model is start + (end - start) · t. With t at raw 1431655765, x moves by 3 · t =
        // 4294967295 and ends one raw step short of 2.
        AssertRaw(Add(One, Mul(Sub(4 * One, One), t)), Add(-One, Mul(Sub(-7 * One, -One), t)),
            Fix2.Lerp(I(1, -1), I(4, -7), R(t)));
    }

    [Fact]
    public void Angle_is_unsigned_degrees_and_tolerates_rounding_and_zero()
    {
        Assert.Equal(FP.Zero, Fix2.Angle(I(1, 0), I(1, 0)));
        // The expected angle comes from the same Acos and degree factor, so this pins the formula
        // used by Angle, not the accuracy of Acos.
        FP rightAngle = FP.Acos(FP.Zero) * FP.Rad2Deg;
        Assert.Equal(rightAngle, Fix2.Angle(I(1, 0), I(0, 1)));
        Assert.Equal(rightAngle, Fix2.Angle(I(0, -1), I(1, 0)));
        // Zero normalises to zero and its dot product is 0, so the angle to a zero vector comes
        // out as a right angle instead of an error.
        Assert.Equal(rightAngle, Fix2.Angle(Fix2.zero, I(3, 4)));
        // (5, 7) normalised dots with itself to One + 5 raw steps: the clamp keeps Acos in its domain.
        var (nx, ny) = Normalize(5 * One, 7 * One);
        Assert.Equal(One + 5, Add(Mul(nx, nx), Mul(ny, ny)));
        Assert.Equal(FP.Zero, Fix2.Angle(I(5, 7), I(5, 7)));
        Assert.Equal(FP.Acos(-FP.One) * FP.Rad2Deg, Fix2.Angle(I(5, 7), I(-5, -7)));
    }

    [Fact]
    public void Move_towards_pos_arrives_or_takes_one_normalised_step()
    {
        Assert.Equal(I(3, 4), Fix2.MoveTowardsPos(Fix2.zero, I(3, 4), new FP(5)));
        // Standing on the target counts as arrival whatever the step, even a negative one, so no
        // direction is taken from a zero difference.
        Assert.Equal(I(3, 4), Fix2.MoveTowardsPos(I(3, 4), I(3, 4), new FP(-1)));
        // One / 5 rounds to raw 858993459; times 3 and 4, then times 2: just below (1.2, 1.6).
        Fix2 stepped = Fix2.MoveTowardsPos(Fix2.zero, I(3, 4), new FP(2));
        AssertRaw(5153960754, 6871947672, stepped);
        Assert.True(stepped < new Fix2(FP.FromRaw(5153960755), FP.FromRaw(6871947674)));
        Fix2 from = I(1, 1), to = I(4, 5);
        // The difference is (3, 4) with length 5. It is scaled to a unit direction first and then
        // by the step, with a rounding after each product, and the model has to keep that order.
        long r = Div(One, 5 * One);
        AssertRaw(Add(One, Mul(Mul(3 * One, r), One / 2)), Add(One, Mul(Mul(4 * One, r), One / 2)),
            Fix2.MoveTowardsPos(from, to, R(One / 2)));
    }

    [Fact]
    public void Try_move_towards_pos_reports_arrival_and_direction()
    {
        Fix2 from = I(3, 4);
        // On arrival from becomes the target and dir is zero, so a caller cannot read a facing
        // direction from the final step.
        Assert.True(Fix2.TryMoveTowardsPos(ref from, I(3, 4), new FP(1), out Fix2 dir));
        Assert.Equal(I(3, 4), from);
        Assert.Equal(Fix2.zero, dir);

        from = Fix2.zero;
        // Short of the target, the call writes the unit direction to dir and moves from by
        // direction · 2, twice the raws of dir.
        Assert.False(Fix2.TryMoveTowardsPos(ref from, I(3, 4), new FP(2), out dir));
        AssertRaw(2576980377, 3435973836, dir);
        AssertRaw(5153960754, 6871947672, from);

        // A step of exactly the distance arrives; dir stays zero.
        from = Fix2.zero;
        Assert.True(Fix2.TryMoveTowardsPos(ref from, I(3, 4), new FP(5), out dir));
        Assert.Equal(I(3, 4), from);
        Assert.Equal(Fix2.zero, dir);

        // A negative step moves away and never arrives.
        from = Fix2.zero;
        // The raws are the exact negatives of the forward step of 2 above.
        Assert.False(Fix2.TryMoveTowardsPos(ref from, I(3, 4), new FP(-2), out dir));
        AssertRaw(-5153960754, -6871947672, from);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(-30)]
    [InlineData(45)]
    [InlineData(720)]
    public void Rotate_converts_degrees_once_and_multiplies_each_product(int degrees)
    {
        // Multiplying the raw factor by a whole number of degrees loses nothing, so this equals
        // the fixed-point product and both rotation forms receive the same angle.
        long radians = degrees * FP.Deg2Rad.RawValue;
        long s = FP.Sin(R(radians)).RawValue, c = FP.Cos(R(radians)).RawValue;
        long x = 3 * One + 12345, y = -2 * One / 3;
        // Four separate products, then one subtraction and one addition. Summing at full width
        // before dropping low bits could change the last bit.
        long ex = Sub(Mul(x, c), Mul(y, s)), ey = Add(Mul(x, s), Mul(y, c));
        AssertRaw(ex, ey, Fix2.Rotate(V(x, y), new FP(degrees)));
        AssertRaw(ex, ey, Fix2.RotateRadian(V(x, y), R(radians)));
    }

    [Theory]
    [MemberData(nameof(RawPairs))]
    public void Reflect_uses_the_raw_doubled_normal(long x, long y)
    {
        // The normal is deliberately not of unit length, as Reflect does not normalise it. Its
        // components are doubled before the product; doubling the finished product would also
        // double the fraction lost in it.
        long nx = y / 5 + 17, ny = -x / 3;
        long d = Add(Mul(x, nx), Mul(y, ny));
        AssertRaw(Sub(x, Mul(d, Twice(nx))),
            Sub(y, Mul(d, Twice(ny))),
            Fix2.Reflect(V(x, y), V(nx, ny)));
        // A unit normal mirrors the vector.
        Assert.Equal(I(3, -4), Fix2.Reflect(I(3, 4), Fix2.up));
    }

    [Fact]
    public void Min_max_clamp_scale_and_splines_per_component()
    {
        Assert.Equal(I(1, -2), Fix2.Min(I(1, 5), I(3, -2)));
        Assert.Equal(I(3, 5), Fix2.Max(I(1, 5), I(3, -2)));
        // The minimum is tested first, so min > max gives the minimum.
        Assert.Equal(I(3, 2), Fix2.Clamp(I(2, 9), I(3, 0), I(1, 2)));
        Assert.Equal(I(3, -10), Fix2.Scale(I(1, 5), I(3, -2)));
        Assert.Equal(I(3, -10), Fix2.Multiply(I(1, 5), I(3, -2)));
        Assert.Equal(I(2, 10), Fix2.Multiply(I(1, 5), new FP(2)));
        Assert.Equal(I(-2, 7), Fix2.Subtract(I(1, 5), I(3, -2)));
        Fix2 v = I(1, 5);
        v.Scale(I(3, -2));
        Assert.Equal(I(3, -10), v);

        // At 0 and 1 the curve passes exactly through the first and third arguments, whatever the
        // tangents in the second and fourth.
        Assert.Equal(I(1, 2), Fix2.Hermite(I(1, 2), I(5, 5), I(7, 9), I(-1, 3), FP.Zero));
        Assert.Equal(I(7, 9), Fix2.Hermite(I(1, 2), I(5, 5), I(7, 9), I(-1, 3), FP.One));
        // Halfway, the smooth weight 3t² - 2t³ is 3/4 - 1/4 = 1/2, so the result is the midpoint.
        Assert.Equal(V(One / 2, One), Fix2.SmoothStep(Fix2.zero, I(1, 2), R(One / 2)));
        // The points are evenly spaced on a line, so the middle of the segment from the second to
        // the third is (1.5, 3).
        Assert.Equal(V(3 * One / 2, 3 * One), Fix2.CatmullRom(I(0, 0), I(1, 2), I(2, 4), I(3, 6), R(One / 2)));
        // The first point plus both edges from it: (1, 1) + (2, 0) + (0, 3) = (3, 4).
        Assert.Equal(I(3, 4), Fix2.Barycentric(I(1, 1), I(3, 1), I(1, 4), FP.One, FP.One));
    }

    [Theory]
    [MemberData(nameof(RawPairs))]
    public void Reference_forms_agree_with_value_forms_also_when_aliased(long x, long y)
    {
        Fix2 a = V(x, y), b = V(y / 7 + One, -x / 3), c = V(One / 3, -One), d = V(x / 11, 5 * One);
        // u is negative, so the weighted forms are also compared outside the range 0..1.
        FP t = R(One / 3), u = R(-One / 5);

        Fix2.Reflect(ref a, ref b, out Fix2 r);
        Assert.Equal(Fix2.Reflect(a, b), r);
        Fix2.Barycentric(ref a, ref b, ref c, t, u, out r);
        Assert.Equal(Fix2.Barycentric(a, b, c, t, u), r);
        Fix2.CatmullRom(ref a, ref b, ref c, ref d, t, out r);
        Assert.Equal(Fix2.CatmullRom(a, b, c, d, t), r);
        Fix2.Hermite(ref a, ref b, ref c, ref d, t, out r);
        Assert.Equal(Fix2.Hermite(a, b, c, d, t), r);
        Fix2.SmoothStep(ref a, ref b, t, out r);
        Assert.Equal(Fix2.SmoothStep(a, b, t), r);
        Fix2.Clamp(ref a, ref b, ref c, out r);
        Assert.Equal(Fix2.Clamp(a, b, c), r);
        Fix2.Max(ref a, ref b, out r);
        Assert.Equal(Fix2.Max(a, b), r);
        Fix2.Min(ref a, ref b, out r);
        Assert.Equal(Fix2.Min(a, b), r);
        Fix2.LerpUnclamped(ref a, ref b, u, out r);
        Assert.Equal(Fix2.LerpUnclamped(a, b, u), r);
        Fix2.Multiply(ref a, ref b, out r);
        Assert.Equal(Fix2.Multiply(a, b), r);
        Fix2.Multiply(ref a, t, out r);
        Assert.Equal(Fix2.Multiply(a, t), r);
        Fix2.Subtract(ref a, ref b, out r);
        Assert.Equal(Fix2.Subtract(a, b), r);
        Fix2.Negate(ref a, out r);
        Assert.Equal(Fix2.Negate(a), r);
        Fix2.Dot(ref a, ref b, out FP f);
        Assert.Equal(Fix2.Dot(a, b), f);
        Fix2.DistanceSquared(ref a, ref b, out f);
        Assert.Equal(Fix2.DistanceSquared(a, b), f);
        // f still holds the squared distance. If that has wrapped negative, both forms of Distance
        // would raise the root error, so the comparison is left out for such rows.
        if (f >= FP.Zero)
        {
            Fix2.Distance(ref a, ref b, out f);
            Assert.Equal(Fix2.Distance(a, b), f);
        }

        // The output written over an input: the result is still the value form's.
        Fix2 expected = Fix2.Reflect(a, b);
        Fix2 i = a;
        Fix2.Reflect(ref i, ref b, out i);
        Assert.Equal(expected, i);
        // Here the output replaces the normal. Writing x before the normal's y and the dot product
        // have been read would spoil the second component.
        Fix2 n = b;
        Fix2.Reflect(ref a, ref n, out n);
        Assert.Equal(expected, n);
        expected = Fix2.Hermite(a, b, c, d, t);
        Fix2 h = a;
        Fix2.Hermite(ref h, ref b, ref c, ref d, t, out h);
        Assert.Equal(expected, h);
        expected = Fix2.Clamp(a, b, c);
        Fix2 max = c;
        Fix2.Clamp(ref a, ref b, ref max, out max);
        Assert.Equal(expected, max);
        expected = Fix2.LerpUnclamped(a, b, u);
        Fix2 l = b;
        Fix2.LerpUnclamped(ref a, ref l, u, out l);
        Assert.Equal(expected, l);
        expected = Fix2.Negate(a);
        Fix2 m = a;
        Fix2.Negate(ref m, out m);
        Assert.Equal(expected, m);
        expected = Fix2.Subtract(a, a);
        Fix2 s = a;
        Fix2.Subtract(ref s, ref s, out s);
        Assert.Equal(expected, s);
    }
}
