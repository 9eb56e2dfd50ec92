namespace Velmora.TestSupport;

internal static class CiRun
{
    /// <summary>True under CI (CI=true): there a test that cannot run must fail, not skip.</summary>
    public static bool Active => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
