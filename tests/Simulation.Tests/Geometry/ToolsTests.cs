/*
 * Pins the answers of the Tools intersection helpers on small shapes whose results can be worked
 * out by hand. Many cases sit exactly on a boundary, where forms that look alike differ in whether
 * touching counts. The ray tests change the static PhysicsSettings.QueryInCollider, so they reset
 * it around each test and share the static-state collection. The classification tests only pass
 * shapes in and compare the returned type, box, distance or text.
 */
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

/// <summary>
/// Adds nothing to ColliderCom; the tests set only its Aabb, so ray results depend on that box
/// alone. SweptAndRayModelTests builds its units with it as well.
/// </summary>
internal sealed class BoxOnlyCollider : ColliderCom
{
}

[Collection(StaticStateCollection.Name)]
public sealed class ToolsRayTests : IDisposable
{
    public ToolsRayTests() => PhysicsSettings.Reset();

    public void Dispose() => PhysicsSettings.Reset();

    private static UnitEntity Unit(Aabb box) => new() { Id = 7, Collider = new BoxOnlyCollider { Aabb = box } };

    [Fact]
    public void Ray_hits_the_unit_box_and_names_the_unit()
    {
        UnitEntity unit = Unit(Box(0, 0, 1, 1));
        Ray2D ray = new(P(-1, 0.5), P(1, 0));
        Assert.Equal(EIntersectType.Intersect, Tools.Intersect(ref ray, F(5), unit, out RaycastHit2D hit));
        Assert.Same(unit, hit.node);
        Assert.Equal(F(1), hit.distance);
        Equal(P(0, 0.5), hit.point);
        Equal(P(-1, 0), hit.normal);
        // The face x = 0 is exactly 1 away from x = −1, so a reach of 0.99 stops short, and the
        // node must be cleared from the reused record.
        Assert.Equal(EIntersectType.Outside, Tools.Intersect(ref ray, F(0.99), unit, out hit));
        Assert.Null(hit.node);
        // Parallel to the box and above its top at y = 1, so no length of ray reaches it.
        ray = new Ray2D(P(-1, 2), P(1, 0));
        Assert.Equal(EIntersectType.Outside, Tools.Intersect(ref ray, F(5), unit, out hit));
    }

    [Fact]
    public void Ray_starting_inside_is_inside_and_fills_the_hit_only_with_the_setting()
    {
        UnitEntity unit = Unit(Box(0, 0, 1, 1));
        Ray2D ray = new(P(0.5, 0.5), P(0, 1));
        // Relies on the reset in the constructor: with the setting off the type is still Inside,
        // but the record stays empty.
        Assert.Equal(EIntersectType.Inside, Tools.Intersect(ref ray, F(5), unit, out RaycastHit2D hit));
        Assert.Null(hit.node);
        Equal(Fix2.zero, hit.point);
        Equal(Fix2.zero, hit.normal);
        Assert.Equal(0, hit.IsInCollider);

        PhysicsSettings.QueryInCollider = true;
        Assert.Equal(EIntersectType.Inside, Tools.Intersect(ref ray, F(5), unit, out hit));
        Assert.Same(unit, hit.node);
        Equal(P(0.5, 0.5), hit.point);
        // An inside hit has no face to take a normal from, so it is the reversed ray direction:
        // (0, 1) becomes (0, −1).
        Equal(P(0, -1), hit.normal);
        Assert.Equal(1, hit.IsInCollider);
    }

    [Fact]
    public void No_unit_or_no_collider_is_outside()
    {
        // The start point would lie inside a unit box, so Outside here comes from the missing unit
        // or collider and not from the geometry.
        Ray2D ray = new(P(0.5, 0.5), P(0, 1));
        Assert.Equal(EIntersectType.Outside, Tools.Intersect(ref ray, F(5), null, out RaycastHit2D hit));
        Assert.Null(hit.node);
        Assert.Equal(EIntersectType.Outside, Tools.Intersect(ref ray, F(5), new UnitEntity(), out hit));
        Assert.Null(hit.node);
    }
}

