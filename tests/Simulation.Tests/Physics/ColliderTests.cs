/*
 * Checks how colliders and rigid bodies on units derive their boxes, get filed in the world's quad
 * tree, keep its layer counts and return to the pool. Each test builds a world through the shared
 * scope, changes a property and reads back the box, the node or the logged errors. Filing follows
 * from a recomputed box, so several checks only ask whether QuadTree is null. Refused values are
 * logged and not thrown, so they show in the scope's error list, which must match exactly.
 */
using Engine;

namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class ColliderTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Box_collider_radius_is_half_the_diagonal_and_its_box_follows_position_and_offset()
    {
        var world = _scope.World(0, -10, 40, 40);
        var unit = world.CreateRendererUnit(1, position: P.V(10, 0));
        // Centre (10, 0) + (1, 1) = (11, 1) and half the size is (1, 2), which gives the box (10,
        // -1) to (12, 3).
        var box = unit.AddBoxCollider2D(size: P.V(2, 4), offset: P.V(1, 1));
        // (1, 2) squared and summed is exactly 5.
        Assert.Equal(FP.Sqrt((FP)5).RawValue, box.Radius.RawValue);
        P.Equal(P.Box(10, -1, 12, 3), box.Aabb);
        Assert.NotNull(box.QuadTree);
    }

    [Fact]
    public void Circle_collider_half_extents_are_radius_times_scale()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1, position: P.V(10, 10), scale: P.V(2, 3));
        var circle = unit.AddComponent<CircleCollider2D>();
        circle.Radius = FP.One;
        P.Equal(P.V(2, 3), circle.Aabb.Extents);
        P.Equal(P.V(10, 10), circle.Aabb.Center);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(90)]
    public void Oriented_box_collider_box_is_the_circle_round_it_whatever_the_rotation(int degree)
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1, position: P.V(5, 6));
        var obb = unit.AddComponent<OBBCollider2D>();
        obb.Degree = (FP)degree;
        obb.Size = P.V(2, 2);
        // Half of the 2 × 2 box is (1, 1), whose length is √2. The box reaches that far from (5,
        // 6) on both axes, so the three rotations share one expected value.
        var r = FP.Sqrt((FP)2);
        P.Equal(new Aabb(new Fix2(P.F(5) - r, P.F(6) - r), new Fix2(P.F(5) + r, P.F(6) + r)), obb.Aabb);
    }

    [Fact]
    public void Setters_to_the_current_value_do_not_recompute_nor_file_and_depth_never_does()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1, position: P.V(10, 10));
        var box = unit.AddComponent<BoxCollider2D>();
        // A new collider already holds zero size and offset, so these writes stop at the equality
        // check. A recompute would show, because the unit stands at (10, 10) and the box would no
        // longer be the default.
        box.Size = default;
        box.Offset = default;
        box.Depth = 3;
        Assert.Null(box.QuadTree);
        P.Equal(default, box.Aabb);

        box.Size = P.V(2, 2);
        Assert.NotNull(box.QuadTree);
        // The planted box is a marker: a recompute would put (9, 9) to (11, 11) in its place.
        box.Aabb = P.Box(0, 0, 1, 1);
        box.Size = P.V(2, 2);
        box.Offset = default;
        box.Depth = 4;
        P.Equal(P.Box(0, 0, 1, 1), box.Aabb);
    }

    [Fact]
    public void A_collider_with_zero_offset_and_size_is_filed_once_the_unit_moves()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1, position: P.V(10, 10));
        var box = unit.AddBoxCollider2D();
        Assert.Null(box.QuadTree);
        unit.Trans.Position = P.V(11, 10);
        // A box of zero size is not proper, but re-filing has no validity check: the point descends to the finest level.
        Assert.NotNull(box.QuadTree);
        P.Equal(P.Box(11, 10, 12, 11), box.QuadTree!.Aabb);
    }

    [Fact]
    public void A_layer_change_moves_the_count_in_the_node_before_the_field_changes()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateStaticUnit(1, position: P.V(10, 10), layer: 3, size: P.V(1, 1));
        // The node is taken before the change, because the count must move from one layer to the
        // other inside this same node.
        var node = unit.Collider!.QuadTree!;
        var root = world.PhysicsWorld.Root;
        Assert.Equal(1 << 3, root.ContainsLayerMask);

        unit.Collider.Layer = 5;
        Assert.Equal(5, unit.Collider.Layer);
        Assert.Equal(0, node.LayerCountOf(3));
        Assert.Equal(1, node.LayerCountOf(5));
        Assert.Equal(1 << 5, root.ContainsLayerMask);

        // Removing the unit now uncounts layer 5, which only works if the count moved with the field.
        unit.Dispose();
        Assert.Equal(0, root.ContainsLayerMask);
    }

    /// <summary>
    /// An int shift uses only the low five bits of its count, so in a mask layer 32 would pass for
    /// bit 0 and -1 for bit 31. The range check keeps such values out of the field and the node
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_layer_outside_0_to_31_is_logged_and_the_old_layer_kept(int layer)
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateStaticUnit(1, position: P.V(10, 10), layer: 2, size: P.V(1, 1));
        unit.Collider!.Layer = layer;
        Assert.Equal(2, unit.Collider.Layer);
        Assert.Equal(1 << 2, world.PhysicsWorld.Root.ContainsLayerMask);

        // A collider just being made has only the default layer 0 to keep. The setter above, this
        // shortcut and the factory below each log the message once.
        var viaShortcut = world.CreateRendererUnit(2, position: P.V(20, 20)).AddBoxCollider2D(layer: layer, size: P.V(1, 1));
        Assert.Equal(0, viaShortcut.Layer);
        var viaFactory = world.CreateStaticUnit(3, position: P.V(30, 30), layer: layer, size: P.V(1, 1));
        Assert.Equal(0, viaFactory.Collider!.Layer);

        var expected = $"Collider layer {layer} is out of range 0..31";
        Assert.Equal([expected, expected, expected], _scope.Errors);
    }

    [Fact]
    public void A_second_collider_logs_and_takes_the_slot_while_the_first_stays_a_component()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1);
        var box = unit.AddComponent<BoxCollider2D>();
        var circle = unit.AddComponent<CircleCollider2D>();
        // The slot holds the latest collider; a lookup by type still reaches the earlier one.
        Assert.Same(circle, unit.Collider);
        Assert.Same(box, unit.GetComponent<BoxCollider2D>());
        Assert.Equal(["Collider has exist!"], _scope.Errors);
    }

    [Fact]
    public void Collider_teardown_resets_every_field_for_the_pool()
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateStaticUnit(1, position: P.V(10, 10), depth: 2, layer: 4, size: P.V(2, 2), offset: P.V(1, 0));
        // The reference is taken while the unit lives, because the fields are read after Dispose.
        // Each of them holds something other than its default by then, so a missed reset would
        // show.
        var box = (BoxCollider2D)unit.Collider!;
        box.IsTrigger = true;
        unit.Dispose();
        Assert.Equal((0, 0, false), (box.Depth, box.Layer, box.IsTrigger));
        P.Equal(default, box.Size);
        P.Equal(default, box.Offset);
        P.Equal(default, box.Aabb);
        Assert.Null(box.QuadTree);
        Assert.Equal(0, box.Radius.RawValue);
    }

    [Fact]
    public void A_new_rigid_body_starts_kinematic_and_a_pooled_one_static()
    {
        var world = _scope.World(0, 0, 40, 40);
        var first = world.CreateRendererUnit(1);
        var body = first.AddComponent<RigidbodyCom>();
        // Kinematic holds only for an instance that has not been through the pool. Teardown leaves
        // Static behind, so callers that need a certain type must set it.
        Assert.Equal(ERigidbodyType.Kinematic, body.ERigidbodyType);
        first.Dispose();

        var second = world.CreateRendererUnit(2);
        var again = second.AddComponent<RigidbodyCom>();
        Assert.Same(body, again);
        Assert.Equal(ERigidbodyType.Static, again.ERigidbodyType);
        P.Equal(default, again.Velocity);
    }

    [Theory]
    [InlineData(ERigidbodyType.Static, true, false, false)]
    [InlineData(ERigidbodyType.Kinematic, false, true, false)]
    [InlineData(ERigidbodyType.Dynamic, false, false, true)]
    public void Rigid_body_type_flags(ERigidbodyType type, bool isStatic, bool isKinematic, bool isDynamic)
    {
        var world = _scope.World(0, 0, 40, 40);
        var unit = world.CreateRendererUnit(1);
        var body = unit.AddRigidbody(type, P.V(1, 2));
        Assert.Equal((isStatic, isKinematic, isDynamic), (body.IsStatic, body.IsKinematic, body.IsDynamic));
        Assert.Equal(type != ERigidbodyType.Static, unit.IsMoveable);
        P.Equal(P.V(1, 2), body.Velocity);
        Assert.Same(body, unit.Rigidbody);
    }

    [Fact]
    public void The_dynamic_type_is_refused_under_a_parent_that_is_not_the_world()
    {
        var world = _scope.World(0, 0, 40, 40);
        var parent = world.CreateRendererUnit(1);
        var child = world.CreateRendererUnit(2, parent);
        // Kinematic is accepted under a parent: the error list below holds only the message for
        // Dynamic.
        var body = child.AddRigidbody(ERigidbodyType.Kinematic);
        body.ERigidbodyType = ERigidbodyType.Dynamic;
        Assert.Equal(ERigidbodyType.Kinematic, body.ERigidbodyType);
        Assert.Equal(["eRigidbodyType == ERigidbodyType.Dynamic, BUT parentEntity != _world"], _scope.Errors);
    }
}
