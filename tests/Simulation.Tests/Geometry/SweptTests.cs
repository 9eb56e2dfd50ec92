using static Vu.Tests.Geometry.G;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

public sealed class SweptBoxTests
{
    public static TheoryData<double[], double[], double, double[]> Contacts => new()
    {
        // move, box b, t, (normal.x, normal.y, point.x, point.y)
        { [2, 0], [2, 0, 3, 1], 0.5, [-1, 0, 2, 0] },
        { [2, 2], [2, 2, 3, 3], 0.5, [-1, 0, 2, 0] },       // equal times: x keeps it
        { [2, 4], [2, 1.5, 3, 3], 0.5, [-1, 0, 2, 0] },     // y gives 0.125 only
        { [4, 2], [1.5, 2, 3, 3], 0.5, [-1, -1, 0, 2] },    // x 0.125, then y 0.5: both normals, y's point
        { [1, 0], [1, 0.5, 2, 3], 0, [-1, 0, 1, 0] },       // touching, moving into it: t = 0
        { [-2, 0], [-2, 0, -1, 1], 0.5, [1, 0, -1, 0] },
        { [0, -3], [0, -3, 1, -1], 1.0 / 3, [0, 1, 0, -1] },
        { [-4, -2], [-3, -3, -0.5, -1], 0.5, [1, 1, 0, -1] }, // x 0.125, then y 0.5: both +1, y's face −1
        { [1, 0], [2, 0, 3, 1], 1, [-1, 0, 2, 0] },         // reaching the face at the very end still counts
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Contact_time_normal_and_point(double[] move, double[] b, double t, double[] np)
    {
        Aabb a = Box(0, 0, 1, 1), other = Box(b[0], b[1], b[2], b[3]);
        Assert.True(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref other, P(move[0], move[1]), out RaycastSimpleHit2D hit));
        if (t == 1.0 / 3)
            Assert.Equal(Div(-One, -3 * One), hit.t.RawValue); // (b.max − a.min) / v, rounded
        else
            Assert.Equal(F(t), hit.t);
        Equal(P(np[0], np[1]), hit.normal);
        Equal(P(np[2], np[3]), hit.point);
        Assert.Null(hit.unit);
    }

    [Fact]
    public void Overlapping_boxes_give_max_time_in_the_static_form_and_false_in_the_others()
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(0.5, 0.5, 2, 2);
        Assert.True(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref b, P(1, 0), out RaycastSimpleHit2D hit));
        Assert.Equal(FP.MaxValue, hit.t);
        Equal(Fix2.zero, hit.normal);
        Equal(Fix2.zero, hit.point);
        Assert.False(new CollisionTools2D().IntersectMovingAABBAABB(ref a, ref b, P(1, 0), Fix2.zero, out hit));
        Assert.Equal(FP.Zero, hit.t);
    }

    [Fact]
    public void A_short_move_fails_but_leaves_the_normal()
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(2, 0, 3, 1);
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref b, P(0.5, 0), out RaycastSimpleHit2D hit));
        Assert.Equal(FP.Zero, hit.t);
        Equal(P(-1, 0), hit.normal);
        Equal(Fix2.zero, hit.point);
    }

    [Theory]
    [InlineData(0, 0)]       // no move: tFirst stays −1
    [InlineData(-1, 0)]      // moving away on x
    [InlineData(0, 1)]       // b lies on x only, the move has no x: a contact on no axis
    public void Moves_that_meet_nothing(double vx, double vy)
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(2, 0, 3, 1);
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref b, P(vx, vy), out _));
    }

    [Theory]
    [InlineData(0, 1)]    // sliding along the touching face: no axis gives a time
    [InlineData(0, -1)]
    [InlineData(-1, 0)]   // leaving the face: a.max.x ≤ b.min.x with a move away
    [InlineData(-1, 1)]
    public void Touching_boxes_without_a_move_into_the_face_give_no_contact(double vx, double vy)
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(1, 0, 2, 1);
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref b, P(vx, vy), out RaycastSimpleHit2D hit));
        Assert.Equal(FP.Zero, hit.t);
        Equal(Fix2.zero, hit.normal);
    }

    [Fact]
    public void An_axis_without_move_does_not_check_separation()
    {
        // b is apart on x, but the move is along y only and y gives a time: a contact is reported.
        Aabb a = Box(0, 0, 1, 1), b = Box(5, 2, 6, 3);
        Assert.True(CollisionTools2D.IntersectMovingAABBAABB(ref a, ref b, P(0, 2), out RaycastSimpleHit2D hit));
        Assert.Equal(F(0.5), hit.t);
        Equal(P(0, -1), hit.normal);
        Equal(P(0, 2), hit.point);
    }

    [Fact]
    public void Two_moving_boxes_use_the_relative_move_without_an_upper_bound()
    {
        var tools = new CollisionTools2D();
        Aabb a = Box(0, 0, 1, 1), b = Box(2, 0, 3, 1);
        Assert.True(tools.IntersectMovingAABBAABB(ref a, ref b, P(1, 0), P(-1, 0), out RaycastSimpleHit2D hit));
        Assert.Equal(F(0.5), hit.t);
        Equal(Fix2.zero, hit.normal);
        Assert.True(tools.IntersectMovingAABBAABB(ref a, ref b, P(0.25, 0), P(0, 0), out hit));
        Assert.Equal(F(4), hit.t);
        // No axis gives a time: true with t 0.
        Assert.True(tools.IntersectMovingAABBAABB(ref a, ref b, P(0, 1), P(0, 1), out hit));
        Assert.Equal(FP.Zero, hit.t);
        Assert.False(tools.IntersectMovingAABBAABB(ref a, ref b, P(-1, 0), P(0, 0), out _));
    }

    [Fact]
    public void Exit_time_form_rejects_moves_that_leave_before_they_enter()
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(2, 0, 3, 1);
        Assert.True(CollisionTools2D.IntersectMovingAABBAABB1(ref a, ref b, P(2, 0), out RaycastSimpleHit2D hit));
        Assert.Equal(F(0.5), hit.t);
        Equal(Fix2.zero, hit.normal);
        // Enters x at 0.5 but has left y (exit at 1/4) before: no contact.
        Aabb c = Box(2, -0.5, 3, 1.5);
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB1(ref a, ref c, P(2, 6), out _));
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB1(ref a, ref b, P(0.5, 0), out _)); // entry 2 after exit 1
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class SweptBoxLoggingTests : IDisposable
{
    private readonly ViewCapture view = new();

    public void Dispose() => view.Dispose();

    [Fact]
    public void Exit_time_form_logs_boxes_that_already_overlap()
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(0.5, 0.5, 2, 2);
        Assert.False(CollisionTools2D.IntersectMovingAABBAABB1(ref a, ref b, P(1, 0), out _));
        Assert.Contains("min: (0.0, 0.0), max: (1.0, 1.0) | min: (0.5, 0.5), max: (2.0, 2.0) | (1.0, 0.0)",
            view.Console.Entries.Select(e => e.Message));
    }
}

