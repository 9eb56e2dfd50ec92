/*
 * Starts an external program, reads both its output streams while it runs, and returns the exit
 * code with the captured text, or throws TimeoutException once the limit passes. The working
 * directory falls back to the checkout root, which FindRoot looks up when the class is
 * initialised.
 */
using System.Diagnostics;

namespace Vu.Qel.Main.Tests;

/// <summary>Runs a real program to its end and returns its exit code and output.</summary>
internal static class ProcessRun
{
    /// <summary>The checkout's root folder (the one holding the solution file).</summary>
    public static string RepoRoot { get; } = FindRoot();

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
    }

    public static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null,
        string? workingDirectory = null, int timeoutMs = 120_000)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? RepoRoot,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        // Both reads must start before the wait: a child that fills a pipe nobody reads would
        // block, and the wait would then run into its limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            // Killing the whole tree also ends children that inherited the pipes, so the reads can
            // finish and their partial output goes into the message.
            process.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end: {stdout.Result}{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The tests run outside the checkout.");
    }
}
