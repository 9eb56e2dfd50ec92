/*
 * Checks that the plain and value-returning retry helpers, each in two variants, agree on attempt
 * counts, pauses, final errors and argument checks. Most theories go through Retry, which maps a
 * form name to one helper and numbers the attempts, so one test body covers the four forms. An
 * EngineScope has to exist before the helper is called, and the host's frames then move time and
 * resume the awaits. Where no pause or frame wait is involved, the returned task is inspected
 * straight away without running a frame.
 */
using Engine;

namespace Vu.Qel.Main.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because a test
/// writes static engine state such as Time.TimeScale.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class AsyncUtilTests
{
    // Each test starts its engine in its own body: the test runner installs its own synchronization context
    // after the constructor, and the engine's must be the current one for awaits to resume inside frames.

    public static TheoryData<string> Forms => ["RetryAsync", "RetryLoopAsync", "RetryAsync<T>", "RetryLoopAsync<T>"];

    /// <summary>Runs one of the four forms over an attempt body that gets the attempt number (1 first).</summary>
    private static Task Retry(string form, Func<int, Task> attempt, int retryCount, float delaySeconds)
    {
        // Both delegates capture this one counter, and the pre-increment makes the first attempt
        // number 1.
        var calls = 0;
        Func<Task> plain = () => attempt(++calls);
        // The 42 is returned only after the attempt's task succeeds, so a failed attempt fails the
        // value form in the same way as the plain one.
        Func<Task<int>> value = async () =>
        {
            await attempt(++calls);
            return 42;
        };
        // The last arm takes whatever is left, now only "RetryLoopAsync<T>". A new name in Forms
        // needs its own arm, or it would silently run that helper again.
        return form switch
        {
            "RetryAsync" => AsyncUtil.RetryAsync(plain, retryCount, delaySeconds),
            "RetryLoopAsync" => AsyncUtil.RetryLoopAsync(plain, retryCount, delaySeconds),
            "RetryAsync<T>" => AsyncUtil.RetryAsync(value, retryCount, delaySeconds),
            _ => AsyncUtil.RetryLoopAsync(value, retryCount, delaySeconds),
        };
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Two_failures_then_success_run_three_attempts_with_two_real_time_pauses(string form)
    {
        using var engine = new EngineScope();
        Time.TimeScale = 0; // game time stands still: only real time can end the pauses
        var startedAt = new List<double>();
        var task = Retry(form, n =>
        {
            // Real time is recorded at the start of each attempt, so the gaps between entries are
            // the pauses.
            startedAt.Add(Time.RealTimeSinceStartupAsDouble);
            return n < 3 ? Task.FromException(new IOException("attempt " + n)) : Task.CompletedTask;
        }, 3, 0.5f);

        // At 0.25 s per frame a 0.5 s pause takes two frames, so the attempts start at 0, 0.5 and
        // 1.0. These steps are exact in binary, which is why the list can be compared without a
        // tolerance.
        _ = engine.Host.RunUntilDone(task, 100, secondsPerFrame: 0.25);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([0.0, 0.5, 1.0], startedAt);
        if (task is Task<int> withValue) Assert.Equal(42, ResultOf(withValue));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_attempt_failing_ends_with_the_last_exception_unchanged(string form)
    {
        using var engine = new EngineScope();
        var thrown = new List<Exception>();
        var task = Retry(form, n =>
        {
            var e = new InvalidDataException("attempt " + n);
            thrown.Add(e);
            return Task.FromException(e);
        }, 2, 0);

        // Without pauses the attempts follow each other at once.
        Assert.True(task.IsFaulted);
        Assert.Equal(2, thrown.Count);
        // The second attempt's exception must come back as the same object, and the single inner
        // exception shows that the first failure is not collected beside it.
        Assert.Same(thrown[1], task.Exception!.InnerException);
        Assert.Single(task.Exception.InnerExceptions);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_synchronous_throw_and_a_later_asynchronous_failure_count_as_failed_attempts(string form)
    {
        using var engine = new EngineScope();
        var attempts = 0;
        // Attempt 1 fails before its first await, attempt 2 fails a frame later, and attempt 3
        // waits a frame and succeeds. Both kinds of failure must use up one of the three attempts.
        var task = Retry(form, async n =>
        {
            attempts = n;
            if (n == 1) throw new FormatException("synchronous");
            await FrameTask.NextFrame();
            if (n == 2) throw new FormatException("after a frame");
        }, 3, 0);

        engine.Host.RunUntilDone(task, 10);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(3, attempts);
    }

    [Fact]
    public void The_default_attempt_counts_are_two_for_the_plain_forms_and_three_for_the_value_forms()
    {
        using var engine = new EngineScope();
        var counts = new int[4];
        // Task.FromException<int> makes the last two lambdas bind to the value overloads, while
        // the first two bind to the plain ones. No frame runs before the asserts, so the default
        // delay must not hold up the second or third attempt.
        var tasks = new Task[]
        {
            AsyncUtil.RetryAsync(() => { counts[0]++; return Task.FromException(new IOException()); }),
            AsyncUtil.RetryLoopAsync(() => { counts[1]++; return Task.FromException(new IOException()); }),
            AsyncUtil.RetryAsync(() => { counts[2]++; return Task.FromException<int>(new IOException()); }),
            AsyncUtil.RetryLoopAsync(() => { counts[3]++; return Task.FromException<int>(new IOException()); }),
        };

        Assert.All(tasks, t => Assert.True(t.IsFaulted));
        Assert.Equal([2, 2, 3, 3], counts);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void No_attempts_succeed_without_a_call_for_the_plain_forms_and_fail_as_not_supported_for_the_value_forms(int retryCount)
    {
        using var engine = new EngineScope();
        var calls = 0;
        // Both operations would succeed if called, so the outcomes below can come only from the
        // attempt count.
        Task Plain() { calls++; return Task.CompletedTask; }
        Task<int> Value() { calls++; return Task.FromResult(1); }

        Assert.True(AsyncUtil.RetryAsync(Plain, retryCount).IsCompletedSuccessfully);
        Assert.True(AsyncUtil.RetryLoopAsync(Plain, retryCount).IsCompletedSuccessfully);
        var value = AsyncUtil.RetryAsync(Value, retryCount);
        var loopValue = AsyncUtil.RetryLoopAsync(Value, retryCount);

        // Exception is read with no frame in between, so the value forms must return a task that
        // has already failed.
        Assert.IsType<NotSupportedException>(value.Exception!.InnerException);
        Assert.IsType<NotSupportedException>(loopValue.Exception!.InnerException);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_pause_waits_for_the_frame_loop_and_a_cancelled_last_attempt_ends_cancelled()
    {
        using var engine = new EngineScope();
        using var cancelled = new CancellationTokenSource();
        // Task.FromCanceled accepts only a token that is already cancelled, so this comes before
        // the first attempt.
        cancelled.Cancel();
        var attempts = 0;
        var task = AsyncUtil.RetryAsync(() => { attempts++; return Task.FromCanceled(cancelled.Token); }, 2, 1f);

        // The first attempt runs inside the RetryAsync call itself. Its cancellation counts as a
        // failure and starts the 1 s pause.
        Assert.Equal(1, attempts);
        engine.Host.RunFrames(3, 0.25); // 0.75 s: the pause is not over
        Assert.Equal(1, attempts);
        // One more frame of 0.25 s brings the total to 1 s and lets the second attempt run.
        engine.Host.RunUntilDone(task, 10, 0.25);

        Assert.Equal(2, attempts);
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void A_missing_operation_is_refused_at_once()
    {
        using var engine = new EngineScope();
        // Refused in the call itself, not through the returned task.
        Assert.IsType<ArgumentNullException>(SyncThrow.Of(() => AsyncUtil.RetryAsync(null!)));
        // The type argument selects the value overload, since a bare null gives nothing to infer
        // it from.
        Assert.IsType<ArgumentNullException>(SyncThrow.Of(() => AsyncUtil.RetryLoopAsync<int>(null!)));
    }

    // Test bodies stay synchronous so their awaits resume on the engine's context, not the test runner's.
    private static T ResultOf<T>(Task<T> finished) => finished.Result;
}

