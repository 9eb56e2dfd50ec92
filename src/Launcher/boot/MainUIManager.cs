using Engine;
using Engine.AssetPackages;

namespace Vu.Qel.Main;

/// <summary>
/// Loads, opens and finally destroys the launcher's views on one root canvas, and redraws their texts when the
/// language changes. Each view type is loaded once from the default asset package (its address: "UI_" and the
/// type name without "Component") and stays registered until <see cref="Destroy"/>. The canvas's input receiver
/// is off while any view loads. Main thread only.
/// </summary>
public class MainUIManager : Singleton<MainUIManager>
{
    private const string ComponentSuffix = "Component";

    private Canvas? _rootCanvas;
    private GraphicRaycaster? _graphicRaycaster;
    private readonly Dictionary<Type, (UIBase View, IAssetHandle Handle)> _uis = [];
    private readonly Dictionary<Type, List<TaskCompletionSource<UIBase>>> _loadingUIs = [];

    /// <summary>Keeps the root canvas and its input receiver, registers the view decoder and follows language changes.</summary>
    public void Init(Canvas uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        _rootCanvas = uiRoot;
        _graphicRaycaster = uiRoot.GetComponent<GraphicRaycaster>();
        ViewAssetDecoder.Register();
        QelMainLocalization.Instance.OnMainStringTableChanged += OnLocalizationChanged;
    }

    /// <summary>
    /// Opens the view <typeparamref name="T"/>, loading it first when it is not registered: the view asset is
    /// loaded, instantiated under the root canvas, given to a new view (hidden), registered and initialised;
    /// then, with <paramref name="isShow"/>, opened with <paramref name="param"/>. A registered view is opened
    /// again (with <paramref name="isShow"/>) or just returned. A request for a type that is loading waits for
    /// that load and then acts on the registered view.
    /// </summary>
    /// <exception cref="ArgumentException">The type's name is shorter than the "Component" suffix (in the task).</exception>
    /// <exception cref="Exception">The view asset failed to load (in the task); nothing stays registered.</exception>
    public async Task<T> OpenUI<T>(object? param = null, bool isShow = true) where T : UIBase, new()
    {
        var type = typeof(T);
        if (!_uis.ContainsKey(type) && _loadingUIs.TryGetValue(type, out var waiting))
        {
            var source = new TaskCompletionSource<UIBase>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Add(source);
            await source.Task;
        }
        if (_uis.TryGetValue(type, out var registered))
        {
            if (isShow) registered.View.UIOpen(param);
            return (T)registered.View;
        }
        var address = UITypeToResAddress(type);
        _graphicRaycaster.SetEnableEx(false);
        var waiters = new List<TaskCompletionSource<UIBase>>();
        _loadingUIs[type] = waiters;
        T view;
        try
        {
            view = await LoadView<T>(type, address);
        }
        catch (Exception e)
        {
            EndLoading(type);
            foreach (var w in waiters) w.TrySetException(e);
            throw;
        }
        EndLoading(type);
        try
        {
            view.Init();
            if (isShow) view.UIOpen(param);
        }
        catch (Exception e)
        {
            foreach (var w in waiters) w.TrySetException(e);
            throw;
        }
        foreach (var w in waiters) w.TrySetResult(view);
        return view;
    }

    private async Task<T> LoadView<T>(Type type, string address) where T : UIBase, new()
    {
        var package = AssetPackageManager.DefaultPackage
            ?? throw new InvalidOperationException($"Load view {address} failed, error: there is no default asset package");
        var handle = package.LoadAssetAsync<SceneObject>(address);
        SceneObject? instance = null;
        try
        {
            await handle.ToQelTask("Load view " + address);
            var template = handle.AssetObject ?? throw new InvalidOperationException($"Load view {address} failed, error: the handle holds no view");
            var parent = _rootCanvas.IsAlive() ? _rootCanvas.Transform : null;
            instance = SceneObject.Instantiate(template, parent);
            var view = new T();
            view.SetViewRoot(instance);
            _uis[type] = (view, handle);
            instance.SetActive(false);
            return view;
        }
        catch
        {
            _uis.Remove(type);
            EngineObject.Destroy(instance);
            handle.Release();
            throw;
        }
    }

    private void EndLoading(Type type)
    {
        _loadingUIs.Remove(type);
        if (_loadingUIs.Count == 0) _graphicRaycaster.SetEnableEx(true);
    }

    /// <summary>
    /// Waits until no view is loading, then disposes every view, destroys its root and releases its asset,
    /// stops following language changes and drops the manager (the next <see cref="Singleton{T}.Instance"/> is a new one).
    /// </summary>
    public async Task Destroy()
    {
        while (_loadingUIs.Count > 0) await FrameTask.NextFrame();
        foreach (var (view, handle) in _uis.Values)
        {
            view.Dispose();
            EngineObject.Destroy(view.GetViewRoot());
            handle.Release();
        }
        _uis.Clear();
        QelMainLocalization.Unsubscribe(OnLocalizationChanged);
        if (_instance == this) Dispose();
    }

    /// <summary>
    /// Opens the popup dialog with a content text, a title key (null or empty: "Tip"), up to two buttons (null or
    /// empty: one "Confirm" that only closes) and, with <paramref name="isHasClose"/>, a close button and a mask
    /// that closes. A dialog already shown gets the new content and buttons.
    /// </summary>
    /// <param name="content">The content: a localization key with <paramref name="isKeyByContent"/>, else the text itself.</param>
    /// <param name="title">The title's localization key.</param>
    /// <param name="btnParam">The buttons: each a text key and the action run after the dialog closed.</param>
    /// <param name="isKeyByContent">Whether <paramref name="content"/> is a key to translate.</param>
    /// <param name="isHasClose">Whether the player may close the dialog without a button.</param>
    public static async Task ShowPopupDialog(string? content, string? title = null, KeyValuePair<string, Action>[]? btnParam = null,
        bool isKeyByContent = true, bool isHasClose = false)
    {
        var data = new DialogData
        {
            BtnParam = btnParam,
            Content = content,
            Title = title,
            IsContentKey = isKeyByContent,
            IsCanClose = isHasClose,
        };
        await Instance.OpenUI<MainUIDialogComponent>(data, true);
    }

    /// <summary>"UI_" and the type's name without its last 9 characters (the "Component" suffix).</summary>
    private static string UITypeToResAddress(Type t)
    {
        if (t.Name.Length < ComponentSuffix.Length)
            throw new ArgumentException($"The view type name \"{t.Name}\" is shorter than the suffix \"{ComponentSuffix}\".", nameof(t));
        return "UI_" + t.Name[..^ComponentSuffix.Length];
    }

    private void OnLocalizationChanged()
    {
        foreach (var (view, _) in _uis.Values.ToArray())
            if (view.IsOpen) view.OnLocalizationChanged();
    }

    /// <summary>The registered view of a type, or null (tests).</summary>
    internal UIBase? RegisteredView(Type type) => _uis.TryGetValue(type, out var entry) ? entry.View : null;

    /// <summary>The number of view types loading now (tests).</summary>
    internal int LoadingCount => _loadingUIs.Count;
}
