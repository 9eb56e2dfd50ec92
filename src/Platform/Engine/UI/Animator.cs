namespace Engine;

/// <summary>
/// Plays clips of its <see cref="Controller"/> on its object's subtree in game time. A state is played by name:
/// the first clip whose name contains it, from its start; the clip's keys apply at once and then every frame
/// while the animator is enabled, holding the last key after the clip's end.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimationClip? playing;
    private float time;

    /// <summary>The clips, or null (then nothing plays).</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>The clip playing (or held at its end), or null.</summary>
    public AnimationClip? CurrentClip => playing;

    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => time;

    /// <summary>
    /// Plays the state <paramref name="stateName"/> from <paramref name="normalizedTime"/> (a fraction of the clip)
    /// on <paramref name="layer"/> (one layer, 0, is kept). Without a matching clip nothing changes.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var clip = Controller?.FindClip(stateName);
        if (clip is null) return;
        playing = clip;
        time = Math.Clamp(normalizedTime, 0f, 1f) * clip.Length;
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (playing is null) return;
        time = Math.Min(time + Time.DeltaTime, playing.Length);
        Apply();
    }

    private void Apply()
    {
        foreach (var curve in playing!.Curves)
        {
            var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (target is not null) target.LocalScale = curve.Evaluate(time);
        }
    }
}
