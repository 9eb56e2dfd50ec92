/*
 * Checks the shared object that hosts coroutines and the factories that build delayed calls for
 * it. Instance supplies the live proxy, a factory wraps an action in a routine, and nothing runs
 * until StartRoutine receives that routine. The tests then advance frames through EngineScope and
 * compare the frame number or real time noted by each action. Time and the proxy are static state,
 * so every test opens its own engine scope first.
 */
using Engine;

namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class CoroutineProxyTests
{
    // Each test starts its engine in its own body: the test runner installs its own synchronization context
    // after the constructor, and the engine's must be the current one for awaits to resume inside frames.

    /// <summary>A behaviour that runs an action from its update hook, inside a frame.</summary>
    private sealed class UpdateHook : Behaviour
    {
        public Action? Action;

        protected override void OnUpdate()
        {
            // The field is cleared before the call, so the action runs in one update only, even if
            // it throws or sets a new action.
            var action = Action;
            Action = null;
            action?.Invoke();
        }
    }

    [Fact]
    public void Instance_makes_one_proxy_object_and_a_new_one_once_it_is_destroyed()
    {
        using var engine = new EngineScope();
        var first = CoroutineProxy.Instance;

        Assert.Same(first, CoroutineProxy.Instance);
        Assert.Equal("CoroutineProxy", first.SceneObject.Name);
        Assert.Same(first.SceneObject, SceneObject.Find("CoroutineProxy"));
        // The object may go away with its scene, so callers should ask for Instance again instead
        // of keeping a reference.
        Assert.False(first.SceneObject.SurvivesSceneLoad);

        // Instance has to notice that its cached proxy is dead, not merely that the reference is
        // non-null.
        EngineObject.Destroy(first.SceneObject);
        var second = CoroutineProxy.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Destroying_the_proxy_component_destroys_its_object_but_a_stray_copy_does_not()
    {
        using var engine = new EngineScope();
        var proxy = CoroutineProxy.Instance;
        // This second component is not the one Instance holds, so its destruction must leave the
        // shared proxy and its object alone.
        var stray = new SceneObject("Other").AddComponent<CoroutineProxy>();

        EngineObject.Destroy(stray);
        Assert.True(proxy.SceneObject.IsAlive());
        Assert.Same(proxy, CoroutineProxy.Instance);

        var obj = proxy.SceneObject;
        EngineObject.Destroy(proxy);
        Assert.False(obj.IsAlive());
        Assert.NotSame(proxy, CoroutineProxy.Instance);
    }

    [Fact]
    public void RunWaitFrames_calls_at_once_for_zero_and_the_given_number_of_frames_later_otherwise()
    {
        using var engine = new EngineScope();
        // One frame is run first so that the expected numbers count from frame 1.
        engine.Frame();
        var calls = new List<string>();
        var proxy = CoroutineProxy.Instance;

        // Zero and negative counts run the action inside StartRoutine, so both entries exist
        // before another frame is run.
        proxy.StartRoutine(CoroutineProxy.RunWaitFrames(0, () => calls.Add($"zero@{Time.FrameCount}")));
        proxy.StartRoutine(CoroutineProxy.RunWaitFrames(-3, () => calls.Add($"negative@{Time.FrameCount}")));
        var two = CoroutineProxy.RunWaitFrames(2, () => calls.Add($"two@{Time.FrameCount}"));
        Assert.Equal(["zero@1", "negative@1"], calls); // the factories do not start anything themselves
        // Started at frame 1 with a count of 2, the action is due at frame 3. The loop goes on to
        // frame 4, which would show a second call.
        proxy.StartRoutine(two);
        for (var i = 0; i < 3; i++) engine.Frame();

        Assert.Equal(["zero@1", "negative@1", "two@3"], calls);
    }

    [Fact]
    public void RunNextFrame_waits_one_frame_and_RunEndFrame_the_end_of_the_current_one()
    {
        using var engine = new EngineScope();
        var calls = new List<string>();
        var probe = new SceneObject("Probe").AddComponent<UpdateHook>();
        // This frame passes while the hook has no action, so the routines below start in the
        // middle of frame 2.
        engine.Frame();
        probe.Action = () =>
        {
            CoroutineProxy.Instance.StartRoutine(CoroutineProxy.RunEndFrame(() => calls.Add($"end@{Time.FrameCount}")));
            CoroutineProxy.Instance.StartRoutine(CoroutineProxy.RunNextFrame(() => calls.Add($"next@{Time.FrameCount}")));
            // This entry comes first in the list because neither routine may call its action
            // during StartRoutine.
            calls.Add($"started@{Time.FrameCount}");
        };

        engine.Frame();
        engine.Frame();

        Assert.Equal(["started@2", "end@2", "next@3"], calls);
    }

    [Fact]
    public void RunWaitForSeconds_counts_scaled_game_time()
    {
        using var engine = new EngineScope();
        engine.Frame();
        Time.TimeScale = 0.5f;
        // A negative value means not called yet, since real time here is never below zero.
        var calledAt = -1.0;
        CoroutineProxy.Instance.StartRoutine(CoroutineProxy.RunWaitForSeconds(1f, () => calledAt = Time.RealTimeSinceStartupAsDouble));

        // Each 0.25 s frame adds 0.125 s of game time at half speed, so eight frames make up the
        // one second. The limit of 20 only stops a routine that never finishes.
        engine.Host.RunUntil(() => calledAt >= 0, 20, secondsPerFrame: 0.25);

        // One second of game time at half speed takes two seconds of real time.
        Assert.Equal(2.0, calledAt - 1.0 / 60, 9); // started after the first frame, at 1/60 s
    }

    [Fact]
    public void A_throwing_action_is_logged_by_the_routine_runner_and_the_frames_go_on()
    {
        using var engine = new EngineScope();
        // The same exception object is looked for in the log, so an unrelated error cannot satisfy
        // the check.
        var failure = new InvalidOperationException("action failed");
        CoroutineProxy.Instance.StartRoutine(CoroutineProxy.RunNextFrame(() => throw failure));

        engine.Frame();
        engine.Frame();

        Assert.Contains(engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Exception == failure);
        Assert.True(CoroutineProxy.Instance.IsAlive());
    }

    [Fact]
    public void A_missing_action_is_refused_when_the_routine_is_made()
    {
        using var engine = new EngineScope();
        // The body of a C# iterator does not run until it is first advanced. To throw here, where
        // no routine is started, the null check must run in the factory call itself.
        Assert.Throws<ArgumentNullException>(() => CoroutineProxy.RunEndFrame(null!));
        Assert.Throws<ArgumentNullException>(() => CoroutineProxy.RunNextFrame(null!));
        Assert.Throws<ArgumentNullException>(() => CoroutineProxy.RunWaitForSeconds(1, null!));
        Assert.Throws<ArgumentNullException>(() => CoroutineProxy.RunWaitFrames(0, null!));
    }
}
