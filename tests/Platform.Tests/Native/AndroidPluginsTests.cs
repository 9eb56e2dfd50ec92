/*
 * Pins what AndroidPlugins does off Android: a usable class name fails as unsupported with that
 * name in the message, while a blank one fails as a bad argument.
 */
using Engine.Native;

namespace Engine.Tests.Native;

[Collection(StaticStateCollection.Name)]
public sealed class AndroidPluginsTests
{
    [Fact]
    public void Off_Android_no_plugin_class_opens()
    {
        if (OperatingSystem.IsAndroid()) return;
        Assert.False(AndroidPlugins.IsAndroid);
        var error = Assert.Throws<PlatformNotSupportedException>(() => AndroidPlugins.OpenClass("com.example.Plugin"));
        Assert.Contains("com.example.Plugin", error.Message);
        Assert.Throws<ArgumentException>(() => AndroidPlugins.OpenClass(" "));
    }
}
