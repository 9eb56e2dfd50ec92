/*
 * Tests what TaskEntity adds to an entity: the Enabled switch with its hooks, the per-mille roll,
 * the cancellation source tied to an entity's life, and shortcuts for components and events. Unit
 * opens the protected members to the tests and writes its hook calls to the shared Journal. A
 * typical test opens a FrameworkScope, adds a Unit to the scene, which runs its awake system, and
 * then checks the journal or the scope's log. Tests on reuse dispose a pooled unit and add
 * another, expecting the same object back.
 */
namespace Vu.Tests.Entities;

/// <summary>
/// Each hook notes the value of Enabled at the moment it runs, which shows whether the new value
/// was stored before or after the hook.
/// </summary>
public sealed class Unit : TaskEntity, IAwake
{
    protected override void OnEnable() => Journal.Add($"OnEnable sees {Enabled}");

    protected override void OnDisable() => Journal.Add($"OnDisable sees {Enabled}");

    public bool Roll(int value) => IsRateSuccess(value);

    public void Cancel() => CancleTask();
}

public sealed class UnitAwakeSystem : AwakeSystem<Unit>
{
    /// <summary>
    /// Leads the system call to the entity's own Awake, after which Enabled is true.
    /// </summary>
    protected override void Awake(Unit self) => self.Awake();
}

[Collection(StaticStateCollection.Name)]
public sealed class TaskEntityTests
{
    [Fact]
    public void Awake_enables_silently_and_changes_run_the_hooks_before_storing()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        Assert.True(unit.Enabled);
        // Becoming enabled during awake must not run OnEnable, so the journal is still empty.
        Assert.Empty(Journal.Lines);

        // Setting the value it already has does nothing, so four assignments give two journal
        // lines. Each line shows the old value, because the hook runs before the new one is
        // stored.
        unit.Enabled = true;
        unit.Enabled = false;
        unit.Enabled = false;
        unit.Enabled = true;
        unit.Dispose();

