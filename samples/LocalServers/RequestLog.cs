using System.Text.Json;

namespace Velmora.LocalServers;

/// <summary>One request a local server received: which server, what was asked, when, and how it was answered.</summary>
public sealed class LoggedRequest
{
    internal LoggedRequest(Gateway server, string method, string target, string? range, DateTime at, double time)
    {
        Time = time;
        Server = server;
        Method = method;
        Target = target;
        Range = range;
        At = at;
    }

    /// <summary>The server (named by its gateway) that received the request.</summary>
    public Gateway Server { get; }

    /// <summary>The method ("GET", "HEAD").</summary>
    public string Method { get; }

    /// <summary>The path and query as sent.</summary>
    public string Target { get; }

    /// <summary>The path alone (the target without its query).</summary>
    public string Path => Target.Split('?', 2)[0];

    /// <summary>The "Range" header, or null.</summary>
    public string? Range { get; }

    /// <summary>When the request arrived, in seconds on the log's clock (see <see cref="LocalServerOptions.Clock"/>).</summary>
    public double Time { get; }

    /// <summary>When the request arrived (UTC).</summary>
    public DateTime At { get; }

    /// <summary>The status sent; 0 while the answer is not complete or when the connection was dropped.</summary>
    public int Status { get; internal set; }

    /// <summary>Whether the connection was cut before a complete answer (scripted drop or truncation, or the client left).</summary>
    public bool Aborted { get; internal set; }
}

/// <summary>
/// Every request the servers received, in arrival order, in memory and optionally appended to a file as one
/// JSON object a line once the answer is complete.
/// </summary>
public sealed class RequestLog
{
    private readonly List<LoggedRequest> entries = [];
    private readonly string? file;
    private readonly Lock gate = new();

    private readonly Func<double> clock;

    internal RequestLog(string? file, Func<double>? clock)
    {
        this.file = file;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        this.clock = clock ?? (() => watch.Elapsed.TotalSeconds);
        if (file is not null) Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!);
    }

    /// <summary>A copy of the requests so far, in arrival order.</summary>
    public IReadOnlyList<LoggedRequest> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>The requests whose path ends with <paramref name="suffix"/>, in arrival order.</summary>
    public IReadOnlyList<LoggedRequest> EndingWith(string suffix)
    {
        lock (gate) return entries.Where(e => e.Path.EndsWith(suffix, StringComparison.Ordinal)).ToArray();
    }

    /// <summary>Forgets the requests kept in memory (the file keeps its lines).</summary>
    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    internal LoggedRequest Begin(Gateway server, string method, string target, string? range)
    {
        var entry = new LoggedRequest(server, method, target, range, DateTime.UtcNow, clock());
        lock (gate) entries.Add(entry);
        return entry;
    }

    internal void End(LoggedRequest entry)
    {
        if (file is null) return;
        var line = JsonSerializer.Serialize(new
        {
            server = entry.Server.ToString(),
            method = entry.Method,
            target = entry.Target,
            range = entry.Range,
            status = entry.Status,
            aborted = entry.Aborted,
            at = entry.At.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        });
        lock (gate) File.AppendAllText(file, line + "\n");
    }
}
