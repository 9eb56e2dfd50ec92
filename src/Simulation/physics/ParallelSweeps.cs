using System.Globalization;

namespace Vu;

/// <summary>
/// When the rigid-body tick sweeps its movers on several cores. <see cref="ParallelSweepMode.Auto"/> (the
/// default) does so from <see cref="AutoMinMovers"/> movers when the machine has more than one core. The
/// environment variable VU_PARALLEL_SWEEPS sets the start values: "off", "on", "auto", optionally followed
/// by ":N" for N workers (e.g. "on:4"). The results are the serial tick's bit for bit either way.
/// </summary>
internal static class ParallelSweeps
{
    /// <summary>Below this many movers the serial tick is quicker than handing the sweeps out.</summary>
    public const int AutoMinMovers = 256;

    private static ParallelSweepMode _mode;
    private static int _workers;

    static ParallelSweeps()
    {
        Reset();
        StaticTables.Register(Reset);
    }

    /// <summary>Off, on (whatever the mover count, even on one core) or automatic.</summary>
    public static ParallelSweepMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    /// <summary>Threads that sweep, the ticking thread included (at least 1).</summary>
    public static int Workers
    {
        get => _workers;
        set => _workers = System.Math.Clamp(value, 1, SweepWorkers.MaxWorkers);
    }

    /// <summary>True when a tick of <paramref name="movers"/> movers sweeps them in parallel.</summary>
    public static bool Applies(int movers) => _mode switch
    {
        ParallelSweepMode.On => movers > 0,
        ParallelSweepMode.Auto => movers >= AutoMinMovers && _workers > 1,
        _ => false,
    };

    /// <summary>Back to the values of the environment (or automatic with one worker per core).</summary>
    internal static void Reset()
    {
        _mode = ParallelSweepMode.Auto;
        _workers = System.Math.Clamp(Environment.ProcessorCount, 1, SweepWorkers.MaxWorkers);
        var text = Environment.GetEnvironmentVariable("VU_PARALLEL_SWEEPS");
        if (string.IsNullOrWhiteSpace(text)) return;
        var parts = text.Trim().Split(':');
        _mode = parts[0].ToLowerInvariant() switch
        {
            "on" => ParallelSweepMode.On,
            "off" => ParallelSweepMode.Off,
            _ => ParallelSweepMode.Auto,
        };
        if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var workers))
            Workers = workers;
    }
}

/// <summary>When the tick's sweeps run in parallel.</summary>
internal enum ParallelSweepMode
{
    /// <summary>From a few hundred movers on a machine with more than one core.</summary>
    Auto,

    /// <summary>Never: every sweep runs in the commit order.</summary>
    Off,

    /// <summary>Always (tests and tools use it to exercise the parallel path).</summary>
    On,
}
