namespace Engine;

/// <summary>
/// The pending frame-bound waits of one host. A wait fires on the first pump at or after its deadline and never
/// in the call that created it; its continuation runs inline on the main thread, inside that pump. Cancellation
/// is checked at each pump, so a cancelled wait ends with <see cref="OperationCanceledException"/> at the next one.
/// </summary>
internal sealed class FrameWaits
{
    internal enum Kind { Frames, GameTime, RealTime, Until, EndOfFrame }

    private sealed class Wait(Kind kind, double deadline, Func<bool>? condition, CancellationToken token)
    {
        public readonly Kind Kind = kind;
        public readonly double Deadline = deadline;
        public readonly Func<bool>? Condition = condition;
        public readonly CancellationToken Token = token;
        public readonly TaskCompletionSource Source = new();
    }

    private readonly object gate = new();
    private readonly List<Wait> update = [];
    private readonly List<Wait> endOfFrame = [];
    private readonly List<Wait> firing = [];

    public int Count { get { lock (gate) return update.Count + endOfFrame.Count; } }

    public Task Add(Kind kind, double deadline, Func<bool>? condition, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var wait = new Wait(kind, deadline, condition, token);
        lock (gate) (kind == Kind.EndOfFrame ? endOfFrame : update).Add(wait);
        return wait.Source.Task;
    }

    /// <summary>Fires the update-step waits that are due; those added while firing wait for the next pump.</summary>
    public void FireUpdate(long frame, double gameTime, double realTime) => Fire(update, frame, gameTime, realTime);

    /// <summary>Fires every end-of-frame wait added before this call.</summary>
    public void FireEndOfFrame() => Fire(endOfFrame, 0, 0, 0);

    private void Fire(List<Wait> list, long frame, double gameTime, double realTime)
    {
        lock (gate)
        {
            if (list.Count == 0) return;
            firing.AddRange(list);
            list.Clear();
        }
        var keep = 0;
        for (var i = 0; i < firing.Count; i++)
        {
            var w = firing[i];
            if (w.Token.IsCancellationRequested)
            {
                w.Source.TrySetCanceled(w.Token);
                continue;
            }
            bool due;
            try
            {
                due = w.Kind switch
                {
                    Kind.Frames => frame >= w.Deadline,
                    Kind.GameTime => gameTime >= w.Deadline,
                    Kind.RealTime => realTime >= w.Deadline,
                    Kind.Until => w.Condition!(),
                    _ => true,
                };
            }
            catch (Exception e)
            {
                w.Source.TrySetException(e);
                continue;
            }
            if (due) w.Source.TrySetResult();
            else firing[keep++] = w;
        }
        lock (gate)
        {
            // Waits still pending go back in front of those added meanwhile, so firing order stays creation order.
            firing.RemoveRange(keep, firing.Count - keep);
            list.InsertRange(0, firing);
        }
        firing.Clear();
    }

    /// <summary>Cancels every pending wait (at shutdown), so nothing awaits a frame that never comes.</summary>
    public void CancelAll()
    {
        Wait[] all;
        lock (gate)
        {
            all = [.. update, .. endOfFrame];
            update.Clear();
            endOfFrame.Clear();
        }
        foreach (var w in all) w.Source.TrySetCanceled();
    }
}
