/*
 * Checks the 3D box, plane and hit types on small cases worked out by hand, comparing distances on
 * their raw fixed-point values so that even a last-bit difference shows. xUnit builds a new
 * instance for each case, so each gets its own ViewCapture, disposed when the case ends. The
 * box-axis tests read its error list, which makes a missing or extra log line a failure. The plane
 * tests check the member methods and the CollisionTools versions against the same numbers.
 */
using System.Globalization;
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

[Collection(StaticStateCollection.Name)]
public sealed class Shapes3DTests : IDisposable
{
    private readonly ViewCapture view = new();

    public void Dispose() => view.Dispose();

    /// <summary>
    /// Components are raw fixed-point values with 1L &lt;&lt; 32 as one, so the first row is the
    /// identity turn.
    /// </summary>
    public static TheoryData<long, long, long, long, Fix3[]> Orientations => new()
    {
        { 0, 0, 0, 1L << 32, [P3(1, 0, 0), P3(0, 1, 0), P3(0, 0, 1)] },
        // Half a turn about z: x and y reverse exactly, z stays.
        { 0, 0, 1L << 32, 0, [P3(-1, 0, 0), P3(0, -1, 0), P3(0, 0, 1)] },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Box_axes_are_the_turned_unit_vectors_exactly(long x, long y, long z, long w, Fix3[] axes)
    {
        OBB box = new() { quaternion = new FixQuaternion(FP.FromRaw(x), FP.FromRaw(y), FP.FromRaw(z), FP.FromRaw(w)) };
        for (int i = 0; i < 3; i++)
            Equal(axes[i], box.Axis(i));
        Assert.Empty(view.Errors);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_axis_index_outside_0_to_2_logs_one_error_and_gives_zero(int index)
    {
        // With the identity turn the three real axes are non-zero, so a zero result can only come
        // from the out-of-range path.
        OBB box = new() { quaternion = FixQuaternion.identity };
        Equal(Fix3.zero, box.Axis(index));
        string line = Assert.Single(view.Errors);
        Assert.EndsWith(":Error " + index.ToString(CultureInfo.InvariantCulture), line);
    }

    [Fact]
    public void A_plane_through_three_points_turns_its_normal_with_their_order()
    {
        Plane p = Plane.ComputePlane(P3(0, 0, 0), P3(1, 0, 0), P3(0, 1, 0));
        Equal(P3(0, 0, 1), p.normal);
        Assert.Equal(0, p.distance.RawValue);
        // Swapping the last two points flips the cross product of the edges: (1, 0, 0) × (0, 1, 0)
        // is +z, the other order −z.
        Plane q = Plane.ComputePlane(P3(0, 0, 0), P3(0, 1, 0), P3(1, 0, 0));
        Equal(P3(0, 0, -1), q.normal);

        // Off the origin the distance is normal · a; collinear points give the zero plane.
        Assert.Equal(F(2).RawValue, Plane.ComputePlane(P3(0, 0, 2), P3(1, 0, 2), P3(0, 1, 2)).distance.RawValue);
        Plane line = Plane.ComputePlane(P3(0, 0, 0), P3(1, 1, 1), P3(2, 2, 2));
        Equal(Fix3.zero, line.normal);
        Assert.Equal(0, line.distance.RawValue);
    }

    /// <summary>
    /// The plane is z = 2, so the distance is z − 2: 4 gives 2 and −1 gives −3. Taking that
    /// distance off z lands on 2 each time, while x and y stay 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(-1, -3, 2)]
    public void Plane_distance_is_signed_and_the_closest_point_drops_onto_the_plane(double z, double distance, double footZ)
    {
        Plane plane = new() { normal = P3(0, 0, 1), distance = F(2) };
        // The receiver is ignored: the plane argument alone counts.
        Plane other = new() { normal = P3(1, 0, 0), distance = F(-9) };
        Fix3 q = P3(5, 7, z);
        Assert.Equal(F(distance).RawValue, other.DistPointPlane(q, plane).RawValue);
        Equal(P3(5, 7, footZ), other.ClosestPtPointPlane(q, plane));
        Assert.Equal(F(distance).RawValue, CollisionTools.DistancePointPlane(q, plane).RawValue);
        Equal(P3(5, 7, footZ), CollisionTools.ClosestPtPointPlane(q, plane));
        Assert.Equal(distance == 0, CollisionTools.PointOnPlane(q, plane));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void Hit_text_is_invariant_and_prints_an_empty_node_or_the_unit_id(string culture)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // German text would write 1,5 for 1.5, so a culture-dependent format fails here. The
        // finally block restores the culture even when an assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal("Node: , Point: (0.0, 0.0, 0.0), Normal: (0.0, 0.0, 0.0), Distance: 0", default(RaycastHit).ToString());
            RaycastHit hit = new() { node = new UnitEntity { Id = 7 }, point = P3(1.5, -2, 0.5), normal = P3(0, 0, -1), distance = F(4.5) };
            Assert.Equal("Node: 7, Point: (1.5, -2.0, 0.5), Normal: (0.0, 0.0, -1.0), Distance: 4.5", hit.ToString());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Records_keep_their_fields_in_order()
    {
        // GetFields returns public fields only and the filter drops statics, so renaming,
        // reordering or adding a public instance field breaks the lists below.
        static string[] Fields<T>() => typeof(T).GetFields().Where(f => !f.IsStatic).Select(f => f.Name).ToArray();
        Assert.Equal(["center", "extents", "quaternion"], Fields<OBB>());
        Assert.Equal(["normal", "distance"], Fields<Plane>());
        Assert.Equal(["min", "max", "center", "extents"], Fields<AABB>());
        Assert.Equal(["Center", "Radius"], Fields<Sphere>());
        Assert.Equal(["node", "point", "normal", "distance", "IsInCollider"], Fields<RaycastHit>());
        Assert.Equal(["hit", "collider", "closestPoint", "contactPoint", "normal", "distance", "depth"], Fields<CollisionHit>());
    }
}
