namespace Vu.Tests.Physics;

/// <summary>A unit component that opens the protected circle cast to the tests.</summary>
public sealed class CircleProbe : UnitCom
{
    public ListComponent<UnitEntity> Cast(Fix2 center, float radius, int layerMask) => CircleCastAll(center, radius, layerMask);

    public ListComponent<UnitEntity> Cast(Fix2 center, float radius, int layerMask, int minDepth, int maxDepth,
        UnitEntity? excludeUnit) => CircleCastAll(center, radius, layerMask, minDepth, maxDepth, excludeUnit);
}

public sealed class CircleProbeAwakeSystem : AwakeSystem<CircleProbe>
{
    protected override void Awake(CircleProbe self) => self.Awake();
}

[Collection(StaticStateCollection.Name)]
public sealed class CircleCastTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static long[] Ids(ListComponent<UnitEntity> found)
    {
        var ids = found.Select(u => u.Id).OrderBy(id => id).ToArray();
        found.Dispose();
        return ids;
    }

    [Fact]
    public void A_unit_component_finds_the_units_of_its_world_within_the_circle()
    {
        var world = _scope.World(0, 0, 100, 100);
        var caster = world.CreateStaticUnit(1, position: P.V(10, 10), size: P.V(1, 1));
        // Box (12, 9)-(14, 11): 2 from the centre.
        world.CreateStaticUnit(2, position: P.V(13, 10), size: P.V(2, 2));
        // Box (9.5, 13.5)-(10.5, 14.5) on layer 3: 3.5 from the centre.
        world.CreateStaticUnit(3, position: P.V(10, 14), layer: 3, size: P.V(1, 1));
        // Box (6.5, 9.5)-(7.5, 10.5) at depth 7: 2.5 from the centre.
        world.CreateStaticUnit(4, position: P.V(7, 10), depth: 7, size: P.V(1, 1));
        var probe = caster.AddComponent<CircleProbe>();
        var centre = P.V(10, 10);

        // The defaults admit every depth and exclude nothing, so the caster itself is found.
        Assert.Equal([1L, 2L], Ids(probe.Cast(centre, 2.5f, -1)));
        // Touching the circle is not within it.
        Assert.Equal([1L], Ids(probe.Cast(centre, 2f, -1)));
        Assert.Equal([1L, 2L, 3L, 4L], Ids(probe.Cast(centre, 4f, -1)));
        Assert.Equal([2L], Ids(probe.Cast(centre, 4f, 1 << 0, int.MinValue, 5, caster)));
    }

    [Fact]
    public void A_component_without_a_world_cannot_cast()
    {
        var world = _scope.World(0, 0, 100, 100);
        var parent = world.CreateRendererUnit(1);
        var nested = world.CreateRendererUnit(2, parent);
        var probe = nested.AddComponent<CircleProbe>();
        Assert.Throws<InvalidOperationException>(() => probe.Cast(P.V(0, 0), 1f, -1));
    }
}
