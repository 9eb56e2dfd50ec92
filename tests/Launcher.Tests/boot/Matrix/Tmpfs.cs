/*
 * Limits the space of one folder by mounting a tmpfs of a given size over it, so that tests can
 * meet a full disk. Callers ask WhyUnavailable first; its answer comes from a trial mount made at
 * the first request and kept for the rest of the process. Mount then returns an instance, Fill and
 * Unfill use up and free the space, and Dispose detaches the mount.
 */
namespace Vu.Qel.Main.Tests.Boot.Matrix;

/// <summary>A small tmpfs mounted over a folder (root only, where the machine allows mounting), and a file that fills it.</summary>
internal sealed class Tmpfs : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);
    private readonly string folder;

    private Tmpfs(string folder) => this.folder = folder;

    private string Filler => Path.Combine(folder, "filler");

    /// <summary>Why no tmpfs can be mounted here, or null when it can.</summary>
    public static string? WhyUnavailable() => Unavailable.Value;

    public static Tmpfs Mount(string folder, long bytes)
    {
        var mount = ProcessRun.Run("mount", ["-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder]);
        if (mount.ExitCode != 0) throw new IOException("mount failed: " + mount.Output);
        return new Tmpfs(folder);
    }

    /// <summary>Writes a file until the disk is full.</summary>
    public void Fill()
    {
        // Buffer size 1 turns off FileStream's buffering, so a full disk raises IOException inside
        // the loop and not later, when the stream is disposed.
        using var stream = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    /// <summary>
    /// File.Delete accepts a missing file, so calling this without an earlier Fill does no harm
    /// while the folder exists.
    /// </summary>
    public void Unfill() => File.Delete(Filler);

    /// <summary>
    /// The lazy option detaches the mount even while files in it are open.
    /// </summary>
    public void Dispose() => ProcessRun.Run("umount", ["-l", folder]);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a tmpfs needs Linux";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root; the tests run as " + Environment.UserName;
        var probe = Path.Combine(Path.GetTempPath(), "velmora-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            ProcessRun.Result mount;
            // A missing program surfaces as Win32Exception, not as an exit code, so it gets its
            // own reason text.
            try { mount = ProcessRun.Run("mount", ["-t", "tmpfs", "-o", "size=65536", "tmpfs", probe]); }
            catch (System.ComponentModel.Win32Exception e) { return "no mount program: " + e.Message; }
            if (mount.ExitCode != 0) return "mounting a tmpfs is not allowed here: " + mount.Output.Trim();
            ProcessRun.Run("umount", [probe]);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}
