namespace Engine;

/// <summary>
/// A named object of the scene: a transform in the parent-child hierarchy, an active flag and components.
/// A new object is created as a root object of the running engine's scene.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private string name;
    private bool activeSelf = true;
    private bool destroying;

    /// <summary>Creates an active root object with a transform in the running engine's scene.</summary>
    /// <exception cref="InvalidOperationException">No engine host is running.</exception>
    public SceneObject(string name = "Object")
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        Scene = EngineHost.Current.Scene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene.AddRoot(this);
    }

    /// <summary>Creates an active object under a parent (a root object when <paramref name="parent"/> is null).</summary>
    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) Transform.SetParent(parent, false);
    }

    internal Scene Scene { get; }

    /// <summary>
    /// Creates an inactive template object: it is outside the scene's root objects, so it is never drawn, updated,
    /// found by path or destroyed by a scene load, and its components' begin and update hooks never run. Build a
    /// subtree under it, then clone it into the scene with <see cref="Instantiate"/>; destroy it when done.
    /// </summary>
    public static SceneObject CreateTemplate(string name)
    {
        var template = new SceneObject(name) { activeSelf = false, IsTemplate = true };
        template.Scene.RemoveRoot(template);
        return template;
    }

    /// <summary>True for an object made by <see cref="CreateTemplate"/> (not for its clones).</summary>
    public bool IsTemplate { get; private set; }

    /// <inheritdoc/>
    public override string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's transform: its place in the hierarchy and its position, rotation and scale.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>The effective active state: the object and every parent above it are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return !destroyed;
        }
    }

    /// <summary>Sets the object's own active flag. Inactive objects (and their subtrees) get no update hooks.</summary>
    public void SetActive(bool value) => activeSelf = value;

    /// <summary>
    /// Whether the object survives <see cref="SceneManager.LoadScene"/>: a marked object is kept with its whole
    /// subtree; a marked object below an unmarked root becomes a root object before that root is destroyed.
    /// </summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>The components in the order they were added; the transform is always the first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Finds an object by a "/"-separated path of names from the scene's root objects, e.g. "Main/Canvas".</summary>
    /// <returns>The first match in hierarchy order, or null. Inactive objects are found too.</returns>
    public static SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var scene = EngineHost.Current.Scene;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in scene.Roots)
        {
            if (root.destroyed || root.name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }

    private protected override void DestroyNow() => DestroyTree();

    internal void DestroyTree()
    {
        if (destroying) return;
        destroying = true;
        // Hooks run parent first and while the object is still alive, so a removal hook can still reach its
        // children; the children go next, and the object itself is marked last.
        foreach (var component in components.ToArray())
            if (component is not Engine.Transform) component.DestroyComponent();
        foreach (var child in Transform.ChildrenSnapshot())
            child.SceneObject.DestroyTree();
        Transform.DetachFromParentForDestroy();
        Scene.RemoveRoot(this);
        destroyed = true;
        Transform.MarkDestroyed();
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    internal void AddComponentEntry(Component component) => components.Add(component);
}
