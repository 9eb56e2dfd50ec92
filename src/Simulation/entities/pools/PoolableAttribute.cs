namespace Vu;

/// <summary>The sizes and creation timeout of an <see cref="ObjectPool{T}"/> of the marked class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class PoolableAttribute : Attribute
{
    /// <summary>Default smallest pool size.</summary>
    public const int DefaultMinPoolSize = 1;

    /// <summary>Default preferred pool size.</summary>
    public const int DefaultPreferedPoolSize = 16;

    /// <summary>Default largest pool size.</summary>
    public const int DefaultMaxPoolSize = 100000;

    /// <summary>Default creation timeout in milliseconds.</summary>
    public const long DefaultCreationTimeout = 60000;

    /// <summary>Largest creation timeout in milliseconds.</summary>
    public const long MaxCreationTimeout = 2147483648;

    /// <summary>The timeout that never runs out.</summary>
    public const long InfiniteCreationTimeout = -1;

    private long _creationTimeout;
    private int _maxPoolSize;
    private int _minPoolSize;
    private int _preferedPoolSize;

    /// <summary>Pool sizes and a creation timeout in milliseconds.</summary>
    /// <exception cref="ArgumentException">The sizes do not satisfy min &lt;= prefered &lt;= max.</exception>
    public PoolableAttribute(int minPoolSize, int preferedPoolSize, int maxPoolSize, long creationTimeout)
    {
        _minPoolSize = minPoolSize;
        _preferedPoolSize = preferedPoolSize;
        _maxPoolSize = maxPoolSize;
        _creationTimeout = creationTimeout;
        Validate();
    }

    /// <summary>Pool sizes with the default creation timeout.</summary>
    /// <exception cref="ArgumentException">The sizes do not satisfy min &lt;= prefered &lt;= max.</exception>
    public PoolableAttribute(int minPoolSize, int preferedPoolSize, int maxPoolSize)
        : this(minPoolSize, preferedPoolSize, maxPoolSize, DefaultCreationTimeout)
    {
    }

    /// <summary>The default sizes and timeout.</summary>
    public PoolableAttribute()
        : this(DefaultMinPoolSize, DefaultPreferedPoolSize, DefaultMaxPoolSize, DefaultCreationTimeout)
    {
    }

    /// <summary>Smallest pool size (stored without validation).</summary>
    public int MinPoolSize
    {
        get => _minPoolSize;
        set => _minPoolSize = value;
    }

    /// <summary>Preferred pool size (stored without validation).</summary>
    public int PreferedPoolSize
    {
        get => _preferedPoolSize;
        set => _preferedPoolSize = value;
    }

    /// <summary>Largest pool size; setting it validates all sizes.</summary>
    /// <exception cref="ArgumentException">The sizes do not satisfy min &lt;= prefered &lt;= max.</exception>
    public int MaxPoolSize
    {
        get => _maxPoolSize;
        set
        {
            _maxPoolSize = value;
            Validate();
        }
    }

    /// <summary>Creation timeout in milliseconds (-1: none); setting it validates all sizes.</summary>
    /// <exception cref="ArgumentException">The sizes do not satisfy min &lt;= prefered &lt;= max.</exception>
    public long CreationTimeout
    {
        get => _creationTimeout;
        set
        {
            _creationTimeout = value;
            Validate();
        }
    }

    private void Validate()
    {
        if (_preferedPoolSize < _minPoolSize || _maxPoolSize < _minPoolSize || _maxPoolSize < _preferedPoolSize)
        {
            throw new ArgumentException(
                "The condition min <= prefered <= max pool size was not met"
                + _minPoolSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
                + _preferedPoolSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":"
                + _maxPoolSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (_creationTimeout < InfiniteCreationTimeout) _creationTimeout = InfiniteCreationTimeout;
    }
}
