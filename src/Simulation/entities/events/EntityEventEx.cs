namespace Vu;

/// <summary>
/// Event shortcuts for any entity. Registering adds a missing event component (from the pool); firing,
/// publishing and removing on an entity without one do nothing and create none.
/// </summary>
public static class EntityEventEx
{
    /// <summary>Fires the named event with the entity itself as argument.</summary>
    public static void FireEventForEntity(this Entity entity, string eventType) =>
        FireEventForEntity<Entity>(entity, eventType, entity);

    /// <summary>Fires the named event on the entity's event component, if it has one.</summary>
    public static void FireEventForEntity<T>(this Entity entity, string eventType, T eventEntity) =>
        entity.GetComponent<EventCom>()?.FireEvent(eventType, eventEntity);

    /// <summary>Fires the named event with a parameter on the entity's event component, if it has one.</summary>
    public static void FireEventForEntity<T, P>(this Entity entity, string eventType, T eventEntity, P param) =>
        entity.GetComponent<EventCom>()?.FireEvent(eventType, eventEntity, param);

    /// <summary>Adds a handler under a name, adding the event component when missing.</summary>
    public static void OnEventForEntity(this Entity entity, string eventType, Action<Entity> action) =>
        GetOrAddEventCom(entity).OnEvent(eventType, action);

    /// <summary>Adds a handler with a parameter under a name, adding the event component when missing.</summary>
    public static void OnEventForEntity<T, P>(this Entity entity, string eventType, Action<T, P> action) =>
        GetOrAddEventCom(entity).OnEvent(eventType, action);

    /// <summary>Adds a handler under a name and returns its receipt, adding the event component when missing.</summary>
    public static EventReceiptRef OnEventWithReceiptForEntity(this Entity entity, string eventType, Action<Entity> action) =>
        GetOrAddEventCom(entity).OnEventWithReceipt(eventType, action);

    /// <summary>Adds a handler with a parameter under a name and returns its receipt, adding the event component when missing.</summary>
    public static EventReceiptRef OnEventWithReceiptForEntity<T, P>(this Entity entity, string eventType, Action<T, P> action) =>
        GetOrAddEventCom(entity).OnEventWithReceipt(eventType, action);

    /// <summary>Removes a handler from a name, when the entity has an event component.</summary>
    public static void OffEventForEntity(this Entity entity, string eventType, Action<Entity> action) =>
        entity.GetComponent<EventCom>()?.OffEvent(eventType, action);

    /// <summary>Removes a handler with a parameter from a name, when the entity has an event component.</summary>
    public static void OffEventForEntity<T, P>(this Entity entity, string eventType, Action<T, P> action) =>
        entity.GetComponent<EventCom>()?.OffEvent(eventType, action);

    /// <summary>Publishes a typed event on the entity's event component, if it has one; returns the event.</summary>
    public static T Publish<T>(this Entity entity, T tEvent)
    {
        var eventCom = entity.GetComponent<EventCom>();
        return eventCom == null ? tEvent : eventCom.Publish(tEvent);
    }

    /// <summary>Adds a typed-event handler, adding the event component when missing.</summary>
    public static void Subscribe<T>(this Entity entity, Action<T> action) => GetOrAddEventCom(entity).Subscribe(action);

    /// <summary>Adds a typed-event handler and returns its receipt, adding the event component when missing.</summary>
    public static EventReceiptRef SubscribeWithReceipt<T>(this Entity entity, Action<T> action) =>
        GetOrAddEventCom(entity).SubscribeWithReceipt(action);

    /// <summary>Removes a typed-event handler, when the entity has an event component.</summary>
    public static void UnSubscribe<T>(this Entity entity, Action<T> action) =>
        entity.GetComponent<EventCom>()?.UnSubscribe(action);

    // A subscription that created no component would be lost: units publish only on an existing one.
    private static EventCom GetOrAddEventCom(Entity entity) =>
        entity.GetComponent<EventCom>() ?? entity.AddComponent<EventCom>(isFromPool: true);
}
