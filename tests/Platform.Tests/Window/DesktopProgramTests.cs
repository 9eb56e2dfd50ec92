using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Window;

public sealed class DesktopProgramTests
{
    [WindowTheory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_desktop_program_opens_its_window_runs_frames_and_quits_with_a_screenshot(int frames)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll");
        Assert.True(File.Exists(program), $"{program} is built with the tests");
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-app-{Environment.ProcessId}.png");
        File.Delete(shot);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program quits by itself after its frames");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {stderr.Result}{stdout.Result}");
        // "--frames N" runs exactly N frames and the screenshot is the last of them.
        Assert.Contains($"Screenshot of frame {frames} written to {shot}", stderr.Result);
        try
        {
            var png = File.ReadAllBytes(shot);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
        finally { File.Delete(shot); }
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_still_ends_the_run_with_a_failure()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll");
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-missing-{Environment.ProcessId}", "no", "shot.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { program, "--frames", "5", "--screenshot", shot }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var exited = process.WaitForExit(60_000);
        if (!exited) process.Kill(entireProcessTree: true);

        Assert.True(exited, "the program quits after its frames even when the screenshot fails");
        Assert.Equal(1, process.ExitCode);
        Assert.Contains(shot, stderr.Result);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void An_unreachable_display_is_reported_with_exit_code_1_instead_of_crashing()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll"), "--frames", "3" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = ":64999"; // no X server listens there
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}: {stderr}");
        Assert.Contains("Velmora cannot open its window:", stderr);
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
