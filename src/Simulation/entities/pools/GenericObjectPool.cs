namespace Vu;

/// <summary>
/// A bare last-in-first-out stack of idle objects per element type, for small working collections;
/// at most 10001 idle objects are kept. The code that recycles an object clears it first.
/// </summary>
public static class GenericObjectPool<T> where T : class, new()
{
    private const int MaxPooled = 10000;

    private static readonly Stack<T> _pool = new();

    static GenericObjectPool() => StaticTables.Register(() => _pool.Clear());

    /// <summary>An idle object, or a new one.</summary>
    public static T Fetch() => _pool.Count > 0 ? _pool.Pop() : new T();

    /// <summary>Returns an object; it is dropped when the stack is already full.</summary>
    public static void Recycle(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_pool.Count > MaxPooled) return;
        _pool.Push(obj);
    }

    /// <summary>Number of idle objects.</summary>
    internal static int Count => _pool.Count;
}
