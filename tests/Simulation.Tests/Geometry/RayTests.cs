/*
 * Checks the 2D ray casts against boxes, circles and oriented boxes, and the segment overlaps
 * against boxes and capsules, mostly with inputs whose answers can be worked out by hand. RayTests
 * depends on the static PhysicsSettings.QueryInCollider, so it resets the settings around each
 * test and belongs to the static-state collection; a test that wants hits from inside a shape
 * turns the flag on itself. Where an oriented box has no rotation, RaycastAABB serves as the
 * reference and SameRecord compares the two records field by field. SegmentTests sets no static
 * state and expects strict overlap, where touching does not count.
 */
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

[Collection(StaticStateCollection.Name)]
public sealed class RayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts from reset settings whatever the
    /// one before it set.
    /// </summary>
    public RayTests() => PhysicsSettings.Reset();

    /// <summary>
    /// Runs after a failed assertion too, so a flag turned on here does not leak into the next
    /// class of the collection.
    /// </summary>
    public void Dispose() => PhysicsSettings.Reset();

    /// <summary>
    /// Compares the distance by raw value, so a difference of one raw fails, and the node by
    /// reference rather than by equality.
    /// </summary>
    private static void SameRecord(RaycastHit2D expected, RaycastHit2D actual)
    {
        Assert.Same(expected.node, actual.node);
        Equal(expected.point, actual.point);
        Equal(expected.normal, actual.normal);
        Assert.Equal(expected.distance.RawValue, actual.distance.RawValue);
        Assert.Equal(expected.IsInCollider, actual.IsInCollider);
    }

    [Fact]
    public void Ray_against_box_reaches_exactly_its_distance()
    {
        // The face at x = 0 lies exactly 1 from the origin at x = −1, and a length equal to the
        // distance still hits; 0.99 falls short.
        Assert.True(CollisionTools2D.RaycastAABB(P(-1, 0.5), P(1, 0), F(1), P(0, 0), P(1, 1), out RaycastHit2D hit));
        Assert.Equal(F(1), hit.distance);
        Equal(P(0, 0.5), hit.point);
        Equal(P(-1, 0), hit.normal);
        Assert.Equal(0, hit.IsInCollider);
        Assert.False(CollisionTools2D.RaycastAABB(P(-1, 0.5), P(1, 0), F(0.99), P(0, 0), P(1, 1), out _));
    }

    [Fact]
    public void Ray_against_box_faces_edges_and_misses()
    {
        Assert.True(CollisionTools2D.RaycastAABB(P(2, 0.5), P(-1, 0), F(5), P(0, 0), P(1, 1), out RaycastHit2D hit));
        Equal(P(1, 0), hit.normal); // the max face
        Equal(P(1, 0.5), hit.point);
        // A ray running along an edge is a hit for the ray cast, while the segment overlap in
        // SegmentTests answers false for the same kind of contact.
        Assert.True(CollisionTools2D.RaycastAABB(P(-1, 1), P(1, 0), F(5), P(0, 0), P(1, 1), out hit)); // along the top edge
        Assert.True(CollisionTools2D.RaycastAABB(P(0.5, 3), P(0, -1), F(5), P(0, 0), P(1, 1), out hit));
        Equal(P(0, 1), hit.normal);
        Assert.Equal(F(2), hit.distance);
        // Pointing away, and passing beside: misses (the face coordinates written on the way may stay).
        Assert.False(CollisionTools2D.RaycastAABB(P(-1, 0.5), P(-1, 0), F(5), P(0, 0), P(1, 1), out _));
        // At y = 2 the ray runs parallel to the top side at y = 1 and can never enter. Only the
        // distance is pinned to zero here, not the point or normal.
        Assert.False(CollisionTools2D.RaycastAABB(P(-1, 2), P(1, 0), F(5), P(0, 0), P(1, 1), out hit));
        Assert.Equal(FP.Zero, hit.distance);
    }

    [Fact]
    public void Ray_from_inside_a_box_hits_only_with_the_setting()
    {
        // With the flag off after the reset, an origin inside the box is a miss and leaves the
        // zero record.
        Assert.False(CollisionTools2D.RaycastAABB(P(0.5, 0.5), P(0, 1), F(5), P(0, 0), P(1, 1), out RaycastHit2D hit));
        SameRecord(RaycastHit2D.zero, hit);
        PhysicsSettings.QueryInCollider = true;
        // There is no entry face from inside, so the record describes the origin itself: distance
        // 0, the origin as the point, and the reversed direction (0, −1) as the normal.
        Assert.True(CollisionTools2D.RaycastAABB(P(0.5, 0.5), P(0, 1), F(5), P(0, 0), P(1, 1), out hit));
        Assert.Equal(FP.Zero, hit.distance);
        Equal(P(0, -1), hit.normal);
        Equal(P(0.5, 0.5), hit.point);
        Assert.Equal(1, hit.IsInCollider);
    }

    [Fact]
    public void Ray_against_circle()
    {
        // The centre is 2 away and the radius is 1, so the ray enters at x = −1 after travelling 2
        // − 1 = 1.
        Assert.True(CollisionTools2D.RaycastCircle(P(-2, 0), P(1, 0), F(5), P(0, 0), F(1), out RaycastHit2D hit));
        Assert.Equal(F(1), hit.distance);
        Equal(P(-1, 0), hit.point);
        Equal(P(-1, 0), hit.normal);
        Assert.False(CollisionTools2D.RaycastCircle(P(-2, 0), P(1, 0), F(0.5), P(0, 0), F(1), out _)); // too short
        Assert.False(CollisionTools2D.RaycastCircle(P(-2, 2), P(1, 0), F(5), P(0, 0), F(1), out _));   // passes by
        Assert.False(CollisionTools2D.RaycastCircle(P(-2, 0), P(-1, 0), F(5), P(0, 0), F(1), out _));  // points away
        // On the circle: not inside, a hit at distance 0, even pointing away.
        Assert.True(CollisionTools2D.RaycastCircle(P(-1, 0), P(-1, 0), F(5), P(0, 0), F(1), out hit));
        Assert.Equal(FP.Zero, hit.distance);
        Assert.Equal(0, hit.IsInCollider);
    }

    [Fact]
    public void Ray_from_inside_a_circle_hits_only_with_the_setting()
    {
        Assert.False(CollisionTools2D.RaycastCircle(P(0.5, 0), P(0, 1), F(5), P(0, 0), F(1), out RaycastHit2D hit));
        SameRecord(RaycastHit2D.zero, hit);
        PhysicsSettings.QueryInCollider = true;
        // The ray points along +y, yet the normal is (1, 0): from inside a circle it follows the
        // origin's offset, not the reversed direction that a box gives.
        Assert.True(CollisionTools2D.RaycastCircle(P(0.5, 0), P(0, 1), F(5), P(0, 0), F(1), out hit));
        Equal(P(1, 0), hit.normal); // from the centre to the origin
        Equal(P(0.5, 0), hit.point);
        Assert.Equal(1, hit.IsInCollider);
    }

    [Fact]
    public void Oriented_box_without_rotation_answers_bit_for_bit_like_the_box_test()
    {
        // The fixed seed repeats the same inputs in each run, so a failing case can be reproduced.
        var random = new Random(20261227);
        foreach (bool inCollider in new[] { false, true })
        {
            PhysicsSettings.QueryInCollider = inCollider;
            for (int n = 0; n < 400; n++)
            {
                // Raws carry 32 fraction bits: centres lie within −8 to 8, half sizes run from
                // 1/16 (1L << 28) up to 4, and origins lie within −12 to 12, so a ray can start
                // outside or inside its box.
                Fix2 c = new(FP.FromRaw(random.NextInt64(-8L << 32, 8L << 32)), FP.FromRaw(random.NextInt64(-8L << 32, 8L << 32)));
                Fix2 e = new(FP.FromRaw(random.NextInt64(1L << 28, 4L << 32)), FP.FromRaw(random.NextInt64(1L << 28, 4L << 32)));
                Fix2 o = new(FP.FromRaw(random.NextInt64(-12L << 32, 12L << 32)), FP.FromRaw(random.NextInt64(-12L << 32, 12L << 32)));
                double angle = random.NextDouble() * 2 * System.Math.PI;
                // One ray in eight is parallel to an axis, alternating (1, 0) and (0, −1), because
                // random angles would hardly ever give a direction component of exactly zero.
                Fix2 d = n % 8 == 0 ? P(n % 16 == 0 ? 1 : 0, n % 16 == 0 ? 0 : -1) : P(System.Math.Cos(angle), System.Math.Sin(angle));
                FP distance = FP.FromRaw(random.NextInt64(0, 30L << 32));
                // Sine 0 and cosine 1 are set directly instead of through an angle, so the box's
                // axes are exactly the world's and a bitwise comparison is fair.
                OBB2D obb = new() { center = c, extents = e, rotation = new FixRotation(FP.Zero, FP.One) };

                bool boxResult = CollisionTools2D.RaycastAABB(o, d, distance, c - e, c + e, out RaycastHit2D boxHit);
                bool obbResult = CollisionTools2D.RaycastOBB(o, d, distance, ref obb, out RaycastHit2D obbHit);
                Assert.Equal(boxResult, obbResult);
                // The two records are comparable only on a hit, since the box test may leave
                // partial values on a miss while the oriented test must clear them.
                if (boxResult)
                    SameRecord(boxHit, obbHit);
                else
                    SameRecord(RaycastHit2D.zero, obbHit);
            }
        }
    }

    [Fact]
    public void Oriented_box_turned_a_quarter()
    {
        // Right = (0, 1), Up = (−1, 0): extents (1, 0.5) around (2, 0) cover x 1.5 to 2.5, y −1 to 1.
        OBB2D obb = new() { center = P(2, 0), extents = P(1, 0.5), rotation = new FixRotation(FP.One, FP.Zero) };
        // The turn lays the 0.5 half size along x, so the near side is at 2 − 0.5 = 1.5.
        Assert.True(CollisionTools2D.RaycastOBB(P(0, 0), P(1, 0), F(5), ref obb, out RaycastHit2D hit));
        Assert.Equal(F(1.5), hit.distance);
        Equal(P(1.5, 0), hit.point);
        Equal(P(-1, 0), hit.normal);
        // The half size 1 now lies along y, so the top is at y = 1 and a ray from y = 3 travels 2.
        Assert.True(CollisionTools2D.RaycastOBB(P(2.2, 3), P(0, -1), F(5), ref obb, out hit));
        Assert.Equal(F(2), hit.distance);
        Equal(P(2.2, 1), hit.point);
        Equal(P(0, 1), hit.normal);

        // A miss that RaycastAABB would leave with face coordinates comes back all zero.
        Assert.False(CollisionTools2D.RaycastOBB(P(0, 3), P(1, 0), F(5), ref obb, out hit));
        SameRecord(RaycastHit2D.zero, hit);
        Assert.False(CollisionTools2D.RaycastOBB(P(2, 0.2), P(1, 0), F(5), ref obb, out hit)); // inside, setting off
        SameRecord(RaycastHit2D.zero, hit);

        PhysicsSettings.QueryInCollider = true;
        // The origin is within y −1 to 1, so this is an inside hit; its normal must be turned back
        // from the box's frame to read (0, −1) in world axes.
        Assert.True(CollisionTools2D.RaycastOBB(P(2, 0.5), P(0, 1), F(5), ref obb, out hit));
        Assert.Equal(FP.Zero, hit.distance);
        Assert.Equal(1, hit.IsInCollider);
        Equal(P(0, -1), hit.normal);
        Equal(P(2, 0.5), hit.point);

        // The degree constructor's quarter turn, through the table sine: the same answers within rounding.
        OBB2D table = new(P(2, 0), P(1, 0.5), F(90));
        // Settings are reset only between tests, so the flag has to be put back by hand to repeat
        // the first cast under the same conditions.
        PhysicsSettings.QueryInCollider = false;
        Assert.True(CollisionTools2D.RaycastOBB(P(0, 0), P(1, 0), F(5), ref table, out hit));
        Assert.InRange(hit.distance.AsDouble(), 1.5 - 1e-6, 1.5 + 1e-6);
        Assert.InRange(hit.normal.x.AsDouble(), -1 - 1e-6, -1 + 1e-6);
        Assert.InRange(hit.normal.y.AsDouble(), -1e-6, 1e-6);
    }

    [Fact]
    public void Oriented_box_turned_an_eighth()
    {
        // Extents (1, 0.5) turned 45° around the origin: the ray along +x from (−3, 0) meets the Up face
        // (local y = 0.5) where −x·sin 45° = 0.5, at x = −√½, after 3 − √½.
        OBB2D obb = new(P(0, 0), P(1, 0.5), F(45));
        // The hit point lies at −0.5 along the box's Right axis, within the half size of 1, so the
        // ray enters through the Up face and not through an end.
        Assert.True(CollisionTools2D.RaycastOBB(P(-3, 0), P(1, 0), F(10), ref obb, out RaycastHit2D hit));
        double r = System.Math.Sqrt(0.5);
        Assert.InRange(hit.distance.AsDouble(), 3 - r - 1e-6, 3 - r + 1e-6);
        Assert.InRange(hit.point.x.AsDouble(), -r - 1e-6, -r + 1e-6);
        Assert.InRange(hit.point.y.AsDouble(), -1e-6, 1e-6);
        Assert.InRange(hit.normal.x.AsDouble(), -r - 1e-6, -r + 1e-6); // Up = (−sin, cos)
        Assert.InRange(hit.normal.y.AsDouble(), r - 1e-6, r + 1e-6);
        // The hit needs a length of about 2.293, so 2.2 stops just short.
        Assert.False(CollisionTools2D.RaycastOBB(P(-3, 0), P(1, 0), F(2.2), ref obb, out _));
    }
}

