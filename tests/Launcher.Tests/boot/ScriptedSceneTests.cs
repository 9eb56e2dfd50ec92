/*
 * Runs scripted UI scenes without a window: one plays a whole dialog scene and saves a screenshot,
 * the other checks the messages of failing scripts. Both pass a SceneScript to UiKit.RunScript,
 * which throws ScriptFailedException when a step fails.
 */
using Engine;

namespace Vu.Qel.Main.Tests.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptedSceneTests
{
    [Fact]
    public void The_dialog_over_the_update_screen_runs_headless_on_the_fake_clock()
    {
        using var kit = new UiKit();
        // The process id keeps test processes running at the same time from sharing one screenshot
        // file.
        var shot = Path.Combine(Path.GetTempPath(), $"dialog-headless-{Environment.ProcessId}.png");
        var (script, clicked, dialog) = DialogOverUpdateScene.Prepare(kit, shot);
        try
        {
            kit.RunScript(script);
            Assert.Equal(["Retry"], clicked);
            Assert.False(dialog.IsOpen);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
            Assert.Empty(kit.Errors);
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void A_failing_step_names_itself()
    {
        using var kit = new UiKit();
        // Steps are numbered from 1, so the expectation after WaitFrames is step 2.
        var script = new SceneScript().WaitFrames(1).ExpectVisible(UiTarget.Path("Main/Nowhere"), true);
        var e = Assert.Throws<ScriptFailedException>(() => kit.RunScript(script));
        Assert.Contains("Step 2 (path \"Main/Nowhere\" is shown)", e.Message);
        var click = Assert.Throws<ScriptFailedException>(() => kit.RunScript(new SceneScript().Click(UiTarget.ShownText("nothing like this"))));
        Assert.Contains("is not shown", click.Message);
    }
}
