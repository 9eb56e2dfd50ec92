namespace Engine.AssetPackages;

/// <summary>Where a downloader stands: files and bytes, in total and done.</summary>
/// <param name="TotalDownloadCount">Files to download.</param>
/// <param name="CurrentDownloadCount">Files verified and stored so far.</param>
/// <param name="TotalDownloadBytes">Bytes to download.</param>
/// <param name="CurrentDownloadBytes">Bytes received so far (never decreasing within a downloader).</param>
public readonly record struct DownloadProgress(int TotalDownloadCount, int CurrentDownloadCount, long TotalDownloadBytes, long CurrentDownloadBytes)
{
    /// <summary>Done bytes over total bytes; 1 when there is nothing to download.</summary>
    public float Progress => TotalDownloadBytes == 0 ? 1f : (float)((double)CurrentDownloadBytes / TotalDownloadBytes);
}

/// <summary>
/// Downloads what a package's active manifest needs and neither its cache nor its built-in folder holds, up to a
/// number of files at once, each file verified before it is stored. When one file fails after its tries, the
/// other requests are aborted (files verified by then stay) and the downloader fails naming file, URL and cause.
/// Beginning a failed downloader again fetches only what is still missing; beginning a succeeded one completes it
/// at once.
/// </summary>
public sealed class ResourceDownloaderOperation : AssetOperation
{
    private readonly AssetPackage? package;
    private readonly List<AssetEntry> files;
    private readonly string? refusal;
    private readonly int maxConcurrent;
    private readonly int tries;
    private readonly int timeout;
    private bool running;
    private long reportedBytes = -1;

    internal ResourceDownloaderOperation(AssetPackage? package, List<AssetEntry> files, string? refusal, int maxConcurrent, int failedTryAgain, int timeout)
    {
        this.package = package;
        this.files = files;
        this.refusal = refusal;
        this.maxConcurrent = Math.Max(1, maxConcurrent);
        tries = 1 + Math.Max(0, failedTryAgain);
        this.timeout = timeout;
        TotalDownloadCount = files.Count;
        foreach (var f in files) TotalDownloadBytes += f.Size;
    }

    /// <summary>Files to download.</summary>
    public int TotalDownloadCount { get; }

    /// <summary>Bytes to download (64-bit).</summary>
    public long TotalDownloadBytes { get; }

    /// <summary>Files verified and stored so far.</summary>
    public int CurrentDownloadCount { get; private set; }

    /// <summary>Bytes received so far; never decreases.</summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>Called on the main thread in each frame in which the progress moved, and once at the end of each run.</summary>
    public Action<DownloadProgress>? ProgressHandler { get; set; }

    /// <summary>The progress now.</summary>
    public DownloadProgress Progress => new(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);

    /// <summary>Starts (or starts again) the download; does nothing while it runs.</summary>
    public void BeginDownload()
    {
        if (running) return;
        if (Status == EOperationStatus.Succeeded)
        {
            CurrentDownloadCount = TotalDownloadCount;
            CurrentDownloadBytes = TotalDownloadBytes;
            Restart();
            Report(force: true);
            Succeed();
            return;
        }
        Restart();
        running = true;
        Run(RunAsync);
    }

    private async Task RunAsync()
    {
        try
        {
            await FrameTask.NextFrame();
            if (refusal is not null) throw new AssetPackageException(refusal);
            await package!.WaitOpenForDownload();
            var pending = new Queue<AssetEntry>();
            long doneBytes = 0;
            var doneCount = 0;
            foreach (var f in files)
            {
                if (package.IsCached(f)) { doneBytes += f.Size; doneCount++; }
                else pending.Enqueue(f);
            }
            CurrentDownloadCount = doneCount;
            var inFlight = new List<FileDownload>();
            string? error = null;
            while (true)
            {
                while (inFlight.Count < maxConcurrent && pending.Count > 0) inFlight.Add(package.StartDownload(pending.Dequeue(), tries, timeout));
                long flying = 0;
                for (var i = inFlight.Count - 1; i >= 0; i--)
                {
                    var d = inFlight[i];
                    if (!d.Step())
                    {
                        flying += d.BytesInFlight;
                        continue;
                    }
                    inFlight.RemoveAt(i);
                    if (d.Succeeded)
                    {
                        doneBytes += d.Entry.Size;
                        CurrentDownloadCount++;
                    }
                    else error ??= d.Error;
                }
                if (error is not null)
                {
                    foreach (var d in inFlight) d.Abort();
                    break;
                }
                CurrentDownloadBytes = Math.Max(CurrentDownloadBytes, Math.Min(TotalDownloadBytes, doneBytes + flying));
                if (inFlight.Count == 0 && pending.Count == 0) break;
                Report(force: false);
                await FrameTask.NextFrame();
            }
            running = false;
            Report(force: true);
            if (error is null) Succeed();
            else Fail(error);
        }
        finally { running = false; }
    }

    private void Report(bool force)
    {
        if (!force && CurrentDownloadBytes == reportedBytes) return;
        reportedBytes = CurrentDownloadBytes;
        ProgressHandler?.Invoke(Progress);
    }
}
