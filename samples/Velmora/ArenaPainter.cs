using System.Numerics;
using Engine;

namespace Vu.Velmora;

/// <summary>
/// Draws an arena's colliders as one-frame outlines on the ground (x/z) plane: walls grey, ledges teal,
/// trigger zones amber (bright while something crosses them), platforms and their parts orange, movers by
/// layer and boxes tan; a mover, box or platform that touched something in the last few ticks is red, one
/// inside a trigger or a ghost yellow.
/// </summary>
public static class ArenaPainter
{
    /// <summary>How many ticks a contact keeps its colour.</summary>
    public const int FlashTicks = 4;

    /// <summary>Colour of walls.</summary>
    public static readonly Color WallColor = new(0.62f, 0.64f, 0.68f);

    /// <summary>Colour of a quiet trigger zone.</summary>
    public static readonly Color TriggerColor = new(0.55f, 0.38f, 0.1f);

    /// <summary>Colour of a trigger zone something crosses.</summary>
    public static readonly Color TriggerLitColor = new(1f, 0.8f, 0.2f);

    /// <summary>Colour of a mover after a touch.</summary>
    public static readonly Color TouchColor = new(1f, 0.25f, 0.2f);

    /// <summary>Colour of a mover after an intersect contact.</summary>
    public static readonly Color IntersectColor = new(1f, 0.95f, 0.3f);

    /// <summary>Colour of ledges.</summary>
    public static readonly Color LedgeColor = new(0.2f, 0.75f, 0.7f);

    /// <summary>Colour of a quiet platform or platform part.</summary>
    public static readonly Color PlatformColor = new(1f, 0.55f, 0.1f);

    /// <summary>Colour of a quiet box.</summary>
    public static readonly Color BoxColor = new(0.8f, 0.7f, 0.5f);

    /// <summary>Colours of quiet movers by layer: runners, scouts, ghosts.</summary>
    public static readonly Color[] MoverColors = [new(0.3f, 0.85f, 0.4f), new(0.3f, 0.6f, 1f), new(0.75f, 0.5f, 1f)];

    /// <summary>Draws every collider of the arena for this frame.</summary>
    public static void Draw(Arena arena)
    {
        foreach (var wall in arena.Walls) Outline(wall, WallColor);
        foreach (var ledge in arena.Ledges) Outline(ledge, LedgeColor);
        foreach (var trigger in arena.Triggers)
            Outline(trigger, Recent(arena, trigger.UserPoint<UnitMarks>()!.LastIntersectTick) ? TriggerLitColor : TriggerColor);
        foreach (var mover in arena.Movers) Outline(mover, MoverColor(arena, mover), cross: true);
        foreach (var platform in arena.Platforms) Outline(platform, MoverColor(arena, platform));
    }

    /// <summary>The colour a mover, box or platform is drawn in now.</summary>
    public static Color MoverColor(Arena arena, UnitEntity mover)
    {
        var marks = mover.UserPoint<UnitMarks>()!;
        if (Recent(arena, marks.LastTouchTick)) return TouchColor;
        if (Recent(arena, marks.LastIntersectTick)) return IntersectColor;
        if (marks.Kind == UnitKind.Platform) return PlatformColor;
        if (marks.Kind == UnitKind.Box) return BoxColor;
        var layer = mover.Collider!.Layer - ArenaLayers.Runner;
        return MoverColors[(uint)layer < (uint)MoverColors.Length ? layer : 0];
    }

    private static bool Recent(Arena arena, long tick) => tick > 0 && arena.TickCount - tick < FlashTicks;

    private static void Outline(UnitEntity unit, Color color, bool cross = false)
    {
        var box = unit.Collider!.Aabb;
        var min = new Vector2(box.min.x.AsFloat(), box.min.y.AsFloat());
        var max = new Vector2(box.max.x.AsFloat(), box.max.y.AsFloat());
        DebugDraw.DrawRectXZ(min, max, color, 0f);
        if (!cross) return;
        // A cross makes the small bodies readable at a glance.
        DebugLines.Draw(new Vector3(min.X, 0f, min.Y), new Vector3(max.X, 0f, max.Y), color);
        DebugLines.Draw(new Vector3(min.X, 0f, max.Y), new Vector3(max.X, 0f, min.Y), color);
    }
}
