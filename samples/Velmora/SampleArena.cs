namespace Vu.Velmora;

/// <summary>
/// The hand-made arena shown in the window: a 32 × 18 room whose outer walls have their inner faces on
/// x = 0, y = 0, x = 32 and y = 18, a few blocks inside, three trigger zones, and 24 bodies on the three
/// mover layers heading in every direction at 3 to 12 units per second.
/// </summary>
public static class SampleArena
{
    /// <summary>The room's width (its inside runs from x = 0 to this).</summary>
    public const int Width = 32;

    /// <summary>The room's height (its inside runs from y = 0 to this).</summary>
    public const int Height = 18;

    /// <summary>The number of moving bodies.</summary>
    public const int MoverCount = 24;

    /// <summary>The platform room's height (it lies below the room, its inside from y = −17 to y = −3).</summary>
    public const int PlatformRoomHeight = 14;

    /// <summary>The y of the platform room's floor.</summary>
    public const int PlatformRoomFloor = -17;

    /// <summary>The number of boxes in the platform room.</summary>
    public const int BoxCount = 20;

    /// <summary>
    /// Builds the platform room below <paramref name="parent"/>: a world of its own on the kinematic mover,
    /// as wide as the room and below it, with elevators, sliders, ledges, a low ceiling and falling boxes.
    /// </summary>
    public static Arena BuildPlatformRoom(Entity parent) =>
        new Replay.PlatformScenario(seed: 7, boxCount: BoxCount, tickCount: 0, width: Width, height: PlatformRoomHeight,
            origin: new Fix2(0, PlatformRoomFloor)).Build(parent);

    /// <summary>Builds the arena below <paramref name="parent"/>.</summary>
    public static Arena Build(Entity parent)
    {
        var arena = new Arena(parent, new Aabb(new Fix2(-2, -2), new Fix2(Width + 2, Height + 2)), "Velmora");
        var id = arena.AddRoomWalls(1, Width, Height);

        // Blocks inside; the first two stand on the floor and the left wall, with faces on 0.
        arena.AddWall(id++, new Fix2(10, 0), new Fix2(11, 5));
        arena.AddWall(id++, new Fix2(0, 12), new Fix2(4, 13));
        arena.AddWall(id++, new Fix2(15, 8), new Fix2(18, 10));
        arena.AddWall(id++, new Fix2(24, 12), new Fix2(25, 18));
        arena.AddWall(id++, new Fix2(22, 4), new Fix2(27, 5));

        arena.AddTrigger(100, new Fix2(4, 4), new Fix2(8, 8));
        arena.AddTrigger(101, new Fix2(19, 12), new Fix2(23, 16));
        arena.AddTrigger(102, new Fix2(27, 1), new Fix2(31, 3));

        // Bodies on a 6 × 4 grid of free cells, each with its own heading; sizes 0.6 to 0.9.
        var rng = FixRandom.New(20260504);
        int[] layers = [ArenaLayers.Runner, ArenaLayers.Scout, ArenaLayers.Ghost];
        for (var i = 0; i < MoverCount; i++)
        {
            var cx = 2 + (i % 6) * 5 + FP.Half;
            var cy = 2 + (i / 6) * 4 + FP.Half;
            var size = new FP(6 + rng.Next(0, 4)) / 10;
            var speed = new FP(3 + rng.Next(0, 10));
            var sx = rng.Next(0, 2) == 0 ? -1 : 1;
            var sy = rng.Next(0, 2) == 0 ? -1 : 1;
            var slope = new FP(1 + rng.Next(0, 4)) / 4;
            var velocity = new Fix2(speed * sx, speed * slope * sy);
            arena.AddMover(1000 + i, new Fix2(cx, cy), new Fix2(size, size), layers[i % layers.Length], velocity);
        }

        return arena;
    }
}
