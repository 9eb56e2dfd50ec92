using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a routine on this behaviour. Its first step runs now, before this returns; later steps run on the
    /// frame loop as its yields ask (see <see cref="WaitInstruction"/>). An exception thrown by a step is logged
    /// and ends the routine. The routine stops when this behaviour is destroyed; it keeps stepping while the
    /// behaviour is disabled or its object inactive.
    /// </summary>
    /// <exception cref="InvalidOperationException">The behaviour was destroyed.</exception>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!this.IsAlive()) throw new InvalidOperationException($"Cannot start a routine on the destroyed '{Name}'.");
        var handle = new Routine(this, routine);
        EngineHost.Current.Routines.Start(handle, EngineHost.Current);
        return handle;
    }

    /// <summary>Stops a routine started on this behaviour; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines() => EngineHost.CurrentOrNull?.Routines.StopAll(this);

    internal override void OnDestroyed() => StopAllRoutines();
}
