/*
 * Puts the block download through resets, stalls, a full disk, cancellation, a killed session, a
 * file that changes on the server and broken lengths. RawHttpServer plays scripted answers, while
 * the routed server supplies gates, stalls and counts of open and aborted requests. Most failure
 * cases check two sides: the exception the caller gets, and what is left on the server, on disk or
 * in Preferences, since a later run resumes from the latter two. Aborts reach the server with some
 * lag, so they are awaited with TestWebServer.Eventually.
 */
using Engine;
using Engine.Web;
using Vu.Qel.Main.Tests.Web.Servers;
using Vu.Qel.Main.Tests.Web.Util;
using static Vu.Qel.Main.WebRequestUtil;

namespace Vu.Qel.Main.Tests.Web;

[Collection(StaticStateCollection.Name)]
public sealed class RangedFaultTests : WebTestBase
{
    /// <summary>
    /// 700,000 bytes are less than one block of 1 MiB, so the single range covers the whole file
    /// and a 200 with the full body carries exactly the bytes asked for. The same answer to a block
    /// that is only part of a file is refused.
    /// </summary>
    [Fact]
    public void A_whole_file_answer_is_taken_for_a_single_block_spanning_the_file()
    {
        var data = Pattern(700_000);
        var responder = new RawRangeResponder(data, (_, _) => RawAnswer.IgnoreRange);
        using var raw = new RawHttpServer(responder.RespondAsync);

        Engine.Run(() => DownloadMultiThreadRenewal(raw.Url("/f"), Target));

        Assert.Equal(data, File.ReadAllBytes(Target));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_connection_reset_mid_block_is_retried(int retryCount, bool succeeds)
    {
        var data = Pattern(3 * MiB);
        var responder = new RawRangeResponder(data, (n, start) => start == MiB && n <= 3 ? RawAnswer.Reset : RawAnswer.Honest);
        using var raw = new RawHttpServer(responder.RespondAsync);
        // Block 1 is requested with the first three, so its first answer is a reset whatever the order.
        var task = Engine.Start(() => DownloadMultiThreadRenewal(raw.Url("/f"), Target, totalSize: data.Length, retryCount: retryCount));

        if (succeeds)
        {
            Engine.Run(task);
            Assert.Equal(data, File.ReadAllBytes(Target));
            return;
        }
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(task));
        // The status is 206 and not 0 because the response headers had arrived before the
        // connection broke.
        Assert.Equal((WebRequestResult.ConnectionError, 206L), (e.Result, e.StatusCode));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_stalled_block_is_re_requested_after_the_pause_time_out(int retryCount, bool succeeds)
    {
        var data = Pattern(3 * MiB);
        var file = Server.RouteFile("/f", data);
        // Only the first answer for block 1 stalls. The pause time-out of one second cuts it, and
        // that uses up one attempt, so a retryCount of 0 turns the same stall into a failure.
        file.StallTimes(MiB, 1);
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, retryCount: retryCount, downloadPauseTimeoutSeconds: 1));

