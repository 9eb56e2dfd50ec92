namespace Vu.Velmora;

/// <summary>
/// The collider layers of the sample game and their pass-through rules. The rules are process-wide
/// (<see cref="PhysicsSettings"/>), so every arena applies the whole table for its layers before it
/// creates units: a run never depends on what an earlier world in the same process set.
/// </summary>
public static class ArenaLayers
{
    /// <summary>Walls and blocks: stop every mover.</summary>
    public const int Wall = 0;

    /// <summary>Runners: solid movers that block each other.</summary>
    public const int Runner = 1;

    /// <summary>Scouts: solid movers that block runners and each other.</summary>
    public const int Scout = 2;

    /// <summary>Ghosts: movers that pass through each other and through scouts (reported as intersect).</summary>
    public const int Ghost = 3;

    /// <summary>Trigger zones (their colliders are triggers, so every mover passes through them).</summary>
    public const int Trigger = 4;

    /// <summary>Kinematic platforms: push boxes, pass through ledges.</summary>
    public const int Platform = 5;

    /// <summary>Boxes: dynamic bodies that ride and are pushed by platforms; they pass through ledges upward only.</summary>
    public const int Box = 6;

    /// <summary>Ledges: static boxes that platforms pass and boxes pass rising but land on falling.</summary>
    public const int Ledge = 7;

    /// <summary>The number of layers this table sets rules for (0 to <see cref="Count"/> − 1).</summary>
    public const int Count = 8;

    /// <summary>Clears every pass-through rule between the game's layers (in every direction), then sets the game's own.</summary>
    public static void ApplyCrossRules()
    {
        for (var a = 0; a < Count; a++)
        for (var b = 0; b < Count; b++)
        {
            PhysicsSettings.SetUnCross(a, b);
            for (var direction = EDirectionType.Up; direction <= EDirectionType.Left; direction++)
                PhysicsSettings.SetUnCross(a, direction, b);
        }

        PhysicsSettings.SetCross(Ghost, Ghost);
        PhysicsSettings.SetCross(Ghost, Scout);
        PhysicsSettings.SetCross(Platform, Ledge);
        PhysicsSettings.SetCross(Box, EDirectionType.Up, Ledge);
    }
}
