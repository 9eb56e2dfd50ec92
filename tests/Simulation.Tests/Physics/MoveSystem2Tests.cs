using System.Numerics;
using static Vu.Tests.Physics.MoverKit;

namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class MoveSystem2Tests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // The world on the swept-box variant, or (for the contrast) on the world's own dynamic system.
    private (GameWorldCom World, Func<List<(UnitEntity, UnitEntity, Fix2)>> Touches, Func<List<(UnitEntity, UnitEntity, Fix2)>> Intersects)
        Build(bool variant)
    {
        if (variant)
        {
            var (world, system) = World<MoveSystemCom2>(_scope);
            return (world, () => Records(system.TouchCollisionInfos), () => Records(system.IntersectCollisionInfos));
        }

        var plain = _scope.World(0, 0, 40, 40);
        var dynamic = (DynamicSystemCom)plain.RigidbodySystem!;
        return (plain, () => Records(dynamic.TouchCollisionInfos), () => Records(dynamic.IntersectCollisionInfos));
    }

    private static UnitEntity Wall(GameWorldCom world, long id, double x0, double y0, double x1, double y1) =>
        world.CreateStaticUnit(id, position: P.V((x0 + x1) / 2, (y0 + y1) / 2), size: P.V(x1 - x0, y1 - y0));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_pushing_into_a_wall_it_touches_records_nothing_on_the_variant_and_a_touch_on_the_dynamic_system(bool variant)
    {
        var (world, touches, _) = Build(variant);
        var wall = Wall(world, 1, 11, 9, 12, 12);
        var body = world.CreateDynamicUnit(2, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var events = 0;
        body.OnTouchEvent.AddListener((_, _) => events++);
        world.LogicUpdate();
        P.Equal(P.V(10.5, 10.5), body.Trans.Position);
        Assert.Equal(variant ? [] : Both(body, wall, P.V(-1, 0)), touches());
        Assert.Equal(variant ? 0 : 1, events);
    }

    [Fact]
    public void A_body_sliding_along_a_wall_it_touches_records_only_what_the_slide_meets()
    {
        var (world, touches, _) = Build(true);
        Wall(world, 1, 11, 5, 12, 15);
        var floor = Wall(world, 2, 10, 9.5, 11, 9.75);
        var body = world.CreateDynamicUnit(3, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, -30));
        world.LogicUpdate();
        // The slide's move of 30 per tick down is cut at the floor's face 0.25 below.
        P.Equal(P.V(10.5, 10.25), body.Trans.Position);
        Assert.Equal(Both(body, floor, P.V(0, 1)), touches());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_is_recorded_in_the_tick_the_body_reaches_it_and_never_while_overlapped_on_the_variant(bool variant)
    {
        var (world, _, intersects) = Build(variant);
        var reached = world.CreateStaticUnit(1, position: P.V(13, 10.5), size: P.V(3, 1));
        reached.Collider!.IsTrigger = true;
        var overlapped = world.CreateStaticUnit(2, position: P.V(10, 10.5), size: P.V(4, 4));
        overlapped.Collider!.IsTrigger = true;
        var body = world.CreateDynamicUnit(3, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var perTick = new List<List<(UnitEntity, UnitEntity, Fix2)>>();
        for (var tick = 0; tick < 3; tick++)
        {
            world.LogicUpdate();
            perTick.Add(intersects());
        }

        Assert.Equal(Plus(10.5, 3 * ThirtyPerTick), body.Trans.Position.x.RawValue);
        // Tick 1: the body starts inside the big trigger and reaches the small one half way; ticks 2 and 3
        // start inside both (two moves leave the body's left face 32 raw short of the big one's right face).
        var reach = Both(body, reached, P.V(-1, 0));
        if (variant)
        {
            Assert.Equal(reach, perTick[0]);
            Assert.Empty(perTick[1]);
            Assert.Empty(perTick[2]);
        }
        else
        {
            // Hits come in walk order: the small trigger was filed first.
            Assert.Equal([.. reach, .. Both(body, overlapped, default)], perTick[0]);
            Assert.Equal([.. Both(body, reached, default), .. Both(body, overlapped, default)], perTick[1]);
            Assert.Equal(perTick[1], perTick[2]);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_unit_in_the_corner_of_the_swept_box_stops_the_variant_half_way_and_not_the_dynamic_system(bool variant)
    {
        // The raw velocity whose move is exactly 4 per tick: the least v with floor(v × 143165576 / 2^32) = 4.
        var v = (long)(((BigInteger.One << 66) + 143165576 - 1) / 143165576);
        Assert.Equal(4L << 32, (FP.FromRaw(v) * PhysicsSettings.DeltaTime).RawValue);
        var (world, touches, _) = Build(variant);
        // Body (10, 10)-(11, 11) moving (4, 4); the unit (13, 10)-(14, 11) lies off the diagonal path.
        var unit = Wall(world, 1, 13, 10, 14, 11);
        var body = world.CreateDynamicUnit(2, position: P.V(10.5, 10.5), size: P.V(1, 1),
            velocity: new Fix2(FP.FromRaw(v), FP.FromRaw(v)));
        world.LogicUpdate();
        if (variant)
        {
            // A candidate of the axis-aligned cover; the swept test has no exit time and reports t = 0.5 on x.
            P.Equal(P.V(12.5, 12.5), body.Trans.Position);
            Assert.Equal(Both(body, unit, P.V(-1, 0)), touches());
        }
        else
        {
            P.Equal(P.V(14.5, 14.5), body.Trans.Position);
            Assert.Empty(touches());
        }
    }
}
