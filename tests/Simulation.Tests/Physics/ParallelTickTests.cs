namespace Vu.Tests.Physics;

/// <summary>
/// The tick with its sweeps computed in parallel against the serial tick, tick by tick on equal seeded fields:
/// every unit's position, velocity and stored box, the set order, every touch and intersect record in order
/// and every event in order must agree, also where most movers' searches meet, where movers absorb tiles
/// during the tick and where the absorbed tiles' handlers change or dispose other units.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ParallelTickTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose()
    {
        ParallelSweeps.Reset();
        _scope.Dispose();
    }

    public static TheoryData<FieldPlan, int> Plans => new()
    {
        { new FieldPlan("sparse", 1, 64, 700, 300, 0, false, false), 4 },
        { new FieldPlan("crowded", 2, 30, 120, 520, 0, false, false), 8 },
        { new FieldPlan("merges and handlers", 3, 48, 400, 300, 10, true, false), 3 },
        { new FieldPlan("crowded merges and handlers on one worker", 4, 32, 150, 400, 8, true, false), 1 },
        { new FieldPlan("swept-box variant with merges and handlers", 5, 40, 300, 300, 6, true, true), 5 },
    };

    // The automatic choice in a jam: the tick goes parallel, finds most sweeps depending on a neighbour's move,
    // and pauses; every tick still equals the serial one.
    [Fact]
    public void In_a_jam_the_automatic_choice_pauses_and_every_tick_still_equals_the_serial_tick()
    {
        ParallelSweeps.Workers = 4;
        var plan = new FieldPlan("jam", 8, 30, 20, 620, 0, false, false);
        var serial = new ParallelField(_scope, plan, "Serial");
        var auto = new ParallelField(_scope, plan, "Automatic");
        for (var tick = 0; tick < 60; tick++)
        {
            Tick(serial, ParallelSweepMode.Off);
            Tick(auto, ParallelSweepMode.Auto);
            Assert.Equal(serial.State(), auto.State());
            Assert.Equal(serial.Touches, auto.Touches);
            Assert.Equal(serial.Events, auto.Events);
        }

        var sweeps = auto.Rules.Parallel;
        Assert.True(sweeps.SerialTicks > 0, "the jam never paused the parallel sweeps");
        Assert.True(sweeps.Reused + sweeps.SweptAtTurn > 0, "the parallel sweeps never ran");
    }

    private static void Tick(ParallelField field, ParallelSweepMode mode)
    {
        ParallelSweeps.Mode = mode;
        field.World.LogicUpdate();
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void Every_tick_equals_the_serial_tick(FieldPlan plan, int workers)
    {
        ParallelSweeps.Workers = workers;
        var serial = new ParallelField(_scope, plan, "Serial");
        var parallel = new ParallelField(_scope, plan, "Parallel");
        var units = serial.State().Count;
        for (var tick = 0; tick < 60; tick++)
        {
            Tick(serial, ParallelSweepMode.Off);
            Tick(parallel, ParallelSweepMode.On);
            Assert.Equal(serial.Order(), parallel.Order());
            Assert.Equal(serial.State(), parallel.State());
            Assert.Equal(serial.Touches, parallel.Touches);
            Assert.Equal(serial.Intersects, parallel.Intersects);
            Assert.Equal(serial.Events, parallel.Events);
        }

        QuadTree.Validate(parallel.World.PhysicsWorld);
        var sweeps = parallel.Rules.Parallel;
        // Both ways of the commit ran: computed sweeps taken as they were, and sweeps done again at their turn.
        Assert.True(sweeps.Reused > 0, "no computed sweep was used");
        Assert.True(sweeps.SweptAtTurn > 0, "no sweep was done again");
        Assert.True(serial.Events.Count > 1000, $"the movers meet things ({serial.Events.Count} events)");
        // Absorbed tiles and disposed movers are gone.
        if (plan.MergeRows > 0) Assert.True(serial.State().Count < units - plan.MergeRows, "the merge rows absorbed tiles");
    }

    /// <summary>Writes a warning for every fifth mover it sweeps, and throws for one mover on one tick.</summary>
    private sealed class NoisySystem : DynamicSystemCom
    {
        public long ThrowFor = -1;
        public int Ticks;

        public override void LogicUpdate()
        {
            Ticks++;
            base.LogicUpdate();
        }

        internal override void FindCandidates(OBB2D swept, int layerMask, UnitEntity self, List<UnitEntity> into)
        {
            if (self.Id % 5 == 0) LogHelper.Warning("swept {0}", self.Id);
            if (self.Id == ThrowFor && Ticks == 3) throw new InvalidOperationException("sweep of " + self.Id);
            base.FindCandidates(swept, layerMask, self, into);
        }
    }

    [Fact]
    public void A_sweep_that_logs_or_throws_does_so_at_its_turn_and_the_tick_ends_where_the_serial_one_does()
    {
        var plan = new FieldPlan("noisy", 6, 40, 300, 300, 0, false, false);
        ParallelSweeps.Workers = 4;
        var serial = new ParallelField(_scope, plan, "Serial", w => w.AddComponent<NoisySystem>());
        var parallel = new ParallelField(_scope, plan, "Parallel", w => w.AddComponent<NoisySystem>());
        // A mover in the middle of the order: the movers before it have moved when it throws, the ones after have not.
        var middle = serial.Order()[150];
        ((NoisySystem)serial.Rules).ThrowFor = middle;
        ((NoisySystem)parallel.Rules).ThrowFor = middle;
        for (var tick = 1; tick <= 6; tick++)
        {
            var before = _scope.Warnings.Count;
            var serialError = Record.Exception(() => Tick(serial, ParallelSweepMode.Off));
            var serialLines = _scope.Warnings.Skip(before).ToList();
            before = _scope.Warnings.Count;
            var parallelError = Record.Exception(() => Tick(parallel, ParallelSweepMode.On));
            var parallelLines = _scope.Warnings.Skip(before).ToList();

            Assert.Equal(serialError?.Message, parallelError?.Message);
            Assert.Equal(tick == 3, parallelError is InvalidOperationException);
            Assert.NotEmpty(serialLines);
            Assert.Equal(serialLines, parallelLines);
            Assert.Equal(serial.State(), parallel.State());
            Assert.Equal(serial.Touches, parallel.Touches);
            Assert.Equal(serial.Intersects, parallel.Intersects);
        }

        // Every fifth mover logged, so it was swept at its turn; the others could be taken as computed.
        Assert.True(parallel.Rules.Parallel.Reused > 0);
    }
}
