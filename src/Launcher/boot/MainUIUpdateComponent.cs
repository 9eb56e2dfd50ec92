using System.Globalization;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's update screen. It waits for the development server choice where that is offered, then asks the
/// game's gateway for the server status while the update flow runs, shows progress, sizes, notices and dialogs,
/// offers a refresh button when the servers are unavailable, and finally starts the hand-over to the game.
/// The status request and the update are two routines side by side on the main thread; each clears its own busy
/// flag and calls <see cref="AfterRequest"/>, so the decision is made once, by whichever finishes last.
/// </summary>
public partial class MainUIUpdateComponent : UIViewComponentBase<object?>
{
    /// <summary>The gateway's status route, after the API root.</summary>
    public const string ServerStatusUrlPath = "/support/status";

    private const int ServerStatusTimeoutSeconds = 5;
    private const int ServerStatusRetryCount = 2;
    private const float ServerStatusSettleSeconds = 1f;

    /// <summary>What the gateway answers: its number.</summary>
    public enum EServerStatus
    {
        /// <summary>The servers are stopped for maintenance.</summary>
        StopServing = 0,

        /// <summary>The servers run normally.</summary>
        Normal = 1,

        /// <summary>The gateway failed or could not be reached.</summary>
        Error = 2,

        /// <summary>Nothing known yet.</summary>
        None = 3,
    }

    /// <summary>The panel of the update texts and the progress bar.</summary>
    public RectTransform UpdatePanel = null!;

    /// <summary>The progress bar.</summary>
    public Slider Slider = null!;

    /// <summary>The progress text.</summary>
    public Text Progress = null!;

    /// <summary>The size text of a download.</summary>
    public Text Speed = null!;

    /// <summary>The update or status message.</summary>
    public Text UpdateInfo = null!;

    /// <summary>The application version label.</summary>
    public Text AppVersion = null!;

    /// <summary>The resource version label.</summary>
    public Text ResVersion = null!;

    /// <summary>The refresh button, shown when the servers are unavailable.</summary>
    public Button RefreshBtn = null!;

    /// <summary>The development server list's panel.</summary>
    public RectTransform ServerSelect = null!;

    /// <summary>The server list's container; its first child is the item template.</summary>
    public RectTransform DockServerList = null!;

    private UPUpdateServerSelectComponent _serverSelect = null!;
    private UPSkipServerStatus _skipServerStatus = null!;

    private string? _appUpdateInfo;
    private string? _serverStatusInfo;
    private string? _appUpdateProgress;
    private string? _appUpdateSpeed;
    private string? _lastInfo;
    private float _curProgress;

    private bool _isRequestingServerStatus;
    private bool _isUpdating;
    private bool _isEnteringGame;
    private bool _isSkipUpdate;
    private bool _isSkipServerStatus;
    private bool _isViewDisposed;

    private EServerStatus _serverStatus = EServerStatus.None;
    private AppUpdate? _appUpdate;
    private CancellationTokenSource _cancellationTokenSource = null!;

    /// <summary>Binds the ten view parts by key, then creates the sub-parts and takes the skip decisions.</summary>
    public override void Init()
    {
        var collector = ViewRoot!.GetComponent<QelReferenceCollector>()
            ?? throw new InvalidOperationException("The update screen's view has no reference collector.");
        UpdatePanel = Part<RectTransform>(collector, nameof(UpdatePanel));
        Slider = Part<Slider>(collector, nameof(Slider));
        Progress = Part<Text>(collector, nameof(Progress));
        Speed = Part<Text>(collector, nameof(Speed));
        UpdateInfo = Part<Text>(collector, nameof(UpdateInfo));
        AppVersion = Part<Text>(collector, nameof(AppVersion));
        ResVersion = Part<Text>(collector, nameof(ResVersion));
        RefreshBtn = Part<Button>(collector, nameof(RefreshBtn));
        ServerSelect = Part<RectTransform>(collector, nameof(ServerSelect));
        DockServerList = Part<RectTransform>(collector, nameof(DockServerList));
        OnCreatePartial();
    }

