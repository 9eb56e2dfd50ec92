using Engine;
using Engine.Native;

namespace Vu.Qel.Main;

/// <summary>
/// The default platform services, and the process-wide instance: the Android form when running on Android,
/// this one elsewhere.
/// </summary>
public class QelNativeTool : IQelNativeTool
{
    private static IQelNativeTool? instance;

    /// <summary>The process-wide services, created on first use. Main thread only.</summary>
    public static IQelNativeTool Instance => instance ??= CreateForPlatform();

    /// <summary>Does nothing.</summary>
    public virtual void Init() { }

    /// <summary>Does nothing.</summary>
    public virtual void BringWindowToFront() { }

    /// <summary>Opens the URL through <see cref="OpenURLExternal"/>; <paramref name="onClose"/> is never called.</summary>
    public virtual void OpenURL(string url, Action? onClose) => OpenURLExternal(url);

    /// <summary>Hands the URL to the system's handler.</summary>
    public virtual void OpenURLExternal(string url) => UrlOpener.Open(url);

    /// <summary>Quits the application with exit code 0.</summary>
    public virtual void Restart() => Application.Quit(0);

    /// <summary>Does nothing: the default form has no store page.</summary>
    public virtual void OpenMarketPage(bool quit = true) { }

    /// <summary>Does nothing.</summary>
    public virtual void Dispose() { }

    /// <summary>Forgets the process-wide instance (tests).</summary>
    internal static void ResetInstance() => instance = null;

    /// <summary>Installs a given form as the process-wide instance (tests of the mobile paths on the desktop).</summary>
    internal static void SetInstanceForTests(IQelNativeTool? tool) => instance = tool;

    // Only Android has the restart plugin and the store app; a desktop build given the Android form would fail
    // in Restart, where the update flow expects the application to quit.
    private static IQelNativeTool CreateForPlatform() =>
        AndroidPlugins.IsAndroid ? new QelNativeToolAndroid() : new QelNativeTool();
}
