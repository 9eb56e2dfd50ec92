namespace Vu.Velmora.Replay;

/// <summary>
/// A seeded room of moving platforms on the kinematic hierarchy mover, for determinism checks and the
/// sample's platform room. Elevators rise and fall in columns, each carrying a part beside it that adds a
/// vertical velocity of its own; sliders run along the floor with a fin on top that drifts along them; all
/// of them turn on a touch. Boxes fall at a steady speed, ride the elevators, are pushed by the sliders and
/// squeezed under a low ceiling; ledges across the columns let boxes through rising and catch them falling
/// (platforms pass them); trigger zones count who crosses them. Everything it draws comes from one
/// <see cref="FixRandom"/> seeded with <see cref="Seed"/>; the room's lower left corner is <see cref="Origin"/>.
/// </summary>
public sealed class PlatformScenario
{
    /// <summary>The seed of the standard platform scenario.</summary>
    public const int DefaultSeed = 30;

    /// <summary>Boxes in the standard platform scenario.</summary>
    public const int DefaultBoxCount = 60;

    /// <summary>Ticks of the standard platform scenario.</summary>
    public const int DefaultTickCount = 2000;

    /// <summary>The standard room's width.</summary>
    public const int DefaultWidth = 48;

    /// <summary>The standard room's height.</summary>
    public const int DefaultHeight = 32;

    private const int ColumnWidth = 4;
    private const int ColumnPitch = 9;
    private const int SliderCount = 2;
    private const int TriggerCount = 6;
    private const int MaxPlacementTries = 200;

