using Engine;
using Vu.Tests.Entities;
using Vu.Tests.Geometry;

namespace Vu.Tests.Physics;

/// <summary>The geometry tests' short constructors, under the names the physics tests use.</summary>
internal static class P
{
    public static FP F(double value) => G.F(value);

    public static Fix2 V(double x, double y) => G.P(x, y);

    public static Aabb Box(double x0, double y0, double x1, double y1) => G.Box(x0, y0, x1, y1);

    public static void Equal(Fix2 expected, Fix2 actual) => G.Equal(expected, actual);

    public static void Equal(Aabb expected, Aabb actual) => G.Equal(expected, actual);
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
