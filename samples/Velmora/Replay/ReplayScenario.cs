namespace Vu.Velmora.Replay;

/// <summary>
/// A scripted, seeded world for determinism checks: a 64 × 64 room (walls on the edges with their inner
/// faces on 0 and 64), randomly placed blocks and trigger zones, and a few hundred bouncing bodies on the
/// three mover layers, run for a fixed number of ticks. Everything it draws comes from one
/// <see cref="FixRandom"/> seeded with <see cref="Seed"/>, so the same settings give the same world.
/// </summary>
public sealed class ReplayScenario
{
    /// <summary>The seed of the standard scenario.</summary>
    public const int DefaultSeed = 13;

    /// <summary>Bodies in the standard scenario.</summary>
    public const int DefaultMoverCount = 300;

    /// <summary>Ticks of the standard scenario.</summary>
    public const int DefaultTickCount = 3000;

    /// <summary>The room's side length.</summary>
    public const int Side = 64;

    private const int BlockCount = 150;
    private const int TriggerCount = 24;
    private const int MaxPlacementTries = 200;

    /// <summary>A scenario; the defaults give the standard one, on the world's own dynamic system.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A count is negative.</exception>
    public ReplayScenario(int seed = DefaultSeed, int moverCount = DefaultMoverCount, int tickCount = DefaultTickCount,
        ArenaSystem system = ArenaSystem.Dynamic)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moverCount);
        ArgumentOutOfRangeException.ThrowIfNegative(tickCount);
        Seed = seed;
        MoverCount = moverCount;
        TickCount = tickCount;
        System = system;
    }

    /// <summary>The seed of the world's generator.</summary>
    public int Seed { get; }

    /// <summary>Bodies placed (fewer when the room has no free place left for one).</summary>
    public int MoverCount { get; }

    /// <summary>Ticks run by <see cref="Run"/>.</summary>
    public int TickCount { get; }

    /// <summary>The rigid-body system that moves the bodies.</summary>
    public ArenaSystem System { get; }

    /// <summary>Builds the scenario's world below <paramref name="parent"/> (an entity with a domain).</summary>
    public Arena Build(Entity parent)
    {
        var rng = FixRandom.New(Seed);
        var arena = new Arena(parent, new Aabb(new Fix2(-2, -2), new Fix2(Side + 2, Side + 2)), "Replay", System);
        var id = arena.AddRoomWalls(1, Side, Side);

        var solid = new List<Aabb>();
        for (var i = 0; i < BlockCount; i++)
        {
            // Blocks may stand on the room's edges (faces on 0) and may touch each other.
            var w = rng.Next(1, 4);
            var h = rng.Next(1, 4);
            var x = rng.Next(0, Side - w + 1);
            var y = rng.Next(0, Side - h + 1);
            var box = new Aabb(new Fix2(x, y), new Fix2(x + w, y + h));
            solid.Add(box);
            arena.AddWall(id++, box.min, box.max);
        }

        id = 10_000;
        for (var i = 0; i < TriggerCount; i++)
        {
            var w = rng.Next(2, 5);
            var h = rng.Next(2, 5);
            var x = rng.Next(0, Side - w + 1);
            var y = rng.Next(0, Side - h + 1);
            arena.AddTrigger(id++, new Fix2(x, y), new Fix2(x + w, y + h));
        }

        id = 100_000;
        int[] layers = [ArenaLayers.Runner, ArenaLayers.Scout, ArenaLayers.Ghost];
        for (var i = 0; i < MoverCount; i++)
        {
            var size = new FP(rng.Next(4, 10)) / 10;
            if (!TryPlace(rng, solid, size, out var box)) break;
            solid.Add(box);
            var speed = new FP(rng.Next(2, 31));
            // Headings on a 1/16 grid of directions; a zero component would make a body that never turns.
            var dx = new FP(rng.Next(1, 17)) / 16 * (rng.Next(0, 2) == 0 ? -1 : 1);
            var dy = new FP(rng.Next(1, 17)) / 16 * (rng.Next(0, 2) == 0 ? -1 : 1);
            arena.AddMover(id++, box.Center, new Fix2(size, size), layers[i % layers.Length], new Fix2(speed * dx, speed * dy));
        }

        return arena;
    }

    /// <summary>
    /// Builds the world, runs <see cref="TickCount"/> ticks hashing the state after each one, disposes the
    /// world and returns the hashes. <paramref name="onTick"/> sees each tick's number (from 1) and hash.
    /// </summary>
    public ReplayResult Run(Entity parent, Action<int, ulong>? onTick = null) => ReplayRun.Run(Build(parent), TickCount, onTick);

    // A free spot on the 1/8 grid for a body of the size: inside the room, overlapping no block and no
    // body placed before (touching is allowed).
    private static bool TryPlace(FixRandom rng, List<Aabb> solid, FP size, out Aabb box)
    {
        var span = (Side - size) * 8;
        for (var attempt = 0; attempt < MaxPlacementTries; attempt++)
        {
            var x = new FP(rng.Next(0, span.AsInt() + 1)) / 8;
            var y = new FP(rng.Next(0, span.AsInt() + 1)) / 8;
            box = new Aabb(new Fix2(x, y), new Fix2(x + size, y + size));
            var free = true;
            foreach (var other in solid)
            {
                if (!box.Overlaps(other)) continue;
                free = false;
                break;
            }

            if (free) return true;
        }

        box = default;
        return false;
    }
}

/// <summary>The hashes of one replay run.</summary>
/// <param name="RunHash">The hash over every tick's state, in tick order.</param>
/// <param name="TickHashes">The hash of each tick's state, tick 1 first.</param>
/// <param name="MoverCount">Bodies in the world.</param>
/// <param name="ContactCount">Contact events over the whole run.</param>
public sealed record ReplayResult(ulong RunHash, IReadOnlyList<ulong> TickHashes, int MoverCount, long ContactCount);
