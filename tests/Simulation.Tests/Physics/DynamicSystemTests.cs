/*
 * Drives whole ticks through LogicUpdate and checks where dynamic units end up, to the raw
 * fixed-point value, and which contacts are recorded and raised. A tick handles the bodies one
 * after another in set order: each is swept along velocity times DeltaTime, stopped by solid
 * faces, slid along them and re-filed in the quad tree, where it may merge with a neighbour.
 * Contacts gather in a touch set and an intersect set; events go out from these after the moves,
 * touches first. Later tests change the dynamic set in mid-tick, and the last one measures
 * allocations.
 */
namespace Vu.Tests.Physics;

/// <summary>
/// PhysicsSettings.SetCross and ParallelSweeps change static state, so these tests must not run
/// beside others that tick a world. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DynamicSystemTests : IDisposable
{
    // 30 × raw 143165576, the move of 30 units per second in one tick.
    private const long ThirtyPerTick = 4294967280;
    private readonly PhysicsScope _scope = new();

    public void Dispose()
    {
        // Mode and Workers are static and outlive the world, so the values set by the allocation
        // test must not reach the next test.
        ParallelSweeps.Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// Keeps events in order of arrival, but in one list per kind, so it cannot show how touches
    /// and intersects interleave. The slide test uses a single shared log for that.
    /// </summary>
    private sealed class Events
    {
        public readonly List<(UnitEntity self, UnitEntity other, Fix2 normal)> Touches = [];
        public readonly List<(UnitEntity self, UnitEntity other, Fix2 normal)> Intersects = [];

        public void Watch(params UnitEntity[] units)
        {
            foreach (var unit in units)
            {
                var self = unit;
                // The handler is given only the other unit, so the closure adds the one it listens
                // on. A contact between two watched units gives two entries with opposite normals.
                unit.OnTouchEvent.AddListener((other, info) => Touches.Add((self, other, info.CollisionNormal)));
                unit.OnIntersectEvent.AddListener((other, info) => Intersects.Add((self, other, info.CollisionNormal)));
            }
        }

        public void Clear()
        {
            Touches.Clear();
            Intersects.Clear();
        }
    }

    private static DynamicSystemCom System(GameWorldCom world) => (DynamicSystemCom)world.RigidbodySystem!;

    [Fact]
    public void A_body_short_of_a_wall_stops_flush_with_exact_raws_and_both_get_a_touch()
    {
        var world = _scope.World(0, 0, 40, 40);
        var wall = world.CreateStaticUnit(1, position: P.V(11.5, 10.5), size: P.V(1, 10));
        var body = world.CreateDynamicUnit(2, position: P.V(10, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var events = new Events();
        events.Watch(wall, body);

        // Worked values for this geometry, derived by hand:
        // move = 30 × 143165576 = 4294967280; t = 2^63 / 4294967280 rounded = 2147483656;
        // move × t = (2^63 − 128) >> 32 = 2147483647, corrected to the exact gap 2^31.
        Assert.Equal(ThirtyPerTick, (P.F(30) * PhysicsSettings.DeltaTime).RawValue);
        Assert.Equal(2147483656, (FP.Half / FP.FromRaw(ThirtyPerTick)).RawValue);
        Assert.Equal(2147483647, (FP.FromRaw(ThirtyPerTick) * FP.FromRaw(2147483656)).RawValue);
        world.LogicUpdate();
        Assert.Equal(P.F(10.5).RawValue, body.Trans.Position.x.RawValue);
        Assert.Equal(P.F(10.5).RawValue, body.Trans.Position.y.RawValue);
        Assert.Equal([(body, wall, P.V(-1, 0)), (wall, body, P.V(1, 0))], events.Touches);
        Assert.Empty(events.Intersects);

        // Pushing on while sliding down: x is dropped, y kept, and the wall is touched again.
        events.Clear();
        // The wall covers y from 5.5 to 15.5, so the body stays beside it for the whole move down,
        // and the contact at t = 0 blocks x alone.
        body.Rigidbody!.Velocity = P.V(30, -30);
        world.LogicUpdate();
        Assert.Equal(P.F(10.5).RawValue, body.Trans.Position.x.RawValue);
        Assert.Equal(P.F(10.5).RawValue - ThirtyPerTick, body.Trans.Position.y.RawValue);
        Assert.Equal([(body, wall, P.V(-1, 0)), (wall, body, P.V(1, 0))], events.Touches);
    }

    [Fact]
    public void A_move_ending_exactly_on_a_wall_goes_the_whole_way_and_touches()
    {
        // Diagonal, so that the swept oriented box reaches past the face it ends on.
        var world = _scope.World(0, 0, 40, 40);
        // The body's right face starts at 10.5, so this is where the full move takes it. The
        // wall's centre is half its width further on, which puts the contact at t = 1, and that
        // still counts as a touch.
        var face = P.F(10.5) + FP.FromRaw(ThirtyPerTick);
        var wall = world.CreateStaticUnit(1, position: new Fix2(face + FP.Half, P.F(15)), size: P.V(1, 20));
        var body = world.CreateDynamicUnit(2, position: P.V(10, 10.5), size: P.V(1, 1), velocity: P.V(30, 30));
        var events = new Events();
        events.Watch(body);
        world.LogicUpdate();
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.x.RawValue);
        Assert.Equal((P.F(10.5) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.y.RawValue);
        Assert.Equal([(body, wall, P.V(-1, 0))], events.Touches);
    }

    // The corner's two walls are met at the same t = 2147483656 (the gap of 0.5 over the move of 4294967280
    // raw on each axis). The first in walk order (both sit in the root, so in order of filing) is the
    // minimum: its axis is corrected to the exact gap 2^31, the other keeps the scaled move 2147483647;
    // both walls are touched.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_walls_met_at_the_same_time_the_first_listed_wins_and_both_are_touched(bool rightWallFirst)
    {
        var world = _scope.World(0, 0, 40, 40);
        // Each wall is 30 long and crosses x = 20 or y = 20, so it fits in no child node and stays
        // in the root. Filing order alone then decides which is met first.
        var middle = world.PhysicsWorld.RootAabb.Center;
        Assert.Equal(20, middle.x.AsInt());
        UnitEntity Right(long id) => world.CreateStaticUnit(id, position: P.V(12, 20), size: P.V(1, 30));
        UnitEntity Top(long id) => world.CreateStaticUnit(id, position: P.V(20, 12), size: P.V(30, 1));
        var right = rightWallFirst ? Right(1) : Top(1);
        var top = rightWallFirst ? Top(2) : Right(2);
        // Creation has already settled the ids and the filing order; the swap only makes each name
        // match its wall again.
        if (!rightWallFirst) (right, top) = (top, right);
        Assert.Same(world.PhysicsWorld.Root, right.Collider!.QuadTree);
        Assert.Same(world.PhysicsWorld.Root, top.Collider!.QuadTree);
        var body = world.CreateDynamicUnit(3, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, 30));
        var events = new Events();
        events.Watch(body);
        world.LogicUpdate();
        const long exact = 1L << 31, scaled = 2147483647;
        Assert.Equal(P.F(10.5).RawValue + (rightWallFirst ? exact : scaled), body.Trans.Position.x.RawValue);
        Assert.Equal(P.F(10.5).RawValue + (rightWallFirst ? scaled : exact), body.Trans.Position.y.RawValue);
        var first = rightWallFirst ? (body, right, P.V(-1, 0)) : (body, top, P.V(0, -1));
        var second = rightWallFirst ? (body, top, P.V(0, -1)) : (body, right, P.V(-1, 0));
        Assert.Equal([first, second], events.Touches);
    }

    [Fact]
    public void A_slide_records_its_contacts_before_the_main_sweeps_and_touch_events_come_before_intersect_events()
    {
        var world = _scope.World(0, 0, 40, 40);
        // The body rests flush against the wall on its right and pushes into it while moving down: the main
        // sweep touches the wall at t = 0; the slide down crosses a trigger and stops on the floor.
        var wall = world.CreateStaticUnit(1, position: P.V(11.5, 10.5), size: P.V(1, 10));
        var floor = world.CreateStaticUnit(2, position: P.V(10.5, 9.25), size: P.V(1, 0.5));
        // Covers y from 9.75 to 10, between the body's underside at 10 and the floor's top at 9.5,
        // so the slide of 0.5 passes right through it.
        var trigger = world.CreateStaticUnit(3, position: P.V(10.5, 9.875), size: P.V(1, 0.25));
        trigger.Collider!.IsTrigger = true;
        var body = world.CreateDynamicUnit(4, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, -30));
        var log = new List<string>();
        foreach (var (unit, name) in new[] { (body, "body"), (wall, "wall"), (floor, "floor"), (trigger, "trigger") })
        {
            unit.OnTouchEvent.AddListener((other, _) => log.Add($"touch {name}>{other.Id}"));
            unit.OnIntersectEvent.AddListener((other, _) => log.Add($"intersect {name}>{other.Id}"));
        }

        world.LogicUpdate();
        // The slide's move of −1 is cut at the floor's face 0.5 below: the exact gap.
        Assert.Equal(P.F(10.5).RawValue, body.Trans.Position.x.RawValue);
        Assert.Equal(P.F(10).RawValue, body.Trans.Position.y.RawValue);
        // The sets stay filled after the tick. The floor, found by the slide, stands before the
        // wall although the wall was met at t = 0, because the slide stores its contacts before
        // those of the main sweep are stored.
        var touches = System(world).TouchCollisionInfos.Select(r => (r.Unit.Entity!, r.CollisionUnit.Entity!, r.CollisionNormal)).ToList();
        Assert.Equal([(body, floor, P.V(0, 1)), (floor, body, P.V(0, -1)), (body, wall, P.V(-1, 0)), (wall, body, P.V(1, 0))], touches);
        var intersects = System(world).IntersectCollisionInfos.Select(r => (r.Unit.Entity!, r.CollisionUnit.Entity!)).ToList();
        Assert.Equal([(body, trigger), (trigger, body)], intersects);
        Assert.Equal(["touch body>2", "touch floor>4", "touch body>1", "touch wall>4", "intersect body>3", "intersect trigger>4"], log);
    }

    [Fact]
    public void Triggers_never_stop_a_body_and_are_reported_when_crossed_or_overlapped()
    {
        var world = _scope.World(0, 0, 40, 40);
        var overlapped = world.CreateStaticUnit(1, position: P.V(10, 10.5), size: P.V(2, 2));
        overlapped.Collider!.IsTrigger = true;
        var crossed = world.CreateStaticUnit(2, position: P.V(11.25, 10.5), size: P.V(0.25, 1));
        crossed.Collider!.IsTrigger = true;
        // The body's right face goes from 10.5 to just under 11.5. That takes it past the crossed
        // trigger, which covers 11.125 to 11.375, while this one starts at 12.875 and must not be
        // reported.
        var beyond = world.CreateStaticUnit(3, position: P.V(13, 10.5), size: P.V(0.25, 1));
        beyond.Collider!.IsTrigger = true;
        var body = world.CreateDynamicUnit(4, position: P.V(10, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var events = new Events();
        events.Watch(body);
        world.LogicUpdate();
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.x.RawValue);
        Assert.Empty(events.Touches);
        Assert.Equal([overlapped, crossed], events.Intersects.Select(e => e.other));
    }

    [Fact]
    public void A_layer_pair_set_to_pass_through_behaves_like_a_trigger()
    {
        var world = _scope.World(0, 0, 40, 40);
        var wall = world.CreateStaticUnit(1, position: P.V(11, 10.5), layer: 2, size: P.V(0.5, 4));
        var body = world.CreateDynamicUnit(2, position: P.V(10, 10.5), layer: 1, size: P.V(1, 1), velocity: P.V(30, 0));
        // Both colliders stay solid; the layer pair alone lets the body through. Without this call
        // the wall's face at 10.75 would stop it after 0.25.
        PhysicsSettings.SetCross(1, 2);
        var events = new Events();
        events.Watch(body, wall);
        world.LogicUpdate();
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.x.RawValue);
        Assert.Equal([(body, wall, P.V(-1, 0)), (wall, body, P.V(1, 0))], events.Intersects);
    }

    [Fact]
    public void A_body_already_inside_a_solid_unit_moves_freely_and_records_nothing()
    {
        var world = _scope.World(0, 0, 40, 40);
        // The solid covers x from 8.5 to 11.5 and the body's right face ends 16 raw short of that,
        // so it is inside for the whole move. Unlike a trigger, a solid overlapped from the start
        // leaves no record.
        world.CreateStaticUnit(1, position: P.V(10, 10.5), size: P.V(3, 3));
        var body = world.CreateDynamicUnit(2, position: P.V(10, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        world.LogicUpdate();
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.x.RawValue);
        Assert.Empty(System(world).TouchCollisionInfos);
        Assert.Empty(System(world).IntersectCollisionInfos);
    }

    [Fact]
    public void Two_bodies_into_one_gap_move_in_set_order_and_the_later_stops_at_the_earlier()
    {
        var world = _scope.World(0, 0, 40, 40);
        world.CreateStaticUnit(1, position: P.V(14, 10.5), size: P.V(1, 4));
        var first = world.CreateDynamicUnit(2, position: P.V(10, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        // Its left face is 1.75 from the first body and the two moves add up to almost 2, so both
        // cannot be made in full. The second is swept against the place the first has already
        // reached, not where it stood when the tick began.
        var second = world.CreateDynamicUnit(3, position: P.V(12.75, 10.5), size: P.V(1, 1), velocity: P.V(-30, 0));
        world.LogicUpdate();
        // The first moves the whole way (right face at 11.5 − 16 raw); the second stops flush against it.
        // In the other order the second would have moved the whole way and the first stopped.
        var firstRight = P.F(10.5) + FP.FromRaw(ThirtyPerTick);
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, first.Trans.Position.x.RawValue);
        Assert.Equal((firstRight + FP.Half).RawValue, second.Trans.Position.x.RawValue);
        Assert.Equal([first, second], System(world).DynamicUnits);
    }

    [Fact]
    public void A_resting_body_is_not_moved_and_records_nothing_and_a_body_without_collider_is_skipped()
    {
        var world = _scope.World(0, 0, 40, 40);
        var resting = world.CreateDynamicUnit(1, position: P.V(10, 10.5), size: P.V(1, 1));
        // With neither size nor layer given, the factory adds no collider. The unit still joins
        // the dynamic set, but its velocity has no effect.
        var bare = world.CreateDynamicUnit(2, position: P.V(20, 20), velocity: P.V(30, 0));
        Assert.Null(bare.Collider);
        world.LogicUpdate();
        P.Equal(P.V(10, 10.5), resting.Trans.Position);
        P.Equal(P.V(20, 20), bare.Trans.Position);
        Assert.Equal([resting, bare], System(world).DynamicUnits);
        Assert.Empty(System(world).TouchCollisionInfos);
    }

    [Fact]
    public void A_collider_whose_box_was_never_computed_is_swept_from_the_zero_box_and_filed_by_its_move()
    {
        var world = _scope.World(0, 0, 40, 40);
        // The layer makes the factory add a collider, but without a size its box stays the default
        // one at the origin, not at (10, 10). The move is added to the unit's position, and that
        // change files the collider.
        var body = world.CreateDynamicUnit(1, position: P.V(10, 10), layer: 1, velocity: P.V(30, 0));
        Assert.Null(body.Collider!.QuadTree);
        world.LogicUpdate();
        Assert.Equal((P.F(10) + FP.FromRaw(ThirtyPerTick)).RawValue, body.Trans.Position.x.RawValue);
        Assert.NotNull(body.Collider.QuadTree);
    }

    [Fact]
    public void Events_skip_records_of_units_disposed_by_an_earlier_handler_and_come_once_per_contact()
    {
        var world = _scope.World(0, 0, 40, 40);
        var wall = world.CreateStaticUnit(1, position: P.V(11.5, 10.5), size: P.V(1, 10));
        var top = world.CreateDynamicUnit(2, position: P.V(10, 12.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var low = world.CreateDynamicUnit(3, position: P.V(10, 8.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var events = new Events();
        events.Watch(wall, top, low);
        // Runs while the records of low are still waiting for their turn.
        top.OnTouchEvent.AddListener((_, _) => low.Dispose());
        world.LogicUpdate();
        // Records: top→wall, wall→top, low→wall, wall→low; the last two name the disposed unit.
        Assert.Equal(4, System(world).TouchCollisionInfos.Count);
        // Records are skipped when events are raised, not removed: the set still counts four, yet
        // neither low nor the wall hears of their contact.
        Assert.Equal([(top, wall, P.V(-1, 0)), (wall, top, P.V(1, 0))], events.Touches);
    }

    // A mergeable body moving right and a mergeable unit of the same table just ahead of it: the body stops
    // flush against it, shares its whole left edge and absorbs it when re-filed.
    private static (UnitEntity mover, UnitEntity absorbed) MergingPair(GameWorldCom world, bool absorbedMoves)
    {
        // The mover's right face is at 11 and the other's left face at 11.5, so it stops with its
        // centre at 11. Ids 1 and 2 are taken here, so callers number from 3.
        var mover = world.CreateDynamicUnit(1, position: P.V(10.5, 10.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var absorbed = absorbedMoves
            ? world.CreateDynamicUnit(2, position: P.V(12, 10.5), size: P.V(1, 1), velocity: P.V(0, 30))
            : world.CreateStaticUnit(2, position: P.V(12, 10.5), size: P.V(1, 1));
        foreach (var unit in new[] { mover, absorbed })
        {
            unit.AddComponent<TableCom>().TableId = 5;
            unit.AddComponent<MergeCom>();
        }

        return (mover, absorbed);
    }

    [Fact]
    public void A_merge_during_the_tick_disposes_a_body_not_yet_moved_and_the_rest_keep_their_order()
    {
        var world = _scope.World(0, 0, 40, 40);
        var (mover, absorbed) = MergingPair(world, absorbedMoves: true);
        var last = world.CreateDynamicUnit(3, position: P.V(30.5, 30.5), size: P.V(1, 1), velocity: P.V(30, 0));
        world.LogicUpdate();
        Assert.True(absorbed.IsDisposed);
        // The mover ends at x 10.5 to 11.5 and takes over 11.5 to 12.5. The box has no upward
        // part, so the absorbed body was gone before its own move came.
        P.Equal(P.Box(10.5, 10, 12.5, 11), mover.Collider!.Aabb);
        Assert.Equal([mover, last], System(world).DynamicUnits);
        Assert.Equal((P.F(30.5) + FP.FromRaw(ThirtyPerTick)).RawValue, last.Trans.Position.x.RawValue);
        QuadTree.Validate(world.PhysicsWorld);
    }

    [Fact]
    public void A_body_taken_out_and_put_back_during_the_tick_moves_in_its_place()
    {
        var world = _scope.World(0, 0, 40, 40);
        var (mover, absorbed) = MergingPair(world, absorbedMoves: false);
        var later = world.CreateDynamicUnit(3, position: P.V(30.5, 30.5), size: P.V(1, 1), velocity: P.V(30, 0));
        var last = world.CreateDynamicUnit(4, position: P.V(30.5, 20.5), size: P.V(1, 1), velocity: P.V(0, 30));
        // The mover absorbs this unit during its own move, so the handler runs while the system is
        // still working through its dynamic units. Leaving Dynamic takes the later body out of the
        // set and returning puts it back, before its turn.
        absorbed.Subscribe<OnEntityDispose>(_ =>
        {
            later.Rigidbody!.ERigidbodyType = ERigidbodyType.Kinematic;
            later.Rigidbody.ERigidbodyType = ERigidbodyType.Dynamic;
        });
        world.LogicUpdate();
        Assert.True(absorbed.IsDisposed);
        // The body regains its place ahead of last instead of going to the end, and it moves just
        // once in this tick.
        Assert.Equal([mover, later, last], System(world).DynamicUnits);
        Assert.Equal((P.F(30.5) + FP.FromRaw(ThirtyPerTick)).RawValue, later.Trans.Position.x.RawValue);
        Assert.Equal((P.F(20.5) + FP.FromRaw(ThirtyPerTick)).RawValue, last.Trans.Position.y.RawValue);
        world.LogicUpdate();
        Assert.Equal((P.F(30.5) + FP.FromRaw(2 * ThirtyPerTick)).RawValue, later.Trans.Position.x.RawValue);
    }

    [Theory]
    [InlineData(0.3, -30, 0)] // left onto the wall's right face at x = 0
    [InlineData(0.7, -30, 0)]
    [InlineData(0.05, -30, 0)]
    [InlineData(0.3, 0, -30)] // down onto a floor at y = 0
    public void A_body_moving_onto_a_face_at_zero_stops_at_it(double gap, int vx, int vy)
    {
        var world = _scope.World(-10, -10, 40, 40);
        var wall = vx != 0
            ? world.CreateStaticUnit(1, position: P.V(-0.5, 5), size: P.V(1, 40))
            : world.CreateStaticUnit(1, position: P.V(5, -0.5), size: P.V(40, 1));
        // The near face of the body starts at the gap from zero. A tick's move of almost 1 is
        // longer than each gap, so contact comes in the first tick and the others push against the
        // face.
        var start = vx != 0 ? P.V(0.5 + gap, 5.5) : P.V(5.5, 0.5 + gap);
        var body = world.CreateDynamicUnit(2, position: start, size: P.V(1, 1), velocity: P.V(vx, vy));
        for (var tick = 0; tick < 10; tick++)
        {
            world.LogicUpdate();
            var box = body.Collider!.Aabb;
            // Checked after each tick, because a body that ended inside the wall would count as
            // overlapping and could move on freely.
            Assert.True((vx != 0 ? box.min.x : box.min.y) >= FP.Zero);
        }

        Assert.Equal(0, (vx != 0 ? body.Collider!.Aabb.min.x : body.Collider!.Aabb.min.y).RawValue);
        Assert.NotNull(wall);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_moves_left_onto_a_face_at_zero_never_end_inside_it(int seed)
    {
        var random = new Random(seed);
        var world = _scope.World(-10, -10, 40, 40);
        world.CreateStaticUnit(1, position: P.V(-0.5, 5), size: P.V(1, 40));
        for (var i = 0; i < 200; i++)
        {
            // The left face starts 1.5 to 2.5 from the wall, and speeds lie between 1 and 30 units
            // per second. Drawing raw values brings in fractions that decimal inputs would miss.
            var body = world.CreateDynamicUnit(2, position: new Fix2(FP.FromRaw(random.NextInt64(2L << 32, 3L << 32)), P.F(5)),
                size: P.V(1, 1), velocity: new Fix2(FP.FromRaw(-random.NextInt64(1L << 32, 30L << 32)), FP.Zero));
            // At the slowest speed 100 ticks cover about 3.33, more than the longest gap of 2.5,
            // so each body has arrived.
            for (var tick = 0; tick < 100; tick++) world.LogicUpdate();
            Assert.Equal(0, body.Collider!.Aabb.min.x.RawValue);
            body.Dispose();
        }
    }

    // Also with the sweeps on four threads: nothing on this thread, nothing on the helpers.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tick_allocates_nothing_once_pools_are_warm(bool parallel)
    {
        ParallelSweeps.Mode = parallel ? ParallelSweepMode.On : ParallelSweepMode.Off;
        ParallelSweeps.Workers = 4;
        var world = _scope.World(0, 0, 40, 40);
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            // Next(1, 39) gives 1 to 38, so centres lie from 1.5 to 38.5 and each tile fills one
            // unit cell. Tiles may share a cell.
            var tile = world.CreateStaticUnit(i + 1, position: P.V(random.Next(1, 39) + 0.5, random.Next(1, 39) + 0.5), size: P.V(1, 1));
            tile.Collider!.IsTrigger = i % 10 == 0;
        }

        for (var i = 0; i < 100; i++)
        {
            var v = P.V(random.Next(2) == 0 ? -21 : 21, random.Next(2) == 0 ? -21 : 21);
            var mover = world.CreateDynamicUnit(1000 + i, position: P.V(random.Next(1, 39) + 0.5, random.Next(1, 39) + 0.5),
                size: P.V(0.8, 0.8), velocity: v);
            // A listener makes the event path run in the measured ticks; a static lambda captures
            // nothing, so it adds no allocation of its own.
            mover.OnTouchEvent.AddListener(static (_, _) => { });
        }

        for (var tick = 0; tick < 60; tick++) world.LogicUpdate();
        // Without contacts, the zero measured below would say nothing about recording them or
        // raising events.
        Assert.NotEmpty(System(world).TouchCollisionInfos);
        // The runtime may still be recompiling hot methods in the first windows (which allocates on this
        // thread); an allocation of the tick itself would show in every window.
        var perWindow = new List<long>();
        // Stops at the first window of 30 ticks without an allocation, or after five windows, so
        // the last entry is zero exactly when such a window was found.
        for (var window = 0; window < 5 && (perWindow.Count == 0 || perWindow[^1] != 0); window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var tick = 0; tick < 30; tick++) world.LogicUpdate();
            perWindow.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, perWindow[^1]);
        // The count so far covers the calling thread alone. The helpers keep their own running
        // total, which has a meaning only with parallel sweeps.
        if (!parallel) return;
        var sweeps = ((ISweepRules)System(world)).Parallel;
        // Movers are handed out as the threads ask, so on a busy machine a helper may get its first share (and
        // fill its own buffers) only now; an allocation of the sweeps themselves would show in every window.
        var helperWindows = new List<long>();
        for (var window = 0; window < 5 && (helperWindows.Count == 0 || helperWindows[^1] != 0); window++)
        {
            var helperBytes = sweeps.HelperBytes;
            for (var tick = 0; tick < 30; tick++) world.LogicUpdate();
            helperWindows.Add(sweeps.HelperBytes - helperBytes);
        }

        Assert.Equal(0, helperWindows[^1]);
        // Shows that parallel work was really used, since helpers that never ran would pass the
        // zero check too.
        Assert.True(sweeps.Reused > 0);
    }
}
