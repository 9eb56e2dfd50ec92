/*
 * Checks the 2D shapes from three sides: their overlap and classification answers, the values they
 * derive or cache, and what they log and draw. OverlapTableTests calls Overlap through IShape,
 * where the pair and the order of caller and argument decide the answer, and also calls
 * CollisionTools2D directly to pin the boundaries. ShapeValueTests recomputes some expected raws
 * with the oracle helpers, so rounding is checked to the last bit there. ShapeLoggingAndViewTests
 * reads errors and lines back from a ViewCapture, and it alone of these classes joins the
 * static-state collection.
 */
using System.Numerics;
using Engine;
using static Vu.Tests.Geometry.G;
using static Vu.Tests.Math.FPOracle;
using static Vu.Tests.Math.VectorOracle;

namespace Vu.Tests.Geometry;

/// <summary>
/// Overlap is strict throughout these tests: shapes that merely touch do not overlap.
/// </summary>
public sealed class OverlapTableTests
{
    private static readonly Aabb Box1 = Box(0, 0, 2, 2);
    private static readonly Circle Disc = new(P(1, 1), F(1));
    /// <summary>
    /// Sine 1 and cosine 0 make an exact quarter turn, so the half sizes (1, 0.5) cover x 0.5 to
    /// 1.5 and y 0 to 2.
    /// </summary>
    private static readonly OBB2D Turned = new() { center = P(1, 1), extents = P(1, 0.5), rotation = new FixRotation(FP.One, FP.Zero) };
    private static readonly Ray2D Ray = new(P(-1, 1), P(1, 0));
    private static readonly Capsule2D Capsule = new() { Start = P(0, 0), End = P(1, 1), Radius = F(1) };

    /// <summary>
    /// The last arm takes any name not listed above it, so a new shape needs an arm of its own
    /// before that one.
    /// </summary>
    private static IShape Shape(string name) => name switch
    {
        "aabb" => Box1,
        "circle" => Disc,
        "obb" => Turned,
        "ray" => Ray,
        _ => Capsule,
    };

    // Every shape here covers the point (1, 1) and crosses the others: only the table's rules decide.
    [Theory]
    [InlineData("aabb", "aabb", true)]
    [InlineData("aabb", "circle", true)]
    [InlineData("aabb", "obb", true)]
    [InlineData("aabb", "ray", false)]
    [InlineData("aabb", "capsule", false)]
    [InlineData("circle", "circle", true)]
    [InlineData("circle", "aabb", true)]
    [InlineData("circle", "obb", true)]
    [InlineData("circle", "ray", false)]
    [InlineData("circle", "capsule", false)]
    [InlineData("obb", "circle", true)]
    [InlineData("obb", "aabb", true)]
    [InlineData("obb", "obb", false)]
    [InlineData("obb", "ray", false)]
    [InlineData("obb", "capsule", false)]
    [InlineData("ray", "aabb", true)]
    [InlineData("ray", "circle", false)]
    [InlineData("ray", "obb", false)]
    [InlineData("ray", "ray", false)]
    [InlineData("ray", "capsule", false)]
    public void Overlap_table(string called, string argument, bool expected)
    {
        // Caller and argument are not interchangeable: a ray called with a box gives true, a box
        // called with a ray gives false. Even an oriented box against itself gives false. Capsules
        // appear only as arguments because calling Overlap on one throws.
        Assert.Equal(expected, Shape(called).Overlap(Shape(argument)));
        // A null argument is answered with false, not an exception, by each shape the table calls.
        Assert.False(Shape(called).Overlap(null!));
    }

    /// <summary>
    /// The exception comes whatever the argument, null included, so code that loops over mixed
    /// shapes cannot call Overlap or Draw2D on a capsule and expect a plain answer.
    /// </summary>
    [Fact]
    public void Capsules_throw_for_any_argument()
    {
        Assert.Throws<NotImplementedException>(() => Capsule.Overlap(null!));
        Assert.Throws<NotImplementedException>(() => Capsule.Overlap(Box1));
        Assert.Throws<NotImplementedException>(() => Capsule.Draw2D(Color.Red));
    }

