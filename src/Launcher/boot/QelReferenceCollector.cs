using Engine;

namespace Vu.Qel.Main;

/// <summary>One entry of a reference collector: a key and the engine object (scene object or component) stored under it.</summary>
[Serializable]
public class ReferenceCollectorData
{
    /// <summary>The key (views use their field names).</summary>
    public string key = string.Empty;

    /// <summary>The referenced object.</summary>
    public EngineObject? gameObject;
}

/// <summary>Orders two entries by ordinal comparison of their keys (for editing tools; the launcher does not sort).</summary>
public class ReferenceCollectorDataComparer : IComparer<ReferenceCollectorData>
{
    /// <inheritdoc/>
    public int Compare(ReferenceCollectorData? x, ReferenceCollectorData? y) => string.CompareOrdinal(x?.key, y?.key);
}

/// <summary>
/// The component on every view asset through which a view finds its parts by key. The entries come from the view
/// file; <see cref="OnAfterLoad"/> builds the lookup, in which the first entry of a key wins. A clone of the view
/// (<see cref="SceneObject.Instantiate"/>) gets entries pointing at the clone's own objects.
/// </summary>
public class QelReferenceCollector : Component, ISerializationCallbackReceiver
{
    /// <summary>The stored entries in file order.</summary>
    public List<ReferenceCollectorData> data = [];

    private Dictionary<string, EngineObject?> dict = new(StringComparer.Ordinal);

    /// <summary>The object stored under the key, or null.</summary>
    public EngineObject? GetObject(string key) => dict.TryGetValue(key, out var obj) ? obj : null;

    /// <summary>The object stored under the key when it is a <typeparamref name="T"/>, else null (also when the key is absent).</summary>
    public T? Get<T>(string key) where T : class => GetObject(key) as T;

    /// <summary>
    /// When the object under the key is a transform (a rect transform included): the <typeparamref name="T"/> on
    /// its scene object, or null; for any other object (or none) null.
    /// </summary>
    public T? GetComponent<T>(string key) where T : class => GetObject(key) switch
    {
        Transform t => t.SceneObject.GetComponent<T>(),
        RectTransform r => r.SceneObject.GetComponent<T>(),
        _ => null,
    };

    /// <summary>Nothing: the engine writes no view data at run time.</summary>
    public void OnBeforeSave() { }

    /// <summary>Rebuilds the lookup from the entries in order; a key seen before keeps its first object.</summary>
    public void OnAfterLoad()
    {
        // A fresh map, never a cleared one: a clone starts out sharing its original's.
        var map = new Dictionary<string, EngineObject?>(StringComparer.Ordinal);
        foreach (var entry in data) map.TryAdd(entry.key, entry.gameObject);
        dict = map;
    }

    /// <inheritdoc/>
    protected override void OnRemapReferences(CloneMap map) =>
        data = data.ConvertAll(e => new ReferenceCollectorData { key = e.key, gameObject = map.Resolve(e.gameObject) });
}
