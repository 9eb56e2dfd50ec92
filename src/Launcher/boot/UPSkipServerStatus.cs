namespace Vu.Qel.Main;

/// <summary>
/// A hidden developer gesture of the update screen: three taps on a left area, then four on a right area, enter
/// the game without the status check. No control of the launcher's view is bound to it.
/// </summary>
public class UPSkipServerStatus : UPComponent<MainUIUpdateComponent>
{
    /// <summary>The left taps of the gesture.</summary>
    public const int LeftCount = 3;

    /// <summary>The right taps of the gesture.</summary>
    public const int RightCount = 4;

    private int _leftCount;
    private int _rightCount;

    /// <summary>Nothing: no control is bound.</summary>
    protected override void ViewInit() => base.ViewInit();

    /// <summary>A left tap: a fourth one, or one after any right tap, starts over.</summary>
    internal void OnLeft()
    {
        _leftCount += 1;
        if (_leftCount > LeftCount || _rightCount != 0)
        {
            _leftCount = 0;
            _rightCount = 0;
        }
        Log.Info("curClickLeftCount={0}", _leftCount);
    }

    /// <summary>A right tap: the fourth after three left taps enters the game; a fourth after fewer starts over.</summary>
    internal void OnRight()
    {
        var previous = _rightCount;
        _rightCount += 1;
        if (previous == RightCount - 1)
        {
            if (_leftCount == LeftCount)
            {
                _ui.EnterGame();
            }
            else
            {
                _leftCount = 0;
                _rightCount = 0;
            }
        }
        Log.Info("curClickRightCount={0}", _rightCount);
    }

    /// <summary>Does nothing.</summary>
    public void SetBtnActive(bool active) => _ = active;

    /// <summary>Both tap counters back to 0.</summary>
    public void Dispose()
    {
        _leftCount = 0;
        _rightCount = 0;
    }
}
