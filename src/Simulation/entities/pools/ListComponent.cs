namespace Vu;

/// <summary>
/// A pooled list. Whoever calls <see cref="Create"/> owns it and disposes it exactly once; the list
/// must not be used after that.
/// </summary>
public sealed class ListComponent<T> : List<T>, IDisposable
{
    /// <summary>An empty list from the framework pool (a new one before start-up).</summary>
    public static ListComponent<T> Create() => ObjectPool.Instance?.Fetch<ListComponent<T>>() ?? new ListComponent<T>();

    /// <summary>Empties the list and gives it back to the framework pool.</summary>
    public void Dispose()
    {
        Clear();
        ObjectPool.Instance?.Recycle(this);
    }
}
