using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// Retries an asynchronous operation a fixed number of attempts in total, with an optional pause in real time
/// between them. The last failure is the result, unchanged; earlier failures are dropped without a log line.
/// </summary>
/// <remarks>
/// Standard tasks and frame-loop tasks are one type here: an <c>await</c> on the main thread resumes on the
/// engine's main-thread context. The pauses are frame-loop waits of real time (a paused game does not stretch
/// them) and cannot be cancelled, so they need a running engine.
/// </remarks>
public static class AsyncUtil
{
    /// <summary>Runs <paramref name="func"/> up to <paramref name="retryCount"/> times until its task succeeds.</summary>
    /// <param name="func">Starts one attempt; a synchronous exception counts as a failed attempt.</param>
    /// <param name="retryCount">Attempts in total; with 0 or less nothing is called and the task succeeds at once.</param>
    /// <param name="delaySeconds">Real-time pause between attempts; none when 0 or less.</param>
    /// <returns>A task that succeeds with the first successful attempt or fails with the last attempt's exception.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="func"/> is null.</exception>
    public static Task RetryAsync(Func<Task> func, int retryCount = 2, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(func);
        return retryCount <= 0 ? Task.CompletedTask : RunAttempts(func, retryCount, delaySeconds);
    }

    /// <summary>Runs <paramref name="func"/> up to <paramref name="retryCount"/> times until its task succeeds, and returns its value.</summary>
    /// <param name="func">Starts one attempt; a synchronous exception counts as a failed attempt.</param>
    /// <param name="retryCount">Attempts in total; with 0 or less nothing is called and the task fails with <see cref="NotSupportedException"/>.</param>
    /// <param name="delaySeconds">Real-time pause between attempts; none when 0 or less.</param>
    /// <returns>A task of the first successful attempt's value, or failing with the last attempt's exception.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="func"/> is null.</exception>
    public static Task<T> RetryAsync<T>(Func<Task<T>> func, int retryCount = 3, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(func);
        return RetryValue(func, retryCount, delaySeconds);
    }

    /// <summary>The frame-loop form of <see cref="RetryAsync(Func{Task}, int, float)"/>, with the same rules.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="func"/> is null.</exception>
    public static Task RetryLoopAsync(Func<Task> func, int retryCount = 2, float delaySeconds = 0) =>
        RetryAsync(func, retryCount, delaySeconds);

    /// <summary>The frame-loop form of <see cref="RetryAsync{T}(Func{Task{T}}, int, float)"/>, with the same rules.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="func"/> is null.</exception>
    public static Task<T> RetryLoopAsync<T>(Func<Task<T>> func, int retryCount = 3, float delaySeconds = 0) =>
        RetryAsync(func, retryCount, delaySeconds);

    private static async Task<T> RetryValue<T>(Func<Task<T>> func, int retryCount, float delaySeconds)
    {
        // No attempt means no value to return: a failed task, not a default value the caller might take as real.
        if (retryCount <= 0) throw new NotSupportedException("A retry with no attempts cannot produce a value.");
        var succeeded = (Task<T>)await RunAttempts(func, retryCount, delaySeconds);
        return succeeded.Result;
    }

    /// <summary>Runs the attempts and returns the task that succeeded; the last failure propagates as it was thrown.</summary>
    private static async Task<Task> RunAttempts(Func<Task> func, int retryCount, float delaySeconds)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var task = func() ?? throw new InvalidOperationException("The retried operation returned no task.");
                await task;
                return task;
            }
            catch when (attempt < retryCount)
            {
                // Not the last attempt: the failure is dropped and the operation runs again.
            }
            if (delaySeconds > 0) await FrameTask.DelayRealtime(delaySeconds);
        }
    }
}
