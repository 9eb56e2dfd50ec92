namespace Vu.Qel.Main;

/// <summary>Settings of the Android build that the launcher's native bridge reads.</summary>
public static class AndroidBuildSettings
{
    /// <summary>The Java class of the native-library hot-patch plugin, whose static "restartApp" restarts the application.</summary>
    public const string RestartPluginClassName = "com.vu.velmora.nativepatch.NativePatchPlugin";

    /// <summary>The static method of <see cref="RestartPluginClassName"/> that restarts the application.</summary>
    public const string RestartMethodName = "restartApp";
}
