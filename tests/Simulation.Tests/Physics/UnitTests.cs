/*
 * Checks the unit entity against small physics worlds: which world a unit and its components
 * report, which writes to its transform mark it dirty or recompute the collider's box, what
 * disposal publishes and clears, and how a circle cast started from a unit's component behaves.
 * Each test builds its own world through the scope, acts on one or two units and reads the result
 * straight back, without running a tick. Several tests first plant a known state, a cleared dirty
 * flag or a wrong box, so that only the setter under test can explain what is read afterwards. The
 * test classes share one xUnit collection, so their tests do not run in parallel with each other.
 */
namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class UnitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own scope and
    /// Dispose ends it afterwards.
    /// </summary>
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_unit_under_the_world_has_the_world_and_an_identity_transform()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(42);
        Assert.Same(world, unit.World);
        Assert.Equal("42", unit.ToString());
        P.Equal(Fix2.zero, unit.Trans.Position);
        P.Equal(P.V(1, 1), unit.Trans.Scale);
        Assert.Equal(FP.Zero.RawValue, unit.Trans.Right.y.RawValue);
        Assert.Equal(FP.One.RawValue, unit.Trans.Right.x.RawValue);
        Assert.Same(unit, unit.Trans.Unit);
        Assert.Same(world, unit.Trans.World);
    }

    [Fact]
    public void A_unit_under_another_unit_has_no_world_nor_have_its_components()
    {
        var world = _scope.World(0, 0, 100, 100);
        var parent = world.CreateRendererUnit(1);
        // The second argument makes the first unit the parent. The child still gets its collider
        // and rigidbody, but with no world to reach, the collider is not filed in a quad tree.
        var child = world.CreateKinematicUnit(2, parent, size: P.V(1, 1));
        Assert.Null(child.World);
        Assert.Null(child.Trans.World);
        Assert.Null(child.Collider!.World);
        Assert.Null(child.Collider.QuadTree);
        Assert.Null(child.Rigidbody!.World);
        Assert.True(parent.HasUnitChild);
    }

    [Fact]
    public void Position_marks_dirty_and_re_files_only_on_a_change_angle_always_marks_dirty()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateStaticUnit(1, position: P.V(10, 10), size: P.V(2, 2));
        var collider = unit.Collider!;
        unit.Trans.IsDirty = false;

        // A stale box shows whether the setter recomputed it.
        collider.Aabb = P.Box(0, 0, 1, 1);
        // Writes the position the unit already has, so both the cleared flag and the planted box
        // must survive.
        unit.Trans.Position = P.V(10, 10);
        Assert.False(unit.Trans.IsDirty);
        P.Equal(P.Box(0, 0, 1, 1), collider.Aabb);

        // The angle has not been changed before, yet the write alone must set the flag: unlike
        // Position, it has no shortcut for an equal value.
        unit.Trans.Angle = FP.Zero;
        Assert.True(unit.Trans.IsDirty);
        // A box collider ignores the rotation.
        P.Equal(P.Box(0, 0, 1, 1), collider.Aabb);

        // A real change replaces the planted box: half of size 2 is 1, so centre (20, 10) gives 19
        // to 21 by 9 to 11.
        unit.Trans.Position = P.V(20, 10);
        P.Equal(P.Box(19, 9, 21, 11), collider.Aabb);
    }

    [Fact]
    public void Angle_recomputes_an_oriented_box_collider_only()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(1, position: P.V(10, 10));
        var obb = unit.AddComponent<OBBCollider2D>();
        obb.Size = P.V(2, 2);
        // Blanks the box after Size is set, so the one compared below can only come from the Angle
        // setter.
        obb.Aabb = default;
        unit.Trans.Angle = (FP)30;
        // Half the diagonal of a 2 by 2 box, about 1.414. The expected box reaches that far at any
        // angle; a tight fit at 30 degrees would reach only cos 30 + sin 30, about 1.366.
        var r = FP.Sqrt((FP)2);
        P.Equal(new Aabb(new Fix2(P.F(10) - r, P.F(10) - r), new Fix2(P.F(10) + r, P.F(10) + r)), obb.Aabb);
        Assert.NotNull(obb.QuadTree);
    }

    [Fact]
    public void Moveable_changes_raise_one_event_after_the_flag_changed()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(1);
        var seen = new List<(bool value, bool flag)>();
        unit.OnMoveableChangedEvent.AddListener((u, value) => seen.Add((value, u.IsMoveable)));
        // Neither this write nor the repeated true below may raise the event; only the step from
        // false to true is recorded.
        unit.IsMoveable = false;
        unit.IsMoveable = true;
        unit.IsMoveable = true;
        Assert.Equal([(true, true)], seen);
    }

    [Fact]
    public void Dispose_publishes_the_notice_once_before_the_unit_goes()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateStaticUnit(7, size: P.V(1, 1));
        var notices = new List<bool>();
        unit.Subscribe<OnEntityDispose>(_ =>
        {
            // Records false: the notice goes out while the unit does not yet count as disposed.
            notices.Add(unit.IsDisposed);
            unit.Dispose(); // a handler disposing the unit again neither recurses nor publishes twice
        });
        unit.Dispose();
        unit.Dispose();
        Assert.Equal([false], notices);
        Assert.True(unit.IsDisposed);
        Assert.Null(unit.Collider);
        Assert.Empty(world.PhysicsWorld.Root.Units);
    }

    [Fact]
    public void Destruction_clears_slots_and_listeners_of_the_pooled_unit()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateKinematicUnit(1, size: P.V(1, 1));
        unit.SetUserPoint("x");
        unit.OnTouchEvent.AddListener((_, _) => { });
        unit.Dispose();
        Assert.Null(unit.UserPoint<string>());
        Assert.Null(unit.Rigidbody);
        Assert.False(unit.IsMoveable);

        var again = world.CreateRendererUnit(2);
        // The pool hands the same object out again, so anything left over from unit 1 would show
        // up on unit 2.
        Assert.Same(unit, again);
        Assert.Null(again.Table);
        Assert.False(again.HasRigidbody());
    }

    [Fact]
    public void User_point_reads_back_cast_none_stays_none_and_another_type_fails()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(1);
        Assert.Null(unit.UserPoint<string>());
        unit.SetUserPoint("point");
        Assert.Equal("point", unit.UserPoint<string>());
        Assert.Throws<InvalidCastException>(() => unit.UserPoint<List<int>>());
    }

    [Fact]
    public void Unit_ids_count_from_one()
    {
        var gen = _scope.Scene.AddComponent<UnitIdGenCom>();
        Assert.Equal([1L, 2L, 3L], new[] { gen.GetNextUnitId(), gen.GetNextUnitId(), gen.GetNextUnitId() });
    }

    [Fact]
    public void Table_is_looked_up_once_and_cached()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(1);
        // Asking before the component exists must not fix the answer at null: the lookup below
        // still finds the table added in between.
        Assert.Null(unit.Table);
        var table = unit.AddComponent<TableCom>();
        table.TableId = 9;
        Assert.Same(table, unit.Table);
    }

    [Fact]
    public void View_position_puts_the_height_between_x_and_y()
    {
        var world = _scope.World(0, 0, 100, 100);
        // Both coordinates are exact in binary, so the float vector can be compared without a
        // tolerance.
        var unit = world.CreateRendererUnit(1, position: P.V(1.5, -2.25));
        unit.Trans.Height = 3f;
        Assert.Equal(new System.Numerics.Vector3(1.5f, 3f, -2.25f), unit.Trans.GetPosVector3());
    }

    [Fact]
    public void Right_is_stored_without_normalising()
    {
        var world = _scope.World(0, 0, 100, 100);
        var unit = world.CreateRendererUnit(1);
        unit.Trans.IsDirty = false;
        unit.Trans.Right = P.V(1, 0);
        Assert.False(unit.Trans.IsDirty);
        // Its length is the square root of 5, so a setter that normalised would not read back (2,
        // 1).
        unit.Trans.Right = P.V(2, 1);
        Assert.True(unit.Trans.IsDirty);
        P.Equal(P.V(2, 1), unit.Trans.Right);
    }
}

