/*
 * Exercises the 2D queries of CollisionTools2D in three groups: closest points, point containment,
 * and distances. Each test builds its shapes, calls the static tools and compares exactly, mostly
 * with values small enough to work out by hand. Where fixed-point rounding shows, the expected raw
 * number is written out or rebuilt with the oracle's Div, Mul and Sub in the order the tool must
 * follow. Several queries are called both with a shape passed by ref and with its loose parts, so
 * the two overloads have to agree. The classes hold no fields, so the tests can run in any order.
 */
using static Vu.Tests.Geometry.G;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

public sealed class ClosestPointTests
{
    [Fact]
    public void Segment_segment_worked_values()
    {
        // The lines cross at s = 3, beyond the first segment, so s is clamped to 1 and t follows
        // from the clamped s: 2 / 4 = 0.5. The return value is the squared distance, 2² = 4.
        FP d = CollisionTools2D.ClosestPtSegmentSegment(P(0, 0), P(1, 0), P(3, -1), P(3, 1), out FP s, out FP t, out Fix2 c1, out Fix2 c2);
        Assert.Equal(FP.One, s);
        Assert.Equal(F(0.5), t);
        Equal(P(1, 0), c1);
        Equal(P(3, 0), c2);
        Assert.Equal(F(4), d);

        // Unclamped t = −0.5 is clamped to 0 and s recomputed: c2 = p2.
        d = CollisionTools2D.ClosestPtSegmentSegment(P(0, 0), P(1, 0), P(2, 1), P(2, 3), out s, out t, out c1, out c2);
        Assert.Equal(FP.Zero, t);
        Assert.Equal(FP.One, s);
        Equal(P(2, 1), c2);
        Assert.Equal(F(2), d);

        // a = 1, e = 6.25, f = 7.5, c = 1, b = 1.5, denom = 4: s = clamp(1.25) = 1, t = 9 / 6.25 = 1.44;
        // above 1, so t = 1, c2 = q2 and s = clamp((b − c) / a) = 0.5.
        d = CollisionTools2D.ClosestPtSegmentSegment(P(0, 0), P(1, 0), P(-1, -3), P(0.5, -1), out s, out t, out c1, out c2);
        Assert.Equal(FP.One, t);
        Equal(P(0.5, -1), c2);
        Assert.Equal(F(0.5), s);
        Equal(P(0.5, 0), c1);
        Assert.Equal(F(1), d);
        // The distance-only query must give the same raw result as the full one, here in the case
        // where both parameters are clamped.
        Assert.Equal(d, CollisionTools2D.SqDistSegmentSegment(P(0, 0), P(1, 0), P(-1, -3), P(0.5, -1)));
    }

    [Fact]
    public void Segments_shorter_than_epsilon_count_as_points()
    {
        // A segment of length 0.005 has squared length 0.000025 ≤ 0.0001: a point, s = 0.
        FP d = CollisionTools2D.ClosestPtSegmentSegment(P(0, 0), P(0.005, 0), P(1, -1), P(1, 1), out FP s, out FP t, out Fix2 c1, out _);
        Assert.Equal(FP.Zero, s);
        Assert.Equal(F(0.5), t);
        Equal(P(0, 0), c1);
        Assert.Equal(F(1), d);
        // Both points: s = t = 0, the ends themselves.
        d = CollisionTools2D.ClosestPtSegmentSegment(P(0, 0), P(0, 0), P(3, 4), P(3, 4), out s, out t, out _, out Fix2 c2);
        Assert.Equal(FP.Zero, t);
        Equal(P(3, 4), c2);
        Assert.Equal(F(25), d);
        // The scale is 2^32 raws to one, so 0.0001 is 429496.73 and rounds to 429497. The point
        // threshold used above rests on this value.
        Assert.Equal(429497L, FP.Epsilon.RawValue);
    }

    [Fact]
    public void Closest_point_on_a_line_divides_before_it_scales()
    {
        // t = 4, ab·ab = 10: start + ab × (4 / 10); the product first would round 1.2 up instead.
        Fix2 c = CollisionTools2D.ClosestPtPointLine(P(1, 1), P(0, 0), P(3, 1));
        // The quotient 0.4 is raw 1717986918, and three times that is 5153960754. Dividing 12 by
        // 10 gives 5153960755, so the order of the two operations shows in the last raw.
        long q = Div(4 * One, 10 * One);
        AssertRaw(Mul(3 * One, q), Mul(One, q), c);
        Assert.NotEqual(Div(12 * One, 10 * One), c.x.RawValue);
        Equal(P(0, 0), CollisionTools2D.ClosestPtPointLine(P(-2, 1), P(0, 0), P(3, 1)));
        Equal(P(3, 1), CollisionTools2D.ClosestPtPointLine(P(9, 0), P(0, 0), P(3, 1)));
        Equal(P(2, 2), CollisionTools2D.ClosestPtPointLine(P(5, 5), P(2, 2), P(2, 2))); // degenerate: start
    }

