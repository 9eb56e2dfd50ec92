/*
 * Checks the framework around the entities: how instance ids are built, what start-up and shutdown
 * create and drop, in which order systems run, how the pool keeps objects and where log lines go.
 * Most tests run inside a FrameworkScope and read its recording log or the journal. Tests that
 * need their own system list, or no running framework, call Framework.Shutdown themselves, because
 * Start refuses to run twice. All of this is static state, so a test must leave the framework shut
 * down for the next one.
 */
using Engine;

namespace Vu.Tests.Entities;

[Collection(StaticStateCollection.Name)]
public sealed class FrameworkTests
{
    private static readonly DateTimeOffset March = new(2026, 3, 1, 0, 0, 10, TimeSpan.Zero);

    // Seconds from 1 January 2026 00:00 UTC: January (31 days) and February (28 days), then 10 s.
    private const long MarchSeconds = (31 + 28) * 86400L + 10;

    /// <summary>
    /// Builds the expected id: the counter fills the low 18 bits, the process the next 18, and the
    /// seconds start at bit 36. For process 5 and counter 1 the low part is 5 * 262144 + 1 =
    /// 1310721.
    /// </summary>
    private static long Id(long time, long process, long counter) =>
        time * (1L << 36) + process * (1L << 18) + counter;

    [Fact]
    public void Instance_ids_hold_time_process_and_counter()
    {
        var clock = new FakeClock(March);
        var generator = new IdGenerater(new Options { Process = 5 }, clock);

        Assert.Equal(Id(MarchSeconds, 5, 0), generator.GenerateInstanceId());
        Assert.Equal(Id(MarchSeconds, 5, 1), generator.GenerateInstanceId());
        // The clock starts on a whole second, so 999 ms later it is still the same second and the
        // counter goes on to 2. One more millisecond begins the next second, and the counter
        // returns to 0.
        clock.Now = clock.Now.AddMilliseconds(999);
        Assert.Equal(Id(MarchSeconds, 5, 2), generator.GenerateInstanceId());
        clock.Now = clock.Now.AddMilliseconds(1);
        Assert.Equal(Id(MarchSeconds + 1, 5, 0), generator.GenerateInstanceId());
    }

    [Fact]
    public void A_full_second_borrows_the_next_and_never_issues_the_last_counter_value()
    {
        using var console = LogConsole.Capture();
        LogConsole.Quiet = true;
        try
        {
            var generator = new IdGenerater(new Options { Process = 3 }, new FakeClock(March));
            var seen = new HashSet<long>();
            // The clock stands still, so these 262143 ids take the counters 0 to 262142 of one
            // second. The mask 262143 covers the 18 counter bits, whose highest value is left out.
            for (var i = 0; i < 262143; i++)
            {
                var id = generator.GenerateInstanceId();
                Assert.NotEqual(262143, id & 262143);
                Assert.True(seen.Add(id));
            }

            Assert.Equal(Id(MarchSeconds, 3, 262142), seen.Max());
            Assert.Empty(console.Messages(LogKind.Error));
            // With the second used up, the id moves to the next second although the clock has not.
            // The generator stays in that borrowed second, so the id after it has counter 1, and
            // the overflow is logged once rather than for each id.
            var borrowed = generator.GenerateInstanceId();

            Assert.Equal(Id(MarchSeconds + 1, 3, 0), borrowed);
            Assert.Equal(Id(MarchSeconds + 1, 3, 1), generator.GenerateInstanceId());
            var error = Assert.Single(console.Messages(LogKind.Error));
            Assert.StartsWith($"instanceid count per sec overflow: {MarchSeconds} {MarchSeconds + 1}\n", error);
        }
        finally
        {
            LogConsole.Quiet = false;
        }
    }

