namespace Engine;

/// <summary>
/// Waits bound to the running engine's frame loop. Each wait completes on the main thread in the first frame
/// at or after its deadline (never in the call that starts it), and an <c>await</c> on the main thread resumes
/// right there, inside that frame's pump. A cancelled token ends the wait with
/// <see cref="OperationCanceledException"/> at the next pump (at once when it is already cancelled).
/// </summary>
public static class FrameTask
{
    /// <summary>Completes at the update step of the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) => DelayFrames(1, cancellationToken);

    /// <summary>Completes at the update step <paramref name="count"/> frames later (the next frame for 1 or less).</summary>
    public static Task DelayFrames(int count, CancellationToken cancellationToken = default)
    {
        var host = EngineHost.Current;
        return host.Waits.Add(FrameWaits.Kind.Frames, host.FrameCount + Math.Max(1, count), null, cancellationToken);
    }

    /// <summary>Completes at the end of the current frame (after it was drawn), or of the next one when called outside a frame's update and render.</summary>
    public static Task EndOfFrame(CancellationToken cancellationToken = default) =>
        EngineHost.Current.Waits.Add(FrameWaits.Kind.EndOfFrame, 0, null, cancellationToken);

    /// <summary>A negative length counts as 0; not-a-number is refused, as it would never come due.</summary>
    internal static double CheckSeconds(float seconds, string name = "seconds") =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(name, seconds, "A wait needs a number of seconds.") : Math.Max(0, seconds);

    /// <summary>Completes at the first update step at which game time has advanced by <paramref name="seconds"/> (scaled by the time scale).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is not a number.</exception>
    public static Task Delay(float seconds, CancellationToken cancellationToken = default)
    {
        var host = EngineHost.Current;
        return host.Waits.Add(FrameWaits.Kind.GameTime, host.GameTime + CheckSeconds(seconds), null, cancellationToken);
    }

    /// <summary>Completes at the first update step at which <paramref name="seconds"/> of real time have passed.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is not a number.</exception>
    public static Task DelayRealtime(float seconds, CancellationToken cancellationToken = default)
    {
        var host = EngineHost.Current;
        return host.Waits.Add(FrameWaits.Kind.RealTime, host.RealTimeSinceStartup + CheckSeconds(seconds), null, cancellationToken);
    }

    /// <summary>Completes at the first update step at which <paramref name="condition"/> returns true (tested once per frame, from the next frame on).</summary>
    /// <remarks>An exception thrown by the condition faults the task.</remarks>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return EngineHost.Current.Waits.Add(FrameWaits.Kind.Until, 0, condition, cancellationToken);
    }

    /// <summary>Completes on the main thread at the next pump (from any thread); an <c>await</c> on it continues there.</summary>
    public static Task SwitchToMainThread(CancellationToken cancellationToken = default)
    {
        var host = EngineHost.Current;
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        var source = new TaskCompletionSource();
        host.Context.Post(static s =>
        {
            var (src, token) = ((TaskCompletionSource, CancellationToken))s!;
            if (token.IsCancellationRequested) src.TrySetCanceled(token);
            else src.TrySetResult();
        }, (source, cancellationToken));
        return source.Task;
    }
}
