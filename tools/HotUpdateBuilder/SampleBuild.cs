/*
 * Supplies what the builder takes from the checkout when options are omitted: a freshly built
 * sample assembly and the default view folder. Both start from RepoRoot, and a failure there or in
 * the build surfaces as an exception that the main program reports.
 */
using System.Diagnostics;

namespace Vu.Tools.HotUpdateBuilder;

/// <summary>Builds samples/Velmora with the SDK and returns the assembly it made; finds the checkout's inputs.</summary>
internal static class SampleBuild
{
    public static string Run(string configuration)
    {
        var project = Path.Combine(RepoRoot(), "samples", "Velmora", "Velmora.csproj");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "msbuild", project, "-restore", "-t:Build", "-p:Configuration=" + configuration, "-nologo", "-v:q", "-getProperty:TargetPath" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"The sample did not build:\n{output}");
        // Build messages may precede the requested TargetPath, so only the last line counts:
        // "warning\n/out/A.dll\n" gives "/out/A.dll".
        var path = output.Trim().Split('\n')[^1].Trim();
        return File.Exists(path) ? path : throw new InvalidOperationException($"The sample's build made no \"{path}\".");
    }

    /// <summary>The checkout's view files, or null when the checkout has none.</summary>
    public static string? DefaultViewsFolder()
    {
        var folder = Path.Combine(RepoRoot(), "assets", "DefaultPackage");
        return Directory.Exists(folder) ? folder : null;
    }

    private static string RepoRoot()
    {
        // Climbs from the tool's own folder, not the current directory, so the tool can be started
        // from anywhere.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("HotUpdateBuilder runs outside the checkout.");
    }
}
