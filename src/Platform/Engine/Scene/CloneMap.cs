namespace Engine;

/// <summary>The originals of one <see cref="SceneObject.Instantiate"/> and their clones.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> map;

    internal CloneMap(Dictionary<EngineObject, EngineObject> map) => this.map = map;

    /// <summary>The clone of <paramref name="original"/> when it lies in the cloned subtree; otherwise the original itself (null stays null).</summary>
    public EngineObject? Resolve(EngineObject? original) =>
        original is not null && map.TryGetValue(original, out var clone) ? clone : original;
}

/// <summary>
/// A component whose stored data is rebuilt after it was loaded: from a view file, or as a clone made by
/// <see cref="SceneObject.Instantiate"/>.
/// </summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called before the component's data is written (the engine writes none at run time).</summary>
    void OnBeforeSave();

    /// <summary>Called once the component's data is in place.</summary>
    void OnAfterLoad();
}
