using Engine.Web;

namespace Engine.AssetPackages;

/// <summary>
/// The download of one content file into a package's cache, stepped once per frame: tries alternate between
/// the default and the fallback host; each try streams into a verified temporary file that is renamed into place
/// only when it matches the entry. A try fails when no byte arrives for the time-out, or when fewer than 1 KiB per
/// second arrive over a whole time-out, both on the engine's real-time clock.
/// </summary>
internal sealed class FileDownload
{
    internal const long MinimumBytesPerSecond = 1024;

    private readonly AssetEntry entry;
    private readonly string[] hosts;
    private readonly string finalPath;
    private readonly double timeout;
    private int triesLeft;
    private int tryIndex;
    private WebRequest? request;
    private VerifiedFileHandler? handler;
    private double lastByteAt;
    private ulong lastBytes;
    private double windowStart;
    private ulong windowBytes;

    internal FileDownload(AssetEntry entry, string[] hosts, string cacheFolder, int tries, int timeoutSeconds)
    {
        this.entry = entry;
        this.hosts = hosts;
        finalPath = Path.Combine(cacheFolder, entry.File);
        triesLeft = Math.Max(1, tries);
        timeout = timeoutSeconds > 0 ? timeoutSeconds : 60;
    }

    internal AssetEntry Entry => entry;

    /// <summary>
    /// Body bytes of the current try, at most the entry's size; none while the answer is not a success, so an
    /// error page never counts as progress (the downloader's byte count never goes back down).
    /// </summary>
    internal long BytesInFlight =>
        request is null || request.ResponseCode is < 200 or >= 300
            ? 0
            : (long)Math.Min(request.DownloadedBytes, (ulong)Math.Max(0, entry.Size));

    /// <summary>The failure of the last try (file, URL and cause), once the download has failed.</summary>
    internal string? Error { get; private set; }

    internal bool IsDone { get; private set; }

    internal bool Succeeded => IsDone && Error is null;

    /// <summary>Advances the download; true once it has ended (see <see cref="Error"/>).</summary>
    internal bool Step()
    {
        if (IsDone) return true;
        var now = EngineHost.Current.RealTimeSinceStartup;
        if (request is null)
        {
            StartTry(now);
            return false;
        }
        if (!request.IsDone)
        {
            var cause = CheckStall(now);
            if (cause is null) return false;
            request.Abort();
            EndTry(cause);
            return IsDone;
        }
        if (request.Result == WebRequestResult.Success && handler!.Verified)
        {
            try
            {
                File.Move(handler.TempPath, finalPath, overwrite: true);
                Drop();
                IsDone = true;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EndTry("cannot store the file: " + e.Message);
                return IsDone;
            }
        }
        EndTry(request.Result == WebRequestResult.ProtocolError ? $"{request.Error} (HTTP {request.ResponseCode})" : request.Error ?? request.Result.ToString());
        return IsDone;
    }

    /// <summary>Stops the current try at once and deletes its temporary file.</summary>
    internal void Abort()
    {
        request?.Abort();
        Drop();
        if (!IsDone)
        {
            IsDone = true;
            Error ??= $"downloading \"{entry.File}\" was stopped";
        }
    }

    private string Url => hosts[tryIndex % hosts.Length].TrimEnd('/') + "/" + entry.File;

    private void StartTry(double now)
    {
        handler = new VerifiedFileHandler(SandboxPaths.TempFileFor(finalPath), entry.Size, entry.Sha256);
        request = new WebRequest(Url, WebRequest.MethodGet, handler);
        lastByteAt = windowStart = now;
        lastBytes = windowBytes = 0;
        request.SendWebRequest();
    }

    private string? CheckStall(double now)
    {
        var bytes = request!.DownloadedBytes;
        if (bytes != lastBytes)
        {
            lastBytes = bytes;
            lastByteAt = now;
        }
        if (now - lastByteAt >= timeout) return $"no byte arrived for {timeout:0} s";
        if (now - windowStart >= timeout)
        {
            if (bytes - windowBytes < (ulong)(MinimumBytesPerSecond * timeout))
                return $"fewer than {MinimumBytesPerSecond} bytes per second arrived over {timeout:0} s";
            windowStart = now;
            windowBytes = bytes;
        }
        return null;
    }

    private void EndTry(string cause)
    {
        var url = Url;
        Drop();
        if (--triesLeft > 0)
        {
            tryIndex++;
            return; // the next step starts the next try
        }
        Error = $"downloading \"{entry.File}\" from {url} failed: {cause}";
        IsDone = true;
    }

    private void Drop()
    {
        var temp = handler?.TempPath;
        request?.Dispose();
        request = null;
        handler = null;
        if (temp is not null)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // openings sweep leftovers
        }
    }
}
