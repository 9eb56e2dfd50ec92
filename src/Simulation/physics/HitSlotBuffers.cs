namespace Vu;

/// <summary>
/// Buffers for the slots of one node's hits, gathered out of order by a search and put back in slot
/// order. A query may run inside another (from a result collection's Add), so each level of nesting on a
/// thread has a buffer of its own; the buffers stay for reuse.
/// </summary>
internal static class HitSlotBuffers
{
    internal sealed class Buffer
    {
        public int[] Slots = new int[64];
    }

    [ThreadStatic] private static List<Buffer>? t_buffers;
    [ThreadStatic] private static int t_depth;

    /// <summary>The buffer of the next nesting level; hand it back with <see cref="Give"/>.</summary>
    public static Buffer Take()
    {
        var buffers = t_buffers ??= [];
        if (t_depth == buffers.Count) buffers.Add(new Buffer());
        return buffers[t_depth++];
    }

    /// <summary>Leaves the current nesting level.</summary>
    public static void Give() => t_depth--;
}