public sealed class ToolsClassificationTests
{
    /// <summary>
    /// The boxes share a 1 by 1 square. Its depth is positive for Up and Right and negative for
    /// Down and Left; the diagonal and All still report the overlap, with depth 0.
    /// </summary>
    [Theory]
    [InlineData(EDirectionType.Up, 1)]
    [InlineData(EDirectionType.Right, 1)]
    [InlineData(EDirectionType.Down, -1)]
    [InlineData(EDirectionType.Left, -1)]
    [InlineData(EDirectionType.RightUp, 0)]
    [InlineData(EDirectionType.All, 0)]
    public void Directional_depth(EDirectionType direction, double depth)
    {
        Aabb self = Box(0, 0, 2, 2), other = Box(1, 1, 3, 3);
        Assert.True(Tools.Intersect(ref self, (byte)direction, ref other, out GridHit2D hit));
        Assert.Equal(F(depth), hit.distance);
        Assert.Null(hit.node);
        // Shares only the face x = 2, which does not count as overlap, and the distance returns to
        // 0.
        Aabb touching = Box(2, 0, 3, 2);
        Assert.False(Tools.Intersect(ref self, (byte)direction, ref touching, out hit));
        Assert.Equal(FP.Zero, hit.distance);
    }

    /// <summary>
    /// Equal boxes count as Inside, so containment includes the faces, while a shared face alone is
    /// Outside. IsIntersect is true for both Inside and Intersect.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, EIntersectType.Inside)]
    [InlineData(0.5, 0.5, 2, 2, EIntersectType.Intersect)]
    [InlineData(1, 0, 2, 1, EIntersectType.Outside)]
    [InlineData(-5, 0, -4, 1, EIntersectType.Outside)]
    public void Box_against_box(double x0, double y0, double x1, double y1, EIntersectType expected)
    {
        Aabb inner = Box(x0, y0, x1, y1), outer = Box(0, 0, 1, 1);
        Assert.Equal(expected, Tools.Intersect(ref inner, ref outer));
        Assert.Equal(expected != EIntersectType.Outside, Tools.IsIntersect(inner, outer));
    }

    /// <summary>
    /// From the centre (0.5, 0.5) the corners are √0.5 ≈ 0.707 away: within radius 1, but beyond
    /// 0.6, where the circle still cuts the box.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1, EIntersectType.Outside)]
    [InlineData(0.5, 0.5, 1, EIntersectType.Inside)]
    [InlineData(0.5, 0.5, 0.6, EIntersectType.Intersect)]
    [InlineData(0, 1, 1.5, EIntersectType.Inside)]     // min and max both strictly within
    [InlineData(2, 0.5, 1, EIntersectType.Outside)]    // touching
    public void Box_against_circle_tests_min_and_max_strictly(double cx, double cy, double r, EIntersectType expected)
    {
        Aabb box = Box(0, 0, 1, 1);
        Assert.Equal(expected, Tools.Intersect(ref box, P(cx, cy), F(r)));
    }

    [Fact]
    public void The_three_box_against_circle_forms_differ_at_their_edges()
    {
        // Only min and max are tested: the corner (−0.9, 0.9) outside the circle does not matter.
        Aabb box = Box(-0.9, -0.1, 0.1, 0.9);
        // Min and max are both at squared distance 0.82, inside the unit circle, but the corner
        // (−0.9, 0.9) is at 1.62. The CollisionTools2D form notices it and answers Intersect.
        Circle unit = new(P(0, 0), F(1));
        Assert.Equal(EIntersectType.Inside, Tools.GetIntersectType(ref box, ref unit));
        Assert.Equal(EIntersectType.Intersect, CollisionTools2D.IntersectTypeAABBCircle(ref box, P(0, 0), F(1)));
        // The max corner exactly on the circle (0.75² + 1² = 1.25²): inclusive in the public form and in
        // the corner test of CollisionTools2D, strict in the internal one.
        Aabb exact = Box(0, 0, 0.75, 1);
        Circle big = new(P(0, 0), F(1.25));
        Assert.Equal(EIntersectType.Inside, Tools.GetIntersectType(ref exact, ref big));
        Assert.Equal(EIntersectType.Intersect, Tools.Intersect(ref exact, P(0, 0), F(1.25)));
        Assert.Equal(EIntersectType.Inside, CollisionTools2D.IntersectTypeAABBCircle(ref exact, P(0, 0), F(1.25)));
        Aabb far = Box(3, 3, 4, 4);
        Assert.Equal(EIntersectType.Outside, Tools.GetIntersectType(ref far, ref unit));
    }

