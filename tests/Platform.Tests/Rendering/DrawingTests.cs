/*
 * Checks which segments reach the backend from debug lines and line renderers, and the geometry,
 * shader lookup and camera mapping around them. Tests that draw start a headless engine, step it
 * with Frame and read the last frame's segments through Drawn. The clock moves just when a test
 * moves it, so line lifetimes can be checked frame by frame.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(StaticStateCollection.Name)]
public sealed class DrawingTests
{
    /// <summary>
    /// The cast relies on the fixture having been created without a backend argument.
    /// </summary>
    private static IReadOnlyList<DrawSegment> Drawn(EngineFixture e) => ((HeadlessBackend)e.Host.Backend).LastFrame.Segments;

    [Fact]
    public void Debug_lines_of_duration_zero_last_one_frame_and_timed_ones_until_game_time_passes_them()
    {
        using var e = new EngineFixture();
        // The recorder collects lines as they are submitted, so it still holds both at the end,
        // when neither is drawn any more.
        using var recorder = DebugLines.Record();
        // The first frame has game time 0 whatever the step. Without it the next frame would be
        // the one at 0, and the times below would slip by 0.25.
        e.Frame(0); // game time 0
        DebugLines.Draw(Vector3.Zero, Vector3.UnitX, Color.Red);
        DebugLines.Draw(Vector3.Zero, Vector3.UnitY, Color.Green, 0.5f);
        e.Frame(0.25); // 0.25
        Assert.Equal(2, Drawn(e).Count);
        e.Frame(0.25); // 0.5: the timed line's last frame
        Assert.Equal([Color.Green], Drawn(e).Select(s => s.FromColor));
        e.Frame(0.25); // 0.75
        Assert.Empty(Drawn(e));
        Assert.Equal(
            [new DebugLine(Vector3.Zero, Vector3.UnitX, Color.Red, 0f), new DebugLine(Vector3.Zero, Vector3.UnitY, Color.Green, 0.5f)],
            recorder.Lines);
    }

    [Fact]
    public void A_line_submitted_at_the_end_of_a_frame_shows_in_the_next_one()
    {
        using var e = new EngineFixture();
        async Task Submit()
        {
            await FrameTask.EndOfFrame();
            DebugLines.Draw(Vector3.Zero, Vector3.One, Color.Blue);
        }
        // Submit runs to its await at once and resumes at the end of the first frame, after that
        // frame's draw list was made. Its zero-duration line therefore gets its single frame in
        // the second one.
        var task = Submit();
        e.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(Drawn(e));
        e.Frame();
        Assert.Single(Drawn(e));
        e.Frame();
        Assert.Empty(Drawn(e));
    }

    [Fact]
    public void Without_an_engine_lines_reach_only_the_recorders()
    {
        // No fixture is created here: recording must work with no engine running.
        using var recorder = DebugLines.Record();
        DebugLines.Draw(Vector3.One, Vector3.Zero, Color.White, 2f);
        Assert.Single(recorder.Lines);
    }

    [Fact]
    public void The_polyline_of_a_local_renderer_goes_through_its_object_and_its_parents()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = new SceneObject("Gizmo", parent.Transform);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        // The second point shows the same order of steps: (0, 1, 0) is rotated to (-1, 0, 0),
        // scaled to (-2, 0, 0) and moved to (3, 0, 0).
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(-1, 0, 0)]);
        var world = new List<Vector3>();
        LinePath.ToWorld(line, world);
        // local (1, 0, 0): rotated to (0, 1, 0), scaled to (0, 2, 0), moved to (5, 2, 0); the loop repeats the first point.
        Expect([new(5, 2, 0), new(3, 0, 0), new(5, -2, 0), new(5, 2, 0)], world);

        line.UseWorldSpace = true;
        // The list is reused, and the expected four points show that ToWorld replaces its contents
        // instead of appending.
        LinePath.ToWorld(line, world);
        Expect([new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0), new(1, 0, 0)], world);

        line.Loop = false;
        line.PositionCount = 1;
        LinePath.ToWorld(line, world);
        Expect([new(1, 0, 0)], world);
    }

    /// <summary>
    /// Compares with a tolerance because a 90 degree rotation in floats does not give exact zeros.
    /// The count is checked first, so the loop cannot run past the actual list.
    /// </summary>
    private static void Expect(Vector3[] expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void Position_count_keeps_points_and_indexes_are_checked()
    {
        using var e = new EngineFixture();
        var line = new SceneObject().AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, Vector3.One);
        line.SetPosition(1, Vector3.UnitY);
        // Growing from 2 to 4 keeps the points at 0 and 1 and fills the new places with zero.
        line.PositionCount = 4;
        Assert.Equal(Vector3.One, line.GetPosition(0));
        Assert.Equal(Vector3.UnitY, line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1)); // a dropped point does not come back
        // With a count of 2 the valid indexes are 0 and 1, so 2 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void The_draw_list_holds_enabled_renderers_of_active_objects_with_width_colour_and_blend()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject();
        var line = obj.AddComponent<LineRenderer>();
        // The blend mode expected below comes from this material's shader; the renderer is not
        // given one directly.
        line.SharedMaterial = new Material(Shader.Find(Shader.PremultipliedParticlesName));
        line.WidthMultiplier = 0.1f;
        // The drawn width is the product of both settings: 0.1 × 0.028 = 0.0028.
        line.StartWidth = line.EndWidth = 0.028f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        // Three points without a loop make two segments. Both are 1 long, so the middle point lies
        // halfway along the line and takes the colour halfway between red and blue.
        line.SetPositions([Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1)]);
        e.Frame();
        var segments = Drawn(e);
        Assert.Equal(2, segments.Count);
        Assert.Equal(Color.Red, segments[0].FromColor);
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.5f), segments[0].ToColor);
        Assert.Equal(Color.Blue, segments[1].ToColor);
        Assert.Equal(0.0028f, segments[0].Width, 6);
        Assert.Equal(BlendMode.PremultipliedAlpha, segments[0].Blend);
        line.Enabled = false;
        e.Frame();
        Assert.Empty(Drawn(e));
        // The renderer is enabled again first, so that the inactive object alone accounts for the
        // empty list.
        line.Enabled = true;
        obj.SetActive(false);
        e.Frame();
        Assert.Empty(Drawn(e));
    }

    [Fact]
    public void An_unknown_shader_name_gives_the_fallback_shader_not_null()
    {
        using var e = new EngineFixture();
        var shader = Shader.Find("No/Such Shader");
        Assert.True(shader.IsFallback);
        Assert.Contains(e.Log.Messages(LogKind.Warning), m => m.Contains("No/Such Shader"));
        // Registering a known name with the blend mode it already has returns the existing shader;
        // another blend mode for that name is an error.
        Assert.Same(Shader.Find(Shader.LineName), Shader.Register(Shader.LineName, BlendMode.Alpha));
        Assert.Throws<InvalidOperationException>(() => Shader.Register(Shader.LineName, BlendMode.Additive));
    }

    [Theory]
    [InlineData(ViewPlane.XZ, 1f, 5f, 2f)]   // x right, z up; y is dropped
    [InlineData(ViewPlane.XY, 1f, 2f, 5f)]   // x right, y up; z is dropped
    public void The_orthographic_view_maps_its_plane_onto_the_screen(ViewPlane plane, float x, float y, float z)
    {
        var camera = new OrthoCamera { Plane = plane, ViewHeight = 8f };
        // 800 × 800 pixels show 8 units: 100 pixels per unit, so (1, 2) in the plane lands 100 right of and
        // 200 above the centre (400, 400); screen y grows downward.
        Assert.Equal(new Vector2(500, 200), camera.WorldToScreen(new Vector3(x, y, z), 800, 800));
        // Center is given in plane coordinates: (1, 2) means x and z for the XZ plane, and the
        // point there moves to the middle of the screen.
        camera.Center = new Vector2(1, 2);
        Assert.Equal(new Vector2(400, 400), camera.WorldToScreen(new Vector3(x, y, z), 800, 800));
    }
}
