namespace Vu;

/// <summary>
/// Makes instance ids: bits 36-63 the whole seconds since 1 January 00:00 UTC of the year the generator
/// was started in, bits 18-35 the process number, bits 0-17 a counter within that second.
/// </summary>
public sealed class IdGenerater
{
    /// <summary>Counter values per second; the value itself is never issued.</summary>
    public const uint MaxCounter = (1u << 18) - 1;

    private readonly Options options;
    private readonly IFrameworkClock clock;
    private readonly long epochThisYear;
    private uint lastInstanceIdTime;
    private uint instanceIdValue;

    internal IdGenerater(Options options, IFrameworkClock clock)
    {
        this.options = options;
        this.clock = clock;
        var now = DateTimeOffset.FromUnixTimeMilliseconds(clock.FrameTime);
        epochThisYear = new DateTimeOffset(now.Year, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
    }

    /// <summary>The running generator, or null before the framework is started.</summary>
    public static IdGenerater? Instance { get; internal set; }

    internal static IdGenerater Current => Instance ?? throw Framework.NotStarted();

    /// <summary>A new instance id, unique within the process.</summary>
    public long GenerateInstanceId()
    {
        var time = TimeSinceThisYear();
        if (time > lastInstanceIdTime)
        {
            lastInstanceIdTime = time;
            instanceIdValue = 0;
        }
        else if (++instanceIdValue == MaxCounter)
        {
            // Borrow the next second rather than repeat an id.
            instanceIdValue = 0;
            lastInstanceIdTime++;
            Log.Error($"instanceid count per sec overflow: {time} {lastInstanceIdTime}");
        }

        return ((long)lastInstanceIdTime << 36) | ((long)options.Process << 18) | instanceIdValue;
    }

    /// <summary>A new entity id for children created without one; unique within the process.</summary>
    public long GenerateId() => GenerateInstanceId();

    private uint TimeSinceThisYear()
    {
        var seconds = (clock.FrameTime - epochThisYear) / 1000;
        return seconds <= 0 ? 0u : (uint)System.Math.Min(seconds, (1L << 28) - 1);
    }
}
