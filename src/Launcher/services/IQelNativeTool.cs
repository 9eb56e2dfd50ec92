namespace Vu.Qel.Main;

/// <summary>The launcher's platform services: opening URLs, restarting or quitting, the store page, the window.</summary>
public interface IQelNativeTool
{
    /// <summary>Prepares the services that need set-up on this platform.</summary>
    void Init();

    /// <summary>Brings the application's window to the front where the platform allows it.</summary>
    void BringWindowToFront();

    /// <summary>Opens a URL; <paramref name="onClose"/> is kept for callers that pass one and is never called.</summary>
    void OpenURL(string url, Action? onClose);

    /// <summary>Opens a URL with the system's handler (the browser, the store app).</summary>
    void OpenURLExternal(string url);

    /// <summary>Restarts the application, or where that is not possible quits it.</summary>
    void Restart();

    /// <summary>Opens the application's store page, then quits when <paramref name="quit"/> is true.</summary>
    void OpenMarketPage(bool quit = true);

    /// <summary>Releases what <see cref="Init"/> set up.</summary>
    void Dispose();
}
