using System.Net;
using System.Net.Sockets;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>
/// The built-in ports of the local servers (the program's embedded servers listen there). A lock file shared by
/// every test run on the machine lets one run at a time use them.
/// </summary>
internal static class FixedPorts
{
    public static readonly int[] All = [18101, 18102, 18443, 18444];

    private static readonly string LockFile = Path.Combine(Path.GetTempPath(), "velmora-fixed-ports.lock");

    /// <summary>The first of the ports that something listens on, or null when all are free.</summary>
    public static int? FirstBusy()
    {
        foreach (var port in All)
        {
            try
            {
                var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                listener.Stop();
            }
            catch (SocketException)
            {
                return port;
            }
        }
        return null;
    }

    /// <summary>Takes the machine-wide lock of the ports, waiting for another run to release it.</summary>
    public static IDisposable Lock()
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 600)
            {
                Thread.Sleep(500);
            }
        }
    }
}

/// <summary>
/// An end-to-end test of the program on the fixed ports (and, when asked, in a window). Outside CI it is skipped
/// with the reason when another program holds one of the ports or there is no display; under CI it runs and fails
/// clearly instead.
/// </summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute(bool window = false)
    {
        if (Velmora.TestSupport.CiRun.Active) return;
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: ./test.sh starts Xvfb when it can install or find it.";
        else if (FixedPorts.FirstBusy() is { } port)
            Skip = $"Port {port} of the local servers is taken by another program.";
    }
}
