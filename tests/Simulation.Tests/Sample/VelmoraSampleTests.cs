using Engine;
using Vu.Tests.Physics;
using Vu.Velmora;

namespace Vu.Tests.Sample;

[Collection(StaticStateCollection.Name)]
public sealed class VelmoraSampleTests : IDisposable
{
    private readonly PhysicsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static bool Overlaps(Aabb a, Aabb b) =>
        a.max.x > b.min.x && a.max.y > b.min.y && a.min.x < b.max.x && a.min.y < b.max.y;

    [Fact]
    public void No_unit_ever_ends_a_tick_inside_a_wall_and_contacts_are_reported()
    {
        using var arena = Arena.Create(_scope.Scene);
        for (var tick = 0; tick < 900; tick++)
        {
            arena.Tick();
            foreach (var mover in arena.Movers)
            foreach (var wall in arena.Walls)
                Assert.False(Overlaps(mover.Collider!.Aabb, wall.Collider!.Aabb),
                    $"tick {tick}: unit {mover} inside wall {wall}: {mover.Collider.Aabb} / {wall.Collider.Aabb}");
        }

        Assert.True(arena.TouchEvents > 100);
        Assert.True(arena.IntersectEvents > 0);
        QuadTree.Validate(arena.World.PhysicsWorld);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void The_entry_point_ticks_the_arena_from_the_frame_loop_and_draws_it()
    {
        var clock = new ManualClock();
        using var host = EngineHost.Start(new EngineOptions { Clock = clock, CommandLineArgs = ["test"] });
        using var recorder = DebugLines.Record();
        Main.SetupAsEntryPoint();
        host.RunFrames(60);
        var arena = Main.Arena!;
        // One second of frames runs 30 ticks of 1/30 s (give or take the step's rounding).
        Assert.InRange(arena.TickCount, 29, 30);
        // Four lines a box, every collider every frame.
        var boxes = arena.Walls.Count + arena.Triggers.Count + arena.Movers.Count;
        Assert.Equal(60 * 4 * boxes, recorder.Lines.Count);
    }
}
