/*
 * Keeps the idle objects of one type in a queue, which also serves as the lock object, and counts
 * their traffic. Acquiring takes the oldest idle object or constructs one when none is left, and
 * releasing clears an object and queues it again. ReferencePool holds one collection per type and
 * routes its calls here.
 */
namespace Vu;

/// <summary>The idle references and counters of one reference type. Counters change outside the queue lock.</summary>
internal sealed class ReferenceCollection
{
    private readonly Queue<IReference> m_References = new();
    private readonly Type m_ReferenceType;
    /// <summary>
    /// Add(3), two acquires and one release leave 1 in use, 2 idle and 3 added.
    /// </summary>
    private int m_UsingReferenceCount;
    private int m_AcquireReferenceCount;
    private int m_ReleaseReferenceCount;
    private int m_AddReferenceCount;
    private int m_RemoveReferenceCount;

    public ReferenceCollection(Type referenceType) => m_ReferenceType = referenceType;

    public Type ReferenceType => m_ReferenceType;

    public int UnusedReferenceCount
    {
        get { lock (m_References) return m_References.Count; }
    }

    public ReferencePoolInfo Info => new(m_ReferenceType, UnusedReferenceCount, m_UsingReferenceCount,
        m_AcquireReferenceCount, m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);

    public T Acquire<T>() where T : class, IReference, new()
    {
        CheckType(typeof(T));
        m_UsingReferenceCount++;
        m_AcquireReferenceCount++;
        lock (m_References)
        {
            if (m_References.Count > 0) return (T)m_References.Dequeue();
        }

        // Reached only with an empty queue; the constructor runs after the lock is released.
        m_AddReferenceCount++;
        return new T();
    }

    public IReference Acquire()
    {
        m_UsingReferenceCount++;
        m_AcquireReferenceCount++;
        lock (m_References)
        {
            if (m_References.Count > 0) return m_References.Dequeue();
        }

        m_AddReferenceCount++;
        // Without a new() constraint, a type lacking a public parameterless constructor throws
        // here.
        return (IReference)Activator.CreateInstance(m_ReferenceType)!;
    }

    public void Release(IReference reference, bool strictCheck)
    {
        // Clearing comes before queuing, so another thread cannot dequeue the object with its old
        // state.
        reference.Clear();
        lock (m_References)
        {
            // The duplicate search scans the whole queue, and only under strict checking.
            if (strictCheck && m_References.Contains(reference)) Log.Error("The reference has been released.");
            else m_References.Enqueue(reference);
        }

        m_ReleaseReferenceCount++;
        m_UsingReferenceCount--;
    }

    public void Add<T>(int count) where T : class, IReference, new()
    {
        CheckType(typeof(T));
        lock (m_References)
        {
            m_AddReferenceCount += count;
            while (count-- > 0) m_References.Enqueue(new T());
        }
    }

    public void Add(int count)
    {
        lock (m_References)
        {
            m_AddReferenceCount += count;
            while (count-- > 0) m_References.Enqueue((IReference)Activator.CreateInstance(m_ReferenceType)!);
        }
    }

    public void Remove(int count)
    {
        lock (m_References)
        {
            // Capping keeps Dequeue from throwing on an empty queue: with 3 idle, Remove(5) drops
            // and counts 3.
            if (count > m_References.Count) count = m_References.Count;
            m_RemoveReferenceCount += count;
            while (count-- > 0) m_References.Dequeue();
        }
    }

    public void RemoveAll()
    {
        lock (m_References)
        {
            m_RemoveReferenceCount += m_References.Count;
            m_References.Clear();
        }
    }

    private void CheckType(Type type)
    {
        if (type != m_ReferenceType) Log.Error("Type is invalid.");
    }
}
