namespace Engine;

/// <summary>
/// The live objects of one engine host: the root objects in order, the components whose hooks run each frame
/// (in the order they were added) and the components still waiting for their begin hook.
/// </summary>
internal sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Component> updating = [];
    private List<Component> pendingBegin = [];
    private List<Component> pendingBeginSpare = [];
    private bool anyRemoved;

    public IReadOnlyList<SceneObject> Roots => roots;

    public void AddRoot(SceneObject obj) => roots.Add(obj);

    public void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    public void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public void Register(Component component)
    {
        if (component is Transform || component.SceneObject.Transform.Root.SceneObject.IsTemplate) return;
        pendingBegin.Add(component);
    }

    public void Unregister(Component component) => anyRemoved = true;

    /// <summary>Runs the begin hook of every waiting component that is active and enabled; the others keep waiting.</summary>
    public void RunBegins()
    {
        // Components added by a begin hook wait for the next frame: the list is swapped before the walk.
        var current = pendingBegin;
        pendingBegin = pendingBeginSpare;
        pendingBeginSpare = current;
        for (var i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled)
            {
                pendingBegin.Add(c);
                continue;
            }
            updating.Add(c);
            c.RunBegin();
        }
        current.Clear();
    }

    /// <summary>Runs the update hooks of the components that had begun when the walk started.</summary>
    public void RunUpdates()
    {
        var count = updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updating[i];
            if (c.IsActiveAndEnabled) c.RunUpdate();
        }
        Compact();
    }

    public void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        updating.RemoveAll(static c => c.IsDestroyed);
        pendingBegin.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Destroys every object (at shutdown), last root first.</summary>
    public void DestroyAll()
    {
        // A removal hook may create objects; a few passes catch those without looping forever.
        for (var pass = 0; pass < 4 && roots.Count > 0; pass++)
        {
            var snapshot = roots.ToArray();
            for (var i = snapshot.Length - 1; i >= 0; i--) snapshot[i].DestroyTree();
        }
        roots.Clear();
        Compact();
    }
}