    // A view file without one of the parts is a broken build asset: said at once, by name.
    private static T Part<T>(QelReferenceCollector collector, string key) where T : class =>
        collector.Get<T>(key) ?? throw new InvalidOperationException($"The update screen's view has no {typeof(T).Name} \"{key}\".");

    private void OnCreatePartial()
    {
        _serverSelect = new UPUpdateServerSelectComponent();
        _serverSelect.Init(this);
        _serverSelect.OnSelectServerClosed += OnSelectServerClosed;
        _skipServerStatus = new UPSkipServerStatus();
        _skipServerStatus.Init(this);
        RefreshBtn.OnClick.AddListener(OnRefresh);
        var global = MainGlobalVar.Instance;
        // Taken now: a server picked later from the list may set SkipUpdate, which only the update flow reads.
        _isSkipUpdate = Application.IsEditor || string.IsNullOrEmpty(global.BuildTargetName) || global.SkipUpdate;
        _isSkipServerStatus = global.Env < EMainEnvironment.Staging;
        _cancellationTokenSource = new CancellationTokenSource();
    }

    /// <summary>Opens the screen and starts the checks, or waits for the server list when it is open.</summary>
    protected override void UIOpenGeneric(object? param)
    {
        base.UIOpenGeneric(param);
        RefreshStopServerInfo(false);
        RefreshLocalizationInfo();
        SetProgress(0);
        RefreshView();
        if (!_serverSelect.IsOpen) StartRequestServerInfo();
    }

    /// <summary>Draws the two version labels; also on every language change.</summary>
    protected override void RefreshLocalizationInfo()
    {
        var global = MainGlobalVar.Instance;
        AppVersion.Value = QelMainLocalization.GetTextFormatByOnce("VersionFormat", global.AppVersion);
        ResVersion.Value = QelMainLocalization.GetTextFormatByOnce("Common_ResVersionFormat", global.ResVersion);
    }

    /// <summary>Resets the hidden gesture, cancels the screen's web requests, then the base close.</summary>
    public override void UIClose(bool isDispose)
    {
        _skipServerStatus?.Dispose();
        CancelRequests();
        base.UIClose(isDispose);
    }

    /// <summary>
    /// The manager tears the views down: from now on the game owns the screen, so a failing hand-over touches
    /// nothing of it (see <see cref="EnterGameAsync"/>).
    /// </summary>
    public override void Dispose()
    {
        _isViewDisposed = true;
        OnDestroy();
        base.Dispose();
    }

    /// <summary>Stops following the server list.</summary>
    protected override void OnDestroy()
    {
        if (_serverSelect is not null) _serverSelect.OnSelectServerClosed -= OnSelectServerClosed;
    }

    // A fresh source replaces the cancelled one, so the screen can be opened again and still request.
    private void CancelRequests()
    {
        if (_cancellationTokenSource is null) return;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = new CancellationTokenSource();
    }

    private void OnSelectServerClosed() => StartRequestServerInfo();

    private void StartRequestServerInfo()
    {
        if (_isSkipUpdate)
        {
            EnterGame();
            return;
        }
        if (_isSkipServerStatus) _serverStatus = EServerStatus.Normal;
        else RequestServerStatus().Coroutine();
        StartUpdate().Coroutine();
    }

