/*
 * Runs DownloadMultiThreadRenewal against a local server and checks how it cuts a file into
 * blocks, where a resume starts, in what order blocks reach the disk and what happens to wrong
 * answers. Tests that look at a download midway start it with Engine.Start, run frames with
 * Engine.RunUntil until the server shows the wanted state, then finish with Engine.Run. Gates,
 * delays and failures are set on the route before the start, so the first requests already meet
 * them. Two things left at the target decide a resume: the file itself and the key that
 * Preferences holds under its path.
 */
using Engine;
using Engine.Web;
using Vu.Qel.Main.Tests.Web.Servers;
using Vu.Qel.Main.Tests.Web.Util;
using static Vu.Qel.Main.WebRequestUtil;

namespace Vu.Qel.Main.Tests.Web;

[Collection(StaticStateCollection.Name)]
public sealed class RangedDownloadTests : WebTestBase
{
    /// <summary>
    /// Keeps only GETs, so a HEAD asking for the size does not count as a block. Blocks are
    /// requested side by side, so callers sort the result or take its minimum instead of relying on
    /// arrival order.
    /// </summary>
    private string[] Ranges(string path = "/f") =>
        Server.SeenFor(path).Where(s => s.Method == "GET").Select(s => s.Range ?? "").ToArray();

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Two_and_a_half_million_bytes_go_in_three_blocks_at_once(long totalSize)
    {
        var data = Pattern(2_500_000);
        var file = Server.RouteFile("/f", data);
        // The closed gate holds the answers back; without it a quick block could finish before
        // three requests were ever open together.
        file.Gate = new TaskCompletionSource();
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: totalSize));
        Engine.RunUntil(() => Server.InFlight == 3);

        // 2,500,000 bytes make two blocks of 1,048,576 and a last one of 402,848. Sorting as text
        // works here because the starts differ in their first digit.
        Assert.Equal(["bytes=0-1048575", "bytes=1048576-2097151", "bytes=2097152-2499999"], Ranges().Order());
        // A totalSize of -1 or 0 counts as unknown, so the size is asked for before a block is
        // requested.
        Assert.Equal("HEAD", Server.Seen[0].Method);
        file.Gate.SetResult();
        Engine.Run(task);

        Assert.Equal(data, File.ReadAllBytes(Target));
        // No key was passed, so the URL serves as the key.
        Assert.Equal(Server.Url("/f"), Preferences.GetString(Target, ""));
        Assert.Contains("byteWrites: 0", InfoLines);
        // The log gives the end of a block exclusively, 2500000, while the Range header above
        // names the last byte, 2499999.
        Assert.Contains($"Request Data (2097152~2500000):{Server.Url("/f")}", InfoLines);
    }

    /// <summary>
    /// Thread counts are held to 1 through 16 and block sizes to 1 MiB through 16 MiB. The file of
    /// 17 MiB and 5 bytes makes 18 blocks of 1 MiB, enough to fill 16 requests and show that no
    /// 17th is sent; at 16 MiB it makes two.
    /// </summary>
    [Theory]
    [InlineData(0, MiB, 1, MiB)]
    [InlineData(100, MiB, 16, MiB)]
    [InlineData(8, 1000, 8, MiB)]
    [InlineData(2, 64 * MiB, 2, 16 * MiB)]
    public void Thread_count_and_block_size_are_clamped(int threadCount, int blockSize, int inFlight, int block)
    {
        var data = Pattern(17 * MiB + 5);
        var file = Server.RouteFile("/f", data);
        file.Gate = new TaskCompletionSource();
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, threadCount: threadCount, blockSize: blockSize));
        Engine.RunUntil(() => Server.InFlight == inFlight);
        // RunUntil returns as soon as the expected count is reached. Another 300 ms of frames with
        // the gate still closed give a surplus request time to show up in MaxInFlight.
        var until = DateTime.UtcNow.AddMilliseconds(300);
        Engine.RunUntil(() => DateTime.UtcNow > until);
        file.Gate.SetResult();
        Engine.Run(task);

        Assert.Equal(inFlight, Server.MaxInFlight);
        Assert.Equal(data, File.ReadAllBytes(Target));
        // The last block is left out of the size check because it holds only the rest: 5 bytes
        // with 1 MiB blocks, 1 MiB and 5 bytes with 16 MiB blocks.
        var ranges = Ranges().Select(RangeOf).OrderBy(r => r.First).ToArray();
        Assert.All(ranges[..^1], r => Assert.Equal(block, r.Last - r.First + 1));
        Assert.Equal(data.Length - 1, ranges[^1].Last);
    }

    /// <summary>
    /// The first row resumes at 3 MiB, the length on disk. In the second the bytes would fit but
    /// the key differs, and in the third the file is 1 MiB longer than the total, so both start
    /// again at 0.
    /// </summary>
    public static TheoryData<string, int, int, long> ResumeCases => new()
    {
        // stored key, length of the file on disk, total, first byte requested
        { "same", 3 * MiB, 10 * MiB, 3 * MiB },
        { "other", 3 * MiB, 10 * MiB, 0 },
        { "same", 3 * MiB, 2 * MiB, 0 },
        { "same", 0, 2 * MiB, 0 },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void Resume_continues_only_a_matching_file_that_is_not_too_long(string storedKey, int onDisk, int total, long firstByte)
    {
        var data = Pattern(total);
        Server.RouteFile("/f", data);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // The part on disk is the file's own beginning, so only a wrong restart point shows in the result.
        File.WriteAllBytes(Target, onDisk <= total ? data[..onDisk] : Pattern(onDisk, seed: 5));
        Preferences.SetString(Target, storedKey);

        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: total, key: "same"));

        Assert.Equal(firstByte, Ranges().Min(r => RangeOf(r).First));
        Assert.Equal(data, File.ReadAllBytes(Target));
        // The new key must replace "other", or the next run would reject a good file.
        Assert.Equal("same", Preferences.GetString(Target, ""));
        Assert.Contains($"byteWrites: {firstByte}", InfoLines);
    }

    [Fact]
    public void A_complete_file_with_its_key_finishes_after_one_frame()
    {
        var data = Pattern(3 * MiB);
        Server.RouteFile("/f", data);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, data);
        Preferences.SetString(Target, Server.Url("/f"));

        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length));
        // Even with nothing to fetch, the task is not complete on return; it needs one frame.
        Assert.False(task.IsCompleted);
        Engine.Host.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Contains("download complete before", InfoLines);
        // The size was passed in, so not even a HEAD is sent.
        Assert.Empty(Server.Seen);
        Assert.Equal(data, File.ReadAllBytes(Target));
    }

    [Fact]
    public void Blocks_finishing_out_of_order_are_written_in_file_order()
    {
        var data = Pattern(4 * MiB);
        var file = Server.RouteFile("/f", data);
        file.Delay = start => start == 0 ? TimeSpan.FromSeconds(1.5) : TimeSpan.Zero;
        var seen = new List<(long Reported, long OnDisk)>();
        var threads = new HashSet<int>();
        var progress = new Recorder(p =>
        {
            // Pairs the size reported with the file length at that same moment, which shows what
            // has arrived but is not yet written.
            seen.Add((p.DownloadedSize, File.Exists(Target) ? new FileInfo(Target).Length : 0));
            threads.Add(Environment.CurrentManagedThreadId);
        });

        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, progress, totalSize: data.Length));

        // Every step ran on the main thread, the one running the frames.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);

        Assert.Equal(data, File.ReadAllBytes(Target));
        // While the first block is late the others wait in memory: progress counts them, the file stays empty.
        Assert.Contains(seen, s => s.OnDisk == 0 && s.Reported == 3 * MiB);
        // A list equal to its own sorted copy means the file length never went down between
        // reports.
        var onDisk = seen.Select(s => s.OnDisk).ToArray();
        Assert.Equal(onDisk.Order(), onDisk);
        Assert.Equal(4 * MiB, seen[^1].Reported);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void A_failing_block_is_retried_within_retry_count(int retryCount, bool succeeds)
    {
        var data = Pattern(5 * MiB);
        var file = Server.RouteFile("/f", data);
        // Block 1 fails twice. A retryCount of 2 allows three attempts, so the third succeeds; a
        // retryCount of 1 allows two, and the second failure ends the download.
        file.FailTimes(MiB, 2);
        // Later blocks are slow, so they are still in flight when block 1 gives up.
        file.Delay = start => start >= 2 * MiB ? TimeSpan.FromSeconds(succeeds ? 0.5 : 30) : TimeSpan.Zero;
        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, retryCount: retryCount));

        if (succeeds)
        {
            Engine.Run(task);
            Assert.Equal(data, File.ReadAllBytes(Target));
            Assert.Equal(3, Ranges().Count(r => r == $"bytes={MiB}-{2 * MiB - 1}"));
            return;
        }
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(task));
        Assert.Equal((WebRequestResult.ProtocolError, 500L, "HTTP/1.1 500 Internal Server Error"), (e.Result, e.StatusCode, e.Message));
        // The other blocks were aborted with the download; what was written stays for a resume.
        Assert.True(TestWebServer.Eventually(() => Server.InFlight == 0));
        // Of five blocks, block 0 is written and block 1 has failed, which leaves blocks 2, 3 and
        // 4 to be cut.
        Assert.Equal(3, Server.Aborted);
        Assert.Equal(data[..MiB], File.ReadAllBytes(Target));
        Assert.Equal(Server.Url("/f"), Preferences.GetString(Target, ""));
    }

    /// <summary>
    /// Messages name a block with an exclusive end, 0~1048576, but quote Content-Range with its
    /// inclusive end, 1048575. The total 2097162 is 2 MiB and 10 bytes. A 416 is a ProtocolError;
    /// answers with a success status but the wrong content are DataProcessingErrors.
    /// </summary>
    public static TheoryData<RawAnswer, WebRequestResult, long, string> BadAnswers => new()
    {
        { RawAnswer.IgnoreRange, WebRequestResult.DataProcessingError, 200, "block 0~1048576: status 200 instead of 206 Partial Content" },
        { RawAnswer.Short, WebRequestResult.DataProcessingError, 206, "block 0~1048576: body of 524288 bytes instead of 1048576" },
        { RawAnswer.Empty, WebRequestResult.DataProcessingError, 206, "block 0~1048576: body of 0 bytes instead of 1048576" },
        { RawAnswer.Long, WebRequestResult.DataProcessingError, 206, "block 0~1048576: response body of 1048676 bytes is longer than the 1048576 bytes expected" },
        { RawAnswer.WrongRange, WebRequestResult.DataProcessingError, 206, "block 0~1048576: Content-Range \"bytes 1-1048576/2097162\" instead of bytes 0-1048575/2097162" },
        { RawAnswer.OtherLength, WebRequestResult.DataProcessingError, 206, "block 0~1048576: Content-Range \"bytes 0-1048575/2097163\" instead of bytes 0-1048575/2097162" },
        { RawAnswer.UnknownLength, WebRequestResult.DataProcessingError, 206, "block 0~1048576: Content-Range \"bytes 0-1048575/*\" instead of bytes 0-1048575/2097162" },
        { RawAnswer.NotSatisfiable, WebRequestResult.ProtocolError, 416, "HTTP/1.1 416 Range Not Satisfiable" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_that_is_not_the_block_is_a_failed_attempt(RawAnswer bad, WebRequestResult result, long status, string message)
    {
        var data = Pattern(2 * MiB + 10);
        // The first answer for block 0 misbehaves; with a retry the second, honest one is taken.
        var once = new RawRangeResponder(data, (n, start) => start == 0 && n == 1 ? bad : RawAnswer.Honest);
        using var raw = new RawHttpServer(once.RespondAsync);
        Engine.Run(() => DownloadMultiThreadRenewal(raw.Url("/f"), Target, totalSize: data.Length, retryCount: 1));
        Assert.Equal(data, File.ReadAllBytes(Target));

        // Here the retry gets the same bad answer, so the failure reaches the caller.
        var always = new RawRangeResponder(data, (_, start) => start == 0 ? bad : RawAnswer.Honest);
        using var raw2 = new RawHttpServer(always.RespondAsync);
        // Target already holds the finished file of the first run, so the length check below needs
        // a path of its own.
        var target2 = Target + ".2";
        var e = Assert.Throws<WebRequestException>(() => Engine.Run(() => DownloadMultiThreadRenewal(raw2.Url("/f"), target2, totalSize: data.Length, retryCount: 1)));
        Assert.Equal((result, status, message), (e.Result, e.StatusCode, e.Message));
        // Blocks 1 and 2 were answered honestly, yet nothing may be written ahead of the missing
        // block 0. FileInfo.Length throws for a missing file, so this also shows the file was
        // created.
        Assert.Equal(0, new FileInfo(target2).Length);
    }
}
