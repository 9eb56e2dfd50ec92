using System.Globalization;
using Engine.Web;

namespace Vu.Qel.Main;

public static partial class WebRequestUtil
{
    private const int MinBlockSize = 1024 * 1024;
    private const int MaxBlockSize = 16 * MinBlockSize;
    private const int MaxThreadCount = 16;

    /// <summary>
    /// Downloads <paramref name="url"/> (blanks sent as "%20") into <paramref name="path"/> in byte ranges of
    /// <paramref name="blockSize"/> with up to <paramref name="threadCount"/> requests in flight, writing the
    /// blocks in file order. A partly written file whose resume entry holds <paramref name="key"/> is continued
    /// where it ends; the entry is stored before the first block and stays after the download.
    /// </summary>
    /// <param name="url">The file's URL; the server must answer "Range" requests.</param>
    /// <param name="path">The target file; the path as passed names its resume entry.</param>
    /// <param name="progress">Receives (total, bytes written plus bytes of blocks in flight) about every 0.1 s.</param>
    /// <param name="cancellationToken">Aborts every block request and ends with the cancellation error.</param>
    /// <param name="totalSize">The file's size; below 1 asks the server with a HEAD first.</param>
    /// <param name="key">The download's identity for resuming; null means the URL.</param>
    /// <param name="retryCount">Re-requests allowed per block; negative counts as 0.</param>
    /// <param name="threadCount">Blocks in flight, clamped to 1..16.</param>
    /// <param name="blockSize">Bytes per block, clamped to 1 MiB..16 MiB.</param>
    /// <param name="downloadPauseTimeoutSeconds">Seconds without a new byte after which a block is re-requested;
    /// below 1 turns stall detection off.</param>
    /// <exception cref="WebRequestException">A block failed or stalled more than <paramref name="retryCount"/>
    /// times, a block's answer was not its range, or the HEAD failed.</exception>
    public static async Task DownloadMultiThreadRenewal(string url, string path, IProgress<DownloadProgress>? progress = null, CancellationToken cancellationToken = default,
        long totalSize = -1, string? key = null, int retryCount = 0, int threadCount = 8, int blockSize = 1048576, int downloadPauseTimeoutSeconds = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        url = ChangeUrl(url);
        Report(progress, totalSize, 0);
        key ??= url;
        threadCount = Math.Clamp(threadCount, 1, MaxThreadCount);
        blockSize = Math.Clamp(blockSize, MinBlockSize, MaxBlockSize);

        long total = totalSize;
        // The server's validator of the file, known only from a HEAD: it makes a resume of a changed file
        // start over, and a block of a file that changes meanwhile fail, instead of mixing two contents.
        string? validator = null;
        if (total < 1)
        {
            (total, validator) = await HeadAsync(url, cancellationToken);
            validator ??= "";
            Report(progress, total, 0);
        }

        long written = ResumePoint(path, key, total, validator);

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0, FileOptions.Asynchronous);
        Log.Debug("byteWrites: {0}", written);
        Report(progress, total, written);

        if (written == total)
        {
            await NextFrameAsync(cancellationToken);
            Log.Debug("download complete before");
            return;
        }

