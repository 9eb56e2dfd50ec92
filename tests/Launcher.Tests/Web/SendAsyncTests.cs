/*
 * Checks single requests: SendAsync, which takes a function that makes a request and calls it
 * again for a retry, and HttpGet and HttpGetBytes, which return the body as text or bytes. The
 * tests cover statuses, size limits, URL encoding, retries, time-outs, cancellation and who
 * disposes a request. Handlers run on the server's side while the test drives the engine's frames,
 * so tests wait for the server's counters before acting on them.
 */
using Engine.Web;
using Microsoft.AspNetCore.Http;
using Vu.Qel.Main.Tests.Web.Servers;
using Vu.Qel.Main.Tests.Web.Util;
using static Vu.Qel.Main.WebRequestUtil;

namespace Vu.Qel.Main.Tests.Web;

[Collection(StaticStateCollection.Name)]
public sealed class SendAsyncTests : WebTestBase
{
    [Fact]
    public void HttpGet_and_HttpGetBytes_return_the_body()
    {
        Server.RouteText("/status", "1");
        var bytes = Pattern(70000);
        Server.RouteFile("/bytes", bytes);

        Assert.Equal("1", Engine.Run(() => HttpGet(Server.Url("/status"))));
        Assert.Equal(bytes, Engine.Run(() => HttpGetBytes(Server.Url("/bytes"))));
    }

    [Fact]
    public void A_redirect_not_followed_fails_the_text_request_and_a_conditional_304_is_the_callers()
    {
        // The route points back to itself, so there is no page to arrive at. The 302 has a body of
        // its own, which HttpGet must not return as if it were the text asked for.
        Server.Route("/loop", async c =>
        {
            c.Response.StatusCode = 302;
            c.Response.Headers.Location = "/loop";
            await c.Response.WriteAsync("the redirect page");
        });
        Server.Route("/cached", c =>
        {
            c.Response.StatusCode = 304;
            return Task.CompletedTask;
        });

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/loop"))));
        Assert.Equal((WebRequestResult.ProtocolError, 302L, "HTTP/1.1 302 Found"), (e.Result, e.StatusCode, e.Message));

        // SendAsync hands over the whole request, so the caller can read the 304 and use its
        // cached copy. HttpGet returns only text and has no way to report "not modified", so the
        // same answer makes it throw.
        using var cached = Engine.Run(() => SendAsync(() =>
        {
            var request = WebRequest.Get(Server.Url("/cached"));
            request.SetRequestHeader("If-None-Match", "\"v1\"");
            return request;
        }));
        Assert.Equal(304, cached.ResponseCode);
        Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/cached"))));
    }

    /// <summary>"/endless" sends a body that never ends, as a broken or hostile server does.</summary>
    private void RouteEndless() => Server.Route("/endless", async c =>
    {
        // The loop stops only when the client drops the connection, so a client without a limit
        // would read on forever.
        var chunk = new byte[64 * 1024];
        while (!c.RequestAborted.IsCancellationRequested) await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
    });

