/*
 * Plays the sample game through a real engine host whose time moves only when a test advances the
 * manual clock. Each test but the last calls Main.SetupAsEntryPoint, runs frames and then inspects
 * the arenas that Main exposes; the drawing tests also collect the colours of the recorded debug
 * lines. The last test calls Arena.Bounce directly. A new host and temporary data folder are made
 * for every test case.
 */
using Engine;

namespace Vu.Velmora.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SampleGameTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("velmora-sample-").FullName;
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public SampleGameTests()
    {
        _host = EngineHost.Start(new EngineOptions
        {
            Clock = _clock,
            PersistentDataPath = _data,
            StreamingAssetsPath = Path.Combine(_data, "streaming"),
            CommandLineArgs = ["velmora-tests"],
        });
    }

    public void Dispose()
    {
        // The host goes first, before its data folder is deleted. Two tests have already disposed
        // it by then, so it must accept a second call. A folder that cannot be deleted does not
        // fail the test.
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves before the frame runs, so the frame sees the new time. At 1/60 s a
            // frame, a tick of 1/30 s falls due on every second one.
            _clock.Advance(1.0 / 60);
            _host.RunFrame();
        }
    }

    [Fact]
    public void Hundreds_of_ticks_leave_no_body_inside_a_wall_and_contacts_show_in_colour()
    {
        Main.SetupAsEntryPoint();
        var arena = Main.Arena!;
        var start = arena.Movers.Select(m => m.Trans.Position).ToArray();
        var problems = new List<string>();
        var colours = new HashSet<Color>();
        using var lines = DebugLines.Record();

        // 20 seconds of frames at 60 per second: two frames per tick of 1/30 s, so about 600 ticks.
        for (var frame = 0; frame < 1200; frame++)
        {
            Frames(1);
            problems.AddRange(Overlaps.MoversInWalls(arena));
            problems.AddRange(Overlaps.SolidMoversInEachOther(arena));
            foreach (var line in lines.Lines) colours.Add(line.Color);
            // Emptied after each frame, so that the next pass reads only new lines and the
            // recording does not grow over 1200 frames.
            lines.Clear();
        }

        // The first frame has no length, so 1199 frames count: 1199 / 60 * 30 = 599.5, hence 599
        // whole ticks at most. The range leaves room for rounding.
        Assert.InRange(arena.TickCount, 595, 600);
        Assert.Empty(problems);
        Assert.All(arena.Movers, m => Assert.True(m.Collider!.Aabb.min.x >= FP.Zero && m.Collider.Aabb.min.y >= FP.Zero));
        Assert.Equal(SampleArena.MoverCount, arena.Movers.Count);
        Assert.All(arena.Movers.Zip(start), p => Assert.NotEqual(p.Second, p.First.Trans.Position));
        Assert.All(arena.Movers, m => Assert.True(m.UserPoint<UnitMarks>()!.Touches > 0, $"mover {m.Id} bounced off something"));
        Assert.All(arena.Triggers, t => Assert.True(t.UserPoint<UnitMarks>()!.Intersects > 0, $"trigger {t.Id} was crossed"));
        Assert.Contains(ArenaPainter.WallColor, colours);
        Assert.Contains(ArenaPainter.TouchColor, colours);
        Assert.Contains(ArenaPainter.IntersectColor, colours);
        Assert.Contains(ArenaPainter.TriggerLitColor, colours);
    }

    [Fact]
    public void The_platform_room_runs_beside_the_arena_drawn_in_its_colours_and_keeps_its_boxes_out_of_walls()
    {
        Main.SetupAsEntryPoint();
        var room = Main.PlatformRoom!;
        var arena = Main.Arena!;
        var start = room.Platforms.Select(p => p.Trans.Position).ToArray();
        var problems = new List<string>();
        var colours = new HashSet<Color>();
        using var lines = DebugLines.Record();

        // Ten seconds of frames: about 300 ticks of both worlds.
        for (var frame = 0; frame < 600; frame++)
        {
            Frames(1);
            problems.AddRange(Overlaps.MoversInWalls(room));
            foreach (var line in lines.Lines) colours.Add(line.Color);
            lines.Clear();
        }

        Assert.Equal(ArenaSystem.KinematicMover, room.System);
        // Both worlds must advance in step, so neither may skip or gain a tick.
        Assert.Equal(arena.TickCount, room.TickCount);
        Assert.InRange(room.TickCount, 295, 300);
        Assert.Empty(problems);
        Assert.Equal(SampleArena.BoxCount, room.Movers.Count);
        Assert.All(room.Platforms.Zip(start), p => Assert.NotEqual(p.Second, p.First.Trans.Position));
        // The room lies at or below y = 0, while the arena's movers stay at or above it, so the
        // two drawings do not overlap.
        Assert.All(room.Movers, b => Assert.True(b.Collider!.Aabb.max.y <= FP.Zero, $"box {b.Id} stays in the room below"));
        Assert.Contains(room.Movers, b => b.UserPoint<UnitMarks>()!.Touches > 0);
        Assert.Contains(ArenaPainter.PlatformColor, colours);
        Assert.Contains(ArenaPainter.LedgeColor, colours);
        Assert.Contains(ArenaPainter.BoxColor, colours);

        _host.Dispose();
        Assert.True(room.World.IsDisposed);
    }

    [Fact]
    public void The_game_ticks_at_the_fixed_step_whatever_the_frame_rate_and_survives_a_scene_load()
    {
        Main.SetupAsEntryPoint();
        var arena = Main.Arena!;
        Frames(1); // the first frame has no length
        _clock.Advance(1.0);
        _host.RunFrame(); // one long frame: capped
        // One second is worth 30 ticks, but a single frame may run only MaxTicksPerFrame of them.
        Assert.Equal(ArenaRunner.MaxTicksPerFrame, arena.TickCount);

        for (var i = 0; i < 30; i++)
        {
            _clock.Advance(1.0 / 30);
            _host.RunFrame();
        }

        // Exactly one tick for each of the 30 frames shows that the time cut off by the cap was
        // dropped; a backlog would have added ticks here.
        Assert.Equal(ArenaRunner.MaxTicksPerFrame + 30, arena.TickCount);

        // The launcher loads the game's first scene right after the hand-over.
        SceneManager.LoadScene(Main.FirstSceneName);
        Frames(2);
        Assert.Same(arena, Main.Arena);
        // Two frames of 1/60 s make one more tick, and the same arena carries on counting across
        // the scene load.
        Assert.Equal(ArenaRunner.MaxTicksPerFrame + 31, arena.TickCount);
    }

    [Fact]
    public void Starting_again_replaces_the_game_and_disposes_the_old_world()
    {
        Main.SetupAsEntryPoint();
        var first = Main.Arena!;
        Main.SetupAsEntryPoint();
        Assert.NotSame(first, Main.Arena);
        Assert.True(first.World.IsDisposed);
        Assert.NotNull(Main.PlatformRoom);
        // A second start must also remove the first root object, or two would be found under this
        // name.
        Assert.Single(SceneManager.RootObjects, o => o.Name == Main.ObjectName);

        _host.Dispose();
        Assert.Null(Main.Arena);
    }

    /// <summary>
    /// Rows give the velocity, the normal and the expected velocity. Bounce sets the sign from the
    /// normal instead of flipping it: with normal (-1, 0), both 30 and -30 become -30, so a body
    /// already leaving is not sent back. The other component is kept, as in (-30, 5) with (1, 0),
    /// which gives (30, 5).
    /// </summary>
    [Theory]
    [InlineData(30, 0, -1, 0, -30, 0)]
    [InlineData(-30, 0, -1, 0, -30, 0)]
    [InlineData(-30, 5, 1, 0, 30, 5)]
    [InlineData(7, 9, 0, -1, 7, -9)]
    [InlineData(7, -9, 0, 1, 7, 9)]
    [InlineData(7, 9, -1, -1, -7, -9)]
    public void A_touch_turns_the_component_into_the_face_away_from_it(int vx, int vy, int nx, int ny, int ex, int ey)
    {
        var v = Arena.Bounce(new Fix2(vx, vy), new Fix2(nx, ny));
        Assert.Equal(new Fix2(ex, ey), v);
    }
}
