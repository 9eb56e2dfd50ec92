/*
 * Checks that the four WinDlls calls made here throw DllNotFoundException on systems other than
 * Windows, where the native libraries cannot be found; on Windows the test returns before calling
 * them.
 */
namespace Vu.Qel.Main.Tests;

public sealed class WinDllsTests
{
#pragma warning disable CA1416 // called off Windows on purpose: the calls must fail there
    [Fact]
    public void Off_Windows_every_call_fails_because_the_libraries_are_missing()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Throws<DllNotFoundException>(() => WinDlls.QelFlashWindowEx());
        Assert.Throws<DllNotFoundException>(() => WinDlls.QelFlashWindow());
        Assert.Throws<DllNotFoundException>(() => WinDlls.BringWindowToFront());
        Assert.Throws<DllNotFoundException>(() => WinDlls.SetForegroundWindow(IntPtr.Zero));
    }

#pragma warning restore CA1416
}
