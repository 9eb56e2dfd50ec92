namespace Engine.Tests.Window;

/// <summary>
/// A test that needs a display. Without one it is skipped with the reason, except under CI (CI=true), where the
/// test scripts start Xvfb and a missing display is a failure, not a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var reason = WindowBackend.WhyNoDisplay();
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (reason is not null && !ci) Skip = $"{reason} ./test.sh starts Xvfb when it can install or find it.";
    }
}
