using Engine;
using Vu.Tests.Entities;

namespace Vu.Tests.Physics;

/// <summary>Short constructors for fixed-point values in physics tests.</summary>
internal static class P
{
    public static FP F(double value) => FP.FromRaw((long)System.Math.Round(value * 4294967296.0));

    public static Fix2 V(double x, double y) => new(F(x), F(y));

    public static Aabb Box(double x0, double y0, double x1, double y1) => new(F(x0), F(y0), F(x1), F(y1));

    public static void Equal(Fix2 expected, Fix2 actual)
    {
        Assert.Equal(expected.x.RawValue, actual.x.RawValue);
        Assert.Equal(expected.y.RawValue, actual.y.RawValue);
    }

    public static void Equal(Aabb expected, Aabb actual)
    {
        Equal(expected.min, actual.min);
        Equal(expected.max, actual.max);
    }
}

/// <summary>
/// A started framework with a clean physics state and a captured console (simulation log lines end up
/// there), for tests in the shared non-parallel collection.
/// </summary>
internal sealed class PhysicsScope : IDisposable
{
    private static readonly DateTime FixedTime = new(2026, 5, 4, 3, 2, 1);
    private readonly FrameworkScope _framework;

    public PhysicsScope()
    {
        PhysicsSettings.Reset();
        _framework = new FrameworkScope();
        // A moving clock keeps the logger's repeat filter from swallowing equal lines.
        var tick = 0;
        LogHelper.Now = () => FixedTime.AddSeconds(tick++);
        Console = LogConsole.Capture();
    }

    public Scene Scene => _framework.Scene;

    public LogCapture Console { get; }

    /// <summary>The message part of every simulation log line of the kind, in order.</summary>
    public List<string> Lines(LogKind kind)
    {
        var lines = new List<string>();
        foreach (var line in Console.Messages(kind))
        {
            // "Level:time:message"; the time holds colons too, so the message starts after the seconds.
            var parts = line.Split(':');
            lines.Add(parts.Length >= 5 ? string.Join(":", parts[4..]) : line);
        }

        return lines;
    }

    public List<string> Errors => Lines(LogKind.Error);

    public List<string> Warnings => Lines(LogKind.Warning);

    /// <summary>A world over the box (min, max) under the scene.</summary>
    public GameWorldCom World(double x0, double y0, double x1, double y1, string name = "GameWorld") =>
        Scene.AddChild<GameWorldCom, Aabb, string>(P.Box(x0, y0, x1, y1), name);

    public void Dispose()
    {
        Console.Dispose();
        _framework.Dispose();
        PhysicsSettings.Reset();
    }
}
