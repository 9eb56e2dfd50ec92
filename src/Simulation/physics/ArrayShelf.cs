using System.Numerics;

namespace Vu;

/// <summary>
/// Spare arrays of power-of-two lengths for storage that grows and shrinks with its contents (the index
/// nodes' per-slot arrays), one stack per length and per thread. Storage handed back here is handed out
/// again, so once every length has been needed as often at once as it will be, growing allocates nothing;
/// unlike the runtime's shared pool nothing is trimmed on a collection, so the steady state stays put.
/// Demand of a length still reaches new peaks long after a warm-up (many nodes, each now and then
/// crowded). When a length runs out, an eighth of what is handed out of it, and one more, is made ready
/// besides, so later peaks are met from the shelf; the spares stay within an eighth of the peak plus one.
/// What a shelf holds never changes a result, only whether growing allocates, so tests need no reset.
/// </summary>
internal static class ArrayShelf<T>
{
    /// <summary>The smallest length handed out.</summary>
    public const int MinLength = 4;

    private const int Classes = 31;

    [ThreadStatic] private static T[][]?[]? t_stacks;
    [ThreadStatic] private static int[]? t_counts;
    // Arrays of each length handed out and not yet back.
    [ThreadStatic] private static int[]? t_out;
    // Arrays of each length made here: the most that can come back, so the stack is made that long at once.
    [ThreadStatic] private static int[]? t_made;

    /// <summary>An array of the smallest power-of-two length at least <paramref name="length"/> (and at least 4), cleared.</summary>
    public static T[] Rent(int length)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(length, MinLength));
        var k = BitOperations.Log2((uint)size);
        var counts = t_counts ??= new int[Classes];
        var handedOut = t_out ??= new int[Classes];
        if (counts[k] == 0)
        {
            var spares = 1 + (handedOut[k] >> 3);
            var made = t_made ??= new int[Classes];
            made[k] += spares + 1;
            Reserve(k, made[k]);
            for (; spares > 0; spares--) Shelve(new T[size], k);
            handedOut[k]++;
            return new T[size];
        }

        var stack = t_stacks![k]!;
        var array = stack[--counts[k]];
        stack[counts[k]] = null!;
        handedOut[k]++;
        return array;
    }

    /// <summary>
    /// Takes back an array for reuse and clears it; arrays of other lengths than those handed out (empty ones,
    /// odd sizes) are left to the collector.
    /// </summary>
    public static void Return(T[] array)
    {
        var size = array.Length;
        if (size < MinLength || !BitOperations.IsPow2(size)) return;
        // Cleared here, so a rented array reads as vacant everywhere (stamp 0, no unit, not indexed).
        Array.Clear(array);
        var k = BitOperations.Log2((uint)size);
        if (t_out is { } handedOut && handedOut[k] > 0) handedOut[k]--;
        Shelve(array, k);
    }

    private static void Shelve(T[] array, int k)
    {
        var counts = t_counts ??= new int[Classes];
        // Full only for arrays made on another thread (index nodes are shared by every world); there, too, a
        // length may never have been rented on this thread, so its stack starts empty and needs room for one.
        if (t_stacks?[k] is not { } stack || counts[k] == stack.Length) stack = Reserve(k, System.Math.Max(2 * counts[k], MinLength));
        stack[counts[k]++] = array;
    }

    private static T[][] Reserve(int k, int length)
    {
        var stacks = t_stacks ??= new T[Classes][][];
        var stack = stacks[k] ?? [];
        if (stack.Length < length)
        {
            Array.Resize(ref stack, (int)BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(length, MinLength)));
            stacks[k] = stack;
        }

        return stack;
    }

    /// <summary>
    /// True when storage of <paramref name="length"/> of which the first <paramref name="used"/> items are in use
    /// should give way to one of twice <paramref name="used"/>: when they fit in a quarter of it. Storage then
    /// stays within four times what it holds, so a node crowded once does not keep its storage for good,
    /// and the slack keeps units passing over a line from reshaping a node both ways every time.
    /// </summary>
    public static bool Oversized(int length, int used) => length > MinLength && used <= length / 4;

    /// <summary>
    /// True when <paramref name="count"/> arrays for <paramref name="length"/> items are on the shelf. Shrinking
    /// waits for them: it only gives storage back, so it never makes any.
    /// </summary>
    public static bool HasSpare(int length, int count = 1)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(length, MinLength));
        return t_counts is { } counts && counts[BitOperations.Log2((uint)size)] >= count;
    }

    /// <summary>
    /// Moves <paramref name="array"/>'s first <paramref name="keep"/> items into a rented array of at least
    /// <paramref name="length"/> and hands the old one back.
    /// </summary>
    public static void Resize(ref T[] array, int length, int keep)
    {
        var next = Rent(length);
        Array.Copy(array, next, keep);
        Return(array);
        array = next;
    }

}
