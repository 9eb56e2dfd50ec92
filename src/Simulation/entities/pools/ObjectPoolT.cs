using System.Diagnostics;

namespace Vu;

/// <summary>
/// A sized pool of <see cref="IPoolableObject"/> objects: created with its smallest size, grown by 16 up
/// to its largest size, and shrunk when more than three quarters of its objects are idle. Sizes come
/// from <see cref="PoolableAttribute"/> on the pooled class. Idle objects are drawn last in, first out.
/// Not thread-safe.
/// </summary>
public class ObjectPool<T> where T : class, IPoolableObject, new()
{
    /// <summary>Objects created per growth step.</summary>
    public static readonly int DefaultGrowSize = 16;

    private static readonly Dictionary<T, T> NoObjects = new(ReferenceEqualityComparer.Instance);

    private readonly SyncGuard _sync;
    private bool _canExhaust;
    private bool _created;
    private Stack<T>? _freeObjects;
    private Dictionary<T, T>? _pool;

    /// <summary>Creation timeout in milliseconds: how long a draw from an exhausted pool keeps trying.</summary>
    protected long creationTimeout = PoolableAttribute.DefaultCreationTimeout;

    /// <summary>Largest number of objects.</summary>
    protected int maxSize = PoolableAttribute.DefaultMaxPoolSize;

    /// <summary>Number of objects created with the pool.</summary>
    protected int minSize = PoolableAttribute.DefaultMinPoolSize;

    /// <summary>Initial capacity of the pool's tables.</summary>
    protected int preferedSize = PoolableAttribute.DefaultPreferedPoolSize;

    /// <summary>The concrete type created.</summary>
    protected readonly Type type;

    /// <summary>A pool of <typeparamref name="T"/> objects (not yet created).</summary>
    public ObjectPool()
        : this(typeof(T))
    {
    }

    /// <summary>A pool that creates objects of a concrete subtype of <typeparamref name="T"/> (not yet created).</summary>
    /// <exception cref="ArgumentException">The type is not a concrete class assignable to <typeparamref name="T"/>.</exception>
    public ObjectPool(Type concreteType)
    {
        ArgumentNullException.ThrowIfNull(concreteType);
        if (!typeof(T).IsAssignableFrom(concreteType) || concreteType.IsAbstract || concreteType.ContainsGenericParameters)
            throw new ArgumentException($"not a concrete {typeof(T).FullName}: {concreteType.FullName}", nameof(concreteType));

        type = concreteType;
        _canExhaust = true;
        _sync = new SyncGuard(this);
        ObtainTypeInformation();
    }

    /// <summary>Enumerates every object of the pool, idle or drawn.</summary>
    public Dictionary<T, T>.Enumerator PoolDicEnumerator => (_pool ?? NoObjects).GetEnumerator();

    /// <summary>An enumerator over no objects.</summary>
    internal static Dictionary<T, T>.Enumerator EmptyEnumerator => NoObjects.GetEnumerator();

    /// <summary>Number of objects that belong to the pool, idle or drawn.</summary>
    internal int Count => _pool?.Count ?? 0;

    /// <summary>Number of idle objects.</summary>
    internal int FreeCount => _freeObjects?.Count ?? 0;

    /// <summary>Creates the pool; an exhausted pool's <see cref="Draw"/> fails at once.</summary>
    public ObjectPool<T> CreatePool() => CreatePool(true);

    /// <summary>
    /// Creates the pool with its smallest number of objects. Without <paramref name="canExhaust"/> a draw
    /// from an exhausted pool keeps trying until the creation timeout has passed.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pool has been created already.</exception>
    public ObjectPool<T> CreatePool(bool canExhaust)
    {
        _sync.Lock();
        try
        {
            if (_created) throw new InvalidOperationException("Pool has been already created");
            _canExhaust = canExhaust;
            _pool = new Dictionary<T, T>(preferedSize, ReferenceEqualityComparer.Instance);
            _freeObjects = new Stack<T>(preferedSize);
            _created = true;
            Grow(minSize);
            return this;
        }
        finally
        {
            _sync.Unlock();
        }
    }

