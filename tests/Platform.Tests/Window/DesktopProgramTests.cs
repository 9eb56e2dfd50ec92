using System.Diagnostics;

namespace Engine.Tests.Window;

public sealed class DesktopProgramTests
{
    [WindowFact]
    public void The_desktop_program_opens_its_window_runs_frames_and_quits_with_a_screenshot()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll");
        Assert.True(File.Exists(program), $"{program} is built with the tests");
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-app-{Environment.ProcessId}.png");
        File.Delete(shot);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--frames", "10", "--screenshot", shot }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program quits by itself after its frames");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}{stdout.Result}");
        try
        {
            var png = File.ReadAllBytes(shot);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void Bad_program_arguments_give_the_usage_and_exit_code_2()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll"), "--frames", "zero" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("usage:", stderr);
    }
}
