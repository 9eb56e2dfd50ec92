using System.Net;
using System.Net.Sockets;

namespace Vu.Qel.Main.Tests;

internal static class LoopbackPort
{
    /// <summary>A port of 127.0.0.1 the system just handed out and took back: nothing listens on it.</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