    [Theory]
    [InlineData(9, -1, 11, 1, true)]   // the segment of length 10 reaches x = 10
    [InlineData(10, -1, 11, 1, false)] // touching at x = 10
    [InlineData(-3, -1, -1, 1, false)] // behind the origin
    public void A_ray_overlaps_boxes_as_a_segment_of_length_ten(double x0, double y0, double x1, double y1, bool expected)
    {
        IShape ray = new Ray2D(P(0, 0), P(1, 0));
        IShape box = Box(x0, y0, x1, y1);
        Assert.Equal(expected, ray.Overlap(box));
        // The reverse call gives false in all three cases, even in the first, where the ray does
        // reach the box.
        Assert.False(box.Overlap(ray));
    }

    /// <summary>
    /// The first case has a centre distance of 2, equal to the sum of the radii, which is not
    /// enough; 1.5 is.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, false)]   // circles touching
    [InlineData(1.5, 0, 1, true)]
    [InlineData(0, 0, 0.1, true)]  // one inside the other
    public void Circle_against_circle(double x, double y, double r, bool expected) =>
        Assert.Equal(expected, new Circle(P(0, 0), F(1)).Overlap(new Circle(P(x, y), F(r))));

    [Fact]
    public void Circle_against_boxes_is_strict()
    {
        Circle c = new(P(0, 0), F(1));
        // The box's left side is at x = 1, exactly the radius away from the centre; moving it to
        // 0.5 gives an overlap. The swapped call below must agree.
        Assert.False(c.Overlap(Box(1, -1, 2, 1)));
        Assert.True(c.Overlap(Box(0.5, -1, 2, 1)));
        Assert.False(Box(1, -1, 2, 1).Overlap(c));
        // This function takes the box as its minimum and maximum corners, unlike OverlapAABBOBB,
        // which takes a centre and half sizes.
        Assert.True(CollisionTools2D.OverlapCircleAABB(P(0, 0), F(1), P(0.5, -1), P(2, 1)));
        Assert.False(CollisionTools2D.OverlapCircleCircle(P(0, 0), F(1), P(2, 0), F(1)));

        Circle unit = new(P(0, 0), F(1));
        // Unrotated and centred at x = 2 with half size 1, the box starts at x = 1, where the
        // circle ends; at 1.9 it starts at 0.9 and overlaps.
        OBB2D touching = new() { center = P(2, 0), extents = P(1, 1), rotation = new FixRotation(FP.Zero, FP.One) };
        Assert.False(CollisionTools2D.OverlapCircleOBB(ref unit, ref touching));
        touching.center = P(1.9, 0);
        Assert.True(CollisionTools2D.OverlapCircleOBB(ref unit, ref touching));
        Assert.True(touching.Overlap(unit));
    }

    [Fact]
    public void Box_against_oriented_box_by_separating_axes()
    {
        // The square covers x 2 to 4. The first box ends at x = 2 and only touches it, and the
        // second, shifted by 0.1, ends at 2.1.
        OBB2D square = new() { center = P(3, 0), extents = P(1, 1), rotation = new FixRotation(FP.Zero, FP.One) };
        Assert.False(CollisionTools2D.OverlapAABBOBB(P(1, 0), P(1, 1), ref square)); // touching along an edge
        Assert.True(CollisionTools2D.OverlapAABBOBB(P(1.1, 0), P(1, 1), ref square));
        // The same box as in the first call, given by its corners, so the overload taking an Aabb
        // must give the same answer.
        Aabb b = Box(0, -1, 2, 1);
        Assert.False(CollisionTools2D.OverlapAABBOBB(ref b, ref square));

        // A unit square turned 45° reaches |x| + |y| ≤ √2. The small box at (0.8, 0.8) is not
        // separated on the world axes (0.8 < √2 + 0.05), only on the square's Right axis
        // (0.8·√2 ≈ 1.131 ≥ 1 + 0.05·√2 ≈ 1.071).
        OBB2D diamond = new(P(0, 0), P(1, 1), F(45));
        // Along the Right axis the centre is only 0.6·√2 ≈ 0.849 away, below the reach of 1.071,
        // so no axis separates them.
        Assert.True(CollisionTools2D.OverlapAABBOBB(P(0.6, 0.6), P(0.05, 0.05), ref diamond));
        Assert.False(CollisionTools2D.OverlapAABBOBB(P(0.8, 0.8), P(0.05, 0.05), ref diamond));
        // Here 1.6 exceeds √2 + 0.05 ≈ 1.464, so the world axis alone separates them.
        Assert.False(CollisionTools2D.OverlapAABBOBB(P(1.6, 0), P(0.05, 0.05), ref diamond)); // world x axis
    }

