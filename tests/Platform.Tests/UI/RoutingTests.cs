/*
 * Checks which button receives a click when two overlap, and what happens when receivers, graphics
 * or the event system are switched off. The shared theory builds both buttons, lets the case alter
 * the scene, runs a frame, then sends a press and a release through UiScene.Click and compares the
 * click counters. Separate tests cover input queued while the event system is off and the choice
 * of the current event system.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class RoutingTests
{
    /// <summary>
    /// The lower button spans x 500 to 700 and the upper one 580 to 780, both y 310 to 410. So x
    /// 640 hits both, 560 only the lower and 720 only the upper; moving the buttons in the theory
    /// means redoing these points.
    /// </summary>
    private static readonly Vector2 Overlap = new(640, 360); // inside both buttons
    private static readonly Vector2 OnlyLower = new(560, 360);
    private static readonly Vector2 OnlyUpper = new(720, 360);

    // Two buttons overlap in the middle of the screen; "upper" is the later sibling. Each case changes the scene,
    // clicks (press point, release point) and names who gets the click.
    public static TheoryData<string, Action<UiScene, Button, Button>, Vector2, Vector2, string> Cases => new()
    {
        { "the later sibling is on top", (_, _, _) => { }, Overlap, Overlap, "upper" },
        { "an inactive object takes nothing", (_, _, upper) => upper.SceneObject.SetActive(false), Overlap, Overlap, "lower" },
        { "a graphic that is no raycast target lets the pointer through", (_, _, upper) => upper.GetComponent<Image>()!.RaycastTarget = false, Overlap, Overlap, "lower" },
        { "a disabled graphic is not hit", (_, _, upper) => upper.GetComponent<Image>()!.Enabled = false, Overlap, Overlap, "lower" },
        { "a label on the button leaves the press to it", (s, _, upper) =>
            {
                // The label covers the whole button and is drawn above it, so the pointer meets
                // the text first and the click has to pass up to the button.
                var label = s.Element("label", upper.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
                label.SceneObject.AddComponent<Text>().Value = "Go";
            }, Overlap, Overlap, "upper" },
        { "the canvas receiver switched off (a load)", (s, _, _) => s.Raycaster.Enabled = false, Overlap, Overlap, "none" },
        { "the event system switched off", (s, _, _) => s.Events.Enabled = false, Overlap, Overlap, "none" },
        { "press on one button and release on another", (_, _, _) => { }, OnlyLower, OnlyUpper, "none" },
        { "a press that leaves the button is no click", (_, _, _) => { }, OnlyUpper, new Vector2(20, 20), "none" },
        { "a top button that is not interactable still catches the pointer", (_, _, upper) => upper.Interactable = false, Overlap, Overlap, "none" },
        { "a disabled top button still catches the pointer", (_, _, upper) => upper.Enabled = false, Overlap, Overlap, "none" },
        { "below a disabled button the other is reachable where it is alone", (_, _, upper) => upper.Enabled = false, OnlyLower, OnlyLower, "lower" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_click_goes_to_the_top_most_raycast_target_under_the_pointer(string name, Action<UiScene, Button, Button> arrange,
        Vector2 press, Vector2 release, string expected)
    {
        using var scene = new UiScene();
        var lower = scene.Button("lower", new(-40, 0), new(200, 100));
        var upper = scene.Button("upper", new(40, 0), new(200, 100));
        arrange(scene, lower.Button, upper.Button);
        scene.Engine.Frame();

        scene.Click(press, release);

        // Exactly one click on one button is accepted. A double count such as (2, 0) falls to the
        // last arm, whose text matches no expected name, and so fails.
        var clicked = (lower.Clicks(), upper.Clicks()) switch
        {
            (0, 0) => "none",
            (1, 0) => "lower",
            (0, 1) => "upper",
            var other => $"both {other}",
        };
        Assert.True(expected == clicked, $"{name}: expected {expected}, got {clicked}");
    }

    [Fact]
    public void Events_queued_while_the_event_system_is_off_are_dropped_not_replayed()
    {
        using var scene = new UiScene();
        var (_, clicks) = scene.Button("b", Vector2.Zero, new(100, 100));
        scene.Events.Enabled = false;
        // Click runs two frames itself, so both events meet a switched-off system. The two frames
        // after switching it on again would reveal a late replay.
        scene.Click(Overlap);
        scene.Events.Enabled = true;
        scene.Engine.Frame();
        scene.Engine.Frame();
        Assert.Equal(0, clicks());
        // A normal click now counts, which shows that the zero above came from dropped events and
        // not from a button that cannot be clicked.
        scene.Click(Overlap);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_current_event_system_is_the_first_alive_and_a_destroyed_one_leaves_none()
    {
        using var scene = new UiScene();
        var second = new SceneObject("second").AddComponent<EventSystem>();
        Assert.Same(scene.Events, EventSystem.Current);
        EngineObject.Destroy(scene.Events.SceneObject);
        // The second system is alive but does not take over when the first is destroyed.
        Assert.Null(EventSystem.Current);
        Assert.True(second.IsAlive());
    }
}
