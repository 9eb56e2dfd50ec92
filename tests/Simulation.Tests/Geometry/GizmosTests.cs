/*
 * Runs GizmosTools on a headless engine and checks the life of a gizmo: it is drawn or requested,
 * freed into a pool for its kind, and handed out again or destroyed. The pools are static, so each
 * test resets them before the engine starts and again before it stops. A ViewCapture collects
 * warnings, which show whether a call on a freed gizmo was refused or silently ignored. The
 * remaining tests compare the points, material and transform of each kind with models computed
 * here.
 */
using System.Numerics;
using Engine;

namespace Vu.Tests.Geometry;

/// <summary>The runtime gizmos on a headless engine: hand-out and pool order, the decisions on freeing, set-up per kind.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GizmosTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so a framework still running is shut
    /// down and the console is captured before the host starts.
    /// </summary>
    private readonly ViewCapture view = new();
    private readonly string dataPath = Directory.CreateTempSubdirectory("gizmo-tests-").FullName;
    private readonly EngineHost host;

    public GizmosTests()
    {
        GizmosTools.ResetForTests();
        host = EngineHost.Start(new EngineOptions { Clock = new ManualClock(), PersistentDataPath = dataPath, CommandLineArgs = ["test"] });
    }

    /// <summary>
    /// The pools are cleared while the engine still runs, and the capture ends last, so output from
    /// the shutdown is still caught.
    /// </summary>
    public void Dispose()
    {
        GizmosTools.ResetForTests();
        host.Dispose();
        view.Dispose();
        // A folder that can't be deleted because of an IOException must not fail a test that has
        // passed.
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
    }

    private IReadOnlyList<string> Warnings => view.Console.Messages(LogKind.Warning);

    [Fact]
    public void A_freed_line_is_handed_out_again_live_with_the_new_colour_and_points_and_the_pool_is_first_in_first_out()
    {
        var first = GizmosTools.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        var second = GizmosTools.DrawLine(Vector3.Zero, Vector3.UnitY, Color.Green);
        Assert.NotSame(first, second);

        // Freeing puts the colour back to white at once, not only when the gizmo is handed out
        // again.
        GizmosTools.Free(first);
        Assert.Equal(Color.White, first.Color);
        var again = GizmosTools.DrawLine(new Vector3(1, 2, 3), new Vector3(4, 5, 6), Color.Blue);
        Assert.Same(first, again);
        Assert.Equal((Color.Blue, Color.Blue), (again.LineRenderer.StartColor, again.LineRenderer.EndColor));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6)), (again.Start, again.End));
        // The setter works again after reuse; on a gizmo still marked as freed it would only warn.
        again.Position = new Vector3(7, 0, 0);
        Assert.Equal(new Vector3(7, 0, 0), again.Position);

        // The second line is freed first, so it must also come out first.
        GizmosTools.Free(second);
        GizmosTools.Free(again);
        Assert.Equal([second, again], GizmosTools.Pooled(EGizmosType.Line));
        Assert.Same(second, GizmosTools.GetGizmosCtrl(EGizmosType.Line, Color.Red));
        Assert.Same(again, GizmosTools.GetGizmosCtrl(EGizmosType.Line, Color.Red));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Freeing_null_or_a_destroyed_gizmo_does_nothing_and_a_second_free_does_not_queue_twice()
    {
        GizmosTools.Free(null);
        var destroyed = GizmosTools.DrawCircle(Vector2.One, Vector2.One, Color.Red);
        // The scene object is destroyed behind the pool's back, so Free has to notice it and keep
        // the dead gizmo out of the queue.
        EngineObject.Destroy(destroyed.SceneObject);
        GizmosTools.Free(destroyed);
        Assert.Empty(GizmosTools.Pooled(EGizmosType.Circle));

        var rect = GizmosTools.DrawRect(Vector2.One, Vector3.Zero, Vector2.One, Color.Red);
        GizmosTools.Free(rect);
        GizmosTools.Free(rect);
        // If the second Free had queued rect again, the two requests below would both return it,
        // and two owners would move the same object.
        Assert.Equal([rect], GizmosTools.Pooled(EGizmosType.Rect));
        // Two callers get two objects, never the same one twice.
        Assert.NotSame(GizmosTools.GetGizmosCtrl(EGizmosType.Rect, Color.Red), GizmosTools.GetGizmosCtrl(EGizmosType.Rect, Color.Red));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Gizmos_a_scene_change_destroyed_are_dropped_from_the_pool_instead_of_handed_out()
    {
        SceneManager.Register("Empty", () => { });
        var line = GizmosTools.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        // Freeing comes before the scene change, so the pool holds a reference to an object that
        // the change then destroys. The next request has to skip it and create a new one.
        GizmosTools.Free(line);
        SceneManager.LoadScene("Empty");
        Assert.False(line.IsAlive());

        var fresh = GizmosTools.DrawLine(Vector3.Zero, Vector3.One, Color.Green);
        Assert.NotSame(line, fresh);
        Assert.True(fresh.IsAlive());
        Assert.Empty(GizmosTools.Pooled(EGizmosType.Line));
    }

    [Fact]
    public void Free_all_destroys_the_pooled_gizmos_only_and_later_requests_create_new_objects()
    {
        var pooled = new[]
        {
            GizmosTools.DrawLine(Vector3.Zero, Vector3.One, Color.Red),
            GizmosTools.DrawRect(Vector2.Zero, Vector3.Zero, Vector2.One, Color.Red),
            GizmosTools.DrawCircle(Vector2.Zero, Vector2.One, Color.Red),
        };
        // This one is never freed, so it is not in a pool and must survive FreeAll with its
        // colour.
        var live = GizmosTools.DrawRect(Vector2.Zero, Vector3.Zero, Vector2.One, Color.Green);
        foreach (var g in pooled) GizmosTools.Free(g);

        GizmosTools.FreeAll();

        Assert.All(pooled, g => Assert.False(g.SceneObject.IsAlive()));
        Assert.True(live.IsAlive());
        Assert.Equal(Color.Green, live.Color);
        foreach (var kind in Enum.GetValues<EGizmosType>())
        {
            Assert.Empty(GizmosTools.Pooled(kind));
            // The pool is empty here, so each request has to build a new object, named after its
            // kind.
            var created = GizmosTools.GetGizmosCtrl(kind, Color.Blue);
            Assert.DoesNotContain(created, pooled);
            Assert.Equal(kind.ToString(), created.SceneObject.Name);
        }
    }

    public static TheoryData<string> Setters => new() { "Position", "EulerAngles", "LocalScale", "Color", "Start", "End" };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_of_a_freed_gizmo_warns_once_and_changes_nothing(string setter)
    {
        var rect = GizmosTools.DrawRect(new Vector2(1, 2), new Vector3(0, 0, 30), new Vector2(3, 4), Color.Red);
        GizmosTools.Free(rect);
        // Taken after the free, so it holds the reset state and not the values passed to DrawRect.
        var before = State(rect);

        switch (setter)
        {
            case "Position": rect.Position = new Vector3(9, 9, 9); break;
            case "EulerAngles": rect.EulerAngles = new Vector3(0, 0, 90); break;
            case "LocalScale": rect.LocalScale = new Vector3(5, 5, 5); break;
            case "Color": rect.Color = Color.Blue; break;
            case "Start": rect.Start = new Vector3(9, 9, 9); break;
            case "End": rect.End = new Vector3(9, 9, 9); break;
        }

        // Single also fails on a second warning, so a setter must report just once. The text ends
        // with the kind of the gizmo.
        Assert.EndsWith(":GizmosCtrl IsDisposed Rect", Assert.Single(Warnings));
        Assert.Equal(before, State(rect));
        // Freeing reset it: at the origin, unturned, unit scale, white, still drawn.
        Assert.Equal(before, (Vector3.Zero, Vector3.Zero, Vector3.One, Color.White, Color.White, before.Item6));
        Assert.True(rect.LineRenderer.Enabled && rect.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The points are joined into one string because tuples compare an array by reference, so two
    /// equal arrays would count as different.
    /// </summary>
    private static (Vector3, Vector3, Vector3, Color, Color, string) State(GizmosCtrl g) =>
        (g.Position, g.EulerAngles, g.LocalScale, g.LineRenderer.StartColor, g.LineRenderer.EndColor, string.Join(";", g.LineRenderer.Positions.ToArray()));

    [Theory]
    [InlineData(EGizmosType.Rect)]
    [InlineData(EGizmosType.Circle)]
    public void Start_and_end_of_a_live_rectangle_or_circle_are_ignored_silently(EGizmosType kind)
    {
        var g = GizmosTools.GetGizmosCtrl(kind, Color.Red);
        // ToArray makes a copy, so later writes to the renderer can't change the values compared
        // against.
        Vector3[] points = g.LineRenderer.Positions.ToArray();
        g.Start = new Vector3(9, 9, 9);
        g.End = new Vector3(8, 8, 8);
        Assert.Equal(points, g.LineRenderer.Positions.ToArray());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The line is open; the rectangle and circle close by the loop flag and don't repeat their
    /// first point. Both measure 1 across, so the local scale is directly their size.
    /// </summary>
    public static TheoryData<EGizmosType, bool, Vector3[]> Kinds => new()
    {
        { EGizmosType.Line, false, [Vector3.Zero, Vector3.UnitX] },
        { EGizmosType.Rect, true, [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)] },
        { EGizmosType.Circle, true, CircleModel() },
    };

    // The angle grows by the single-precision step before each point.
    private static Vector3[] CircleModel()
    {
        var points = new Vector3[60];
        float angle = 0;
        for (int i = 0; i < 60; i++)
        {
            // The step is 2π / 60. Adding it up repeats the rounding of the expected points,
            // whereas i times the step could differ in the last bits and fail the exact
            // comparison. Sine for x and cosine for y make the circle run clockwise from the top.
            angle += 0.10471976f;
            points[i] = new Vector3(MathF.Sin(angle) * 0.5f, MathF.Cos(angle) * 0.5f, 0);
        }
        return points;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_set_up_in_local_space_with_its_points_loop_widths_and_the_premultiplied_material(EGizmosType kind, bool loop, Vector3[] points)
    {
        var g = GizmosTools.GetGizmosCtrl(kind, Color.Cyan);
        LineRenderer line = g.LineRenderer;
        Assert.Same(line, g.SceneObject.GetComponent<LineRenderer>());
        Assert.Equal(kind, g.EGizmosType);
        Assert.Equal(kind.ToString(), g.SceneObject.Name);
        Assert.Equal(points, line.Positions.ToArray());
        Assert.Equal(loop, line.Loop);
        // In local space the position, angles and scale of the gizmo move and shape the outline
        // without new points.
        Assert.False(line.UseWorldSpace);
        Assert.Equal((0.028f, 0.028f, 0.1f), (line.StartWidth, line.EndWidth, line.WidthMultiplier));
        Assert.Same(GizmosTools.LineMaterial, line.SharedMaterial);
        Assert.Equal(Shader.PremultipliedParticlesName, line.SharedMaterial!.Shader.Name);
        Assert.Equal(BlendMode.PremultipliedAlpha, line.SharedMaterial.Shader.Blend);
        Assert.Equal((Color.Cyan, Color.Cyan), (line.StartColor, line.EndColor));
    }

    [Fact]
    public void The_circle_starts_one_step_clockwise_from_the_top()
    {
        // Point 0 is one step of 6° from the top, about (0.052, 0.497), which is why its y is
        // tested between 0.49 and 0.5.
        var g = GizmosTools.DrawCircle(Vector2.Zero, Vector2.One, Color.Red);
        Vector3 p0 = g.LineRenderer.GetPosition(0), p59 = g.LineRenderer.GetPosition(59);
        // The last point closes the turn at the top, up to the single-precision sum of 60 steps.
        Assert.True(p0.X > 0 && p0.Y < 0.5f && p0.Y > 0.49f, p0.ToString());
        Assert.True(MathF.Abs(p59.X) < 1e-5f && MathF.Abs(p59.Y - 0.5f) < 1e-6f, p59.ToString());
    }

    [Fact]
    public void A_turned_rectangle_is_a_3_by_4_outline_in_world_space()
    {
        var g = GizmosTools.DrawRect(new Vector2(1, 2), new Vector3(0, 0, 45), new Vector2(3, 4), Color.Red);
        // The size has two components, so the z scale is 0.
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(0, 0, 45), new Vector3(3, 4, 0)), (g.Position, g.EulerAngles, g.LocalScale));

        var world = new List<Vector3>();
        LinePath.ToWorld(g.LineRenderer, world);

        // Corners (±1.5, ±2) turned 45° counter-clockwise about z, then moved to (1, 2); the loop closes.
        double c = System.Math.Cos(System.Math.PI / 4), s = System.Math.Sin(System.Math.PI / 4);
        (double X, double Y)[] local = [(-1.5, -2), (-1.5, 2), (1.5, 2), (1.5, -2), (-1.5, -2)];
        Assert.Equal(5, world.Count);
        for (int i = 0; i < 5; i++)
        {
            // Turns the corner by 45° and then moves it: (1.5, 2) becomes x = 1 + 1.061 − 1.414 ≈
            // 0.646 and y = 2 + 1.061 + 1.414 ≈ 4.475.
            double x = 1 + local[i].X * c - local[i].Y * s, y = 2 + local[i].X * s + local[i].Y * c;
            Assert.True(System.Math.Abs(world[i].X - x) < 1e-5 && System.Math.Abs(world[i].Y - y) < 1e-5 && world[i].Z == 0,
                $"corner {i}: expected ({x}, {y}, 0), got {world[i]}");
        }
    }
}
