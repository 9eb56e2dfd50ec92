/*
 * Pins the random generator to published MT19937 outputs and to models that replay its arithmetic
 * on raw fixed-point integers. Many tests seed two generators alike, send one through the method
 * under test and advance the other by the draws that method should take; a closing comparison of
 * Next then shows that both stand at the same point of the sequence. The nested class covers the
 * static generator, which each of its tests first resets with Init.
 */
using System.Numerics;

namespace Vu.Tests.Math;

public class FixRandomTests
{
    private static readonly int[] PublishedKey = [0x123, 0x234, 0x345, 0x456];

    [Fact]
    public void Seed_5489_gives_the_published_outputs()
    {
        var random = FixRandom.New(5489);
        Assert.Equal([3499211612u, 581869302u, 3890346734u], Draw(random, 3));
        // The 10000th output of the default seed, a published check value of MT19937.
        for (int n = 4; n < 10000; n++)
            random.NextUInt32();
        // Three outputs were taken above and the loop discards 9996 more (n from 4 to 9999), so
        // this call returns number 10000.
        Assert.Equal(4123659995u, random.NextUInt32());
    }

    [Fact]
    public void Array_seed_gives_the_published_outputs()
    {
        var random = FixRandom.New(0);
        random.Initialize(PublishedKey);
        Assert.Equal([1067595299u, 955945823u, 477289528u, 4107218783u, 4228976476u], Draw(random, 5));
    }

    [Fact]
    public void Reseeding_restarts_the_sequence()
    {
        var random = FixRandom.New(77);
        // MT19937 refills its 624-word state as a block, so 700 draws cross a refill and the
        // comparison covers the position in the block too.
        uint[] first = Draw(random, 700);
        random.Initialize(77);
        Assert.Equal(first, Draw(random, 700));
        random.Initialize(-1);
        Assert.Equal(Draw(FixRandom.New(-1), 5), Draw(random, 5));
    }

    [Fact]
    public void Empty_or_missing_key_is_refused_and_the_state_kept()
    {
        var random = FixRandom.New(9);
        var twin = FixRandom.New(9);
        // Both generators leave their starting point first, so a refused call that reseeded or
        // rewound the state would show in the last comparison.
        random.Next();
        twin.Next();
        var error = Assert.Throws<ArgumentException>(() => random.Initialize(Array.Empty<int>()));
        Assert.Equal("init", error.ParamName);
        Assert.Throws<ArgumentNullException>(() => random.Initialize((int[])null!));
        Assert.Equal(Draw(twin, 3), Draw(random, 3));
    }

    /// <summary>
    /// These tests share one static generator; the collection keeps xUnit from running them in
    /// parallel with other classes that name it. The outer tests draw only from generators made by
    /// New.
    /// </summary>
    [Collection(StaticStateCollection.Name)]
    public class Shared
    {
        [Fact]
        public void Shared_instance_starts_from_seed_1()
        {
            FixRandom.Init();
            Assert.Equal(895547922, FixRandom.CallNext());
            Assert.Equal(2147483647, FixRandom.MaxRandomInt);
        }

        [Fact]
        public void Static_forms_each_take_one_draw_of_the_shared_instance()
        {
            FixRandom.Init();
            // The pairs below must keep the same order on both sides: a static form taking no
            // draw, or two, would put the later lines out of step.
            var twin = FixRandom.New(1);
            Assert.Equal(twin.Next(), FixRandom.CallNext());
            Assert.Equal(twin.Next(10, 20), FixRandom.Range(10, 20));
            Assert.Equal(twin.NextFP(), FixRandom.value);
            Assert.Equal(twin.Next(FP.One, FP.Ten), FixRandom.Range(FP.One, FP.Ten));
            Assert.Equal(twin.Next((FP)1.5f, (FP)(-2.25f)), FixRandom.Range(1.5f, -2.25f));
            Assert.Equal(twin.Next(), FixRandom.CallNext());
        }

