using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Math;

/// <summary>Random points in a disc and a ring: their values and which generator each draw comes from.</summary>
[Collection(StaticStateCollection.Name)]
public class FixRandomDiscTests
{
    /// <summary>(s·cos a, s·sin a) with a = (u·2)·π, products modelled exactly, table trigonometry.</summary>
    private static (long X, long Y) Polar(long root, FP angleDraw)
    {
        long angle = Mul(Twice(angleDraw.RawValue), FP.Pi.RawValue);
        return (Mul(root, FP.Cos(FP.FromRaw(angle)).RawValue), Mul(root, FP.Sin(FP.FromRaw(angle)).RawValue));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5489)]
    [InlineData(-12345)]
    public void Inside_unit_circle_takes_the_radius_here_and_the_angle_from_the_shared_instance(int seed)
    {
        FixRandom.Init();
        try
        {
            FixRandom generator = FixRandom.New(seed);
            FixRandom own = FixRandom.New(seed), shared = FixRandom.New(1);

            for (int i = 0; i < 5; i++)
            {
                Fix2 p = generator.insideUnitCircle;
                long r = own.NextFP().RawValue;
                var (x, y) = Polar(Sqrt(r), shared.NextFP());
                Assert.Equal(x, p.x.RawValue);
                Assert.Equal(y, p.y.RawValue);
                // Inside the disc, up to the rounding of the root and the table.
                Assert.True(p.sqrMagnitude <= FP.One + FP.FromRaw(1 << 12));
            }
            // One draw each per point: both generators are still in step with the models.
            Assert.Equal(own.Next(), generator.Next());
            Assert.Equal(shared.Next(), FixRandom.instance.Next());
        }
        finally
        {
            FixRandom.Init();
        }
    }

    [Fact]
    public void Ring_draws_twice_from_the_shared_instance_and_never_from_its_own()
    {
        FixRandom.Init();
        try
        {
            FixRandom generator = FixRandom.New(99);
            FixRandom shared = FixRandom.New(1);
            FP inner = new(2), outer = new(5);

            for (int i = 0; i < 5; i++)
            {
                Fix2 p = generator.Ring(inner, outer);
                FP squared = shared.Next(new FP(4), new FP(25));
                var (x, y) = Polar(Sqrt(squared.RawValue), shared.NextFP());
                Assert.Equal(x, p.x.RawValue);
                Assert.Equal(y, p.y.RawValue);
                FP length = p.magnitude;
                Assert.InRange(length.RawValue, 2 * One - (1 << 12), 5 * One + (1 << 12));
            }
            Assert.Equal(FixRandom.New(99).Next(), generator.Next());
            Assert.Equal(shared.Next(), FixRandom.instance.Next());
        }
        finally
        {
            FixRandom.Init();
        }
    }

    [Fact]
    public void Ring_radii_whose_thousandfold_squares_leave_32_bits_raise_the_root_error()
    {
        FixRandom.Init();
        try
        {
            // 1500² · 1000 passes 2^31, so the drawn square is negative.
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => FixRandom.New(3).Ring(FP.Zero, new FP(1500)));
            Assert.Equal("x", error.ParamName);
        }
        finally
        {
            FixRandom.Init();
        }
    }
}
