using Engine;

namespace Vu.Qel.Main;

public partial class MainUIUpdateComponent
{
    /// <summary>What tests run in place of the hand-over (<see cref="MainInit.EnterGameAsync"/>); null in the launcher.</summary>
    internal static Func<IProgress<float>, Task>? HandOver { get; set; }

    /// <summary>Sends the analytics event "success" and starts the hand-over to the game; a second call while it runs does nothing.</summary>
    public void EnterGame()
    {
        // Two hand-overs at once would load the game twice (a list click, the gesture and "Skip and enter" can all get here).
        if (_isEnteringGame) return;
        MainStatisticsComponent.Instance.AppUpdate_Success();
        EnterGameAsync().Coroutine();
    }

    private async Task EnterGameAsync()
    {
        _isEnteringGame = true;
        _appUpdateSpeed = string.Empty;
        SetInfo("Loading", true);
        try
        {
            var progress = new ReportNow<float>(value =>
            {
                SetProgress(value);
                if (!_isViewDisposed) RefreshView();
            });
            if (HandOver is { } handOver)
            {
                await handOver(progress);
            }
            else
            {
                var entry = MainInit.Instance ?? throw new InvalidOperationException("There is no MainInit to hand over to the game.");
                await entry.EnterGameAsync(progress);
            }
        }
        catch (Exception e)
        {
            // Left uncaught, the player would be stuck at "Loading". Before the teardown the screen still stands
            // and says so; after it the game owns the screen and a new manager would load under no root.
            Log.Error(e);
            if (_isViewDisposed) return;
            MainUIManager.ShowPopupDialog("Update_EnterGameFailedTip", null, [new("Quit", () => Application.Quit(0))],
                isKeyByContent: true, isHasClose: false).Coroutine();
        }
    }
}
