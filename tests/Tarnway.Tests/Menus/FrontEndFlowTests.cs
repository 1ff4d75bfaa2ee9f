/*
 * Drives the front-end screens as a player would, through clicks and key taps, and checks where
 * each action leads. MenuWorld starts the game in a chosen scene, and a click also steps one
 * frame, so a test can look at the immediate effect before running the clock on to the delayed
 * one. Results are read from the current scene, the world's root objects, the saved store and the
 * host's services. Time checks bracket each deadline, with one look just before it and one just
 * after.
 */
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class FrontEndFlowTests
{
    [Theory]
    // from, button (null: none), wait in seconds, to, interstitial copy made, loading panel shown
    [InlineData("Splash", null, 3.0, "MainMenu", false, false)]
    [InlineData("MainMenu", "Play", 3.0, "CarSelection", false, true)]
    [InlineData("CarSelection", "Play", 5.0, "Mode selection", true, true)]
    [InlineData("CarSelection", "Back", 5.0, "MainMenu", false, true)]
    [InlineData("Mode selection", "Gameplay", 0.0, "LevelSelection", true, false)]
    [InlineData("Mode selection", "freeMode", 0.0, "FreeLevelselection", true, false)]
    [InlineData("Mode selection", "CoinRun", 0.0, "FreeMode", false, false)]
    [InlineData("Mode selection", "Back", 0.0, "MainMenu", false, false)]
    [InlineData("LevelSelection", "Level1", 4.0, "GamePlay", true, true)]
    [InlineData("LevelSelection", "Back", 4.0, "MainMenu", false, true)]
    [InlineData("FreeLevelselection", "Level1", 4.0, "Free Mode", true, true)]
    [InlineData("FreeLevelselection", "Back", 4.0, "Mode selection", false, true)]
    public void Every_screen_waits_its_time_then_loads_its_next_scene(string from, string? button, double wait, string to, bool overlay, bool loading)
    {
        using var w = new MenuWorld(scene: from);
        Assert.Equal(from, w.Scene);
        // Waits are measured from here. The click below uses up a frame, so later runs are
        // computed from this mark and not simply added together.
        var start = w.Host.Time.time;
        if (button != null)
        {
            w.Click(button);
            Assert.Equal(overlay ? 1 : 0, w.Roots("intersitial"));
            if (wait > 0)
            {
                Assert.Equal(from, w.Scene);
                // Find gives null in a scene without such a panel, which counts as not shown.
                Assert.Equal(loading, w.Host.World.Find("Canvas/Loading")?.ActiveInHierarchy ?? false);
            }
        }
        if (wait > 0)
        {
            // Stops 0.05 s short of the deadline. For a wait of 3 s the scene must still be the
            // old one at 2.95 s and the new one at 3.05 s.
            w.Run(start + wait - 0.05 - w.Host.Time.time);
            Assert.Equal(from, w.Scene);
        }
        w.Run(0.1);
        Assert.Equal(to, w.Scene);
    }

    [Fact]
    public void The_main_menu_shows_the_task_rewards_beside_the_balance()
    {
        // The two amounts differ, so labels wired to the wrong key would fail the test.
        using var w = new MenuWorld(h => { h.Prefs.SetInt("TotalCoins", 400); h.Prefs.SetInt("TotalEarning", 1250); }, scene: "MainMenu");
        w.Step();
        Assert.Equal("400", w.Host.World.Find("Canvas/TaskCoins/Value")!.GetRequired<TextLabel>().text);
        Assert.Equal("1250", w.Host.World.Find("Canvas/Coins/Value")!.GetRequired<TextLabel>().text);
    }

    [Fact]
    public void The_splash_with_its_own_wait_resets_the_clock_and_the_audio()
    {
        // This callback runs after the host is created and before the scene starts, so the slowed
        // clock and paused audio are in place when the splash opens.
        using var w = new MenuWorld(h =>
        {
            h.Scenes.Register("Studio", ctx => ctx.AddRoot(new SceneObject("Splash")).AddComponent(new SplashScreen { WaitTime = 1.5f }));
            h.Time.timeScale = 0.25f;
            h.Services.Audio.Paused = true;
        }, "Studio");

        Assert.Equal(1f, w.Host.Time.timeScale);
        Assert.False(w.Host.Services.Audio.Paused);
        // 1.45 s and then 1.55 s bracket the splash's own WaitTime of 1.5 s.
        w.Run(1.45);
        Assert.Equal("Studio", w.Scene);
        w.Run(0.1);
        Assert.Equal("MainMenu", w.Scene);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Watch_adds_1000_coins_per_press_advert_or_not(int presses)
    {
        using var w = new MenuWorld(scene: "MainMenu");
        w.Step();
        var label = w.Screen<MainMenu>().cointxt;
        Assert.Equal("500", label.text);

        for (var i = 0; i < presses; i++) w.Click("Watch");
        w.Step();

        // The balance starts at 500, so one press gives 1500 and three give 3500.
        Assert.Equal(500 + 1000 * presses, w.Store.TotalEarning);
        Assert.Equal((500 + 1000 * presses).ToString(), label.text);
        // The advertising service never initialises in this test, so the coins cannot depend on an
        // advert being watched; each press still makes one request.
        Assert.Equal(presses, w.RewardedRequests.Count);
    }

    [Theory]
    [InlineData("PrivacyPolicy", "https://tarnway.example/privacy")]
    [InlineData("RateUS", "https://play.tarnway.example/store/apps/details?id=com.velkor.tarnway")]
    [InlineData("MoreGames", "https://play.tarnway.example/store/apps/developer?id=Quorvant")]
    public void Links_open_one_fixed_address(string button, string url)
    {
        using var w = new MenuWorld(scene: "MainMenu");
        w.Click(button);
        Assert.Equal([url], ((RecordingBrowser)w.Host.Services.Browser).Opened);
        Assert.Equal("MainMenu", w.Scene);
    }

    [Theory]
    [InlineData("Tilt", ControlMode.Tilt)]
    [InlineData("Touchpad", ControlMode.Buttons)]
    [InlineData("SteeringWheel", ControlMode.SteeringWheel)]
    public void Control_buttons_pick_the_scheme_only_and_it_outlives_the_scene(string button, ControlMode mode)
    {
        using var w = new MenuWorld(scene: "MainMenu");
        // Set to a known value so the last assertion can show that the button leaves the
        // controller type alone.
        VehicleControls.Settings.controllerType = ControllerType.Keyboard;
        // Starts this case from another mode, so finding SteeringWheel afterwards proves that the
        // click set it.
        if (mode == ControlMode.SteeringWheel) VehicleControls.Settings.controlMode = ControlMode.Tilt;

        w.Click(button);
        w.Load("Mode selection");

        Assert.Equal(mode, VehicleControls.Settings.controlMode);
        Assert.Equal(ControllerType.Keyboard, VehicleControls.Settings.controllerType);
    }

    [Fact]
    public void Sound_on_silences_sound_off_restores_and_quit_asks_to_quit()
    {
        using var w = new MenuWorld(scene: "MainMenu");
        var audio = w.Host.Services.Audio;
        // The names run against what one might expect: "ON" takes the volume to 0 and "OFF" brings
        // it back to 1.
        w.Click("ON");
        Assert.Equal(0f, audio.MasterVolume);
        w.Click("OFF");
        Assert.Equal(1f, audio.MasterVolume);
        // Opening and closing this panel must not request a quit; only the Quit_Game click below
        // does.
        w.Screen<MainMenu>().Open_Mrc();
        w.Screen<MainMenu>().Close_Mrc();
        Assert.False(w.Host.QuitRequested);
        w.Click("Quit_Game");
        Assert.True(w.Host.QuitRequested);
    }

    [Fact]
    public void Escape_presses_the_back_button_and_arrows_then_enter_press_the_focused_button()
    {
        using var w = new MenuWorld(scene: "Mode selection");
        w.Host.Input.Tap(Key.Escape);
        w.Step();
        Assert.Equal("MainMenu", w.Scene);

        w.Load("Mode selection");
        // Focus order follows drawing order: Back, then the career card.
        w.Host.Input.Tap(Key.Down);
        w.Step();
        w.Host.Input.Tap(Key.Down);
        w.Step();
        Assert.Equal("Gameplay", w.Host.Ui.Focused!.GameObject.Name);
        w.Host.Input.Tap(Key.Enter);
        w.Step();
        Assert.Equal("LevelSelection", w.Scene);

        // The coin run's card is two further along (a gamepad's d-pad sends the same keys), and starts at once.
        w.Load("Mode selection");
        // The career card's overlay has had its time by now.
        w.Run(2.5);
        Assert.Equal(0, w.Roots("intersitial"));
        // Focus starts empty after the load, so the first two presses reach Back and Gameplay, and
        // the fourth lands on CoinRun.
        for (var i = 0; i < 4; i++)
        {
            w.Host.Input.Tap(Key.Right);
            w.Step();
        }
        Assert.Equal("CoinRun", w.Host.Ui.Focused!.GameObject.Name);
        w.Host.Input.Tap(Key.Enter);
        w.Step();
        Assert.Equal("FreeMode", w.Scene);
        Assert.Equal(0, w.Roots("intersitial"));
    }

    [Fact]
    public void The_overlay_outlives_a_scene_change_asks_for_an_interstitial_at_1_2_s_and_is_gone_at_2_2_s()
    {
        using var w = new MenuWorld(scene: "MainMenu");
        // The overlay's clock is taken to start with the first step after it is created, hence one
        // fixed step is added.
        var begun = w.Host.Time.time + GameTime.FixedStep;
        w.Host.World.Instantiate(InterstitialOverlay.Template(), default, System.Numerics.Quaternion.Identity);
        w.Step();
        Assert.Equal(1, w.Roots("intersitial"));

        // Together with the step above this makes 1.0 s, so the scene changes before the request
        // is due at 1.2 s.
        w.Run(1.0 - GameTime.FixedStep);
        w.Host.Scenes.Load("Mode selection");
        w.Step();
        Assert.Equal("Mode selection", w.Scene);
        Assert.Equal(1, w.Roots("intersitial"));
        Assert.Empty(w.InterstitialRequests);

        w.Run(begun + 1.25 - w.Host.Time.time);
        var request = Assert.Single(w.InterstitialRequests);
        // The request can only happen on a step, so it may come up to one fixed step late; 1e-4
        // absorbs rounding.
        Assert.InRange(request - begun, 1.2 - 1e-4, 1.2 + GameTime.FixedStep + 1e-4);
        Assert.Equal(1, w.Roots("intersitial"));

        // Looks at 2.18 s and then 2.23 s, either side of the removal at 2.2 s.
        w.Run(begun + 2.18 - w.Host.Time.time);
        Assert.Equal(1, w.Roots("intersitial"));
        w.Run(0.05);
        Assert.Equal(0, w.Roots("intersitial"));
        // The remaining second of the overlay's life must not ask again.
        Assert.Single(w.InterstitialRequests);
    }
}
