using Raylib_cs;
using Tarnway.Game.Settings;
using Tarnway.Platform;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Puts the player's display settings on the window: windowed (at the chosen size, centred), borderless or
/// fullscreen at the monitor's own resolution, vertical sync and the frame cap, at start and whenever they change.
/// F11 and Alt+Enter switch between windowed and fullscreen at any time, and the settings follow. Multisampling is
/// chosen when the window is made, so a change to it waits for the next start.
/// </summary>
public sealed class DisplayManager
{
    /// <summary>The smallest window the screens are laid out for.</summary>
    public const int MinWidth = 1024, MinHeight = 600;

    private readonly GameSettings settings;
    private readonly Log log;
    private readonly bool measuring;
    private int applied = -1;
    private bool placed;
    private WindowMode mode;
    private Resolution size;
    private bool vsync;
    private int frameCap = -1;

    /// <param name="measuring">A frame-time measurement: no vertical sync and no cap, whatever the settings say.</param>
    public DisplayManager(GameSettings settings, Log log, bool measuring)
    {
        this.settings = settings;
        this.log = log;
        this.measuring = measuring;
        mode = WindowMode.Windowed;
        size = settings.Resolution;
        vsync = !measuring && settings.VerticalSync;
    }

    /// <summary>The flags the window is made with.</summary>
    public ConfigFlags StartFlags(bool multisampling) =>
        ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0) | (multisampling ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>The windowed size the window opens at.</summary>
    public Resolution StartSize => size;

    /// <summary>After the window is made: its icon and smallest size, then the mode and frame cap the settings ask for.</summary>
    public void Start(string iconPath)
    {
        SetIcon(iconPath);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Apply();
    }

    /// <summary>Once a frame, before the game steps: the window's keys, then any change of the settings.</summary>
    public void Update(bool toggleFullscreen)
    {
        if (toggleFullscreen) settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
        if (settings.Version != applied) Apply();
    }

    private void Apply()
    {
        applied = settings.Version;
        var wantedVsync = !measuring && settings.VerticalSync;
        if (wantedVsync != vsync)
        {
            vsync = wantedVsync;
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var cap = measuring ? 0 : settings.FrameCap;
        if (cap != frameCap)
        {
            frameCap = cap;
            Raylib.SetTargetFPS(cap);
        }
        var wantedMode = settings.WindowMode;
        var wantedSize = settings.Resolution;
        // The first time, the window is placed whatever it is: a chosen size larger than the monitor is cut down to it.
        if (placed && wantedMode == mode && (mode != WindowMode.Windowed || wantedSize == size)) return;
        placed = true;
        Leave();
        mode = wantedMode;
        size = wantedSize;
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        switch (mode)
        {
            case WindowMode.Fullscreen:
                // At the monitor's own resolution: raylib would otherwise switch the monitor to the window's size.
                Raylib.SetWindowSize(monitorWidth, monitorHeight);
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                Windowed(monitorWidth, monitorHeight);
                break;
        }
        log.Info($"window: {Describe(mode)} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (monitor {monitorWidth}x{monitorHeight})");
    }

    // Back to a plain window, from whichever mode the window is in.
    private static void Leave()
    {
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    // The chosen size, no larger than the monitor (a size of 0 is a monitor that gave none), centred on it.
    private void Windowed(int monitorWidth, int monitorHeight)
    {
        var width = monitorWidth > 0 ? Math.Min(size.Width, monitorWidth) : size.Width;
        var height = monitorHeight > 0 ? Math.Min(size.Height, monitorHeight) : size.Height;
        Raylib.SetWindowSize(width, height);
        if (monitorWidth > 0 && monitorHeight > 0) Raylib.SetWindowPosition((monitorWidth - width) / 2, (monitorHeight - height) / 2);
    }

    private static string Describe(WindowMode mode) => mode switch
    {
        WindowMode.Fullscreen => "fullscreen",
        WindowMode.Borderless => "borderless",
        _ => "windowed",
    };

    private void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            log.Error($"the window's icon was not found next to the program ({path})");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
