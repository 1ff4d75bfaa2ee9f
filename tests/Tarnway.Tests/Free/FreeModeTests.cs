/*
 * Exercises the free-mode controller in a running scene: timer label, finish and payment,
 * refuelling, engine control, panels, level progress and fallback from bad stored choices. Each
 * test loads its own host through FreeScene.Load and then reaches the game through static
 * instances such as FreeMode.instance and VehicleController.current, so two tests must not run at
 * the same time. Calls on the controller are checked either at once or after host.Step or
 * host.Run, depending on whether the effect needs a frame. The finish tests share DriveInto, which
 * moves a body into the volume and steps once.
 */
using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Free;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Free;

/// <summary>The free-mode controller and its finish, in the real scene.</summary>
[Collection("Game")]
public sealed class FreeModeTests
{
    private static FinishFreeMode Finish(int level) =>
        FreeMode.instance.LevelAttributes[level].LevelObject.GetComponentInChildren<FinishFreeMode>()!;

    /// <summary>Sets a body down in the middle of the finish volume; the entry comes from the next physics phase.</summary>
    private static void DriveInto(GameHost host, FinishFreeMode finish, SceneObject who)
    {
        var volume = finish.GameObject.GetRequired<Collider>();
        // The collider's centre is local to the finish object, so it is turned into world space
        // first; the height is then set to 0 instead of the volume's mid-height.
        var centre = finish.GameObject.TransformPoint(volume.Center);
        who.Position = new Vector3(centre.X, 0f, centre.Z);
        host.Step();
    }

    /// <summary>
    /// The label shows the whole seconds of the time left plus one: 119.5 becomes 120.5 and reads
    /// 02: 00. A time of -2 reads 00: 00, neither 00: 01 nor a negative time.
    /// </summary>
    [Theory]
    [InlineData(120f, "02: 01")]
    [InlineData(119.5f, "02: 00")]
    [InlineData(59.5f, "01: 00")]
    [InlineData(-2f, "00: 00")]
    public void Timer_label_counts_one_second_up(float left, string label)
    {
        using var host = FreeScene.Load(0);
        FreeMode.instance.DisplayTime(left);
        Assert.Equal(label, FreeMode.instance.timer.text);
    }

    [Fact]
    public void Finishing_level_0_on_a_fresh_install_shows_500_and_stores_1500_once()
    {
        using var host = FreeScene.Load(0);
        host.Step();
        var fm = FreeMode.instance;
        var finish = Finish(0);
        // The object that gets switched off is the one carrying the finish component and its
        // collider, so hiding it also takes the trigger volume away.
        Assert.Same(finish.GameObject, finish.finsh);
        DriveInto(host, finish, fm.ActiveBus);
        Assert.True(finish.Particle.ActiveSelf);
        Assert.False(finish.finsh.ActiveSelf);
        Assert.True(fm.ActiveBus.GetRequired<RigidBody>().isKinematic);
        Assert.Single(host.World.Roots, r => r.Name == "Particle");

        // The two runs bracket the delay: the completion panel is still off after 2.9 seconds and
        // on by 3.1.
        host.Run(2.9f);
        Assert.False(fm.complete.ActiveSelf);
        host.Run(0.2f);
        Assert.True(fm.complete.ActiveSelf);
        Assert.Equal("500", fm.Cointxt.text);
        // A fresh install holds 500, the balance the car test ends with, so 1500 means that 1000
        // was added while the label still reads 500.
        Assert.Equal(1500, GameManagar.instance.TotalEarning);

        // Back out and in again: the volume went with its object, so nothing more is paid.
        fm.ActiveBus.GetRequired<RigidBody>().isKinematic = false;
        // The step at the spawn point takes the bus out of the finish, so the next DriveInto is a
        // new entry and not a continued stay. The 3.5 seconds after it outlast the completion
        // delay, so a second payment would show.
        fm.ActiveBus.Position = fm.LevelAttributes[0].SpawnPoint.Position;
        host.Step();
        DriveInto(host, finish, fm.ActiveBus);
        host.Run(3.5f);
        Assert.Equal(1500, GameManagar.instance.TotalEarning);
        Assert.Single(host.World.Roots, r => r.Name == "Particle");
    }

