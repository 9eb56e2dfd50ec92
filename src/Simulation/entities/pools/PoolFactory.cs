namespace Vu;

/// <summary>The static front of one <see cref="ObjectPool{T}"/> per type, created with the exhaust option.</summary>
public static class PoolFactory<T> where T : class, IPoolableObject, new()
{
    private static bool _isInited;

    static PoolFactory()
    {
        StaticTables.Register(Reset);
        Init();
    }

    /// <summary>The pool, or null after <see cref="Clear"/> until the next <see cref="Get"/>.</summary>
    public static ObjectPool<T>? Pool { get; private set; }

    /// <summary>Draws an object, creating the pool first when it was cleared.</summary>
    public static T Get()
    {
        if (!_isInited) Init();
        return Pool!.Draw();
    }

    /// <summary>Returns an object to the pool; without a pool the object's <see cref="IPoolableObject.OnDestroy"/> is called.</summary>
    public static void Free(T obj)
    {
        if (Pool != null) Pool.Return(obj);
        else obj.OnDestroy();
    }

    /// <summary>Destroys and forgets the pool.</summary>
    public static void Clear()
    {
        if (!_isInited) return;
        Pool!.DestroyPool();
        Pool = null;
        _isInited = false;
    }

    /// <summary>Enumerates the pool's objects; false with an empty enumerator when there is no pool.</summary>
    public static bool TryGetPoolEnumerator(out Dictionary<T, T>.Enumerator enumerator)
    {
        if (Pool == null)
        {
            enumerator = ObjectPool<T>.EmptyEnumerator;
            return false;
        }

        enumerator = Pool.PoolDicEnumerator;
        return true;
    }

    private static void Init()
    {
        Pool = new ObjectPool<T>().CreatePool(true);
        _isInited = true;
    }

    // Back to the state of first use: a fresh, created pool.
    private static void Reset()
    {
        Pool = null;
        _isInited = false;
        Init();
    }
}