        [Fact]
        public void Own_generators_leave_the_shared_instance_alone()
        {
            FixRandom.Init();
            var own = FixRandom.New(3);
            own.Next();
            own.Next(FP.Zero, FP.One);
            own.Shuffle(new[] { 1, 2, 3 });
            Assert.Equal(895547922, FixRandom.CallNext());
        }
    }

    [Fact]
    public void Int_range_orders_its_bounds_and_takes_one_draw()
    {
        var a = FixRandom.New(5);
        var b = FixRandom.New(5);
        var model = FixRandom.New(5);
        for (int n = 0; n < 1000; n++)
        {
            int value = a.Next(7, 3);
            Assert.Equal(value, b.Next(3, 7));
            // The upper bound is exclusive: a draw of 10 leaves 10 % 4 = 2 and gives 5, and 7
            // never comes out.
            Assert.Equal(3 + model.Next() % 4, value);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_range_with_equal_bounds_returns_the_bound_and_keeps_step(int bound)
    {
        var random = FixRandom.New(11);
        var twin = FixRandom.New(11);
        // Here hi − lo is 0, which cannot serve as a divisor, yet the call still uses up one draw;
        // twin discards one to match.
        Assert.Equal(bound, random.Next(bound, bound));
        twin.Next();
        Assert.Equal(twin.Next(), random.Next());
    }

    [Fact]
    public void Int_range_wider_than_31_bits_never_undercuts_the_lower_bound()
    {
        // hi − lo wraps negative; the remainder keeps the draw's sign, so lo is never undercut.
        var random = FixRandom.New(12);
        var model = FixRandom.New(12);
        for (int n = 0; n < 200; n++)
        {
            int value = random.Next(int.MinValue, int.MaxValue);
            // int.MaxValue − int.MinValue wraps to −1, and a non-negative draw % −1 is 0, so the
            // expected value is int.MinValue in every round.
            Assert.Equal(int.MinValue + model.Next() % -1, value);
        }
    }

    [Fact]
    public void NextFP_is_the_draw_over_the_largest_draw()
    {
        var random = FixRandom.New(21);
        var model = FixRandom.New(21);
        for (int n = 0; n < 1000; n++)
        {
            // Rounding a quotient is done as floor((2·r·2^32 + d) / 2d) with d = 2147483647. The
            // product can come close to 2^64, beyond a long, hence BigInteger.
            long r = model.Next();
            // round(r · 2^32 / 2147483647), halves away from zero
            long expected = (long)((BigInteger.Multiply(r, 2L << 32) + 2147483647) / (2 * 2147483647L));
            Assert.Equal(expected, random.NextFP().RawValue);
        }
        Assert.Equal(FP.One, new FP(2147483647) / new FP(FixRandom.MaxRandomInt));
    }

    [Fact]
    public void FP_range_floors_the_bounds_to_thousandths()
    {
        var random = FixRandom.New(8);
        var seen = new HashSet<long>();
        for (int n = 0; n < 2000; n++)
            seen.Add(random.Next((FP)0.0019, (FP)0.0031).RawValue);
        // The bounds floor to 1 and 3 thousandths, and the scaled draw is floored again, giving 1,
        // 2 or 3. Three needs a NextFP of exactly one, which only the largest draw yields, so it
        // is allowed here but not required below.
        Assert.Subset(new HashSet<long> { 4294967, 8589935, 12884902 }, seen);
        Assert.Contains(4294967L, seen);
        Assert.Contains(8589935L, seen);
    }

    [Fact]
    public void FP_range_follows_its_formula()
    {
        var random = FixRandom.New(31);
        var model = FixRandom.New(31);
        var rng = new Random(31);
        for (int n = 0; n < 500; n++)
        {
            FP min = FP.FromRaw(rng.NextInt64(-1000L << 32, 1000L << 32));
            FP max = FP.FromRaw(rng.NextInt64(-1000L << 32, 1000L << 32));
            long lo = System.Math.Min(FloorThousandths(min), FloorThousandths(max));
            long hi = System.Math.Max(FloorThousandths(min), FloorThousandths(max));
            long u = model.NextFP().RawValue;
            long floored = (FPOracle.Mul((hi - lo) << 32, u) + (lo << 32)) >> 32 << 32;
            long expected = FPOracle.Div(floored, 1000L << 32);
            Assert.Equal(expected, random.Next(min, max).RawValue);
            // Flooring can put a result up to one thousandth under the lower bound: a minimum of
            // 0.0019 may return 0.001. The upper bound is not exceeded.
            Assert.InRange(expected, System.Math.Min(min.RawValue, max.RawValue) - (1L << 32) / 1000, System.Math.Max(min.RawValue, max.RawValue));
        }
    }

    [Fact]
    public void FP_range_with_equal_bounds_returns_the_bound()
    {
        var random = FixRandom.New(2);
        Assert.Equal(FPOracle.Div(1500L << 32, 1000L << 32), random.Next((FP)1.5, (FP)1.5).RawValue);
    }

    [Fact]
    public void Shuffle_swaps_each_position_with_a_drawn_later_one()
    {
        var random = FixRandom.New(40);
        var model = FixRandom.New(40);
        var list = Enumerable.Range(0, 50).ToList();
        var expected = Enumerable.Range(0, 50).ToArray();
        random.Shuffle(list, 20);
        for (int i = 0; i < 20; i++)
        {
            // The partner comes from the whole list, not just the first 20 places, so later
            // elements can move forward; j may equal i, which leaves the element in place.
            int j = model.Next(i, expected.Length);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        Assert.Equal(expected, list);
        Assert.Equal(model.Next(), random.Next());
    }

    [Fact]
    public void Shuffle_of_list_and_array_agree_and_keep_the_elements()
    {
        var a = FixRandom.New(41);
        var b = FixRandom.New(41);
        var list = Enumerable.Range(0, 30).ToList();
        int[] array = Enumerable.Range(0, 30).ToArray();
        a.Shuffle(list);
        b.Shuffle(array);
        Assert.Equal(array, list);
        Assert.Equal(Enumerable.Range(0, 30), array.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Shuffle_with_no_count_changes_and_draws_nothing(int count)
    {
        var random = FixRandom.New(42);
        var twin = FixRandom.New(42);
        int[] array = [1, 2, 3, 4];
        random.Shuffle(array, count);
        random.Shuffle(new List<int> { 1, 2, 3 }, count);
        Assert.Equal([1, 2, 3, 4], array);
        Assert.Equal(twin.Next(), random.Next());
    }

    [Fact]
    public void Shuffle_with_a_count_beyond_the_length_shuffles_everything()
    {
        var a = FixRandom.New(43);
        var b = FixRandom.New(43);
        int[] first = Enumerable.Range(0, 10).ToArray();
        int[] second = Enumerable.Range(0, 10).ToArray();
        // A count of 99 is cut to the length of 10, and the closing Next shows that the surplus
        // costs no draws.
        a.Shuffle(first, 99);
        b.Shuffle(second);
        Assert.Equal(second, first);
        Assert.Equal(b.Next(), a.Next());
    }

    /// <summary>
    /// The arithmetic shift rounds toward negative infinity, so −0.0015 becomes −2 thousandths and
    /// not −1. The cast to int needs the result within 32 bits; bounds of ±1000 reach only
    /// ±1000000.
    /// </summary>
    private static long FloorThousandths(FP value) => (int)(FPOracle.Mul(value.RawValue, 1000L << 32) >> 32);

    private static uint[] Draw(FixRandom random, int count)
    {
        var outputs = new uint[count];
        for (int n = 0; n < count; n++)
            outputs[n] = random.NextUInt32();
        return outputs;
    }
}