        Assert.Equal(["OnDisable sees True", "OnEnable sees False"], Journal.Lines);
        // Disposal switches the unit off without a third journal line.
        Assert.False(unit.Enabled);
    }

    /// <summary>
    /// A null draw means that no number may be drawn at all: values of 1000 and above succeed
    /// outright. Otherwise the roll succeeds when the draw is not above the value, so 999 passes on
    /// 999 and fails on 1000, and 0 fails even on the lowest draw of 1.
    /// </summary>
    [Theory]
    [InlineData(1000, null, true)]
    [InlineData(int.MaxValue, null, true)]
    [InlineData(999, 1000, false)]
    [InlineData(999, 999, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 1, false)]
    [InlineData(-5, 1, false)]
    public void The_per_mille_roll_compares_with_a_draw_from_1_to_1000(int value, int? draw, bool success)
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        var bounds = new List<(int, int)>();
        // Replaces the random source with a fixed number and records the bounds asked for. If a
        // row with a null draw reaches it, the exception fails the test.
        TaskEntity.RandomDraw = (lower, upper) =>
        {
            bounds.Add((lower, upper));
            return draw ?? throw new InvalidOperationException("no draw expected");
        };

        Assert.Equal(success, unit.Roll(value));
        // The upper bound is exclusive, so 1001 makes 1000 the highest draw.
        Assert.Equal(draw == null ? [] : [(1, 1001)], bounds);
    }

    [Fact]
    public void The_real_roll_never_fails_at_1000_and_never_succeeds_at_0()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        // Uses whatever random source is in place, so the two certain outcomes are tried 200
        // times.
        for (var i = 0; i < 200; i++)
        {
            Assert.True(unit.Roll(1000));
            Assert.False(unit.Roll(0));
        }
    }

    [Fact]
    public void Disposal_cancels_the_life_token_and_the_next_life_starts_fresh()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1, isFromPool: true);
        var source = unit.GetLifeCancellationTokenSource();
        Assert.Same(source, unit.GetLifeCancellationTokenSource());
        // The token is taken before disposal because CancellationTokenSource.Token throws once its
        // source is disposed, while a token already held can still be read.
        var token = source.Token;

        unit.Dispose();
        Assert.True(token.IsCancellationRequested);

        var next = fw.Scene.AddChildWithId<Unit>(2, isFromPool: true);
        Assert.Same(unit, next);
        // The reused object must not keep the cancelled source, or work started in its new life
        // would stop at once.
        Assert.False(next.GetLifeCancellationTokenSource().IsCancellationRequested);
    }

    [Fact]
    public void A_throwing_token_callback_is_logged_and_disposal_goes_on()
    {
        using var fw = new FrameworkScope();
        var parent = fw.Scene.AddChildWithId<Node>(1);
        var unit = parent.AddChildWithId<Unit>(2, isFromPool: true);
        // Cancelling runs this callback in the middle of disposal. The exception must end up in
        // the log, and the later steps must still happen: detaching from the parent, switching off
        // and going back to the pool.
        unit.GetLifeCancellationTokenSource().Token.Register(() => throw new InvalidOperationException("callback failed"));

        unit.Dispose();

        Assert.Contains("callback failed", Assert.Single(fw.Log.Errors));
        Assert.False(parent.HasChild);
        Assert.False(unit.Enabled);
        var next = parent.AddChildWithId<Unit>(3, isFromPool: true);
        Assert.Same(unit, next);
        Assert.False(next.GetLifeCancellationTokenSource().IsCancellationRequested);
    }

    [Fact]
    public void Cancle_task_cancels_and_a_later_call_makes_a_new_source()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        var first = unit.GetLifeCancellationTokenSource();
        first.Token.Register(() => throw new InvalidOperationException("callback failed"));

        unit.Cancel();
        // The second call finds nothing to cancel, so the callback's error is logged once.
        unit.Cancel();

        Assert.True(first.IsCancellationRequested);
        Assert.Single(fw.Log.Errors);
        var second = unit.GetLifeCancellationTokenSource();
        Assert.NotSame(first, second);
        Assert.False(second.IsCancellationRequested);
    }

    [Fact]
    public void Get_or_add_component_returns_the_existing_one_or_adds_from_the_pool()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        var own = unit.AddComponent<Part>();

        // The existing component is returned as it is. The derived type counts as missing although
        // Part is present, so it is added, and from the pool.
        Assert.Same(own, unit.GetOrAddComponent<Part>());
        var added = unit.GetOrAddComponent<DerivedPart>();
        Assert.True(added.IsFromPool);
        Assert.Same(added, unit.GetOrAddComponent(typeof(DerivedPart)));
        Assert.Contains("Part.Awake", Journal.Lines);
    }

    [Fact]
    public void Event_shortcuts_create_the_component_only_when_registering()
    {
        using var fw = new FrameworkScope();
        var unit = fw.Scene.AddChildWithId<Unit>(1);
        var calls = new List<string>();
        Action<Entity> handler = e => calls.Add("named " + e.Id);
        Action<Hit> typed = h => calls.Add("typed " + h.Damage);

        // Firing, removing and publishing with no listeners must not create an EventCom just to
        // find it empty. Publish still returns the event it was given.
        unit.FireEvent("e");
        unit.OffEvent("e", handler);
        unit.UnSubscribe(typed);
        Assert.Equal(9, unit.Publish(new Hit { Damage = 9 }).Damage);
        Assert.Null(unit.GetComponent<EventCom>());

        unit.OnEvent("e", handler);
        unit.FireEvent("e");
        // The second argument replaces the unit as the entity passed to the handler, so the
        // scene's id is recorded.
        unit.FireEvent("e", fw.Scene);
        unit.OffEvent("e", handler);
        unit.FireEvent("e");

        unit.Subscribe(typed);
        unit.Publish(new Hit { Damage = 2 });
        unit.UnSubscribe(typed);
        // Disposing the receipt at the end of the using statement ends the subscription, so damage
        // 3 is recorded and damage 4 is not.
        using (unit.SubscribeWithReceipt(typed)) unit.Publish(new Hit { Damage = 3 });
        unit.Publish(new Hit { Damage = 4 });

        Assert.Equal(["named 1", $"named {fw.Scene.Id}", "typed 2", "typed 3"], calls);
    }
}