    [Fact]
    public void Closest_points_on_ray_circle_box_and_oriented_box()
    {
        Ray2D ray = new(P(1, 1), P(0, 1));
        Equal(P(1, 4), CollisionTools2D.ClosestPtPointRay(P(3, 4), ref ray));
        // The offset projects to −5 on the direction, and a ray has nothing behind its origin, so
        // the projection is clamped to 0 and the origin comes back.
        Equal(P(1, 1), CollisionTools2D.ClosestPtPointRay(P(3, -4), P(1, 1), P(0, 1)));

        // The offset has length 5, whose reciprocal is raw 858993459; times 3 and times 4 that
        // gives these two numbers. Dividing 3 and 4 by 5 directly could end one raw higher.
        AssertRaw(2576980377, 3435973836, CollisionTools2D.ClosestPtPointCircle(P(3, 4), P(0, 0), F(1)));
        Circle circle = new(P(0, 0), F(5));
        Equal(P(3, 4), CollisionTools2D.ClosestPtPointCircle(P(3, 4), ref circle)); // on the circle: itself

        Aabb box = Box(0, 0, 2, 1);
        Equal(P(2, 0), CollisionTools2D.ClosestPtPointAABB(P(5, -3), ref box));
        Equal(P(1, 0.5), CollisionTools2D.ClosestPtPointAABB(P(1, 0.5), P(0, 0), P(2, 1)));

        OBB2D obb = new() { center = P(1, 1), extents = P(2, 1), rotation = new FixRotation(FP.Zero, FP.One) };
        Equal(P(3, 0), CollisionTools2D.ClosestPtPointOBB(P(5, -3), ref obb));
        // A quarter turn by hand: Right = (0, 1), Up = (−1, 0); the point (1, 5) projects 4 on Right, clamped to 2.
        obb.rotation = new FixRotation(FP.One, FP.Zero);
        Equal(P(1, 3), CollisionTools2D.ClosestPtPointOBB(P(1, 5), ref obb));
    }
}

public sealed class PointTestTests
{
    /// <summary>
    /// The line is a segment with its end included: (2, 0) counts, while points on the same
    /// infinite line beyond either end do not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)] // beyond the end on the extension
    [InlineData(-0.5, 0, false)]
    public void Point_on_line(double x, double y, bool expected) =>
        Assert.Equal(expected, CollisionTools2D.PointOnLine(P(x, y), P(0, 0), P(2, 0)));

    /// <summary>
    /// The offset is normalised and must then equal the direction to the last raw. Lengths that are
    /// powers of two have exact reciprocals, so 0.5, 2 and 4 pass. The origin has no direction to
    /// compare but still counts as on the ray.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 0, true)]
    [InlineData(4, 0, true)]
    [InlineData(0.5, 0, true)]
    [InlineData(3, 0, false)] // 3 × round(1/3) = raw 4294967295
    [InlineData(5, 0, false)] // 5 × round(1/5) = raw 4294967295
    [InlineData(-2, 0, false)]
    public void Point_on_ray_compares_exactly_after_normalising(double x, double y, bool expected)
    {
        Ray2D ray = new(P(0, 0), P(1, 0));
        Assert.Equal(expected, CollisionTools2D.PointOnRay(P(x, y), ref ray));
        Assert.Equal(expected, CollisionTools2D.PointOnRay(P(x, y), P(0, 0), P(1, 0)));
    }

    [Fact]
    public void The_normalised_offset_of_three_falls_one_raw_short()
    {
        // Repeats the normalisation by hand for the two refused rows above. One third is raw
        // 1431655765 after rounding, and three times that is 4294967295, one less than the raw
        // value of one.
        Assert.Equal(4294967295L, Mul(3 * One, Div(One, Sqrt(9 * One))));
        Assert.Equal(4294967295L, Mul(5 * One, Div(One, Sqrt(25 * One))));
    }

