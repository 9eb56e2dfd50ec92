namespace Velmora.LocalServers;

/// <summary>How a gateway answers its status route.</summary>
public sealed record GatewayState
{
    /// <summary>The body of "{root}/support/status" ("1": normal, "0": maintenance, "2": error).</summary>
    public string StatusBody { get; init; } = "1";

    /// <summary>The HTTP status of every gateway answer.</summary>
    public int HttpStatus { get; init; } = 200;

    /// <summary>A wait before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Cut the connection instead of answering.</summary>
    public bool Drop { get; init; }
}

/// <summary>What the version files (in the tree and behind the Production route) answer.</summary>
public enum VersionFileMode
{
    /// <summary>The file as it is in the tree, with <see cref="VersionFileState.Patch"/> applied.</summary>
    Normal,

    /// <summary><see cref="VersionFileState.Body"/> instead of the file.</summary>
    Replaced,

    /// <summary>404.</summary>
    NotFound,

    /// <summary>500.</summary>
    ServerError,

    /// <summary>A body that is not JSON.</summary>
    BadJson,

    /// <summary>An empty body with status 200.</summary>
    Empty,
}

/// <summary>The scripted state of the version files.</summary>
public sealed record VersionFileState
{
    /// <summary>How the files answer.</summary>
    public VersionFileMode Mode { get; init; }

    /// <summary>The body in <see cref="VersionFileMode.Replaced"/>.</summary>
    public string? Body { get; init; }

    /// <summary>Fields set over the file's own in <see cref="VersionFileMode.Normal"/> (e.g. "ResVersion").</summary>
    public IReadOnlyDictionary<string, string>? Patch { get; init; }
}

/// <summary>
/// A fault of the files of the tree whose path matches <see cref="Pattern"/>: "*" stands for any run of
/// characters, "/" included, "|" separates alternatives, and each is matched against the whole path without its
/// leading "/".
/// </summary>
public sealed record TreeFault(string Pattern)
{
    /// <summary>Answer with this status (and a short text body) instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>Send the whole file's length but only this share of the body (0 to 1), then cut the connection.</summary>
    public double? TruncateAt { get; init; }

    /// <summary>Send bytes of the right size that are not the file's.</summary>
    public bool WrongBytes { get; init; }

    /// <summary>A wait before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Send at most this many bytes per second (0: no limit).</summary>
    public long BytesPerSecond { get; init; }

    /// <summary>How many GET requests the fault hits before it is spent; null: all of them.</summary>
    public int? Times { get; init; }

    /// <summary>Whether the fault applies to HEAD requests too (by default they are answered honestly).</summary>
    public bool IncludeHead { get; init; }

    internal bool Matches(string path)
    {
        var text = path.TrimStart('/');
        foreach (var alternative in Pattern.Split('|'))
            if (Glob(alternative, text)) return true;
        return false;
    }

    private static bool Glob(string pattern, string text)
    {
        // Iterative wildcard match with one backtrack point: linear in practice, no regular expressions.
        int p = 0, t = 0, star = -1, mark = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && pattern[p] == '*') { star = p++; mark = t; }
            else if (p < pattern.Length && pattern[p] == text[t]) { p++; t++; }
            else if (star >= 0) { p = star + 1; t = ++mark; }
            else return false;
        }
        while (p < pattern.Length && pattern[p] == '*') p++;
        return p == pattern.Length;
    }
}

/// <summary>
/// The scriptable state of the local servers. Changes take effect at the next request; every member may be
/// changed from any thread while the servers run.
/// </summary>
public sealed class ServerScript
{
    private readonly Lock gate = new();
    private readonly Dictionary<Gateway, GatewayState> gateways = new();
    private readonly List<(TreeFault Fault, int[] Left)> faults = [];
    private VersionFileState versionFile = new();
    private string? serverListBody;
    private long bytesPerSecond;

    /// <summary>How a gateway answers (a normal "1" unless set).</summary>
    public GatewayState this[Gateway gateway]
    {
        get { lock (gate) return gateways.GetValueOrDefault(gateway) ?? new GatewayState(); }
        set { lock (gate) gateways[gateway] = value ?? new GatewayState(); }
    }

    /// <summary>What the version files answer.</summary>
    public VersionFileState VersionFile
    {
        get { lock (gate) return versionFile; }
        set { lock (gate) versionFile = value ?? new VersionFileState(); }
    }

    /// <summary>The server list's body instead of the tree's "config/velmora.json"; null serves the file.</summary>
    public string? ServerListBody
    {
        get { lock (gate) return serverListBody; }
        set { lock (gate) serverListBody = value; }
    }

    /// <summary>A limit in bytes per second for every file of the tree (0: none).</summary>
    public long BytesPerSecond
    {
        get { lock (gate) return bytesPerSecond; }
        set { lock (gate) bytesPerSecond = Math.Max(0, value); }
    }

    /// <summary>Adds a fault of tree files; the first matching fault that is not spent applies.</summary>
    public void AddFault(TreeFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (gate) faults.Add((fault, [fault.Times ?? -1]));
    }

    /// <summary>Removes every tree fault.</summary>
    public void ClearFaults()
    {
        lock (gate) faults.Clear();
    }

    /// <summary>Back to normal: every gateway "1", version files as they are, no faults, no limit, the tree's server list.</summary>
    public void Reset()
    {
        lock (gate)
        {
            gateways.Clear();
            faults.Clear();
            versionFile = new VersionFileState();
            serverListBody = null;
            bytesPerSecond = 0;
        }
    }

    /// <summary>The fault that applies to one request, spending one of its times for a GET.</summary>
    internal TreeFault? TakeFault(string path, bool head)
    {
        lock (gate)
        {
            foreach (var (fault, left) in faults)
            {
                if (left[0] == 0 || !fault.Matches(path)) continue;
                if (head && !fault.IncludeHead) return null;
                if (!head && left[0] > 0) left[0]--;
                return fault;
            }
            return null;
        }
    }
}
