namespace Vu.Tests.Physics;

/// <summary>
/// Small hand-built worlds, each aimed at one way an earlier mover's commit could change what a later mover's
/// sweep finds without the parallel tick noticing; every tick must equal the serial one.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ParallelTickWorldTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose()
    {
        ParallelSweeps.Reset();
        _scope.Dispose();
    }

    /// <summary>A world's units, made the same way in the serial and the parallel world.</summary>
    public sealed record World(string Name, int Ticks, Action<GameWorldCom> Build)
    {
        public override string ToString() => Name;
    }

    // A velocity whose move in one step is the given raw steps: their squares round to zero.
    private static Fix2 Creep(long rawX, long rawY) =>
        new(FP.FromRaw(rawX * 30 + System.Math.Sign(rawX)), FP.FromRaw(rawY * 30 + System.Math.Sign(rawY)));

    public static TheoryData<World> Worlds => new()
    {
        // A move so short that its squared length rounds to zero gives the sweep's oriented box axes only a few
        // raw steps long: its reach is nil, while the nodes within the mover's own box still count as inside it and
        // are listed whole. A trigger entering such a node (away from the mover's centre) is met by the serial
        // sweep as an overlap. A parallel tick that bounded the creeping mover's search by its reach alone would
        // find the trigger's new box outside it and keep the sweep computed before the trigger came.
        new World("a trigger enters a creeping mover's box", 2, world =>
        {
            var trigger = world.CreateDynamicUnit(1, position: P.V(6.5, 0.5), size: P.V(0.5, 0.5), velocity: P.V(-180, 0));
            trigger.Collider!.IsTrigger = true;
            world.CreateDynamicUnit(2, position: P.V(2, 2), size: P.V(8, 8), velocity: Creep(30000, 0));
        }),
        // The same for a move of one raw step on each axis, whose point-like box reaches as a diamond past the
        // mover's flat box: a body that came down onto the mover's top face (inside such a node) stops the
        // serial sweep's upward part, where a search bounded by its reach would keep the computed move into it.
        new World("a body lands on a creeping mover's top face", 2, world =>
        {
            world.CreateDynamicUnit(1, position: P.V(1.5, 5.25), size: P.V(1, 0.5), velocity: P.V(0, -90));
            world.CreateDynamicUnit(2, position: P.V(2, 2), size: P.V(8, 2), velocity: Creep(1, 1));
        }),
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_tick_equals_the_serial_tick(World plan)
    {
        ParallelSweeps.Workers = 2;
        var serial = Make(plan, "Serial");
        var parallel = Make(plan, "Parallel");
        for (var tick = 0; tick < plan.Ticks; tick++)
        {
            ParallelSweeps.Mode = ParallelSweepMode.Off;
            serial.LogicUpdate();
            ParallelSweeps.Mode = ParallelSweepMode.On;
            parallel.LogicUpdate();
            Assert.Equal(State(serial), State(parallel));
            var serialRules = (ISweepRules)serial.RigidbodySystem!;
            var parallelRules = (ISweepRules)parallel.RigidbodySystem!;
            Assert.Equal(ParallelField.Records(serialRules.Touches), ParallelField.Records(parallelRules.Touches));
            Assert.Equal(ParallelField.Records(serialRules.Intersects), ParallelField.Records(parallelRules.Intersects));
        }

        Assert.True(((ISweepRules)parallel.RigidbodySystem!).Parallel.Reused > 0, "no computed sweep was used");
    }

    private GameWorldCom Make(World plan, string name)
    {
        var world = _scope.World(-6, -6, 6, 6, name);
        plan.Build(world);
        return world;
    }

    private static List<(long, long, long)> State(GameWorldCom world)
    {
        var units = new List<(long, long, long)>();
        foreach (var child in world.Children.Values)
            if (child is UnitEntity unit) units.Add((unit.Id, unit.Trans.Position.x.RawValue, unit.Trans.Position.y.RawValue));
        units.Sort();
        return units;
    }
}
