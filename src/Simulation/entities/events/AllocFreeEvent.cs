namespace Vu.Qel;

/// <summary>
/// The shared pool of invocation snapshots of every listener list: one pool of object lists for all forms.
/// </summary>
internal static class ListenerSnapshots
{
    public static List<object> Fetch() => GenericObjectPool<List<object>>.Fetch();

    public static void Recycle(List<object> snapshot)
    {
        snapshot.Clear();
        GenericObjectPool<List<object>>.Recycle(snapshot);
    }
}

/// <summary>
/// A multicast event without arguments that keeps its listeners in a plain list, so adding and removing listeners
/// builds no combined delegate. <see cref="Invoke"/> calls a pooled snapshot of the list in order of
/// addition: a listener added during an invocation is first called by the next one, a listener removed
/// during it is still called if its turn had not come. Not thread-safe.
/// </summary>
public sealed class AllocFreeEvent
{
    private readonly List<Action> _actions = new(5);

    /// <summary>Number of listeners.</summary>
    public int Size => _actions.Count;

    /// <summary>Appends a listener (the same listener may be added more than once).</summary>
    public void AddListener(Action action) => _actions.Add(action);

    /// <summary>Removes the first listener equal to the given one; true when one was removed.</summary>
    public bool RemoveListener(Action action) => _actions.Remove(action);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _actions.Clear();

    /// <summary>Calls the listeners in order; an exception stops the rest and reaches the caller.</summary>
    public void Invoke()
    {
        if (_actions.Count == 0) return;
        var snapshot = ListenerSnapshots.Fetch();
        try
        {
            foreach (var action in _actions) snapshot.Add(action);
            for (var i = 0; i < snapshot.Count; i++) ((Action)snapshot[i])();
        }
        finally
        {
            ListenerSnapshots.Recycle(snapshot);
        }
    }

    /// <summary>Adds a listener and returns the same event.</summary>
    public static AllocFreeEvent operator +(AllocFreeEvent e, Action action)
    {
        e.AddListener(action);
        return e;
    }

    /// <summary>Removes a listener and returns the same event.</summary>
    public static AllocFreeEvent operator -(AllocFreeEvent e, Action action)
    {
        e.RemoveListener(action);
        return e;
    }
}

/// <summary>
/// A multicast event with one argument that keeps its listeners in a plain list, so adding and removing listeners
/// builds no combined delegate. <see cref="Invoke"/> calls a pooled snapshot of the list in order of
/// addition: a listener added during an invocation is first called by the next one, a listener removed
/// during it is still called if its turn had not come. Not thread-safe.
/// </summary>
public sealed class AllocFreeEvent<T>
{
    private readonly List<Action<T>> _actions = new(5);

    /// <summary>Appends a listener (the same listener may be added more than once).</summary>
    public void AddListener(Action<T> action) => _actions.Add(action);

    /// <summary>Removes the first listener equal to the given one; true when one was removed.</summary>
    public bool RemoveListener(Action<T> action) => _actions.Remove(action);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _actions.Clear();

    /// <summary>Calls the listeners in order; an exception stops the rest and reaches the caller.</summary>
    public void Invoke(T arg)
    {
        if (_actions.Count == 0) return;
        var snapshot = ListenerSnapshots.Fetch();
        try
        {
            foreach (var action in _actions) snapshot.Add(action);
            for (var i = 0; i < snapshot.Count; i++) ((Action<T>)snapshot[i])(arg);
        }
        finally
        {
            ListenerSnapshots.Recycle(snapshot);
        }
    }

    /// <summary>Adds a listener and returns the same event.</summary>
    public static AllocFreeEvent<T> operator +(AllocFreeEvent<T> e, Action<T> action)
    {
        e.AddListener(action);
        return e;
    }

    /// <summary>Removes a listener and returns the same event.</summary>
    public static AllocFreeEvent<T> operator -(AllocFreeEvent<T> e, Action<T> action)
    {
        e.RemoveListener(action);
        return e;
    }
}

