namespace Vu;

/// <summary>The framework clock.</summary>
public interface IFrameworkClock
{
    /// <summary>The current frame time in milliseconds since 1 January 1970 UTC.</summary>
    long FrameTime { get; }
}

/// <summary>The clock of the machine (UTC).</summary>
public sealed class SystemClock : IFrameworkClock
{
    /// <summary>The one instance.</summary>
    public static SystemClock Instance { get; } = new();

    private SystemClock()
    {
    }

    /// <inheritdoc/>
    public long FrameTime => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
