using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vu.Qel.Main;

/// <summary>
/// Desktop Windows window functions: find this process's top-level window, flash it, bring it to the front.
/// On other systems the first call fails, as the Windows libraries cannot be loaded.
/// </summary>
[SupportedOSPlatform("windows")]
public static class WinDlls
{
    /// <summary>Stop flashing.</summary>
    public const uint FLASHW_STOP = 0;

    /// <summary>Flash the window caption.</summary>
    public const uint FLASHW_CAPTION = 1;

    /// <summary>Flash the taskbar button.</summary>
    public const uint FLASHW_TRAY = 2;

    /// <summary>Flash caption and taskbar button.</summary>
    public const uint FLASHW_ALL = 3;

    /// <summary>Flash until stopped.</summary>
    public const uint FLASHW_TIMER = 4;

    /// <summary>Flash until the window comes to the foreground.</summary>
    public const uint FLASHW_TIMERNOFG = 12;

    // Despite the name, the window handle found by the last search.
    private static IntPtr _gameProcessId;

    // Kept in a field so the collector never frees the callback while the system still calls it.
    private static readonly WNDENUMPROC FindProcessWindowCallback = MatchProcessWindow;

    /// <summary>The Windows flash-information structure.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct FLASHWINFO
    {
        /// <summary>The structure's size in bytes.</summary>
        public uint cbSize;

        /// <summary>The window to flash.</summary>
        public IntPtr hwnd;

        /// <summary>The <c>FLASHW_</c> flags.</summary>
        public uint dwFlags;

        /// <summary>How many times to flash.</summary>
        public uint uCount;

        /// <summary>The flash rate in milliseconds; 0 is the cursor blink rate.</summary>
        public uint dwTimeOut;
    }

    /// <summary>The window-enumeration callback: a window handle and the caller's parameter; false stops.</summary>
    [return: MarshalAs(UnmanagedType.Bool)]
    public delegate bool WNDENUMPROC(IntPtr hWnd, uint lParam);

    /// <summary>Flashes the process window's caption and taskbar button until it comes to the foreground.</summary>
    public static bool QelFlashWindowEx()
    {
        var info = new FLASHWINFO
        {
            cbSize = (uint)Marshal.SizeOf<FLASHWINFO>(),
            hwnd = FindProcessWindow(),
            dwFlags = FLASHW_ALL | FLASHW_TIMERNOFG,
            uCount = uint.MaxValue,
            dwTimeOut = 0,
        };
        return FlashWindowEx(ref info);
    }

    /// <summary>Flashes the process window once.</summary>
    public static bool QelFlashWindow() => FlashWindow(FindProcessWindow(), true);

    /// <summary>Brings the process window to the foreground.</summary>
    public static bool BringWindowToFront() => SetForegroundWindow(FindProcessWindow());

    /// <summary>Brings a window to the foreground (user32 <c>SetForegroundWindow</c>).</summary>
    [DllImport("user32.dll", ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static extern bool SetForegroundWindow(IntPtr hWnd);

    /// <summary>The top-level window of this process without a parent, or the null handle when none is found.</summary>
    internal static IntPtr FindProcessWindow()
    {
        var completed = EnumWindows(FindProcessWindowCallback, (nint)(uint)Environment.ProcessId);
        // Stopped by the callback, which clears the error; a failure stops with an error set.
        return !completed && Marshal.GetLastPInvokeError() == 0 ? _gameProcessId : IntPtr.Zero;
    }

    private static bool MatchProcessWindow(IntPtr hWnd, uint lParam)
    {
        if (GetParent(hWnd) != IntPtr.Zero) return true;
        GetWindowThreadProcessId(hWnd, out var processId);
        if (processId != lParam) return true;
        _gameProcessId = hWnd;
        SetLastError(0);
        return false;
    }

    // The parameter is pointer-sized in the system's signature; the callback reads its low 32 bits.
    [DllImport("user32.dll", ExactSpelling = true, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool EnumWindows(WNDENUMPROC lpEnumFunc, nint lParam);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern IntPtr GetParent(IntPtr hWnd);

    [DllImport("user32.dll", ExactSpelling = true)]
    private static extern uint GetWindowThreadProcessId(IntPtr hWnd, out uint lpdwProcessId);

    [DllImport("user32.dll", ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool FlashWindowEx(ref FLASHWINFO pwfi);

    [DllImport("user32.dll", ExactSpelling = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool FlashWindow(IntPtr hWnd, [MarshalAs(UnmanagedType.Bool)] bool bInvert);

    [DllImport("kernel32.dll", ExactSpelling = true)]
    private static extern void SetLastError(uint dwErrCode);
}
