/*
 * Checks how the host's pump drives posted callbacks, frame and time waits, cancellation, error
 * logging and hand-over from worker threads. A test starts work on the main thread, advances the
 * engine by explicit frames, and asserts which frame or thread the continuation ran on. Nothing
 * moves between frames, so a wait can only finish while a frame is pumped or the host is disposed.
 * Tests that involve the thread pool go through RunFramesUntil, which gives the workers real time
 * between frames.
 */
namespace Engine.Tests.Tasks;

/// <summary>
/// Frame count, time scale and the current host are static, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PumpAndWaitTests
{
    [Fact]
    public void Posted_work_runs_at_the_next_pump_and_work_posted_during_a_pump_waits_one_more()
    {
        using var e = new EngineFixture();
        var order = new List<string>();
        // The outer callback runs in frame 1 and posts the inner one while that pump is under way.
        // The inner one must land in frame 2, so a callback that keeps reposting itself cannot
        // hold up a frame.
        e.Host.Context.Post(_ =>
        {
            order.Add($"a{Time.FrameCount}");
            e.Host.Context.Post(_ => order.Add($"b{Time.FrameCount}"), null);
        }, null);
        Assert.Empty(order);
        e.Frame();
        Assert.Equal(["a1"], order);
        e.Frame();
        Assert.Equal(["a1", "b2"], order);
    }

    [Fact]
    public void Await_on_the_main_thread_resumes_inside_the_frame_the_wait_fires()
    {
        using var e = new EngineFixture();
        var seen = new List<(string, long)>();
        async Task Body()
        {
            // The body resumes in frame 1, three more frames bring it to frame 4, and the
            // end-of-frame wait is met within that same frame 4.
            await FrameTask.NextFrame();
            seen.Add(("next", Time.FrameCount));
            Assert.True(e.Host.Context.IsMainThread);
            await FrameTask.DelayFrames(3);
            seen.Add(("frames", Time.FrameCount));
            await FrameTask.EndOfFrame();
            seen.Add(("end", Time.FrameCount));
        }
        var task = Body();
        e.Frame();
        Assert.Equal([("next", 1L)], seen);
        e.Host.RunUntilDone(task, 10);
        Assert.Equal([("next", 1L), ("frames", 4L), ("end", 4L)], seen);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(1.0, 0.25, 4)]   // fires on the 4th frame: game time 1.0 reaches the deadline exactly
    [InlineData(1.0, 0.3, 4)]    // 0.9 < 1.0 <= 1.2
    [InlineData(0.0, 0.5, 1)]    // zero delay: next pump
    public void Game_time_delay_fires_on_the_first_frame_at_or_after_its_deadline(float delay, double step, int expectedFrame)
    {
        using var e = new EngineFixture();
        // Spending frame 1 at game time 0 makes the deadline equal to the delay itself.
        e.Frame(0); // frame 1 at game time 0
        var task = FrameTask.Delay(delay);
        long firedAt = -1;
        // Running synchronously records the frame in which the wait fires; a continuation queued
        // to the pool could read a later count.
        task.ContinueWith(_ => firedAt = Time.FrameCount, TaskContinuationOptions.ExecuteSynchronously);
        for (var i = 0; i < 10 && firedAt < 0; i++) e.Frame(step);
        // The 1 is the frame already spent. With delay 1.0 and step 0.3, frames 2 to 5 reach 0.3,
        // 0.6, 0.9 and 1.2, so the wait fires in frame 5, which is 1 + 4.
        Assert.Equal(1 + expectedFrame, firedAt);
    }

    [Fact]
    public void Game_time_follows_the_time_scale_and_real_time_does_not()
    {
        using var e = new EngineFixture();
        e.Frame(0);
        // At half scale one real second adds 0.5 of game time, so the game wait of 1 needs two
        // frames where the real one needs one.
        Time.TimeScale = 0.5f;
        var game = FrameTask.Delay(1f);
        var real = FrameTask.DelayRealtime(1f);
        e.Frame(1.0);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(game.IsCompleted);
        Assert.Equal(0.5, e.Host.GameTime, 9);
        e.Frame(1.0);
        Assert.True(game.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancellation_ends_a_wait_with_OperationCanceledException_at_the_next_pump()
    {
        using var e = new EngineFixture();
        using var cts = new CancellationTokenSource();
        var wait = FrameTask.Delay(100f, cts.Token);
        e.Frame();
        cts.Cancel();
        // Cancelling does not complete the wait on the spot; the next pump does, which keeps the
        // continuation inside a frame.
        Assert.False(wait.IsCompleted);
        e.Frame();
        Assert.True(wait.IsCanceled);
        var ex = Assert.ThrowsAny<OperationCanceledException>(() => wait.GetAwaiter().GetResult());
        Assert.Equal(cts.Token, ex.CancellationToken);
        Assert.True(FrameTask.NextFrame(cts.Token).IsCanceled); // already cancelled: at once
        // The block body keeps the lambda an Action, so the exception has to come from the call
        // itself and not from a returned task.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = FrameTask.Delay(float.NaN); });
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.RealSeconds(float.NaN));
    }

    [Fact]
    public void A_failing_fire_and_forget_task_is_logged_on_the_main_thread_and_frames_go_on()
    {
        using var e = new EngineFixture();
        async Task Fails()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("boom");
        }
        Fails().Forget();
        Task.Run(() => throw new FormatException("from the pool")).Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        // The two faulted tasks count as errors, while the cancelled one only yields a warning and
        // so is not part of the 2.
        RunFramesUntil(e, () => e.Errors.Count == 2);
        Assert.Contains(e.Log.Messages(LogKind.Warning), m => m.Contains("cancelled"));
        Assert.Contains(e.Errors, m => m.Contains("boom"));
        Assert.Contains(e.Errors, m => m.Contains("from the pool"));
        e.Frame();
    }

    [Fact]
    public void Async_void_failures_and_posted_exceptions_are_logged_not_fatal()
    {
        using var e = new EngineFixture();
        async void Boom()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("async void boom");
        }
        Boom();
        e.Host.Context.Post(_ => throw new ArgumentException("posted boom"), null);
        e.Frame();
        // An async void method hands its exception to the synchronization context it started on.
        // Boom throws during frame 1, and work posted during a pump waits for the next one, so a
        // second frame is needed.
        e.Frame();
        Assert.Contains(e.Errors, m => m.Contains("async void boom"));
        Assert.Contains(e.Errors, m => m.Contains("posted boom"));
    }

    [Fact]
    public void Work_from_another_thread_comes_back_to_the_main_thread()
    {
        using var e = new EngineFixture();
        int? resumedOn = null;
        async Task Body()
        {
            await Task.Run(() => Thread.Sleep(1));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var task = Body();
        Assert.True(RunFramesUntil(e, () => task.IsCompleted), "the worker never came back");
        Assert.Equal(e.Host.Context.MainThreadId, resumedOn);
    }

    [Fact]
    public void Send_from_another_thread_runs_at_the_pump_and_waits_for_it()
    {
        using var e = new EngineFixture();
        var ranOn = 0;
        // Send blocks the worker until a pump has run the callback, so the main thread has to keep
        // running frames instead of waiting on the sender.
        var sender = Task.Run(() => e.Host.Context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        RunFramesUntil(e, () => sender.IsCompleted);
        Assert.True(sender.IsCompletedSuccessfully, sender.Exception?.ToString());
        Assert.Equal(e.Host.Context.MainThreadId, ranOn);
    }

    [Fact]
    public void Disposing_the_host_cancels_pending_waits()
    {
        // Disposal is the step under test, so it is called by hand before the asserts instead of
        // through using.
        var e = new EngineFixture();
        var wait = FrameTask.Delay(10f);
        e.Dispose();
        Assert.True(wait.IsCanceled);
        Assert.Null(EngineHost.CurrentOrNull);
    }

    // Work on the thread pool needs real time (a busy pool under a parallel test run may take a while),
    // so these frames wait a moment each instead of racing through a fixed frame budget.
    private static bool RunFramesUntil(EngineFixture e, Func<bool> condition) =>
        e.Host.RunUntil(() => condition() || WaitAMoment(), 20_000);

    /// <summary>
    /// Returning false leaves the outcome to the condition alone; the sleep is reached only when
    /// the condition is not yet met.
    /// </summary>
    private static bool WaitAMoment()
    {
        Thread.Sleep(1);
        return false;
    }
}
