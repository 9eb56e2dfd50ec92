namespace Vu;

/// <summary>
/// Marks the critical sections of an object pool. The pools belong to the game-logic thread, so the
/// guard locks nothing; it keeps the places where a lock would go visible.
/// </summary>
public sealed class SyncGuard
{
    private readonly object _target;
    private readonly bool _locked = false;

    /// <summary>Creates a guard over a target.</summary>
    /// <exception cref="ArgumentNullException">The target is null.</exception>
    public SyncGuard(object target) => _target = target ?? throw new ArgumentNullException(nameof(target));

    /// <summary>Enters the critical section (does nothing).</summary>
    public void Lock()
    {
    }

    /// <summary>Leaves the critical section (does nothing).</summary>
    public void Unlock()
    {
    }

    /// <summary>Drops every lock (does nothing).</summary>
    public void RemoveLocks()
    {
    }

    internal bool IsLocked => _locked;

    internal object Target => _target;
}
