/*
 * Checks the fixed-point box Aabb: overlap, containment, accessors, setters, union, sweeping,
 * hashing, drawing and random placement. Simple cases compare with boxes written as decimals.
 * Where rounding matters, the expected value is worked out on raw integers with the oracle
 * functions, so a difference in the last bit fails. The drawing and logging tests sit in a class
 * of their own, which captures errors and lines through a ViewCapture and shares the collection
 * for static state.
 */
using System.Numerics;
using static Vu.Tests.Geometry.G;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

public sealed class AabbTests
{
    [Theory]
    // box a, box b, Overlaps, CanMerge
    [InlineData(0, 0, 2, 2, 2, 0, 4, 2, false, true)]   // touching on the right edge
    [InlineData(2, 0, 4, 2, 0, 0, 2, 2, false, true)]   // the same, other order
    [InlineData(0, 0, 2, 2, 0, 2, 2, 4, false, true)]   // touching above
    [InlineData(0, 0, 2, 2, 0, 2, 3, 4, false, false)]  // above, but the edge is not shared whole
    [InlineData(0, 0, 2, 2, 0, 0, 2, 2, true, false)]   // itself
    [InlineData(0, 0, 2, 2, 1, 1, 3, 3, true, false)]
    [InlineData(0, 0, 2, 2, 3, 0, 5, 2, false, false)]  // same span, a gap between
    public void Overlap_is_strict_and_merging_needs_a_whole_shared_edge(
        double ax0, double ay0, double ax1, double ay1, double bx0, double by0, double bx1, double by1, bool overlaps, bool canMerge)
    {
        Aabb a = Box(ax0, ay0, ax1, ay1), b = Box(bx0, by0, bx1, by1);
        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, a.Overlap(b));
        // CanMerge takes its argument by reference, which is why the second box has to be a local
        // variable.
        Assert.Equal(canMerge, a.CanMerge(ref b));
    }

    [Fact]
    public void Containment_includes_the_boundary()
    {
        Aabb a = Box(0, 0, 2, 2), b = Box(2, 0, 4, 2);
        // The point lies on the shared edge and belongs to both boxes, although two such boxes do
        // not count as overlapping.
        Assert.True(a.Contains(P(2, 1)));
        Assert.True(b.Contains(P(2, 1)));
        // One raw step beyond the edge is already outside. The var pattern matches any value and
        // just names it, so the default branch is not taken.
        Assert.False(a.Contains(FP.FromRaw(2 * One + 1) is var x ? new Fix2(x, F(1)) : default));
        Assert.True(a.Contains(a));
        Assert.True(Box(0, 0, 4, 4).Contains(Box(0, 1, 4, 2)));
        Assert.False(a.Contains(Box(0, 0, 2, 3)));
    }

    [Fact]
    public void Twice_size_means_at_least_twice_on_both_axes()
    {
        Aabb big = Box(0, 0, 4, 4);
        Assert.True(big.IsTwiceSize(Box(0, 0, 2, 2)));
        // Twice the size passes exactly at 4 against 2. One raw step more on a single axis is
        // enough to fail.
        Assert.False(big.IsTwiceSize(new Aabb(Fix2.zero, new Fix2(F(2), FP.FromRaw(2 * One + 1)))));
        Assert.False(Box(0, 0, 4, 3).IsTwiceSize(Box(0, 0, 2, 2)));
    }

    [Fact]
    public void Accessors_and_validity()
    {
        Aabb box = Box(-1, 2, 3, 3);
        Equal(P(1, 2.5), box.Center);
        Equal(P(4, 1), box.Size);
        Equal(P(2, 0.5), box.Extents);
        Assert.Equal(F(4), box.Width);
        Assert.True(box.IsValid());
        // A box without width is invalid even though it has height.
        Assert.False(Box(0, 0, 0, 1).IsValid());
        Assert.False(Aabb.zero.IsValid());
        // The corners run from the minimum corner along the bottom edge, then up and back: bottom
        // left, bottom right, top right, top left.
        Equal(P(-1, 2), box.CornerPoint(0));
        Equal(P(3, 2), box.CornerPoint(1));
        Equal(P(3, 3), box.CornerPoint(2));
        Equal(P(-1, 3), box.CornerPoint(3));
    }

    [Fact]
    public void Halving_is_a_floor_product_with_the_sum_formed_first()
    {
        // Raw corners 1 and 2: (2 + 1) × ½ floors to 1; halving each first would give 0 + 1 = 1 too,
        // so the case that tells them apart uses two odd raws: (3 + 1) × ½ = 2 against 1 + 0 = 1.
        Aabb box = new(new Fix2(FP.FromRaw(1), FP.FromRaw(-3)), new Fix2(FP.FromRaw(3), FP.FromRaw(-1)));
        // The y values also tell the two orders apart: (-3 - 1) × ½ = -2, while halving each first
        // would give -2 - 1 = -3.
        AssertRaw(2, -2, box.Center);
        // Extents of a raw width 3: floor(3 / 2) = 1; of a raw width -3 (an inverted box): floor(-3 / 2) = -2.
        AssertRaw(1, -2, new Aabb(new Fix2(FP.Zero, FP.Zero), new Fix2(FP.FromRaw(3), FP.FromRaw(-3))).Extents);
        // The centre constructor floors each half size: width raw 3 gives min -1... -(3·½ floored = 1) and max +1.
        Aabb around = new(Fix2.zero, FP.FromRaw(3), FP.FromRaw(-3));
        // On y the half size is floor(-3 / 2) = -2, so the minimum becomes 0 + 2 = 2 and the
        // maximum -2, an inverted box.
        AssertRaw(-1, 2, around.min);
        AssertRaw(1, -2, around.max);
    }

    [Fact]
    public void Setters_compute_their_corners()
    {
        Aabb box = Box(0, 0, 2, 2);
        // Setting the size keeps the centre: around (1, 1), a size of (4, 6) reaches from (-1, -2)
        // to (3, 4).
        box.Size = P(4, 6);
        Equal(Box(-1, -2, 3, 4), box);

        // Odd raw sizes: min = ((max + min) − size) × ½ and max = ((max + min) + size) × ½, floored.
        Aabb odd = new(Fix2.zero, new Fix2(FP.FromRaw(1), FP.FromRaw(1)));
        odd.Size = new Fix2(FP.FromRaw(2), FP.FromRaw(4));
        // In raw numbers the minimum is floor(-0.5) = -1 and floor(-1.5) = -2, the maximum
        // floor(1.5) = 1 and floor(2.5) = 2. The box then measures 2 by 4 as asked, though its
        // centre has moved by the rounding.
        AssertRaw(Mul(1 - 2, One / 2), Mul(1 - 4, One / 2), odd.min);
        AssertRaw(Mul(1 + 2, One / 2), Mul(1 + 4, One / 2), odd.max);

        Aabb c = default;
        // The same pair of arguments means something different to each setter: a full size around
        // the centre, half sizes around the centre, and a full size from the minimum corner.
        c.SetCenterSize(P(1, 1), P(2, 4));
        Equal(Box(0, -1, 2, 3), c);
        c.SetCenterExtents(P(1, 1), P(2, 4));
        Equal(Box(-1, -3, 3, 5), c);
        c.SetMinSize(P(1, 1), P(2, 4));
        Equal(Box(1, 1, 3, 5), c);
        Equal(Box(-1, 0, 1, 4), new Aabb(P(0, 2), F(2), F(4)));
    }

    [Fact]
    public void Intersection_of_disjoint_boxes_is_inverted_and_union_covers_both()
    {
        // The result takes the larger minimum, 2, and the smaller maximum, 1, so boxes that do not
        // meet give an inverted box. Callers have to ask IsValid before using it.
        Aabb inter = Box(0, 0, 1, 1).IntersectWith(Box(2, 2, 3, 3));
        Equal(Box(2, 2, 1, 1), inter);
        Assert.False(inter.IsValid());
        Equal(Box(1, 1, 2, 2), Box(0, 0, 2, 2).IntersectWith(Box(1, 1, 3, 3)));

        Aabb u = Box(0, 1, 2, 2);
        Aabb other = Box(-1, 0, 1, 5);
        // The union changes the box it is called on, taking the smaller minimum and the larger
        // maximum on each axis.
        u.UnionWith(ref other);
        Equal(Box(-1, 0, 2, 5), u);
    }

    [Fact]
    public void Swept_box_grows_the_side_the_move_points_to()
    {
        // The negative x move lowers the minimum to -3 and the positive y move raises the maximum
        // to 1 + 5 = 6. The other two sides stay.
        Equal(Box(-3, 0, 1, 6), Box(0, 0, 1, 1).ToAABB(P(-3, 5)));
        Equal(Box(0, 0, 1, 1), Box(0, 0, 1, 1).ToAABB(Fix2.zero));
    }

    [Fact]
    public void Swept_oriented_box_of_an_axis_move()
    {
        // Moving a box of width 2 by 4 covers x from 0 to 6, so the centre is 3 and the half width
        // 1 + 2 = 3. The half height stays 1.
        OBB2D obb = Box(0, 0, 2, 2).ToOBB(P(4, 0));
        Equal(P(3, 1), obb.center);
        Assert.Equal(FP.Zero, obb.rotation.Sin);
        Assert.Equal(FP.One, obb.rotation.Cos);
        Equal(P(3, 1), obb.extents);
    }

    [Fact]
    public void Swept_oriented_box_of_a_diagonal_move_matches_the_exact_model()
    {
        Aabb box = Box(0, 0, 1, 2);
        long mx = 3 * One, my = One;
        OBB2D obb = box.ToOBB(new Fix2(FP.FromRaw(mx), FP.FromRaw(my)));

        long half = One / 2;
        // The model repeats the fixed-point steps in a set order, since each one rounds. The
        // direction comes from multiplying by the reciprocal of the length, and dividing directly
        // could differ in the last bits.
        long len = Sqrt(Add(Mul(mx, mx), Mul(my, my)));
        long inv = Div(One, len);
        long dx = Mul(mx, inv), dy = Mul(my, inv);
        long cx = Mul(One, half), cy = Mul(2 * One, half);
        // Offsets from the centre to the two bottom corners, here (-0.5, -1) and (0.5, -1). The
        // top corners are their opposites, so absolute values cover them too.
        long e0x = -cx, e0y = -cy, e1x = One - cx, e1y = -cy;
        // Along the move, the reach is the farthest corner projected on the direction plus half
        // the length of the move.
        long ex = System.Math.Max(System.Math.Abs(Add(Mul(e0x, dx), Mul(e0y, dy))), System.Math.Abs(Add(Mul(e1x, dx), Mul(e1y, dy))))
                  + Mul(len, half);
        // Across the move, the projection uses the direction turned by a quarter, and the length
        // of the move adds nothing.
        long ey = System.Math.Max(System.Math.Abs(Add(Mul(e0x, -dy), Mul(e0y, dx))), System.Math.Abs(Add(Mul(e1x, -dy), Mul(e1y, dx))));

        AssertRaw(cx + Mul(mx, half), cy + Mul(my, half), obb.center);
        Assert.Equal(dy, obb.rotation.Sin.RawValue);
        Assert.Equal(dx, obb.rotation.Cos.RawValue);
        AssertRaw(ex, ey, obb.extents);
    }

    [Fact]
    public void Swept_oriented_box_of_no_move_takes_the_zero_division_result()
    {
        // 1 / 0 gives -1, so the direction is (0, 0) times -1 = (0, 0): a degenerate box at the centre.
        OBB2D obb = Box(0, 0, 2, 2).ToOBB(Fix2.zero);
        Equal(P(1, 1), obb.center);
        Assert.Equal(FP.Zero, obb.rotation.Sin);
        Assert.Equal(FP.Zero, obb.rotation.Cos);
        Equal(Fix2.zero, obb.extents);
    }

    [Fact]
    public void Equality_and_text()
    {
        Aabb a = Box(0, 0, 2, 2);
        Assert.True(a.Equals((object)Box(0, 0, 2, 2)));
        Assert.False(a.Equals((object)Box(0, 0, 2, 3)));
        Assert.False(a.Equals((object)P(0, 0)));
        Assert.False(a.Equals(null));
        Assert.Equal("min: (0.0, -1.5), max: (2.0, 2.0)", Box(0, -1.5, 2, 2).ToString());
    }

    [Theory]
    // min sum, max sum as decimals; the integer parts by the arithmetic shift (floor): -0.75 → -1, 3.75 → 3.
    [InlineData(-0.5, -0.25, 1.5, 2.25, -1, 3)]
    [InlineData(0.5, 0.25, -1.5, -0.25, 0, -2)]
    [InlineData(-3, 1, 2, 2, -2, 4)]
    public void Hash_is_the_fixed_formula_on_the_integer_parts(double x0, double y0, double x1, double y1, int h1, int h2)
    {
        // The integer part of the minimum's coordinate sum is multiplied by 397 and combined by
        // XOR with that of the maximum. The first row gives -397 ^ 3 = -400.
        Assert.Equal(unchecked(h1 * 397) ^ h2, Box(x0, y0, x1, y1).GetHashCode());
    }

    [Fact]
    public void Hash_product_wraps_in_32_bits()
    {
        Aabb box = new(new Fix2(FP.FromRaw(1L << 62), FP.Zero), new Fix2(FP.FromRaw(One), FP.Zero));
        // h1 = 2^30; 2^30 × 397 modulo 2^32 as a signed value, XOR h2 = 1.
        BigInteger p = ((BigInteger)(1L << 30) * 397) % (BigInteger.One << 32);
        // 397 leaves 1 when divided by 4, so the product wraps to 2^30 and the expected hash is
        // 1073741825.
        int expected = (int)(uint)p ^ 1;
        Assert.Equal(expected, box.GetHashCode());
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class AabbLoggingAndViewTests : IDisposable
{
    private readonly ViewCapture view = new();

    public void Dispose() => view.Dispose();

    [Fact]
    public void A_bad_corner_index_logs_once_and_gives_zero()
    {
        Aabb box = Box(1, 1, 2, 2);
        // Valid indexes run from 0 to 3. The first one past them gives the zero point and a single
        // logged error instead of an exception.
        Equal(Fix2.zero, box.CornerPoint(4));
        Assert.Single(view.Errors);
        Assert.StartsWith("CornerPoint ERROR! 4", view.Errors[0]);
        Equal(Box(1, 1, 2, 2), box);
    }

    [Fact]
    public void Outlines_go_to_the_xy_and_the_ground_plane()
    {
        Box(0, 0, 2, 1).Draw2D(Engine.Color.Red);
        Box(0, 0, 2, 1).Draw(Engine.Color.Red);
        var lines = view.Lines.Lines;
        // Each call draws four edges. The first four lines lie in the plane of x and y, and the
        // last four carry the box's y value on the z axis.
        Assert.Equal(8, lines.Count);
        Assert.All(lines, l => Assert.Equal(0f, l.Duration));
        Assert.Equal(new Vector3(0, 0, 0), lines[0].From);
        Assert.Equal(new Vector3(2, 0, 0), lines[0].To);
        Assert.Equal(new Vector3(2, 1, 0), lines[1].To);
        Assert.Equal(new Vector3(0, 1, 0), lines[2].To);
        // The fourth edge ends where the first began, which closes the outline.
        Assert.Equal(new Vector3(0, 0, 0), lines[3].To);
        Assert.Equal(new Vector3(2, 0, 0), lines[4].To);
        Assert.Equal(new Vector3(2, 0, 1), lines[5].To);
        Assert.Equal(new Vector3(0, 0, 1), lines[6].To);
    }
}

public sealed class AabbRandomPlacementTests
{
    [Fact]
    public void Equal_on_an_axis_gives_the_centre_and_smaller_on_both_refuses()
    {
        Aabb target = Box(0, 0, 1, 1);
        // Equal width leaves no room to move on x, so the centre of the area is returned, even
        // though there is room on y.
        Assert.True(Box(0, 0, 1, 5).TryGetRandomPos(target, out Fix2 pos));
        Equal(P(0.5, 2.5), pos);
        Assert.True(Box(0, 0, 3, 0.5).TryGetRandomPos(target, out pos)); // larger on x, smaller on y
        Equal(P(1.5, 0.25), pos);
        // The area is smaller on both axes, so the call refuses and sets the position to zero.
        Assert.False(Box(0, 0, 0.5, 0.5).TryGetRandomPos(target, out pos));
        Equal(Fix2.zero, pos);
    }

    [Fact]
    public void Larger_on_both_draws_a_centre_that_keeps_the_target_inside()
    {
        Aabb area = Box(-2, 10, 2, 12);
        Aabb target = Box(0, 0, 1, 1);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(area.TryGetRandomPos(target, out Fix2 pos));
            // The area is 4 by 2 and the target 1 by 1, so its centre must stay half a unit from
            // each side: x within -2 + 0.5 and 2 - 0.5, y within 10.5 and 11.5. The draw is
            // random, hence the 200 rounds.
            Assert.InRange(pos.x.AsDouble(), -1.5, 1.5);
            Assert.InRange(pos.y.AsDouble(), 10.5, 11.5);
        }
    }
}
