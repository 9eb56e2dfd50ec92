/*
 * Sends WebRequest over loopback connections and checks how each kind of ending shows up in
 * Result, ResponseCode, Error and the received body. xunit creates a new instance per test, so
 * each test gets its own server, started in InitializeAsync and stopped in DisposeAsync. Most
 * tests set a route and then pass the request to RunAsync, which sends it and waits for its end;
 * those that abort or dispose midway call SendWebRequest themselves. RawHttpServer supplies
 * answers a regular server would not give, such as broken lengths and resets. Server-side counters
 * lag behind the client, so they are polled with EventuallyAsync.
 */
using System.Text;
using Engine.Web;
using Microsoft.AspNetCore.Http;
using Vu.Qel.Main.Tests.Web.Servers;

namespace Vu.Qel.Main.Tests.Web.Engine;

/// <summary>The engine's web request against real servers on 127.0.0.1.</summary>
public sealed class EngineRequestTests : IAsyncLifetime
{
    private TestWebServer server = null!;

    public async Task InitializeAsync() => server = await TestWebServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Sends the request, waits for its end and returns the same object, so a caller can create and
    /// dispose it in one using line. A failed request still completes WhenDone normally and its
    /// outcome is read from Result; an exception here means that the wait ran out.
    /// </summary>
    internal static async Task<WebRequest> RunAsync(WebRequest request, double seconds = 10)
    {
        request.SendWebRequest();
        await request.WhenDone.WaitAsync(TimeSpan.FromSeconds(seconds));
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public async Task Get_success_keeps_text_bytes_status_and_headers()
    {
        server.RouteText("/hello", "héllo wörld");
        using var request = await RunAsync(WebRequest.Get(server.Url("/hello")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("héllo wörld", request.Text);
        // The count is in bytes, not characters: the 11 characters take 13 bytes in UTF-8, because
        // é and ö need two each.
        Assert.Equal(Encoding.UTF8.GetByteCount("héllo wörld"), (int)request.DownloadedBytes);
        // The lower-case name shows that header lookup ignores case, while the header text below
        // keeps the case the server sent.
        Assert.Equal("text/plain; charset=utf-8", request.GetResponseHeader("content-type"));
        Assert.Contains("Content-Type: text/plain; charset=utf-8", request.ResponseHeadersText.Split("\r\n"));
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public async Task Error_status_is_a_protocol_error_with_its_body(int status, string text)
    {
        server.RouteText("/bad", "the error page", status);
        using var request = await RunAsync(WebRequest.Get(server.Url("/bad")));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // Error holds the status line only; the page itself stays readable through Text, unlike
        // the page of a redirect.
        Assert.Equal(text, request.Error);
        Assert.Equal("the error page", request.Text);
    }

    /// <summary>Routes that answer with a redirect or a 304; each body is a page that must never be returned.</summary>
    private void RouteRedirects()
    {
        void Answer(string path, int status, string? location) => server.Route(path, async c =>
        {
            c.Response.StatusCode = status;
            if (location is not null) c.Response.Headers.Location = location;
            // HTTP allows no body with a 304, so only the redirects write a page.
            if (status != 304) await c.Response.WriteAsync("the redirect page");
        });
        // This route points back at itself and the next has no Location, so neither can be
        // followed to an end; only /moved leads to a real page.
        Answer("/loop", 302, "/loop");
        Answer("/nowhere", 301, null);
        Answer("/cached", 304, null);
        Answer("/moved", 302, "/final");
        server.RouteText("/final", "the file");
    }

    /// <summary>
    /// A 304 is a success only if the request carried a condition, If-None-Match or
    /// If-Modified-Since; without one the caller has no use for it and gets a protocol error. A
    /// loop ends with the status of its last redirect.
    /// </summary>
    public static TheoryData<string, string?, WebRequestResult, int, string> RedirectCases => new()
    {
        // path, request header, result, status, text
        { "/loop", null, WebRequestResult.ProtocolError, 302, "" },
        { "/nowhere", null, WebRequestResult.ProtocolError, 301, "" },
        { "/cached", null, WebRequestResult.ProtocolError, 304, "" },
        { "/cached", "If-None-Match", WebRequestResult.Success, 304, "" },
        { "/cached", "If-Modified-Since", WebRequestResult.Success, 304, "" },
        { "/moved", null, WebRequestResult.Success, 200, "the file" },
    };

    [Theory]
    [MemberData(nameof(RedirectCases))]
    public async Task A_redirect_not_followed_is_a_protocol_error_without_its_page(string path, string? header, WebRequestResult result, int status, string text)
    {
        RouteRedirects();
        using var request = WebRequest.Get(server.Url(path));
        // An entity tag has to be quoted and a date written in HTTP's format. The route ignores
        // the value and answers 304 either way.
        if (header is not null) request.SetRequestHeader(header, header == "If-None-Match" ? "\"v1\"" : "Sun, 27 Dec 2026 10:00:00 GMT");
        await RunAsync(request);

        Assert.Equal((result, (long)status, text), (request.Result, request.ResponseCode, request.Text));
        if (result == WebRequestResult.ProtocolError) Assert.StartsWith($"HTTP/1.1 {status}", request.Error);
    }

    [Fact]
    public async Task Time_out_ends_the_request_as_a_connection_error()
    {
        // Tied to RequestAborted, the handler ends when the client hangs up instead of sitting out
        // its 30 seconds.
        server.Route("/slow", async c => await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted));
        var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = 1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await RunAsync(request);

        // Timeout counts in seconds. The lower bound leaves room for timer inaccuracy; the upper
        // one is well under the 10 seconds RunAsync would wait.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 5);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        // No response head had arrived, so there is no status to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.True(await TestWebServer.EventuallyAsync(() => server.Aborted == 1));
        request.Dispose();
    }

    [Fact]
    public async Task Abort_ends_at_once_and_the_server_sees_the_hang_up()
    {
        var started = new TaskCompletionSource();
        server.Route("/stall", async c =>
        {
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(new byte[500], c.RequestAborted);
            await c.Response.Body.FlushAsync(c.RequestAborted);
            started.TrySetResult();
            await Task.Delay(Timeout.Infinite, c.RequestAborted);
        });
        using var request = WebRequest.Get(server.Url("/stall"));
        request.SendWebRequest();
        await started.Task.WaitAsync(TimeSpan.FromSeconds(5));
        // Both sides must be midway before the abort: the server has flushed half of its 1000
        // bytes and the client has counted those 500.
        Assert.True(await TestWebServer.EventuallyAsync(() => request.DownloadedBytes == 500));
        Assert.False(request.IsDone);

        request.Abort();

        // Checked without waiting, since Abort must finish the request before it returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        // The head had arrived before the abort, so its status is kept although the request
        // failed.
        Assert.Equal(200, request.ResponseCode);
        Assert.True(await TestWebServer.EventuallyAsync(() => server.Aborted == 1));
        Assert.Equal(0, server.InFlight);
    }

    [Fact]
    public async Task Dispose_of_a_running_request_aborts_it()
    {
        server.Route("/slow", async c => await Task.Delay(Timeout.Infinite, c.RequestAborted));
        var request = WebRequest.Get(server.Url("/slow"));
        request.SendWebRequest();
        // Once the server holds the request, Dispose is sure to hit a running one.
        Assert.True(await TestWebServer.EventuallyAsync(() => server.InFlight == 1));

        request.Dispose();

        // The outcome stays readable after Dispose; only sending again throws.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.True(await TestWebServer.EventuallyAsync(() => server.Aborted == 1));
        Assert.Throws<ObjectDisposedException>(request.SendWebRequest);
    }

    [Fact]
    public async Task Head_carries_content_length_among_its_headers_and_no_body()
    {
        server.RouteFile("/file", new byte[12345]);
        using var request = await RunAsync(WebRequest.Head(server.Url("/file")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("12345", request.GetResponseHeader("Content-Length"));
        Assert.Contains("Content-Length: 12345", request.ResponseHeadersText.Split("\r\n"));
        // The announced 12345 bytes describe what a GET would bring and must not count as
        // downloaded.
        Assert.Equal(0UL, request.DownloadedBytes);
        Assert.Equal("HEAD", server.Seen.Single().Method);
    }

    [Fact]
    public async Task Request_headers_are_sent()
    {
        // Each byte equals its own index, so the slice received shows where it came from. An HTTP
        // range includes its last byte: 10-19 is ten bytes, which is 10..20 in C#.
        var file = server.RouteFile("/file", Enumerable.Range(0, 100).Select(i => (byte)i).ToArray());
        using var request = WebRequest.Get(server.Url("/file"));
        request.SetRequestHeader("Range", "bytes=10-19");
        await RunAsync(request);

        Assert.Equal(206, request.ResponseCode);
        Assert.Equal("bytes 10-19/100", request.GetResponseHeader("Content-Range"));
        Assert.Equal(file.Data[10..20], ((DownloadHandlerBuffer)request.DownloadHandler!).Data);
        // Once a request has been sent, its headers and timeout can no longer be changed.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X", "y"));
        Assert.Throws<InvalidOperationException>(() => request.Timeout = 3);
    }

    /// <summary>
    /// These targets hold dot segments, doubled slashes, escapes of plain letters and even an
    /// invalid escape, all of which System.Uri would normally tidy up or rewrite.
    /// </summary>
    [Theory]
    [InlineData("/raw/a/../b/%41%2f?q=%20x&y=[1]&z=%zz")]
    [InlineData("/raw/./c//d?%7e")]
    public async Task Path_and_query_are_sent_as_given(string target)
    {
        server.RouteText("/raw/b/A/", "x");
        using var request = await RunAsync(WebRequest.Get(server.Url(target)));

        // Only the request line matters here. The status isn't checked, so a target that matches
        // no route passes as well.
        Assert.Equal(target, server.Seen.Single().RawTarget);
    }

    [Fact]
    public async Task Closed_port_is_a_connection_error()
    {
        // Nothing listens on this port any more, so the system refuses the connection at once and
        // no timeout is involved.
        int port = LoopbackPort.Free();

        using var request = await RunAsync(WebRequest.Get($"http://127.0.0.1:{port}/x"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A bad URL must not throw from Get or SendWebRequest but end the request like any failed
    /// connection. The ftp address is a valid URI with an unsupported scheme, and on Unix .NET
    /// reads "/relative/path" as an absolute file URI, so testing for an absolute URI alone would
    /// let both through.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public async Task Malformed_url_is_a_connection_error(string url)
    {
        using var request = await RunAsync(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Malformed URL: " + url, request.Error);
    }

    [Fact]
    public async Task Self_signed_certificate_is_refused()
    {
        using var certificate = TestCertificate.Create();
        await using var https = await TestWebServer.StartAsync(certificate);
        https.RouteText("/secret", "must not arrive");
        // Makes sure the server really speaks TLS, without which the refusal below would prove
        // nothing.
        Assert.StartsWith("https://", https.BaseUrl);

        using var request = await RunAsync(WebRequest.Get(https.Url("/secret")));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("SSL", request.Error);
        Assert.Equal("", request.Text);
        // The handshake fails before any HTTP is sent, so the server never sees a request.
        Assert.Empty(https.Seen);
    }

    /// <summary>
    /// A HEAD has no body to measure, so the unusable length does no harm: the request hands the
    /// text on as it came and leaves judging it to the caller.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-5")]
    public async Task Broken_content_length_reaches_the_caller_raw(string value)
    {
        await using var raw = RawHttpServer.Fixed($"HTTP/1.1 200 OK\r\nContent-Length: {value}", []);
        using var request = await RunAsync(new WebRequest(raw.Url("/f"), WebRequest.MethodHead));

        Assert.Equal(value, request.GetResponseHeader("Content-Length"));
        Assert.Contains($"Content-Length: {value}", request.ResponseHeadersText.Split("\r\n"));
    }

    /// <summary>
    /// With a GET the same broken header is an error, because nothing then tells whether the body
    /// is complete; none of it reaches Text.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("-1")]
    public async Task A_body_under_a_broken_content_length_is_refused(string value)
    {
        var body = Encoding.ASCII.GetBytes("{\"Version\": \"0.1\"}");
        await using var raw = RawHttpServer.Fixed($"HTTP/1.1 200 OK\r\nContent-Length: {value}", body);
        using var request = await RunAsync(WebRequest.Get(raw.Url("/f")));

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal($"the answer's Content-Length \"{value}\" is not a length", request.Error);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public async Task Reset_mid_body_is_a_connection_error()
    {
        await using var raw = new RawHttpServer(async (_, stream, socket) =>
        {
            await RawHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 100000", new byte[40000]);
            await stream.FlushAsync();
            // Gives the client time to read the head and part of the body. A reset can discard
            // bytes not yet read, and the checks below need a status and at least one byte.
            await Task.Delay(100);
            RawHttpServer.Reset(socket);
        });
        using var request = await RunAsync(WebRequest.Get(raw.Url("/f")));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.NotNull(request.Error);
        Assert.InRange(request.DownloadedBytes, 1UL, 40000UL);
    }

    [Fact]
    public async Task Short_body_is_a_connection_error()
    {
        // The connection closes after 10 of the 1000 announced bytes, which must not pass for a
        // complete body.
        await using var raw = RawHttpServer.Fixed("HTTP/1.1 200 OK\r\nContent-Length: 1000", new byte[10]);
        using var request = await RunAsync(WebRequest.Get(raw.Url("/f")));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(10UL, request.DownloadedBytes);
    }

    [Theory]
    [InlineData(true)]  // announced too long up front
    [InlineData(false)] // no length announced: found out while reading
    public async Task Body_longer_than_its_buffer_is_a_data_processing_error(bool announced)
    {
        var head = announced ? "HTTP/1.1 200 OK\r\nContent-Length: 300000" : "HTTP/1.1 200 OK";
        await using var raw = RawHttpServer.Fixed(head, new byte[300000]);
        using var request = await RunAsync(new WebRequest(raw.Url("/f"), WebRequest.MethodGet, new DownloadHandlerBuffer(200000)));

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains("200000", request.Error);
        // How much was kept before the refusal is left open; it only must not exceed the buffer's
        // limit.
        Assert.InRange(((DownloadHandlerBuffer)request.DownloadHandler!).Length, 0, 200000);
    }

    [Fact]
    public async Task Error_page_longer_than_its_buffer_stays_a_protocol_error()
    {
        await using var raw = RawHttpServer.Fixed("HTTP/1.1 404 Not Found\r\nContent-Length: 5000", Encoding.ASCII.GetBytes(new string('x', 5000)));
        using var request = await RunAsync(new WebRequest(raw.Url("/f"), WebRequest.MethodGet, new DownloadHandlerBuffer(100)));

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        // The page is cut at the buffer's 100 bytes. The overflow must not hide the 404, which
        // tells the caller more.
        Assert.Equal(new string('x', 100), request.Text);
    }

    [Fact]
    public async Task Body_of_exactly_the_buffer_length_is_taken()
    {
        // The cast wraps at 256, so i = 37 gives 259 and is stored as 3.
        var body = Enumerable.Range(0, 200000).Select(i => (byte)(i * 7)).ToArray();
        // No length is announced, so the end shows only when the connection closes: a full buffer
        // must not count as overflow until another byte arrives.
        await using var raw = RawHttpServer.Fixed("HTTP/1.1 200 OK", body);
        using var request = await RunAsync(new WebRequest(raw.Url("/f"), WebRequest.MethodGet, new DownloadHandlerBuffer(200000)));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, ((DownloadHandlerBuffer)request.DownloadHandler!).Data);
    }

    [Fact]
    public async Task File_handler_streams_a_success_and_leaves_the_file_alone_on_an_error()
    {
        using var folder = new TempFolder();
        // The pattern repeats every 251 bytes, out of step with block sizes that are powers of
        // two, so a lost or doubled block would change the content.
        var data = Enumerable.Range(0, 700000).Select(i => (byte)(i % 251)).ToArray();
        server.RouteFile("/file", data);
        server.RouteText("/missing", "<html>not found</html>", 404);
        // The folder "sub" does not exist yet; the handler has to create it.
        var path = Path.Combine(folder.Path, "sub", "f.bin");

        using (var ok = await RunAsync(new WebRequest(server.Url("/file"), WebRequest.MethodGet, new DownloadHandlerFile(path))))
        {
            Assert.Equal(WebRequestResult.Success, ok.Result);
            Assert.Equal(700000UL, ok.DownloadedBytes);
        }
        Assert.Equal(data, File.ReadAllBytes(path));

        // Same path as the finished download: the error page may neither replace nor empty the
        // file.
        using (var bad = await RunAsync(new WebRequest(server.Url("/missing"), WebRequest.MethodGet, new DownloadHandlerFile(path))))
            Assert.Equal(WebRequestResult.ProtocolError, bad.Result);
        Assert.Equal(data, File.ReadAllBytes(path));
    }

    [Fact]
    public async Task File_handler_closes_the_file_when_aborted()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "f.bin");
        server.Route("/stall", async c =>
        {
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(new byte[300], c.RequestAborted);
            await c.Response.Body.FlushAsync(c.RequestAborted);
            await Task.Delay(Timeout.Infinite, c.RequestAborted);
        });
        using var request = new WebRequest(server.Url("/stall"), WebRequest.MethodGet, new DownloadHandlerFile(path));
        request.SendWebRequest();
        // The abort has to come while the file is open and holds part of the body, here 300 of
        // 1000 bytes.
        Assert.True(await TestWebServer.EventuallyAsync(() => request.DownloadedBytes == 300));

        request.Abort();

        // Closed: it can be replaced at once, and it holds what had arrived.
        using (var again = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(300, again.Length);
    }
}
