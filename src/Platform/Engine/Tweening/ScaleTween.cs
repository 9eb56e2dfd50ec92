using System.Numerics;

namespace Engine;

/// <summary>Moves a transform's local scale from where it is when the tween begins to a target, linearly.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform target;
    private readonly Vector3 to;
    private Vector3 from;
    private bool begun;

    /// <summary>A scale tween of <paramref name="target"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public ScaleTween(Transform target, Vector3 to, float duration) : base(duration)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.to = to;
    }

    internal override bool Goto(float time)
    {
        if (!target.IsAlive()) return false;
        if (!begun)
        {
            begun = true;
            from = target.LocalScale;
        }
        target.LocalScale = Duration <= 0 ? to : Vector3.Lerp(from, to, Math.Clamp(time / Duration, 0f, 1f));
        return true;
    }
}

/// <summary>Tweens placed on one timeline: each inserted tween begins at its insert time; the sequence completes when the last one ends.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> items = [];

    /// <summary>An empty sequence, started now.</summary>
    public Sequence() : base(0f) { }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds of this sequence; the sequence now steps it.</summary>
    /// <exception cref="ArgumentException">The tween already belongs to a sequence, is this sequence or has ended.</exception>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Owned || !tween.IsPlaying) throw new ArgumentException("The tween cannot join this sequence.", nameof(tween));
        if (!(atTime >= 0)) throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "An insert time cannot be negative.");
        tween.Owned = true;
        items.Add((atTime, tween));
        Duration = MathF.Max(Duration, atTime + tween.Duration);
        return this;
    }

    internal override bool Goto(float time)
    {
        foreach (var (at, tween) in items)
        {
            if (time < at) continue;
            if (!tween.Goto(Math.Min(time - at, tween.Duration))) return false;
        }
        return true;
    }
}
