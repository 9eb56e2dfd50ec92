using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// A view with open and close animations played through an animator: the state "Open" plays at every opening;
/// a close request plays "Close" and closes when it ends (at once when there is no such clip or it lasts 0).
/// While a close animation runs, further close requests are ignored; opening again cancels it.
/// </summary>
public class MainUIAnimViewBase<T> : UIViewComponentBase<T>
{
    /// <summary>The animator state played at opening.</summary>
    public const string OpenAnimStr = "Open";

    /// <summary>The animator state played before closing.</summary>
    public const string CloseAnimStr = "Close";

    private Animator? _panelAnimator;
    private bool _isPlaying;
    private bool _isHasAnim;
    private Routine? _waitRoutine;

    /// <summary>Binds the close button and the mask to <see cref="OnClickClose"/> and takes the animator; each may be null.</summary>
    protected void CreateView(Button? closeBtn, Button? maskBtn, Animator? animator)
    {
        _isPlaying = false;
        _isHasAnim = false;
        if (closeBtn.IsAlive()) closeBtn.OnClick.AddListener(OnClickClose);
        _panelAnimator = animator;
        if (_panelAnimator.IsAlive())
        {
            _isHasAnim = _panelAnimator.Controller is not null;
            ResetAnim();
        }
        if (maskBtn.IsAlive()) maskBtn.OnClick.AddListener(OnClickClose);
    }

    /// <summary>The base opening, then the open animation.</summary>
    protected override void UIOpenGeneric(T param)
    {
        base.UIOpenGeneric(param);
        _isPlaying = false;
        if (_isHasAnim)
        {
            _panelAnimator!.Enabled = true;
            PlayState(OpenAnimStr, ViewAnimComplete);
        }
        else
        {
            ViewAnimComplete();
        }
    }

    /// <summary>The base close, then the animator is switched off and the wait stopped.</summary>
    public override void UIClose(bool isDispose)
    {
        base.UIClose(isDispose);
        ResetAnim();
        _isPlaying = false;
    }

    /// <summary>An animation has finished: stops the wait routine.</summary>
    protected virtual void ViewAnimComplete() => StopWaitRoutine();

    /// <summary>The close request: plays "Close" and then closes, or closes at once; ignored while a close animation runs.</summary>
    protected void OnClickClose()
    {
        if (_isPlaying) return;
        if (!_panelAnimator.IsAlive() || StateDuration(CloseAnimStr) <= 0)
        {
            UIClose(false);
            return;
        }
        _isPlaying = true;
        PlayState(CloseAnimStr, () => UIClose(false));
    }

    private void PlayState(string state, Action onComplete)
    {
        StopWaitRoutine();
        _panelAnimator!.Play(state, 0, 0f);
        var duration = StateDuration(state);
        _waitRoutine = CoroutineProxy.Instance.StartRoutine(CoroutineProxy.RunWaitForSeconds(duration, () =>
        {
            StopWaitRoutine();
            onComplete();
        }));
    }

    /// <summary>The length of the first clip whose name contains the state; 0 without animator, name or controller, or when none matches.</summary>
    private float StateDuration(string state)
    {
        if (!_panelAnimator.IsAlive() || string.IsNullOrEmpty(state) || _panelAnimator.Controller is null) return 0f;
        return _panelAnimator.Controller.FindClip(state)?.Length ?? 0f;
    }

    private void ResetAnim()
    {
        if (_panelAnimator.IsAlive() && _panelAnimator.Enabled) _panelAnimator.Enabled = false;
        StopWaitRoutine();
    }

    // The handle is kept after stopping: stopping a finished routine again does nothing.
    private void StopWaitRoutine()
    {
        if (_waitRoutine is not null && CoroutineProxyHost(_waitRoutine) is { } host) host.StopRoutine(_waitRoutine);
    }

    private static Behaviour? CoroutineProxyHost(Routine routine) => routine.Host.IsAlive() ? routine.Host : null;
}
