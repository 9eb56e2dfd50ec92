namespace Vu;

/// <summary>The counters of one collection of the <see cref="ReferencePool"/>.</summary>
public readonly struct ReferencePoolInfo
{
    /// <summary>Fills the record in field order.</summary>
    public ReferencePoolInfo(Type type, int unusedReferenceCount, int usingReferenceCount, int acquireReferenceCount,
        int releaseReferenceCount, int addReferenceCount, int removeReferenceCount)
    {
        Type = type;
        UnusedReferenceCount = unusedReferenceCount;
        UsingReferenceCount = usingReferenceCount;
        AcquireReferenceCount = acquireReferenceCount;
        ReleaseReferenceCount = releaseReferenceCount;
        AddReferenceCount = addReferenceCount;
        RemoveReferenceCount = removeReferenceCount;
    }

    /// <summary>The reference type.</summary>
    public Type Type { get; }

    /// <summary>Idle references.</summary>
    public int UnusedReferenceCount { get; }

    /// <summary>References acquired and not yet released.</summary>
    public int UsingReferenceCount { get; }

    /// <summary>Acquisitions so far.</summary>
    public int AcquireReferenceCount { get; }

    /// <summary>Releases so far.</summary>
    public int ReleaseReferenceCount { get; }

    /// <summary>References created so far.</summary>
    public int AddReferenceCount { get; }

    /// <summary>Idle references dropped so far.</summary>
    public int RemoveReferenceCount { get; }
}
