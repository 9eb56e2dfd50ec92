/*
 * Checks where UI elements end up on screen, from anchors, pivot, size, scale, parent chain and
 * layout group. A case builds its element in a UiScene, and the rectangle is read in two ways:
 * directly through ScreenRect, and from the draw list the headless backend holds after a frame.
 * Both must agree with figures worked out by hand. Further tests cover what must be left out:
 * inactive objects, templates, and everything under a disabled canvas.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection(StaticStateCollection.Name)]
public sealed class LayoutTests
{
    // Each case builds its element on a canvas of reference 1280 × 720 and gives the expected screen rectangle
    // (pixels, y down), worked out by hand from the anchors, pivot, size and scales.
    public static TheoryData<string, int, int, Func<UiScene, Component>, Rect> Cases => new()
    {
        { "stretch with margins", 1280, 720, s => s.Element("e", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-40, -20)), new Rect(20, 10, 1240, 700) },
        { "top-right corner", 1280, 720, s => s.Element("e", anchorMin: Vector2.One, pivot: Vector2.One, position: new(-10, -10), size: new(100, 50)), new Rect(1170, 10, 100, 50) },
        { "bottom-left corner", 1280, 720, s => s.Element("e", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new(30, 40), size: new(100, 50)), new Rect(30, 630, 100, 50) },
        { "centred", 1280, 720, s => s.Element("e", size: new(200, 100)), new Rect(540, 310, 200, 100) },
        { "nested in a moved parent", 1280, 720, s =>
            {
                // The parent is centred at (740, 360), so its bottom-left corner is at (540, 460)
                // on screen. The child's corner sits 10 right and 20 up from there, at (550, 440),
                // and its height of 40 puts the top at 400.
                var parent = s.Element("p", position: new(100, 0), size: new(400, 200));
                return s.Element("c", parent.Transform, anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new(10, 20), size: new(50, 40));
            }, new Rect(550, 400, 50, 40) },
        { "half-size screen", 640, 360, s => s.Element("e", anchorMin: Vector2.One, pivot: Vector2.One, position: new(-10, -10), size: new(100, 50)), new Rect(585, 5, 50, 25) },
        // 1280 × 540: the scale is min(1, 0.75) = 0.75, so the canvas is 1706.67 units wide and 720 high.
        { "wider screen widens the canvas", 1280, 540, s => s.Element("e", size: new(200, 100)), new Rect(565, 232.5f, 150, 75) },
        { "scale about a corner pivot", 1280, 720, s =>
            {
                // The pivot corner stays at the screen centre (640, 360) while the doubled size of
                // 400 × 200 grows right and up, so the top is 360 - 200 = 160.
                var e = s.Element("e", pivot: Vector2.Zero, size: new(200, 100));
                e.Transform.LocalScale = new Vector3(2, 2, 1);
                return e;
            }, new Rect(640, 160, 400, 200) },
        { "child of a parent scaled about its centre", 1280, 720, s =>
            {
                // Halved about its centre, the parent covers 100 × 50 from (590, 335). The child
                // is 180 × 80 before scaling, hence 90 × 40, and its margin of 10 shrinks to 5,
                // which gives (595, 340).
                var parent = s.Element("p", size: new(200, 100));
                parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                return s.Element("c", parent.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-20, -20));
            }, new Rect(595, 340, 90, 40) },
        { "object without a rect fills its parent", 1280, 720, s =>
            {
                // The plain object has no RectTransform, so it takes over the parent's rectangle:
                // 640 - 150 = 490 and 360 - 50 = 310.
                var parent = s.Element("p", size: new(300, 100));
                return new SceneObject("plain", parent.Transform).AddComponent<Image>();
            }, new Rect(490, 310, 300, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Elements_land_where_their_anchors_pivot_size_and_scales_put_them(string name, int width, int height, Func<UiScene, Component> build, Rect expected)
    {
        // Only the screen size varies; the canvas keeps its 1280 × 720 reference, so a smaller
        // screen scales the element.
        using var scene = new UiScene(width, height);
        var element = build(scene);
        var rect = scene.ScreenRect(element);
        Assert.True(rect.HasValue, name);
        AssertNear(expected, rect.Value);
        // The draw list places it the same way.
        if (element.GetComponent<Graphic>() is null) element.SceneObject.AddComponent<Image>();
        // The draw list is filled by a frame, so the graphic has to be on the element before this
        // call.
        scene.Engine.Frame();
        var drawn = Assert.Single(scene.Backend.LastFrame.Ui, i => i.Source.SceneObject == element.SceneObject);
        AssertNear(expected, drawn.Rect);
    }

    [Fact]
    public void Inactive_objects_and_templates_are_neither_placed_nor_drawn_and_a_scene_load_leaves_templates_alone()
    {
        using var scene = new UiScene();
        var shown = scene.Element("shown", size: new(10, 10)).SceneObject.AddComponent<Image>();
        var hidden = scene.Element("hidden", size: new(10, 10));
        hidden.SceneObject.AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        // The template is active and has its own canvas and image, so being a template is the one
        // thing that can keep it off the screen.
        var template = SceneObject.CreateTemplate("template");
        template.SetActive(true);
        template.AddComponent<Canvas>();
        new SceneObject("in template", template.Transform).AddComponent<Image>();

        scene.Engine.Frame();

        Assert.Equal([shown], scene.Backend.LastFrame.Ui.Select(i => i.Source));
        Assert.Null(scene.ScreenRect(hidden));
        Assert.Null(SceneObject.Find("template"));
        SceneManager.Register("empty", () => { });
        SceneManager.LoadScene("empty");                 // a scene load does not reach the template
        Assert.True(template.IsAlive());
        Assert.True(template.Transform.GetChild(0).SceneObject.IsAlive());
        // The scene load left the template alive, so the test has to destroy it itself.
        EngineObject.Destroy(template);
    }

    [Fact]
    public void A_disabled_canvas_draws_and_places_nothing()
    {
        using var scene = new UiScene();
        var shown = scene.Element("shown", size: new(10, 10)).SceneObject.AddComponent<Image>();
        // The element and its object stay active, so the canvas switch alone must suppress both
        // the drawing and the placement.
        scene.Canvas.Enabled = false;
        scene.Engine.Frame();
        Assert.Empty(scene.Backend.LastFrame.Ui);
        Assert.Null(scene.ScreenRect(shown));
    }

    [Fact]
    public void A_vertical_layout_stacks_the_active_rows_from_the_top()
    {
        using var scene = new UiScene();
        // The list is stretched over the canvas, so its top edge is at screen y 0 and the row
        // positions can be read off directly.
        var list = scene.Element("list", anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        list.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        RectTransform Row(string name, bool active = true)
        {
            // Rows hang from the parent's top edge, 50 high and with no offset. Without the layout
            // group they would all sit at y 0, so the offsets below come from the group.
            var row = scene.Element(name, list.Transform, anchorMin: new(0, 1), anchorMax: Vector2.One, pivot: new(0.5f, 1), size: new(0, 50));
            row.SceneObject.SetActive(active);
            return row;
        }
        var a = Row("a");
        Row("skipped", active: false);
        var b = Row("b");
        var c = Row("c");

        // A row takes 50 plus a spacing of 10, which gives 0, 60 and 120. If the inactive row kept
        // its slot, b would be at 120 and c at 180.
        Assert.Equal(0f, scene.ScreenRect(a)!.Value.Y);
        Assert.Equal(60f, scene.ScreenRect(b)!.Value.Y);
        Assert.Equal(120f, scene.ScreenRect(c)!.Value.Y);
    }

    private static void AssertNear(Rect expected, Rect actual)
    {
        // A hundredth of a pixel absorbs float rounding from fractional canvas scales such as
        // 0.75.
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