    /// <summary>Empties the pool and marks it not created; it may be created again.</summary>
    /// <exception cref="InvalidOperationException">The pool has not been created.</exception>
    public void DestroyPool()
    {
        _sync.Lock();
        try
        {
            if (!_created) throw new InvalidOperationException("Pool cannot be destroyed, becuase it has not been created");
            _pool!.Clear();
            _freeObjects!.Clear();
            _created = false;
        }
        finally
        {
            _sync.Unlock();
        }
    }

    /// <summary>Draws an idle object, growing the pool when none is idle.</summary>
    /// <exception cref="InvalidOperationException">The pool has not been created, or it is exhausted.</exception>
    public T Draw()
    {
        _sync.Lock();
        try
        {
            if (!_created) throw new InvalidOperationException("Pool has not been created");
            var obj = DrawInternal();
            if (obj != null) return obj;
            if (Grow(-1) && (obj = DrawInternal()) != null) return obj;
            if (!_canExhaust) return WaitForObject();
            throw new InvalidOperationException("Pool exhausted!");
        }
        finally
        {
            _sync.Unlock();
        }
    }

    /// <summary>Returns a drawn object; each drawn object must be returned once.</summary>
    /// <exception cref="InvalidOperationException">The pool has not been created.</exception>
    /// <exception cref="ArgumentException">The object does not belong to this pool.</exception>
    public void Return(T obj)
    {
        _sync.Lock();
        try
        {
            if (!_created) throw new InvalidOperationException("Pool has not been created");
            if (obj == null || !_pool!.ContainsKey(obj))
                throw new ArgumentException("Object was not created by this object pool");
            obj.OnFree();
            _freeObjects!.Push(obj);
        }
        finally
        {
            _sync.Unlock();
        }
    }

    /// <summary>Reads the sizes and timeout from the first <see cref="PoolableAttribute"/> of the concrete type.</summary>
    protected virtual void ObtainTypeInformation()
    {
        var attributes = type.GetCustomAttributes(typeof(PoolableAttribute), true);
        if (attributes.Length == 0) return;
        var attribute = (PoolableAttribute)attributes[0];
        preferedSize = attribute.PreferedPoolSize;
        maxSize = attribute.MaxPoolSize;
        minSize = attribute.MinPoolSize;
        creationTimeout = attribute.CreationTimeout;
    }

    /// <summary>Creates one object of the concrete type.</summary>
    protected virtual T CreatePoolableObject() =>
        type == typeof(T) ? new T() : (T)Activator.CreateInstance(type)!;

    /// <summary>True when more than three quarters of the objects are idle and the pool is above twice its smallest size.</summary>
    protected virtual bool IsFreeObjectToMuch()
    {
        var count = Count;
        return FreeCount > count * 3 / 4 && minSize < count / 2;
    }

    /// <summary>Forgets idle objects, up to half of all objects.</summary>
    protected virtual void ShrinkPool()
    {
        for (var i = 0; i < Count / 2 && i < FreeCount; i++)
        {
            var obj = _freeObjects!.Pop();
            _pool!.Remove(obj);
        }
    }

    // n == -1 grows by one step, as far as the largest size allows.
    private bool Grow(int n)
    {
        if (n == -1) n = System.Math.Min(maxSize - Count, DefaultGrowSize);
        for (var i = 0; i < n; i++)
        {
            var obj = CreatePoolableObject();
            _pool!.Add(obj, obj);
            _freeObjects!.Push(obj);
        }

        return n > 0;
    }

    private T? DrawInternal()
    {
        if (IsFreeObjectToMuch()) ShrinkPool();
        if (FreeCount == 0) return null;
        var obj = _freeObjects!.Pop();
        obj.OnGet();
        return obj;
    }

    // The pool is single-threaded, so waiting could only ever be ended by the timeout; the infinite
    // timeout keeps the old spin for callers that rely on it.
    private T WaitForObject()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var obj = DrawInternal();
            if (obj != null) return obj;
            if (creationTimeout != PoolableAttribute.InfiniteCreationTimeout && clock.ElapsedMilliseconds >= creationTimeout)
                throw new InvalidOperationException("Pool exhausted!");
            Thread.Sleep(0);
        }
    }
}
