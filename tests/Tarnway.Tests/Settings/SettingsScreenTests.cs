/*
 * Plays the game in-process on a GameHost, feeding it mouse, key and gamepad input, and checks
 * what the settings screen shows, what the settings, bindings and stored preferences then hold,
 * and how the menus and driving scenes respond. Start builds a host on the test's own temporary
 * directory, loads a scene and steps once. Click and Press each inject one input and step so that
 * it is handled before the next assertion. The helpers reach the game through the host field and
 * static instances, so Start has to run before them. Preferences stay in the directory between two
 * Starts, which is how a test restarts the game.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Settings;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Settings;

/// <summary>The settings screen as a player meets it: opened from the menus and the pause panels, its rows and controls page.</summary>
[Collection("Game")]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so settings saved by one case
    /// are not found by the next.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarnway-settings-screen-").FullName;
    /// <summary>
    /// Null until Start runs, and set back to null by a test that disposes the host itself.
    /// </summary>
    private GameHost? host;

    /// <summary>
    /// The host goes first, because its files lie in the directory that is then deleted with
    /// everything in it.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A second call within one test disposes the running host and builds another on the same
    /// directory, so the new game reads what the old one saved. The closing step gives the scene a
    /// frame before the test looks at it.
    /// </summary>
    private GameHost Start(string scene)
    {
        host?.Dispose();
        host = TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, StrictScenes = true, EchoLogToStderr = false });
        TarnwayGame.Start(host, scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: with no instance set, the first member
    /// used on the result throws.
    /// </summary>
    private static SettingsScreen Screen => SettingsScreen.Instance!;

    /// <summary>
    /// Clicks as a player would, at the centre of the object's rectangle. The hit test must return
    /// this very object, so a control that is covered by another panel fails with its path instead
    /// of being triggered out of reach.
    /// </summary>
    private void Click(SceneObject o)
    {
        // Rectangles are read straight afterwards, so the layout has to match what the last step
        // changed.
        host!.Ui.LayoutNow();
        var rect = o.GetRequired<UiRect>().Rect;
        Assert.True(host.Ui.HitTest(rect.Center)?.Object == o, $"{o.Path} cannot be clicked");
        host.Input.Click(rect.Center);
        host.Step();
    }

    /// <summary>
    /// Finds the button by name and hands its object to the other overload; a name that is not
    /// found fails the test with that name in the message.
    /// </summary>
    private void Click(string button) => Click(host!.Ui.FindButton(button)?.GameObject ?? throw new Xunit.Sdk.XunitException($"no {button} on screen"));

    /// <summary>
    /// Searches the whole panel at any depth, so it finds pages as well as rows. A wrong name gives
    /// null here and fails where the result is used.
    /// </summary>
    private SceneObject Row(string name) => Screen.panel.FindDeep(name)!;

    /// <summary>
    /// The tap only queues input on the host; the step is what lets the game act on it.
    /// </summary>
    private void Press(Key key)
    {
        host!.Input.Tap(key);
        host.Step();
    }

    private void Press(PadButton button)
    {
        host!.Input.TapPad(button);
        host.Step();
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void The_main_menu_opens_the_settings_by_mouse_keys_or_gamepad_and_back_closes_them(string how)
    {
        var h = Start("MainMenu");
        // Set before any pad button is tapped, and false for the mouse and keyboard cases.
        h.Input.GamepadConnected = how == "gamepad";
        var settingsButton = h.Ui.FindButton("Settings")!;
        if (how == "mouse") Click(settingsButton.GameObject);
        else
        {
            // Moves down until the button has the focus. The limit of 30 presses turns a focus
            // that never arrives into a failed assertion below instead of an endless loop.
            for (var i = 0; i < 30 && h.Ui.Focused != settingsButton; i++)
            {
                if (how == "keyboard") Press(Key.Down); else Press(PadButton.DPadDown);
            }
            Assert.Same(settingsButton, h.Ui.Focused);
            if (how == "keyboard") Press(Key.Enter); else Press(PadButton.FaceDown);
        }
        Assert.True(Screen.IsOpen);
        // The menu beneath takes nothing while the screen is up.
        Assert.False(h.Ui.TryLocate("Play", out _));
        if (how != "mouse")
        {
            // Down from the tabs goes into the page, not along the tabs; up comes back to the page's tab.
            Assert.Same(Screen.tabs[0], h.Ui.Focused);
            if (how == "keyboard") Press(Key.Down); else Press(PadButton.DPadDown);
            Assert.Same(Row("EngineVolume").GetRequired<SettingRow>().value, h.Ui.Focused);
            if (how == "keyboard") Press(Key.Up); else Press(PadButton.DPadUp);
            Assert.Same(Screen.tabs[0], h.Ui.Focused);
        }

        // Each device leaves in its own way: the Done button, Escape, or the right face button.
        if (how == "mouse") Click("SettingsDone");
        else if (how == "keyboard") Press(Key.Escape);
        else Press(PadButton.FaceRight);
        Assert.False(Screen.IsOpen);
        Assert.Equal("MainMenu", h.Scenes.CurrentScene);
        // The keyboard and gamepad cases had walked the focus to this button, so closing the
        // screen must put it back there. The mouse case makes no claim about focus.
        if (how != "mouse") Assert.Same(settingsButton, h.Ui.Focused);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Free Mode")]
    public void Every_pause_panel_opens_the_settings_over_itself(string scene)
    {
        var h = Start(scene);
        Click("PauseButton");
        Click("Settings");
        Assert.True(Screen.IsOpen);
        var pause = h.World.FindRoot(scene)!.FindDeep("PausePanel")!;
        // The pause panel stays active beneath the settings and after them. Locating Resume at the
        // end shows that it can be reached again, not merely that it is still there.
        Assert.True(pause.ActiveSelf);
        Click("SettingsDone");
        Assert.True(pause.ActiveSelf);
        Assert.True(h.Ui.TryLocate("Resume", out _));
    }

    [Fact]
    public void A_slider_steps_with_its_arrows_and_the_menu_keys_and_jumps_to_a_click_or_a_drag_on_its_bar()
    {
        var h = Start("MainMenu");
        Click("Settings");
        var s = GameSettings.Current;
        var row = Row("EngineVolume");
        // A step is ten: this click leaves 90, and the Left key below takes it to 80.
        Click(row.FindDeep("Previous")!);
        Assert.Equal(90, s.EngineVolume);

        var value = row.FindDeep("Value")!.GetRequired<Button>();
        // Left acts on whichever control has the focus, so the value must hold it first. The focus
        // is checked again after the press, because Left must change the number and not move to a
        // neighbouring control.
        h.Ui.Focus(value);
        Press(Key.Left);
        Assert.Equal(80, s.EngineVolume);
        Assert.Same(value, h.Ui.Focused);
        Assert.Equal("80%", row.FindDeep("Text")!.GetRequired<TextLabel>().text);

        var bar = row.FindDeep("Bar")!.GetRequired<UiRect>().Rect;
        // A click at 31% of the bar's width gives 30 and not 31, so a position on the bar settles
        // on a step of ten.
        h.Input.Click(new Vector2(bar.X + bar.W * 0.31f, bar.Center.Y));
        h.Step();
        Assert.Equal(30, s.EngineVolume);
        // A drag takes three frames: button down at the middle, pointer moved to 90% with the
        // button still held, then release. Without the steps between them the game would see only
        // the last state.
        h.Input.Mouse = new Vector2(bar.X + bar.W * 0.5f, bar.Center.Y);
        h.Input.SetMouseButton(true);
        h.Step();
        h.Input.Mouse = new Vector2(bar.X + bar.W * 0.9f, bar.Center.Y);
        h.Step();
        h.Input.SetMouseButton(false);
        h.Step();
        Assert.Equal(90, s.EngineVolume);
        // The setting is a percentage while the audio service takes a fraction, so 90 arrives as
        // 0.9, compared to three decimals.
        Assert.Equal(0.9f, h.Services.Audio.EngineVolume, 3);
    }

    [Fact]
    public void A_choice_steps_round_its_values_and_a_tab_of_its_own_shows_it()
    {
        var h = Start("MainMenu");
        Click("Settings");
        Click("TabDISPLAY");
        Assert.True(Row("DisplayPage").ActiveInHierarchy && !Row("SoundPage").ActiveInHierarchy);
        var mode = Row("WindowMode");
        // Clicking the value steps forward, to Borderless. The first Previous returns to the
        // starting mode and the second goes on to Fullscreen.
        Click(mode.FindDeep("Value")!);
        Assert.Equal(WindowMode.Borderless, GameSettings.Current.WindowMode);
        Click(mode.FindDeep("Previous")!);
        Click(mode.FindDeep("Previous")!);
        Assert.Equal(WindowMode.Fullscreen, GameSettings.Current.WindowMode);
        Assert.Equal("Fullscreen", mode.FindDeep("Text")!.GetRequired<TextLabel>().text);
        // The bumpers (A and D on the keyboard) turn the tabs, and a focus on the tabs goes with them.
        host!.Ui.Focus(Screen.tabs[2]);
        // With tab 2 showing, D gives 3 and then 0, so turning past the last tab comes round to
        // the first. The focus is compared with the tab object each time, since it could lag
        // behind the page.
        Press(Key.D);
        Assert.Equal(3, Screen.Tab);
        Assert.Same(Screen.tabs[3], host.Ui.Focused);
        Press(Key.D);
        Assert.Equal(0, Screen.Tab);
        Assert.Same(Screen.tabs[0], host.Ui.Focused);
    }

    [Fact]
    public void The_window_size_is_greyed_and_left_alone_unless_the_game_is_in_a_window()
    {
        Start("MainMenu");
        Click("Settings");
        Click("TabDISPLAY");
        var size = Row("WindowSize");
        var row = size.GetRequired<SettingRow>();
        // Kept for comparison: the size must equal this while the row is greyed and differ from it
        // once the row works again.
        var windowed = GameSettings.Current.Resolution;
        Click(Row("WindowMode").FindDeep("Previous")!);
        Assert.Equal(WindowMode.Fullscreen, GameSettings.Current.WindowMode);
        host!.Step();
        // Fails if any one of the three controls is still enabled.
        Assert.False(row.value.interactable || row.previous!.interactable || row.next!.interactable);
        // Step and Press are called directly, past the greyed buttons, so the row itself has to
        // refuse the change. The click that follows tries the pointer's way; a greyed button still
        // answers Click's hit test, so it passes that check and must do nothing.
        row.Step(1);
        row.Press();
        Click(size.FindDeep("Next")!);
        Assert.Equal(windowed, GameSettings.Current.Resolution);
        // Back in a window, the same row steps the size again.
        Click(Row("WindowMode").FindDeep("Next")!);
        host.Step();
        Assert.True(row.value.interactable && row.next.interactable);
        Click(size.FindDeep("Next")!);
        Assert.NotEqual(windowed, GameSettings.Current.Resolution);
    }

    [Fact]
    public void The_controls_page_takes_the_next_key_refuses_a_clash_clears_with_backspace_and_resets()
    {
        var h = Start("MainMenu");
        Click("Settings");
        Click("TabCONTROLS");
        var bindings = h.Bindings;
        var message = Screen.controls.message;

        // Clicking a slot starts the wait for a key. KeysHeld is true meanwhile, so the next key
        // goes to the slot and does not work the menu.
        Click(Row("BindAccelerate").FindDeep("Key1")!);
        Assert.True(h.Ui.KeysHeld);
        Press(Key.K);
        Assert.Equal(Key.K, bindings.Get(InputAction.Accelerate).First);
        Assert.Equal("Accelerate: K", message.text);
        Assert.Equal("K", Row("BindAccelerate").FindDeep("Key1")!.GetRequired<Button>().Label);
        // The store holds the key's numeric code under the action's name and slot, and it can be
        // read back straight after the press.
        Assert.Equal(KeyNames.Code(Key.K), h.SettingsStore.GetInt("bind.Accelerate.key1", 0));

        // K replaced only Accelerate's first key, so W is still its second. Steering therefore
        // keeps Left, the message names the action that owns W, and that action's label turns to
        // the warning colour.
        Click(Row("BindSteerLeft").FindDeep("Key1")!);
        Press(Key.W);
        Assert.Equal(Key.Left, bindings.Get(InputAction.SteerLeft).First);
        Assert.Contains("already Accelerate", message.text, StringComparison.Ordinal);
        Assert.Equal(Tarnway.Game.Scenes.Ui.UiKit.Bad, Row("BindAccelerate").FindDeep("Action")!.GetRequired<TextLabel>().Color);

        // While a slot is waiting, Backspace empties it and is not itself bound.
        Click(Row("BindAccelerate").FindDeep("Key2")!);
        Press(Key.Backspace);
        Assert.Equal(Key.None, bindings.Get(InputAction.Accelerate).Second);

        // The pad slot waits for a gamepad button, so a gamepad has to be connected first.
        h.Input.GamepadConnected = true;
        Click(Row("BindBrake").FindDeep("Pad")!);
        Press(PadButton.RightStickPress);
        Assert.Equal(PadButton.RightStickPress, bindings.Get(InputAction.Brake).Pad);

        // Nothing pressed: after the wait the slot is as it was, and the keys work the menu again.
        Click(Row("BindHandbrake").FindDeep("Key1")!);
        // Runs just past the waiting time with no input at all.
        h.Run(ControlsPage.WaitSeconds + 0.1f);
        Assert.Equal((Key.Space, false), (bindings.Get(InputAction.Handbrake).First, h.Ui.KeysHeld));
        Assert.Equal("Nothing changed", message.text);

        Click("ResetControls");
        // Goes through all the actions, including those this test never changed.
        Assert.All(InputActions.All, a => Assert.Equal(InputBindings.Default(a), bindings.Get(a)));
        h.Step();
        // The reset reaches the store too: the slot that held K's code now holds the code for Up.
        Assert.Equal(KeyNames.Code(Key.Up), h.SettingsStore.GetInt("bind.Accelerate.key1", 0));
    }

    [Fact]
    public void Rebound_keys_drive_the_bus_work_the_panels_and_are_what_the_help_shows()
    {
        var h = Start("GamePlay");
        var bindings = h.Bindings;
        // Bindings are set directly here, without the controls page. Slot 0 is the first key and
        // slot 1 the second. Accelerate keeps W in slot 1, while Pause has its second key emptied,
        // and the help text below depends on both.
        bindings.BindKey(InputAction.Accelerate, 0, Key.I, out _);
        bindings.BindKey(InputAction.Engine, 0, Key.G, out _);
        bindings.BindKey(InputAction.Pause, 0, Key.Tab, out _);
        bindings.BindKey(InputAction.Pause, 1, Key.None, out _);
        h.Step();
        var root = h.World.FindRoot("GamePlay")!;
        Assert.Equal("Start the engine (G)", root.FindDeep("Objective")!.GetRequired<TextLabel>().text);

        Press(Key.G);
        Assert.True(VehicleController.current.engineRunning);
        // SetKey holds the key down until it is released, unlike a tap, so the bus accelerates for
        // the whole two seconds.
        h.Input.SetKey(Key.I, true);
        h.Run(2f);
        h.Input.SetKey(Key.I, false);
        Assert.True(VehicleController.current.speed > 5f);

        Press(Key.Tab);
        var pause = root.FindDeep("PausePanel")!;
        Assert.True(pause.ActiveSelf);
        var help = pause.FindDeep("Controls")!;
        // Two keys are joined with a slash, giving "I / W" for Accelerate; the emptied second slot
        // leaves plain "Tab" for Pause.
        Assert.Equal("I / W", help.FindDeep("Keys0")!.GetRequired<TextLabel>().text);
        Assert.Equal("G", help.FindDeep("Keys5")!.GetRequired<TextLabel>().text);
        Assert.Equal("Tab", help.FindDeep("Keys8")!.GetRequired<TextLabel>().text);
        Assert.Equal(ControlsHelp.SchemeText(VehicleControls.Settings), help.FindDeep("Scheme")!.GetRequired<TextLabel>().text);
        // Changes the steering scheme while the panel is open, so the help line must be rewritten
        // in place and not only when the panel opens.
        Click("Buttons");
        Assert.Contains("arrow buttons", help.FindDeep("Scheme")!.GetRequired<TextLabel>().text, StringComparison.Ordinal);
        // Escape still resumes: it is the panels' Back.
        Press(Key.Escape);
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void The_first_drive_help_shows_once_and_stays_away_once_dismissed_without_touching_progress()
    {
        var h = Start("GamePlay");
        var card = h.World.FindRoot("GamePlay")!.FindDeep("FirstDriveHelp")!;
        Assert.True(card.ActiveInHierarchy);
        // Enter dismisses the card, which also sets the flag that is saved.
        Press(Key.Enter);
        Assert.False(card.ActiveSelf);
        Assert.True(GameSettings.Current.HelpSeen);

        // A new host on the same directory, in the other mode: one saved flag keeps the card away
        // in both.
        h = Start("Free Mode");
        Assert.False(h.World.FindRoot("Free Mode")!.FindDeep("FirstDriveHelp")!.ActiveSelf);
        // Closed by hand so that the files are read after the game has ended; clearing the field
        // keeps Dispose from disposing the same host again.
        h.Dispose();
        host = null;
        Assert.Contains("help.first_drive_seen=1", File.ReadAllText(Path.Combine(dir, PrefStore.SettingsFile.FileName)));
        // The progress file may not exist at all. That counts as empty text and passes, since the
        // point is that the help flag went only to the settings file.
        Assert.DoesNotContain("help", File.Exists(Path.Combine(dir, PrefStore.FileName)) ? File.ReadAllText(Path.Combine(dir, PrefStore.FileName)) : "");
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Free Mode")]
    [InlineData("FreeMode")]
    public void The_first_drive_card_leaves_the_rest_of_the_driving_screen_clear(string scene)
    {
        var h = Start(scene);
        h.Ui.LayoutNow();
        var card = h.World.FindRoot(scene)!.FindDeep("FirstDriveHelp")!;
        Assert.True(card.ActiveInHierarchy);
        var rect = card.GetRequired<UiRect>().Rect;
        // Compares the card with everything on the draw list except the card itself, its
        // descendants, and whatever belongs to a modal or pass-through panel.
        foreach (var e in h.Ui.DrawList)
        {
            if (e.Object == card || e.Panel is { Modal: true } || e.Panel is { PassThrough: true } || IsUnder(e.Object, card)) continue;
            var r = e.Rect;
            // Strict comparisons let edges touch. With a card from 100 to 150 across, an element
            // starting at 150 is clear and one starting at 149 overlaps if their heights meet as
            // well.
            var overlaps = r.X < rect.X + rect.W && rect.X < r.X + r.W && r.Y < rect.Y + rect.H && rect.Y < r.Y + r.H;
            Assert.False(overlaps, $"{e.Object.Path} at {r} is under the first-drive card at {rect}");
        }
    }

    /// <summary>
    /// Climbs from the object's parent, so an object does not count as under itself; the caller
    /// tests for the card separately.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject parent)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == parent) return true;
        return false;
    }

    [Fact]
    public void The_driving_camera_takes_the_players_field_of_view_and_starting_view_and_follows_a_change()
    {
        var h = Start("MainMenu");
        // Set while the menu is up, so the driving scene has to pick the values up as it loads.
        GameSettings.Current.FieldOfView = 80;
        GameSettings.Current.StartInCockpit = true;
        h.Scenes.LoadImmediately("GamePlay");
        h.Step();
        var rig = h.World.FindRoot("GamePlay")!.FindDeep("DriveCamera")!;
        var lens = rig.FindChild("Lens")!.GetRequired<Camera>();
        Assert.Same(lens, h.World.ActiveCamera);
        Assert.Equal(80f, lens.FieldOfView);
        Assert.True(rig.GetRequired<ChaseCamera>().Cockpit);

        GameSettings.Current.FieldOfView = 76;
        h.Step();
        Assert.Equal(76f, lens.FieldOfView);
        // A narrow setting opens to the cockpit's own in the seat, so the mirrors stay in view; behind the bus it holds.
        GameSettings.Current.FieldOfView = 54;
        h.Step();
        // In the cockpit 80 and 76 came through unchanged above, while 54 is raised to the
        // cockpit's own angle. Leaving the cockpit below brings the 54 back.
        Assert.Equal(rig.GetRequired<ChaseCamera>().CockpitFieldOfView, lens.FieldOfView);
        rig.GetRequired<ChaseCamera>().Cockpit = false;
        h.Step();
        Assert.Equal(54f, lens.FieldOfView);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bump_shakes_the_driving_camera_unless_camera_shake_is_off(bool shake)
    {
        var h = Start("GamePlay");
        GameSettings.Current.CameraShake = shake;
        Press(Key.Enter);
        // Starts the engine by its flag, so the test does not depend on the engine key.
        VehicleController.current.engineRunning = true;
        h.Input.SetKey(Key.Up, true);
        h.Run(3f);
        var bus = VehicleController.current.GameObject;
        var lens = h.World.FindRoot("GamePlay")!.FindDeep("Lens")!;
        var vibration = lens.GetRequired<Vibration>();
        // Calls the contact handler directly with a collision built from the bus's own collider,
        // so the bump comes at a known moment without steering into anything.
        bus.GetRequired<CameraBump>().onContactBegin(new Collision(bus, bus.GetRequired<Collider>()));

        // Gathered over twenty frames, because a shaking lens can pass through its rest position
        // and a single look might catch it there.
        var moved = false;
        var swings = vibration.SwingsLeft;
        for (var i = 0; i < 20; i++)
        {
            h.Step();
            moved |= lens.LocalPosition != Vector3.Zero;
        }
        // Holds in both cases: with the setting off the vibration still starts and uses up its
        // swings, and only the lens stays still.
        Assert.True(vibration.IsShaking);
        Assert.True(vibration.SwingsLeft < swings, "the shake did not run its swings");
        Assert.Equal(shake, moved);
    }

    [Fact]
    public void The_traffic_chosen_on_the_view_page_fills_the_streets_of_the_drive_beneath_it()
    {
        // Written and closed before the host exists, so the game starts with traffic already off.
        using (var store = PrefStore.Open(dir, new Log(null, false), PrefStore.SettingsFile)) store.SetInt("city.traffic", (int)TrafficDensity.Off);
        var h = Start("GamePlay");
        Press(Key.Enter);
        var traffic = CityTraffic.In(h.World)!;
        h.Run(5f);
        Assert.DoesNotContain(traffic.Cars, c => c.Active);

        Click("PauseButton");
        Click("Settings");
        Click("TabVIEW");
        var row = Row("Traffic");
        // Three steps forward from Off reach Busy, which the settings file below records as 3.
        for (var i = 0; i < 3; i++) Click(row.FindDeep("Value")!);
        Assert.Equal("Busy", row.FindDeep("Text")!.GetRequired<TextLabel>().text);
        Click("SettingsDone");
        Click("Resume");
        h.Run(10f);
        // Busy keeps twice normal's cars about the bus; past normal's number, it is busy's that is in force.
        Assert.True(traffic.CarsNear > TrafficSettings.Cars(TrafficDensity.Normal), $"{traffic.CarsNear} cars near the bus");
        // The newline pins the whole value, so 30 would not match. The host is still running, so
        // the choice is saved when made and not only on exit.
        Assert.Contains("city.traffic=3\n", File.ReadAllText(Path.Combine(dir, PrefStore.SettingsFile.FileName)));
    }

    [Fact]
    public void Speeds_show_in_mph_when_chosen_and_the_speed_camera_still_means_60_kmh()
    {
        var h = Start("MainMenu");
        GameSettings.Current.SpeedUnit = SpeedUnit.Mph;
        h.Scenes.LoadImmediately("GamePlay");
        h.Step();
        VehicleController.current.engineRunning = true;
        h.Input.SetKey(Key.Up, true);
        h.Run(4f);
        h.Input.SetKey(Key.Up, false);
        h.Step();
        var speedo = h.World.FindRoot("GamePlay")!.FindDeep("Speedometer")!;
        var kmh = VehicleController.current.speed;
        Assert.True(kmh > 10f);
        var shown = int.Parse(speedo.FindChild("Value")!.GetRequired<TextLabel>().text, System.Globalization.CultureInfo.InvariantCulture);
        // Allows one either side of the rounded speed, so the test does not rest on how the label
        // rounds. A product of 31.07 accepts 30 to 33.
        Assert.InRange(shown, (int)MathF.Floor(kmh * DriveHud.MphPerKmh) - 1, (int)MathF.Ceiling(kmh * DriveHud.MphPerKmh) + 1);
        Assert.Equal("mph", speedo.FindChild("Unit")!.GetRequired<TextLabel>().text);
        // Only the wording on the speed camera's panel follows the unit; the limit it enforces
        // stays in km/h.
        Assert.Equal(Tarnway.Game.Scenes.Traffic.RulePanels.SpeedingTextMph,
            h.World.FindRoot("GamePlay")!.FindDeep("SpeedCamera")!.FindChild("Text")!.GetRequired<TextLabel>().text);
        Assert.Equal(60f, Tarnway.Game.Traffic.SpeedCheckTrigger.LimitKmh);
    }

    [Fact]
    public void The_minimap_turned_with_its_key_or_on_the_view_page_stays_turned_the_next_time()
    {
        var h = Start("FreeMode");
        Press(Key.Enter);
        Press(Key.M);
        h.Step();
        Assert.True(MinimapSettings.Current.NorthUp);
        Assert.True(GameSettings.Current.MinimapNorthUp);
        Assert.Equal(1, h.SettingsStore.GetInt("view.minimap_north_up", 0));

        // Restarts in another scene on the same directory, so the turned map has to come back from
        // the saved preference.
        h = Start("GamePlay");
        Assert.True(MinimapSettings.Current.NorthUp);
        Click("PauseButton");
        Click("Settings");
        Click("TabVIEW");
        // The minimap has two settings, so one click on the value turns it back.
        Click(Row("Minimap").FindDeep("Value")!);
        h.Step();
        Assert.False(MinimapSettings.Current.NorthUp);
        Assert.Equal("Turns with the bus", Row("Minimap").FindDeep("Text")!.GetRequired<TextLabel>().text);
    }

    [Fact]
    public void A_scene_load_beneath_the_screen_closes_it()
    {
        var h = Start("MainMenu");
        Click("Settings");
        // Load is given two frames to take effect before the screen is checked, where other tests
        // here use LoadImmediately and one step.
        h.Scenes.Load("CarSelection");
        h.Step();
        h.Step();
        Assert.False(Screen.IsOpen);
    }
}
