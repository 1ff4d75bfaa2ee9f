/*
 * Checks what survives from one run of the game to the next in the settings file, and that the
 * progress file beside it is left alone. Each test opens a host on its own temporary directory,
 * changes GameSettings.Current or the file itself, and disposes the host so that its data is on
 * disk. It then opens a second host on the same directory and reads back what that one loaded.
 * GameSettings, TrafficSettings and VehicleControls are static and follow the latest host, so
 * hosts are opened one after another and never overlap.
 */
using Tarnway.Game;
using Tarnway.Game.Menus;
using Tarnway.Game.Settings;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Settings;

/// <summary>
/// The settings file: kept beside the progress and apart from it, read back as written, checked value by value,
/// and set aside when damaged without costing the progress anything.
/// </summary>
[Collection("Game")]
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case starts with an
    /// empty directory, which Dispose removes afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarnway-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Each call is a new run of the game over the same files. The previous host must be disposed
    /// first, as its changes are only sure to be on disk by then.
    /// </summary>
    private GameHost Host() => TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false });

    private string SettingsPath => Path.Combine(dir, PrefStore.SettingsFile.FileName);
    private string ProgressPath => Path.Combine(dir, PrefStore.FileName);

    /// <summary>
    /// Keys that belong to the progress file; none of them may turn up in the settings file.
    /// </summary>
    private static readonly string[] ProgressKeys =
        ["SOUND", "Controle", "TotalEarning", "selectedlevel", "unlocklevel", "Freeselectedlevel", "Freeunlocklevel", "SelectedBus", "TotalCoins"];

    [Fact]
    public void Every_setting_and_binding_comes_back_as_set_in_its_own_file_and_progress_keeps_its_keys()
    {
        using (var host = Host())
        {
            host.Prefs.SetInt("TotalEarning", 1234);
            var s = GameSettings.Current;
            s.EngineVolume = 30;
            s.EffectsVolume = 70;
            s.CameraShake = false;
            s.FieldOfView = 80;
            s.StartInCockpit = true;
            s.SpeedUnit = SpeedUnit.Mph;
            s.MinimapNorthUp = true;
            s.Traffic = TrafficDensity.Busy;
            s.WindowMode = WindowMode.Borderless;
            s.Resolution = new Resolution(1600, 900);
            s.UiScale = 90;
            s.VerticalSync = false;
            s.FrameCap = 144;
            s.Multisampling = Multisampling.On;
            s.Quality = Quality.Low;
            s.RenderScale = 60;
            s.SteeringSensitivity = 130;
            s.HelpSeen = true;
            // Slot 0 is the binding's first key and slot 1 its second. Binding Key.None empties a
            // slot, so Accelerate ends up with I, no second key and the pad button it had before.
            Assert.Equal(BindResult.Bound, s.Bindings.BindKey(InputAction.Accelerate, 0, Key.I, out _));
            Assert.Equal(BindResult.Bound, s.Bindings.BindKey(InputAction.Accelerate, 1, Key.None, out _));
            Assert.Equal(BindResult.Bound, s.Bindings.BindPad(InputAction.Handbrake, PadButton.RightStickPress, out _));
            Assert.Equal(BindResult.Bound, s.Bindings.BindKey(InputAction.Confirm, 0, Key.Space, out _));
            host.Step();
        }

        using (var host = Host())
        {
            var s = GameSettings.Current;
            Assert.Equal((30, 70, false, 80, true, SpeedUnit.Mph, true), (s.EngineVolume, s.EffectsVolume, s.CameraShake, s.FieldOfView, s.StartInCockpit, s.SpeedUnit, s.MinimapNorthUp));
            Assert.Equal((WindowMode.Borderless, new Resolution(1600, 900), 90, false, 144), (s.WindowMode, s.Resolution, s.UiScale, s.VerticalSync, s.FrameCap));
            Assert.Equal((Multisampling.On, Quality.Low, 130, true, 60), (s.Multisampling, s.Quality, s.SteeringSensitivity, s.HelpSeen, s.RenderScale));
            Assert.Equal(TrafficDensity.Busy, s.Traffic);
            Assert.Equal(new Binding(Key.I, Key.None, PadButton.RightTrigger), s.Bindings.Get(InputAction.Accelerate));
            Assert.Equal(PadButton.RightStickPress, s.Bindings.Get(InputAction.Handbrake).Pad);
            Assert.Equal(Key.Space, s.Bindings.Get(InputAction.Confirm).First);
            // Brake was never rebound, so it must come back as its default even though other
            // actions were stored.
            Assert.Equal(InputBindings.Default(InputAction.Brake), s.Bindings.Get(InputAction.Brake));
            // The 500 is the value returned when the key is missing, so lost progress would show
            // up as 500 and not as 1234.
            Assert.Equal(1234, host.Prefs.GetInt("TotalEarning", 500));
            // Applied where they steer: the UI's size, the steering, the mix.
            host.Step();
            // Percentages are stored as whole numbers and applied as factors: 90 becomes 0.9, 130
            // becomes 1.3 and 30 becomes 0.3.
            Assert.Equal(0.9f, host.Ui.ScaleFactor);
            Assert.Equal(1.3f, VehicleControls.Settings.SteeringSensitivity, 3);
            Assert.Equal(0.3f, host.Services.Audio.EngineVolume, 3);
        }

        var settingsText = File.ReadAllText(SettingsPath);
        var progressText = File.ReadAllText(ProgressPath);
        Assert.StartsWith("#tarnway-settings 1\n", settingsText);
        Assert.StartsWith("#tarnway-prefs 1\n", progressText);
        Assert.Contains("view.field_of_view=80\n", settingsText);
        Assert.Contains("city.traffic=3\n", settingsText);
        // A key is stored by its numeric code, 73 for I, and not by its name.
        Assert.Contains("bind.Accelerate.key1=73\n", settingsText);
        // The leading line break and the trailing equals sign make this match a whole key at the
        // start of a line, not a piece of a longer one.
        Assert.All(ProgressKeys, key => Assert.DoesNotContain("\n" + key + "=", settingsText));
        // Everything before the end marker must be the header and the one value set, so neither a
        // setting nor an untouched default may be written into the progress file.
        Assert.Equal("#tarnway-prefs 1\nTotalEarning=1234\n", progressText[..progressText.IndexOf("#end", StringComparison.Ordinal)]);
    }

    /// <summary>
    /// The first string only names the case in a failure message; the second is written to disk
    /// exactly as it stands.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "cut short", "#tarnway-settings 1\nview.field_of_view=80\n#end 1 " },
        { "not a settings file", "fov = 80\r\nshake = off\r\n" },
        { "the progress file's format", "#tarnway-prefs 1\nview.field_of_view=80\n#end 1 00000000\n" },
        { "a wrong checksum", "#tarnway-settings 1\nview.field_of_view=80\n#end 1 12345678\n" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_gives_the_defaults_is_kept_aside_and_leaves_progress_alone(string what, string contents)
    {
        using (var host = Host()) host.Prefs.SetInt("TotalEarning", 4321);
        // Taken once the first host is closed, so the bytes are its finished file and can be
        // compared after the damaged run.
        var progressBefore = File.ReadAllBytes(ProgressPath);
        File.WriteAllText(SettingsPath, contents);

        using (var host = Host())
        {
            var s = GameSettings.Current;
            Assert.Equal(GameSettings.DefaultFieldOfView, s.FieldOfView);
            Assert.True(s.CameraShake);
            Assert.Equal(4321, host.Prefs.GetInt("TotalEarning", 500));
            // The log must blame the settings file and not mention the progress file, so damage to
            // one is not reported as damage to the other.
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("settings file", StringComparison.Ordinal));
            Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("progress file", StringComparison.Ordinal));
            s.FieldOfView = 70;
        }
        // The second run changed a setting and closed, yet the progress file must be the same byte
        // for byte.
        Assert.Equal(progressBefore, File.ReadAllBytes(ProgressPath));
        // Exactly one copy is set aside, and it holds the damaged contents unchanged, so nothing
        // the player had in the file is lost.
        var aside = Assert.Single(Directory.GetFiles(dir, PrefStore.SettingsFile.FileName + ".corrupt-*"));
        Assert.True(File.ReadAllText(aside) == contents, what);
        // Saving works again from the defaults.
        using (Host()) Assert.Equal(70, GameSettings.Current.FieldOfView);
    }

    [Fact]
    public void A_value_out_of_range_or_unknown_falls_back_to_its_default_and_a_clashing_key_is_dropped()
    {
        // Writing through PrefStore gives a well-formed file whose values alone are wrong, so this
        // exercises the check on each value and not the handling of damaged files. The store is
        // closed before the host opens the same file.
        using (var store = PrefStore.Open(dir, new Log(null, false), PrefStore.SettingsFile))
        {
            foreach (var (key, value) in new (string, int)[]
            {
                ("view.field_of_view", 500), ("display.window_mode", 7), ("display.ui_scale", 85), ("display.frame_cap", 77),
                ("display.width", 1000), ("display.height", 1000), ("sound.engine", -5), ("controls.steering_sensitivity", 400),
                ("display.quality", 9), ("view.speed_unit", 2), ("display.render_scale", 55), ("city.traffic", 4),
                // A key no keyboard has, and Steer left given Accelerate's W: a file edited by hand.
                ("bind.Brake.key1", 99999), ("bind.SteerLeft.key2", KeyNames.Code(Key.W)), ("bind.Engine.pad", 500),
                ("sound.effects", 40),
            }) store.SetInt(key, value);
        }

        using var host = Host();
        var s = GameSettings.Current;
        Assert.Equal((GameSettings.DefaultFieldOfView, WindowMode.Windowed, 100, 0), (s.FieldOfView, s.WindowMode, s.UiScale, s.FrameCap));
        Assert.Equal((GameSettings.DefaultResolution, 100, 100, Quality.High, SpeedUnit.Kmh), (s.Resolution, s.EngineVolume, s.SteeringSensitivity, s.Quality, s.SpeedUnit));
        // Effects volume 40 is valid and must survive among the bad values, which shows that one
        // bad entry does not reset the rest.
        Assert.Equal((40, 0, TrafficDensity.Normal), (s.EffectsVolume, s.RenderScale, s.Traffic));
        Assert.Equal(InputBindings.Default(InputAction.Brake), s.Bindings.Get(InputAction.Brake));
        // Only the clashing second key is dropped: Steer left keeps its first key and its pad
        // button, and Accelerate keeps W, as the last check shows.
        Assert.Equal(new Binding(Key.Left, Key.None, PadButton.LeftStickLeft), s.Bindings.Get(InputAction.SteerLeft));
        Assert.Equal(InputBindings.Default(InputAction.Engine), s.Bindings.Get(InputAction.Engine));
        Assert.Equal(Key.W, s.Bindings.Get(InputAction.Accelerate).Second);
    }

    /// <summary>The command line's choice, the environment's text, the traffic in force, and whether an error is logged.</summary>
    public static TheoryData<TrafficDensity?, string?, TrafficDensity, bool> RunTraffic => new()
    {
        { null, null, TrafficDensity.Light, false },
        { null, " ", TrafficDensity.Light, false },
        { null, "Busy", TrafficDensity.Busy, false },
        { TrafficDensity.Off, "busy", TrafficDensity.Off, false },
        { null, "crowded", TrafficDensity.Light, true },
        { TrafficDensity.Normal, "crowded", TrafficDensity.Normal, false },
    };

    /// <summary>
    /// The command line wins over the environment, and the environment over the setting. Blank text
    /// counts as no choice, and an unknown word is logged and ignored. In the last case the command
    /// line has already decided, so the same unknown word brings no error.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunTraffic))]
    public void The_command_line_then_the_environment_choose_the_runs_traffic_over_the_setting_and_store_nothing(
        TrafficDensity? commandLine, string? environment, TrafficDensity inForce, bool complains)
    {
        using (Host()) GameSettings.Current.Traffic = TrafficDensity.Light;
        // The file as the first run left it, with Light stored; the comparison at the end shows
        // that choosing traffic for a run writes nothing back.
        var stored = File.ReadAllBytes(SettingsPath);
        using (var host = Host())
        {
            Assert.Equal(inForce, TrafficSettings.ChooseForRun(commandLine, environment, host.Log));
            Assert.Equal(inForce, TrafficSettings.Density);
            // The choice changes only the density in force, while the stored setting still reads
            // Light during the run.
            Assert.Equal(TrafficDensity.Light, GameSettings.Current.Traffic);
            Assert.Equal(complains, host.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("TARNWAY_TRAFFIC", StringComparison.Ordinal)));
        }
        Assert.Equal(stored, File.ReadAllBytes(SettingsPath));
        // The next run without a choice is back on the setting.
        using (Host()) Assert.Equal(TrafficDensity.Light, TrafficSettings.Density);
    }

    [Fact]
    public void The_menus_sound_and_control_buttons_last_for_the_run_and_store_nothing()
    {
        using (var host = Host())
        {
            TarnwayGame.Start(host, "MainMenu");
            host.Step();
            var menu = host.World.BehavioursOf<MainMenu>().Single();
            // Despite its name, ON leaves the master volume at 0, as the check below shows.
            menu.ON();
            menu.Tilt();
            host.Step();
            Assert.Equal(0f, host.Services.Audio.MasterVolume);
            Assert.Equal(ControlMode.Tilt, VehicleControls.Settings.controlMode);
        }
        // A file that is missing or has only its header passes; any key=value line fails.
        Assert.False(File.Exists(SettingsPath) && File.ReadAllText(SettingsPath).Contains("=", StringComparison.Ordinal));
        Assert.DoesNotContain("SOUND=", File.Exists(ProgressPath) ? File.ReadAllText(ProgressPath) : "");

        using var again = Host();
        // A new run must start from full volume and the steering wheel. The control mode is
        // static, so this also shows that creating a host resets what the last run left there.
        Assert.Equal(1f, again.Services.Audio.MasterVolume);
        Assert.Equal(ControlMode.SteeringWheel, VehicleControls.Settings.controlMode);
    }
}
