using Engine.Web;

namespace Vu.Qel.Main;

public static partial class WebRequestUtil
{
    /// <summary>A web request that failed for good: its result, its status code and its error text.</summary>
    public class WebRequestException : Exception
    {
        /// <summary>Creates the exception.</summary>
        /// <param name="result">How the request ended.</param>
        /// <param name="statusCode">The HTTP status code of the response, 0 when there was none.</param>
        /// <param name="message">The request's error text, or "download timeout".</param>
        public WebRequestException(WebRequestResult result, long statusCode, string message) : base(message)
        {
            Result = result;
            StatusCode = statusCode;
        }

        /// <summary>How the request ended.</summary>
        public WebRequestResult Result { get; }

        /// <summary>The HTTP status code of the response, 0 when there was none.</summary>
        public long StatusCode { get; }
    }

    /// <summary>The progress of a download, as handed to the progress receiver (a copy at each report).</summary>
    public struct DownloadProgress
    {
        /// <summary>Creates a progress value and computes <see cref="Progress"/>.</summary>
        public DownloadProgress(long totalSize, long downloadedSize)
        {
            TotalSize = totalSize;
            DownloadedSize = downloadedSize;
            Progress = Compute(totalSize, downloadedSize);
        }

        /// <summary>The size of the file in bytes; -1 or 0 before it is known.</summary>
        public long TotalSize { get; private set; }

        /// <summary>The bytes downloaded so far.</summary>
        public long DownloadedSize { get; private set; }

        /// <summary><see cref="DownloadedSize"/> / <see cref="TotalSize"/> in single precision, or 0 while the total is not positive.</summary>
        public float Progress { get; private set; }

        /// <summary>Stores the bytes downloaded so far and recomputes <see cref="Progress"/>.</summary>
        public void SetDownloadedSize(long n)
        {
            DownloadedSize = n;
            Progress = Compute(TotalSize, n);
        }

        /// <summary>Stores the size of the file and recomputes <see cref="Progress"/>.</summary>
        public void SetTotalSize(long n)
        {
            TotalSize = n;
            Progress = Compute(n, DownloadedSize);
        }

        /// <inheritdoc/>
        public override readonly string ToString() =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{DownloadedSize}/{TotalSize} ({Progress:P1})");

        private static float Compute(long total, long downloaded) => total <= 0 ? 0f : (float)downloaded / total;
    }
}