    private async Task RequestServerStatus()
    {
        _isRequestingServerStatus = true;
        await FrameTask.NextFrame();
        MainStatisticsComponent.Instance.AppUpdate_RequestServerStatus();
        SetServerStatusInfo("Update_RequestingServerStatusTip");
        RefreshStopServerInfo(false);
        var url = MainGlobalVar.Instance.ApiRoot + ServerStatusUrlPath;
        Log.Debug("Request server status, url: " + url);
        try
        {
            var body = await WebRequestUtil.HttpGet(url, _cancellationTokenSource.Token, ServerStatusTimeoutSeconds, ServerStatusRetryCount);
            await FrameTask.Delay(ServerStatusSettleSeconds);
            // Any number is kept as it is; one that does not fit 32 bits, or no number, fails like the request.
            _serverStatus = (EServerStatus)int.Parse(body.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            MainStatisticsComponent.Instance.AppUpdate_ServerStatus(_serverStatus.ToString());
        }
        catch (Exception e)
        {
            Log.Error("Request server status failed, url: {0}, exception: {1}", url, e);
            _serverStatus = EServerStatus.Error;
            MainStatisticsComponent.Instance.AppUpdate_ServerStatus(nameof(EServerStatus.Error));
        }
        _isRequestingServerStatus = false;
        AfterRequest();
    }

    private async Task StartUpdate()
    {
        _isUpdating = true;
        await FrameTask.NextFrame();
        try
        {
            await UpdateClient();
        }
        finally
        {
            _isUpdating = false;
        }
        AfterRequest();
    }

    private async Task UpdateClient()
    {
        _appUpdate = new AppUpdate(new AppUpdate.Option { SendAnalytics = true, DownloadNetworkTip = true });
        var token = _cancellationTokenSource.Token;
        try
        {
            await _appUpdate.Process(true, new ReportNow<AppUpdate.UpdateProgress>(OnUpdateProgress), token);
            await FrameTask.NextFrame();
            return;
        }
        catch (Exception e)
        {
            Log.Error("Update failed, e: {0}", e);
            if (_serverStatus != EServerStatus.Normal)
            {
                // The status decides later: a Normal answer starts the update again.
                _appUpdate = null;
                return;
            }
            ShowUpdateFailed(e);
        }
        // The dialog is the way out; nothing else starts while the update counts as running.
        while (true) await FrameTask.NextFrame(token);
    }

    private void ShowUpdateFailed(Exception e)
    {
        var content = QelMainLocalization.GetText("Update_ClickConfirmToQuit");
        if (!string.IsNullOrEmpty(e.Message)) content = QelMainLocalization.GetText(e.Message) + " , " + content;
        KeyValuePair<string, Action> confirm = new("Confirm", () => Application.Quit(0));
        KeyValuePair<string, Action>[] buttons = _isSkipServerStatus ? [new("Update_SkipAndEnterStr", EnterGame), confirm] : [confirm];
        MainUIManager.ShowPopupDialog(content, null, buttons, isKeyByContent: false, isHasClose: false).Coroutine();
    }

    private void OnUpdateProgress(AppUpdate.UpdateProgress report)
    {
        SetProgress(report.Progress);
        if (report.Phase == AppUpdate.EPhase.Download) SetDownloadSpeed(report.DownloadSpeed, report.DownloadedSize, report.TotalSize);
        else _appUpdateSpeed = null;
        SetInfo(report.Message ?? string.Empty, false);
        RefreshView();
    }

    private void AfterRequest()
    {
        if (_isUpdating || _isRequestingServerStatus) return;
        switch (_serverStatus)
        {
            case EServerStatus.Error:
                MainUIManager.ShowPopupDialog("Update_RequestServerStatusFailedTip", null,
                    [new("Quit", () => Application.Quit(0)), new("Retry", () => RequestServerStatus().Coroutine())],
                    isKeyByContent: true, isHasClose: false).Coroutine();
                break;
            case EServerStatus.Normal:
                if (_appUpdate is not null) EnterGame();
                else StartUpdate().Coroutine();
                break;
            case EServerStatus.StopServing:
                RefreshStopServerInfo(true);
                _serverStatusInfo = QelMainLocalization.GetText("Update_ServerMaintenanceStr");
                RefreshView();
                break;
            default:
                _serverStatusInfo = QelMainLocalization.GetText("Update_RequestServerStatusFailedTip");
                RefreshView();
                RefreshStopServerInfo(true);
                break;
        }
    }

    /// <summary>The hidden gesture (tests tap it; no control does).</summary>
    internal UPSkipServerStatus HiddenGesture => _skipServerStatus;

    /// <summary>The refresh button: a new status request and a new update run, unless one is running.</summary>
    internal void OnRefresh()
    {
        if (_isUpdating || _isRequestingServerStatus) return;
        StartRequestServerInfo();
    }
}
