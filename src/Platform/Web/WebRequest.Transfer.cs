using System.Buffers;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

public sealed partial class WebRequest
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>The transfer, on a pool thread: headers, then the body piece by piece into the handler.</summary>
    private async Task RunAsync(Uri target, CancellationToken token)
    {
        HttpResponseMessage? response = null;
        byte[]? chunk = null;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), target);
            foreach (var (name, value) in requestHeaders)
            {
                // GET and HEAD carry no content, so a content header cannot be sent; skip it like a proxy would.
                message.Headers.TryAddWithoutValidation(name, value);
            }
            response = await WebClientShared.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            bool ok = IsSuccess(status);
            TakeHeaders(status, response);
            if (status is >= 300 and < 400 && !ok)
            {
                // A redirect the client did not follow (to http from https, past the hop limit, without a
                // usable target) is no answer to this request: its page is neither kept nor written.
                Finish(WebRequestResult.ProtocolError, StatusLine(response));
                return;
            }
            if (Method != MethodHead && BrokenLength(response) is { } broken)
            {
                // A length that is not a number leaves the body without an end the client can trust (a bad
                // proxy can then pass off a cut body as whole): the answer is refused, as the HTTP rules ask.
                Finish(WebRequestResult.DataProcessingError, $"the answer's Content-Length \"{broken}\" is not a length");
                return;
            }
            lock (gate)
            {
                if (isDone) return;
                DownloadHandler?.Begin(ok, response.Content.Headers.ContentLength);
            }

            var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
                int read;
                while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
                {
                    lock (gate)
                    {
                        if (isDone) return;
                        DownloadHandler?.Write(chunk.AsSpan(0, read));
                        Interlocked.Add(ref downloadedBytes, read);
                    }
                }
            }
            Finish(ok ? WebRequestResult.Success : WebRequestResult.ProtocolError, ok ? null : StatusLine(response));
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // An abort ends the request before it cancels the transfer, so a request still running here was
            // cut by its time-out; the time-out's own callback may not have run yet, as the client's
            // callbacks on the same token run first and can wake this transfer on another thread.
            Finish(WebRequestResult.ConnectionError, TimeoutError);
        }
        catch (DownloadHandlerException e)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message);
        }
        catch (Exception e)
        {
            // Refused or reset connections, name resolution, refused certificates, bodies cut short.
            Finish(WebRequestResult.ConnectionError, Describe(e));
        }
        finally
        {
            if (chunk is not null) ArrayPool<byte>.Shared.Return(chunk);
            // Disposing a response whose body was not read to the end closes its connection, so the server
            // sees an aborted request at once.
            response?.Dispose();
            transfer?.Dispose();
        }
    }

    /// <summary>The raw "Content-Length" of an answer when it is present but not a length, else null.</summary>
    private static string? BrokenLength(HttpResponseMessage response) =>
        response.Content.Headers.ContentLength is null
        && response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var values)
            ? string.Join(", ", values)
            : null;

    /// <summary>A 2xx answer, or a 304 answering a request that asked for it with a condition of its own.</summary>
    private bool IsSuccess(int status) =>
        status is >= 200 and < 300
        || (status == 304 && (GetRequestHeader("If-None-Match") is not null || GetRequestHeader("If-Modified-Since") is not null));

    private void TakeHeaders(int status, HttpResponseMessage response)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var text = new StringBuilder();
        Add(response.Headers.NonValidated);
        Add(response.Content.Headers.NonValidated);
        lock (gate)
        {
            if (isDone) return;
            responseCode = status;
            responseHeaders = map;
            responseHeadersText = text.ToString();
        }

        void Add(HttpHeadersNonValidated headers)
        {
            foreach (var (name, values) in headers)
            {
                foreach (var value in values)
                {
                    if (text.Length > 0) text.Append("\r\n");
                    text.Append(name).Append(": ").Append(value);
                }
                var joined = string.Join(", ", values);
                map[name] = map.TryGetValue(name, out var earlier) ? earlier + ", " + joined : joined;
            }
        }
    }
}
