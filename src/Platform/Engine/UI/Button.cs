namespace Engine;

/// <summary>
/// Makes its object clickable: a press and a release of the pointer on the same button, while it is enabled and
/// <see cref="Interactable"/>, call <see cref="OnClick"/>. The pointer hits the graphics of the object and of
/// its children (see <see cref="EventSystem"/>).
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>Whether the button reacts to clicks (true by default).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The click listeners.</summary>
    public UIEvent OnClick { get; private set; } = new();

    /// <summary>True when a click would be taken now: alive, enabled on an active object and interactable.</summary>
    public bool IsClickable => IsActiveAndEnabled && Interactable;

    /// <inheritdoc/>
    protected override void OnCloned(Component original) => OnClick = new UIEvent(); // listeners belong to the original
}
