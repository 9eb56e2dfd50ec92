using System.Runtime.CompilerServices;

namespace Vu;

/// <summary>
/// Counts of the work the queries and sweeps do: sweeps, nodes visited and units tested. Counting is off
/// unless the process sets the switch "Vu.Physics.CountQueryWork" before the first query; when off, the
/// counting compiles away. For benchmarks and profiling only; the counts are per thread.
/// </summary>
internal static class QueryWork
{
    public static readonly bool Enabled = AppContext.TryGetSwitch("Vu.Physics.CountQueryWork", out var on) && on;

    [ThreadStatic] public static long Sweeps;
    [ThreadStatic] public static long Nodes;
    [ThreadStatic] public static long Units;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Sweep()
    {
        if (Enabled) Sweeps++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Node()
    {
        if (Enabled) Nodes++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Unit()
    {
        if (Enabled) Units++;
    }

    public static void Reset()
    {
        Sweeps = 0;
        Nodes = 0;
        Units = 0;
    }
}