    /// <summary>
    /// The first two boxes share the side x = 1, which does not count; the third covers the corner
    /// region from 0.5 to 1 and does.
    /// </summary>
    [Fact]
    public void Box_against_box()
    {
        Aabb a = Box(0, 0, 1, 1), b = Box(1, 0, 2, 1), c = Box(0.5, 0.5, 3, 3);
        Assert.False(CollisionTools2D.OverlapAABBAABB(ref a, ref b));
        Assert.True(CollisionTools2D.OverlapAABBAABB(ref a, ref c));
    }
}

/// <summary>
/// The result describes the first box relative to the second shape: Inside means the box lies
/// within it, not the other way round. Boundaries work both ways: a box that touches from outside
/// is Outside, while one that touches from within still counts as Inside.
/// </summary>
public sealed class ClassificationTests
{
    [Theory]
    [InlineData(-5, 0, -4, 1, EIntersectType.Outside)]
    [InlineData(0, 0, 1, 1, EIntersectType.Inside)]
    [InlineData(0.5, 0.5, 2, 2, EIntersectType.Intersect)]
    [InlineData(1, 0, 2, 1, EIntersectType.Outside)] // touching
    [InlineData(0.2, 0.2, 0.8, 0.8, EIntersectType.Inside)]
    public void Box_in_box(double x0, double y0, double x1, double y1, EIntersectType expected)
    {
        Aabb inner = Box(x0, y0, x1, y1), outer = Box(0, 0, 1, 1);
        Assert.Equal(expected, CollisionTools2D.IntersectTypeAABBAABB(ref inner, ref outer));
    }

    /// <summary>
    /// Inside needs the box's furthest corner within the radius. From the centre (0, 0) the corner
    /// (1, 1) is √2 ≈ 1.414 away, so radius 1 gives Intersect and 1.5 gives Inside. From the middle
    /// of the box the corners are about 0.707 away, so radius 1 is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, 1, EIntersectType.Inside)]
    [InlineData(0.5, 0.5, 0.5, EIntersectType.Intersect)]
    [InlineData(3, 3, 1, EIntersectType.Outside)]
    [InlineData(2, 0.5, 1, EIntersectType.Outside)]  // touching the right side
    [InlineData(0, 0, 1, EIntersectType.Intersect)]  // corner (1, 1) beyond the radius
    [InlineData(0, 0, 1.5, EIntersectType.Inside)]
    public void Box_against_circle(double cx, double cy, double r, EIntersectType expected)
    {
        Aabb box = Box(0, 0, 1, 1);
        Assert.Equal(expected, CollisionTools2D.IntersectTypeAABBCircle(ref box, P(cx, cy), F(r)));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, EIntersectType.Inside)]
    [InlineData(1, 0, 3, 3, EIntersectType.Intersect)]
    [InlineData(1, 1, 3, 3, EIntersectType.Outside)] // touching the top side
    [InlineData(2, -1, 3, 1, EIntersectType.Outside)] // touching the right side
    [InlineData(5, 5, 6, 6, EIntersectType.Outside)]
    [InlineData(-2, -1, 2, 1, EIntersectType.Inside)] // the whole oriented box, boundary included
    public void Box_against_oriented_box(double x0, double y0, double x1, double y1, EIntersectType expected)
    {
        Aabb box = Box(x0, y0, x1, y1);
        // Without rotation this covers x −2 to 2 and y −1 to 1, so the expected results can be
        // read straight off the coordinates.
        OBB2D obb = new() { center = P(0, 0), extents = P(2, 1), rotation = new FixRotation(FP.Zero, FP.One) };
        Assert.Equal(expected, CollisionTools2D.IntersectTypeAABBOBB(ref box, ref obb));
    }
}

