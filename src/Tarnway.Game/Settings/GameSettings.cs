using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }

public enum SpeedUnit { Kmh, Mph }

/// <summary>Multisampling: as the graphics allow (on where a GPU draws), or forced off or on.</summary>
public enum Multisampling { Auto, Off, On }

/// <summary>How much the renderer draws: lower leaves out what costs most on a slow machine.</summary>
public enum Quality { Low, Medium, High }

/// <summary>A windowed size the settings offer.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// The player's settings: sound, view, traffic, display, controls and the first-play help. They live in their own file
/// beside the progress (<see cref="PrefStore.SettingsFile"/>, under the same data-folder lock), never among the
/// progress keys, and a damaged file gives the defaults without touching progress. Every value read from the file
/// is checked: one out of range or unknown falls back to its default. Changes are written at once and bump
/// <see cref="Version"/>, so the window, the audio and the screens pick them up. The master volume and the on-screen
/// control scheme stay as the menu's buttons set them: for the run only, never stored.
/// </summary>
public sealed class GameSettings
{
    // The names of the values in the settings file.
    internal const string EngineVolumeKey = "sound.engine";
    internal const string EffectsVolumeKey = "sound.effects";
    internal const string CameraShakeKey = "view.camera_shake";
    internal const string FieldOfViewKey = "view.field_of_view";
    internal const string CockpitKey = "view.start_in_cockpit";
    internal const string SpeedUnitKey = "view.speed_unit";
    internal const string MinimapNorthUpKey = "view.minimap_north_up";
    internal const string TrafficKey = "city.traffic";
    internal const string WindowModeKey = "display.window_mode";
    internal const string WidthKey = "display.width";
    internal const string HeightKey = "display.height";
    internal const string UiScaleKey = "display.ui_scale";
    internal const string VsyncKey = "display.vsync";
    internal const string FrameCapKey = "display.frame_cap";
    internal const string MultisamplingKey = "display.multisampling";
    internal const string QualityKey = "display.quality";
    internal const string RenderScaleKey = "display.render_scale";
    internal const string SteeringKey = "controls.steering_sensitivity";
    internal const string HelpSeenKey = "help.first_drive_seen";

    public const int MinFieldOfView = 50, MaxFieldOfView = 90, DefaultFieldOfView = 62;
    public const int MinSteering = 50, MaxSteering = 150;

    /// <summary>Windowed sizes offered, smallest to largest; the window can also be dragged to any size.</summary>
    public static readonly Resolution[] Resolutions =
    [
        new(1024, 600), new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    ];

    public static readonly Resolution DefaultResolution = new(1280, 720);

    /// <summary>UI sizes offered, in percent of the size that fits the window.</summary>
    public static readonly int[] UiScales = [80, 90, 100];

    /// <summary>Render scales offered, in percent of the window's resolution; 0 is Auto (full resolution: a smaller view measured slower on a software rasteriser too).</summary>
    public static readonly int[] RenderScales = [0, 50, 60, 75, 90, 100];

    /// <summary>Frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    private readonly PrefStore store;
    private readonly InputBindings bindings;
    private int storedBindings = -1;
    private int engineVolume, effectsVolume, fieldOfView, uiScale, frameCap, steering, renderScale;
    private bool cameraShake, startInCockpit, verticalSync, helpSeen, minimapNorthUp;
    private SpeedUnit speedUnit;
    private TrafficDensity traffic;
    private WindowMode windowMode;
    private Resolution resolution;
    private Multisampling multisampling;
    private Quality quality = Quality.High;

    private GameSettings(PrefStore store, InputBindings bindings)
    {
        this.store = store;
        this.bindings = bindings;
        Load();
    }

    /// <summary>The settings of the running game, read from the host's settings file the first time they are asked for.</summary>
    public static GameSettings Current
    {
        get
        {
            var host = GameHost.Current;
            return HostLocal<GameSettings>.Value ??= new GameSettings(host.SettingsStore, host.Bindings);
        }
    }

    /// <summary>Bumped on every change; screens that show or use a setting compare it with the one they last saw.</summary>
    public int Version { get; private set; }

    // ---- sound ----

    /// <summary>The engine's hum, 0 to 100.</summary>
    public int EngineVolume { get => engineVolume; set => Set(ref engineVolume, Math.Clamp(value, 0, 100), EngineVolumeKey); }
    /// <summary>One-shot sounds (doors, fines, coins), 0 to 100.</summary>
    public int EffectsVolume { get => effectsVolume; set => Set(ref effectsVolume, Math.Clamp(value, 0, 100), EffectsVolumeKey); }