    [Fact]
    public void A_text_longer_than_16_MiB_fails_and_bytes_have_no_such_limit()
    {
        RouteEndless();
        // 20 MiB is 4 MiB above the text limit of 16,777,216 bytes, so the same route fails as
        // text and succeeds as bytes.
        var big = Pattern(20 * MiB);
        Server.RouteFile("/big", big);

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/endless"))));
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (e.Result, e.StatusCode));
        Assert.EndsWith("is longer than the 16777216 bytes expected", e.Message);
        Assert.True(TestWebServer.Eventually(() => Server.Aborted == 1));

        Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/big"))));
        Assert.Equal(big, Engine.Run(() => HttpGetBytes(Server.Url("/big"))));
    }

    [Fact]
    public void A_failed_request_leaves_no_large_buffer_behind()
    {
        // 48 MiB of a promised 64, then a reset: the buffer grew far past 1 MiB before the request failed.
        using var raw = new RawHttpServer(async (_, stream, socket) =>
        {
            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {64 * MiB}\r\n\r\n"));
            var chunk = new byte[MiB];
            for (int i = 0; i < 48; i++) await stream.WriteAsync(chunk);
            await stream.FlushAsync();
            // A reset can discard data the client has not read yet; the pause lets it take in the
            // 48 MiB first.
            await Task.Delay(100);
            RawHttpServer.Reset(socket);
        });
        RouteEndless();
        // Collecting before both measurements leaves only memory that is still referenced, so
        // garbage does not blur the difference.
        long before = GC.GetTotalMemory(forceFullCollection: true);

        Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGetBytes(raw.Url("/f"))));
        Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/endless"))));

        long after = GC.GetTotalMemory(forceFullCollection: true);
        // The 8 MiB allowed are far below the 48 MiB received, so a buffer kept alive would show.
        // There is no lower bound because memory may also shrink.
        Assert.InRange(after - before, long.MinValue, 8 * MiB);
    }

    [Fact]
    public void Blanks_become_percent_20_and_nothing_else_is_encoded()
    {
        Server.RouteText("/a b/c", "ok");
        // "%41" must be neither decoded to "A" nor escaped again to "%2541", and the invalid "%zz"
        // and the "./" must pass unchanged. Only the two blanks, one in the path and one in the
        // query, are replaced.
        Engine.Run(() => HttpGet(Server.Url("/a b/./c?x=1 2&y=%41&z=[]|^{}'!*~%zz")));

        Assert.Equal("/a%20b/./c?x=1%202&y=%41&z=[]|^{}'!*~%zz", Server.Seen.Single().RawTarget);
    }

    /// <summary>
    /// Attempts are retryCount plus one, with negative counts taken as 0: -3 gives 1 and 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void All_attempts_failing_throw_the_last_failure(int retryCount, int attempts)
    {
        Server.RouteText("/down", "maintenance", 500);
        var url = Server.Url("/down");

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(url, retryCount: retryCount)));

        Assert.Equal(WebRequestResult.ProtocolError, e.Result);
        Assert.Equal(500, e.StatusCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", e.Message);
        Assert.Equal(attempts, Server.Seen.Count);
        // A warning is logged only when another attempt follows, and the last failure is thrown
        // instead. With one attempt the range is empty, so no warning is expected.
        Assert.Equal(Enumerable.Range(1, attempts - 1).Select(i => $"SendAsync {url} failed, retry {i}"), Warnings);
    }

    [Fact]
    public void A_later_attempt_can_succeed()
    {
        int calls = 0;
        Server.Route("/flaky", async c =>
        {
            // Calls 1 and 2 answer 503 with a body, and call 3 keeps the default 200, so "body 3"
            // proves that the failed bodies were dropped.
            if (Interlocked.Increment(ref calls) < 3) c.Response.StatusCode = 503;
            await c.Response.WriteAsync("body " + calls);
        });

        Assert.Equal("body 3", Engine.Run(() => HttpGet(Server.Url("/flaky"), retryCount: 2)));
        Assert.Equal(2, Warnings.Count);
    }

    /// <summary>
    /// In milliseconds the two large values no longer fit in 32 bits: 5,000,000 seconds are
    /// 5,000,000,000 ms. Zero and -1 must not expire at once.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(5_000_000)]
    [InlineData(0)]
    [InlineData(-1)]
    public void Any_time_out_lets_a_quick_answer_through(int timeoutSecond)
    {
        Server.RouteText("/status", "1");

        Assert.Equal("1", Engine.Run(() => HttpGet(Server.Url("/status"), timeoutSecond: timeoutSecond)));
    }

    [Fact]
    public void Time_out_is_a_connection_error_per_attempt()
    {
        Server.Route("/slow", async c => await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted));

        // The time-out of one second starts anew for the retry, which is why the server sees two
        // requests.
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet(Server.Url("/slow"), timeoutSecond: 1, retryCount: 1)));

        Assert.Equal(WebRequestResult.ConnectionError, e.Result);
        Assert.Equal(0, e.StatusCode);
        Assert.Equal(WebRequest.TimeoutError, e.Message);
        Assert.Equal(2, Server.Seen.Count);
    }

    [Fact]
    public void Cancellation_aborts_the_request_and_is_not_wrapped()
    {
        Server.Route("/slow", async c => await Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted));
        using var cancel = new CancellationTokenSource();
        // Five retries are allowed, so a cancellation mistaken for a failure would show up as more
        // requests and warnings.
        var task = Engine.Start(() => HttpGet(Server.Url("/slow"), cancel.Token, retryCount: 5));
        // Cancelling before the request reached the server would leave nothing there to abort.
        Engine.RunUntil(() => Server.InFlight == 1);

        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => Engine.Run(task));
        Assert.True(TestWebServer.Eventually(() => Server.Aborted == 1));
        Assert.Single(Server.Seen);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Returned_request_belongs_to_the_caller_and_failed_ones_are_disposed()
    {
        Server.RouteText("/ok", "fine");
        Server.RouteText("/bad", "no", 404);
        var made = new List<WebRequest>();
        // Records what SendAsync obtains from its factory: two requests for "/bad", one per
        // attempt, and one for "/ok".
        WebRequest Make(string path)
        {
            var r = WebRequest.Get(Server.Url(path));
            made.Add(r);
            return r;
        }

        Assert.Throws<WebRequestException>(() => Engine.Run(() => SendAsync(() => Make("/bad"), retryCount: 1)));
        using var ok = Engine.Run(() => SendAsync(() => Make("/ok")));

        Assert.Equal("fine", ok.Text);
        Assert.Equal(3, made.Count);
        // A disposed request has released its body; the caller's one still has it.
        Assert.All(made.Take(2), r => Assert.Equal("", r.Text));
    }

    [Fact]
    public void Unreachable_server_is_a_connection_error()
    {
        // Relies on nothing listening on this port, so the connection is refused and there is no
        // status to report.
        int port = LoopbackPort.Free();

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => HttpGet($"http://127.0.0.1:{port}/status")));

        Assert.Equal(WebRequestResult.ConnectionError, e.Result);
        Assert.Equal(0, e.StatusCode);
    }
}