        if (succeeds)
        {
            Engine.Run(task);
            Assert.Equal(data, File.ReadAllBytes(Target));
            Assert.Equal(["download pause timeout retry"], Warnings);
            // The stalled request must be cut when it is replaced, or it would go on holding a
            // connection.
            Assert.True(TestWebServer.Eventually(() => Server.Aborted == 1));
            return;
        }
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(task));
        // The download itself gave up while the request was still running, hence InProgress and
        // status 0 instead of an answer from the server.
        Assert.Equal((WebRequestResult.InProgress, 0L, "download timeout"), (e.Result, e.StatusCode, e.Message));
        Assert.True(TestWebServer.Eventually(() => Server.InFlight == 0));
    }

    /// <summary>
    /// Zero and negative values switch the pause check off. The stall of 2.5 seconds is longer than
    /// the smallest time-out of one second, so raising these values to 1 would show up as a warning
    /// and a third request.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Pause_time_out_below_one_waits_out_a_stall(int pause)
    {
        var data = Pattern(2 * MiB);
        var file = Server.RouteFile("/f", data);
        file.StallTimes(0, 1, TimeSpan.FromSeconds(2.5));

        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, downloadPauseTimeoutSeconds: pause));

        Assert.Equal(data, File.ReadAllBytes(Target));
        Assert.Empty(Warnings);
        // One request for each of the two blocks: the known size saves the HEAD, and nothing was
        // asked for again.
        Assert.Equal(2, Server.Seen.Count);
    }

    [Fact]
    public void A_failing_write_ends_the_download_and_aborts_the_other_blocks()
    {
        var data = Pattern(12 * MiB);
        var file = Server.RouteFile("/f", data);
        // Block 0 arrives at once; the others are held, so they are still in flight when its write fails.
        file.Gate = new TaskCompletionSource();
        file.GateFrom = MiB;
        // A Linux device that opens normally but fails writes with "no space left", so this test
        // needs a system that has it.
        const string full = "/dev/full";

        var e = Assert.ThrowsAny<IOException>(() => Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), full, totalSize: data.Length)));

        Assert.Contains("No space left on device", e.Message);
        // Every block but the one that arrived was still held by the server: each request was cut.
        Assert.True(TestWebServer.Eventually(() => Server.InFlight == 0));
        // Compared with Seen because the number of requests sent before the write fails is not
        // fixed.
        Assert.Equal(Server.Seen.Count - 1, Server.Aborted);
        // The key is stored although no block could be written.
        Assert.Equal(Server.Url("/f"), Preferences.GetString(full, ""));
    }

    [Fact]
    public void Cancellation_aborts_every_block_request()
    {
        var data = Pattern(12 * MiB);
        var file = Server.RouteFile("/f", data);
        file.Gate = new TaskCompletionSource();
        using var cancel = new CancellationTokenSource();
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, null, cancel.Token, totalSize: data.Length));
        // Without a threadCount, 8 of the 12 blocks are requested at once. The gate keeps them
        // open, so cancellation meets all 8.
        Engine.RunUntil(() => Server.InFlight == 8);

        cancel.Cancel();

        Assert.ThrowsAny<OperationCanceledException>(() => Engine.Run(task));
        Assert.True(TestWebServer.Eventually(() => Server.Aborted == 8 && Server.InFlight == 0));
    }

    [Fact]
    public void A_download_killed_mid_way_resumes_in_a_new_run_to_the_same_bytes()
    {
        var data = Pattern(7 * MiB + 123);
        var file = Server.RouteFile("/f", data);
        KillAfterThreeBlocks(file, totalSize: data.Length);

        // Seen still holds the requests of the first run; this count lets the check below skip
        // them.
        int before = Server.Seen.Count;
        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, threadCount: 2, key: "v7"));

        Assert.Equal(data, File.ReadAllBytes(Target));
        // The second run starts at the 3 MiB found on disk. The size is passed in, so no HEAD
        // without a Range gets in the way of the null-forgiving operator.
        Assert.Equal($"bytes={3 * MiB}-{4 * MiB - 1}", Server.Seen.Skip(before).MinBy(s => RangeOf(s.Range!).First)!.Range);
    }

    /// <summary>Starts a download of <paramref name="file"/> that gets its first 3 MiB and is then killed, as a
    /// player's session ends; the next session starts on the same data.</summary>
    private void KillAfterThreeBlocks(FileRoute file, long totalSize, string key = "v7")
    {
        // Blocks from 3 MiB on wait an hour, so the first three are written and both threads then
        // hang on blocks 3 and 4.
        file.Delay = start => start >= 3 * MiB ? TimeSpan.FromHours(1) : TimeSpan.Zero;
        Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: totalSize, threadCount: 2, key: key));
        // Waiting for the exact length and for both held requests makes the kill happen at the
        // same point in every run.
        Engine.RunUntil(() => File.Exists(Target) && new FileInfo(Target).Length == 3 * MiB && Server.InFlight == 2);
        // The started task is not awaited: the session ends under it, and only the file and
        // Preferences carry over.
        Engine.Restart();
        file.Delay = null;
    }

    /// <summary>
    /// The second row keeps the same weak ETag but changes Last-Modified, and that alone forces a
    /// new start. Only when the validators given all match, or none exist, does the run go on at 3
    /// MiB.
    /// </summary>
    public static TheoryData<string?, string?, bool, string?, string?, long> ChangedFiles => new()
    {
        // first version's "ETag" and "Last-Modified", whether the bytes change, the second version's, where the second run starts
        { "\"v1\"", null, true, "\"v2\"", null, 0 },
        { "W/\"v1\"", "Sat, 26 Dec 2026 10:00:00 GMT", true, "W/\"v1\"", "Sun, 27 Dec 2026 10:00:00 GMT", 0 },
        { null, "Sat, 26 Dec 2026 10:00:00 GMT", true, null, "Sun, 27 Dec 2026 10:00:00 GMT", 0 },
        { "\"v1\"", "Sat, 26 Dec 2026 10:00:00 GMT", false, "\"v1\"", "Sat, 26 Dec 2026 10:00:00 GMT", 3 * MiB },
        // Without a validator a file of the same size cannot be told apart: it resumes as it always did.
        { null, null, true, null, null, 3 * MiB },
    };

    [Theory]
    [MemberData(nameof(ChangedFiles))]
    public void A_file_changed_between_runs_is_downloaded_again_from_its_start(string? tag1, string? date1, bool changes, string? tag2, string? date2, long firstByte)
    {
        var first = Pattern(7 * MiB + 123, seed: 1);
        var second = changes ? Pattern(first.Length, seed: 2) : first;
        var file = Server.RouteFile("/f", first);
        (file.ETag, file.LastModified) = (tag1, date1);
        // With the size unknown, both runs have to ask the server about the file first.
        KillAfterThreeBlocks(file, totalSize: -1);

        (file.Data, file.ETag, file.LastModified) = (second, tag2, date2);
        int before = Server.Seen.Count;
        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, threadCount: 2, key: "v7"));

        // The HEAD for the size has no Range and is left out before the ranges are read.
        Assert.Equal(firstByte, Server.Seen.Skip(before).Where(s => s.Range is not null).Min(s => RangeOf(s.Range!).First));
        // In the last row the file ends up with 3 MiB of the first version followed by the second,
        // so it is not compared.
        if (firstByte == 0 || !changes) Assert.Equal(second, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_file_that_changes_during_the_download_fails_the_block_and_never_mixes()
    {
        var first = Pattern(4 * MiB, seed: 1);
        var second = Pattern(4 * MiB, seed: 2);
        var file = Server.RouteFile("/f", first);
        file.ETag = "\"v1\"";
        file.Gate = new TaskCompletionSource();
        // Blocks 0 and 1 are written from the first version, while blocks 2 and 3 stay open until
        // the content has been swapped.
        file.GateFrom = 2 * MiB;
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, threadCount: 2));
        Engine.RunUntil(() => File.Exists(Target) && new FileInfo(Target).Length == 2 * MiB && Server.InFlight == 2);

        (file.Data, file.ETag) = (second, "\"v2\"");
        file.Gate.SetResult();

        var e = Assert.Throws<WebRequestException>(() => Engine.Run(task));
        // The held block is answered with a 200, which is accepted only for a block that spans the
        // file, so none of the new bytes are written after the old ones.
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (e.Result, e.StatusCode));
        Assert.EndsWith("status 200 instead of 206 Partial Content", e.Message);
        Assert.Equal(first[..(2 * MiB)], File.ReadAllBytes(Target));

        // The stored state belongs to the first version. Resuming at 2 MiB would leave its bytes
        // in the first half, so only a full restart gives the second version.
        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, threadCount: 2));
        Assert.Equal(second, File.ReadAllBytes(Target));
    }

    public static TheoryData<string, bool> BrokenLengths => new()
    {
        { "-5", true }, { "abc", true }, { "", true },
        { "-5", false }, { "abc", false }, { "", false },
    };

    [Theory]
    [MemberData(nameof(BrokenLengths))]
    public void A_broken_content_length_fails_with_a_clear_error(string length, bool ranged)
    {
        // The empty case sends no Content-Length header at all.
        using var raw = RawHttpServer.Fixed(length == "" ? "HTTP/1.1 200 OK" : $"HTTP/1.1 200 OK\r\nContent-Length: {length}", []);
        var task = Engine.Start(() => ranged
            ? DownloadMultiThreadRenewal(raw.Url("/f"), Target)
            : DownloadFile(raw.Url("/f"), Target));

        var e = Assert.ThrowsAny<Exception>(() => Engine.Run(task));

        // Only the negative length is reported as a WebRequestException; text that is not a number
        // and a missing header surface as the plain .NET exceptions.
        switch (length)
        {
            case "-5":
                var w = Assert.IsType<WebRequestException>(e);
                Assert.Equal((WebRequestResult.DataProcessingError, 200L, "negative Content-Length"), (w.Result, w.StatusCode, w.Message));
                break;
            case "abc": Assert.IsType<FormatException>(e); break;
            default: Assert.IsType<ArgumentNullException>(e); break;
        }
        // The bad length ends the download at the first answer, before the target file is created.
        Assert.Equal(1, raw.Requests);
        Assert.False(File.Exists(Target));
    }
}
