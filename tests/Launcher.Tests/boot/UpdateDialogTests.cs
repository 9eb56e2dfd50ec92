using Engine;
using static Vu.Qel.Main.AppUpdate;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>The dialogs that send the player to a new build, clicked through scene scripts.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class UpdateDialogTests
{
    private static string T(string key) => QelMainLocalization.GetText(key);

    private static UpdateKit Kit(string buildTarget, string latest, string min, string? downloadUrl = null)
    {
        var kit = new UpdateKit(buildTarget);
        kit.InstallBuiltin();
        kit.BuildResources(UpdateKit.App);
        kit.Publish(latest, res: UpdateKit.App, min, minRes: UpdateKit.App, downloadUrl);
        kit.Boot();
        return kit;
    }

    [Theory]
    [InlineData("2.0.0", "1.0.0")] // compatible
    [InlineData("2.0.0", "1.5.0")] // a new build is needed
    public void On_the_desktop_a_newer_build_asks_to_update_and_Quit_exits_with_0_while_the_flow_never_completes(string latest, string min)
    {
        using var kit = Kit("StandaloneLinux64", latest, min);
        var run = kit.Start(new AppUpdate(new Option()));

        var (content, title, buttons, canClose) = kit.WaitDialog();
        Assert.Equal((T("Update_NeedUpdateTip"), T("Common_UpdateStr"), false), (content, title, canClose));
        Assert.Equal([T("Quit")], buttons);
        Assert.Equal(["request_version_info", "request_version_info_success", "need_update_app"], kit.Analytics);
        Assert.False(kit.Host.IsQuitRequested);

        kit.Click("Quit");
        kit.Frames(30);
        Assert.Equal((true, 0), (kit.Host.IsQuitRequested, kit.Host.ExitCode));
        Assert.False(run.IsCompleted);
        Assert.DoesNotContain(kit.PackageRequests, r => r.Path.EndsWith(".manifest", StringComparison.Ordinal));
    }
}
