using Engine.Web;

namespace Vu.Qel.Main;

public static partial class WebRequestUtil
{
    private const float TickSeconds = 0.1f;

    /// <summary>
    /// Downloads <paramref name="url"/> (blanks sent as "%20") into <paramref name="path"/> with one GET.
    /// The body is written beside the file and replaces it only when it is complete and exactly the total
    /// long; an error status, a redirect not followed or a body of another length leaves the file as it was.
    /// A file that already has the total length is kept without a request.
    /// </summary>
    /// <param name="url">The file's URL.</param>
    /// <param name="path">The target file; its resume entry for the ranged download is cleared.</param>
    /// <param name="progress">Receives (total, bytes so far) about every 0.1 s and at the end.</param>
    /// <param name="cancellationToken">Aborts the request and ends with the cancellation error.</param>
    /// <param name="totalSize">The file's size; negative asks the server with a HEAD first.</param>
    /// <param name="retryCount">Extra attempts after the first; negative counts as 0.</param>
    /// <param name="downloadPauseTimeoutSeconds">Seconds without a new byte after which an attempt is given up;
    /// below 1 turns stall detection off.</param>
    /// <exception cref="WebRequestException">Every attempt failed or stalled (a body of another length than the
    /// total is a data processing error naming both), or the HEAD failed.</exception>
    public static async Task DownloadFile(string url, string path, IProgress<DownloadProgress>? progress = null, CancellationToken cancellationToken = default,
        long totalSize = -1, int retryCount = 0, int downloadPauseTimeoutSeconds = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        url = ChangeUrl(url);
        Report(progress, totalSize, 0);
        long total = totalSize;
        if (total < 0)
        {
            (total, _) = await HeadAsync(url, cancellationToken);
            Report(progress, total, 0);
        }
        Report(progress, total, 0);
        SetResumeEntry(path, "");

        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length == total)
        {
            Report(progress, total, existing.Length);
            return;
        }

        int attempts = Math.Max(0, retryCount) + 1;
        for (int attempt = 0; ; attempt++)
        {
            bool last = attempt + 1 >= attempts;
            using var request = new WebRequest(url, WebRequest.MethodGet, new DownloadHandlerFile(path, total));
            request.SendWebRequest();
            ulong lastBytes = 0;
            float lastTime = RealtimeNow(), tick = lastTime;

            while (!request.IsDone)
            {
                if (cancellationToken.IsCancellationRequested)
                {
                    request.Abort();
                    cancellationToken.ThrowIfCancellationRequested();
                }
                float now = RealtimeNow();
                if (now - tick > TickSeconds)
                {
                    tick = now;
                    if (downloadPauseTimeoutSeconds >= 1 && !request.IsDone)
                    {
                        if (request.DownloadedBytes != lastBytes) lastTime = now;
                        else if (now - lastTime > downloadPauseTimeoutSeconds)
                        {
                            request.Abort();
                            if (last) throw new WebRequestException(WebRequestResult.InProgress, 0, DownloadTimeout);
                            Log.Warning("download pause timeout retry");
                            break;
                        }
                    }
                    lastBytes = request.DownloadedBytes;
                    Report(progress, total, (long)lastBytes);
                }
                await NextFrameAsync(cancellationToken);
            }

            if (request.Result == WebRequestResult.Success)
            {
                Report(progress, total, (long)request.DownloadedBytes);
                return;
            }
            if (last) throw new WebRequestException(request.Result, request.ResponseCode, request.Error ?? "");
            Log.Warning("SendAsync {0} failed, retry {1}", url, attempt + 1);
        }
    }

    private const string DownloadTimeout = "download timeout";
}
