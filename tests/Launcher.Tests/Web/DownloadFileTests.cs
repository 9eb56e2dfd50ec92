/*
 * Checks DownloadFile end to end: each test sets up an answer on a test server, lets Engine.Run or
 * Engine.Start drive the call, then looks at the file left at Target. Many tests also compare the
 * requests the server saw, the progress reports and the logged warnings, because sending too much
 * or retrying silently is a failure too. RawHttpServer stands in where the response head must be
 * written by hand, such as one without a length. Several cases place an old file at Target first,
 * to show that a failed download leaves it untouched.
 */
using Engine;
using Engine.Web;
using Microsoft.AspNetCore.Http;
using Vu.Qel.Main.Tests.Web.Servers;
using Vu.Qel.Main.Tests.Web.Util;
using static Vu.Qel.Main.WebRequestUtil;

namespace Vu.Qel.Main.Tests.Web;

/// <summary>
/// xunit runs the classes of one collection one after another, so this class never overlaps others
/// that carry the same collection name.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DownloadFileTests : WebTestBase
{
    [Fact]
    public void Asks_the_size_streams_the_file_and_clears_the_resume_entry()
    {
        var data = Pattern(900_000);
        Server.RouteFile("/f", data);
        // The resume entry is keyed by the target path itself, so a value left from an earlier
        // download is found again under the same key.
        Preferences.SetString(Target, "old key");
        var progress = new Recorder();

        Engine.Run(() => DownloadFile(Server.Url("/f"), Target, progress));

        Assert.Equal(data, File.ReadAllBytes(Target));
        // Target must be alone in its folder, so no temporary file may remain beside it.
        Assert.Equal([Target], Directory.GetFiles(Path.GetDirectoryName(Target)!));
        Assert.Equal(["HEAD", "GET"], Server.Seen.Select(s => s.Method));
        Assert.Equal("", Preferences.GetString(Target, "missing"));
        // The first report comes before the size is known and carries -1 as the total; the later
        // ones carry the 900,000 bytes learned from the HEAD.
        Assert.Equal((-1L, 0L), (progress.Reports[0].TotalSize, progress.Reports[0].DownloadedSize));
        Assert.All(progress.Reports.Skip(1), r => Assert.Equal(900_000, r.TotalSize));
        Assert.Equal(900_000, progress.Reports[^1].DownloadedSize);
        Assert.Equal(1f, progress.Reports[^1].Progress);
    }

    [Fact]
    public void Known_size_sends_no_head_and_a_complete_file_sends_nothing()
    {
        var data = Pattern(5000);
        Server.RouteFile("/f", data);

        Engine.Run(() => DownloadFile(Server.Url("/f"), Target, totalSize: 5000));
        Assert.Equal(["GET"], Server.Seen.Select(s => s.Method));

        // The file already holds the 5000 bytes asked for, so nothing is sent. The call after it
        // gives no size and needs a HEAD to learn it, then finds the file complete and skips the
        // GET. Seen adds up over the three calls.
        Engine.Run(() => DownloadFile(Server.Url("/f"), Target, totalSize: 5000));
        Engine.Run(() => DownloadFile(Server.Url("/f"), Target));
        Assert.Equal(["GET", "HEAD"], Server.Seen.Select(s => s.Method));
    }

    [Fact]
    public void Size_zero_with_an_empty_file_finishes_without_a_request()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, []);
        var progress = new Recorder();

        var task = Engine.Start(() => DownloadFile(Server.Url("/f"), Target, progress, totalSize: 0));

        // The task is finished as soon as Start returns: an existing file whose length equals the
        // total needs no waiting at all.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Empty(Server.Seen);
        Assert.Equal((0L, 0L), (progress.Reports[^1].TotalSize, progress.Reports[^1].DownloadedSize));
    }

    [Fact]
    public void Size_zero_without_a_file_sends_only_the_get_and_takes_only_an_empty_body()
    {
        Server.RouteFile("/empty", []);
        // This one is fetched to another path below, because Target by then holds an empty file
        // that already matches a total of zero and would end the call without a request.
        Server.RouteFile("/f", Pattern(3000));

        Engine.Run(() => DownloadFile(Server.Url("/empty"), Target, totalSize: 0));
        Assert.Equal(["GET"], Server.Seen.Select(s => s.Method));
        Assert.Empty(File.ReadAllBytes(Target));

        // Zero is a known size like any other: a body of 3000 bytes is not that file.
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadFile(Server.Url("/f"), Target + "2", totalSize: 0)));
        Assert.Equal("response body of 3000 bytes instead of the 0 bytes expected", e.Message);
        Assert.False(File.Exists(Target + "2"));
    }

    [Fact]
    public void An_error_page_never_lands_in_the_file()
    {
        var old = Pattern(100, seed: 9);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, old);
        Server.RouteText("/gone", "<html>404</html>", 404);

        // The old file has 100 bytes against a total of 4000, so it doesn't pass for complete and
        // the request really goes out.
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadFile(Server.Url("/gone"), Target, totalSize: 4000, retryCount: 1)));

        Assert.Equal((WebRequestResult.ProtocolError, 404L), (e.Result, e.StatusCode));
        Assert.Equal(old, File.ReadAllBytes(Target));
        // One retry means two attempts: the first failure is logged, the second is thrown.
        Assert.Equal([$"SendAsync {Server.Url("/gone")} failed, retry 1"], Warnings);
    }

    /// <summary>
    /// Bodies that must be turned down, with the error each one gives. An announced length is
    /// reported exactly, 64 * MiB being 67108864, while an oversize body without one can only be
    /// reported as "at least", since its full length shows only at its end. In the redirect row the
    /// 17 byte body equals the total, so the status alone has to reject it.
    /// </summary>
    public static TheoryData<string, int, long, WebRequestResult, long, string> WrongBodies => new()
    {
        // response head, body length, total given, result, status, error text (a pattern)
        { "HTTP/1.1 200 OK\r\nContent-Length: 100", 100, 5000, WebRequestResult.DataProcessingError, 200,
            "^response body of 100 bytes instead of the 5000 bytes expected$" },
        { "HTTP/1.1 200 OK", 100, 5000, WebRequestResult.DataProcessingError, 200,
            "^response body of 100 bytes instead of the 5000 bytes expected$" },
        { $"HTTP/1.1 200 OK\r\nContent-Length: {64 * MiB}", 64 * MiB, 1000, WebRequestResult.DataProcessingError, 200,
            "^response body of 67108864 bytes instead of the 1000 bytes expected$" },
        { "HTTP/1.1 200 OK", 64 * MiB, 1000, WebRequestResult.DataProcessingError, 200,
            "^response body of at least [0-9]+ bytes instead of the 1000 bytes expected$" },
        { "HTTP/1.1 200 OK", 0, 1000, WebRequestResult.DataProcessingError, 200,
            "^response body of 0 bytes instead of the 1000 bytes expected$" },
        // Every hop answers the same redirect: a loop the client gives up on.
        { "HTTP/1.1 302 Found\r\nLocation: /f\r\nContent-Length: 17", 17, 17, WebRequestResult.ProtocolError, 302,
            "^HTTP/1.1 302 Found$" },
    };

    [Theory]
    [MemberData(nameof(WrongBodies))]
    public void Only_a_complete_body_of_the_total_replaces_the_file(string head, int length, long total, WebRequestResult result, long status, string error)
    {
        // 300 bytes match none of the totals in the rows, so the old file is never taken for the
        // finished download.
        var old = Pattern(300, seed: 4);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, old);
        using var raw = RawHttpServer.Fixed(head, Pattern(length, seed: 2));

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadFile(raw.Url("/f"), Target, totalSize: total)));

        Assert.Equal((result, status), (e.Result, e.StatusCode));
        Assert.Matches(error, e.Message);
        Assert.Equal(old, File.ReadAllBytes(Target));
        Assert.Equal([Path.GetFileName(Target)], Directory.GetFiles(Path.GetDirectoryName(Target)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_redirect_loop_fails_the_size_request_and_writes_nothing()
    {
        using var raw = RawHttpServer.Fixed("HTTP/1.1 302 Found\r\nLocation: /f\r\nContent-Length: 17", Pattern(17));

        // The second run must fail just like the first: a failed size request may leave nothing
        // behind that changes the next call.
        for (int run = 0; run < 2; run++)
        {
            var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadFile(raw.Url("/f"), Target)));
            Assert.Equal((WebRequestResult.ProtocolError, 302L), (e.Result, e.StatusCode));
        }
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void A_stall_is_retried_and_ends_with_download_timeout_on_the_last_attempt()
    {
        var data = Pattern(200_000);
        var file = Server.RouteFile("/f", data);
        file.StallTimes(0, 1);

        Engine.Run(() => DownloadFile(Server.Url("/f"), Target, totalSize: data.Length, retryCount: 1, downloadPauseTimeoutSeconds: 1));
        Assert.Equal(data, File.ReadAllBytes(Target));
        // The stall is logged first, then the general retry line; the second attempt delivers the
        // file.
        Assert.Equal(["download pause timeout retry", $"SendAsync {Server.Url("/f")} failed, retry 1"], Warnings);

        file.StallTimes(0, 1);
        // Without retryCount the first stall is final, and the error reports InProgress with
        // status 0 instead of a server's answer.
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadFile(Server.Url("/f"), Target + "2", totalSize: data.Length, downloadPauseTimeoutSeconds: 1)));
        Assert.Equal((WebRequestResult.InProgress, 0L, "download timeout"), (e.Result, e.StatusCode, e.Message));
        // Each of the two calls hung up on one stalled answer. The server notices a hang-up
        // slightly later than the client, hence the wait.
        Assert.True(TestWebServer.Eventually(() => Server.Aborted == 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Pause_time_out_below_one_waits_out_a_stall(int pause)
    {
        // The server sends 1000 of 100,000 bytes and then falls silent for 2.5 seconds. A limit of
        // 1 second would count that as a stall; 0 and -1 both switch the check off, so the first
        // attempt succeeds without a warning.
        var data = Pattern(100_000);
        Server.Route("/f", async c =>
        {
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data.AsMemory(0, 1000));
            await c.Response.Body.FlushAsync();
            await Task.Delay(2500);
            await c.Response.Body.WriteAsync(data.AsMemory(1000));
        });

        Engine.Run(() => DownloadFile(Server.Url("/f"), Target, totalSize: data.Length, downloadPauseTimeoutSeconds: pause));

        Assert.Equal(data, File.ReadAllBytes(Target));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Cancellation_aborts_the_download()
    {
        var file = Server.RouteFile("/f", Pattern(100_000));
        file.StallTimes(0, 1);
        using var cancel = new CancellationTokenSource();
        var task = Engine.Start(() => DownloadFile(Server.Url("/f"), Target, null, cancel.Token, totalSize: 100_000, retryCount: 3));
        // Cancelling only once the server holds the request makes sure a running download is
        // aborted, not one still unsent.
        Engine.RunUntil(() => Server.InFlight == 1);

        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => Engine.Run(task));
        Assert.True(TestWebServer.Eventually(() => Server.Aborted == 1));
        // Three retries were allowed, yet only one request was seen: cancellation is not treated
        // as a failure to retry.
        Assert.Single(Server.Seen);
    }
}