    // ---- view ----

    /// <summary>Off: a shake on a camera moves nothing, though the shake itself runs as ever.</summary>
    public bool CameraShake { get => cameraShake; set => Set(ref cameraShake, value, CameraShakeKey); }
    /// <summary>The driving camera's vertical field of view, degrees.</summary>
    public int FieldOfView { get => fieldOfView; set => Set(ref fieldOfView, Math.Clamp(value, MinFieldOfView, MaxFieldOfView), FieldOfViewKey); }
    /// <summary>The driving camera starts in the driver's seat instead of behind the bus.</summary>
    public bool StartInCockpit { get => startInCockpit; set => Set(ref startInCockpit, value, CockpitKey); }
    /// <summary>North at the top of the minimap instead of the way the bus points (M switches it while driving).</summary>
    public bool MinimapNorthUp { get => minimapNorthUp; set => Set(ref minimapNorthUp, value, MinimapNorthUpKey); }
    /// <summary>How speeds are shown; the speed camera's rule stays at 60 km/h whatever is shown.</summary>
    public SpeedUnit SpeedUnit { get => speedUnit; set => Set(ref speedUnit, value, SpeedUnitKey); }

    // ---- the city ----

    /// <summary>
    /// How busy the streets are; a driving scene follows a change as cars come and go. <c>--traffic</c> and
    /// TARNWAY_TRAFFIC choose over it for their run (<see cref="TrafficSettings.Density"/> is what is in force).
    /// </summary>
    public TrafficDensity Traffic { get => traffic; set => Set(ref traffic, value, TrafficKey); }

    // ---- display ----

    public WindowMode WindowMode { get => windowMode; set => Set(ref windowMode, value, WindowModeKey); }
    /// <summary>The window's size when windowed.</summary>
    public Resolution Resolution
    {
        get => resolution;
        set
        {
            if (Array.IndexOf(Resolutions, value) < 0 || value == resolution) return;
            resolution = value;
            Save(WidthKey, value.Width);
            Save(HeightKey, value.Height);
        }
    }
    /// <summary>The UI's size, in percent of the size that fits the window (one of <see cref="UiScales"/>).</summary>
    public int UiScale { get => uiScale; set { if (Array.IndexOf(UiScales, value) >= 0) Set(ref uiScale, value, UiScaleKey); } }
    public bool VerticalSync { get => verticalSync; set => Set(ref verticalSync, value, VsyncKey); }
    /// <summary>Most frames a second drawn; 0 for no cap (one of <see cref="FrameCaps"/>).</summary>
    public int FrameCap { get => frameCap; set { if (Array.IndexOf(FrameCaps, value) >= 0) Set(ref frameCap, value, FrameCapKey); } }
    /// <summary>Takes effect the next time the game starts: the window is made with it or without it.</summary>
    public Multisampling Multisampling { get => multisampling; set => Set(ref multisampling, value, MultisamplingKey); }
    public Quality Quality { get => quality; set => Set(ref quality, value, QualityKey); }
    /// <summary>
    /// The 3D view's resolution in percent of the window's (one of <see cref="RenderScales"/>), 0 for Auto; the UI is
    /// always drawn at the window's own. The command line and TARNWAY_RENDER_SCALE choose over it for their run.
    /// </summary>
    public int RenderScale { get => renderScale; set { if (Array.IndexOf(RenderScales, value) >= 0) Set(ref renderScale, value, RenderScaleKey); } }

    // ---- controls ----

    /// <summary>Steering sensitivity in percent (<see cref="MinSteering"/> to <see cref="MaxSteering"/>).</summary>
    public int SteeringSensitivity
    {
        get => steering;
        set => Set(ref steering, Math.Clamp(value, MinSteering, MaxSteering), SteeringKey);
    }

    /// <summary>The keys and gamepad inputs of every action (the host's; changes through it are stored).</summary>
    public InputBindings Bindings => bindings;

    // ---- help ----

    /// <summary>The first-drive help has been dismissed; it is not shown again.</summary>
    public bool HelpSeen { get => helpSeen; set => Set(ref helpSeen, value, HelpSeenKey); }

    /// <summary>Applies what the settings say to the parts of the platform they steer (<see cref="SettingsKeeper"/> does, after each change).</summary>
    public void ApplyTo(GameHost host)
    {
        host.Ui.ScaleFactor = uiScale / 100f;
        MinimapSettings.Current.NorthUp = minimapNorthUp;
        VehicleControls.Settings.SteeringSensitivity = steering / 100f;
        if (host.Services.Audio is { } audio)
        {
            audio.EngineVolume = engineVolume / 100f;
            audio.EffectsVolume = effectsVolume / 100f;
        }
    }

