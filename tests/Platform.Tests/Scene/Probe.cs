/*
 * Supplies components that make the engine's hook calls visible to the scene tests: one journals
 * its hooks, one throws from a chosen hook, and one holds references and a creation count for
 * cloning. The journal and the choice of throwing hook are static, so tests must reset them.
 */
namespace Engine.Tests.Scene;

/// <summary>A behaviour that writes each hook it receives to a shared journal.</summary>
public class Probe : Behaviour
{
    public static List<string> Journal { get; } = [];
    /// <summary>
    /// AddComponent runs OnCreate before it returns, so a tag set on its result comes too late for
    /// the create entry, which still reads "p.create".
    /// </summary>
    public string Tag = "p";
    /// <summary>
    /// The actions run after the journal entry of their hook, so entries they cause come later.
    /// </summary>
    public Action<Probe>? OnCreateAction;
    public Action<Probe>? OnBeginAction;
    public Action<Probe>? OnUpdateAction;

    protected override void OnCreate()
    {
        Journal.Add($"{Tag}.create");
        OnCreateAction?.Invoke(this);
    }

    protected override void OnBegin()
    {
        Journal.Add($"{Tag}.begin@{Time.FrameCount}");
        OnBeginAction?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        Journal.Add($"{Tag}.update@{Time.FrameCount}");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnRemove() => Journal.Add($"{Tag}.remove");
}

public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Must be set before the component is added if the create hook is to throw.
    /// </summary>
    public static string Where = "";

    protected override void OnCreate() { if (Where == "create") throw new InvalidOperationException("create failed"); }
    protected override void OnBegin() { if (Where == "begin") throw new InvalidOperationException("begin failed"); }
    protected override void OnUpdate() { if (Where == "update") throw new InvalidOperationException("update failed"); }
    protected override void OnRemove() { if (Where == "remove") throw new InvalidOperationException("remove failed"); }
}

/// <summary>Holds references into its own subtree and outside it, for the clone tests.</summary>
public sealed class Linker : Component
{
    public SceneObject? Child;
    public Transform? OwnTransform;
    public SceneObject? Outside;
    public int Value;
    public int Created;

    protected override void OnCreate() => Created++;
}
