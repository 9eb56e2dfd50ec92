namespace Vu;

/// <summary>
/// The entity base of units and unit components: an enabled flag with hooks, a cancellation source that
/// lives as long as the entity, a per-mille chance roll, get-or-add for components, and event shortcuts.
/// </summary>
public abstract class TaskEntity : Entity
{
    private bool _enabled;
    private CancellationTokenSource? _lifeCancellationTokenSource;

    static TaskEntity() => StaticTables.Register(() => RandomDraw = RandomHelper.RandomNumber);

    /// <summary>Creates a disabled entity.</summary>
    protected TaskEntity()
    {
    }

    // The roll's draw in [lower, upper); tests replace it to fix the outcome.
    internal static Func<int, int, int> RandomDraw { get; set; } = RandomHelper.RandomNumber;

    /// <summary>
    /// Whether the entity is enabled. Changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/>
    /// before the new value is stored, so the hook still sees the old state.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (value) OnEnable();
            else OnDisable();
            _enabled = value;
        }
    }

    /// <summary>Enables the entity without calling <see cref="OnEnable"/>; a subclass calls it first from its awake system.</summary>
    public virtual void Awake() => _enabled = true;

    /// <summary>Called when the entity is being disabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the entity is being enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Disables the entity silently, cancels and drops its life cancellation source.</summary>
    protected override void OnDestroy()
    {
        _enabled = false;
        CancelLife();
        base.OnDestroy();
    }

    /// <summary>The entity's cancellation source, created on first call; cancelled when the entity is disposed.</summary>
    public CancellationTokenSource GetLifeCancellationTokenSource() =>
        _lifeCancellationTokenSource ??= new CancellationTokenSource();

    /// <summary>Cancels and drops the life cancellation source; a later call of <see cref="GetLifeCancellationTokenSource"/> creates a fresh one.</summary>
    protected void CancleTask() => CancelLife();

    /// <summary>
    /// A per-mille roll: true at once for 1000 and above; otherwise true when <paramref name="value"/> is at
    /// least a draw from 1 to 1000. Not deterministic.
    /// </summary>
    protected bool IsRateSuccess(int value)
    {
        if (value >= 1000) return true;
        return value >= RandomDraw(1, 1001);
    }

    /// <summary>The component of exactly the given type, else a new one added from the pool.</summary>
    public Entity GetOrAddComponent(Type type) => GetComponent(type) ?? AddComponent(type, true);

    /// <summary>The component of exactly type <typeparamref name="T"/>, else a new one added from the pool.</summary>
    public T GetOrAddComponent<T>() where T : Entity, IAwake => (T)GetOrAddComponent(typeof(T));

    /// <summary>Fires the named event with this entity as argument, when it has an event component.</summary>
    public void FireEvent(string eventType) => FireEvent(eventType, this);

    /// <summary>Fires the named event when this entity has an event component.</summary>
    public void FireEvent(string eventType, Entity eventEntity) => this.FireEventForEntity<Entity>(eventType, eventEntity);

    /// <summary>Adds a handler under a name, adding the event component when missing.</summary>
    public void OnEvent(string eventType, Action<Entity> action) => this.OnEventForEntity(eventType, action);

    /// <summary>Removes a handler from a name, when this entity has an event component.</summary>
    public void OffEvent(string eventType, Action<Entity> action) => this.OffEventForEntity(eventType, action);

    /// <summary>Publishes a typed event when this entity has an event component; returns the event.</summary>
    public T Publish<T>(T tEvent) => EntityEventEx.Publish(this, tEvent);

    /// <summary>Adds a typed-event handler, adding the event component when missing.</summary>
    public void Subscribe<T>(Action<T> action) => EntityEventEx.Subscribe(this, action);

    /// <summary>Adds a typed-event handler and returns its receipt, adding the event component when missing.</summary>
    public EventReceiptRef SubscribeWithReceipt<T>(Action<T> action) => EntityEventEx.SubscribeWithReceipt(this, action);

    /// <summary>Removes a typed-event handler, when this entity has an event component.</summary>
    public void UnSubscribe<T>(Action<T> action) => EntityEventEx.UnSubscribe(this, action);

    // A throwing token callback must not leave a pooled entity holding a cancelled source.
    private void CancelLife()
    {
        var source = _lifeCancellationTokenSource;
        if (source == null) return;
        _lifeCancellationTokenSource = null;
        try
        {
            source.Cancel();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
