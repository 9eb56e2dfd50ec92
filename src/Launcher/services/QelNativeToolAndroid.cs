using Engine;
using Engine.Native;

namespace Vu.Qel.Main;

/// <summary>
/// The Android platform services: restart through the native-library hot-patch plugin, the store page of the
/// application, and a hidden agent object between <see cref="Init"/> and <see cref="Dispose"/>.
/// </summary>
public class QelNativeToolAndroid : QelNativeTool
{
    /// <summary>The name of the agent's scene object.</summary>
    internal const string AgentObjectName = "QelNativeToolAgent";

    /// <summary>The store page address, before the application identifier.</summary>
    internal const string MarketPagePrefix = "market://details?id=";

    private QelNativeToolAndroidAgent? agent;

    /// <summary>Creates the agent object unless a live agent exists, and becomes its owner.</summary>
    public override void Init()
    {
        if (agent.IsAlive()) return;
        var agentObject = new SceneObject(AgentObjectName);
        agent = agentObject.AddComponent<QelNativeToolAndroidAgent>();
        agent.Owner = this;
    }

    /// <summary>
    /// Restarts the application through the hot-patch plugin's "restartApp"; the plugin class is released
    /// afterwards, also when the call fails.
    /// </summary>
    public override void Restart()
    {
        using var plugin = AndroidPlugins.OpenClass(AndroidBuildSettings.RestartPluginClassName);
        plugin.CallStatic(AndroidBuildSettings.RestartMethodName);
    }

    /// <summary>Opens the application's store page, then quits with exit code 0 when <paramref name="quit"/> is true.</summary>
    public override void OpenMarketPage(bool quit = true)
    {
        UrlOpener.Open(MarketPagePrefix + Application.Identifier);
        if (quit) Application.Quit(0);
    }

    /// <summary>Destroys the agent's object when the agent is alive, and forgets the agent.</summary>
    public override void Dispose()
    {
        if (agent.IsAlive()) EngineObject.Destroy(agent.SceneObject);
        agent = null;
    }

    /// <summary>The agent created by <see cref="Init"/>, or null (tests).</summary>
    internal QelNativeToolAndroidAgent? Agent => agent;
}