public sealed class ShapeValueTests
{
    [Fact]
    public void Oriented_box_corners_axes_and_angle()
    {
        OBB2D obb = new(P(0, 0), P(2, 1), F(90));
        FP rad = F(90) * FP.Deg2Rad;
        // The sine and cosine are taken the way the constructor is expected to take them, so the
        // exact comparisons below include any error they carry near 90°.
        long s = FP.Sin(rad).RawValue, c = FP.Cos(rad).RawValue;
        // Corner 0 = (centre − R × ex) − U × ey with R = (c, s), U = (−s, c).
        AssertRaw(Sub(Sub(0, Mul(c, 2 * One)), Mul(Neg(s), One)), Sub(Sub(0, Mul(s, 2 * One)), Mul(c, One)), obb.CornerPoint(0));
        Assert.InRange(obb.CornerPoint(0).x.AsDouble(), 0.9999, 1.0001);
        Assert.InRange(obb.CornerPoint(0).y.AsDouble(), -2.0001, -1.9999);
        // Min and Max are corners 0 and 2 of the turned box, not its smallest and largest
        // coordinates: here Min is about (1, −2) and Max about (−1, 2), so Min has the larger x.
        Equal(obb.CornerPoint(0), obb.Min);
        Equal(obb.CornerPoint(2), obb.Max);
        Assert.InRange(obb.CornerPoint(2).x.AsDouble(), -1.0001, -0.9999);
        Assert.InRange(obb.CornerPoint(2).y.AsDouble(), 1.9999, 2.0001);
        Equal(new Fix2(FP.FromRaw(c), FP.FromRaw(s)), obb.Axis(0));
        Equal(new Fix2(FP.FromRaw(Neg(s)), FP.FromRaw(c)), obb.Axis(1));
        // The angle is read back in degrees with a tolerance, since it has to be recovered from a
        // rotation that holds a sine and a cosine.
        Assert.InRange(obb.Angle.AsDouble(), 89.99, 90.01);

        // The setter must refresh both sine and cosine; leaving one stale would give axes that are
        // not a rotation.
        obb.Angle = F(30);
        Assert.Equal(FP.Sin(F(30) * FP.Deg2Rad), obb.rotation.Sin);
        Assert.Equal(FP.Cos(F(30) * FP.Deg2Rad), obb.rotation.Cos);
    }

    [Fact]
    public void Sector_caches_follow_the_setters()
    {
        // Direction points at the rotation plus the half angle, here 0 + 45°, so both components
        // are about 0.7071.
        Sector s = new(P(0, 0), F(1), FP.Pi / 4, FP.Zero);
        Assert.InRange(s.Direction.x.AsDouble(), 0.70710, 0.70711);
        Assert.InRange(s.Direction.y.AsDouble(), 0.70710, 0.70711);
        Assert.Equal(FP.Cos(FP.Pi / 4), s.CosHalfRad);
        Assert.Equal(FP.Sin(FP.Pi / 4), s.SinHalfRad);

        // A default sector has zero caches: equal values leave them so, new values recompute only their part.
        Sector d = default;
        // Recomputing would give a cosine of 1, so the zero shows that assigning an equal value is
        // skipped. In the same way the direction stays (0, 0) below instead of becoming (1, 0).
        d.HalfRad = FP.Zero;
        Assert.Equal(FP.Zero, d.CosHalfRad);
        d.RotateRad = FP.Zero;
        Equal(Fix2.zero, d.Direction);
        d.RotateRad = FP.PiOver2;
        Equal(new Fix2(FP.Cos(FP.PiOver2), FP.Sin(FP.PiOver2)), d.Direction);
        Assert.Equal(FP.Zero, d.CosHalfRad);
        // The half angle feeds both caches: its own cosine appears now, and the direction moves on
        // to 90° + 45° = 135°.
        d.HalfRad = FP.Pi / 4;
        Assert.Equal(FP.Cos(FP.Pi / 4), d.CosHalfRad);
        Equal(new Fix2(FP.Cos(FP.PiOver2 + FP.Pi / 4), FP.Sin(FP.PiOver2 + FP.Pi / 4)), d.Direction);
    }

