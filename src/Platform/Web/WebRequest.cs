using System.Text;

namespace Engine.Web;

/// <summary>
/// One HTTP request of the engine. Create it, set its headers and time-out, call <see cref="SendWebRequest"/>,
/// then poll <see cref="IsDone"/> (once per frame is plenty); the transfer itself runs in the background.
/// When done, <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Error"/>, the response headers and
/// the body in the <see cref="DownloadHandler"/> tell how it went. Dispose every request.
/// </summary>
/// <remarks>
/// A request never throws for network trouble: a time-out, an abort, a refused connection or certificate,
/// a broken body all end it with a result and an error text.
/// </remarks>
public sealed partial class WebRequest : IDisposable
{
    /// <summary>The GET method.</summary>
    public const string MethodGet = "GET";
    /// <summary>The HEAD method.</summary>
    public const string MethodHead = "HEAD";

    /// <summary>Error text of a request ended by its time-out.</summary>
    public const string TimeoutError = "Request timeout";
    /// <summary>Error text of a request ended by <see cref="Abort"/> or by disposing it while running.</summary>
    public const string AbortedError = "Request aborted";

    private const long MaxTimerMilliseconds = uint.MaxValue - 1L;

    private readonly Lock gate = new();
    private readonly Uri? uri;
    private readonly string? urlError;
    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenSource? transfer;
    private int timeout;
    private bool sent;
    private bool disposed;

    private volatile bool isDone;
    private WebRequestResult result;
    private long responseCode;
    private string? error;
    private long downloadedBytes;
    private Dictionary<string, string>? responseHeaders;
    private string responseHeadersText = "";