/// <summary>
/// A multicast event with two arguments that keeps its listeners in a plain list, so adding and removing listeners
/// builds no combined delegate. <see cref="Invoke"/> calls a pooled snapshot of the list in order of
/// addition: a listener added during an invocation is first called by the next one, a listener removed
/// during it is still called if its turn had not come. Not thread-safe.
/// </summary>
public sealed class AllocFreeEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _actions = new(5);

    /// <summary>Appends a listener (the same listener may be added more than once).</summary>
    public void AddListener(Action<T1, T2> action) => _actions.Add(action);

    /// <summary>Removes the first listener equal to the given one; true when one was removed.</summary>
    public bool RemoveListener(Action<T1, T2> action) => _actions.Remove(action);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _actions.Clear();

    /// <summary>Calls the listeners in order; an exception stops the rest and reaches the caller.</summary>
    public void Invoke(T1 arg1, T2 arg2)
    {
        if (_actions.Count == 0) return;
        var snapshot = ListenerSnapshots.Fetch();
        try
        {
            foreach (var action in _actions) snapshot.Add(action);
            for (var i = 0; i < snapshot.Count; i++) ((Action<T1, T2>)snapshot[i])(arg1, arg2);
        }
        finally
        {
            ListenerSnapshots.Recycle(snapshot);
        }
    }

    /// <summary>Adds a listener and returns the same event.</summary>
    public static AllocFreeEvent<T1, T2> operator +(AllocFreeEvent<T1, T2> e, Action<T1, T2> action)
    {
        e.AddListener(action);
        return e;
    }

    /// <summary>Removes a listener and returns the same event.</summary>
    public static AllocFreeEvent<T1, T2> operator -(AllocFreeEvent<T1, T2> e, Action<T1, T2> action)
    {
        e.RemoveListener(action);
        return e;
    }
}

/// <summary>
/// A multicast event with three arguments that keeps its listeners in a plain list, so adding and removing listeners
/// builds no combined delegate. <see cref="Invoke"/> calls a pooled snapshot of the list in order of
/// addition: a listener added during an invocation is first called by the next one, a listener removed
/// during it is still called if its turn had not come. Not thread-safe.
/// </summary>
public sealed class AllocFreeEvent<T1, T2, T3>
{
    private readonly List<Action<T1, T2, T3>> _actions = new(5);

    /// <summary>Appends a listener (the same listener may be added more than once).</summary>
    public void AddListener(Action<T1, T2, T3> action) => _actions.Add(action);

    /// <summary>Removes the first listener equal to the given one; true when one was removed.</summary>
    public bool RemoveListener(Action<T1, T2, T3> action) => _actions.Remove(action);

    /// <summary>Removes every listener.</summary>
    public void Clear() => _actions.Clear();

    /// <summary>Calls the listeners in order; an exception stops the rest and reaches the caller.</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        if (_actions.Count == 0) return;
        var snapshot = ListenerSnapshots.Fetch();
        try
        {
            foreach (var action in _actions) snapshot.Add(action);
            for (var i = 0; i < snapshot.Count; i++) ((Action<T1, T2, T3>)snapshot[i])(arg1, arg2, arg3);
        }
        finally
        {
            ListenerSnapshots.Recycle(snapshot);
        }
    }

    /// <summary>Adds a listener and returns the same event.</summary>
    public static AllocFreeEvent<T1, T2, T3> operator +(AllocFreeEvent<T1, T2, T3> e, Action<T1, T2, T3> action)
    {
        e.AddListener(action);
        return e;
    }

    /// <summary>Removes a listener and returns the same event.</summary>
    public static AllocFreeEvent<T1, T2, T3> operator -(AllocFreeEvent<T1, T2, T3> e, Action<T1, T2, T3> action)
    {
        e.RemoveListener(action);
        return e;
    }
}
