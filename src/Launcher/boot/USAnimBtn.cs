using System.Numerics;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// Gives a button a press animation: a click scales the button's first child to 0.9 over 0.1 s and back to 1
/// over the next 0.1 s, and runs <see cref="ClickAction"/> when that ends. Clicks during the animation are
/// ignored. A button without children runs the action at once.
/// </summary>
public class USAnimBtn
{
    private readonly Button? _button;
    private RectTransform? _rectTrans;
    private Sequence? _sequence;

    /// <summary>What a click runs (after the animation).</summary>
    public Action? ClickAction;

    /// <summary>Wraps the button of <paramref name="obj"/> (none when it has no button); call <see cref="Init"/> next.</summary>
    public USAnimBtn(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _button = obj.GetComponent<Button>();
    }

    /// <summary>Binds the click and takes the first child's rect transform as the animated part.</summary>
    public void Init()
    {
        if (!_button.IsAlive()) return;
        _button.OnClick.AddListener(OnClick);
        if (_button.Transform.ChildCount > 0) _rectTrans = _button.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>Sets both the button's enabled flag and its interactable flag, when it is alive.</summary>
    public void SetBtnInteractable(bool enable)
    {
        if (!_button.IsAlive()) return;
        _button.Enabled = enable;
        _button.Interactable = enable;
    }

    /// <summary>Activates or deactivates the button's object.</summary>
    public void SetActiveEx(bool isActive) => _button.SetActiveEx(isActive);

    private void OnClick()
    {
        if (_rectTrans is null)
        {
            ClickAction?.Invoke();
            return;
        }
        if (_sequence is { IsPlaying: true }) return;
        ClearAnim();
        var sequence = new Sequence();
        sequence.Insert(0f, new ScaleTween(_rectTrans.Transform, new Vector3(0.9f), 0.1f));
        sequence.Insert(0.1f, new ScaleTween(_rectTrans.Transform, Vector3.One, 0.1f));
        sequence.OnComplete(() =>
        {
            ClickAction?.Invoke();
            ClearAnim();
            if (_rectTrans.IsAlive()) _rectTrans.Transform.LocalScale = Vector3.One;
        });
        _sequence = sequence;
    }

    private void ClearAnim()
    {
        _sequence?.Kill();
        _sequence = null;
        if (_rectTrans.IsAlive()) _rectTrans.Transform.LocalScale = Vector3.One;
    }
}
