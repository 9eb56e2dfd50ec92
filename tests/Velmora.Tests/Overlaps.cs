namespace Vu.Velmora.Tests;

/// <summary>Where bodies of an arena end up inside something that should have stopped them.</summary>
internal static class Overlaps
{
    /// <summary>Every (mover, wall) pair whose boxes overlap (touching is fine), as text.</summary>
    public static List<string> MoversInWalls(Arena arena)
    {
        var found = new List<string>();
        foreach (var mover in arena.Movers)
        foreach (var wall in arena.Walls)
        {
            if (mover.Collider!.Aabb.Overlaps(wall.Collider!.Aabb))
                found.Add($"tick {arena.TickCount}: mover {mover.Id} {mover.Collider.Aabb} inside wall {wall.Id} {wall.Collider.Aabb}");
        }

        return found;
    }

    /// <summary>Every pair of movers that block each other but overlap.</summary>
    public static List<string> SolidMoversInEachOther(Arena arena)
    {
        var found = new List<string>();
        var movers = arena.Movers;
        for (var i = 0; i < movers.Count; i++)
        for (var j = i + 1; j < movers.Count; j++)
        {
            var a = movers[i].Collider!;
            var b = movers[j].Collider!;
            if (PhysicsSettings.CheckCross(a.Layer, b.Layer) || !a.Aabb.Overlaps(b.Aabb)) continue;
            found.Add($"tick {arena.TickCount}: movers {movers[i].Id} {a.Aabb} and {movers[j].Id} {b.Aabb} overlap");
        }

        return found;
    }
}
