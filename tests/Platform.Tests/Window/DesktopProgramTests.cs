/*
 * Runs the built desktop program as a separate process and judges it from outside, by its exit
 * code, its error output and the screenshot file it leaves. The tests go through RunProgram, which
 * starts the program, drains its output and waits for its end. They hold the program to three exit
 * codes: 0 for a finished run, 1 when the display or the screenshot fails, and 2 for bad
 * arguments. Tests that open a real window carry the window attributes and depend on a display;
 * the others run without one.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Window;

public sealed class DesktopProgramTests
{
    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "Velmora.App.dll");

    /// <summary>Runs the desktop program to its end (killed after a minute) and returns what it reported.</summary>
    internal static (bool Exited, int ExitCode, string Stderr, string Stdout) RunProgram(string? display, params string[] args)
    {
        // Without this check a missing build would show up only as a puzzling exit code from
        // dotnet.
        Assert.True(File.Exists(Program), $"{Program} is built with the tests");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Program);
        // ArgumentList passes each item as one argument, so a temporary path with spaces needs no
        // quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Both pipes are read before the wait: a child that fills a pipe nobody reads blocks, and
        // would then sit there until the timeout.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var exited = process.WaitForExit(60_000);
        if (!exited) process.Kill(entireProcessTree: true);
        // ExitCode throws while the process is still running, so a killed process must be waited
        // for as well. Its code then says nothing about the program, which is why callers check
        // Exited first.
        process.WaitForExit();
        return (exited, process.ExitCode, stderr.Result, stdout.Result);
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_desktop_program_opens_its_window_runs_frames_and_quits_with_a_screenshot(int frames)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-app-{Environment.ProcessId}-{frames}.png");
        // Deleting a missing file is no error, and it keeps a leftover of an earlier run from
        // passing as this run's screenshot.
        File.Delete(shot);
        var run = RunProgram(null, "--scene", "demo", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(run.Exited, "the program quits by itself after its frames");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Stderr}{run.Stdout}");
        // "--frames N" runs exactly N frames and the screenshot is the last of them.
        Assert.Contains($"Screenshot of frame {frames} written to {shot}", run.Stderr);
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
        // The folders "no" and its parent do not exist, so writing the file has to fail.
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-missing-{Environment.ProcessId}", "no", "shot.png");

        var run = RunProgram(null, "--scene", "demo", "--frames", "5", "--screenshot", shot);

        Assert.True(run.Exited, "the program quits after its frames even when the screenshot fails");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(shot, run.Stderr);
        Assert.False(File.Exists(shot));
    }

    /// <summary>
    /// A plain Fact, because the run is given its own DISPLAY and must fail whether or not a real
    /// one exists.
    /// </summary>
    [Fact]
    public void An_unreachable_display_is_reported_with_exit_code_1_instead_of_crashing()
    {
        var run = RunProgram(":64999", "--scene", "demo", "--frames", "3"); // no X server listens there

        Assert.True(run.Exited);
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}: {run.Stderr}");
        Assert.Contains("Velmora cannot open its window:", run.Stderr);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--servers", "somewhere")]
    [InlineData("--rate", "fast")]
    [InlineData("--capture", "text")]
    public void Bad_program_arguments_give_the_usage_and_exit_code_2(string option, string value)
    {
        var run = RunProgram(null, option, value);

        Assert.True(run.Exited);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage:", run.Stderr);
    }
}
