namespace Engine;

/// <summary>What the program knows about itself: paths, arguments, identity; and quitting.</summary>
public static class Application
{
    /// <summary>The folder where the application keeps its files between runs (created on first use).</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = EngineHost.Current.PersistentDataPath;
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The read-only folder of files shipped with the application.</summary>
    public static string StreamingAssetsPath => EngineHost.Current.StreamingAssetsPath;

    /// <summary>The command-line arguments, the program's path first.</summary>
    public static IReadOnlyList<string> CommandLineArgs => EngineHost.Current.CommandLineArgs;

    /// <summary>The command-line arguments as a new array, the program's path first.</summary>
    public static string[] GetCommandLineArgs() => [.. EngineHost.Current.CommandLineArgs];

    /// <summary>Whether the program runs as in an editor (<see cref="EngineOptions.IsEditor"/>; false by default).</summary>
    public static bool IsEditor => EngineHost.Current.Options.IsEditor;

    /// <summary>The application identifier.</summary>
    public static string Identifier => EngineHost.Current.Options.Identifier;

    /// <summary>How the device reaches the internet right now.</summary>
    public static NetworkReachability InternetReachability => EngineHost.Current.InternetReachability;

    /// <summary>Asks the frame loop to stop after the current frame; the program exits with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode = 0) => EngineHost.Current.Quit(exitCode);
}
