namespace Vu;

/// <summary>The entity framework's options.</summary>
public sealed class Options
{
    /// <summary>The largest process number an instance id can carry (18 bits).</summary>
    public const int MaxProcess = (1 << 18) - 1;

    private int process = 1;

    /// <summary>The process number written into every instance id (0 to <see cref="MaxProcess"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value does not fit the id's 18 bits.</exception>
    public int Process
    {
        get => process;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxProcess);
            process = value;
        }
    }

    /// <summary>
    /// The framework log level (<see cref="Logger.TraceLevel"/> to <see cref="Logger.WarningLevel"/>):
    /// a message is written when this is at most the message's level; errors are always written.
    /// </summary>
    public int LogLevel { get; set; } = Logger.DebugLevel;
}
