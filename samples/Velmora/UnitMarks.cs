namespace Vu.Velmora;

/// <summary>
/// What the game remembers about one unit of an arena (attached as the unit's user object): its kind
/// and the last tick in which it took part in a touch or an intersect contact, for the view's colours.
/// </summary>
public sealed class UnitMarks
{
    internal UnitMarks(Arena arena, UnitKind kind)
    {
        Arena = arena;
        Kind = kind;
    }

    /// <summary>The arena the unit belongs to.</summary>
    public Arena Arena { get; }

    /// <summary>What the unit is in the game.</summary>
    public UnitKind Kind { get; }

    /// <summary>The last tick with a touch contact of this unit (0: none yet).</summary>
    public long LastTouchTick { get; internal set; }

    /// <summary>The last tick with an intersect contact of this unit (0: none yet).</summary>
    public long LastIntersectTick { get; internal set; }

    /// <summary>Touch events received so far.</summary>
    public long Touches { get; internal set; }

    /// <summary>Intersect events received so far.</summary>
    public long Intersects { get; internal set; }
}

/// <summary>The kinds of unit in an arena.</summary>
public enum UnitKind
{
    /// <summary>A static blocking box.</summary>
    Wall,

    /// <summary>A static trigger zone.</summary>
    Trigger,

    /// <summary>A dynamic body that bounces.</summary>
    Mover,

    /// <summary>A dynamic box that keeps its velocity.</summary>
    Box,

    /// <summary>A kinematic platform or one of its parts.</summary>
    Platform,

    /// <summary>A static ledge that some layers pass through.</summary>
    Ledge,
}
