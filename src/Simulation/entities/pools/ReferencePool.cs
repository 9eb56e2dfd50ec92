namespace Vu;

/// <summary>
/// A pool of <see cref="IReference"/> objects by runtime type, with usage counters. Idle references are
/// reused first in, first out. Misuse is reported through <see cref="Log"/> and the pool carries on.
/// </summary>
public static class ReferencePool
{
    private static readonly Dictionary<Type, ReferenceCollection> s_ReferenceCollections = [];
    private static bool m_EnableStrictCheck;

    static ReferencePool() => StaticTables.Register(() =>
    {
        ClearAll();
        m_EnableStrictCheck = false;
    });

    /// <summary>Whether types and double releases are checked (off at start).</summary>
    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    /// <summary>Number of collections (one per reference type used so far).</summary>
    public static int Count
    {
        get { lock (s_ReferenceCollections) return s_ReferenceCollections.Count; }
    }

    /// <summary>The counters of every collection.</summary>
    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_ReferenceCollections)
        {
            var infos = new ReferencePoolInfo[s_ReferenceCollections.Count];
            var i = 0;
            foreach (var collection in s_ReferenceCollections.Values) infos[i++] = collection.Info;
            return infos;
        }
    }

    /// <summary>Drops every idle reference and every collection.</summary>
    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            foreach (var collection in s_ReferenceCollections.Values) collection.RemoveAll();
            s_ReferenceCollections.Clear();
        }
    }

    /// <summary>An idle reference of <typeparamref name="T"/>, or a new one.</summary>
    public static T Acquire<T>() where T : class, IReference, new() => GetReferenceCollection(typeof(T))!.Acquire<T>();

    /// <summary>An idle reference of the given type, or a new one; null (logged) for a type that cannot be one.</summary>
    public static IReference? Acquire(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        if (!IsCreatableReference(referenceType)) return null;
        return GetReferenceCollection(referenceType)?.Acquire();
    }

    /// <summary>Clears a reference and files it as idle.</summary>
    public static void Release(IReference reference)
    {
        if (reference == null)
        {
            Log.Error("Reference is invalid.");
            return;
        }

        var referenceType = reference.GetType();
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType)!.Release(reference, m_EnableStrictCheck);
    }

    /// <summary>Creates <paramref name="count"/> idle references of <typeparamref name="T"/>.</summary>
    public static void Add<T>(int count) where T : class, IReference, new() =>
        GetReferenceCollection(typeof(T))!.Add<T>(count);

    /// <summary>Creates <paramref name="count"/> idle references of the given type.</summary>
    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        if (!IsCreatableReference(referenceType)) return;
        GetReferenceCollection(referenceType)?.Add(count);
    }

    /// <summary>Drops up to <paramref name="count"/> idle references of <typeparamref name="T"/>.</summary>
    public static void Remove<T>(int count) where T : class, IReference => Remove(typeof(T), count);

    /// <summary>Drops up to <paramref name="count"/> idle references of the given type.</summary>
    public static void Remove(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType)?.Remove(count);
    }

    /// <summary>Drops every idle reference of <typeparamref name="T"/>.</summary>
    public static void RemoveAll<T>() where T : class, IReference => RemoveAll(typeof(T));

    /// <summary>Drops every idle reference of the given type.</summary>
    public static void RemoveAll(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType)?.RemoveAll();
    }

    private static void InternalCheckReferenceType(Type? referenceType)
    {
        if (!m_EnableStrictCheck) return;
        if (referenceType == null)
        {
            Log.Error("Reference type is invalid.");
            return;
        }

        if (!referenceType.IsClass || referenceType.IsAbstract)
        {
            Log.Error("Reference type is not a non-abstract class type.");
            return;
        }

        if (!typeof(IReference).IsAssignableFrom(referenceType))
            Log.Error($"Reference type '{referenceType.FullName}' is invalid.");
    }

    // Nothing is constructed for a type that cannot be a reference; strict checking has already said why.
    private static bool IsCreatableReference(Type? referenceType)
    {
        if (referenceType == null) return true; // reported when the collection is looked up
        if (referenceType.IsClass && !referenceType.IsAbstract && !referenceType.ContainsGenericParameters
            && typeof(IReference).IsAssignableFrom(referenceType))
            return true;
        if (!m_EnableStrictCheck) Log.Error($"Reference type '{referenceType.FullName}' is invalid.");
        return false;
    }

    private static ReferenceCollection? GetReferenceCollection(Type? referenceType)
    {
        if (referenceType == null)
        {
            Log.Error("ReferenceType is invalid.");
            return null;
        }

        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(referenceType, out var collection))
                s_ReferenceCollections.Add(referenceType, collection = new ReferenceCollection(referenceType));
            return collection;
        }
    }
}
