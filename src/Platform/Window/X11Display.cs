using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Checks that the X display can be reached before the window library tries: when it cannot, the library's
/// start-up goes on into OpenGL and crashes the whole process instead of reporting the failure.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Null when <paramref name="display"/> accepts a connection; otherwise why it does not.</summary>
    public static string? WhyUnreachable(string display)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X client library ({Library}) cannot be loaded: install it (Debian: libx11-6).";
        }
        if (connection == IntPtr.Zero)
            return $"The X display \"{display}\" cannot be reached (is its X server running?).";
        _ = XCloseDisplay(connection);
        return null;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
