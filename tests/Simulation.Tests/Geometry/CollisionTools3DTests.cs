/*
 * Checks CollisionTools against worked values: rays, sphere and box classification, moving boxes,
 * and point and overlap tests, nearly all in 3D. F, P and P3 turn decimals into fixed-point
 * inputs, and results are compared by raw value, so even a change in rounding fails a test. Some
 * tests write the static PhysicsSettings.QueryInCollider, so the settings are reset around each
 * case and the class joins the shared collection. Many cases sit exactly on a boundary, because
 * whether touching counts differs from method to method.
 */
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

/// <summary>Worked values of the 3D tests: the ray tests, the box-sphere classifications and the moving tests.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CollisionTools3DTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every case and clears a
    /// setting left by an earlier test.
    /// </summary>
    public CollisionTools3DTests() => PhysicsSettings.Reset();

    public void Dispose() => PhysicsSettings.Reset();

    private static readonly Fix3 Min = P3(-1, -1, -1), Max = P3(1, 1, 1);

    [Fact]
    public void A_ray_enters_the_box_through_the_near_face_and_a_short_one_misses_keeping_the_face_coordinate()
    {
        // From z = −5 the face z = −1 is 4 units away, within the length of 10, and the normal
        // points back against the ray.
        Assert.True(CollisionTools.TestRayAABB(P3(0, 0, -5), P3(0, 0, 1), F(10), Min, Max, out RaycastHit hit));
        Assert.Equal(F(4).RawValue, hit.distance.RawValue);
        Equal(P3(0, 0, -1), hit.normal);
        Equal(P3(0, 0, -1), hit.point);
        Assert.Equal(0, hit.IsInCollider);

        // Too short: the miss keeps the z written on the way, the rest stays default.
        Assert.False(CollisionTools.TestRayAABB(P3(0, 0, -5), P3(0, 0, 1), F(3), Min, Max, out hit));
        Equal(P3(0, 0, -1), hit.point);
        Equal(Fix3.zero, hit.normal);
        Assert.Equal(0, hit.distance.RawValue);

        // Leaving through the far face from behind the box is a miss (no candidate plane).
        Assert.False(CollisionTools.TestRayAABB(P3(0, 0, 5), P3(0, 0, 1), F(10), Min, Max, out _));
        // Entering through the max face gives the positive normal.
        Assert.True(CollisionTools.TestRayAABB(P3(3, 0.5, 0), P3(-1, 0, 0), F(10), Min, Max, out hit));
        Equal(P3(1, 0, 0), hit.normal);
        Equal(P3(1, 0.5, 0), hit.point);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_from_inside_the_box_hits_at_its_origin_only_when_queries_in_colliders_count(bool queryInCollider)
    {
        PhysicsSettings.QueryInCollider = queryInCollider;
        // The origin lies on the face z = 1, so the surface counts as inside. With the setting on,
        // the hit is the origin itself and the normal is the reversed ray direction.
        bool result = CollisionTools.TestRayAABB(P3(0.5, 0, 1), P3(0, 1, 0), F(10), Min, Max, out RaycastHit hit);
        Assert.Equal(queryInCollider, result);
        Equal(queryInCollider ? P3(0.5, 0, 1) : Fix3.zero, hit.point);
        Equal(queryInCollider ? P3(0, -1, 0) : Fix3.zero, hit.normal);
        Assert.Equal(queryInCollider ? 1 : 0, hit.IsInCollider);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_ray_meets_the_front_of_a_plane_within_its_length(double length, bool hits)
    {
        // The plane holds the points with normal · p = distance, here z = 2. A ray down from z = 7
        // needs 7 − 2 = 5 units: a length of 4 falls short, and exactly 5 still hits.
        Plane plane = new() { normal = P3(0, 0, 1), distance = F(2) };
        Assert.Equal(hits, CollisionTools.TestRayPlane(P3(3, 4, 7), P3(0, 0, -1), F(length), plane, out RaycastHit hit));
        Equal(hits ? P3(3, 4, 2) : Fix3.zero, hit.point);
        Equal(hits ? P3(0, 0, 1) : Fix3.zero, hit.normal);
        Assert.Equal(hits ? F(5).RawValue : 0, hit.distance.RawValue);
        // From behind, running with the normal, it never hits.
        Assert.False(CollisionTools.TestRayPlane(P3(3, 4, -7), P3(0, 0, 1), F(100), plane, out _));
    }

    [Fact]
    public void A_ray_from_inside_a_sphere_hits_at_its_origin_whatever_the_setting()
    {
        foreach (bool setting in new[] { false, true })
        {
            PhysicsSettings.QueryInCollider = setting;
            // The normal runs from the centre to the origin, (0, 0, 0.5) scaled to (0, 0, 1), and
            // is not the reversed ray direction as in the box test. IsInCollider stays 0 although
            // the ray starts inside.
            Assert.True(CollisionTools.TestRaySphere(P3(1, 2, 3.5), P3(1, 0, 0), F(1), P3(1, 2, 3), F(2), out RaycastHit hit));
            Assert.Equal(0, hit.distance.RawValue);
            Equal(P3(1, 2, 3.5), hit.point);
            Equal(P3(0, 0, 1), hit.normal);
            Assert.Equal(0, hit.IsInCollider);
            Assert.True(CollisionTools.TestRayCircle(P(0, 0.5), P(1, 0), F(1), P(0, 0), F(2), out RaycastHit2D hit2));
            Equal(P(0, 1), hit2.normal);
            Assert.Equal(0, hit2.IsInCollider);
        }
    }

    /// <summary>
    /// Each row is the centre of a sphere of radius 2 beside the box from 0 to 1, off it along a
    /// single axis. The gap is 5 on the low sides and 5 − 1 = 4 on the high ones; the last row has
    /// 3 − 1 = 2, equal to the radius.
    /// </summary>
    public static TheoryData<double, double, double> Sides => new()
    {
        { -5, 0.5, 0.5 }, { 5, 0.5, 0.5 }, { 0.5, -5, 0.5 }, { 0.5, 5, 0.5 }, { 0.5, 0.5, -5 }, { 0.5, 0.5, 5 },
        // Touching a face is outside as well.
        { 3, 0.5, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_sphere_beside_the_box_on_any_side_is_outside_in_both_forms(double x, double y, double z)
    {
        Fix3 min = P3(0, 0, 0), max = P3(1, 1, 1);
        Assert.Equal(EIntersectType.Outside, CollisionTools.IntersectAABBSphere(min, max, P3(x, y, z), F(2)));
        Assert.Equal(EIntersectType.Outside, CollisionTools.IntersectAABBSphere1(min, max, P3(x, y, z), F(2)));
        Assert.False(CollisionTools.OverlapSphereAABB(P3(x, y, z), F(2), min, max));
    }

    [Fact]
    public void Box_sphere_classifications_crossing_within_and_the_case_where_the_two_forms_differ()
    {
        Fix3 min = P3(0, 0, 0), max = P3(2, 2, 2);
        // The centre is 1 from the face x = 2, less than 1.5, so they cross. In the next case both
        // tested corners are √3 ≈ 1.73 from the centre, less than 2, so the box is Inside the
        // sphere.
        Assert.Equal(EIntersectType.Intersect, CollisionTools.IntersectAABBSphere(min, max, P3(3, 1, 1), F(1.5)));
        Assert.Equal(EIntersectType.Inside, CollisionTools.IntersectAABBSphere(min, max, P3(1, 1, 1), F(2)));
        // Only the corners min and max are tested: (0, 2, 2) lies √12 from the centre, yet the answer is Inside.
        Assert.Equal(EIntersectType.Inside, CollisionTools.IntersectAABBSphere(min, max, P3(2, 0, 0), F(3)));
        // Corner min is 2 and max √8 ≈ 2.83 from the centre, both under 3, so the second form
        // agrees.
        Assert.Equal(EIntersectType.Inside, CollisionTools.IntersectAABBSphere1(min, max, P3(2, 0, 0), F(3)));

        // A zero radius at a zero-size box: the first form tests the distance first, the second the corners.
        Fix3 p = P3(1, 1, 1);
        Assert.Equal(EIntersectType.Outside, CollisionTools.IntersectAABBSphere(p, p, p, FP.Zero));
        Assert.Equal(EIntersectType.Inside, CollisionTools.IntersectAABBSphere1(p, p, p, FP.Zero));
    }

    /// <summary>
    /// The expected x and y follow from centre (0.5, 0.5, 1) and radius 2: Up gives y = 0.5 − 2 =
    /// −1.5, Down gives 0.5 + 2 = 2.5. RightUp and All write no coordinate, yet still count as a
    /// hit.
    /// </summary>
    public static TheoryData<EDirectionType, double, double> Directions => new()
    {
        { EDirectionType.Up, 0, -1.5 }, { EDirectionType.Right, -1.5, 0 }, { EDirectionType.Down, 0, 2.5 },
        { EDirectionType.Left, 2.5, 0 }, { EDirectionType.RightUp, 0, 0 }, { EDirectionType.All, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_sphere_centred_in_the_box_writes_only_the_coordinate_of_its_direction(EDirectionType direction, double x, double y)
    {
        Assert.True(CollisionTools.MovingAABBSphere(P3(0, 0, 0), P3(2, 2, 2), direction, P3(0.5, 0.5, 1), F(2), out RaycastHit hit));
        Equal(P3(x, y, 0), hit.point);
        Equal(Fix3.zero, hit.normal);
        Assert.Equal(0, hit.distance.RawValue);
    }

    [Fact]
    public void A_sphere_off_the_box_meets_it_midway_between_the_closest_and_the_deepest_point()
    {
        // Closest point (2, 1, 1), normal +x, deepest point 3.5 − 2 = 1.5: the middle is 1.75.
        Assert.True(CollisionTools.MovingAABBSphere(P3(0, 0, 0), P3(2, 2, 2), EDirectionType.Left, P3(3.5, 1, 1), F(2), out RaycastHit hit));
        Equal(P3(1, 0, 0), hit.normal);
        Equal(P3(1.75, 1, 1), hit.point);
        // The centre is now 4 − 2 = 2 from the face, equal to the radius, and touching is no hit.
        Assert.False(CollisionTools.MovingAABBSphere(P3(0, 0, 0), P3(2, 2, 2), EDirectionType.Left, P3(4, 1, 1), F(2), out hit));
        Equal(Fix3.zero, hit.normal);
    }

    /// <summary>
    /// The axis indexes the vector, 0 for x and 1 for y, and −1 means that no coordinate is
    /// written. Up and Right meet the other box at its min, 1; Down and Left meet it at its max, 3.
    /// </summary>
    public static TheoryData<EDirectionType, int, double> BoxDirections => new()
    {
        { EDirectionType.Up, 1, 1 }, { EDirectionType.Right, 0, 1 }, { EDirectionType.Down, 1, 3 }, { EDirectionType.Left, 0, 3 },
        { EDirectionType.LeftDown, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(BoxDirections))]
    public void Moving_boxes_report_the_face_met_in_one_coordinate_when_they_overlap(EDirectionType direction, int axis, double value)
    {
        Fix3 min = P3(0, 0, 0), max = P3(2, 2, 2), otherMin = P3(1, 1, 1), otherMax = P3(3, 3, 3);
        Assert.True(CollisionTools.MovingAABBAABB(min, max, direction, otherMin, otherMax, out RaycastHit hit));
        Fix3 expected = Fix3.zero;
        if (axis >= 0) expected[axis] = F(value);
        Equal(expected, hit.point);
        // Sharing a face is no overlap.
        Assert.False(CollisionTools.MovingAABBAABB(min, max, direction, P3(2, 0, 0), P3(3, 2, 2), out hit));
        Equal(Fix3.zero, hit.point);
    }

    [Fact]
    public void Point_tests_include_the_surface_and_line_tests_stop_at_the_ends()
    {
        Fix3 o = Fix3.zero, e = P3(10, 0, 0);
        Assert.True(CollisionTools.PointOnLine(o, e, P3(5, 0, 0)));
        Assert.False(CollisionTools.PointOnLine(o, e, P3(5, 3, 0)));
        Assert.False(CollisionTools.PointOnLine(o, e, P3(11, 0, 0)));
        // The closest point is clamped to the segment: x = 12 lies past the end and gives e, x =
        // −2 lies before the start and gives o.
        Equal(e, CollisionTools.ClosestPtPointLine(P3(12, 1, 0), o, e));
        Equal(o, CollisionTools.ClosestPtPointLine(P3(-2, 1, 0), o, e));
        // A point equal to the ray's origin is on the ray even when the direction is zero.
        Assert.True(CollisionTools.PointOnRay(P3(1, 2, 3), P3(0, 0, 0), P3(1, 2, 3)));
        Assert.True(CollisionTools.PointOnRay(o, P3(1, 0, 0), P3(4, 0, 0)));
        // Normalising (7, 0, 0) rounds One / 7, and the dot product lands 3 raws above One: not on the ray.
        Assert.False(CollisionTools.PointOnRay(o, P3(1, 0, 0), P3(7, 0, 0)));
        Assert.False(CollisionTools.PointOnRay(o, P3(1, 0, 0), P3(-7, 0, 0)));
        Assert.True(CollisionTools.PointInAABB(P3(1, 0.5, 0), P3(0, 0, 0), P3(1, 1, 1)));
        OBB box = new() { center = P3(1, 1, 1), extents = P3(1, 2, 3), quaternion = FixQuaternion.identity };
        Assert.True(CollisionTools.PointInOBB(P3(2, 3, 4), ref box));
        Assert.False(CollisionTools.PointInOBB(P3(2, 3, 4.01), ref box));
        Assert.True(CollisionTools.PointInSphere(P3(0, 3, 4), o, F(5)));
        // The centres are 5 apart. Unlike the point tests, an overlap needs a distance below the
        // sum of the radii, so 2 + 3 = 5 fails and 5.01 passes.
        Assert.False(CollisionTools.OverlapSphereSphere(o, F(2), P3(0, 3, 4), F(3)));
        Assert.True(CollisionTools.OverlapSphereSphere(o, F(2), P3(0, 3, 4), F(3.01)));
        Assert.False(CollisionTools.OverlapAABBAABB(P3(0, 0, 0), P3(1, 1, 1), P3(1, 0, 0), P3(2, 1, 1)));
        Assert.Equal(F(2).RawValue, CollisionTools.DistancePointSphere(P3(0, 0, 7), o, F(5)).RawValue);
        // Inside the sphere 4 − 5 would be negative, but the result is 0.
        Assert.Equal(0, CollisionTools.DistancePointSphere(P3(0, 0, 4), o, F(5)).RawValue);
    }

    [Fact]
    public void Box_against_box_classification_reads_only_the_corners()
    {
        AABB outer = new() { min = P3(0, 0, 0), max = P3(4, 4, 4), center = P3(99, 99, 99) };
        // The x range 0 to 4 shares both faces with outer and still counts as Inside; the first
        // argument is judged against the second.
        AABB inner = new() { min = P3(0, 1, 1), max = P3(4, 2, 2) };
        AABB crossing = new() { min = P3(3, 1, 1), max = P3(5, 2, 2) };
        AABB touching = new() { min = P3(4, 1, 1), max = P3(5, 2, 2) };
        Assert.Equal(EIntersectType.Inside, CollisionTools.OverlapAABBAABB(ref inner, ref outer));
        Assert.Equal(EIntersectType.Intersect, CollisionTools.OverlapAABBAABB(ref crossing, ref outer));
        Assert.Equal(EIntersectType.Outside, CollisionTools.OverlapAABBAABB(ref touching, ref outer));
    }
}
