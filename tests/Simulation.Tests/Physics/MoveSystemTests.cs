using static Vu.Tests.Physics.MoverKit;

namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class MoveSystemTests : IDisposable
{
    // Moves per tick: v × raw 143165576 (DeltaTime), floored.
    private const long FifteenPerTick = 2147483640;
    private const long SixtyPerTick = 8589934560;
    private const long NinetyPerTick = 12884901840;
    private const long HundredTwentyPerTick = 17179869120;

    private readonly PhysicsScope _scope = new();
    private readonly GameWorldCom _world;
    private readonly MoveSystemCom _system;

    public MoveSystemTests() => (_world, _system) = World<MoveSystemCom>(_scope);

    public void Dispose() => _scope.Dispose();

    private UnitEntity Kinematic(long id, double x, double y, double w, double h, double vx, double vy, Entity? parent = null,
        int layer = 0)
    {
        var unit = _world.CreateKinematicUnit(id, parent, P.V(x, y), layer: layer, size: P.V(w, h), velocity: P.V(vx, vy));
        // A new rigid body starts kinematic and reports nothing: the game files its units itself.
        _system.AddOrUpdateUnit(unit);
        return unit;
    }

    private UnitEntity Dynamic(long id, double x, double y, double vx, double vy, int layer = 0) =>
        _world.CreateDynamicUnit(id, position: P.V(x, y), layer: layer, size: P.V(1, 1), velocity: P.V(vx, vy));

    private UnitEntity Wall(long id, double x0, double y0, double x1, double y1, int layer = 0) =>
        _world.CreateStaticUnit(id, position: P.V((x0 + x1) / 2, (y0 + y1) / 2), layer: layer, size: P.V(x1 - x0, y1 - y0));

    private static long Y(UnitEntity unit) => unit.Trans.Position.y.RawValue;

    private static long X(UnitEntity unit) => unit.Trans.Position.x.RawValue;

    private List<(UnitEntity, UnitEntity, Fix2)> Touches => Records(_system.TouchCollisionInfos);

    private List<(UnitEntity, UnitEntity, Fix2)> Intersects => Records(_system.IntersectCollisionInfos);

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_rising_platform_pushes_a_resting_box_by_its_move_without_a_touch_between_them(double boxVy)
    {
        var platform = Kinematic(1, 12, 10.5, 4, 1, 0, 30);
        var box = Dynamic(2, 12, 11.5, 0, boxVy);
        _world.LogicUpdate();
        Assert.Equal(Plus(10.5, ThirtyPerTick), Y(platform));
        Assert.Equal(Plus(11.5, ThirtyPerTick), Y(box));
        // A box moving down meets the risen platform in its own check: blocked at once, normal (0, 1).
        Assert.Equal(boxVy < 0 ? Both(box, platform, P.V(0, 1)) : [], Touches);
        Assert.Empty(Intersects);
    }

    [Fact]
    public void A_ceiling_half_above_the_box_shortens_its_push_and_the_platform_moves_as_far()
    {
        var platform = Kinematic(1, 12, 10.5, 4, 1, 0, 30);
        var box = Dynamic(2, 12, 11.5, 0, 0);
        var ceiling = Wall(3, 11, 12.5, 13, 13.5);
        _world.LogicUpdate();
        Assert.Equal(P.F(11).RawValue, Y(platform));
        Assert.Equal(P.F(12).RawValue, Y(box));
        Assert.Equal(Both(box, ceiling, P.V(0, -1)), Touches);
    }

    [Fact]
    public void A_unit_moving_down_two_pushes_a_box_one_below_it_only_as_far_as_its_own_move_brings_it()
    {
        // The limit is the unit's bottom minus the move; the box's top is 1 below the bottom, so its push is
        // 1 − the move, within the clamp.
        var unit = Kinematic(1, 12, 12.5, 2, 1, 0, -60);
        var box = Dynamic(2, 12, 10.5, 0, 0);
        _world.LogicUpdate();
        Assert.Equal(Plus(12.5, -SixtyPerTick), Y(unit));
        Assert.Equal(Plus(10.5, -(SixtyPerTick - (1L << 32))), Y(box));
        Assert.Empty(Touches);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_layer_passing_another_upward_only_crosses_it_rising_and_lands_on_it_falling(bool rising)
    {
        PhysicsSettings.SetCross(1, EDirectionType.Up, 2);
        var plate = Wall(1, 10, 11.5, 14, 11.75, layer: 2);
        var body = Dynamic(2, 12, rising ? 10.5 : 12.5, 0, rising ? 30 : -30, layer: 1);
        _world.LogicUpdate();
        if (rising)
        {
            Assert.Equal(Plus(10.5, ThirtyPerTick), Y(body));
            Assert.Empty(Touches);
            Assert.Equal(Both(body, plate, P.V(0, -1)), Intersects);
        }
        else
        {
            Assert.Equal(P.F(12.25).RawValue, Y(body));
            Assert.Equal(Both(body, plate, P.V(0, 1)), Touches);
            Assert.Empty(Intersects);
        }
    }

    [Fact]
    public void A_body_moves_vertically_before_horizontally()
    {
        // The wall lies beside the body's start, below its height after the vertical move: moved the other
        // way round the body would stop after 1 on x.
        Wall(1, 12, 9, 13, 10.5);
        var body = Dynamic(2, 10.5, 10.5, 90, 120);
        _world.LogicUpdate();
        Assert.Equal(Plus(10.5, NinetyPerTick), X(body));
        Assert.Equal(Plus(10.5, HundredTwentyPerTick), Y(body));
        Assert.Empty(Touches);
    }

    [Fact]
    public void A_unit_already_overlapping_what_it_moves_into_gets_a_result_of_the_opposite_sign()
    {
        // The platform's top is 0.25 inside a wall: its upward check comes out at −0.25, which the downward
        // step then takes as its move. A body moving right 0.25 inside a wall is moved back left by as much.
        var platform = Kinematic(1, 12, 10.5, 4, 1, 0, 30);
        var over = Wall(2, 11, 10.75, 12, 12);
        var body = Dynamic(3, 20.5, 20.5, 30, 0);
        var wall = Wall(4, 20.75, 19, 22, 22);
        _world.LogicUpdate();
        Assert.Equal(P.F(10.25).RawValue, Y(platform));
        Assert.Equal(P.F(20.25).RawValue, X(body));
        Assert.Equal([.. Both(platform, over, P.V(0, -1)), .. Both(body, wall, P.V(-1, 0))], Touches);
    }

    [Fact]
    public void A_child_blocked_at_once_stops_its_parent_and_touches_the_wall()
    {
        var root = Kinematic(1, 12, 10.5, 2, 1, 30, 0);
        var child = Kinematic(2, 14, 10.5, 1, 1, 0, 0, parent: root);
        var wall = Wall(3, 14.5, 9, 15.5, 12);
        _world.LogicUpdate();
        Assert.Equal(P.F(12).RawValue, X(root));
        Assert.Equal(P.F(14).RawValue, X(child));
        Assert.Equal(Both(child, wall, P.V(-1, 0)), Touches);
        Assert.Equal([root], _system.RootKinematicEntities);
    }

    [Fact]
    public void A_child_whose_own_children_are_no_units_is_a_leaf_whose_check_limits_the_parent()
    {
        var root = Kinematic(1, 12, 10.5, 2, 1, 30, 0);
        var child = Kinematic(2, 12, 12, 1, 1, 0, 0, parent: root);
        child.AddChild<Vu.Tests.Entities.Node>();
        var wall = Wall(3, 13, 11.5, 14, 12.5);
        _world.LogicUpdate();
        // Walked as a parent, the child would have let the root move its whole way and then stopped alone.
        Assert.Equal(P.F(12.5).RawValue, X(root));
        Assert.Equal(P.F(12.5).RawValue, X(child));
        Assert.Equal(Both(child, wall, P.V(-1, 0)), Touches);
    }

    [Fact]
    public void A_child_moves_by_its_parents_displacement_plus_its_own_share_on_each_axis()
    {
        var root = Kinematic(1, 12, 10.5, 2, 1, 30, 0);
        var child = Kinematic(2, 12, 12, 1, 1, 15, 30, parent: root);
        _world.LogicUpdate();
        Assert.Equal(Plus(12, ThirtyPerTick), X(root));
        Assert.Equal(P.F(10.5).RawValue, Y(root));
        Assert.Equal(Plus(12, ThirtyPerTick + FifteenPerTick), X(child));
        Assert.Equal(Plus(12, ThirtyPerTick), Y(child));
    }

    [Fact]
    public void A_later_child_is_offered_the_running_limit_plus_its_share()
    {
        // The first child has a wall 0.5 ahead, so the running limit becomes 0.5; the second is offered
        // 0.5 + its share (just under 1) and so stops short of its wall 1 ahead: no touch. Offered the root's
        // whole move plus its share it would have touched that wall.
        var root = Kinematic(1, 12, 10.5, 2, 1, 30, 0);
        var first = Kinematic(2, 12, 12, 1, 1, 0, 0, parent: root);
        var second = Kinematic(3, 12, 14, 1, 1, 15, 0, parent: root);
        var firstWall = Wall(4, 13, 11.5, 14, 12.5);
        Wall(5, 13.5, 13.5, 14.5, 14.5);
        _world.LogicUpdate();
        Assert.Equal(P.F(12.5).RawValue, X(root));
        Assert.Equal(P.F(12.5).RawValue, X(first));
        Assert.Equal(Plus(12.5, FifteenPerTick), X(second));
        Assert.Equal(Both(first, firstWall, P.V(-1, 0)), Touches);
    }

    // Both boxes straddle y = 20, the middle of the index, so they sit in the root node in filing order; the
    // platform's strip lists them in that order. The second box has a ceiling 0.25 above it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pushes_are_worked_out_in_the_order_of_the_strip_and_each_compares_with_the_limit_so_far(bool freeBoxFirst)
    {
        var platform = Kinematic(1, 12, 19, 4, 1, 0, 30);
        UnitEntity Free() => Dynamic(2, 11, 20, 0, 0);
        UnitEntity Capped() => Dynamic(3, 13, 20, 0, 0);
        var free = freeBoxFirst ? Free() : null;
        var capped = Capped();
        free ??= Free();
        Wall(4, 12.5, 20.75, 13.5, 21.5);
        using (var strip = PhysicsQuery.OverlapAabb(P.Box(10, 19.5, 14, 20.5), -1, _world.PhysicsWorld, platform, 0, 0))
            Assert.Equal(freeBoxFirst ? [free, capped] : [capped, free], strip);
        _world.LogicUpdate();
        Assert.Equal(P.F(19.25).RawValue, Y(platform));
        Assert.Equal(P.F(20.25).RawValue, Y(capped));
        // The free box was pushed the whole move before the capped one cut the limit to 0.25.
        Assert.Equal(freeBoxFirst ? Plus(20, ThirtyPerTick) : P.F(20.25).RawValue, Y(free));
    }

    [Fact]
    public void Units_without_a_rigid_body_block_platforms_and_pushed_boxes_and_are_filed_nowhere()
    {
        var pusher = Kinematic(1, 11, 10.5, 2, 1, 30, 0);
        var box = Dynamic(2, 12.5, 10.5, 0, 0);
        var platform = Kinematic(3, 13, 12.5, 1, 1, 30, 0);
        var wall = Wall(4, 13.75, 9, 14.75, 14);
        _system.AddOrUpdateUnit(wall);
        Assert.Equal([pusher, platform], _system.RootKinematicEntities);
        Assert.Equal([box], _system.DynamicEntities);
        _world.LogicUpdate();
        // The box is pushed 0.75 up to the wall and the pusher follows it; the platform stops flush.
        Assert.Equal(P.F(13.25).RawValue, X(box));
        Assert.Equal(P.F(11.75).RawValue, X(pusher));
        Assert.Equal(P.F(13.25).RawValue, X(platform));
        Assert.Equal([.. Both(box, wall, P.V(-1, 0)), .. Both(platform, wall, P.V(-1, 0))], Touches);
    }

    [Fact]
    public void A_static_root_leaves_the_roots_when_it_is_disposed_and_its_pooled_body_moves_nothing()
    {
        var unit = Kinematic(1, 12, 10.5, 1, 1, 30, 0);
        unit.Rigidbody!.ERigidbodyType = ERigidbodyType.Static;
        Assert.Equal([unit], _system.RootKinematicEntities);
        var body = unit.Rigidbody;
        unit.Dispose();
        Assert.Empty(_system.RootKinematicEntities);
        Assert.Empty(_system.DynamicEntities);
        _system.RemoveUnit(unit);
        Assert.Empty(_system.RootKinematicEntities);
        Assert.Null(body.Unit);
    }

    [Fact]
    public void A_new_rigid_body_set_to_kinematic_reports_nothing_while_a_pooled_one_is_filed_by_the_change()
    {
        var fresh = _world.CreateKinematicUnit(1, position: P.V(12, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        Assert.Empty(_system.RootKinematicEntities);
        var body = fresh.Rigidbody;
        fresh.Dispose();
        var again = _world.CreateKinematicUnit(2, position: P.V(12, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        Assert.Same(body, again.Rigidbody);
        Assert.Equal([again], _system.RootKinematicEntities);
        _world.LogicUpdate();
        Assert.Equal(Plus(12, ThirtyPerTick), X(again));
    }

    [Fact]
    public void Only_bodies_under_the_world_are_filed_and_filing_again_keeps_the_order()
    {
        var a = Kinematic(1, 12, 10.5, 1, 1, 0, 0);
        var child = Kinematic(2, 12, 12.5, 1, 1, 0, 0, parent: a);
        var b = Dynamic(3, 20, 20, 0, 0);
        var c = Dynamic(4, 22, 20, 0, 0);
        _system.AddOrUpdateUnit(b);
        Assert.Equal([a], _system.RootKinematicEntities);
        Assert.Equal([b, c], _system.DynamicEntities);
        Assert.DoesNotContain(child, _system.RootKinematicEntities);
        b.Rigidbody!.ERigidbodyType = ERigidbodyType.Kinematic;
        Assert.Equal([a, b], _system.RootKinematicEntities);
        Assert.Equal([c], _system.DynamicEntities);
    }
}