    /// <summary>
    /// The two values lie just outside the range 0 to 262143. A process of 262144 would reach bit
    /// 36 of an id and change its seconds.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(262144)]
    public void A_process_number_outside_18_bits_is_refused(int process) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Options { Process = process });

    [Fact]
    public void Start_up_creates_the_singletons_and_the_scene_and_shutdown_drops_them()
    {
        using (var fw = new FrameworkScope(new Options { Process = 9 }))
        {
            Assert.Same(fw.Scene, Framework.Scene);
            Assert.Same(fw.Scene, fw.Scene.Domain);
            Assert.Same(fw.Scene, EventSystem.Instance!.Get(fw.Scene.InstanceId));
            // The shift drops the 18 counter bits and the mask drops the seconds, which leaves the
            // process number.
            Assert.Equal(9, (fw.Scene.InstanceId >> 18) & 262143);
            Assert.NotNull(ObjectPool.Instance);
            Assert.NotNull(IdGenerater.Instance);
            Assert.NotNull(Logger.Instance);
            Assert.Throws<InvalidOperationException>(() => Framework.Start());
        }

        // Checked after the using block, because it is the scope's Dispose that shuts the
        // framework down.
        Assert.False(Framework.IsStarted);
        Assert.Null(EventSystem.Instance);
        Assert.Null(ObjectPool.Instance);
        Assert.Null(Framework.Options);
        var error = Assert.Throws<InvalidOperationException>(() => new Scene("late"));
        Assert.Equal("The entity framework has not been started", error.Message);
    }

    [Fact]
    public void Shutdown_disposes_the_scene_with_everything_below_it()
    {
        // Declared outside the using block so that the node can be examined after shutdown. The
        // journal can be read then too, since it is cleared when a scope is opened, not when it is
        // closed.
        Node node;
        using (var fw = new FrameworkScope())
        {
            node = fw.Scene.AddChildWithId<Node>(1);
            node.Name = "n";
        }

        Assert.True(node.IsDisposed);
        Assert.Contains("n.OnDestroy", Journal.Lines);
    }

    [Fact]
    public void A_bad_system_list_fails_start_up_and_leaves_nothing_started()
    {
        // Start throws InvalidOperationException while the framework runs, so it must be down
        // first. For the same reason the second call also shows that the first failure left
        // nothing started.
        Framework.Shutdown();
        Assert.Throws<ArgumentException>(() => Framework.Start(systems: [typeof(Node)]));
        // Both types are valid systems here; it is the repeated entry that is refused.
        Assert.Throws<ArgumentException>(() => Framework.Start(systems: [typeof(NodeAwakeSystem), typeof(NodeAwakeSystem)]));
        Assert.False(Framework.IsStarted);
        Assert.Null(EventSystem.Instance);
    }

    [Fact]
    public void The_explicit_system_lists_name_every_system_class_of_their_assembly()
    {
        // Sorting both sides by name makes this a comparison of content, not of order. A system
        // class added to either assembly without being listed fails the test.
        Assert.Equal(
            EventSystem.FindSystemClasses(typeof(TestSystems).Assembly).OrderBy(t => t.FullName),
            TestSystems.All.OrderBy(t => t.FullName));
        Assert.Equal(
            EventSystem.FindSystemClasses(typeof(Entity).Assembly).OrderBy(t => t.FullName),
            SimulationSystems.Types.OrderBy(t => t.FullName));
    }

    [Fact]
    public void Systems_of_one_kind_run_in_the_order_of_the_registration_list()
    {
        // Each kind listed once first-then-second and once reversed: the list alone decides.
        Type[] list =
        [
            typeof(OrderedSecondAwakeSystem), typeof(OrderedFirstDestroySystem),
            typeof(OrderedFirstAwakeSystem), typeof(OrderedSecondDestroySystem),
        ];
        // FrameworkScope starts with the full list of test systems, so this test starts the
        // framework with its own list and does the scope's clean-up by hand.
        Framework.Shutdown();
        Journal.Clear();
        try
        {
            var scene = Framework.Start(new RecordingLog(), list, clock: new FakeClock(March));
            // Adding the child runs the awake systems and disposing it runs the destroy systems,
            // so one line exercises both kinds.
            scene.AddChildWithId<Ordered>(1).Dispose();
        }
        finally
        {
            Framework.Shutdown();
        }

        Assert.Equal(["second awake", "first awake", "first destroy", "second destroy"], Journal.Lines);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void Debug_lines_pass_only_at_log_level_two_or_below(int level, bool written)
    {
        using var fw = new FrameworkScope(new Options { LogLevel = level });
        Log.Debug("dbg");
        Assert.Equal(written, fw.Log.Debugs.Contains("dbg"));
    }

    [Fact]
    public void Without_options_debug_lines_reach_the_engine_console()
    {
        // With no framework running there are no options and no test sink, so the line has to be
        // caught at the engine console, where a debug line arrives as Info.
        Framework.Shutdown();
        using var console = LogConsole.Capture();
        Log.Debug("no options yet");
        Assert.Contains("no options yet", console.Messages(LogKind.Info));
    }

    [Fact]
    public void Error_lines_carry_the_callers_stack_and_exceptions_their_stored_trace()
    {
        using var fw = new FrameworkScope(new Options { LogLevel = Logger.WarningLevel });
        Log.Error("boom");
        var stored = new InvalidOperationException("inner");
        // A trace stored under this key is written ahead of the exception's own text. The plain
        // exception below has no such entry, so its line starts with the type name.
        stored.Data["StackTrace"] = "stored trace";
        Log.Error(stored);
        Log.Error(new InvalidOperationException("plain"));

        Assert.Equal(3, fw.Log.Errors.Count);
        var lines = fw.Log.Errors[0].Split('\n');
        Assert.Equal("boom", lines[0]);
        // The line after the message is the top of the stack, and it must name the method that
        // logged, not one inside the logger.
        Assert.Contains(nameof(Error_lines_carry_the_callers_stack_and_exceptions_their_stored_trace), lines[1]);
        Assert.StartsWith("stored trace\nSystem.InvalidOperationException: inner", fw.Log.Errors[1]);
        Assert.StartsWith("System.InvalidOperationException: plain", fw.Log.Errors[2]);
    }

    [Fact]
    public void Framework_pool_keeps_1001_idle_objects_per_type_first_in_first_out()
    {
        using var fw = new FrameworkScope();
        var pool = ObjectPool.Instance!;
        var first = new Node();
        var second = new Node();
        pool.Recycle(first);
        pool.Recycle(second);
        // With the two above, 1102 nodes are recycled and 1001 are kept. The first two still come
        // out in order, so a full pool turns away newcomers instead of pushing out its oldest
        // objects.
        for (var i = 0; i < 1100; i++) pool.Recycle(new Node());

        Assert.Equal(1001, pool.IdleCount(typeof(Node)));
        Assert.Same(first, pool.Fetch<Node>());
        Assert.Same(second, pool.Fetch(typeof(Node)));
        Assert.Equal(0, pool.IdleCount(typeof(Part)));
        // No Part lies idle, so Fetch creates one instead of returning null.
        Assert.IsType<Part>(pool.Fetch(typeof(Part)));
    }

    [Fact]
    public void A_list_component_comes_back_empty_from_the_pool()
    {
        using var fw = new FrameworkScope();
        var list = ListComponent<int>.Create();
        list.AddRange([1, 2, 3]);
        list.Dispose();

        var again = ListComponent<int>.Create();

        Assert.Same(list, again);
        Assert.Empty(again);
        again.Dispose();
        // The same list went back twice and was taken out once in between, so just one lies idle.
        Assert.Equal(1, ObjectPool.Instance!.IdleCount(typeof(ListComponent<int>)));
    }

    [Fact]
    public void Log_console_method_writes_whatever_the_level()
    {
        using var fw = new FrameworkScope(new Options { LogLevel = Logger.WarningLevel });
        using var console = LogConsole.Capture();
        // Goes straight to the engine console, formatted, and reaches neither the level check that
        // stops the Info line below nor the framework's log sink.
        Log.Console("always {0}", 1);
        Log.Info("hidden");
        Assert.Equal(["always 1"], console.Messages(LogKind.Info));
        Assert.Empty(fw.Log.Others);
        Assert.Empty(fw.Log.Errors);
    }
}