    /// <summary>Stores the bindings when they have changed since they were last stored or loaded.</summary>
    public void StoreBindingsIfChanged()
    {
        if (bindings.Version == storedBindings) return;
        storedBindings = bindings.Version;
        foreach (var a in InputActions.All)
        {
            var b = bindings.Get(a);
            store.SetInt(BindingKey(a, 0), KeyNames.Code(b.First));
            store.SetInt(BindingKey(a, 1), KeyNames.Code(b.Second));
            store.SetInt(PadKey(a), (int)b.Pad);
        }
        Version++;
    }

    internal static string BindingKey(InputAction a, int slot) => $"bind.{a}.key{slot + 1}";

    internal static string PadKey(InputAction a) => $"bind.{a}.pad";

    // Every value from the file, or its default where the file has none or one out of range.
    private void Load()
    {
        engineVolume = Read(EngineVolumeKey, 100, 0, 100);
        effectsVolume = Read(EffectsVolumeKey, 100, 0, 100);
        cameraShake = Read(CameraShakeKey, 1, 0, 1) == 1;
        fieldOfView = Read(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        startInCockpit = Read(CockpitKey, 0, 0, 1) == 1;
        speedUnit = (SpeedUnit)Read(SpeedUnitKey, 0, 0, 1);
        minimapNorthUp = Read(MinimapNorthUpKey, 0, 0, 1) == 1;
        traffic = (TrafficDensity)Read(TrafficKey, (int)TrafficSettings.Default, (int)TrafficDensity.Off, (int)TrafficDensity.Busy);
        windowMode = (WindowMode)Read(WindowModeKey, 0, 0, 2);
        var size = new Resolution(store.GetInt(WidthKey, DefaultResolution.Width), store.GetInt(HeightKey, DefaultResolution.Height));
        resolution = Array.IndexOf(Resolutions, size) >= 0 ? size : DefaultResolution;
        uiScale = OneOf(UiScaleKey, UiScales, 100);
        verticalSync = Read(VsyncKey, 1, 0, 1) == 1;
        frameCap = OneOf(FrameCapKey, FrameCaps, 0);
        multisampling = (Multisampling)Read(MultisamplingKey, 0, 0, 2);
        quality = (Quality)Read(QualityKey, (int)Quality.High, 0, 2);
        renderScale = OneOf(RenderScaleKey, RenderScales, 0);
        steering = Read(SteeringKey, 100, MinSteering, MaxSteering);
        helpSeen = Read(HelpSeenKey, 0, 0, 1) == 1;
        bindings.Restore(StoredBinding);
        storedBindings = bindings.Version;
    }

    // A binding as stored: none when no part of it is, else each part that names a real key or input.
    private Binding? StoredBinding(InputAction a)
    {
        if (!store.HasKey(BindingKey(a, 0)) && !store.HasKey(BindingKey(a, 1)) && !store.HasKey(PadKey(a))) return null;
        var fallback = InputBindings.Default(a);
        var first = StoredKey(BindingKey(a, 0), fallback.First);
        var second = StoredKey(BindingKey(a, 1), fallback.Second);
        var pad = store.GetInt(PadKey(a), (int)fallback.Pad);
        var padButton = pad >= 0 && pad < (int)PadButton.Count ? (PadButton)pad : fallback.Pad;
        return new Binding(first, second, padButton);
    }

    private Key StoredKey(string name, Key fallback)
    {
        if (!store.HasKey(name)) return fallback;
        var code = store.GetInt(name, 0);
        if (code == 0) return Key.None;
        var k = KeyNames.FromCode(code);
        return k == Key.None ? fallback : k;
    }

    private int Read(string key, int fallback, int min, int max)
    {
        var v = store.GetInt(key, fallback);
        return v < min || v > max ? fallback : v;
    }

    private int OneOf(string key, int[] allowed, int fallback)
    {
        var v = store.GetInt(key, fallback);
        return Array.IndexOf(allowed, v) >= 0 ? v : fallback;
    }

    private void Set<T>(ref T field, T value, string key) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Save(key, value switch
        {
            bool b => b ? 1 : 0,
            int i => i,
            _ => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    private void Save(string key, int value)
    {
        store.SetInt(key, value);
        Version++;
    }
}
