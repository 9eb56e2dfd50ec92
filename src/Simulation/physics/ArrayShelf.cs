using System.Numerics;

namespace Vu;

/// <summary>
/// Spare arrays of power-of-two lengths for storage that grows and shrinks with its contents (the index
/// nodes' per-slot arrays), one stack per length and per thread. Storage handed back here is handed out
/// again, so once every length has been needed as often at once as it will be, growing allocates nothing;
/// unlike the runtime's shared pool nothing is trimmed on a collection, so the steady state stays put.
/// </summary>
internal static class ArrayShelf<T>
{
    /// <summary>The smallest length handed out.</summary>
    public const int MinLength = 4;

    private const int Classes = 31;

    [ThreadStatic] private static T[][]?[]? t_stacks;
    [ThreadStatic] private static int[]? t_counts;

    /// <summary>An array of the smallest power-of-two length at least <paramref name="length"/> (and at least 4), cleared.</summary>
    public static T[] Rent(int length)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(length, MinLength));
        var k = BitOperations.Log2((uint)size);
        var counts = t_counts;
        if (counts != null && counts[k] > 0)
        {
            var stack = t_stacks![k]!;
            var array = stack[--counts[k]];
            stack[counts[k]] = null!;
            return array;
        }

        return new T[size];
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
        var counts = t_counts ??= new int[Classes];
        var stacks = t_stacks ??= new T[Classes][][];
        var stack = stacks[k] ??= new T[4][];
        if (counts[k] == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            stacks[k] = stack;
        }

        stack[counts[k]++] = array;
    }

    /// <summary>Moves <paramref name="array"/>'s first <paramref name="keep"/> items into a rented array of <paramref name="length"/> and hands the old one back.</summary>
    public static void Resize(ref T[] array, int length, int keep)
    {
        var next = Rent(length);
        Array.Copy(array, next, keep);
        Return(array);
        array = next;
    }

    /// <summary>Hands <paramref name="array"/> back and leaves an empty one in its place.</summary>
    public static void Release(ref T[] array)
    {
        Return(array);
        array = [];
    }

    /// <summary>Forgets this thread's spare arrays (tests start from an empty shelf).</summary>
    internal static void ResetForThread()
    {
        t_stacks = null;
        t_counts = null;
    }

    /// <summary>The spare arrays of one length on this thread (for tests).</summary>
    internal static int SpareCount(int length) =>
        t_counts is { } counts && BitOperations.IsPow2(length) ? counts[BitOperations.Log2((uint)length)] : 0;
}