    /// <summary>A request of <paramref name="method"/> for <paramref name="url"/>, whose body goes to
    /// <paramref name="downloadHandler"/> (dropped when null). The URL is sent as given: its path and query
    /// are not canonicalised. A URL that is not absolute http or https ends the request at send with
    /// <see cref="WebRequestResult.ConnectionError"/>.</summary>
    public WebRequest(string url, string method, DownloadHandler? downloadHandler = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method;
        DownloadHandler = downloadHandler;
        var options = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true };
        if (Uri.TryCreate(url, in options, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
            uri = parsed;
        else
            urlError = "Malformed URL: " + url;
    }

    /// <summary>A GET of <paramref name="url"/> with its body kept in memory (<see cref="DownloadHandlerBuffer"/>).</summary>
    public static WebRequest Get(string url) => new(url, MethodGet, new DownloadHandlerBuffer());

    /// <summary>A HEAD of <paramref name="url"/>.</summary>
    public static WebRequest Head(string url) => new(url, MethodHead);

    /// <summary>The URL as given.</summary>
    public string Url { get; }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    /// <summary>Where the body goes; null drops it.</summary>
    public DownloadHandler? DownloadHandler { get; }

    /// <summary>The text body of a <see cref="DownloadHandlerBuffer"/> (null for other handlers).</summary>
    public string? Text => (DownloadHandler as DownloadHandlerBuffer)?.Text;

    /// <summary>
    /// Seconds the whole request may take, from send to the last byte; 0 or less means no limit (the default).
    /// A request that runs out of time ends with <see cref="WebRequestResult.ConnectionError"/> and
    /// <see cref="TimeoutError"/>. Set it before sending.
    /// </summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (sent) throw new InvalidOperationException("The time-out of a web request is set before it is sent.");
            timeout = value;
        }
    }

    /// <summary>Adds a request header (before sending); a second value for the same name is sent as well.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (sent) throw new InvalidOperationException("Request headers are set before the request is sent.");
        if (name.AsSpan().IndexOfAny(InvalidNameChars) >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"Invalid request header \"{name}\".", nameof(name));
        requestHeaders.Add(new(name, value));
    }

    /// <summary>The value of a request header set so far (values of one name joined by ", "), or null.</summary>
    public string? GetRequestHeader(string name)
    {
        var values = requestHeaders.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToArray();
        return values.Length == 0 ? null : string.Join(", ", values);
    }

    /// <summary>True once the request has ended, however it ended.</summary>
    public bool IsDone => isDone;

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it is done.</summary>
    public WebRequestResult Result { get { lock (gate) return result; } }

    /// <summary>The HTTP status code of the response, 0 while there is none.</summary>
    public long ResponseCode { get { lock (gate) return responseCode; } }

    /// <summary>The error text of a request that did not succeed, otherwise null.</summary>
    public string? Error { get { lock (gate) return error; } }

    /// <summary>The number of body bytes received so far.</summary>
    public ulong DownloadedBytes => (ulong)Interlocked.Read(ref downloadedBytes);

    /// <summary>The response headers as received, one "Name: value" line each (CR LF separated), content
    /// headers such as "Content-Length" included; empty before the response.</summary>
    public string ResponseHeadersText { get { lock (gate) return responseHeadersText; } }

    /// <summary>The raw value of a response header (values of one name joined by ", "), or null when the
    /// response has none. The value is not checked: a "Content-Length" of "abc" reads as "abc".</summary>
    public string? GetResponseHeader(string name)
    {
        lock (gate) return responseHeaders is not null && responseHeaders.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>Every response header with its raw value, or null before the response.</summary>
    public IReadOnlyDictionary<string, string>? GetResponseHeaders()
    {
        lock (gate) return responseHeaders is null ? null : new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Starts the request; it runs in the background until <see cref="IsDone"/>. A request is sent once.</summary>
    public void SendWebRequest()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (sent) throw new InvalidOperationException("A web request is sent only once.");
            sent = true;
        }
        if (uri is null)
        {
            Finish(WebRequestResult.ConnectionError, urlError);
            return;
        }
        var cts = new CancellationTokenSource();
        transfer = cts;
        if (timeout > 0)
        {
            cts.Token.Register(static s => ((WebRequest)s!).OnCancelled(), this);
            // The timer reaches about 49 days at most; a longer time-out waits that long.
            cts.CancelAfter(TimeSpan.FromMilliseconds(Math.Min(timeout * 1000L, MaxTimerMilliseconds)));
        }
        _ = Task.Run(() => RunAsync(uri, cts.Token));
    }

    /// <summary>Stops a running request at once: it ends with <see cref="WebRequestResult.ConnectionError"/>
    /// and <see cref="AbortedError"/>, and its connection is closed. Nothing happens to a request that is done
    /// or not sent.</summary>
    public void Abort()
    {
        if (!sent || isDone) return;
        Finish(WebRequestResult.ConnectionError, AbortedError);
        try { transfer?.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts the request if it is still running and frees its body storage.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        Abort();
        DownloadHandler?.Dispose();
    }

    /// <summary>Completes when the request is done (for awaiting outside the frame loop).</summary>
    internal Task WhenDone => done.Task;

    // The time-out fired (or an abort, which has finished the request already and makes this a no-op).
    private void OnCancelled() => Finish(WebRequestResult.ConnectionError, TimeoutError);

    /// <summary>Ends the request once: the first ending wins, later ones (a late body, a late time-out) are dropped.</summary>
    private void Finish(WebRequestResult how, string? text)
    {
        lock (gate)
        {
            if (isDone) return;
            if (how == WebRequestResult.Success || how == WebRequestResult.ProtocolError)
            {
                try { DownloadHandler?.Complete(); }
                catch (DownloadHandlerException e) { how = WebRequestResult.DataProcessingError; text = e.Message; }
            }
            else
            {
                DownloadHandler?.Close();
            }
            result = how;
            error = text;
            isDone = true;
        }
        done.TrySetResult();
    }

    private static readonly char[] InvalidNameChars = [' ', '\t', '\r', '\n', ':', '(', ')', '<', '>', '@', ',', ';', '\\', '"', '/', '[', ']', '?', '=', '{', '}'];

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.ToString().Contains(inner.Message, StringComparison.Ordinal)) text.Append(" (").Append(inner.Message).Append(')');
        return text.ToString();
    }
}
