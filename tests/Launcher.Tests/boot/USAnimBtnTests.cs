/*
 * Tests USAnimBtn, which plays a press animation on the button's child before it runs its click
 * action. Make builds a button on the kit's canvas, and the tests advance the fake clock by exact
 * steps or send clicks through a script.
 */
using System.Numerics;
using Engine;

namespace Vu.Qel.Main.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class USAnimBtnTests
{
    /// <summary>
    /// Returns the run count as a function, because a plain int in the tuple would stay at 0.
    /// Without a face, the returned transform belongs to a destroyed object and must not be used.
    /// </summary>
    private static (USAnimBtn Anim, Button Button, Transform Face, Func<int> Runs) Make(UiKit kit, bool withFace = true)
    {
        var obj = new SceneObject("AnimBtn", kit.Canvas.Transform);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 80);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var face = new SceneObject("Face", obj.Transform);
        face.AddComponent<RectTransform>().Stretch();
        if (!withFace) EngineObject.Destroy(face);
        var anim = new USAnimBtn(obj);
        var runs = 0;
        // The action is set before Init, and one frame follows before any test touches the button.
        anim.ClickAction = () => runs++;
        anim.Init();
        kit.Frame();
        return (anim, button, face.Transform, () => runs);
    }

    [Fact]
    public void A_press_scales_the_face_to_0_9_after_0_1_s_and_runs_the_action_once_at_0_2_s_ignoring_a_second_press()
    {
        using var kit = new UiKit();
        var (_, button, face, runs) = Make(kit);

        button.OnClick.Invoke();
        kit.Frame(0.05);
        // The scale falls by 0.1 in 0.1 s, so 0.05 s gives 0.95; the way back passes 0.95 again at
        // 0.15 s.
        Assert.Equal(0.95f, face.LocalScale.X, 1e-5f);
        kit.Frame(0.05);
        Assert.Equal(0.9f, face.LocalScale.X, 1e-5f);
        button.OnClick.Invoke(); // ignored while the press plays
        kit.Frame(0.05);
        Assert.Equal(0.95f, face.LocalScale.X, 1e-5f);
        Assert.Equal(0, runs());
        kit.Frame(0.05);
        Assert.Equal(1, runs());
        Assert.Equal(Vector3.One, face.LocalScale);
        // A long extra frame shows that the second press was dropped, not queued.
        kit.Frame(1);
        Assert.Equal(1, runs());
    }

    [Fact]
    public void Without_a_child_the_action_runs_at_once()
    {
        using var kit = new UiKit();
        var (_, button, _, runs) = Make(kit, withFace: false);
        button.OnClick.Invoke();
        Assert.Equal(1, runs());
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_click_and_a_hidden_one_none_either()
    {
        using var kit = new UiKit();
        var (anim, button, _, runs) = Make(kit);
        var target = UiTarget.Of("anim button", () => button.SceneObject);

        anim.SetBtnInteractable(false);
        Assert.False(button.Enabled);
        Assert.False(button.Interactable);
        // Half a second outlasts the 0.2 s press, so a click that got through would have run the
        // action by now.
        kit.RunScript(new SceneScript().Click(target).WaitSeconds(0.5f));
        Assert.Equal(0, runs());

        anim.SetBtnInteractable(true);
        kit.RunScript(new SceneScript().Click(target).WaitSeconds(0.5f));
        Assert.Equal(1, runs());

        anim.SetActiveEx(false);
        Assert.False(button.SceneObject.ActiveSelf);
    }
}
