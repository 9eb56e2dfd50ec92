/*
 * Checks how a world starts out, how its factories configure the units they create, and which of
 * those units its dynamic system lists. Each test opens a world through the shared scope, creates
 * or changes units, then reads back their components or the order of DynamicUnits. The scope also
 * collects logged errors and warnings, which some tests compare with what they expect. xUnit
 * builds a new instance for each test case and disposes it afterwards, so one scope serves a
 * single case.
 */
namespace Vu.Tests.Physics;

/// <summary>
/// PhysicsSettings is static, so layer changes made here reach beyond this class; xUnit runs the
/// classes of one collection one after another.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GameWorldTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Creating_a_world_opens_every_layer_pair_and_undoes_earlier_ignores()
    {
        PhysicsSettings.SetLayerCollision(1, 2);
        _scope.World(0, 0, 10, 10);
        // This ignore falls between the two worlds, so only creating the second can have cleared
        // it before the masks are read. A mask of -1 has all 32 layer bits set.
        PhysicsSettings.IgnoreLayerCollision(3, 4);
        var world = _scope.World(0, 0, 10, 10, "second");
        Assert.Equal("second", world.Name);
        Assert.All(Enumerable.Range(0, 32), l => Assert.Equal(-1, PhysicsSettings.GetColliderLayerMask(l)));
        P.Equal(P.Box(0, 0, 10, 10), world.AABB);
        Assert.IsType<DynamicSystemCom>(world.RigidbodySystem);
    }

    /// <summary>
    /// Only a scale of zero on both axes is replaced: (0, 0) becomes (1, 1), while (0, 2) keeps its
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 2, 0, 2)]
    [InlineData(3, 0, 3, 0)]
    public void Scale_zero_zero_keeps_one_one_any_other_is_set(double x, double y, double ex, double ey)
    {
        var world = _scope.World(0, 0, 10, 10);
        P.Equal(P.V(ex, ey), world.CreateUnit(1, scale: P.V(x, y)).Trans.Scale);
    }

    [Fact]
    public void Factories_set_up_units_as_their_names_say()
    {
        var world = _scope.World(0, 0, 40, 40);
        var renderer = world.CreateRendererUnit(1, position: P.V(3, 4), rotation: (FP)90);
        Assert.Null(renderer.Collider);
        Assert.Null(renderer.Rigidbody);
        Assert.True(renderer.Trans.IsDirty);

        var tile = world.CreateStaticUnit(2, position: P.V(5.5, 5.5), size: P.V(1, 1));
        Assert.NotNull(tile.Collider!.QuadTree);
        Assert.False(tile.IsMoveable);
        Assert.Null(tile.Rigidbody);

        // The vector is the velocity, not the position, so the unit stays at the origin.
        var motor = world.CreateMotorUnit(P.V(1, 2));
        Assert.Equal(0, motor.Id);
        P.Equal(Fix2.zero, motor.Trans.Position);
        Assert.Null(motor.Collider);
        Assert.True(motor.Rigidbody!.IsKinematic);
        Assert.True(motor.IsMoveable);
        P.Equal(P.V(1, 2), motor.Rigidbody.Velocity);

        var dynamic = world.CreateDynamicUnit(3, position: P.V(8, 8), depth: 2, layer: 3, size: P.V(1, 2), offset: P.V(0.5, 0));
        Assert.Equal((2, 3), (dynamic.Collider!.Depth, dynamic.Collider.Layer));
        // The offset moves the centre from (8, 8) to (8.5, 8); half the size, (0.5, 1), to either
        // side gives x 8 to 9 and y 7 to 9.
        P.Equal(P.Box(8, 7, 9, 9), dynamic.Collider.Aabb);
        Assert.Contains(dynamic, ((DynamicSystemCom)world.RigidbodySystem!).DynamicUnits);
    }

    [Fact]
    public void Nested_units_never_reach_the_world_and_a_nested_dynamic_body_is_refused()
    {
        var world = _scope.World(0, 0, 40, 40);
        var parent = world.CreateRendererUnit(1);
        var nestedDynamic = world.CreateDynamicUnit(2, parent, size: P.V(1, 1), velocity: P.V(1, 0));
        // The unit itself is still created; only its body is refused, and the logged text is the
        // condition that failed.
        Assert.Null(nestedDynamic.Rigidbody);
        Assert.Equal(["eRigidbodyType == ERigidbodyType.Dynamic && parentEntity != this"], _scope.Errors);
        var nestedKinematic = world.CreateKinematicUnit(3, parent, size: P.V(1, 1));
        Assert.NotNull(nestedKinematic.Rigidbody);
        Assert.Null(nestedKinematic.Collider!.QuadTree);
        Assert.Empty(((DynamicSystemCom)world.RigidbodySystem!).DynamicUnits);
    }

    [Fact]
    public void Ids_from_the_domain_generator()
    {
        var world = _scope.World(0, 0, 40, 40);
        // Ids come from a component on the scene, so the call throws until one is added; numbering
        // then starts at 1.
        Assert.Throws<InvalidOperationException>(() => world.CreateUnitWithId());
        _scope.Scene.AddComponent<UnitIdGenCom>();
        Assert.Equal(1, world.CreateUnitWithId(P.V(1, 1)).Id);
        var second = world.CreateUnitWithId(P.V(1, 1), (FP)45, P.V(2, 2));
        Assert.Equal(2, second.Id);
        P.Equal(P.V(2, 2), second.Trans.Scale);
    }

    [Fact]
    public void Type_changes_and_re_parenting_re_file_the_rigid_body()
    {
        var world = _scope.World(0, 0, 40, 40);
        var system = (DynamicSystemCom)world.RigidbodySystem!;
        var a = world.CreateKinematicUnit(1, size: P.V(1, 1));
        var b = world.CreateDynamicUnit(2, size: P.V(1, 1));
        var c = world.CreateDynamicUnit(3, size: P.V(1, 1));
        // Created kinematic, this unit joins the list only now, behind the two that were filed at
        // creation.
        a.Rigidbody!.ERigidbodyType = ERigidbodyType.Dynamic;
        Assert.Equal([b, c, a], system.DynamicUnits);
        b.Rigidbody!.ERigidbodyType = ERigidbodyType.Kinematic;
        Assert.Equal([c, a], system.DynamicUnits);
        // Re-filing keeps a unit's place in the order of moves.
        world.OnRigidbodyUpdate(c);
        Assert.Equal([c, a], system.DynamicUnits);
        world.DestroyUnit(c);
        Assert.Equal([a], system.DynamicUnits);
    }

    [Fact]
    public void Disposing_the_world_disposes_its_units_after_its_index_without_error_lines()
    {
        var world = _scope.World(0, 0, 40, 40);
        // Select is lazy: ToList creates the twenty units once, before the world goes, so the
        // assertion below looks at these same units.
        var units = Enumerable.Range(1, 20).Select(i => world.CreateDynamicUnit(i, position: P.V(i, i), size: P.V(1, 1))).ToList();
        world.Dispose();
        Assert.All(units, u => Assert.True(u.IsDisposed));
        Assert.Empty(_scope.Errors);
        Assert.Empty(_scope.Warnings);
    }
}
