namespace Vu;

/// <summary>
/// An entity's own publish-and-subscribe channel: typed events keyed by the event type, and named
/// events keyed by a text with handlers of one argument or of an argument and a parameter. Each key
/// holds a set of handlers (a handler at most once); firing calls a snapshot of the set, so changes made
/// by handlers take effect from the next firing.
/// </summary>
public sealed class EventCom : Entity, IAwake
{
    private readonly Dictionary<Type, HashSet<object>> _typeEvent2Actions = [];
    private readonly Dictionary<string, HashSet<object>> _fireEvent2Actions = [];
    private readonly Dictionary<string, HashSet<object>> _fireEventWithParam2Actions = [];

    /// <summary>Adds a one-argument handler under a name.</summary>
    public void OnEvent<T>(string eventType, Action<T> action) => Handlers(_fireEvent2Actions, eventType).Add(action);

    /// <summary>Adds a one-argument handler under a name and returns the receipt that removes it.</summary>
    public EventReceiptRef OnEventWithReceipt<T>(string eventType, Action<T> action)
    {
        OnEvent(eventType, action);
        return PooledEventReceipt<T>.New().Set(this, eventType, action).ToRef();
    }

    /// <summary>Removes a one-argument handler from a name.</summary>
    public void OffEvent<T>(string eventType, Action<T> action)
    {
        if (_fireEvent2Actions.TryGetValue(eventType, out var handlers)) handlers.Remove(action);
    }

    /// <summary>Calls the name's one-argument handlers with <paramref name="entity"/>.</summary>
    /// <exception cref="InvalidCastException">A handler under the name takes another argument type.</exception>
    public void FireEvent<T>(string eventType, T entity)
    {
        if (!_fireEvent2Actions.TryGetValue(eventType, out var handlers)) return;
        var snapshot = Snapshot(handlers);
        try
        {
            foreach (var handler in snapshot) ((Action<T>)handler)(entity);
        }
        finally
        {
            snapshot.Dispose();
        }
    }

    /// <summary>Adds a handler of an argument and a parameter under a name.</summary>
    public void OnEvent<T, P>(string eventType, Action<T, P> action) =>
        Handlers(_fireEventWithParam2Actions, eventType).Add(action);

    /// <summary>Adds a handler of an argument and a parameter under a name and returns the receipt that removes it.</summary>
    public EventReceiptRef OnEventWithReceipt<T, P>(string eventType, Action<T, P> action)
    {
        OnEvent(eventType, action);
        return PooledEventReceipt<T, P>.New().Set(this, eventType, action).ToRef();
    }

    /// <summary>Removes a handler of an argument and a parameter from a name.</summary>
    public void OffEvent<T, P>(string eventType, Action<T, P> action)
    {
        if (_fireEventWithParam2Actions.TryGetValue(eventType, out var handlers)) handlers.Remove(action);
    }

    /// <summary>Calls the name's handlers with <paramref name="entity"/> and <paramref name="param"/>.</summary>
    /// <exception cref="InvalidCastException">A handler under the name takes other argument types.</exception>
    public void FireEvent<T, P>(string eventType, T entity, P param)
    {
        if (!_fireEventWithParam2Actions.TryGetValue(eventType, out var handlers)) return;
        var snapshot = Snapshot(handlers);
        try
        {
            foreach (var handler in snapshot) ((Action<T, P>)handler)(entity, param);
        }
        finally
        {
            snapshot.Dispose();
        }
    }

    /// <summary>Adds a handler of the typed event <typeparamref name="T"/>.</summary>
    public void Subscribe<T>(Action<T> action) => Handlers(_typeEvent2Actions, typeof(T)).Add(action);

    /// <summary>Adds a handler of the typed event <typeparamref name="T"/> and returns the receipt that removes it.</summary>
    public EventReceiptRef SubscribeWithReceipt<T>(Action<T> action)
    {
        Subscribe(action);
        return PooledStructEventReceipt<T>.New().Set(this, action).ToRef();
    }

    /// <summary>Removes a handler of the typed event <typeparamref name="T"/>.</summary>
    public void UnSubscribe<T>(Action<T> action)
    {
        if (_typeEvent2Actions.TryGetValue(typeof(T), out var handlers)) handlers.Remove(action);
    }

    /// <summary>Calls the handlers of the typed event <typeparamref name="T"/>; returns the event.</summary>
    public T Publish<T>(T tEvent)
    {
        if (!_typeEvent2Actions.TryGetValue(typeof(T), out var handlers)) return tEvent;
        var snapshot = Snapshot(handlers);
        try
        {
            foreach (var handler in snapshot) ((Action<T>)handler)(tEvent);
        }
        finally
        {
            snapshot.Dispose();
        }

        return tEvent;
    }

    /// <summary>Empties every handler set back into the pool; the next owner starts with empty tables.</summary>
    protected override void OnDestroy()
    {
        Release(_typeEvent2Actions);
        Release(_fireEvent2Actions);
        Release(_fireEventWithParam2Actions);
        base.OnDestroy();
    }

    private static HashSet<object> Handlers<K>(Dictionary<K, HashSet<object>> table, K key) where K : notnull
    {
        if (!table.TryGetValue(key, out var handlers))
            table.Add(key, handlers = GenericObjectPool<HashSet<object>>.Fetch());
        return handlers;
    }

    private static ListComponent<object> Snapshot(HashSet<object> handlers)
    {
        var snapshot = ListComponent<object>.Create();
        foreach (var handler in handlers) snapshot.Add(handler);
        return snapshot;
    }

    private static void Release<K>(Dictionary<K, HashSet<object>> table) where K : notnull
    {
        foreach (var handlers in table.Values)
        {
            handlers.Clear();
            GenericObjectPool<HashSet<object>>.Recycle(handlers);
        }

        table.Clear();
    }
}