    [Fact]
    public void Something_other_than_the_bus_in_the_finish_does_nothing()
    {
        using var host = FreeScene.Load(3);
        host.Step();
        var finish = Finish(3);
        // The car has a body and a collider whose underside is at its origin (centre 0.75, height
        // 1.5), so it can overlap the finish volume as a bus would.
        var car = new SceneObject("Car") { Tag = "Traffic" };
        car.AddComponent(new RigidBody());
        car.AddComponent(new Collider(new Vector3(2, 1.5f, 4), new Vector3(0, 0.75f, 0)));
        host.World.AddRoot(car);
        DriveInto(host, finish, car);
        host.Run(3.5f);
        Assert.True(finish.finsh.ActiveSelf);
        Assert.False(finish.Particle.ActiveSelf);
        Assert.False(FreeMode.instance.complete.ActiveSelf);
        Assert.Equal(500, GameManagar.instance.TotalEarning);
    }

    [Fact]
    public void Refuel_from_the_pause_panel_fills_to_70_without_an_advert()
    {
        using var host = FreeScene.Load(1);
        host.Step();
        var rewarded = 0;
        AdsManager.instance.GoogleAdMob!.AdvertChanged = what => { if (what == "rewardedAd") rewarded++; };
        VehicleController.current.tankFuel = 12f;
        FreeMode.instance.PriceFuel();
        Assert.Equal(70f, VehicleController.current.tankFuel);
        // The test has not started the engine itself, so it is PriceFuel that turns it on as well
        // as filling the tank.
        Assert.True(VehicleController.current.engineRunning);
        FreeMode.instance.watchad();
        // The count is read after both calls: a total of one leaves no room for PriceFuel to have
        // raised the event in addition to watchad.
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void Start_engine_twice_starts_then_stops_and_the_controls_stay_on()
    {
        using var host = FreeScene.Load(2);
        host.Step();
        var fm = FreeMode.instance;
        var start = host.Ui.FindButton("StartEngine")!;
        start.Click();
        Assert.True(VehicleController.current.engineRunning);
        Assert.True(fm.driveCanvas.ActiveSelf);
        host.Step();
        Assert.False(start.GameObject.ActiveInHierarchy);
        // The button is hidden once the engine runs, so the second press calls the controller
        // method directly.
        fm.starteng();
        Assert.False(VehicleController.current.engineRunning);
        Assert.True(fm.driveCanvas.ActiveSelf);
    }

    [Fact]
    public void Key_E_starts_the_engine_from_the_card_then_the_driving_controls_stop_it()
    {
        using var host = FreeScene.Load(6);
        host.Step();
        host.Input.Tap(Key.E);
        host.Step();
        Assert.True(VehicleController.current.engineRunning);
        Assert.True(FreeMode.instance.driveCanvas.ActiveSelf);
        // A step without a tap separates the two presses, so the second E counts as a new key
        // press.
        host.Step();
        host.Input.Tap(Key.E);
        host.Step();
        Assert.False(VehicleController.current.engineRunning);
    }

    [Fact]
    public void Steady_driving_and_the_confetti_allocate_nothing_but_the_timer_text_once_a_second()
    {
        using var host = FreeScene.Load(0);
        host.Step();
        var fm = FreeMode.instance;
        fm.starteng();
        host.Input.SetKey(Key.Up, true);
        // These two seconds lie outside the measurement, so allocations made while pulling away
        // are not counted.
        host.Run(2f);
        Assert.InRange(AllocatingFrames(host, 120), 0, 3);

        host.Input.SetKey(Key.Up, false);
        DriveInto(host, Finish(0), fm.ActiveBus);
        host.Run(0.5f);
        // Two bursts in the air, the original and its copy.
        Assert.InRange(AllocatingFrames(host, 120), 0, 3);
    }

    private static int AllocatingFrames(GameHost host, int frames)
    {
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            // The counter is per thread and only grows, so any difference means this step
            // allocated on the test's thread. Frames are counted, not bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        return allocating;
    }

    [Theory]
    [InlineData("PausePanel", false)]
    [InlineData("CompletePanel", true)]
    [InlineData("NoFuelPanel", false)]
    public void Time_up_sits_over_any_other_panel_but_the_completion_panel(string panel, bool panelOnTop)
    {
        using var host = FreeScene.Load(0);
        host.Step();
        var over = FreeMode.instance.GameOverPanel;
        var other = over.Parent!.FindChild(panel)!;
        other.SetActive(true);
        over.SetActive(true);
        // No step runs after the panels are switched on, so the layout is brought up to date by
        // hand before rectangles are read and hit-tested.
        host.Ui.LayoutNow();
        Button? Under(SceneObject button) => host.Ui.HitTest(button.GetRequired<UiRect>().Rect.Center)?.Button;
        var home = over.FindDeep("Home")!;
        var topHome = (panelOnTop ? other : over).FindDeep("Home")!;
        Assert.Same(topHome.GetRequired<Button>(), Under(topHome));
        // The time-up panel's own Home button must take the click exactly when that panel is on
        // top; under the completion panel it must be covered.
        Assert.Equal(!panelOnTop, ReferenceEquals(home.GetRequired<Button>(), Under(home)));
    }

    [Fact]
    public void Next_from_level_2_stores_3_opens_4_and_goes_to_the_free_level_selection()
    {
        using var host = FreeScene.Load(2);
        // The starting value matters: Next is expected to raise it by one, from 3 to 4, while the
        // selected level moves from 2 to 3.
        GameManagar.instance.Freeunlocklevel = 3;
        host.Step();
        FreeMode.instance.Next();
        host.Step();
        Assert.Equal(3, GameManagar.instance.Freeselectedlevel);
        Assert.Equal(4, GameManagar.instance.Freeunlocklevel);
        Assert.Equal("FreeLevelselection", host.Scenes.CurrentScene);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4999f, true)]
    public void Time_up_comes_strictly_below_half_a_second(float time, bool ends)
    {
        using var host = FreeScene.Load(0);
        var fm = FreeMode.instance;
        fm.LevelAttributes[0].time = time;
        // Loading has already begun the level with its own time, so onBegin must run again for the
        // changed time to count.
        fm.onBegin();
        // A frame of no game time leaves exactly the level's time at the comparison.
        host.Time.timeScale = 0f;
        host.Step();
        Assert.Equal(ends, fm.GameOverPanel.ActiveSelf);
        Assert.Equal(ends, fm.isStop);
        host.Time.timeScale = 1f;
        // With time running again, one frame takes 0.5 below the limit, so both cases have ended
        // by now.
        host.Step();
        Assert.True(fm.GameOverPanel.ActiveSelf);
        Assert.Equal("00: 00", fm.timer.text);
    }

