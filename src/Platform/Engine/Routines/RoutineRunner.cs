/*
 * Keeps started routines in a list and moves each along its stack of enumerators. Start steps a
 * routine at once; later StepUpdate and StepEndOfFrame pick those whose recorded wait is over and
 * pass them to Step, which runs the body up to its next wait and stores that wait on the routine.
 * Stopping only marks a routine, so the list stays intact during a walk, and StepUpdate drops the
 * finished ones after its own walk.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Steps the routines of one host in the order they were started: at the update step those whose wait is over,
/// at the end of the frame those waiting for it. Routines started during a walk are first walked in the next one.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];

    /// <summary>
    /// Includes routines that have finished but not yet been swept out by StepUpdate.
    /// </summary>
    public int Count => routines.Count;

    public void Start(Routine routine, EngineHost host)
    {
        // Added before the first step, so a StopAll made from within that step finds the routine
        // too.
        routines.Add(routine);
        Step(routine, host);
    }

    public void StopAll(Behaviour host)
    {
        foreach (var r in routines)
            if (r.Host == host) r.Stop();
    }

    public void Clear()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    public void StepUpdate(EngineHost host)
    {
        // The count is fixed first: a routine started during the walk with a zero-second wait
        // would otherwise be due at once and step twice in one frame.
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && IsDue(r, host)) Step(r, host);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    public void StepEndOfFrame(EngineHost host)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Waiting == Routine.WaitKind.EndOfFrame) Step(r, host);
        }
    }

    private static bool IsDue(Routine r, EngineHost host)
    {
        switch (r.Waiting)
        {
            case Routine.WaitKind.Frame: return host.FrameCount >= r.Deadline;
            case Routine.WaitKind.GameTime: return host.GameTime >= r.Deadline;
            case Routine.WaitKind.RealTime: return host.RealTimeSinceStartup >= r.Deadline;
            case Routine.WaitKind.Routine: return !r.Other!.IsRunning;
            // Failed and cancelled tasks count as completed too, and the task's exception is not
            // rethrown into the routine.
            case Routine.WaitKind.Task: return r.Awaited!.IsCompleted;
            case Routine.WaitKind.Until:
                try { return r.Condition!(); }
                catch (Exception e)
                {
                    LogConsole.Exception(e);
                    r.Stop();
                    return false;
                }
            // Covers EndOfFrame, which only StepEndOfFrame resumes, and None, which a routine has
            // while it is being stepped.
            default: return false;
        }
    }

    /// <summary>Advances a routine until it yields a wait, finishes or fails.</summary>
    private static void Step(Routine r, EngineHost host)
    {
        r.Waiting = Routine.WaitKind.None;
        r.Condition = null;
        r.Other = null;
        r.Awaited = null;
        while (r.IsRunning)
        {
            if (!r.Host.IsAlive())
            {
                r.Stop();
                return;
            }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                LogConsole.Exception(e);
                r.Stop();
                return;
            }
            // Stop has emptied the stack by then, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped by its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) r.Stop();
                continue; // the enclosing routine goes on in the same step
            }
            switch (top.Current)
            {
                case null:
                    Set(r, Routine.WaitKind.Frame, host.FrameCount + 1);
                    return;
                case EndOfFrameWait:
                    r.Waiting = Routine.WaitKind.EndOfFrame;
                    return;
                case GameSecondsWait w:
                    // At game time 5, a wait of 0.5 gives deadline 5.5; a negative wait counts as
                    // zero and is due at the next update walk.
                    Set(r, Routine.WaitKind.GameTime, host.GameTime + Math.Max(0, w.Seconds));
                    return;
                case RealSecondsWait w:
                    Set(r, Routine.WaitKind.RealTime, host.RealTimeSinceStartup + Math.Max(0, w.Seconds));
                    return;
                case FramesWait w:
                    // At frame 10, a count of 3 resumes at frame 13, while 0 or less resumes at
                    // 11.
                    Set(r, Routine.WaitKind.Frame, host.FrameCount + Math.Max(1, w.Count));
                    return;
                case UntilWait w:
                    r.Waiting = Routine.WaitKind.Until;
                    r.Condition = w.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    // An already finished routine costs no frame: the loop moves straight on to
                    // the next step.
                    if (!other.IsRunning) continue;
                    r.Waiting = Routine.WaitKind.Routine;
                    r.Other = other;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.Waiting = Routine.WaitKind.Task;
                    r.Awaited = task;
                    return;
                default:
                    // Any other value counts as "wait for the next frame", the common meaning of a plain yield.
                    Set(r, Routine.WaitKind.Frame, host.FrameCount + 1);
                    return;
            }
        }
    }

    /// <summary>
    /// The deadline is a frame number for Frame and seconds for the two time kinds, matching what
    /// IsDue compares it with.
    /// </summary>
    private static void Set(Routine r, Routine.WaitKind kind, double deadline)
    {
        r.Waiting = kind;
        r.Deadline = deadline;
    }
}
