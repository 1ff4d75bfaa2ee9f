using System.Runtime.InteropServices;

namespace Tarnway.Desktop.Window;

/// <summary>
/// What desktop session there is to open a window in. raylib crashes inside InitWindow when the X server named
/// by DISPLAY cannot be reached, so the X display is tried on its own first; while it is open we also see
/// whether it renders on a GPU.
/// </summary>
public static partial class DisplayCheck
{
    private const int ConnectAttempts = 5;
    private const int ConnectRetryMs = 150;

    /// <summary>False when there is no display to open a window on.</summary>
    public static bool Available(out bool hardwareRendering)
    {
        hardwareRendering = true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return !string.IsNullOrEmpty(wayland);
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            // A server busy taking many connections at once can turn one away; a few tries tell that from no server.
            for (var attempt = 1; display == IntPtr.Zero && attempt < ConnectAttempts; attempt++)
            {
                Thread.Sleep(ConnectRetryMs);
                display = XOpenDisplay(IntPtr.Zero);
            }
            if (display == IntPtr.Zero) return false;
            // Mesa drivers render directly through DRI2/DRI3 and NVIDIA's through its own extension; a server
            // with none of them (Xvfb) leaves GL to a software rasteriser.
            hardwareRendering = HasExtension(display, "DRI3") || HasExtension(display, "DRI2") || HasExtension(display, "NV-GLX");
            if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") hardwareRendering = false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window library try.
            return true;
        }
    }

    private static bool HasExtension(IntPtr display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
