namespace Vu.Qel.Main.Tests.Boot;

public class HandOverProcessTests
{
    [Fact]
    public async Task A_fresh_install_updates_and_hands_over_to_the_game()
    {
        await using var launcher = await LauncherProcess.StartAsync();

        var run = launcher.Run(["--quit-on", "Velmora started", "5"]);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Load Hot Dll Velmora, size: ", run.Output);
        Assert.Contains("Load All Dll Done", run.Output);
        Assert.Contains("Velmora started: the arena runs", run.Output);
    }
}
