using System.Text.Json;
using Engine;

namespace Vu.Qel.Main;

/// <summary>
/// The development server list of the update screen: in the Local, Development and Test environments it fetches
/// the list from the development configuration server, shows one button per server and, on a click, writes that
/// server's addresses into the launch state. The screen waits while the list is open.
/// </summary>
public class UPUpdateServerSelectComponent : UPComponent<MainUIUpdateComponent>
{
    /// <summary>The development configuration server's server list (plain HTTP).</summary>
    public const string ServerListURL = LauncherBuildSettings.DevelopmentHttpRoot + "/config/velmora.json";

    private const int ServerListTimeoutSeconds = 15;
    private static readonly List<EMainEnvironment> _availableEnv = [EMainEnvironment.Local, EMainEnvironment.Development, EMainEnvironment.Test];
    private static readonly JsonSerializerOptions ListJson = new() { IncludeFields = true };

    /// <summary>Where tests serve the list instead of <see cref="ServerListURL"/>; null in the launcher.</summary>
    internal static string? ServerListUrlOverride { get; set; }

    /// <summary>Whether the list is shown and the update screen waits for it.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised when the list closes: a server was picked or the list failed.</summary>
    public event Action? OnSelectServerClosed;

    /// <summary>One entry of the server list; the JSON names are the field names.</summary>
    [Serializable]
    public class ServerItemData
    {
        /// <summary>The label of the server's button.</summary>
        public string? name;

        /// <summary>The game API root.</summary>
        public string? appUrlRoot;

        /// <summary>The master-server host.</summary>
        public string? msIp;

        /// <summary>The master-server port.</summary>
        public ushort msPort;

        /// <summary>The address mapping.</summary>
        public Dictionary<string, string>? addressMapping;

        /// <summary>Skip the update check.</summary>
        public bool skipUpdate;
    }

    /// <summary>Hides the list, then offers it in the development environments (not in the editor without debug resources).</summary>
    protected override void ViewInit()
    {
        _ui.ServerSelect.SetActiveEx(false);
        IsOpen = false;
        var global = MainGlobalVar.Instance;
        if (Application.IsEditor && !global.IsDebugRes) return;
        if (!_availableEnv.Contains(global.Env)) return;
        IsOpen = true;
        _ui.ServerSelect.SetActiveEx(true);
        RefreshView().Coroutine();
    }

    private async Task RefreshView()
    {
        try
        {
            var body = await WebRequestUtil.HttpGet(ServerListUrlOverride ?? ServerListURL, CancellationToken.None, ServerListTimeoutSeconds, 0);
            if (string.IsNullOrEmpty(body)) return;
            var template = _ui.DockServerList.Transform.GetChild(0).SceneObject;
            var entries = JsonSerializer.Deserialize<ServerItemData?[]>(body, ListJson);
            if (entries is null || entries.Length == 0) return;
            foreach (var entry in entries)
            {
                // A null in the array names no server: nothing to show or to apply.
                if (entry is null) continue;
                var item = SceneObject.Instantiate(template, _ui.DockServerList.Transform);
                if (!item.IsAlive()) continue;
                item.SetActive(true);
                item.GetComponent<Button>()?.OnClick.AddListener(() => OnServerItemClick(entry));
                if (item.GetComponentInChildren<Text>(true) is { } label) label.Value = entry.name;
            }
        }
        catch (Exception e)
        {
            Log.Error("ServerList request failed, e: {0}", e);
            Close();
        }
    }

    private void OnServerItemClick(ServerItemData data)
    {
        var global = MainGlobalVar.Instance;
        global.ApiRoot = data.appUrlRoot;
        global.MasterServerAddress = data.msIp;
        global.MasterServerPort = data.msPort;
        global.AddressMapping = data.addressMapping;
        global.SkipUpdate = data.skipUpdate;
        Close();
        Log.Debug("use serverInfo: " + JsonSerializer.Serialize(data, ListJson));
    }

    private void Close()
    {
        IsOpen = false;
        _ui.ServerSelect.SetActiveEx(false);
        OnSelectServerClosed?.Invoke();
    }
}
