namespace Engine;

/// <summary>
/// Stacks its object's active children from the top: each child is moved down by the heights
/// (<see cref="RectTransform.SizeDelta"/>.Y) of the active children before it plus <see cref="Spacing"/> per
/// gap, on top of its own layout. Meant for top-anchored rows of a fixed height, as in a list of items.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour
{
    /// <summary>The gap between two rows in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>How far <paramref name="child"/> is moved down: the rows above it and their gaps.</summary>
    public float OffsetOf(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        float offset = 0;
        var parent = Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).SceneObject;
            if (sibling == child) break;
            if (!sibling.ActiveSelf) continue;
            offset += (sibling.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0) + Spacing;
        }
        return offset;
    }
}