    [Fact]
    public void Containment_includes_the_boundary()
    {
        Circle c = new(P(0, 0), F(1));
        Assert.True(CollisionTools2D.PointInCircle(P(1, 0), ref c));
        Assert.False(CollisionTools2D.PointInCircle(P(1, 0.01), P(0, 0), F(1)));
        Aabb box = Box(0, 0, 1, 1);
        Assert.True(CollisionTools2D.PointInAABB(P(1, 1), ref box));
        Assert.False(CollisionTools2D.PointInAABB(P(1, 1.5), P(0, 0), P(1, 1)));
        // After the quarter turn the extent 2 lies along y and the extent 1 along x, so the box
        // covers x from −1 to 1 and y from −2 to 2.
        OBB2D obb = new() { center = P(0, 0), extents = P(2, 1), rotation = new FixRotation(FP.One, FP.Zero) };
        Assert.True(CollisionTools2D.PointInOBB(P(-1, 2), ref obb));   // a corner of the turned box
        Assert.False(CollisionTools2D.PointInOBB(P(2, 0), ref obb));   // along the old Right axis, now outside
    }

    [Fact]
    public void Point_in_sector_includes_apex_and_arc_and_refuses_points_behind()
    {
        Sector quarter = new(P(0, 0), F(2), FP.PiOver2 / 2, -FP.PiOver2 / 2); // bisector +x, ±45°
        Assert.True(CollisionTools2D.PointInSector(P(0, 0), ref quarter));
        Assert.True(CollisionTools2D.PointInSector(P(2, 0), ref quarter));   // on the arc
        Assert.False(CollisionTools2D.PointInSector(P(2.01, 0), ref quarter));
        Assert.True(CollisionTools2D.PointInSector(P(1, 0.5), ref quarter));
        // The squared distance 3.25 is below 4, so the radius admits this point and only its angle
        // of about 56° rejects it.
        Assert.False(CollisionTools2D.PointInSector(P(1, 1.5), ref quarter)); // outside the angle
        Sector wide = new(P(0, 0), F(2), F(2), -F(2)); // opening of 4 radians, more than 180°
        // The point lies about 3.04 radians from the bisector, past the half opening of 2,
        // although it is well within the radius.
        Assert.False(CollisionTools2D.PointInSector(P(-1, 0.1), ref wide));
    }
}

public sealed class DistanceTests
{
    [Fact]
    public void Segment_distance_takes_the_rounded_quotient_of_the_squared_projection()
    {
        // ap = (1, 1), ab = (3, 1): e = 4, f = 10, result 2 − 16/10.
        Assert.Equal(Sub(2 * One, Div(16 * One, 10 * One)), CollisionTools2D.SqDistPointLine(P(1, 1), P(0, 0), P(3, 1)).RawValue);
        // The three branches outside the interior: a projection of −2 measures to the start, 15
        // against a squared length of 10 measures to the end, and a segment of no length measures
        // to its single point without dividing.
        Assert.Equal(F(2), CollisionTools2D.SqDistPointLine(P(-1, 1), P(0, 0), P(3, 1)));
        Assert.Equal(F(5), CollisionTools2D.SqDistPointLine(P(4, 3), P(0, 0), P(3, 1)));
        Assert.Equal(F(25), CollisionTools2D.SqDistPointLine(P(3, 4), P(0, 0), P(0, 0)));
    }

    [Fact]
    public void Ray_circle_box_and_oriented_box_distances()
    {
        Assert.Equal(F(4), CollisionTools2D.SqDistPointRay(P(2, 2), P(0, 0), P(1, 0)));
        Assert.Equal(F(8), CollisionTools2D.SqDistPointRay(P(-2, 2), P(0, 0), P(1, 0)));

        Circle c = new(P(0, 0), F(1));
        // Unlike the SqDist queries this is a plain distance to the rim, 5 − 1 = 4, and it is zero
        // for points inside.
        Assert.Equal(F(4), CollisionTools2D.DistancePointCircle(P(3, 4), ref c));
        Assert.Equal(FP.Zero, CollisionTools2D.DistancePointCircle(P(0.5, 0), P(0, 0), F(1)));

        Aabb box = Box(0, 0, 1, 1);
        // The excess is 3 on x and 2 on y, so the result is 9 + 4 = 13; an axis on which the point
        // lies within the box adds nothing.
        Assert.Equal(F(13), CollisionTools2D.SqDistPointAABB(P(4, -2), ref box));
        Assert.Equal(FP.Zero, CollisionTools2D.SqDistPointAABB(P(1, 1), P(0, 0), P(1, 1)));

        OBB2D obb = new() { center = P(0, 0), extents = P(2, 1), rotation = new FixRotation(FP.One, FP.Zero) };
        // Right = (0, 1), Up = (−1, 0): (4, 4) projects 4 on Right (excess 2) and −4 on Up (excess −3).
        Assert.Equal(F(13), CollisionTools2D.SqDistPointOBB(P(4, 4), ref obb));
    }
}
