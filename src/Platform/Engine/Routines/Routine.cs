using System.Collections;

namespace Engine;

/// <summary>The handle of a running routine: stop it with <see cref="Behaviour.StopRoutine"/> or <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, Until, Routine, Task }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Waiting;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal Routine? Other;
    internal Task? Awaited;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    /// <summary>The behaviour the routine runs on; the routine stops when it is destroyed.</summary>
    public Behaviour Host { get; }

    /// <summary>True until the routine has run to its end, failed or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; it never steps again. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Other = null;
        Awaited = null;
    }
}
