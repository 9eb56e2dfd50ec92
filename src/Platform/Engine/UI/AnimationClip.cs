using System.Numerics;

namespace Engine;

/// <summary>One key of a scale curve: the local scale at a time.</summary>
/// <param name="Time">Seconds from the clip's start.</param>
/// <param name="Scale">The local scale then.</param>
public readonly record struct ScaleKey(float Time, Vector3 Scale);

/// <summary>The local scale of the object at a child path (relative to the animator's object; "" is the object itself), linear between keys.</summary>
public sealed class ScaleCurve
{
    /// <summary>A curve of keys in time order.</summary>
    /// <exception cref="ArgumentException">No key, or the keys are not in time order.</exception>
    public ScaleCurve(string path, IReadOnlyList<ScaleKey> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (var i = 1; i < keys.Count; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException("The keys are not in time order.", nameof(keys));
        Path = path;
        Keys = [.. keys];
    }

    /// <summary>The child path ("" for the animator's own object).</summary>
    public string Path { get; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<ScaleKey> Keys { get; }

    /// <summary>The scale at a time: the first key's before it, the last key's after it, linear in between.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Scale;
        for (var i = 1; i < Keys.Count; i++)
        {
            var (a, b) = (Keys[i - 1], Keys[i]);
            if (time > b.Time) continue;
            var span = b.Time - a.Time;
            return span <= 0 ? b.Scale : Vector3.Lerp(a.Scale, b.Scale, (time - a.Time) / span);
        }
        return Keys[^1].Scale;
    }
}

/// <summary>A named animation of a given length.</summary>
public sealed class AnimationClip
{
    /// <summary>A clip of scale curves.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The length is negative or not a number.</exception>
    public AnimationClip(string name, float length, IReadOnlyList<ScaleCurve>? curves = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length cannot be negative.");
        Name = name;
        Length = length;
        Curves = [.. curves ?? []];
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The length in seconds.</summary>
    public float Length { get; }

    /// <summary>What the clip animates.</summary>
    public IReadOnlyList<ScaleCurve> Curves { get; }
}

/// <summary>The clips an animator can play, in order.</summary>
public sealed class AnimatorController
{
    /// <summary>A controller of clips in the given order.</summary>
    public AnimatorController(IReadOnlyList<AnimationClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        AnimationClips = [.. clips];
    }

    /// <summary>The clips in order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips { get; }

    /// <summary>The first clip whose name contains <paramref name="state"/> (ordinal), or null; the empty name matches none.</summary>
    public AnimationClip? FindClip(string? state)
    {
        if (string.IsNullOrEmpty(state)) return null;
        foreach (var clip in AnimationClips)
            if (clip.Name.Contains(state, StringComparison.Ordinal)) return clip;
        return null;
    }
}
