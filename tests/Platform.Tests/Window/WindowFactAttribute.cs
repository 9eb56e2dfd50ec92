namespace Engine.Tests.Window;

/// <summary>
/// A test that needs a display. Without one it is skipped with the reason, except under CI (CI=true), where the
/// test scripts start Xvfb and a missing display is a failure, not a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowSkip.Reason();
}

/// <summary>A table of cases that needs a display; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason();
}

internal static class WindowSkip
{
    /// <summary>Why a window test is skipped here, or null when it runs.</summary>
    public static string? Reason()
    {
        var reason = WindowBackend.WhyNoDisplay();
        var ci = Velmora.TestSupport.CiRun.Active;
        return reason is not null && !ci ? $"{reason} ./test.sh starts Xvfb when it can install or find it." : null;
    }
}
