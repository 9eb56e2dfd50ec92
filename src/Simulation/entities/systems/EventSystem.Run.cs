/*
 * Runs an entity's systems of one kind on demand, when the caller reports a creation, destruction,
 * component or restore event; per-frame updates go through the queue instead. Every method asks
 * GetSystems for the list stored under the entity's exact runtime type and the kind's interface,
 * then runs it synchronously in registration order. Systems registered for a base class are
 * therefore not found for a derived entity. Exceptions thrown by a system end in the log, so the
 * caller gets no sign of failure.
 */
namespace Vu;

// Running the systems of one kind for one entity. The cast to the kind sits outside the guard: a listed
// object of the wrong kind is a registration fault, while a throwing system is logged and skipped.
public sealed partial class EventSystem
{
    internal void Awake(Entity entity)
    {
        var list = GetSystems(entity, typeof(IAwakeSystem));
        // Null means that the entity's type has no systems at all or none of this kind, which is a
        // normal no-op.
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAwakeSystem)item;
            try { system.Run(entity); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Awake<A>(Entity entity, A a)
    {
        // The key is closed over the compile-time argument type: a call with an int finds
        // IAwakeSystem<int> systems, not IAwakeSystem<long> or the argumentless kind.
        var list = GetSystems(entity, typeof(IAwakeSystem<A>));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAwakeSystem<A>)item;
            try { system.Run(entity, a); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Awake<A, B>(Entity entity, A a, B b)
    {
        // Argument order is part of the key, so <int, string> and <string, int> select different
        // lists.
        var list = GetSystems(entity, typeof(IAwakeSystem<A, B>));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAwakeSystem<A, B>)item;
            try { system.Run(entity, a, b); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Awake<A, B, C>(Entity entity, A a, B b, C c)
    {
        var list = GetSystems(entity, typeof(IAwakeSystem<A, B, C>));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAwakeSystem<A, B, C>)item;
            try { system.Run(entity, a, b, c); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Awake<A, B, C, D>(Entity entity, A a, B b, C c, D d)
    {
        var list = GetSystems(entity, typeof(IAwakeSystem<A, B, C, D>));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAwakeSystem<A, B, C, D>)item;
            try { system.Run(entity, a, b, c, d); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Destroy(Entity entity)
    {
        var list = GetSystems(entity, typeof(IDestroySystem));
        if (list == null) return;
        // The stored list itself is enumerated, so a system that registers another of this kind
        // for this type would make the loop throw outside the guard.
        foreach (var item in list)
        {
            var system = (IDestroySystem)item;
            try { system.Run(entity); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void AddComponent(Entity entity, Entity component)
    {
        // The owner's type selects the systems; the component is only passed along.
        var list = GetSystems(entity, typeof(IAddComponentSystem));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IAddComponentSystem)item;
            try { system.Run(entity, component); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void GetComponent(Entity entity, Entity component)
    {
        var list = GetSystems(entity, typeof(IGetComponentSystem));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IGetComponentSystem)item;
            try { system.Run(entity, component); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    internal void Deserialize(Entity entity)
    {
        // Only the deserialize kind runs here; awake systems are separate and need their own call.
        var list = GetSystems(entity, typeof(IDeserializeSystem));
        if (list == null) return;
        foreach (var item in list)
        {
            var system = (IDeserializeSystem)item;
            try { system.Run(entity); }
            catch (Exception e) { Log.Error(e); }
        }
    }
}
