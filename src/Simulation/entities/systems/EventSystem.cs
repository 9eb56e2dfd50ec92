using System.Reflection;

namespace Vu;

/// <summary>
/// The framework's table of live entities and of the systems of every entity type. Systems of one kind
/// run in registration order; a throwing system is logged and the others still run.
/// </summary>
public sealed partial class EventSystem
{
    private readonly Dictionary<long, Entity> allEntities = [];
    private readonly Dictionary<Type, TypeSystems> typeSystems = [];
    private readonly HashSet<Type> systemClasses = [];
    private readonly Queue<long>[] queues = new Queue<long>[(int)InstanceQueueIndex.Max];

    internal EventSystem()
    {
        for (var i = 0; i < queues.Length; i++) queues[i] = new Queue<long>();
    }

    /// <summary>The running event system, or null before the framework is started.</summary>
    public static EventSystem? Instance { get; internal set; }

    internal static EventSystem Current => Instance ?? throw Framework.NotStarted();

    /// <summary>The live registered entity with the given instance id, or null.</summary>
    public Entity? Get(long instanceId) => allEntities.GetValueOrDefault(instanceId);

    /// <summary>Number of live registered entities.</summary>
    internal int RegisteredCount => allEntities.Count;

    /// <summary>
    /// Registers system classes in list order, each instantiated once; the order is the order in which
    /// systems of one kind run for an entity type.
    /// </summary>
    /// <exception cref="ArgumentException">A type is not a concrete system class or is listed twice.</exception>
    internal void Add(IEnumerable<Type> systemClassList)
    {
        foreach (var type in systemClassList)
        {
            if (type == null) throw new ArgumentException("a system class list holds null");
            if (!typeof(ISystemType).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
                throw new ArgumentException($"not a system class: {type.FullName}");
            if (!systemClasses.Add(type))
                throw new ArgumentException($"system class registered twice: {type.FullName}");

            var system = (ISystemType)Activator.CreateInstance(type)!;
            if (!typeSystems.TryGetValue(system.Type(), out var systems))
                typeSystems.Add(system.Type(), systems = new TypeSystems());
            systems.Add(system);
        }
    }

    /// <summary>
    /// The concrete system classes of one assembly, by full name. Start-up registers explicit lists;
    /// this helper lets a test prove that a list names every system class of its assembly.
    /// </summary>
    internal static IReadOnlyList<Type> FindSystemClasses(Assembly assembly)
    {
        var found = new List<Type>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
                && typeof(ISystemType).IsAssignableFrom(type))
                found.Add(type);
        }

        found.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return found;
    }

    internal void RegisterSystem(Entity entity, bool isRegister)
    {
        if (!isRegister)
        {
            if (entity.Domain is Scene leaving) leaving.OnRegistration(false);
            allEntities.Remove(entity.InstanceId);
            return;
        }

        allEntities.Add(entity.InstanceId, entity);
        if (entity.Domain is Scene scene) scene.OnRegistration(true);
        if (!typeSystems.TryGetValue(entity.GetType(), out var systems)) return;
        for (var i = 0; i < queues.Length; i++)
            if (systems.QueueFlag[i]) queues[i].Enqueue(entity.InstanceId);
    }

    /// <summary>Runs the update systems of every live entity in the update queue, in queue order.</summary>
    public void Update()
    {
        var queue = queues[(int)InstanceQueueIndex.Update];
        var count = queue.Count;
        while (count-- > 0)
        {
            var instanceId = queue.Dequeue();
            if (!allEntities.TryGetValue(instanceId, out var entity) || entity.IsDisposed) continue;
            var list = GetSystems(entity, typeof(IUpdateSystem));
            if (list == null) continue;

            queue.Enqueue(instanceId);
            foreach (var item in list)
            {
                var system = (IUpdateSystem)item;
                try { system.Run(entity); }
                catch (Exception e) { Log.Error(e); }
            }
        }
    }

    private List<ISystemType>? GetSystems(Entity entity, Type kind) =>
        typeSystems.TryGetValue(entity.GetType(), out var systems) ? systems.Of(kind) : null;

    private sealed class TypeSystems
    {
        private readonly Dictionary<Type, List<ISystemType>> byKind = [];

        public bool[] QueueFlag { get; } = new bool[(int)InstanceQueueIndex.Max];

        public void Add(ISystemType system)
        {
            var kind = system.SystemType();
            if (!byKind.TryGetValue(kind, out var list)) byKind.Add(kind, list = []);
            list.Add(system);
            var queue = system.GetInstanceQueueIndex();
            if (queue > InstanceQueueIndex.None && queue < InstanceQueueIndex.Max) QueueFlag[(int)queue] = true;
        }

        public List<ISystemType>? Of(Type kind) => byKind.GetValueOrDefault(kind);
    }
}
