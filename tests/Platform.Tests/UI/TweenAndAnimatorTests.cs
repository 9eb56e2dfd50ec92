/*
 * Checks that tweens, sequences and animator clips advance with the engine's game time. A test
 * creates its objects, steps the host by chosen frame times and reads the transform's scale, which
 * changes linearly and so can be worked out by hand. Most tests first spend one frame that adds no
 * time, so that later steps count in full. Endings are covered too: completion, killing, a
 * destroyed target and a clip held at its last key.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class TweenAndAnimatorTests
{
    [Fact]
    public void A_sequence_runs_its_tweens_at_their_insert_times_on_game_time_and_completes_once()
    {
        using var engine = new EngineFixture();
        engine.Frame(); // the first frame adds no game time
        var t = new SceneObject("t").Transform;
        var completions = 0;
        var sequence = new Sequence();
        sequence.Insert(0f, new ScaleTween(t, new Vector3(0.5f), 0.25f));
        // This tween is created while the scale is still 1 but must take its start value when its
        // turn comes. Starting from 1 it would be at 1.5 half way, not the 1.25 asserted below.
        sequence.Insert(0.25f, new ScaleTween(t, new Vector3(2f), 0.25f));
        sequence.OnComplete(() => completions++);

        engine.Frame(0.125); // half of the first tween: 1 → 0.5
        Assert.Equal(0.75f, t.LocalScale.X, 1e-6f);
        engine.Frame(0.125);
        Assert.Equal(0.5f, t.LocalScale.X, 1e-6f);
        engine.Frame(0.125); // the second starts from 0.5: half way to 2
        Assert.Equal(1.25f, t.LocalScale.X, 1e-6f);
        Assert.True(sequence.IsPlaying);
        engine.Frame(0.125);
        Assert.Equal(2f, t.LocalScale.X, 1e-6f);
        Assert.False(sequence.IsPlaying);
        // One more frame after the end shows that the completion callback does not run again.
        engine.Frame(0.125);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Game_time_drives_tweens_so_a_paused_game_holds_them()
    {
        using var engine = new EngineFixture();
        engine.Frame(); // the first frame adds no game time
        var t = new SceneObject("t").Transform;
        var tween = new ScaleTween(t, new Vector3(3f), 1f);
        // At scale 0 the 5 seconds add no game time. The later half second then covers half of the
        // way from 1 to 3, which gives 2.
        engine.Host.TimeScale = 0;
        engine.Frame(5);
        Assert.Equal(1f, t.LocalScale.X);
        engine.Host.TimeScale = 1;
        engine.Frame(0.5);
        Assert.Equal(2f, t.LocalScale.X, 1e-6f);
        Assert.True(tween.IsPlaying);
    }

    public static TheoryData<string, Action<Sequence, Transform>> Endings => new()
    {
        { "kill without completing", (s, _) => s.Kill() },
        { "the target destroyed", (_, t) => EngineObject.Destroy(t.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_that_is_killed_or_loses_its_target_ends_quietly(string name, Action<Sequence, Transform> end)
    {
        using var engine = new EngineFixture();
        engine.Frame(); // the first frame adds no game time
        var t = new SceneObject("t").Transform;
        var completed = false;
        var sequence = new Sequence();
        sequence.Insert(0f, new ScaleTween(t, new Vector3(0.5f), 1f));
        sequence.OnComplete(() => completed = true);
        engine.Frame(0.25);

        // A quarter of the way from 1 to 0.5 leaves the scale at 0.875. The 2 seconds that follow
        // would carry a live sequence past its end, so a missed kill would show in the scale and
        // in the callback.
        end(sequence, t);
        engine.Frame(2);

        Assert.False(sequence.IsPlaying, name);
        Assert.False(completed, name);
        Assert.Empty(engine.Errors);
        if (t.IsAlive()) Assert.Equal(0.875f, t.LocalScale.X, 1e-6f); // stays where the kill left it
    }

    [Fact]
    public void An_animator_plays_the_first_clip_whose_name_contains_the_state_and_holds_its_last_key()
    {
        using var engine = new EngineFixture();
        engine.Frame(); // the first frame adds no game time
        var root = new SceneObject("view");
        var panel = new SceneObject("Panel", root.Transform).Transform;
        var animator = root.AddComponent<Animator>();
        // The order of the clips matters: "PanelClose" contains "Close" and comes before the clip
        // with exactly that name, so the lookup returns the one of length 1 and not 9.
        animator.Controller = new AnimatorController([
            new AnimationClip("PanelOpen", 0.5f, [new ScaleCurve("Panel", [new(0, new Vector3(0.5f)), new(0.5f, Vector3.One)])]),
            new AnimationClip("PanelClose", 1f, [new ScaleCurve("Panel", [new(0, Vector3.One), new(1f, Vector3.Zero)])]),
            new AnimationClip("Close", 9f),
        ]);
        Assert.Equal(1f, animator.Controller.FindClip("Close")!.Length);
        // Any string contains the empty string, so the lookup has to treat an empty state as no
        // match or it would return the first clip.
        Assert.Null(animator.Controller.FindClip(""));

        animator.Play("Close");
        Assert.Equal(1f, panel.LocalScale.X); // the first key applies at once
        engine.Frame(0.25);
        Assert.Equal(0.75f, panel.LocalScale.X, 1e-6f);
        // While the animator is disabled its clip time stands still, so the scale stays at 0.75
        // and playback goes on from there afterwards.
        animator.Enabled = false;
        engine.Frame(0.25);
        Assert.Equal(0.75f, panel.LocalScale.X, 1e-6f);
        animator.Enabled = true;
        // Five seconds overshoot the 1 second clip; the scale must stop at the last key, and the
        // clip remains the current one.
        engine.Frame(5);
        Assert.Equal(0f, panel.LocalScale.X, 1e-6f);
        Assert.Equal("PanelClose", animator.CurrentClip!.Name);
    }
}
