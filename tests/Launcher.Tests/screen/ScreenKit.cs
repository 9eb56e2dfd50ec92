using Engine;
using Velmora.LocalServers;
using Vu.Qel.Main.Tests.Boot;

namespace Vu.Qel.Main.Tests.Screen;

/// <summary>
/// One update-screen test's world, on <see cref="UpdateKit"/>: the local servers, the packages, the launch state
/// of an environment whose API root is the Development server's gateway, the server list served from the tree,
/// and a stand-in for the hand-over that counts its calls. Headless (1280 × 720) or in a window of that size.
/// </summary>
internal sealed class ScreenKit : IDisposable
{
    public const string WindowTitle = "Velmora update screen test";
    private Task<MainUIUpdateComponent>? opening;

    public ScreenKit(EMainEnvironment env, bool window = false, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        bool isEditor = false)
    {
        IsWindow = window;
        IRenderBackend backend = window
            ? WindowBackend.Open(new WindowOptions { Width = 1280, Height = 720, Title = WindowTitle, ShowHelp = false })
            : new HeadlessBackend(1280, 720);
        Update = new UpdateKit(reachability: reachability, backend: backend, isEditor: isEditor);
        // In the editor the packages are read from their source folders: the repository's view files.
        if (isEditor) Engine.AssetPackages.AssetPackageManager.SimulationSourceRoot = Path.Combine(AppContext.BaseDirectory, "assets");
        var global = MainGlobalVar.Instance;
        global.Env = env;
        global.ApiRoot = Servers.GatewayRoot(Gateway.Development);
        UPUpdateServerSelectComponent.ServerListUrlOverride = Update.Tree.HttpRoot + "/" + DeploymentTree.ServerListPath;
        MainUIUpdateComponent.HandOver = progress =>
        {
            HandOvers++;
            return HandOverBody(progress);
        };
        // Up to date unless a test publishes something else before Open.
        Update.InstallBuiltin();
        Update.BuildResources(UpdateKit.App);
        Update.Publish(latest: UpdateKit.App, res: UpdateKit.App, min: "1.0.0", minRes: UpdateKit.App);
    }

    public bool IsWindow { get; }
    public UpdateKit Update { get; }
    public LocalServerSet Servers => Update.Servers;
    public ServerScript Script => Servers.Script;

    /// <summary>How often the screen started the hand-over.</summary>
    public int HandOvers { get; private set; }

    /// <summary>What the hand-over does; by default it never ends (the game is "loading").</summary>
    public Func<IProgress<float>, Task> HandOverBody { get; set; } = _ => new TaskCompletionSource().Task;

    public MainUIUpdateComponent Screen => opening?.Result ?? throw new InvalidOperationException("Open the screen first.");

    /// <summary>Boots the packages and opens the screen as the boot does (the open task is not awaited by anybody).</summary>
    public MainUIUpdateComponent Open()
    {
        Update.Boot();
        opening = MainUIManager.Instance.OpenUI<MainUIUpdateComponent>();
        Update.Pump(() => opening.IsCompleted);
        return opening.GetAwaiter().GetResult();
    }

    /// <summary>Runs a scripted scene to its end; a failed step fails the test.</summary>
    public void Run(SceneScript script) => Update.RunTask(script.RunAsync());

    /// <summary>A keyed part of the screen (or of the dialog).</summary>
    public UiTarget Part(string key) => UiTarget.Of(key, () => Find(Screen, key));

    public UiTarget DialogPart(string key) => UiTarget.Of("dialog " + key, () =>
        MainUIManager.Instance.RegisteredView(typeof(MainUIDialogComponent)) is { } d ? Find(d, key) : null);

    private static SceneObject? Find(UIBase view, string key) =>
        view.GetViewRoot()?.GetComponent<QelReferenceCollector>()?.GetObject(key) is Component c ? c.SceneObject : null;

    public UiTarget Dialog => UiTarget.Path("Main/Canvas/UI_MainUIDialog");

    /// <summary>The requests for the gateway's status route.</summary>
    public int StatusRequests => Servers.Requests.Entries.Count(r => r.Path.EndsWith(MainUIUpdateComponent.ServerStatusUrlPath, StringComparison.Ordinal));

    /// <summary>The requests for the version file.</summary>
    public int VersionRequests => Servers.Requests.Entries.Count(r => r.Path.EndsWith("/" + DeploymentTree.VersionFileName, StringComparison.Ordinal));

    /// <summary>The requests for the server list.</summary>
    public int ListRequests => Servers.Requests.Entries.Count(r => r.Path == "/" + DeploymentTree.ServerListPath);

    /// <summary>Writes a server list whose first entry is the Development gateway as served, then the given names (unreachable).</summary>
    public ServerListEntry[] WriteServerList(params string[] more)
    {
        ServerListEntry[] entries =
        [
            new() { name = "Development", appUrlRoot = Servers.GatewayRoot(Gateway.Development), msIp = "10.20.30.40", msPort = 4100,
                addressMapping = new() { ["game.example"] = "127.0.0.1" } },
            .. more.Select(n => new ServerListEntry { name = n, appUrlRoot = "http://127.0.0.1:9/" + n, msIp = "127.0.0.9", msPort = 9 }),
        ];
        Update.Tree.WriteServerList(entries);
        return entries;
    }

    public static string T(string key) => QelMainLocalization.GetText(key);

    public void Dispose()
    {
        MainUIUpdateComponent.HandOver = null;
        UPUpdateServerSelectComponent.ServerListUrlOverride = null;
        Update.Dispose();
    }
}
