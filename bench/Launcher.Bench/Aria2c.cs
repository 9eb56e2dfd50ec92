using System.Diagnostics;

namespace Launcher.Bench;

/// <summary>Finds aria2c, the ranged download's baseline, and installs it (Debian package aria2) when it is missing.</summary>
internal static class Aria2c
{
    private const string HowTo =
        "aria2c, the baseline of the ranged download benchmark, is missing: install it (on Debian or Ubuntu: " +
        "sudo apt-get install aria2; elsewhere your system's aria2 package) and run the benchmark again.";

    /// <summary>True when aria2c is on PATH, now or after installing it; otherwise says how to get it.</summary>
    public static bool EnsureInstalled()
    {
        if (OnPath("aria2c")) return true;
        if (Environment.IsPrivilegedProcess && OnPath("apt-get"))
        {
            Console.Error.WriteLine("aria2c is missing: installing the Debian package aria2.");
            if (Run("apt-get", "update", "-qq") && Run("apt-get", "install", "-y", "-qq", "--no-install-recommends", "aria2") && OnPath("aria2c"))
                return true;
        }
        Console.Error.WriteLine(HowTo);
        return false;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));

    private static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { UseShellExecute = false };
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