public sealed class MovingCircleTests
{
    [Fact]
    public void Two_circles_give_the_contact_time()
    {
        var tools = new CollisionTools2D();
        Circle c0 = new(P(0, 0), F(1)), c1 = new(P(4, 0), F(1));
        Assert.True(tools.IntersectMovingCircleCircle(ref c0, ref c1, P(1, 0), P(-1, 0), out RaycastHit2D hit));
        // s = (4, 0), v = (−2, 0), r = 2: c = 12, a = 4, b = −8, d = 64 − 48 = 16, t = (8 − 4) / 4 = 1.
        Assert.Equal(F(1), hit.distance);
        Equal(Fix2.zero, hit.point);
        Assert.False(tools.IntersectMovingCircleCircle(ref c0, ref c1, P(-1, 0), P(0, 0), out _)); // moving apart
        Assert.False(tools.IntersectMovingCircleCircle(ref c0, ref c1, P(0, 0), P(0, 0), out _)); // no motion
        Assert.False(tools.IntersectMovingCircleCircle(ref c0, ref c1, P(0, 5), P(-5, 0), out _)); // passing by
        Circle near = new(P(1.5, 0), F(1));
        Assert.True(tools.IntersectMovingCircleCircle(ref c0, ref near, P(0, 0), P(0, 0), out hit));
        Assert.Equal(FP.Zero, hit.distance);
    }

    [Fact]
    public void Circle_against_a_box_face()
    {
        Circle s = new(P(-3, 0.5), F(1));
        Aabb b = Box(0, 0, 1, 1);
        // Grown box (−1, −1)-(2, 2): the centre reaches x = −1 after 2 along the move of length 4.
        Assert.False(CollisionTools2D.IntersectMovingCircleAABB(ref s, P(4, 0), ref b, out RaycastHit2D hit)); // distance 2 > 1
        Circle close = new(P(-1.5, 0.5), F(1));
        Assert.True(CollisionTools2D.IntersectMovingCircleAABB(ref close, P(4, 0), ref b, out hit));
        Assert.Equal(F(0.5), hit.distance);
        Equal(P(-1, 0.5), hit.point);
        Equal(P(-1, 0), hit.normal);
    }

    [Fact]
    public void Circle_near_a_corner_takes_the_distance_to_the_corner_edges()
    {
        Aabb b = Box(0, 0, 1, 1);
        // From (−1.25, 2) straight down: outside the grown box's x span (−1 to 2), no slab gives a time.
        Circle beside = new(P(-1.25, 2), F(1));
        Assert.False(CollisionTools2D.IntersectMovingCircleAABB(ref beside, P(0, -1), ref b, out _));

        // Down by 1 from (−0.75, 2.5): the grown top face y = 2 is met at distance 0.5 at x = −0.75, left
        // of the box and above it: the corner (0, 1). The move (−0.75, 2.5)–(−0.75, 1.5) comes closest to
        // both edges of the corner at (−0.75, 1.5)–(0, 1): squared 0.8125, below the radius 1.
        Circle s = new(P(-0.75, 2.5), F(1));
        Assert.True(CollisionTools2D.IntersectMovingCircleAABB(ref s, P(0, -1), ref b, out RaycastHit2D hit));
        Assert.Equal(Sqrt(F(0.8125).RawValue), hit.distance.RawValue);
        Equal(P(-0.75, 2), hit.point);
        Equal(P(0, 1), hit.normal);

        // Further left the move passes the corner at √(0.95² + 0.5²) > 1: no contact with either edge.
        Circle far = new(P(-0.95, 2.5), F(1));
        Assert.False(CollisionTools2D.IntersectMovingCircleAABB(ref far, P(0, -1), ref b, out _));
    }
}
