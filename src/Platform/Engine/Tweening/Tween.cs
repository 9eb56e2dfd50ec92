namespace Engine;

/// <summary>
/// A change over game time, started when it is made and stepped once per frame after the update hooks. A tween
/// ends by completing (its completion actions run once) or by <see cref="Kill"/>; a tween whose target was
/// destroyed ends quietly, without completing.
/// </summary>
public abstract class Tween
{
    private readonly List<Action> completed = [];
    private double startTime;
    internal bool Owned;

    private protected Tween(float duration)
    {
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration cannot be negative.");
        Duration = duration;
        startTime = EngineHost.Current.GameTime;
        EngineHost.Current.Tweens.Add(this);
    }

    /// <summary>The length in seconds.</summary>
    public float Duration { get; private protected set; }

    /// <summary>True until the tween has completed or was killed.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Adds an action run once when the tween completes (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        completed.Add(action);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete)
        {
            Goto(Duration);
            Complete();
            return;
        }
        IsPlaying = false;
    }

    /// <summary>Steps a free tween to the host's game time; true while it goes on.</summary>
    internal bool Step(double now)
    {
        if (!IsPlaying) return false;
        var elapsed = (float)(now - startTime);
        if (!Goto(Math.Min(elapsed, Duration)))
        {
            IsPlaying = false;
            return false;
        }
        if (elapsed >= Duration) Complete();
        return IsPlaying;
    }

    /// <summary>Shows the state at a time from the start; false when the target is gone (the tween ends quietly).</summary>
    internal abstract bool Goto(float time);

    private void Complete()
    {
        IsPlaying = false;
        foreach (var action in completed)
        {
            try { action(); }
            catch (Exception e) { LogConsole.Exception(e); }
        }
    }
}

/// <summary>Steps the free tweens of a host (those not inside a sequence), in the order they were made.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];

    public void Add(Tween tween) => tweens.Add(tween);

    public void Step(double now)
    {
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.Owned) t.Step(now);
        }
        tweens.RemoveAll(static t => t.Owned || !t.IsPlaying);
    }

    public void Clear() => tweens.Clear();
}
