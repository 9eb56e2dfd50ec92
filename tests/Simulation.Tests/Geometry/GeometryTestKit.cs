using Engine;

namespace Vu.Tests.Geometry;

/// <summary>Short constructors for fixed-point values in geometry tests.</summary>
internal static class G
{
    /// <summary>An exact number from a decimal (every value used is a multiple of 2^-32 or rounds as stated).</summary>
    public static FP F(double value) => FP.FromRaw((long)System.Math.Round(value * Vu.Tests.Math.VectorOracle.One));

    public static Fix2 P(double x, double y) => new(F(x), F(y));

    public static Fix3 P3(double x, double y, double z) => new(F(x), F(y), F(z));

    public static Aabb Box(double x0, double y0, double x1, double y1) => new(F(x0), F(y0), F(x1), F(y1));

    public static void Equal(Fix2 expected, Fix2 actual)
    {
        Assert.Equal(expected.x.RawValue, actual.x.RawValue);
        Assert.Equal(expected.y.RawValue, actual.y.RawValue);
    }

    public static void Equal(Fix3 expected, Fix3 actual) =>
        Assert.Equal((expected.x.RawValue, expected.y.RawValue, expected.z.RawValue), (actual.x.RawValue, actual.y.RawValue, actual.z.RawValue));

    public static void Equal(Aabb expected, Aabb actual)
    {
        Equal(expected.min, actual.min);
        Equal(expected.max, actual.max);
    }
}

/// <summary>
/// Captures the engine console (where the entity core's log and the simulation logger write when no
/// framework runs) and the debug lines, for tests in the shared non-parallel collection.
/// </summary>
internal sealed class ViewCapture : IDisposable
{
    public ViewCapture()
    {
        Framework.Shutdown();
        LogConsole.Quiet = true;
        Console = LogConsole.Capture();
        Lines = DebugLines.Record();
    }

    public LogCapture Console { get; }

    public DebugLineRecorder Lines { get; }

    public IReadOnlyList<string> Errors => Console.Messages(LogKind.Error);

    public void Dispose()
    {
        Lines.Dispose();
        Console.Dispose();
        LogConsole.Quiet = false;
    }
}