    [Fact]
    public void Circle_sweeps_to_an_oriented_box()
    {
        // The circle sweeps 3 upwards, so the box is centred halfway at y = 1 + 1.5, its first
        // half size is 1.5 + 0.5 = 2 along the motion and its second is the radius.
        OBB2D obb = new Circle(P(1, 1), F(0.5)).ToOBB(P(0, 3));
        Equal(P(1, 2.5), obb.center);
        // The sine is 3 × round(1/3): one raw short of One.
        Assert.Equal(Mul(3 * One, Div(One, 3 * One)), obb.rotation.Sin.RawValue);
        // One third rounds to raw 1431655765, and three times that is 2^32 − 1; the literal keeps
        // the result fixed even if the helpers above changed.
        Assert.Equal(4294967295L, obb.rotation.Sin.RawValue);
        Assert.Equal(FP.Zero, obb.rotation.Cos);
        Equal(P(2, 0.5), obb.extents);
    }

    [Fact]
    public void Equality_and_text()
    {
        Assert.True(new Circle(P(1, 2), F(3)).Equals((object)new Circle(P(1, 2), F(3))));
        Assert.False(new Circle(P(1, 2), F(3)).Equals((object)Box(1, 2, 3, 3)));
        Assert.Equal("center: (1.0, 2.0), radius: 3", new Circle(P(1, 2), F(3)).ToString());
        OBB2D obb = new() { center = P(1, 2), extents = P(3, 4), rotation = new FixRotation(FP.Zero, FP.One) };
        Assert.Equal("center: (1.0, 2.0), extents: (3.0, 4.0), rotation: 0", obb.ToString());
        Assert.True(obb.Equals((object)obb));
        OBB2D other = obb;
        // A single raw is the smallest possible change, so this shows that equality is exact, with
        // no tolerance.
        other.rotation.Sin = FP.FromRaw(1);
        Assert.False(obb.Equals(other));
        Capsule2D cap = new() { Start = P(0, 0), End = P(1, 0), Radius = F(1) };
        Assert.True(cap.Equals((object)cap));
        Assert.False(cap.Equals((object)obb));
        // Pins the member's number, so reordering the enum would fail here.
        Assert.Equal(EShape2D.OBB, (EShape2D)3);
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class ShapeLoggingAndViewTests : IDisposable
{
    /// <summary>
    /// Created anew for each test and disposed after it, so the error and line counts below cover
    /// one test alone.
    /// </summary>
    private readonly ViewCapture view = new();

    public void Dispose() => view.Dispose();

    [Fact]
    public void Bad_corner_goes_to_the_entity_log_and_bad_axis_to_the_simulation_logger()
    {
        // Both indices are out of range: the calls return a zero vector and log instead of
        // throwing. The errors are checked in call order, so swapping the two calls would break
        // the assertions.
        OBB2D obb = new(P(0, 0), P(1, 1), FP.Zero);
        Equal(Fix2.zero, obb.CornerPoint(7));
        Equal(Fix2.zero, obb.Axis(2));
        Assert.Equal(2, view.Errors.Count);
        Assert.StartsWith("CornerPoint ERROR! 7", view.Errors[0]);
        Assert.StartsWith("Error:", view.Errors[1]);
        Assert.EndsWith(":Error 2", view.Errors[1]);
    }

    [Fact]
    public void Shapes_draw_in_the_xy_plane_for_one_frame()
    {
        new Circle(P(1, 2), F(0.5)).Draw2D(Color.Red);
        new OBB2D(P(0, 0), P(2, 1), FP.Zero).Draw2D(Color.Red);
        new Ray2D(P(1, 1), P(0, 1)).Draw2D(Color.Red);
        var lines = view.Lines.Lines;
        // The circle draws 20 lines, the box 4 and the ray 1, in call order, so the box starts at
        // index 20 and the ray is at index 24.
        Assert.Equal(20 + 4 + 1, lines.Count);
        Assert.All(lines, l => Assert.Equal(0f, l.Duration));
        Assert.All(lines, l => Assert.Equal(0f, l.To.Z));
        // The circle's outline starts on its +x side, at 1 + 0.5.
        Assert.Equal(new Vector3(1.5f, 2, 0), lines[0].From);
        Assert.Equal(new Vector3(-2, -1, 0), lines[20].From);
        Assert.Equal(new Vector3(2, -1, 0), lines[20].To);
        Assert.Equal(new Vector3(1, 1, 0), lines[24].From);
        // The ray is drawn 10 units long, from y = 1 to y = 11, matching the length it has in the
        // overlap tests.
        Assert.Equal(new Vector3(1, 11, 0), lines[24].To);
    }
}
