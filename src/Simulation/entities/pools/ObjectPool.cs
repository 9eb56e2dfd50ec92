namespace Vu;

/// <summary>
/// The framework's per-type pool: one first-in-first-out queue of idle objects per exact runtime type,
/// at most 1001 objects each. Objects are not reset here: the code that recycles an object clears it.
/// </summary>
public sealed class ObjectPool
{
    private const int MaxQueued = 1000;

    private readonly Dictionary<Type, Queue<object>> pool = [];

    internal ObjectPool()
    {
    }

    /// <summary>The running pool, or null before the framework is started.</summary>
    public static ObjectPool? Instance { get; internal set; }

    internal static ObjectPool Current => Instance ?? throw Framework.NotStarted();

    /// <summary>An idle object of <typeparamref name="T"/>, or a new default-constructed one.</summary>
    public T Fetch<T>() where T : class => (T)Fetch(typeof(T));

    /// <summary>An idle object of exactly the given type, or a new default-constructed one.</summary>
    public object Fetch(Type type)
    {
        if (pool.TryGetValue(type, out var queue) && queue.Count > 0) return queue.Dequeue();
        return Activator.CreateInstance(type)!;
    }

    /// <summary>Files an object under its runtime type; dropped when that queue is already full.</summary>
    public void Recycle(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        if (!pool.TryGetValue(type, out var queue)) pool.Add(type, queue = new Queue<object>());
        if (queue.Count > MaxQueued) return;
        queue.Enqueue(obj);
    }

    /// <summary>Number of idle objects of exactly the given type.</summary>
    internal int IdleCount(Type type) => pool.TryGetValue(type, out var queue) ? queue.Count : 0;
}
