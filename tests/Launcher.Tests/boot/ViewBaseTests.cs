/*
 * Covers how view files become scene objects and how views built on them open and close. Decode
 * turns JSON into a template whose reference collector looks objects up by key, and bad files must
 * fail without leaving objects in the scene. The other tests open PlainComponent and
 * AnimPanelComponent through a UiKit and step its clock with Frame, checking sibling order,
 * argument conversion and the timing of the close clip.
 */
using System.Text;
using Engine;

namespace Vu.Qel.Main.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class ViewBaseTests
{
    private const string NoClips = "[]";
    /// <summary>
    /// Two names contain "Close": "PanelClose" (0.5 s) stands before "Close" (3 s), so the elapsed
    /// time shows which was taken. The curve scales the panel from 1 to 0, which makes the clip's
    /// position readable.
    /// </summary>
    private const string HalfSecondClose = """
        [ { "name": "Open", "length": 0.25 }, { "name": "PanelClose", "length": 0.5, "curves": [ { "path": "Panel", "keys": [ [ 0, 1 ], [ 0.5, 0 ] ] } ] },
          { "name": "Close", "length": 3 } ]
        """;

    /// <summary>
    /// The file name given here is the one that decoding errors must quote.
    /// </summary>
    private static SceneObject Decode(string json) => ViewAssetDecoder.Decode("UI_Test.view.json", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void The_collector_finds_by_key_the_first_of_duplicate_keys_wins_and_lookups_of_the_wrong_kind_give_null()
    {
        using var kit = new UiKit();
        var template = Decode("""
            { "root": { "name": "V", "children": [ { "name": "A", "components": [ { "type": "Button" } ] }, { "name": "B", "components": [ { "type": "Text" } ] } ] },
              "references": [ { "key": "k", "path": "A", "component": "Button" }, { "key": "k", "path": "B", "component": "Text" },
                              { "key": "obj", "path": "B" }, { "key": "tr", "path": "B", "component": "Transform" }, { "key": "rect", "path": "A", "component": "RectTransform" } ] }
            """);
        var c = template.GetComponent<QelReferenceCollector>()!;

        Assert.Same(template.Transform.Find("A")!.SceneObject.GetComponent<Button>(), c.Get<Button>("k"));
        // The lookup settles on the first "k", a Button on A, and does not go on to the second
        // entry even though that one is a Text.
        Assert.Null(c.Get<Text>("k"));
        Assert.Null(c.Get<Button>("absent"));
        Assert.Null(c.GetObject("absent"));
        Assert.Null(c.GetComponent<Text>("obj"));           // a scene object is not a transform
        Assert.NotNull(c.Get<SceneObject>("obj"));
        Assert.NotNull(c.GetComponent<Text>("tr"));         // a transform's object
        Assert.NotNull(c.GetComponent<Button>("rect"));     // a rect transform counts as a transform
        Assert.Null(c.GetComponent<Text>("k"));             // a button is no transform
        Assert.Equal(5, c.data.Count);                      // duplicates are kept in the list
        // Entries 2 and 3 have the keys "obj" and "tr", so the comparer has to put "obj" first.
        Assert.True(new ReferenceCollectorDataComparer().Compare(c.data[2], c.data[3]) < 0);

        // A clone's entries point at the clone's own objects; the template's lookups are untouched.
        var clone = SceneObject.Instantiate(template, kit.Canvas.Transform);
        var cc = clone.GetComponent<QelReferenceCollector>()!;
        Assert.Same(clone.Transform.Find("A")!.SceneObject.GetComponent<Button>(), cc.Get<Button>("k"));
        Assert.Same(clone.Transform.Find("B")!.SceneObject, cc.Get<SceneObject>("obj"));
        // An entry holds either a component or a scene object, so its transform is reached in one
        // of two ways before checking that it lies under the clone.
        Assert.All(cc.data, e => Assert.True((e.gameObject is Component part ? part.Transform : ((SceneObject)e.gameObject!).Transform).IsChildOf(clone.Transform)));
        Assert.Same(template.Transform.Find("A")!.SceneObject.GetComponent<Button>(), c.Get<Button>("k"));
        // The template was decoded directly and not opened through the kit, so the test destroys
        // it itself.
        EngineObject.Destroy(template);
    }

    /// <summary>
    /// Each row pairs a broken file with a fragment its error message must contain. In the last row
    /// 1e400 lies beyond the range of a double, so the size is no finite number.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"root\": ", "" },
        { """{ "root": { "name": "V", "components": [ { "type": "Gizmo" } ] } }""", "unknown component \"Gizmo\"" },
        { """{ "root": { "name": "V", "components": [ { "type": "Text", "colour": "#FFFFFF" } ] } }""", "unknown field \"colour\"" },
        { """{ "root": { "name": "V", "size": 3 } }""", "unknown field \"size\"" },
        { """{ "root": { "name": "V" }, "references": [ { "key": "k", "path": "Nowhere" } ] }""", "the path \"Nowhere\" finds nothing" },
        { """{ "root": { "name": "V" }, "references": [ { "key": "k", "path": "", "component": "Button" } ] }""", "has no Button" },
        { """{ "root": { "name": "V", "components": [ { "type": "Slider", "fill": "Bar" } ] } }""", "the path \"Bar\" finds nothing" },
        { """{ "root": { "name": "V", "components": [ { "type": "Image", "color": "red" } ] } }""", "must be a colour" },
        { """{ "root": { "name": "V", "components": [ { "type": "Animator", "clips": [ { "name": "Open", "length": 1, "curves": [ { "path": "Gone", "keys": [ [ 0, 1 ] ] } ] } ] } ] } }""",
          "clip \"Open\": the path \"Gone\" finds nothing" },
        { """{ "root": { "name": "V", "rect": { "size": [ 1e400, 3 ] } } }""", "rect.size" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_view_file_fails_naming_the_file_and_the_problem_and_leaves_nothing(string json, string problem)
    {
        using var kit = new UiKit();
        // Counted before decoding, so that objects built before the failure and left behind would
        // show as a higher count.
        var roots = SceneManager.RootObjects.Count;
        var e = Assert.Throws<InvalidDataException>(() => Decode(json));
        Assert.Contains("View file \"UI_Test.view.json\"", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(roots, SceneManager.RootObjects.Count);
    }

    [Fact]
    public void Opening_twice_keeps_the_view_shown_and_moves_it_on_top_again()
    {
        using var kit = new UiKit(null, PlainComponent.File, AnimPanelComponent.File(NoClips));
        var plain = kit.Open<PlainComponent>(1);
        var other = kit.Open<AnimPanelComponent>("x");
        // Siblings are ordered from the bottom up: the first view has index 0 and the one opened
        // later has 1, on top.
        Assert.Equal(1, other.GetViewRoot()!.Transform.SiblingIndex);

        // Opening again returns the same instance and passes it the new argument; the view moves
        // from index 0 to 1 and the count stays at 2.
        Assert.Same(plain, kit.Open<PlainComponent>(2));

        Assert.True(plain.ViewRoot!.ActiveSelf);
        Assert.Equal(1, plain.ViewRoot.Transform.SiblingIndex);
        Assert.Equal(2, plain.Last);
        Assert.Equal(2, kit.ViewCount);
    }

    [Fact]
    public void Open_arguments_convert_null_to_a_value_types_default_and_a_wrong_type_fails_after_IsOpen_was_set()
    {
        using var kit = new UiKit(null, PlainComponent.File, AnimPanelComponent.File(NoClips));
        var plain = kit.Open<PlainComponent>(7);
        plain.UIClose(false);
        // The earlier 7 must not survive: null arrives as the value type's default, 0.
        plain.UIOpen(null);
        Assert.Equal(0, plain.Last);
        plain.UIClose(false);

        // The cast fails after IsOpen is set but before the view is shown, so the view counts as
        // open while its root stays inactive.
        Assert.Throws<InvalidCastException>(() => plain.UIOpen("seven"));  // unboxing into the value type
        Assert.True(plain.IsOpen);
        Assert.False(plain.ViewRoot!.ActiveSelf);

        // For a reference type null is passed on as it is, with no default put in its place.
        var anim = kit.Open<AnimPanelComponent>(null);
        Assert.Null(anim.Opened);
        anim.UIClose(false);
        Assert.Throws<InvalidCastException>(() => anim.UIOpen(42));
        Assert.True(anim.IsOpen);
    }

    [Fact]
    public void A_close_click_without_a_close_clip_closes_at_once()
    {
        // The sole clip is "Open", so no name contains "Close" and there is no animation to wait
        // for.
        using var kit = new UiKit(null, AnimPanelComponent.File("""[ { "name": "Open", "length": 0.25 } ]"""));
        var view = kit.Open<AnimPanelComponent>("a");

        kit.RunScript(new SceneScript().Click(UiTarget.Of("close", () => view.ViewRoot!.Transform.Find("Panel/CloseBtn")!.SceneObject)));

        Assert.False(view.IsOpen);
        Assert.False(view.ViewRoot!.ActiveSelf);
    }

    [Fact]
    public void A_close_click_plays_the_first_clip_containing_Close_and_closes_after_its_length_ignoring_clicks_meanwhile()
    {
        using var kit = new UiKit(null, AnimPanelComponent.File(HalfSecondClose));
        var view = kit.Open<AnimPanelComponent>("a");
        kit.Frame(1); // the open clip is over
        var closeBtn = view.ViewRoot!.Transform.Find("Panel/CloseBtn")!.SceneObject.GetComponent<Button>()!;
        var panel = view.ViewRoot.Transform.Find("Panel")!;

        closeBtn.OnClick.Invoke();
        // 0.25 s of the 0.5 s clip takes the scale from 1 to 0.5. Had the 3 s clip been chosen,
        // the panel would not have shrunk.
        kit.Frame(0.25);
        Assert.True(view.IsOpen);
        Assert.Equal(0.5f, panel.LocalScale.X, 1e-5f); // half way through "PanelClose"
        closeBtn.OnClick.Invoke();                     // ignored: it does not restart the 0.5 s
        // 0.25 + 0.2 = 0.45 s since the first click, just short of the clip's length, so the view
        // must still be open.
        kit.Frame(0.2);
        Assert.True(view.IsOpen);
        kit.Frame(0.05);
        // Carries the total to 0.51 s, clear of the exact boundary. Had the second click restarted
        // the wait, just 0.26 s would have passed and the view would still be open.
        kit.Frame(0.01);
        Assert.False(view.IsOpen);
        Assert.False(view.ViewRoot.ActiveSelf);
    }

    [Fact]
    public void Reopening_during_the_close_animation_cancels_the_close()
    {
        using var kit = new UiKit(null, AnimPanelComponent.File(HalfSecondClose));
        var view = kit.Open<AnimPanelComponent>("a");
        kit.Frame(1);
        var closeBtn = view.ViewRoot!.Transform.Find("Panel/CloseBtn")!.SceneObject.GetComponent<Button>()!;
        closeBtn.OnClick.Invoke();
        kit.Frame(0.25);

        kit.Open<AnimPanelComponent>("b");
        // Brings the time since the click to 1.25 s, well past the 0.5 s clip, so a close that was
        // still pending would have happened by now.
        kit.Frame(1);

        Assert.True(view.IsOpen);
        Assert.True(view.ViewRoot.ActiveSelf);
        Assert.Equal("b", view.Opened);
        closeBtn.OnClick.Invoke(); // a new close is taken again
        // 0.6 s outlasts the 0.5 s clip, and the short frame after it lets the close take effect;
        // this shows that the cancelled close does not block later clicks.
        kit.Frame(0.6);
        kit.Frame(0.01);
        Assert.False(view.IsOpen);
    }
}
