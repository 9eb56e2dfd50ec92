/*
 * Pins the text form of the 2D hit records, the all-zero record and the numbers behind two
 * enumerations, so that a changed format or a reordered member fails here.
 */
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

public sealed class HitRecordTests
{
    [Fact]
    public void Ray_hit_text_prints_an_empty_node_or_the_unit_id()
    {
        Assert.Equal("Node: , Point: (0.0, 0.0), Normal: (0.0, 0.0), Distance: 0", RaycastHit2D.zero.ToString());
        // Points and normals print with at least one decimal, −2 as -2.0, while the distance
        // prints plainly, as 0 or 0.25.
        RaycastHit2D hit = new() { node = new UnitEntity { Id = 42 }, point = P(1.5, -2), normal = P(-1, 0), distance = F(0.25) };
        Assert.Equal("Node: 42, Point: (1.5, -2.0), Normal: (-1.0, 0.0), Distance: 0.25", hit.ToString());
    }

    [Fact]
    public void Zero_record_is_all_zero()
    {
        RaycastHit2D z = RaycastHit2D.zero;
        Assert.Null(z.node);
        Assert.Equal(0, z.IsInCollider);
        Assert.Equal(FP.Zero, z.distance);
        Equal(Fix2.zero, z.point);
        Equal(Fix2.zero, z.normal);
    }

    [Fact]
    public void Swept_hit_text_shows_normal_and_time()
    {
        // The point is set but must not appear in the text.
        RaycastSimpleHit2D hit = new() { t = F(0.5), normal = P(-1, -1), point = P(0, 2) };
        Assert.Equal("Normal: (-1.0, -1.0), Time: 0.5", hit.ToString());
    }

    [Fact]
    public void Enumerations_keep_their_numbers()
    {
        // A member inserted, removed or renumbered changes this list.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Enum.GetValues<EIntersectType>().Select(v => (int)v));
        Assert.Equal(typeof(byte), Enum.GetUnderlyingType(typeof(EDirectionType)));
        Assert.Equal(8, (int)EDirectionType.All);
        Assert.Equal(7, (int)EDirectionType.LeftUp);
    }
}