    /// <summary>
    /// The outer radius is 2. For an inner radius of 1, a centre distance of 3 = 2 + 1 is already
    /// Outside and 1 = 2 − 1 is still Inside. Inside means the first circle within the second, so a
    /// larger first circle around the same centre only intersects.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, EIntersectType.Inside)]
    [InlineData(3, 0, 1, EIntersectType.Outside)]  // touching
    [InlineData(2.5, 0, 1, EIntersectType.Intersect)]
    [InlineData(1, 0, 1, EIntersectType.Inside)]   // touching from inside
    [InlineData(0, 0, 3, EIntersectType.Intersect)] // larger than the outer circle
    public void Circle_against_circle(double x, double y, double r, EIntersectType expected)
    {
        Circle inner = new(P(x, y), F(r)), outer = new(P(0, 0), F(2));
        Assert.Equal(expected, Tools.GetIntersectType(ref inner, ref outer));
    }

    [Fact]
    public void Grid_box_pushes_one_side_out()
    {
        // The named side of the unit box moves out by 2 and the other three stay: Left takes min.x
        // from 0 to −2, Up takes max.y from 1 to 3.
        Equal(Box(-2, 0, 1, 1), Tools.GetGrid(P(0, 0), P(1, 1), (byte)EDirectionType.Left, F(2)));
        Equal(Box(0, 0, 1, 3), Tools.GetGrid(P(0, 0), P(1, 1), (byte)EDirectionType.Up, F(2)));
        Equal(Box(0, 0, 3, 1), Tools.GetGrid(P(0, 0), P(1, 1), (byte)EDirectionType.Right, F(2)));
        Equal(Box(0, -2, 1, 1), Tools.GetGrid(P(0, 0), P(1, 1), (byte)EDirectionType.Down, F(2)));
        // A direction value that matches none of the four sides gives the zero box, not the
        // unchanged one.
        Equal(Aabb.zero, Tools.GetGrid(P(0, 0), P(1, 1), 7, F(2)));
    }

    /// <summary>
    /// The sector ends at 45°, and its nearest point to (1, 2.2) is the tip of that edge, about
    /// (1.414, 1.414), roughly 0.89 away. Radius 1 reaches it and 0.8 does not, although both
    /// circles lie within reach of the sector by distance alone.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0.8, false)]
    public void Sector_against_circle_beside_the_opening(double radius, bool expected)
    {
        Sector sector = new(P(0, 0), F(2), FP.Pi / 4, -(FP.Pi / 4));
        Circle circle = new(P(1, 2.2), F(radius));
        Assert.Equal(expected, Tools.IsIntersect(ref sector, ref circle));
    }

    [Fact]
    public void Sector_against_circle_inside_the_opening_and_beyond_reach()
    {
        Sector sector = new(P(0, 0), F(2), FP.Pi / 4, -(FP.Pi / 4));
        // The near side is at 2.5 − 0.6 = 1.9, inside the reach of 2; the next circle starts
        // exactly at 2 and misses.
        Circle ahead = new(P(2.5, 0), F(0.6));
        Assert.True(Tools.IsIntersect(ref sector, ref ahead));
        Circle far = new(P(3, 0), F(1));
        Assert.False(Tools.IsIntersect(ref sector, ref far)); // touching the reach
        // The nearest point of the sector is its apex, 1 away, more than the radius 0.5.
        Circle behind = new(P(-1, 0), F(0.5));
        Assert.False(Tools.IsIntersect(ref sector, ref behind));
    }

    /// <summary>
    /// The second argument is the vector from the start, not the end point. Above the segment only
    /// the height counts (2² = 4); past the end (3, 0) the answer is 2² + 2² = 8, and before the
    /// start 1² + 2² = 5.
    /// </summary>
    [Fact]
    public void Segment_point_distance()
    {
        Assert.Equal(F(4), Tools.SqrDistanceBetweenSegmentAndPoint(P(0, 0), P(3, 0), P(1, 2)));
        Assert.Equal(F(8), Tools.SqrDistanceBetweenSegmentAndPoint(P(0, 0), P(3, 0), P(5, 2)));
        Assert.Equal(F(5), Tools.SqrDistanceBetweenSegmentAndPoint(P(0, 0), P(3, 0), P(-1, 2)));
        // A zero segment divides by zero; the answer is the squared distance to its start.
        Assert.Equal(F(13), Tools.SqrDistanceBetweenSegmentAndPoint(P(1, 1), Fix2.zero, P(3, 4)));
    }

    [Fact]
    public void Grid_hit_text()
    {
        // The node prints as its unit id, or as nothing when null, and the flag as a number.
        GridHit2D hit = new() { node = new UnitEntity { Id = 5 }, distance = F(1.5), isInCollider = 1 };
        Assert.Equal("Node: 5, Distance: 1.5, isInCollider: 1", hit.ToString());
        Assert.Equal("Node: , Distance: 0, isInCollider: 0", GridHit2D.zero.ToString());
    }
}