/// <summary>A game component that asks for the units around its unit.</summary>
public sealed class Radar : UnitCom
{
    /// <summary>
    /// The mask -1 has all bits set, so no layer is filtered out, and the component's own unit is
    /// excluded. The caller disposes the returned list, as the tests do with using.
    /// </summary>
    public ListComponent<UnitEntity> Scan(float radius) => CircleCastAll(Unit.Trans.Position, radius, -1, excludeUnit: Unit);
}

public sealed class RadarAwakeSystem : AwakeSystem<Radar>
{
    protected override void Awake(Radar self) => self.Awake();
}

[Collection(StaticStateCollection.Name)]
public sealed class UnitCircleCastTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Circle_cast_finds_the_units_within_the_truncated_radius_and_needs_a_world()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateStaticUnit(1, position: P.V(10, 10), size: P.V(1, 1));
        // Centres are 3 apart and the box is 0.5 deep on the near side, so its face lies 2.5 from
        // the radar; the next unit's face lies at 9.5.
        var near = world.CreateStaticUnit(2, position: P.V(13, 10), size: P.V(1, 1));
        world.CreateStaticUnit(3, position: P.V(20, 10), size: P.V(1, 1));
        var radar = unit.AddComponent<Radar>();
        using (var found = radar.Scan(2.6f)) Assert.Equal([near], found);
        // 2.5 exactly reaches the box face: touching is not within.
        using (var found = radar.Scan(2.5f)) Assert.Empty(found);

        // Placed under a unit, this one has no world, so its scan must throw instead of returning
        // an empty list.
        var nested = world.CreateRendererUnit(4, unit);
        var lost = nested.AddComponent<Radar>();
        Assert.Throws<InvalidOperationException>(() => lost.Scan(1f));
    }
}