    /// <summary>A scenario; the defaults give the standard one.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count is negative, or the room is smaller than 16 × 14.</exception>
    public PlatformScenario(int seed = DefaultSeed, int boxCount = DefaultBoxCount, int tickCount = DefaultTickCount,
        int width = DefaultWidth, int height = DefaultHeight, Fix2 origin = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(boxCount);
        ArgumentOutOfRangeException.ThrowIfNegative(tickCount);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 14);
        Seed = seed;
        BoxCount = boxCount;
        TickCount = tickCount;
        Width = width;
        Height = height;
        Origin = origin;
    }

    /// <summary>The seed of the room's generator.</summary>
    public int Seed { get; }

    /// <summary>Boxes placed (fewer when the room has no free place left for one).</summary>
    public int BoxCount { get; }

    /// <summary>Ticks run by <see cref="Run"/>.</summary>
    public int TickCount { get; }

    /// <summary>The room's inside width.</summary>
    public int Width { get; }

    /// <summary>The room's inside height.</summary>
    public int Height { get; }

    /// <summary>The room's lower left inside corner in world coordinates.</summary>
    public Fix2 Origin { get; }

    /// <summary>Builds the room's world below <paramref name="parent"/> (an entity with a domain).</summary>
    public Arena Build(Entity parent)
    {
        var rng = FixRandom.New(Seed);
        var o = Origin;
        var arena = new Arena(parent, new Aabb(o - new Fix2(2, 2), o + new Fix2(Width + 2, Height + 2)), "Platforms",
            ArenaSystem.KinematicMover);
        long id = arena.AddRoomWalls(1, Width, Height, o);
        // Room coordinates of everything solid placed so far, so that boxes start free.
        var solid = new List<Aabb>();

        id = 100;
        var squeezed = false;
        for (var x = 2; x + ColumnWidth + 2 <= Width - 1; x += ColumnPitch)
        {
            // A low ceiling over the first column squeezes what its elevator lifts.
            var ceiling = Height - 7;
            if (!squeezed)
            {
                var block = new Aabb(new Fix2(x, ceiling), new Fix2(x + ColumnWidth, ceiling + 1));
                arena.AddWall(id++, o + block.min, o + block.max);
                solid.Add(block);
                squeezed = true;
            }
            else
            {
                ceiling = Height;
            }

            var y = rng.Next(2, ceiling - 4);
            var speed = new FP(rng.Next(2, 7)) * Sign(rng);
            var lift = new Aabb(new Fix2(x, y), new Fix2(x + ColumnWidth, y + FP.Half));
            var elevator = arena.AddPlatform(id++, o + lift.Center, lift.Size, ArenaLayers.Platform, new Fix2(FP.Zero, speed));
            solid.Add(lift);
            // The part beside the elevator, clear of its column, drifts up or down along it.
            var side = new Aabb(new Fix2(x + ColumnWidth + FP.Quarter, y), new Fix2(x + ColumnWidth + FP.Quarter + 1, y + FP.Half));
            arena.AddPlatform(id++, o + side.Center, side.Size, ArenaLayers.Platform,
                new Fix2(FP.Zero, new FP(rng.Next(1, 3)) * Sign(rng)), elevator);
            solid.Add(side);

            // A ledge across the column, above the elevator's start and below its ceiling.
            var ledgeY = new FP(rng.Next(y + 2, ceiling - 1)) + FP.Half;
            var ledge = new Aabb(new Fix2(x + FP.Half, ledgeY), new Fix2(x + ColumnWidth - FP.Half, ledgeY + FP.Quarter));
            arena.AddLedge(id++, o + ledge.min, o + ledge.max, ArenaLayers.Ledge);
            solid.Add(ledge);
        }

        for (var i = 0; i < SliderCount; i++)
        {
            var x = rng.Next(1, Width - 3);
            var body = new Aabb(new Fix2(x, 0), new Fix2(x + 2, 1));
            if (Overlaps(body, solid)) continue;
            var slider = arena.AddPlatform(id++, o + body.Center, body.Size, ArenaLayers.Platform,
                new Fix2(new FP(rng.Next(2, 7)) * Sign(rng), FP.Zero));
            solid.Add(body);
            var fin = new Aabb(new Fix2(x + FP.Half, 1), new Fix2(x + FP.Half + 1, FP.One + FP.Half));
            arena.AddPlatform(id++, o + fin.Center, fin.Size, ArenaLayers.Platform, new Fix2(Sign(rng), FP.Zero), slider);
            solid.Add(fin);
        }

        id = 10_000;
        for (var i = 0; i < TriggerCount; i++)
        {
            var x = rng.Next(0, Width - 2);
            var y = rng.Next(0, Height - 2);
            arena.AddTrigger(id++, o + new Fix2(x, y), o + new Fix2(x + 2, y + 2));
        }

        id = 100_000;
        var size = new FP(4) / 5;
        for (var i = 0; i < BoxCount; i++)
        {
            if (!TryPlace(rng, solid, size, out var box)) break;
            solid.Add(box);
            var fall = new FP(rng.Next(2, 9));
            arena.AddBox(id++, o + box.Center, new Fix2(size, size), ArenaLayers.Box, new Fix2(FP.Zero, -fall));
        }

        return arena;
    }

    /// <summary>
    /// Builds the world, runs <see cref="TickCount"/> ticks hashing the state after each one, disposes the
    /// world and returns the hashes. <paramref name="onTick"/> sees each tick's number (from 1) and hash.
    /// </summary>
    public ReplayResult Run(Entity parent, Action<int, ulong>? onTick = null) => ReplayRun.Run(Build(parent), TickCount, onTick);

    private static FP Sign(FixRandom rng) => rng.Next(0, 2) == 0 ? -FP.One : FP.One;

    private static bool Overlaps(Aabb box, List<Aabb> solid)
    {
        foreach (var other in solid)
        {
            if (box.Overlaps(other)) return true;
        }

        return false;
    }

    // A free spot on the 1/4 grid for a box of the size, inside the room and clear of everything solid.
    private bool TryPlace(FixRandom rng, List<Aabb> solid, FP size, out Aabb box)
    {
        var spanX = ((Width - size) * 4).AsInt();
        var spanY = ((Height - size) * 4).AsInt();
        for (var attempt = 0; attempt < MaxPlacementTries; attempt++)
        {
            var x = new FP(rng.Next(0, spanX + 1)) / 4;
            var y = new FP(rng.Next(0, spanY + 1)) / 4;
            box = new Aabb(new Fix2(x, y), new Fix2(x + size, y + size));
            if (!Overlaps(box, solid)) return true;
        }

        box = default;
        return false;
    }
}
