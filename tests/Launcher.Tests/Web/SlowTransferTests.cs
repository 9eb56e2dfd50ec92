using System.Diagnostics;
using Engine;
using Engine.Web;
using Vu.Qel.Main.Tests.Web.Util;
using static Vu.Qel.Main.WebRequestUtil;

namespace Vu.Qel.Main.Tests.Web;

/// <summary>Downloads over a slow network and onto a slow disk: slow is not stalled, and slow costs no memory.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SlowTransferTests : WebTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_but_moving_transfer_outlasts_the_pause_time_out(bool ranged)
    {
        // 1.5 s of transfer, with new bytes every 1/50 s, against a pause time-out of 1 s.
        var data = Pattern(384 * 1024);
        var file = Server.RouteFile("/f", data);
        file.BytesPerSecond = 256 * 1024;

        Engine.Run(() => ranged
            ? DownloadMultiThreadRenewal(Server.Url("/f"), Target, totalSize: data.Length, downloadPauseTimeoutSeconds: 1)
            : DownloadFile(Server.Url("/f"), Target, totalSize: data.Length, downloadPauseTimeoutSeconds: 1));

        Assert.Equal(data, File.ReadAllBytes(Target));
        Assert.Empty(Warnings);
        Assert.Equal(0, Server.Aborted);
    }

    [Fact]
    public void The_ranged_loop_passes_once_per_tenth_of_a_second_however_many_frames_run()
    {
        var data = Pattern(2 * MiB);
        var file = Server.RouteFile("/f", data);
        file.BytesPerSecond = MiB;
        // Each pass reports progress once; besides those, the start makes two reports and the end one.
        var progress = new Recorder();
        var clock = Stopwatch.StartNew();
        long firstFrame = Time.FrameCount;

        Engine.Run(() => DownloadMultiThreadRenewal(Server.Url("/f"), Target, progress, totalSize: data.Length, threadCount: 2));

        double tenths = clock.Elapsed.TotalSeconds / 0.1;
        int passes = progress.Reports.Count - 3;
        long frames = Time.FrameCount - firstFrame;
        Assert.Equal(data, File.ReadAllBytes(Target));
        Assert.InRange(passes, tenths / 2, tenths + 2);
        Assert.True(frames > 3 * passes, $"{frames} frames for {passes} passes");
    }

    [Fact]
    public void A_disk_slower_than_the_network_holds_back_requests_and_memory()
    {
        const int threadCount = 2;
        var data = Pattern(12 * MiB);
        Server.RouteFile("/f", data);
        // The "disk" is a pipe whose reader takes nothing until it is let go: every write waits.
        var pipe = Path.Combine(Engine.Folder, "slow-disk");
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        using var letGo = new ManualResetEventSlim();
        var received = new MemoryStream();
        var reader = new Thread(() =>
        {
            using var disk = new FileStream(pipe, FileMode.Open, FileAccess.Read);
            letGo.Wait();
            disk.CopyTo(received);
        });
        reader.Start();
        long heldBefore = DownloadHandlerBuffer.HeldBytes;

        var task = Engine.Start(() => DownloadMultiThreadRenewal(Server.Url("/f"), pipe, totalSize: data.Length, threadCount: threadCount));
        Engine.RunUntil(() => Server.Seen.Count >= 2 * threadCount && Server.InFlight == 0);
        var until = DateTime.UtcNow.AddSeconds(0.5);
        long heldMost = 0;
        Engine.RunUntil(() =>
        {
            heldMost = Math.Max(heldMost, DownloadHandlerBuffer.HeldBytes - heldBefore);
            return DateTime.UtcNow > until;
        });

        // Blocks in flight and as many waiting for the disk, no more: nothing else is asked for meanwhile.
        Assert.Equal(2 * threadCount, Server.Seen.Count);
        Assert.InRange(heldMost, 1, 2L * threadCount * MiB);
        letGo.Set();
        Engine.Run(task);
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(data, received.ToArray());
    }
}
