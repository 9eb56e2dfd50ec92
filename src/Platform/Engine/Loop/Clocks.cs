using System.Diagnostics;

namespace Engine;

/// <summary>The real-time clock the engine reads: seconds since an arbitrary start, never going back.</summary>
public interface IClock
{
    /// <summary>The current time in seconds.</summary>
    double Now { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    /// <inheritdoc/>
    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}

/// <summary>A clock that moves only when told to: tests drive frames on it.</summary>
public sealed class ManualClock : IClock
{
    private double now;

    /// <summary>Creates a clock that reads <paramref name="start"/> seconds.</summary>
    public ManualClock(double start = 0) => now = start;

    /// <inheritdoc/>
    public double Now => Volatile.Read(ref now);

    /// <summary>Moves the clock forward.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="seconds"/> is negative or not a number.</exception>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock only moves forward.");
        Volatile.Write(ref now, now + seconds);
    }
}
