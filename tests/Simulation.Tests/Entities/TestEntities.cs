/*
 * Supplies the entity types used by the entity tests and the systems that react to their awake,
 * update, destroy, deserialize and component events. Most systems write a line to the shared
 * Journal, so a test can compare what ran and in which order. Entities may come from a pool, so
 * those with state of their own reset it in OnDestroy. TestSystems lists the systems in a fixed
 * order, which matters where two of them serve the same entity type.
 */
namespace Vu.Tests.Entities;

/// <summary>
/// Takes from zero to four awake arguments, each form with its own system below, so a test can see
/// which overload was chosen.
/// </summary>
public class Node : Entity, IAwake, IAwake<int>, IAwake<int, string>, IAwake<int, string, long>,
    IAwake<int, string, long, bool>, IDestroy
{
    public string Name = "";
    public bool FullyAttachedAtAwake;

    protected override void OnDestroy()
    {
        Journal.Add($"{Name}.OnDestroy");
        // The owner's maps still hold the entity here: detaching comes after this hook.
        if (Parent != null)
        {
            // A component is looked up by its type and a child by its id, matching the way the
            // parent holds each of them.
            var held = IsCom ? Parent.GetComponent(GetType()) == this : Parent.GetChild<Entity>(Id) == this;
            Journal.Add($"{Name}.held={held}");
        }

        // The reset comes last because the journal lines above need the name. Without it, a node
        // reused from the pool would start with the values of its former life.
        Name = "";
        FullyAttachedAtAwake = false;
    }

    protected override void OnParentChanged() => Journal.Add($"{Name}.OnParentChanged");
}

/// <summary>
/// Adds nothing but a type of its own, which is what component lookups compare.
/// </summary>
public class Part : Node
{
}

public sealed class DerivedPart : Part
{
}

public abstract class AbstractNode : Entity, IAwake
{
}

/// <summary>
/// Has two awake systems, the first of which throws. The journal line of the second shows whether
/// one failure stops the others.
/// </summary>
public sealed class Faulty : Entity, IAwake
{
}

/// <summary>
/// Fails inside its own hook, so a test can see what disposal does after an exception.
/// </summary>
public sealed class ThrowingDestroy : Entity, IAwake
{
    protected override void OnDestroy() => throw new InvalidOperationException("hook failed");
}

/// <summary>
/// Its two extra interfaces go with the systems below that report each component added or fetched.
/// </summary>
public sealed class Host : Entity, IAwake, IAddComponent, IGetComponent
{
}

public sealed class Ticker : Entity, IAwake, IUpdate
{
    public int Ticks;

    /// <summary>
    /// Sets the count back so that a pooled ticker starts its next life at 0.
    /// </summary>
    protected override void OnDestroy() => Ticks = 0;
}

public sealed class Restored : Entity, IAwake, IDeserialize
{
}

/// <summary>
/// Has two awake and two destroy systems that write different lines, which makes the order of calls
/// visible.
/// </summary>
public sealed class Ordered : Entity, IAwake, IDestroy
{
}

public sealed class NodeAwakeSystem : AwakeSystem<Node>
{
    protected override void Awake(Node self)
    {
        // Records whether attaching was finished before awake ran: the node needs an id, a parent
        // and a domain, and the event system must already find it by that id. Instance must not be
        // null here, so the framework has to be running.
        self.FullyAttachedAtAwake = self.InstanceId != 0 && self.Parent != null && self.Domain != null
            && EventSystem.Instance!.Get(self.InstanceId) == self;
        Journal.Add("Node.Awake");
    }
}

public sealed class NodeAwake1System : AwakeSystem<Node, int>
{
    protected override void Awake(Node self, int a) => Journal.Add($"Node.Awake({a})");
}

public sealed class NodeAwake2System : AwakeSystem<Node, int, string>
{
    protected override void Awake(Node self, int a, string b) => Journal.Add($"Node.Awake({a},{b})");
}

public sealed class NodeAwake3System : AwakeSystem<Node, int, string, long>
{
    protected override void Awake(Node self, int a, string b, long c) => Journal.Add($"Node.Awake({a},{b},{c})");
}

public sealed class NodeAwake4System : AwakeSystem<Node, int, string, long, bool>
{
    protected override void Awake(Node self, int a, string b, long c, bool d) =>
        Journal.Add($"Node.Awake({a},{b},{c},{d})");
}

public sealed class NodeDestroySystem : DestroySystem<Node>
{
    protected override void Destroy(Node self) => Journal.Add($"{self.Name}.DestroySystem");
}

public sealed class PartAwakeSystem : AwakeSystem<Part>
{
    protected override void Awake(Part self) => Journal.Add("Part.Awake");
}

public sealed class FaultyFirstAwakeSystem : AwakeSystem<Faulty>
{
    protected override void Awake(Faulty self) => throw new InvalidOperationException("first system failed");
}

public sealed class FaultySecondAwakeSystem : AwakeSystem<Faulty>
{
    protected override void Awake(Faulty self) => Journal.Add("Faulty.Second");
}

public sealed class HostAddComponentSystem : AddComponentSystem<Host>
{
    protected override void AddComponent(Host self, Entity component) => Journal.Add($"added {component.GetType().Name}");
}

public sealed class HostGetComponentSystem : GetComponentSystem<Host>
{
    protected override void GetComponent(Host self, Entity component) => Journal.Add($"got {component.GetType().Name}");
}

public sealed class TickerUpdateSystem : UpdateSystem<Ticker>
{
    /// <summary>
    /// One update adds one tick, so Ticks equals the number of updates the entity received.
    /// </summary>
    protected override void Update(Ticker self) => self.Ticks++;
}

public sealed class RestoredDeserializeSystem : DeserializeSystem<Restored>
{
    protected override void Deserialize(Restored self) => Journal.Add($"restored {self.Id}");
}

public sealed class OrderedFirstAwakeSystem : AwakeSystem<Ordered>
{
    protected override void Awake(Ordered self) => Journal.Add("first awake");
}

public sealed class OrderedSecondAwakeSystem : AwakeSystem<Ordered>
{
    protected override void Awake(Ordered self) => Journal.Add("second awake");
}

public sealed class OrderedFirstDestroySystem : DestroySystem<Ordered>
{
    protected override void Destroy(Ordered self) => Journal.Add("first destroy");
}

public sealed class OrderedSecondDestroySystem : DestroySystem<Ordered>
{
    protected override void Destroy(Ordered self) => Journal.Add("second destroy");
}

/// <summary>The test assembly's systems, in registration order.</summary>
public static class TestSystems
{
    /// <summary>
    /// Keep each first system ahead of its second one, since the lines they write tell the order in
    /// which they ran. A new test system has to be added here to be part of the list.
    /// </summary>
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(NodeAwakeSystem),
        typeof(NodeAwake1System),
        typeof(NodeAwake2System),
        typeof(NodeAwake3System),
        typeof(NodeAwake4System),
        typeof(NodeDestroySystem),
        typeof(PartAwakeSystem),
        typeof(FaultyFirstAwakeSystem),
        typeof(FaultySecondAwakeSystem),
        typeof(HostAddComponentSystem),
        typeof(HostGetComponentSystem),
        typeof(TickerUpdateSystem),
        typeof(RestoredDeserializeSystem),
        typeof(UnitAwakeSystem),
        typeof(OrderedFirstAwakeSystem),
        typeof(OrderedSecondAwakeSystem),
        typeof(OrderedFirstDestroySystem),
        typeof(OrderedSecondDestroySystem),
        typeof(Physics.CircleProbeAwakeSystem),
        typeof(Physics.RadarAwakeSystem),
    ];
}
