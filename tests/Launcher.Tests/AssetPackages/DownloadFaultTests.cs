/*
 * Checks how a package's downloads and loads behave when the server or the disk delivers bad, slow
 * or broken data. A test builds version 1 of a package on a local web server, opens it in host
 * mode and updates its manifest, since the file names in the routes come from that manifest. It
 * then replaces the route of one file with a faulty handler, or alters files on disk, and begins a
 * downloader or a load. Downloads advance only while the kit waits or pumps frames, so engine time
 * and real time run apart. Outcomes are read from the status, the error text, the byte counters,
 * the cache folder and the requests the server saw.
 */
using System.Text;
using Engine.AssetPackages;
using Microsoft.AspNetCore.Http;
using Vu.Qel.Main.Tests.Web.Servers;

namespace Vu.Qel.Main.Tests.AssetPackages;

/// <summary>
/// Packages are opened by name through static state and the tests here share the name
/// DefaultPackage, so the collection keeps them from running in parallel with its other tests.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class DownloadFaultTests
{
    /// <summary>
    /// One-byte characters, so the file is exactly 3000 bytes; the sizes 2999, 3001 and 3003 and
    /// the changed index 1234 below all depend on this length.
    /// </summary>
    private static readonly string Big = new('a', 3000);

    /// <summary>Version 1 ("A" 3000 bytes, "B" 3 bytes) on the server, the package opened in host mode and updated to it.</summary>
    private static (AssetPackage Package, Dictionary<string, FileRoute> Routes, string PathOfA) Started(PackageKit kit)
    {
        kit.BuildServer("DefaultPackage", "1", ("A.txt", Big), ("B.txt", "bee"));
        var routes = kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(package.UpdatePackageManifestAsync("1")).Status);
        // The served name can be read only after the manifest update above, because the entry
        // comes from the active manifest.
        return (package, routes, "/res/DefaultPackage/" + package.GetAssetEntry("A")!.File);
    }

    /// <summary>As <see cref="Started"/>, with every file downloaded into the cache.</summary>
    private static (AssetPackage Package, string PathOfA) Downloaded(PackageKit kit)
    {
        var (package, _, pathOfA) = Started(kit);
        // The second argument is the number of further tries after the first. With 0, A is
        // requested exactly once here, so tests that build on this count 2 requests after one
        // refetch.
        var downloader = package.CreateResourceDownloader(10, 0);
        downloader.BeginDownload();
        Assert.Equal(EOperationStatus.Succeeded, kit.Wait(downloader).Status);
        return (package, pathOfA);
    }

    /// <summary>Answers with a body, chunked unless <paramref name="withLength"/> sends its "Content-Length".</summary>
    private static RequestDelegate Body(byte[] bytes, int status = 200, string type = "text/plain", bool withLength = false) => async c =>
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = type;
        // Without a length the client learns the size only by reading to the end, which is why an
        // oversized body gives a different error in each of the two forms.
        if (withLength) c.Response.ContentLength = bytes.Length;
        await c.Response.Body.WriteAsync(bytes);
    };

    /// <summary>Answers with <paramref name="bad"/> the first <paramref name="times"/> requests, then serves the file honestly.</summary>
    private static Func<FileRoute, RequestDelegate> Faulty(int times, Func<byte[], RequestDelegate> bad) => route =>
    {
        // The count starts when the handler is built for a route and is shared by its requests,
        // which may run on different threads, hence the interlocked decrement. With times = 3 it
        // yields 2, 1, 0 for three bad answers, then -1 for the honest one.
        var left = times;
        return c => Interlocked.Decrement(ref left) >= 0 ? bad(route.Data)(c) : route.HandleAsync(c);
    };

    private static byte[] Tampered(byte[] data)
    {
        var copy = (byte[])data.Clone();
        // Flips the lowest bit of one byte in a copy: the size stays 3000, so only the hash can
        // reveal it, and the route's own data remains intact for later honest answers.
        copy[1234] ^= 1;
        return copy;
    }

    private static RequestDelegate Reset(byte[] data) => async c =>
    {
        c.Response.ContentLength = data.Length;
        await c.Response.Body.WriteAsync(data.AsMemory(0, 100));
        // The flush sends the headers and the first 100 of the 3000 announced bytes before the
        // abort, so the connection breaks in the middle of the body.
        await c.Response.Body.FlushAsync();
        c.Abort();
    };

    /// <summary>
    /// The third value is text the error must contain, or null when the download must recover. A
    /// count of 99 outlasts the four tries of the test, while 3 bad answers leave just the last try
    /// to succeed. The HTML page has status 200 and is refused for its 46 bytes.
    /// </summary>
    public static TheoryData<string, Func<FileRoute, RequestDelegate>, string?> Faults => new()
    {
        { "same-size tampered", Faulty(99, d => Body(Tampered(d))), "the SHA-256 of the body is" },
        { "short", Faulty(99, d => Body(d[..2999])), "the body has 2999 bytes, the manifest lists 3000" },
        { "long", Faulty(99, d => Body([.. d, 0], withLength: true)), "the server sends 3001 bytes, the manifest lists 3000" },
        { "long, chunked", Faulty(99, d => Body([.. d, 0])), "the body is longer than the 3000 bytes the manifest lists" },
        { "HTML page with 200", Faulty(99, _ => Body(Encoding.UTF8.GetBytes("<html><body>Sign in to the Wi-Fi</body></html>"), type: "text/html")), "the body has 46 bytes, the manifest lists 3000" },
        { "500 always", Faulty(99, _ => Body(Encoding.UTF8.GetBytes("oops"), 500)), "HTTP 500" },
        { "reset always", Faulty(99, Reset), "" },
        { "500 then 200", Faulty(1, _ => Body(Encoding.UTF8.GetBytes("oops"), 500)), null },
        { "tampered then honest", Faulty(3, d => Body(Tampered(d))), null },
        { "reset then honest", Faulty(2, Reset), null },
    };

    /// <summary>
    /// Runs each fault against A with B left healthy. Either a retry stores the right bytes, or the
    /// downloader fails with the cause; in both cases no temporary file remains and version 1 stays
    /// active.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_verified_or_in_a_clear_error_with_cache_and_manifest_intact(string _, Func<FileRoute, RequestDelegate> fault, string? cause)
    {
        using var kit = new PackageKit();
        var (package, routes, pathOfA) = Started(kit);
        var fileA = package.GetAssetEntry("A")!.File;
        // The honest route is handed to the fault, so that the handler can derive bad bytes from
        // it and fall back to it later.
        kit.Server.Route(pathOfA, fault(routes["DefaultPackage/" + fileA]));

        var downloader = package.CreateResourceDownloader(1, 3);
        downloader.BeginDownload();
        kit.Wait(downloader);

        var cache = kit.CacheOf("DefaultPackage");
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
        Assert.Equal("1", package.GetPackageVersion());
        if (cause is null)
        {
            Assert.Equal(EOperationStatus.Succeeded, downloader.Status);
            Assert.Equal(Big, kit.WaitHandle(package.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
            return;
        }
        Assert.Equal(EOperationStatus.Failed, downloader.Status);
        Assert.StartsWith($"downloading \"{fileA}\" from {kit.Server.Url(pathOfA)} failed: ", downloader.Error);
        Assert.Contains(cause, downloader.Error);
        // One first try plus three retries.
        Assert.Equal(4, kit.Server.SeenFor(pathOfA).Count);
        Assert.False(File.Exists(Path.Combine(cache, fileA)));
        // The good file still loads; a load of the bad one fails the same way, naming it.
        Assert.Equal("bee", kit.WaitHandle(package.LoadAssetAsync<TextAsset>("B")).AssetObject!.Text);
        // A never reached the cache, so this load starts a download of its own and meets the same
        // fault.
        var load = kit.WaitHandle(package.LoadAssetAsync<TextAsset>("A"));
        Assert.StartsWith("loading \"A\" of the package \"DefaultPackage\" failed: downloading", load.LastError);
        Assert.Contains(cause, load.LastError);
    }

    /// <summary>
    /// Only B's 3 bytes may count as progress, even though 2000 bytes of A's error page have
    /// already been sent.
    /// </summary>
    [Fact]
    public void An_error_page_still_arriving_never_counts_as_downloaded_bytes()
    {
        using var kit = new PackageKit();
        var (package, _, pathOfA) = Started(kit);
        var release = new TaskCompletionSource();
        var pageSent = new TaskCompletionSource();
        kit.Server.Route(pathOfA, async c =>
        {
            // The error page arrives at once; the answer then stays open while the downloader looks on.
            c.Response.StatusCode = 503;
            await c.Response.Body.WriteAsync(new byte[2000]);
            await c.Response.Body.FlushAsync();
            pageSent.TrySetResult();
            await release.Task;
        });
        var downloader = package.CreateResourceDownloader(10, 0);
        downloader.BeginDownload();
        // Waits for both events: the page has left the server and B is complete. Checking earlier
        // could pass merely because nothing had arrived yet.
        kit.Pump(() => pageSent.Task.IsCompleted && downloader.CurrentDownloadCount == 1, 1.0 / 60);
        var frames = 0;
        // Runs 21 more frames with short real pauses, giving the downloader time to read the page
        // and miscount it if it were going to.
        kit.Pump(() => ++frames > 20, 1.0 / 60, sleepMilliseconds: 5);
        Assert.Equal(3L, downloader.CurrentDownloadBytes);
        // The handler is still waiting on this; releasing it lets the answer end so the downloader
        // can finish.
        release.SetResult();
        kit.Wait(downloader);
        Assert.Equal((EOperationStatus.Failed, 1, 3L), (downloader.Status, downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
    }

    /// <summary>
    /// Reuses one downloader for three runs: A fails, A recovers, then nothing is left to fetch.
    /// </summary>
    [Fact]
    public void A_failed_downloader_begun_again_fetches_only_the_rest_and_a_succeeded_one_completes_at_once()
    {
        using var kit = new PackageKit();
        var (package, routes, pathOfA) = Started(kit);
        var honest = routes["DefaultPackage/" + package.GetAssetEntry("A")!.File];
        var broken = true;
        // The flag is read on each request, so clearing it later repairs the route without
        // replacing it.
        kit.Server.Route(pathOfA, c => broken ? Body([1, 2, 3], 503)(c) : honest.HandleAsync(c));
        var downloader = package.CreateResourceDownloader(10, 1);
        var completions = new List<EOperationStatus>();
        downloader.Completed += op => completions.Add(op.Status);

        downloader.BeginDownload();
        kit.Wait(downloader);
        Assert.Equal((EOperationStatus.Failed, 1, 3L), (downloader.Status, downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));

        broken = false;
        downloader.BeginDownload();
        Assert.False(downloader.IsDone);
        kit.Wait(downloader);
        Assert.Equal((EOperationStatus.Succeeded, 2, 3003L), (downloader.Status, downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
        Assert.Single(kit.Server.SeenFor("/res/DefaultPackage/" + package.GetAssetEntry("B")!.File));
        // Two requests from the failed run (one try and one retry) and one from the second run.
        Assert.Equal(3, kit.Server.SeenFor(pathOfA).Count);

        var progress = new List<DownloadProgress>();
        downloader.ProgressHandler = progress.Add;
        downloader.BeginDownload();
        // No frame is pumped after the third start, so the success must be set within
        // BeginDownload itself.
        Assert.Equal(EOperationStatus.Succeeded, downloader.Status);
        Assert.Equal([EOperationStatus.Failed, EOperationStatus.Succeeded, EOperationStatus.Succeeded], completions);
        // The handler was attached only before the third run, which reports once, already
        // complete: 3000 + 3 = 3003 bytes.
        Assert.Equal(new DownloadProgress(2, 2, 3003, 3003), Assert.Single(progress));
        Assert.Equal(1f, progress[0].Progress);
    }

    [Fact]
    public void A_failed_file_aborts_the_others_and_files_verified_by_then_stay()
    {
        using var kit = new PackageKit();
        kit.BuildServer("DefaultPackage", "1", ("A.txt", "broken"), ("B.txt", new string('b', 5000)), ("C.txt", "fine"));
        var routes = kit.Serve();
        var (package, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        kit.Wait(package.UpdatePackageManifestAsync("1"));
        string FileOf(string address) => package.GetAssetEntry(address)!.File;
        var held = routes["DefaultPackage/" + FileOf("B")];
        // Holds B's answer open and is never completed, so B's request can end only by being
        // aborted.
        held.Gate = new TaskCompletionSource();
        var c = routes["DefaultPackage/" + FileOf("C")];
        kit.Server.Route("/res/DefaultPackage/" + FileOf("A"), async ctx =>
        {
            // A fails only once C is stored and B is in flight, so the abort has something to stop.
            await TestWebServer.EventuallyAsync(() => c.Gets > 0 && held.Gets > 0);
            // A counted request shows only that C was asked for; the delay gives its 4 bytes time
            // to be verified and stored.
            await Task.Delay(50);
            ctx.Response.StatusCode = 500;
        });

        // Three downloads at once are needed: A and B each occupy a place while they wait, and C
        // must still get through.
        var downloader = package.CreateResourceDownloader(3, 0);
        downloader.BeginDownload();
        kit.Wait(downloader);
        Assert.Equal(EOperationStatus.Failed, downloader.Status);
        Assert.StartsWith($"downloading \"{FileOf("A")}\"", downloader.Error);
        // The server notices a dropped connection a little later than the client, so the count is
        // polled.
        Assert.True(TestWebServer.Eventually(() => kit.Server.Aborted >= 1), "the held request of B was aborted");
        var cache = kit.CacheOf("DefaultPackage");
        Assert.Equal([FileOf("C")], Directory.GetFiles(cache).Select(Path.GetFileName));
        Assert.Equal((1, 4L), (downloader.CurrentDownloadCount, downloader.CurrentDownloadBytes));
    }

    [Fact]
    public void A_stalled_try_fails_after_60_seconds_of_engine_time_and_the_next_try_completes()
    {
        using var kit = new PackageKit();
        var (package, routes, pathOfA) = Started(kit);
        routes["DefaultPackage/" + package.GetAssetEntry("A")!.File].StallTimes(0, 1);
        var downloader = package.CreateResourceDownloader(2, 1);
        downloader.BeginDownload();
        var startedAt = kit.Clock.Now;
        // Each frame adds 0.25 s of engine time but sleeps 2 ms, so the 60 s limit is reached
        // after 240 frames without a real minute passing.
        kit.Pump(() => downloader.IsDone, secondsPerFrame: 0.25, sleepMilliseconds: 2);
        Assert.Equal(EOperationStatus.Succeeded, downloader.Status);
        // The lower bound proves the stalled try was given its full 60 s; the remaining 10 s leave
        // room for the second try.
        Assert.InRange(kit.Clock.Now - startedAt, 60, 70);
        Assert.Equal(2, kit.Server.SeenFor(pathOfA).Count);
    }

    [Fact]
    public void A_dripping_server_fails_a_try_below_one_KiB_per_second()
    {
        using var kit = new PackageKit();
        var (package, _, pathOfA) = Started(kit);
        kit.Server.Route(pathOfA, async c =>
        {
            c.Response.ContentLength = 3000;
            // Bytes keep arriving, so the connection is never silent; the loop ends when the
            // client drops the request.
            while (!c.RequestAborted.IsCancellationRequested)
            {
                await c.Response.Body.WriteAsync(new byte[] { (byte)'a' }, c.RequestAborted);
                await c.Response.Body.FlushAsync(c.RequestAborted);
                await Task.Delay(5, c.RequestAborted);
            }
        });
        var downloader = package.CreateResourceDownloader(2, 0);
        downloader.BeginDownload();
        // A frame counts as 1 s but sleeps 20 ms, in which about four bytes arrive at one per 5
        // ms. That is far below 1024 per second, and 60 frames bring far fewer than the 3000 bytes
        // that would complete the file.
        kit.Pump(() => downloader.IsDone, secondsPerFrame: 1, sleepMilliseconds: 20);
        Assert.Equal(EOperationStatus.Failed, downloader.Status);
        Assert.EndsWith("failed: fewer than 1024 bytes per second arrived over 60 s", downloader.Error);
    }

    [Fact]
    public void Bytes_changed_on_disk_at_the_right_size_are_never_served_from_the_cache_or_the_built_in_folder()
    {
        using var kit = new PackageKit();
        var (package, pathOfA) = Downloaded(kit);
        var cachedA = Path.Combine(kit.CacheOf("DefaultPackage"), package.GetAssetEntry("A")!.File);
        // Same length as the real content, so a size check alone would accept it.
        File.WriteAllText(cachedA, new string('z', 3000));

        Assert.Equal(Big, kit.WaitHandle(package.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
        // One request from the first download and one from the load, which rejected the cached
        // bytes and replaced them.
        Assert.Equal(2, kit.Server.SeenFor(pathOfA).Count);
        Assert.Equal(Big, File.ReadAllText(cachedA));

        kit.BuildBuiltin("BuiltInPackage", "1", ("AOTDll_List.txt", "Engine"));
        var shipped = Directory.GetFiles(kit.BuiltinFolder("BuiltInPackage"), "*.txt").Single();
        // Also keeps the length, six characters. An offline package has no server to fetch a good
        // copy from, so this load must fail instead of repairing the file.
        File.WriteAllText(shipped, "Engino");
        var (builtin, _) = kit.Open("BuiltInPackage", new OfflineModeOptions());
        var load = kit.WaitHandle(builtin.LoadAssetAsync<TextAsset>("AOTDll_List"));
        Assert.Equal(EOperationStatus.Failed, load.Status);
        Assert.EndsWith($"the built-in file {Path.GetFileName(shipped)} is missing or does not match the manifest", load.LastError);
    }

    [Fact]
    public void Stale_temporary_files_go_at_opening_and_a_truncated_cache_file_is_fetched_again()
    {
        using var kit = new PackageKit();
        var (package, pathOfA) = Downloaded(kit);

        var cache = kit.CacheOf("DefaultPackage");
        var cachedA = Path.Combine(cache, package.GetAssetEntry("A")!.File);
        File.WriteAllText(cachedA, Big[..10]);
        File.WriteAllText(cachedA + ".0123456789ab.tmp", "left by a stopped download");
        // The cleanup happens on opening, so the package is destroyed first and then opened again
        // under the same name.
        AssetPackageManager.DestroyPackage("DefaultPackage");
        var (reopened, _) = kit.Open("DefaultPackage", kit.HostOptions("DefaultPackage"));
        Assert.Empty(Directory.GetFiles(cache, "*.tmp"));
        // No manifest update was requested after reopening, so the version must come from what was
        // kept on disk.
        Assert.Equal("1", reopened.GetPackageVersion());

        var again = reopened.CreateResourceDownloader(10, 0);
        // The 10-byte file counts as missing while the intact B does not. This downloader is never
        // begun; the load below does the fetching.
        Assert.Equal((1, 3000L), (again.TotalDownloadCount, again.TotalDownloadBytes));
        Assert.Equal(Big, kit.WaitHandle(reopened.LoadAssetAsync<TextAsset>("A")).AssetObject!.Text);
        Assert.Equal(2, kit.Server.SeenFor(pathOfA).Count);
        Assert.Equal(3000, new FileInfo(cachedA).Length);
    }
}
