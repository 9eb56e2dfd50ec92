/*
 * Checks the conversions between Fix2 and the float vectors of System.Numerics, in both
 * directions. Going to fixed point, floats are truncated and out-of-range inputs have pinned
 * results; going back, raws round to the nearest float. A Vector3 is read either as a ground plane
 * (X and Z) or as a flat view (X and Y), depending on the method called.
 */
using System.Numerics;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

public class FixExTests
{
    [Fact]
    public void The_plane_maps_to_the_ground_plane_and_back()
    {
        Fix2 v = new(new FP(1), new FP(2));
        Assert.Equal(new Vector3(1f, 0f, 2f), v.ToVector3());
        Assert.Equal(new Vector2(1f, 2f), v.ToVector2());
        Assert.Equal(new Vector3(1f, 0f, 2f), FixEx.ToVector3(v));

        // Y and Z differ so that the two readings can be told apart: ToFix2 skips the 5,
        // ToFix2By2D skips the 2.
        Vector3 view = new(1f, 5f, 2f);
        Assert.Equal(new Fix2(new FP(1), new FP(2)), view.ToFix2());
        Assert.Equal(new Fix2(new FP(1), new FP(5)), view.ToFix2By2D());
        Assert.Equal(new Fix2(new FP(1), new FP(5)), FixEx.ToFix2By2D(view));
        Assert.Equal(new Fix2(new FP(-3), new FP(4)), new Vector2(-3f, 4f).ToFix2());
    }

    /// <summary>Float inputs and the raw the truncating conversion gives, edges included.</summary>
    public static TheoryData<float, long> FloatEdges() => new()
    {
        { 0.5f, 2147483648 },
        { -0.1f, -429496736 },
        { -0f, 0 },
        { float.Epsilon, 0 },
        { -float.Epsilon, 0 },
        { float.NaN, 0 },
        { 2147483520f, 2147483520L << 32 },  // the largest float below 2^31 converts exactly
        { -2147483648f, long.MinValue },      // exactly −2^63: inside the range
        { 2147483648f, long.MaxValue },       // 2^31·2^32 reaches 2^63: saturates
        { 3e9f, long.MaxValue },
        { -3e9f, long.MinValue },
        { 7.9e28f, long.MaxValue },            // below 2^96: finite product, saturates
        { 79228162514264337593543950336f, long.MinValue }, // 2^96: the float product is +infinity
        { float.PositiveInfinity, long.MinValue },
        { float.NegativeInfinity, long.MinValue },
        { float.MaxValue, long.MinValue },
    };

    [Theory]
    [MemberData(nameof(FloatEdges))]
    public void Engine_vectors_convert_with_the_truncating_edges(float value, long expectedRaw)
    {
        Fix2 fromVector2 = new Vector2(value, -value).ToFix2();
        Assert.Equal(expectedRaw, fromVector2.x.RawValue);
        // The negated input is compared with its own conversion, not with −expectedRaw, because
        // the edges are not symmetric: 2^31 saturates to long.MaxValue while −2^31 is exactly
        // long.MinValue.
        Assert.Equal(new Vector2(-value, 0).ToFix2().x.RawValue, fromVector2.y.RawValue);
        Fix2 fromGround = new Vector3(value, 123f, 0f).ToFix2();
        Assert.Equal(expectedRaw, fromGround.x.RawValue);
        Assert.Equal(0, fromGround.y.RawValue);
        // The 9 and −1 are decoys: only the middle component may reach y.
        Assert.Equal(expectedRaw, new Vector3(9f, value, -1f).ToFix2By2D().y.RawValue);
    }

    /// <summary>
    /// A float keeps 24 significant bits, so raws above 2^24 start to round. Raw 2^24 + 1 is itself
    /// a tie and goes to the even 2^24, which reads back as 2^−8.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(16777217L)]             // 2^24 + 1: rounds down to 2^24
    [InlineData(16777219L)]             // a tie between 2^24 + 2 and 2^24 + 4: goes to the even one
    [InlineData(-16777219L)]
    [InlineData(6442450944L)]           // 1.5
    [InlineData(long.MaxValue)]         // rounds up to 2^63, that is 2^31
    [InlineData(long.MinValue)]
    [InlineData(0x7FFFFF7FFFFFFFFFL)]   // just below a tie: rounds down
    [InlineData(0x0000123456789ABCL)]
    public void Fixed_point_components_round_to_nearest_even_floats(long raw)
    {
        // The same −raw / 3 builds input and expectation, so they agree even for long.MinValue,
        // whose negation wraps to itself in unchecked arithmetic.
        Fix2 v = new(FP.FromRaw(raw), FP.FromRaw(-raw / 3));
        float expectedX = RawToFloat(raw), expectedY = RawToFloat(-raw / 3);
        Assert.Equal(new Vector2(expectedX, expectedY), v.ToVector2());
        Assert.Equal(new Vector3(expectedX, 0f, expectedY), v.ToVector3());
        // Float equality treats 0 and −0 as equal; comparing bits also fixes the sign of zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(expectedX), BitConverter.SingleToInt32Bits(v.ToVector2().X));
    }
}