    [Fact]
    public void An_empty_tank_shows_the_fuel_panel_and_keeps_the_engine_off()
    {
        using var host = FreeScene.Load(5);
        host.Step();
        var fm = FreeMode.instance;
        fm.starteng();
        VehicleController.current.tankFuel = 0f;
        host.Step();
        Assert.True(fm.NoFuelpnl.ActiveSelf);
        // Asking for the engine with an empty tank must have no effect, even after a frame has
        // passed; watchad then closes the panel and starts the engine in one call.
        fm.enginestart();
        host.Step();
        Assert.False(VehicleController.current.engineRunning);
        fm.watchad();
        Assert.False(fm.NoFuelpnl.ActiveSelf);
        Assert.True(VehicleController.current.engineRunning);
    }

    [Fact]
    public void Pause_and_resume_keep_normal_speed_and_put_up_no_big_banner()
    {
        using var host = FreeScene.Load(0);
        host.Step();
        var fm = FreeMode.instance;
        var ads = AdsManager.instance.GoogleAdMob!;
        host.Ui.FindButton("PauseButton")!.Click();
        host.Step();
        Assert.True(fm.Pausepanal.ActiveSelf);
        Assert.Equal(1f, host.Time.timeScale);
        // Comparing with true through the nullable accepts both a banner that does not exist and
        // one that is hidden.
        Assert.NotEqual(true, ads.BigBannerAdvert?.IsVisible);
        var left = fm.TimeLeft;
        host.Run(1f);
        Assert.True(fm.TimeLeft < left - 0.9f, "the clock keeps running behind the pause panel");
        fm.Pause_Back();
        Assert.False(fm.Pausepanal.ActiveSelf);
        Assert.Equal(1f, host.Time.timeScale);
        Assert.NotEqual(true, ads.BigBannerAdvert?.IsVisible);
    }

    [Theory]
    [InlineData(10, 0, 0, 0, 1)]
    [InlineData(-1, 2, 0, 2, 1)]
    [InlineData(4, 9, 4, 0, 1)]
    [InlineData(12, 7, 0, 0, 2)]
    public void Stored_choices_outside_the_scene_fall_back_with_one_error_line_each(int level, int bus, int expectedLevel, int expectedBus, int errors)
    {
        // Valid levels are 0 to 9. The first three cases have one bad value and keep the good one,
        // as -1 with bus 2 gives level 0 and bus 2; 12 with 7 has two bad values and so two error
        // lines.
        using var host = FreeScene.Load(level, bus);
        host.Step();
        // The fallback must reach the stored selection in GameManagar too, not just the objects
        // switched on in the scene.
        Assert.Equal(expectedLevel, GameManagar.instance.Freeselectedlevel);
        Assert.Equal(expectedBus, GameManagar.instance.SelectedBus);
        Assert.True(FreeMode.instance.Buses[expectedBus].ActiveSelf);
        Assert.True(FreeMode.instance.LevelAttributes[expectedLevel].LevelObject.ActiveSelf);
        Assert.Equal(errors, host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
