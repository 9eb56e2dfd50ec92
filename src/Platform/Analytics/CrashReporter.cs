namespace Engine.Analytics;

/// <summary>
/// The crash-report service of this desktop build. Once started it watches the engine's log console and reports
/// every entry at or above the automatic report level (warnings, errors and exceptions: the engine logs every
/// exception it catches there) as one JSON line in <see cref="ReportsFileName"/> under the persistent data path.
/// Nothing leaves the machine.
/// </summary>
public static class CrashReporter
{
    /// <summary>The file in the persistent data folder that receives one JSON line per report.</summary>
    public const string ReportsFileName = "crash-reports.jsonl";

    /// <summary>The automatic report level before <see cref="SetAutoReportLevel"/> is called.</summary>
    public const CrashReportLevel DefaultAutoReportLevel = CrashReportLevel.Exception;

    private static readonly object Gate = new();
    private static readonly List<CrashReport> reports = [];
    private static IDisposable? sink;
    private static int initCount;
    private static CrashReportLevel level = DefaultAutoReportLevel;

    // A report that cannot be written logs a warning, which this reporter would see again: the flag keeps that
    // warning from starting another report on the same thread.
    [ThreadStatic] private static bool reporting;

    /// <summary>True once <see cref="Init"/> was called.</summary>
    public static bool IsInitialized
    {
        get { lock (Gate) return sink is not null; }
    }

    /// <summary>The lowest severity that is reported automatically.</summary>
    public static CrashReportLevel AutoReportLevel
    {
        get { lock (Gate) return level; }
    }

    /// <summary>Starts watching the log console; calling it again keeps the one watch already running.</summary>
    public static void Init()
    {
        lock (Gate)
        {
            initCount++;
            sink ??= LogConsole.AddSink(OnLogEntry);
        }
    }

    /// <summary>Sets the lowest severity that is reported automatically (<see cref="CrashReportLevel.Ignore"/>: none).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="autoReportLevel"/> is not on the scale.</exception>
    public static void SetAutoReportLevel(CrashReportLevel autoReportLevel)
    {
        if (!Enum.IsDefined(autoReportLevel))
            throw new ArgumentOutOfRangeException(nameof(autoReportLevel), autoReportLevel, "The report level must lie between Log (0) and Ignore (7).");
        lock (Gate) level = autoReportLevel;
    }

    private static void OnLogEntry(LogEntry entry)
    {
        if (reporting) return;
        var severity = SeverityOf(entry.Kind);
        lock (Gate)
            if (level == CrashReportLevel.Ignore || severity < level) return;
        reporting = true;
        try
        {
            var report = new CrashReport(DateTimeOffset.UtcNow, severity.ToString(), entry.Message);
            lock (Gate) reports.Add(report);
            JsonLineFile.TryAppend(ReportsFileName, report, "A crash report");
        }
        finally
        {
            reporting = false;
        }
    }

    internal static CrashReportLevel SeverityOf(LogKind kind) => kind switch
    {
        LogKind.Warning => CrashReportLevel.Warning,
        LogKind.Error => CrashReportLevel.Error,
        LogKind.Exception => CrashReportLevel.Exception,
        _ => CrashReportLevel.Info,
    };

    /// <summary>The reports made in this process, oldest first.</summary>
    internal static IReadOnlyList<CrashReport> Reports
    {
        get { lock (Gate) return reports.ToArray(); }
    }

    /// <summary>How many times <see cref="Init"/> ran.</summary>
    internal static int InitCount
    {
        get { lock (Gate) return initCount; }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            sink?.Dispose();
            sink = null;
            initCount = 0;
            level = DefaultAutoReportLevel;
            reports.Clear();
        }
    }
}
