namespace Engine;

/// <summary>
/// A part of a scene object, added with <see cref="SceneObject.AddComponent{T}"/>. Subclasses override the hooks:
/// <see cref="OnCreate"/> when added, <see cref="OnBegin"/> before the component's first frame,
/// <see cref="OnUpdate"/> once per frame and <see cref="OnRemove"/> when destroyed. An exception thrown by a hook
/// is written to the log console's error channel and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>Creates a component; the engine attaches it when it is added to a scene object.</summary>
    protected Component() { }

    /// <summary>The scene object this component belongs to.</summary>
    /// <exception cref="InvalidOperationException">The component was created with <c>new</c> and never added to an object.</exception>
    public SceneObject SceneObject =>
        owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with AddComponent.");

    /// <summary>The transform of the component's scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the component's scene object.</summary>
    public override string Name
    {
        get => owner?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The first live component of the same scene object that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>True when the hooks of this component run: its object is active in the hierarchy (and, for a behaviour, it is enabled).</summary>
    public virtual bool IsActiveAndEnabled => !destroyed && owner is not null && owner.ActiveInHierarchy;

    /// <summary>Runs once, synchronously, when the component is added (or cloned).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Runs once before the component's first update, in the first frame in which it is active and enabled.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Runs once per frame while the component is active and enabled, after the main-thread pump and the routines.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Runs once when the component or its object is destroyed, while both still count as alive.</summary>
    protected virtual void OnRemove() { }

    /// <summary>
    /// Runs on a fresh clone before its <see cref="OnCreate"/>. The clone starts as a field-by-field copy of
    /// <paramref name="original"/> in which references to objects and components of the cloned subtree point to
    /// their clones; override to deep-copy collections the clone must not share.
    /// </summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>
    /// Runs on a fresh clone after its direct reference fields were remapped: remap references kept inside the
    /// component's own data (give the clone its own copy of such a list first: the field-by-field copy shares it).
    /// </summary>
    protected virtual void OnRemapReferences(CloneMap map) { }

    internal bool HasBegun { get; set; }

    internal void RunRemap(CloneMap map)
    {
        try { OnRemapReferences(map); }
        catch (Exception e) { LogConsole.Exception(e); }
    }

    internal void RunAfterLoad(ISerializationCallbackReceiver receiver)
    {
        try { receiver.OnAfterLoad(); }
        catch (Exception e) { LogConsole.Exception(e); }
    }

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    internal void RunCreate() => Guard(this, static c => c.OnCreate());

    internal void RunBegin()
    {
        HasBegun = true;
        Guard(this, static c => c.OnBegin());
    }

    internal void RunUpdate() => Guard(this, static c => c.OnUpdate());

    internal void RunCloned(Component original)
    {
        try { OnCloned(original); }
        catch (Exception e) { LogConsole.Exception(e); }
    }

    /// <summary>Runs a hook; the engine catches and logs what it throws so one faulty component cannot stop the frame.</summary>
    private static void Guard(Component component, Action<Component> hook)
    {
        try { hook(component); }
        catch (Exception e) { LogConsole.Exception(e); }
    }

    /// <summary>Prepares a field-by-field copy to belong to a new owner.</summary>
    internal virtual void ResetForClone(SceneObject newOwner)
    {
        owner = newOwner;
        destroyed = false;
        HasBegun = false;
    }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    private protected override void DestroyNow()
    {
        if (this is Transform) throw new ArgumentException("A transform cannot be destroyed on its own; destroy its scene object.");
        DestroyComponent();
    }

    private bool removing;

    internal void DestroyComponent()
    {
        if (removing || destroyed) return;
        removing = true;
        Guard(this, static c => c.OnRemove());
        OnDestroyed();
        destroyed = true;
        owner?.RemoveComponentEntry(this);
        owner?.Scene.Unregister(this);
    }

    /// <summary>Engine-side clean-up after the removal hook (behaviours stop their routines here).</summary>
    internal virtual void OnDestroyed() { }

    internal void MarkDestroyed() => destroyed = true;
}
