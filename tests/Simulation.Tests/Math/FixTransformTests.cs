/*
 * Checks FixTransform, a position with a rotation, against formulas worked out on raw numbers. Mul
 * turns a point and then shifts it outward, MulT shifts it back and turns it by the transposed
 * rotation, and composing two transforms has to agree with both. The last class overwrites
 * Fix2.zero, which is static, and restores the named vectors before checking their defaults.
 */
using System.Globalization;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixTransformTests
{
    public static TheoryData<int, long, long> Cases() => new()
    {
        { 0, 0, 0 },
        { 30, 3 * One / 2, -2 * One },
        { 90, -One / 3, 7 * One + 5 },
        { -135, 1000 * One + 123, -1 },
        { 200, 1, 1 },
    };

    private static FixTransform Transform(int degrees, long px, long py) => new(V(px, py), new FP(degrees));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Points_map_to_the_outer_frame_and_back_as_the_model(int degrees, long px, long py)
    {
        FixTransform t = Transform(degrees, px, py);
        // The sine and cosine come from the transform itself, so the test covers the point
        // formulas and not how the angle became a rotation.
        long c = t.Rotation.Cos.RawValue, s = t.Rotation.Sin.RawValue;
        long x = -4 * One + 99, y = One / 5;

        Fix2 outer = FixTransform.Mul(t, V(x, y));
        AssertRaw(Add(Sub(Mul(c, x), Mul(s, y)), px), Add(Add(Mul(s, x), Mul(c, y)), py), outer);

        long dx = Sub(x, px), dy = Sub(y, py);
        AssertRaw(Add(Mul(c, dx), Mul(s, dy)), Add(Mul(Neg(s), dx), Mul(c, dy)), FixTransform.MulT(t, V(x, y)));

        // There and back returns the point up to the rounding of the products.
        Fix2 back = FixTransform.MulT(t, outer);
        // Each product is floored, so the round trip may miss by a few raws; 16 of them are about
        // 3.7e-9.
        Assert.InRange(back.x.RawValue - x, -16, 16);
        Assert.InRange(back.y.RawValue - y, -16, 16);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Compositions_combine_position_and_rotation(int degrees, long px, long py)
    {
        FixTransform a = Transform(degrees, px, py);
        // The angle differs from a's in each row: for −135 the integer division gives −67, and b
        // gets −57.
        FixTransform b = Transform(degrees / 2 + 10, py / 3, One);

        FixTransform ab = FixTransform.Mul(a, b);
        // The composed position is b's origin mapped by a, so ab applies b first.
        Assert.Equal(FixTransform.Mul(a, b.Position), ab.Position);
        Assert.Equal(a.Rotation * b.Rotation, ab.Rotation);

        FixTransform atb = FixTransform.MulT(a, b);
        Assert.Equal(FixTransform.MulT(a, b.Position), atb.Position);
        Assert.Equal(FixRotation.MulT(a.Rotation, b.Rotation), atb.Rotation);
    }

    [Fact]
    public void Text_lists_the_cosine_before_the_sine()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a ToString that followed the current culture would
            // give 0,5 below.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // The constructor takes the sine first, the reverse of the text.
            var t = new FixTransform(new Fix2(new FP(1), new FP(2)), new FixRotation(FP.Zero, FP.One));
            Assert.Equal("(1,2), Cos:1, Sin:0)", t.ToString());
            var u = new FixTransform(new Fix2(R(One / 2), new FP(-3)), new FixRotation(R(One / 4), R(-One / 8)));
            Assert.Equal("(0.5,-3), Cos:-0.125, Sin:0.25)", u.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

/// <summary>The members that read the writable named vectors take their current values.</summary>
[Collection(StaticStateCollection.Name)]
public class Fix2NamedVectorTests
{
    [Fact]
    public void Set_identity_and_try_move_towards_pos_read_the_current_zero()
    {
        try
        {
            Fix2.zero = new Fix2(new FP(9), new FP(-9));
            var t = new FixTransform(Fix2.one, new FP(45));
            t.SetIdentity();
            Assert.Equal(new Fix2(new FP(9), new FP(-9)), t.Position);
            Assert.Equal(new FixRotation(FP.Zero, FP.One), t.Rotation);

            // The start equals the target, so there is no direction to give and the out value is
            // the current Fix2.zero.
            Fix2 from = Fix2.one;
            Assert.True(Fix2.TryMoveTowardsPos(ref from, Fix2.one, FP.One, out Fix2 dir));
            Assert.Equal(new Fix2(new FP(9), new FP(-9)), dir);
        }
        finally
        {
            Fix2.ResetNamedVectors();
        }
        Assert.Equal(new Fix2(FP.Zero, FP.Zero), Fix2.zero);
        Assert.Equal(new Fix2(-FP.One, FP.Zero), Fix2.left);
        Assert.Equal(new Fix2(FP.Zero, -FP.One), Fix2.down);
    }
}
