namespace Vu;

/// <summary>A subscription receipt: disposing it removes the handler it was set up for.</summary>
public abstract class EventReceipt : IDisposable
{
    /// <summary>The event component the handler was registered on; empty while the receipt is free.</summary>
    protected EntityRef<EventCom> _eventCom;

    /// <summary>True while the receipt is free to be set up.</summary>
    protected bool CanSetup => _eventCom.IsNull;

    /// <summary>Forgets the event component.</summary>
    public virtual void Dispose() => _eventCom = EntityRef<EventCom>.Empty;
}

/// <summary>A pooled, versioned receipt.</summary>
public interface IPooledEventReceipt : IDisposable, IVersionObject
{
}

/// <summary>
/// A receipt from the framework object pool. Its version moves on each time it goes back to the pool,
/// so handles taken for an earlier registration no longer reach it.
/// </summary>
public abstract class PooledEventReceipt : EventReceipt, IPooledEventReceipt
{
    /// <summary>True when the receipt came from the framework object pool and returns to it.</summary>
    protected bool _isPooled;

    /// <summary>The current version; increases on every return to the pool.</summary>
    public int Version { get; private set; }

    /// <summary>Gives a pooled receipt back to the pool (its version moves on) and forgets the event component.</summary>
    public override void Dispose()
    {
        Clear();
        if (_isPooled)
        {
            ObjectPool.Current.Recycle(this);
            Version++;
        }

        base.Dispose();
    }

    /// <summary>Clears subclass state before the receipt goes back to the pool.</summary>
    protected virtual void Clear()
    {
    }

    /// <summary>Logs when a receipt that is still set up is set up again.</summary>
    private protected void CheckFree()
    {
        if (!CanSetup) Log.Error("Receipt has setuped or disposed");
    }
}

/// <summary>The receipt of a named one-argument handler.</summary>
public sealed class PooledEventReceipt<T> : PooledEventReceipt
{
    private string? _eventType;
    private Action<T>? _action;

    /// <summary>A free receipt from the framework object pool.</summary>
    public static PooledEventReceipt<T> New()
    {
        var receipt = ObjectPool.Current.Fetch<PooledEventReceipt<T>>();
        receipt._isPooled = true;
        return receipt;
    }

    /// <summary>Binds the receipt to a registration.</summary>
    public PooledEventReceipt<T> Set(EventCom eventCom, string eventType, Action<T> action)
    {
        CheckFree();
        _eventCom = new EntityRef<EventCom>(eventCom);
        _eventType = eventType;
        _action = action;
        return this;
    }

    /// <summary>Removes the handler once (when the event component still lives) and frees the receipt.</summary>
    public override void Dispose()
    {
        if (_eventCom.IsNull) return;
        if (_eventCom.IsValid) _eventCom.Entity!.OffEvent(_eventType!, _action!);
        _eventType = null;
        _action = null;
        base.Dispose();
    }
}

/// <summary>The receipt of a named handler of an argument and a parameter.</summary>
public sealed class PooledEventReceipt<T, P> : PooledEventReceipt
{
    private string? _eventType;
    private Action<T, P>? _action;

    /// <summary>A free receipt from the framework object pool.</summary>
    public static PooledEventReceipt<T, P> New()
    {
        var receipt = ObjectPool.Current.Fetch<PooledEventReceipt<T, P>>();
        receipt._isPooled = true;
        return receipt;
    }

    /// <summary>Binds the receipt to a registration.</summary>
    public PooledEventReceipt<T, P> Set(EventCom eventCom, string eventType, Action<T, P> action)
    {
        CheckFree();
        _eventCom = new EntityRef<EventCom>(eventCom);
        _eventType = eventType;
        _action = action;
        return this;
    }

    /// <summary>Removes the handler once (when the event component still lives) and frees the receipt.</summary>
    public override void Dispose()
    {
        if (_eventCom.IsNull) return;
        if (_eventCom.IsValid) _eventCom.Entity!.OffEvent(_eventType!, _action!);
        _eventType = null;
        _action = null;
        base.Dispose();
    }
}

/// <summary>The receipt of a typed-event handler.</summary>
public sealed class PooledStructEventReceipt<T> : PooledEventReceipt
{
    private Action<T>? _action;

    /// <summary>A free receipt from the framework object pool.</summary>
    public static PooledStructEventReceipt<T> New()
    {
        var receipt = ObjectPool.Current.Fetch<PooledStructEventReceipt<T>>();
        receipt._isPooled = true;
        return receipt;
    }

    /// <summary>Binds the receipt to a registration.</summary>
    public PooledStructEventReceipt<T> Set(EventCom eventCom, Action<T> action)
    {
        CheckFree();
        _eventCom = new EntityRef<EventCom>(eventCom);
        _action = action;
        return this;
    }

    /// <summary>Removes the handler once (when the event component still lives) and frees the receipt.</summary>
    public override void Dispose()
    {
        if (_eventCom.IsNull) return;
        if (_eventCom.IsValid) _eventCom.Entity!.UnSubscribe(_action!);
        _action = null;
        base.Dispose();
    }
}