public sealed class SegmentTests
{
    /// <summary>
    /// Centre (1, 0.5) and half sizes 0.5 make the box cover x 0.5 to 1.5 and y 0 to 1. In the
    /// fourth case the ranges overlap on both world axes, but the segment lies on x + y = 2.7 and
    /// the box's furthest corner (1.5, 1) reaches only 2.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 1, false)]       // along the top edge: touching
    [InlineData(0, 0.5, 2, 0.5, true)]
    [InlineData(0, 2, 2, 0, true)]        // the diagonal x + y = 2 crosses the box
    [InlineData(0.5, 2.2, 2.2, 0.5, false)] // apart only across the segment's normal
    [InlineData(1, 0.5, 1, 0.5, false)]   // a point: the cross axis gives 0 ≥ 0, so it never overlaps
    public void Segment_against_box(double x0, double y0, double x1, double y1, bool expected) =>
        Assert.Equal(expected, CollisionTools2D.OverlapLineAABB(P(x0, y0), P(x1, y1), P(1, 0.5), P(0.5, 0.5)));

    [Fact]
    public void Ray_segment_against_box()
    {
        // The box spans x 10 to 11, so a ray of length 10 only touches it; moved to 10.25 it
        // starts at 9.75 and overlaps.
        Assert.False(CollisionTools2D.OverlapRayAABB(P(0, 0), P(1, 0), F(10), P(10.5, 0), P(0.5, 1)));
        Assert.True(CollisionTools2D.OverlapRayAABB(P(0, 0), P(1, 0), F(10), P(10.25, 0), P(0.5, 1)));
    }

    [Fact]
    public void Segment_against_capsule()
    {
        // The distance handed back is the gap between the segment and the capsule's axis, here 1
        // from y = 0 to y = 1, without the radius taken off.
        Assert.True(CollisionTools2D.OverlapSegmentCapusle(P(0, 0), P(2, 0), P(1, 1), P(1, 3), F(1.5), out FP distance));
        Assert.Equal(F(1), distance);
        // A radius equal to the gap is only touching, so there is no overlap, and the distance
        // comes back as zero instead of 1.
        Assert.False(CollisionTools2D.OverlapSegmentCapusle(P(0, 0), P(2, 0), P(1, 1), P(1, 3), F(1), out distance));
        Assert.Equal(FP.Zero, distance);
        Assert.False(CollisionTools2D.OverlapSegmentCapusle(P(0, 0), P(2, 0), P(1, 1), P(1, 3), F(1)));
        // A radius just over the gap of 1 tips the answer, this time through the overload that
        // takes the capsule itself.
        Capsule2D capsule = new() { Start = P(1, 1), End = P(1, 3), Radius = F(1.01) };
        Assert.True(CollisionTools2D.OverlapSegmentCapusle(P(0, 0), P(2, 0), ref capsule));
    }
}
