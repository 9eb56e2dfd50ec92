/*
 * Checks rotations, stored as a sine and cosine pair, raw value for raw value against integer
 * models. Angle constructors and setters are compared with the fixed-point trigonometry of the
 * converted angle, and compositions and vector rotations with Mul, Add, Sub and Neg on the raw
 * pair. The pair is used as stored and is not normalised, so several tests feed it values off the
 * unit circle. Products are floored, which makes the place of a negation visible in the last raw
 * step.
 */
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixRotationTests
{
    /// <summary>The table sine and cosine of degrees converted by one exact integer multiplication.</summary>
    private static (long Sin, long Cos) TableOfDegrees(int degrees)
    {
        // A whole number of degrees has no fraction bits, so this integer product equals the
        // fixed-point product of the angle and Deg2Rad with nothing rounded away.
        long a = degrees * FP.Deg2Rad.RawValue;
        return (FP.Sin(R(a)).RawValue, FP.Cos(R(a)).RawValue);
    }

    public static TheoryData<int> Angles() => new() { 0, 30, 90, -45, 135, 181, 270, 359, -720 };

    [Fact]
    public void Identity_has_the_unit_axes()
    {
        // The starting pair is far from a unit rotation, so SetIdentity must overwrite both fields
        // to pass.
        var q = new FixRotation(new FP(123), new FP(-7));
        q.SetIdentity();
        Assert.Equal(FP.Zero, q.Sin);
        Assert.Equal(FP.One, q.Cos);
        Assert.Equal(Fix2.right, q.Right);
        Assert.Equal(Fix2.up, q.Up);
        Assert.Equal(FP.Atan2(FP.Zero, FP.One) * FP.Rad2Deg, q.Degree);
        Assert.Equal(FP.Zero, q.Radian);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Degree_forms_take_the_table_values_of_the_converted_angle(int degrees)
    {
        var (sin, cos) = TableOfDegrees(degrees);
        var q = new FixRotation(new FP(degrees));
        Assert.Equal(sin, q.Sin.RawValue);
        Assert.Equal(cos, q.Cos.RawValue);
        AssertRaw(cos, sin, q.Right);
        AssertRaw(Neg(sin), cos, q.Up);

        var set = new FixRotation(FP.One, FP.One);
        set.Set(new FP(degrees));
        Assert.Equal(q, set);
        set.SetRadians(R(degrees * FP.Deg2Rad.RawValue));
        Assert.Equal(q, set);

        var t = new FixTransform(Fix2.one, new FP(degrees));
        Assert.Equal(q, t.Rotation);
        t.Set(Fix2.up, new FP(degrees));
        Assert.Equal(q, t.Rotation);
        Assert.Equal(Fix2.up, t.Position);
    }

    [Fact]
    public void Ninety_degrees_is_the_table_pair_not_exactly_one_and_zero()
    {
        var q = new FixRotation(new FP(90));
        // 90·Deg2Rad lies 38 raw steps past π/2.
        Assert.Equal(6746518890, 90 * FP.Deg2Rad.RawValue);
        // Deg2Rad is rounded up by about 0.42 of a raw step, and ninety times that makes the 38
        // steps. The expected pair is therefore whatever the trigonometry gives at that angle, not
        // 1 and 0.
        Assert.Equal(FP.Sin(R(6746518890)), q.Sin);
        Assert.Equal(FP.Cos(R(6746518890)), q.Cos);
        Assert.Equal(new Fix2(q.Cos, q.Sin), q.Right);
    }

    [Fact]
    public void Angles_come_from_the_arc_tangent_of_the_stored_pair()
    {
        var q = new FixRotation(new FP(30));
        // The angle is worked out from the pair and not remembered, so whole turns are lost: 270
        // degrees would read back as about −90.
        Assert.Equal(FP.Atan2(q.Sin, q.Cos), q.Radian);
        Assert.Equal(FP.Atan2(q.Sin, q.Cos) * FP.Rad2Deg, q.Degree);
        // A cosine of a single raw step makes |Sin / Cos| leave the range Atan2's formula handles;
        // the guarded arc tangent answers ±π/2.
        Assert.Equal(FP.PiOver2, new FixRotation(FP.One, R(1)).Radian);
        // One divided by a single raw step is 2^32, whose raw form of 2^64 does not fit a long.
        // The sign of the answer follows the sine.
        Assert.Equal(-FP.PiOver2, new FixRotation(-FP.One, R(1)).Radian);
        Assert.Equal(FP.PiOver2 * FP.Rad2Deg, new FixRotation(FP.One, R(1)).Degree);
    }

    [Fact]
    public void A_zero_rotation_maps_every_vector_to_zero()
    {
        // The default pair is zero and zero, which is not the identity; a rotation has to be set
        // before it can turn anything.
        FixRotation q = default;
        Fix2 v = new(new FP(3), new FP(-4));
        Assert.Equal(Fix2.zero, q * v);
        Assert.Equal(Fix2.zero, FixRotation.Mul(q, v));
        Assert.Equal(Fix2.zero, FixRotation.MulT(q, v));
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Compositions_match_the_model_and_commute(int degrees)
    {
        var q = new FixRotation(new FP(degrees));
        // Not a unit pair: the sine is near 1/3 and the cosine near −1, with odd offsets so that
        // the products have bits to floor.
        var r = new FixRotation(R(One / 3 + 17), R(-One + 12345));
        long qs = q.Sin.RawValue, qc = q.Cos.RawValue, rs = r.Sin.RawValue, rc = r.Cos.RawValue;

        FixRotation qr = FixRotation.Mul(q, r);
        Assert.Equal(Add(Mul(qs, rc), Mul(qc, rs)), qr.Sin.RawValue);
        Assert.Equal(Sub(Mul(qc, rc), Mul(qs, rs)), qr.Cos.RawValue);
        Assert.Equal(qr, FixRotation.Mul(r, q));
        Assert.Equal(qr, q * r);
        Assert.Equal(qr, r * q);

        // MulT gives the angle of r minus that of q, so 30 and 90 degrees would give about 60.
        // Unlike Mul, it depends on the order of its arguments.
        FixRotation qtr = FixRotation.MulT(q, r);
        Assert.Equal(Sub(Mul(qc, rs), Mul(qs, rc)), qtr.Sin.RawValue);
        Assert.Equal(Add(Mul(qc, rc), Mul(qs, rs)), qtr.Cos.RawValue);

        FixRotation qq = FixRotation.MulT(q, q);
        Assert.Equal(Add(Mul(qc, qc), Mul(qs, qs)), qq.Cos.RawValue);

        FixRotation inverse = -q;
        Assert.Equal(Neg(qs), inverse.Sin.RawValue);
        Assert.Equal(qc, inverse.Cos.RawValue);
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Rotating_a_vector_forward_and_back_matches_the_model(int degrees)
    {
        var q = new FixRotation(new FP(degrees));
        long s = q.Sin.RawValue, c = q.Cos.RawValue;
        long x = 5 * One + 3, y = -One / 7;
        Fix2 v = V(x, y);
        long fx = Sub(Mul(c, x), Mul(s, y)), fy = Add(Mul(s, x), Mul(c, y));
        AssertRaw(fx, fy, q * v);
        AssertRaw(fx, fy, FixRotation.Mul(q, v));
        // Back: the sine is negated before it is multiplied.
        AssertRaw(Add(Mul(c, x), Mul(s, y)), Add(Mul(Neg(s), x), Mul(c, y)), FixRotation.MulT(q, v));
    }

    [Fact]
    public void Rotating_back_negates_the_sine_before_multiplying()
    {
        // s·x is not a whole raw, so floor((−s)·x) is one step below −floor(s·x).
        var q = new FixRotation(R(3), R(0));
        Fix2 v = V(One / 2 + 1, 0);
        // With x just over a half, −3·x is about −1.5 and floors to −2, while 3·x floors to 1 and
        // negates to −1. The zero cosine removes the other term.
        Assert.Equal(Mul(-3, One / 2 + 1), FixRotation.MulT(q, v).y.RawValue);
        Assert.Equal(-2, FixRotation.MulT(q, v).y.RawValue);
        Assert.Equal(-1, -Mul(3, One / 2 + 1));
    }

    [Fact]
    public void A_right_axis_of_another_length_scales_what_it_rotates()
    {
        // Setting Right stores its x as the cosine and its y as the sine, length included. MulT
        // then doubles as well, so turning forward and back would scale by 4 instead of restoring
        // the vector.
        var q = new FixRotation { Right = new Fix2(new FP(2), FP.Zero) };
        Assert.Equal(new FP(2), q.Cos);
        Assert.Equal(FP.Zero, q.Sin);
        Assert.Equal(new Fix2(new FP(2), new FP(2)), q * Fix2.one);
        Assert.Equal(new Fix2(new FP(2), new FP(2)), FixRotation.MulT(q, Fix2.one));
    }

    [Fact]
    public void Angle_axis_turns_the_axis_direction_and_ignores_its_length()
    {
        FixRotation q = FixRotation.AngleAxis(new FP(30), new Fix2(FP.One, FP.One));
        // The axis (1, 1) points at 45 degrees, so the result stands at about 75. Only the ratio
        // of the components matters, which is why (3, 3) must agree.
        FP a = FP.Atan2(FP.One, FP.One) + R(30 * FP.Deg2Rad.RawValue);
        Assert.Equal(FP.Sin(a), q.Sin);
        Assert.Equal(FP.Cos(a), q.Cos);
        Assert.Equal(q, FixRotation.AngleAxis(new FP(30), new Fix2(new FP(3), new FP(3))));
        // With a zero x the direction is exactly PiOver2, not the converted 90 degrees, which lies
        // 38 raw steps further on.
        FixRotation up = FixRotation.AngleAxis(FP.Zero, new Fix2(FP.Zero, new FP(5)));
        Assert.Equal(FP.Sin(FP.PiOver2), up.Sin);
        Assert.Equal(FP.Cos(FP.PiOver2), up.Cos);
    }

    [Fact]
    public void Equality_is_raw_and_equal_rotations_hash_equally()
    {
        var a = new FixRotation(R(5), R(-7));
        var b = new FixRotation(R(5), R(-7));
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(new FixRotation(R(-7), R(5))));
        // The same two raw values in another type must not compare equal.
        Assert.False(a.Equals((object)new Fix2(R(5), R(-7))));
        Assert.False(a.Equals(null));
    }
}