        // A file that is not seekable (a pipe) can only be written from its start.
        if (written != 0) file.Position = written;
        var blocks = new Queue<DownloadThreadData>(threadCount);
        var writer = new BlockWriter(file);
        try
        {
            long nextStart = written;
            float tick = RealtimeNow();
            while (written != total)
            {
                cancellationToken.ThrowIfCancellationRequested();
                // A failed write (a full disk, say) ends the download at the next pass.
                if (writer.Tail.IsFaulted) await writer.Tail;

                // Only blocks at the head of the queue are taken, so the file grows in order and a resume can
                // continue at its end. An empty body never counts as arrived (it is a failed attempt), so each
                // block taken advances the file. "written" counts the bytes handed to the writer.
                // A disk slower than the network holds blocks back here, in the queue, so no more are requested
                // and memory stays bounded: threadCount blocks in flight and as many waiting to be written.
                while (blocks.Count > 0 && writer.Pending < threadCount && BlockVerdict(blocks.Peek(), total) is null)
                {
                    var block = blocks.Dequeue();
                    written += block.EndBytes - block.StartBytes;
                    writer.Write(block);
                }

                float now = RealtimeNow();
                while (blocks.Count < threadCount && nextStart < total)
                {
                    long end = Math.Min(total, nextStart + blockSize);
                    blocks.Enqueue(new DownloadThreadData
                    {
                        Request = DownloadPackage(url, nextStart, end, validator),
                        StartBytes = nextStart,
                        EndBytes = end,
                        LastDownloadingTime = now,
                    });
                    nextStart = end;
                }

                // Once the last block is handed over there is nothing left to poll.
                if (written == total) break;

                // One pass per 0.1 s, paced from the previous pass so a slow frame does not shift the rhythm.
                float wait = tick + TickSeconds - now;
                if (wait > 0)
                {
                    await DelayRealtimeAsync((int)(wait * 1000), cancellationToken);
                    tick += TickSeconds;
                }
                else
                {
                    await NextFrameAsync(cancellationToken);
                    tick = now;
                }

                long inFlight = 0;
                float t = RealtimeNow();
                foreach (var block in blocks)
                {
                    if (block.Request.IsDone)
                    {
                        if (BlockVerdict(block, total) is { } failure)
                        {
                            if (block.RetryCount >= retryCount) throw failure;
                            Renew(block, url, validator, t);
                            continue;
                        }
                    }
                    else if (downloadPauseTimeoutSeconds >= 1)
                    {
                        ulong bytes = block.Request.DownloadedBytes;
                        if (bytes != block.LastDownloadingBytes)
                        {
                            block.LastDownloadingBytes = bytes;
                            block.LastDownloadingTime = t;
                        }
                        else if (t - block.LastDownloadingTime > downloadPauseTimeoutSeconds)
                        {
                            if (block.RetryCount >= retryCount)
                                throw new WebRequestException(WebRequestResult.InProgress, 0, DownloadTimeout);
                            Log.Warning("download pause timeout retry");
                            Renew(block, url, validator, t);
                            continue;
                        }
                    }
                    inFlight += (long)block.Request.DownloadedBytes;
                }
                Report(progress, total, written + inFlight);
            }
            await writer.Tail;
            Report(progress, total, written);
        }
        finally
        {
            // Every way out: no request keeps running (and using the player's bandwidth) for a download
            // that has ended, and the file is closed only after the blocks handed over have landed in it.
            foreach (var block in blocks) block.Request.Dispose();
            // A write error here has surfaced already, or gives way to the failure that is ending the download.
            try { await writer.Tail; }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Decides where the ranged download starts: at the end of a file left by an earlier run with the same
    /// key and no longer than the total, otherwise at 0 (the old file is deleted). With a
    /// <paramref name="validator"/> from this run's HEAD ("" when the server gave none) the file must also
    /// have been written from the same version of the server's file; without one (the caller gave the total)
    /// the stored validator is not compared. Stores the key and the validator first.
    /// </summary>
    private static long ResumePoint(string path, string key, long total, string? validator)
    {
        var info = new FileInfo(path);
        long length = info.Exists ? info.Length : 0;
        long written = length;
        if (length >= 1 && (GetResumeEntry(path) != key || total < length)) written = 0;
        if (length >= 1 && validator is { Length: > 0 } && GetValidatorEntry(path) != validator) written = 0;
        // Without a HEAD the stored validator still describes a file that is continued, and nothing of one
        // that starts over.
        SetResumeEntry(path, key, validator ?? (written >= 1 ? GetValidatorEntry(path) : ""));
        if (written < length) File.Delete(path);
        return written;
    }

    /// <summary>Makes and sends the request of one block: a GET with "Range" naming its first and last byte
    /// (and "If-Range" with the file's validator when known), into a buffer that takes no more than the block.</summary>
    private static WebRequest DownloadPackage(string url, long start, long end, string? validator)
    {
        Log.Debug("Request Data ({0}~{1}):{2}", start, end, url);
        var request = new WebRequest(url, WebRequest.MethodGet, new DownloadHandlerBuffer(end - start));
        request.SetRequestHeader("Range", string.Create(CultureInfo.InvariantCulture, $"bytes={start}-{end - 1}"));
        // A file changed since the HEAD then answers 200 with its new content, which fails the block.
        if (!string.IsNullOrEmpty(validator)) request.SetRequestHeader("If-Range", validator);
        request.SendWebRequest();
        return request;
    }

    private static void Renew(DownloadThreadData block, string url, string? validator, float now)
    {
        block.Request.Dispose();
        block.RetryCount++;
        block.Request = DownloadPackage(url, block.StartBytes, block.EndBytes, validator);
        block.LastDownloadingBytes = 0;
        block.LastDownloadingTime = now;
    }

    /// <summary>
    /// Null for a block that arrived whole and may be written; otherwise why it failed. A request that
    /// ended "successfully" still fails when its answer is not exactly the block's range: a 206 whose
    /// "Content-Range" names the block's first and last byte and a body of the block's length, or a 200
    /// with the whole file for a block that spans the whole file. Still-running blocks also give a
    /// (never thrown) failure so the writer stops at them.
    /// </summary>
    private static WebRequestException? BlockVerdict(DownloadThreadData block, long total)
    {
        var request = block.Request;
        if (!request.IsDone) return NotYet;
        var result = request.Result;
        if (result != WebRequestResult.Success && result != WebRequestResult.DataProcessingError)
            return new WebRequestException(result, request.ResponseCode, request.Error ?? "");

        // The answer arrived (whole, or cut at the block's length): say first whether it was the block at all.
        long code = request.ResponseCode;
        long expected = block.EndBytes - block.StartBytes;
        bool wholeFile = code == 200 && block.StartBytes == 0 && block.EndBytes == total;
        string? wrong;
        if (code != 206 && !wholeFile)
            wrong = $"status {code} instead of 206 Partial Content";
        else if (result == WebRequestResult.DataProcessingError)
            wrong = request.Error;
        else if (!wholeFile && !RangeMatches(request.GetResponseHeader("Content-Range"), block.StartBytes, block.EndBytes - 1, total))
            wrong = $"Content-Range \"{request.GetResponseHeader("Content-Range")}\" instead of bytes {block.StartBytes}-{block.EndBytes - 1}/{total}";
        else
        {
            long length = ((DownloadHandlerBuffer)request.DownloadHandler!).Length;
            wrong = length == expected ? null : $"body of {length} bytes instead of {expected}";
        }
        return wrong is null ? null
            : new WebRequestException(WebRequestResult.DataProcessingError, code, $"block {block.StartBytes}~{block.EndBytes}: {wrong}");
    }

    private static readonly WebRequestException NotYet = new(WebRequestResult.InProgress, 0, "block in flight");

    /// <summary>Whether a "Content-Range" value is "bytes first-last/total" for exactly these bytes of a file of
    /// exactly this length: a block of a file of another length (or of an unknown one, "*") is not a block of
    /// the file being downloaded.</summary>
    private static bool RangeMatches(string? contentRange, long first, long last, long total)
    {
        if (contentRange is null) return false;
        var text = contentRange.AsSpan().Trim();
        if (!text.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        text = text["bytes ".Length..].TrimStart();
        int slash = text.IndexOf('/');
        if (slash < 0
            || !long.TryParse(text[(slash + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long complete)
            || complete != total)
            return false;
        text = text[..slash].TrimEnd();
        int dash = text.IndexOf('-');
        return dash > 0
            && long.TryParse(text[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out long a)
            && long.TryParse(text[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long b)
            && a == first && b == last;
    }

    /// <summary>
    /// Writes arrived blocks to the file in the order handed over, one after another and off the main thread,
    /// while the download goes on: a slow disk then neither idles the connections nor freezes the frame, and
    /// the passes keep their rhythm. Each block is freed as soon as it is written.
    /// </summary>
    private sealed class BlockWriter(FileStream file)
    {
        /// <summary>Completes when every block handed over so far is in the file; faults with the first write error.</summary>
        public Task Tail { get; private set; } = Task.CompletedTask;

        /// <summary>Blocks handed over and not yet written.</summary>
        public int Pending { get; private set; }

        public void Write(DownloadThreadData block)
        {
            Pending++;
            Tail = WriteAfterAsync(Tail, block);
        }

        private async Task WriteAfterAsync(Task previous, DownloadThreadData block)
        {
            try
            {
                await previous;
                await ((DownloadHandlerBuffer)block.Request.DownloadHandler!).WriteToAsync(file);
            }
            finally
            {
                block.Request.Dispose();
                Pending--;
            }
        }
    }

    /// <summary>One block in flight of the ranged download.</summary>
    private sealed class DownloadThreadData
    {
        /// <summary>The block's current request.</summary>
        public WebRequest Request = null!;
        /// <summary>Re-requests made for this block so far.</summary>
        public int RetryCount;
        /// <summary>The block's first byte.</summary>
        public long StartBytes;
        /// <summary>One past the block's last byte.</summary>
        public long EndBytes;
        /// <summary>Real time when the block last made progress.</summary>
        public float LastDownloadingTime;
        /// <summary>The request's downloaded byte count at that time.</summary>
        public ulong LastDownloadingBytes;
    }
}
