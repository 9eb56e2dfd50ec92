using System.Runtime.CompilerServices;

namespace Vu;

/// <summary>
/// A count of the changes that can alter a sweep's inputs: filings and removals in an index, merges, node
/// disposals, layer, trigger and depth changes, rigid-body set changes and the layer rules. The parallel tick
/// compares it before and after each committed move: any change other than the committed mover's own
/// re-filing (<see cref="Own"/>) means the sweeps computed against the tick's start may be stale. It is kept
/// per thread: a world is ticked and changed on one thread, and the tick's workers only read.
/// </summary>
internal static class PhysicsChanges
{
    [ThreadStatic] private static long t_count;
    [ThreadStatic] private static UnitEntity? t_own;

    /// <summary>The changes made on this thread so far.</summary>
    public static long Count => t_count;

    /// <summary>The unit whose own re-filing is not counted (the committed mover during its move), or null.</summary>
    public static UnitEntity? Own
    {
        get => t_own;
        set => t_own = value;
    }

    /// <summary>One change.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Bump() => t_count++;

    /// <summary>One change of <paramref name="unit"/>'s filing, unless it is the committed mover's own.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Filed(UnitEntity unit)
    {
        if (!ReferenceEquals(unit, t_own)) t_count++;
    }
}
