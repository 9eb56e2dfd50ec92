using System.Diagnostics;

namespace Engine.Native;

/// <summary>
/// Opens a URL with the system's handler for it (the browser for web pages, the store app for store links):
/// <c>xdg-open</c> on Linux and other Unix desktops, <c>open</c> on macOS, the shell's URL association on
/// Windows. The URL is passed as one argument, never through a command shell.
/// </summary>
/// <remarks>
/// This opener takes any URL: which URLs outside input may open is checked where that input enters.
/// </remarks>
public static class UrlOpener
{
    private static Action<string> handler = StartSystemHandler;

    /// <summary>Hands <paramref name="url"/> to the system's handler and returns without waiting for it.</summary>
    /// <exception cref="ArgumentException">The URL is empty or begins with "-" (the handler would read it as an option).</exception>
    public static void Open(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (url.StartsWith('-'))
            throw new ArgumentException("A URL cannot begin with '-'.", nameof(url));
        handler(url);
    }

    /// <summary>Replaces the system handler (tests record URLs instead of opening them); null restores it.</summary>
    internal static void SetHandler(Action<string>? replacement) => handler = replacement ?? StartSystemHandler;

    private static void StartSystemHandler(string url)
    {
        using var process = Process.Start(CreateStartInfo(url, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()));
    }

    /// <summary>How the system handler is started for a URL on the given kind of system.</summary>
    internal static ProcessStartInfo CreateStartInfo(string url, bool windows, bool macOS)
    {
        // Windows resolves the URL's scheme through its registered associations; no command line is parsed.
        if (windows) return new ProcessStartInfo(url) { UseShellExecute = true };

        var start = new ProcessStartInfo(macOS ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
