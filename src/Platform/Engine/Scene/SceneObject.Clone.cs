using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    /// <summary>
    /// Clones an object with its whole subtree and components under <paramref name="parent"/> (null: as a root
    /// object), keeping the local position, rotation and scale. Each cloned component starts as a field-by-field
    /// copy whose references into the cloned subtree point to the clones; then its <c>OnCloned</c> and
    /// <c>OnCreate</c> hooks run, object by object in hierarchy order. The clone does not survive scene loads
    /// unless marked. References held inside a component's own data (lists of entries, say) are remapped by its
    /// <c>OnRemapReferences</c> hook, and a component that takes serialization callbacks gets
    /// <see cref="ISerializationCallbackReceiver.OnAfterLoad"/> before those two hooks.
    /// </summary>
    /// <exception cref="ArgumentException">The original was destroyed.</exception>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive()) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CloneTree(original, null, map, pairs);
        var cloneMap = new CloneMap(map);
        foreach (var (_, clone) in pairs)
        {
            RemapReferences(clone, map);
            clone.RunRemap(cloneMap);
        }
        foreach (var (_, clone) in pairs)
            if (clone is ISerializationCallbackReceiver receiver) clone.RunAfterLoad(receiver);
        if (parent is not null) root.Transform.SetParent(parent, false);
        foreach (var (source, clone) in pairs)
        {
            if (clone.IsDestroyed) continue;
            clone.RunCloned(source);
            if (!clone.IsDestroyed) clone.RunCreate();
        }
        return root;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? under, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.name) { activeSelf = source.activeSelf };
        copy.Transform.CopyLocalFrom(source.Transform);
        if (under is not null)
        {
            copy.Scene.RemoveRoot(copy);
            under.AddClonedChild(copy.Transform);
        }
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = component.CloneShallow();
            clone.ResetForClone(copy);
            copy.components.Add(clone);
            copy.Scene.Register(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
            CloneTree(source.Transform.GetChild(i).SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    private static void RemapReferences(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in ReferenceFields.GetOrAdd(clone.GetType(), FindReferenceFields))
            if (field.GetValue(clone) is EngineObject target && map.TryGetValue(target, out var replacement))
                field.SetValue(clone, replacement);
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(EngineObject).IsAssignableFrom(f.FieldType))
                    fields.Add(f);
        return [.. fields];
    }
}
