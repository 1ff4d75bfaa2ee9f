using System.Runtime.InteropServices;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Whether a desktop session is there to open a window in. raylib crashes inside InitWindow when the X server
/// named by DISPLAY cannot be reached, so the X display is tried on its own first.
/// </summary>
public static partial class DisplayCheck
{
    public static bool Available()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return !string.IsNullOrEmpty(wayland);
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window library try.
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
