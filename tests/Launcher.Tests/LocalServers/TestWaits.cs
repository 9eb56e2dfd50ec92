namespace Vu.Qel.Main.Tests.LocalServers.Servers;

/// <summary>Waits for a condition that the servers make true a moment after the client saw its answer.</summary>
internal static class TestWebServerWait
{
    public static Task<bool> Until(Func<bool> condition) => Vu.Qel.Main.Tests.Web.Servers.TestWebServer.EventuallyAsync(condition);
}
