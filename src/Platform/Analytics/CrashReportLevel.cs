namespace Engine.Analytics;

/// <summary>The severity scale of crash reports, lowest first; <see cref="Ignore"/> as a threshold reports nothing.</summary>
public enum CrashReportLevel
{
    /// <summary>Plain log lines.</summary>
    Log = 0,

    /// <summary>Debug lines.</summary>
    Debug = 1,

    /// <summary>Information lines.</summary>
    Info = 2,

    /// <summary>Warnings.</summary>
    Warning = 3,

    /// <summary>Failed assertions.</summary>
    Assert = 4,

    /// <summary>Errors.</summary>
    Error = 5,

    /// <summary>Exceptions with their stack trace.</summary>
    Exception = 6,

    /// <summary>Above every severity: nothing is reported.</summary>
    Ignore = 7,
}
