/*
 * Runs the scenes of ScreenScene.All twice over, headless and in a window, through the shared Play
 * method. Play arranges before it opens, because the screen starts asking the servers once it is
 * open, and verifies after the script has run to its end.
 */
using Engine.Tests.Window;

namespace Vu.Qel.Main.Tests.Screen;

/// <summary>The update screen's scenes: the same scripts headless on the fake clock and in the window under Xvfb.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenSceneTests
{
    public static TheoryData<string> Scenes => new(ScreenScene.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Headless(string name) => Play(ScreenScene.Named(name), window: false);

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void In_the_window(string name) => Play(ScreenScene.Named(name), window: true);

    private static void Play(ScreenScene scene, bool window)
    {
        using var kit = new ScreenKit(scene.Env, window, scene.Reachability);
        try
        {
            scene.Arrange(kit);
            kit.Open();
            kit.Run(scene.Script(kit));
            scene.Verify(kit);
        }
        finally
        {
            // Reached after a failed scene too; captures from a windowed run are left in place.
            if (!window && Directory.Exists(ScreenCaptures.HeadlessFolder)) Directory.Delete(ScreenCaptures.HeadlessFolder, recursive: true);
        }
    }
}
