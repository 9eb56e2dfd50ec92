using Microsoft.AspNetCore.Http;

namespace Velmora.LocalServers;

/// <summary>Scripted cuts of connections, marked so the request log records them at once.</summary>
internal static class Connections
{
    private const string CutKey = "velmora.cut";

    public static void Cut(HttpContext c)
    {
        c.Items[CutKey] = true;
        c.Abort();
    }

    public static bool WasCut(HttpContext c) => c.Items.ContainsKey(CutKey) || c.RequestAborted.IsCancellationRequested;
}
