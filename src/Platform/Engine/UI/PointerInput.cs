using System.Numerics;

namespace Engine;

/// <summary>What the pointer did.</summary>
public enum PointerEventKind
{
    /// <summary>The button went down.</summary>
    Press,
    /// <summary>The button went up.</summary>
    Release,
}

/// <summary>One pointer event at a screen position (pixels, origin top-left, y down).</summary>
/// <param name="Kind">Press or release.</param>
/// <param name="Position">Where it happened.</param>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// The pointer events of the running engine. The window queues the mouse's events as it polls them; scripts and
/// tests queue theirs directly. Events queued before a frame are handled in that frame's update step (by the
/// current <see cref="EventSystem"/>) and then dropped, whether anybody took them or not.
/// </summary>
public static class Input
{
    /// <summary>Queues a pointer event for the next frame.</summary>
    public static void QueuePointer(PointerEventKind kind, Vector2 screenPosition) =>
        EngineHost.Current.Pointer.Queue(new PointerEvent(kind, screenPosition));

    /// <summary>The events handled in the current frame, in order.</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => EngineHost.Current.Pointer.Current;
}

/// <summary>The queue behind <see cref="Input"/>: events wait in one list and become the frame's list when it begins.</summary>
internal sealed class PointerQueue
{
    private readonly object gate = new();
    private List<PointerEvent> pending = [];
    private List<PointerEvent> current = [];

    public IReadOnlyList<PointerEvent> Current => current;

    public void Queue(PointerEvent e)
    {
        lock (gate) pending.Add(e);
    }

    public void BeginFrame()
    {
        lock (gate)
        {
            (current, pending) = (pending, current);
            pending.Clear();
        }
    }
}
