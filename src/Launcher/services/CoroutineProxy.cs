using System.Collections;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// A hidden scene object to run frame-stepped routines on when the caller has no behaviour of its own, and
/// factories of the common delayed calls. The factories only build a routine; start it on a behaviour, normally
/// <c>CoroutineProxy.Instance.StartRoutine(...)</c>. An exception thrown by an action goes to the engine's
/// routine runner, which logs it and ends the routine.
/// </summary>
public sealed class CoroutineProxy : Behaviour
{
    private static CoroutineProxy? instance;

    /// <summary>The proxy; when none is alive (never made, or destroyed) a new scene object "CoroutineProxy" is created for it.</summary>
    /// <remarks>The object does not survive a scene load; the next use after one makes a new proxy.</remarks>
    public static CoroutineProxy Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = new SceneObject("CoroutineProxy").AddComponent<CoroutineProxy>();
            return instance;
        }
    }

    /// <summary>A routine that calls <paramref name="action"/> at the end of the current frame.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="action"/> is null.</exception>
    public static IEnumerator RunEndFrame(Action action) => After(Wait.EndOfFrame, action);

    /// <summary>A routine that calls <paramref name="action"/> one frame later.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="action"/> is null.</exception>
    public static IEnumerator RunNextFrame(Action action) => After(null, action);

    /// <summary>A routine that calls <paramref name="action"/> after <paramref name="time"/> seconds of scaled game time.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="action"/> is null.</exception>
    public static IEnumerator RunWaitForSeconds(float time, Action action) => After(Wait.Seconds(time), action);

    /// <summary>
    /// A routine that calls <paramref name="action"/> <paramref name="count"/> frames later; with a count of 0 or
    /// less it calls it in its first step, that is as it is started.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="action"/> is null.</exception>
    public static IEnumerator RunWaitFrames(int count, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return count <= 0 ? Immediately(action) : After(Wait.Frames(count), action);
    }

    // The factories check their argument eagerly, then hand over to an iterator: a null action fails at the call
    // that made the mistake, not frames later inside the runner.
    private static IEnumerator After(object? wait, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Waiting(wait, action);
    }

    private static IEnumerator Waiting(object? wait, Action action)
    {
        yield return wait;
        action();
    }

    private static IEnumerator Immediately(Action action)
    {
        action();
        yield break;
    }

    /// <summary>Destroying the proxy component takes its scene object with it and lets the next use make a new proxy.</summary>
    protected override void OnRemove()
    {
        // Only the stored proxy tears down: a stray copy added elsewhere must not kill the shared object and
        // every routine running on it.
        if (instance != this) return;
        instance = null;
        Destroy(SceneObject);
    }
}
