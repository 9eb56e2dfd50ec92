/*
 * Checks when a behaviour's routines resume and what ends them. The scripts log the frame number
 * at their steps, so comparing the log pins both the order and the frame. A routine runs to its
 * first yield inside StartRoutine, before any frame, and that first step has to be counted in the
 * expected results.
 */
using System.Collections;

namespace Engine.Tests.Routines;

[Collection(StaticStateCollection.Name)]
public sealed class RoutineTests
{
    /// <summary>
    /// An empty behaviour, needed because routines are started on a component and end with it.
    /// </summary>
    private sealed class Host : Behaviour;

    private static IEnumerator Script(List<string> log)
    {
        log.Add($"start@{Time.FrameCount}");
        yield return null;
        log.Add($"next@{Time.FrameCount}");
        yield return Wait.Seconds(0.5f);
        log.Add($"seconds@{Time.FrameCount}");
        yield return Wait.EndOfFrame;
        log.Add($"end@{Time.FrameCount}");
        // Yielding an enumerator runs it as a nested routine: it starts in the same frame, 3,
        // waits two frames, and the outer script goes on in frame 5, where the inner one finishes.
        yield return Inner(log);
        log.Add($"after-inner@{Time.FrameCount}");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add($"inner@{Time.FrameCount}");
        yield return Wait.Frames(2);
        log.Add($"inner-done@{Time.FrameCount}");
    }

    [Fact]
    public void A_routine_steps_first_at_once_then_as_its_yields_ask()
    {
        using var e = new EngineFixture();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var routine = host.StartRoutine(Script(log));
        Assert.Equal(["start@0"], log);
        // 0.25 s frames: the half-second wait starts in frame 1 (game time 0) and is over in frame 3 (0.5).
        for (var i = 0; i < 8; i++) e.Frame(0.25);
        Assert.Equal(["start@0", "next@1", "seconds@3", "end@3", "inner@3", "inner-done@5", "after-inner@5"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Stopping_by_handle_and_destroying_the_host_end_routines_and_failures_are_logged()
    {
        using var e = new EngineFixture();
        var host = new SceneObject().AddComponent<Host>();
        var ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        IEnumerator Fail() { yield return null; throw new InvalidOperationException("step failed"); }
        var counter = host.StartRoutine(Count());
        var failing = host.StartRoutine(Fail());
        e.Frame();
        e.Frame();
        // One tick at the start and one in each of two frames make 3. The other routine's failure
        // in the first frame did not stop this one.
        Assert.Equal(3, ticks);
        Assert.False(failing.IsRunning);
        Assert.Contains(e.Errors, m => m.Contains("step failed"));
        host.StopRoutine(counter);
        e.Frame();
        Assert.Equal(3, ticks);
        // Starting again adds the fourth tick at once. The host is destroyed before the next
        // frame, so no fifth follows.
        var again = host.StartRoutine(Count());
        EngineObject.Destroy(host.SceneObject);
        e.Frame();
        Assert.Equal(4, ticks);
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_a_task_or_another_routine()
    {
        using var e = new EngineFixture();
        var host = new SceneObject().AddComponent<Host>();
        var gate = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator First() { yield return gate.Task; log.Add($"task@{Time.FrameCount}"); }
        IEnumerator Second(Routine other) { yield return other; log.Add($"routine@{Time.FrameCount}"); }
        var first = host.StartRoutine(First());
        host.StartRoutine(Second(first));
        e.Frame();
        gate.SetResult();
        e.Frame();
        e.Frame();
        // The task is still open in frame 1. In frame 2 the first routine ends and the one waiting
        // for it resumes in that same frame; the third frame shows that nothing runs twice.
        Assert.Equal(["task@2", "routine@2"], log);
    }
}
