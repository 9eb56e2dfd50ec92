namespace Engine;

/// <summary>
/// Routes the pointer to the UI. Each frame the current event system takes the frame's pointer events
/// (<see cref="Input"/>) in order and hits the top-most graphic under each one that catches the pointer, on a
/// canvas whose receiver is on; the press belongs to the first <see cref="Button"/> on that object or above it.
/// A click is a press and a release on the same button while it is clickable at both. A switched-off event
/// system (its enabled flag) takes nothing, and events it missed are not replayed.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly List<UiDrawItem> items = [];
    private Button? pressed;

    /// <summary>The event system that routes the pointer: the first one created that is still alive, or null.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>The object hit by the last routed pointer event, or null.</summary>
    public SceneObject? LastHit { get; private set; }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (!Current.IsAlive()) Current = this;
    }

    /// <inheritdoc/>
    protected override void OnRemove()
    {
        if (Current == this) Current = null;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Current != this) return;
        var events = Input.PointerEvents;
        if (events.Count == 0) return;
        var host = EngineHost.Current;
        foreach (var e in events)
        {
            items.Clear();
            UiTree.Collect(host, host.Backend.Width, host.Backend.Height, items);
            var hit = UiTree.HitTest(items, e.Position);
            LastHit = hit?.Source.SceneObject;
            var button = hit is null ? null : ButtonOf(hit.Source.SceneObject, hit.Canvas.SceneObject);
            if (e.Kind == PointerEventKind.Press)
            {
                pressed = button is { IsClickable: true } ? button : null;
                continue;
            }
            var wasPressed = pressed;
            pressed = null;
            if (wasPressed is not null && button == wasPressed && button.IsClickable) button.OnClick.Invoke();
        }
        items.Clear();
    }

    private static Button? ButtonOf(SceneObject hit, SceneObject canvasObject)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b is not null) return b;
            if (t.SceneObject == canvasObject) break;
        }
        return null;
    }

    /// <summary>Forgets the current event system (between tests).</summary>
    internal static void ResetForTests() => Current = null;
}
