/*
 * Pins down when two CollisionInfo records are equal: same captured units in the same roles and
 * the same normal to the last raw. Contact builds the records from units of a FrameworkScope that
 * each test opens first and disposes at its end. The shared collection keeps these tests from
 * running in parallel with others in it.
 */
using Vu.Tests.Entities;
using static Vu.Tests.Geometry.G;

namespace Vu.Tests.Geometry;

[Collection(StaticStateCollection.Name)]
public sealed class CollisionInfoTests
{
    private static CollisionInfo Contact(UnitEntity a, UnitEntity b, Fix2 normal) => new()
    {
        Unit = new EntityRef<UnitEntity>(a),
        CollisionUnit = new EntityRef<UnitEntity>(b),
        CollisionNormal = normal,
    };

    [Fact]
    public void Records_are_equal_by_captured_ids_and_exact_normal()
    {
        using var fw = new FrameworkScope();
        var a = fw.Scene.AddChildWithId<UnitEntity>(1);
        var b = fw.Scene.AddChildWithId<UnitEntity>(2);

        CollisionInfo x = Contact(a, b, P(1, 0));
        CollisionInfo y = Contact(a, b, P(1, 0));
        Assert.True(x.Equals(y));
        Assert.True(x.Equals((object)y));
        Assert.Equal(x.GetHashCode(), y.GetHashCode());
        Assert.False(x.Equals(Contact(a, b, P(1, 1))));
        Assert.False(x.Equals(Contact(b, a, P(1, 0))));
        // The normals differ by a single raw, the smallest step there is, so equality allows no
        // tolerance.
        Assert.False(x.Equals(Contact(a, b, new Fix2(FP.One, FP.FromRaw(1)))));
        Assert.False(x.Equals((object)P(1, 0)));
        Assert.False(x.Equals(null));

        var set = new HashSet<CollisionInfo> { x, y, Contact(a, b, P(1, 1)) };
        Assert.Equal(2, set.Count);
    }

    [Fact]
    public void A_reference_from_an_earlier_life_of_a_pooled_unit_differs()
    {
        using var fw = new FrameworkScope();
        var a = fw.Scene.AddChildWithId<UnitEntity>(1, isFromPool: true);
        var b = fw.Scene.AddChildWithId<UnitEntity>(2);
        CollisionInfo before = Contact(a, b, P(0, 1));
        a.Dispose();
        // The dispose has to come first, so that the pool can hand the same object out again. Only
        // the id has changed, from 1 to 3, which is what must keep the old record apart.
        var again = fw.Scene.AddChildWithId<UnitEntity>(3, isFromPool: true);
        Assert.Same(a, again);
        Assert.False(before.Equals(Contact(again, b, P(0, 1))));
        Assert.False(before.Unit.IsValid);
    }
}
