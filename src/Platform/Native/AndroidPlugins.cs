namespace Engine.Native;

/// <summary>A handle on an Android plugin class, for calling its static methods; dispose it to release the class.</summary>
public interface IAndroidPluginClass : IDisposable
{
    /// <summary>Calls the class's static method <paramref name="methodName"/> with the arguments.</summary>
    void CallStatic(string methodName, params object?[] args);
}

/// <summary>
/// Access to the Java plugin classes an Android build ships. Other systems have none: opening a class there fails
/// with <see cref="PlatformNotSupportedException"/>.
/// </summary>
public static class AndroidPlugins
{
    private static Func<string, IAndroidPluginClass> opener = OpenUnavailable;

    /// <summary>Whether the process runs on Android.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    /// <summary>Opens the plugin class of the given fully qualified Java name.</summary>
    public static IAndroidPluginClass OpenClass(string className)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        return opener(className);
    }

    /// <summary>Replaces how classes are opened (tests record calls); null restores the default.</summary>
    internal static void SetOpener(Func<string, IAndroidPluginClass>? replacement) => opener = replacement ?? OpenUnavailable;

    private static IAndroidPluginClass OpenUnavailable(string className) =>
        throw new PlatformNotSupportedException(
            $"The Android plugin class \"{className}\" cannot be opened: this build has no Java runtime bridge.");
}
