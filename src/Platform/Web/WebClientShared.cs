using System.Net;

namespace Engine.Web;

/// <summary>
/// The one HTTP client every engine request goes through, so connections are pooled across requests.
/// Its own time-out is off: each request carries its own (block requests of ranged downloads have none,
/// and the client's default of 100 s would cut them).
/// </summary>
internal static class WebClientShared
{
    internal static readonly HttpClient Client = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Bodies arrive as sent: downloads are counted and stored byte for byte.
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = true,
            UseCookies = false,
            // Re-resolve hosts now and then so a long session follows DNS changes of the servers.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = Timeout.InfiniteTimeSpan,
            // Certificates are validated by the platform's standard rules; there is deliberately no way to
            // install a custom validation callback.
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
