using Engine.Analytics;

namespace Vu.Qel.Main;

/// <summary>
/// Reports the launcher's start-up steps (server status, version check, resource download, entering the game)
/// to the analytics service. Its first use starts the analytics and the crash-report services, with automatic
/// crash reports from warnings up. Every event carries exactly one property: the event name is "#" + event and
/// the property "#" + key, holding the value as it is. Nothing is caught: a service failure reaches the caller.
/// </summary>
public class MainStatisticsComponent : Singleton<MainStatisticsComponent>
{
    private const string Tag = "[Analytics]";

    /// <summary>
    /// Starts the analytics service with the build's client identifier and channel, the current resource version
    /// and the regional flag set, then the crash-report service at the warning level. Runs on the first
    /// <see cref="Singleton{T}.Instance"/>.
    /// </summary>
    public MainStatisticsComponent()
    {
        Log.Debug(Tag + " MainStatisticsComponent init analytics and crash reports");
        AnalyticsClient.Init(AnalyticsBuildSettings.ClientId, AnalyticsBuildSettings.Channel, MainGlobalVar.Instance.ResVersion, true);
        CrashReporter.Init();
        CrashReporter.SetAutoReportLevel(CrashReportLevel.Warning);
        Log.Debug(Tag + " MainStatisticsComponent init success");
    }

    /// <summary>The server-status request starts.</summary>
    public void AppUpdate_RequestServerStatus() => Send("app_info", "update", "request_server_status");

    /// <summary>The server status arrived (null is sent as the empty text).</summary>
    public void AppUpdate_ServerStatus(string? serverStatus)
    {
        Send("app_info_status", "server_status", serverStatus ?? "");
        Send("app_info", "update", "server_state_" + serverStatus);
    }

    /// <summary>The version check starts for an application version (null is sent as the empty text).</summary>
    public void AppUpdate_RequestAppVerison(string? appVersion)
    {
        Send("app_info_check_version", "app_version", appVersion ?? "");
        Send("app_info", "update", "request_version_info");
    }

    /// <summary>The version check ended.</summary>
    public void AppUpdate_RequestAppVerisonResult(bool success) =>
        Send("app_info", "update", "request_version_info_" + (success ? "success" : "failed"));

    /// <summary>The player has to install a new application build.</summary>
    public void AppUpdate_NeedUpdateApp() => Send("app_info", "update", "need_update_app");

    /// <summary>The resource download starts.</summary>
    public void AppUpdate_DownloadRes() => Send("app_info", "update", "download_res");

    /// <summary>The resource download failed.</summary>
    public void AppUpdate_DownloadResFailed() => Send("app_info", "update", "download_res_failed");

    /// <summary>The resource download finished.</summary>
    public void AppUpdate_DownloadResFinished() => Send("app_info", "update", "download_res_finished");

    /// <summary>The update succeeded.</summary>
    public void AppUpdate_Success() => Send("app_info", "update", "success");

    /// <summary>The launcher loads the game's code and enters the game.</summary>
    public void AppUpdate_LoadResAndEnterGame() => Send("app_info", "update", "load_res_and_enter_game");

    private static void Send(string eventName, string key, string value)
    {
        var properties = new Dictionary<string, object?> { ["#" + key] = value };
        Log.Debug(Tag + " MainStatisticsComponent===eventName:{0},keyName:{1},value:{2}", eventName, key, value);
        AnalyticsClient.Track("#" + eventName, properties);
    }
}
