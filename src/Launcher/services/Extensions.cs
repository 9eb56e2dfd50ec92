using System.Numerics;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// Null-safe switches for scene objects and components, hiding UI elements by moving them, and starting tasks
/// without awaiting them. "Missing" is the engine's notion: null or destroyed; nothing here fails on it.
/// </summary>
public static class Extensions
{
    /// <summary>The anchored position a hidden element is moved to: far outside any screen.</summary>
    private static readonly Vector2 HiddenPosition = new(10000, 0);

    /// <summary>Sets the object's own active flag to <paramref name="value"/> when the object exists and the flag differs.</summary>
    public static void SetActiveEx(this SceneObject? sceneObject, bool value)
    {
        if (sceneObject.IsAlive() && sceneObject.ActiveSelf != value) sceneObject.SetActive(value);
    }

    /// <summary>Sets the active flag of the component's scene object, as <see cref="SetActiveEx(SceneObject?, bool)"/>, when the component exists.</summary>
    public static void SetActiveEx(this Component? component, bool value)
    {
        if (component.IsAlive()) component.SceneObject.SetActiveEx(value);
    }

    /// <summary>The same as <see cref="SetActiveEx(Component?, bool)"/>.</summary>
    public static void SetActive(this Component? component, bool value) => component.SetActiveEx(value);

    /// <summary>
    /// Shows (<paramref name="value"/> true: anchored position (0, 0)) or hides (false: (10000, 0)) a UI element by
    /// moving it; an element already there (squared distance below 1e-10) is left alone, a missing one ignored.
    /// </summary>
    public static void SetActivePos(this RectTransform? rectTransform, bool value)
    {
        if (!rectTransform.IsAlive()) return;
        var target = value ? Vector2.Zero : HiddenPosition;
        if (Vector2.DistanceSquared(rectTransform.AnchoredPosition, target) < 1e-10f) return;
        rectTransform.AnchoredPosition = target;
    }

    /// <summary>Sets the behaviour's enabled flag to <paramref name="value"/> when the behaviour exists (always written).</summary>
    public static void SetEnableEx(this Behaviour? behaviour, bool value)
    {
        if (behaviour.IsAlive()) behaviour.Enabled = value;
    }

    /// <summary>
    /// Lets the task run on without awaiting it and returns at once. A failure is logged as an unhandled
    /// exception on the engine's main thread and never reaches the caller.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="task"/> is null.</exception>
    public static void Coroutine(this Task task) => task.Forget();

    /// <summary>As <see cref="Coroutine(Task)"/>; the task's value is dropped.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="task"/> is null.</exception>
    public static void Coroutine<T>(this Task<T> task) => task.Forget();
}
