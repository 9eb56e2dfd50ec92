using System.Globalization;
using Engine.Web;

namespace Vu.Qel.Main;

/// <summary>
/// The launcher's HTTP layer over the engine's web requests: a retrying send, text and byte GETs, a
/// single-request file download with a stall time-out, and a resumable download in byte ranges with up
/// to 16 requests in flight, written in file order. Everything runs on the main thread and polls its
/// requests on the frame loop; no thread is started.
/// </summary>
public static partial class WebRequestUtil
{
    private const int HeadTimeoutSeconds = 15;
    private const int HeadRetryCount = 2;
    private const int MaxTextLength = 16 * 1024 * 1024;

    /// <summary>
    /// Sends requests made by <paramref name="requestFactory"/> until one succeeds, at most
    /// max(0, <paramref name="retryCount"/>) + 1 times, each with a time-out of <paramref name="timeoutSecond"/>
    /// seconds, polling once per frame. Returns the successful request, which the caller disposes.
    /// </summary>
    /// <param name="requestFactory">Makes a new, unsent request each time it is called.</param>
    /// <param name="cancellationToken">Aborts the request in flight and ends with the cancellation error.</param>
    /// <param name="timeoutSecond">The time-out of each attempt, in seconds.</param>
    /// <param name="retryCount">Extra attempts after the first; negative counts as 0.</param>
    /// <exception cref="WebRequestException">Every attempt failed: the last one's result, status and error text.</exception>
    public static async Task<WebRequest> SendAsync(Func<WebRequest> requestFactory, CancellationToken cancellationToken = default, int timeoutSecond = 15, int retryCount = 0)
    {
        ArgumentNullException.ThrowIfNull(requestFactory);
        int attempts = Math.Max(0, retryCount) + 1;
        for (int i = 0; ; i++)
        {
            var request = requestFactory();
            bool keep = false;
            try
            {
                request.Timeout = timeoutSecond;
                request.SendWebRequest();
                await WaitDoneAsync(request, cancellationToken);
                if (request.Result == WebRequestResult.Success)
                {
                    keep = true;
                    return request;
                }
                if (i + 1 >= attempts)
                    throw new WebRequestException(request.Result, request.ResponseCode, request.Error ?? "");
                Log.Warning("SendAsync {0} failed, retry {1}", request.Url, i + 1);
            }
            finally
            {
                if (!keep) request.Dispose();
            }
        }
    }

    /// <summary>GETs <paramref name="url"/> (blanks sent as "%20") through <see cref="SendAsync"/> and returns the
    /// body as text. The body may be at most 16 MiB long: the launcher's texts are small, and a server that
    /// sends more (or never stops) must not fill the memory.</summary>
    /// <exception cref="WebRequestException">Every attempt failed; a longer body is a data processing error
    /// naming the limit.</exception>
    public static async Task<string> HttpGet(string url, CancellationToken cancellationToken = default, int timeoutSecond = 15, int retryCount = 0)
    {
        var target = ChangeUrl(url);
        using var request = await SendAsync(() => new WebRequest(target, WebRequest.MethodGet, new DownloadHandlerBuffer(MaxTextLength)),
            cancellationToken, timeoutSecond, retryCount);
        return request.Text ?? "";
    }

    /// <summary>GETs <paramref name="url"/> (blanks sent as "%20") through <see cref="SendAsync"/> and returns the
    /// body as bytes, of any length.</summary>
    /// <exception cref="WebRequestException">Every attempt failed.</exception>
    public static async Task<byte[]> HttpGetBytes(string url, CancellationToken cancellationToken = default, int timeoutSecond = 15, int retryCount = 0)
    {
        var target = ChangeUrl(url);
        using var request = await SendAsync(() => WebRequest.Get(target), cancellationToken, timeoutSecond, retryCount);
        return ((DownloadHandlerBuffer)request.DownloadHandler!).Data;
    }

    /// <summary>The one change made to every URL: each blank becomes "%20"; nothing else is encoded.</summary>
    internal static string ChangeUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.Replace(" ", "%20", StringComparison.Ordinal);
    }

    /// <summary>Polls <paramref name="request"/> once per frame until it is done; on cancellation it is aborted
    /// and the cancellation error is thrown.</summary>
    private static async Task WaitDoneAsync(WebRequest request, CancellationToken token)
    {
        while (!request.IsDone)
        {
            if (token.IsCancellationRequested)
            {
                request.Abort();
                token.ThrowIfCancellationRequested();
            }
            await NextFrameAsync(token);
        }
    }

    /// <summary>HEADs the URL (15 s, 2 retries, whatever the caller's settings) and returns its "Content-Length"
    /// and its validator: a strong "ETag", else "Last-Modified", else null.</summary>
    /// <exception cref="WebRequestException">The HEAD failed, or the length is negative.</exception>
    /// <exception cref="FormatException">The length is not a number.</exception>
    /// <exception cref="ArgumentNullException">The response has no length.</exception>
    private static async Task<(long Total, string? Validator)> HeadAsync(string url, CancellationToken token)
    {
        using var head = await SendAsync(() => WebRequest.Head(url), token, HeadTimeoutSeconds, HeadRetryCount);
        var text = head.GetResponseHeader("Content-Length");
        long total = long.Parse(text!, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // A negative length would make the ranged loop run for ever: refuse it.
        if (total < 0) throw new WebRequestException(WebRequestResult.DataProcessingError, head.ResponseCode, "negative Content-Length");
        // A weak tag may stay the same while the bytes change, so it cannot vouch for a byte range.
        var tag = head.GetResponseHeader("ETag")?.Trim();
        var validator = tag is { Length: > 0 } && !tag.StartsWith("W/", StringComparison.Ordinal) ? tag
            : head.GetResponseHeader("Last-Modified")?.Trim() is { Length: > 0 } date ? date : null;
        return (total, validator);
    }

    private static void Report(IProgress<DownloadProgress>? progress, long total, long downloaded) =>
        progress?.Report(new DownloadProgress(total, downloaded));
}
