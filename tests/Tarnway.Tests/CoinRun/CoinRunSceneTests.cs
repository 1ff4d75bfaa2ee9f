/*
 * Runs the real FreeMode scene, built by TarnwayGame, where the other coin-run tests use a small
 * fixture. One test lets an automated driver tour the city to the end, one measures memory and
 * fuel over a steady drive, and one works the engine by key and by button. Each test loads its own
 * host with a fixed random seed and reaches the controller and the vehicle through their statics
 * after Load has stepped one frame.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.CoinRun;

[Collection("Game")]
public sealed class CoinRunSceneTests
{
    private static GameHost Load(int bus = 0)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 4 });
        // The bus must be stored before the scene starts, because the controller picks the bus
        // from this preference.
        host.Prefs.SetInt("SelectedBus", bus);
        TarnwayGame.Start(host, "FreeMode");
        host.Step();
        return host;
    }

    [Fact]
    public void The_automated_driver_tours_the_city_collecting_coins_hoops_gifts_and_tasks()
    {
        using var host = Load(bus: 2);
        var pilot = CoinRunAutopilot.AttachTo(host.World);
        var run = GamePlay.instancee;
        host.Run(1f);
        Assert.True(pilot.Tour.Count > 40, $"a tour of {pilot.Tour.Count} goals");
        var balance = host.Prefs.GetInt("TotalEarning", 500);

        var seconds = 0f;
        // The tour is polled every 10 simulated seconds and given up after 2400, so a stuck driver
        // fails the assertion below and does not hang the test.
        while (!pilot.Done && seconds < 2400f)
        {
            host.Run(10f);
            seconds += 10f;
        }
        Assert.True(pilot.Done, $"reached {pilot.Reached} of {pilot.Tour.Count} goals in {seconds} s");
        Assert.True(run.CoinCollected >= 100, $"{run.CoinCollected} coins");
        Assert.Equal(run.CoinCollected.ToString(), run.Cointtext.text);
        // Rewards for at least four finished tasks must have been paid; the run's coins are
        // counted apart, in CoinCollected.
        Assert.True(host.Prefs.GetInt("TotalCoins", 0) >= 4 * FinishTask.Reward, $"task rewards {host.Prefs.GetInt("TotalCoins", 0)}");
        Assert.Empty(host.World.BehavioursOf<GiftBoxTrigger>());
        Assert.DoesNotContain(host.World.BehavioursOf<NEWPARTICLE>(), h => h.gameObject.ActiveSelf);
        Assert.Equal(balance, host.Prefs.GetInt("TotalEarning", 500));
        // No fuel in the coin run: the tank is as full as when the bus was made.
        Assert.Equal(VehicleController.current.TankCapacity, VehicleController.current.tankFuel);
    }

    [Fact]
    public void A_steady_frame_of_the_run_allocates_nothing_and_burns_no_fuel()
    {
        using var host = Load();
        var vehicle = VehicleController.current;
        Assert.True(vehicle.engineRunning);
        var map = CityMap.Default;
        var start = map.LanePose(0, 0, 0, 1, 0.05f);
        vehicle.GameObject.SetPositionAndRotation(start.Position, start.Rotation);
        var driver = new RoadDriver { CruiseKmh = 36f };
        vehicle.Driver = driver;
        driver.DriveTo(vehicle, map.LanePose(0, 2, 0, 3, 0.9f).Position);
        // Three seconds of driving come first, so that one-time allocations and the pull-away fall
        // outside the measured frames.
        host.Run(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The speed shows that the measured frames were real driving; a standing bus could pass
        // the allocation check without proving much.
        Assert.True(vehicle.speed > 20f, $"cruising at {vehicle.speed:0} km/h");
        Assert.Equal(vehicle.TankCapacity, vehicle.tankFuel);
        Assert.Equal(0, GamePlay.instancee.CoinCollected);
    }

    [Fact]
    public void Key_E_and_the_engine_button_start_and_stop_the_engine_through_the_package()
    {
        using var host = Load();
        var vehicle = VehicleController.current;
        host.Ui.LayoutNow();
        var button = host.Ui.FindButton("EngineToggle")!;
        Assert.Equal("Stop", button.Label);
        host.Input.Tap(Key.E);
        host.Step();
        Assert.False(vehicle.engineRunning);
        // The engine stops in the frame of the key press, but the button's label is read one frame
        // later. The click below needs no frame at all.
        host.Step();
        Assert.Equal("Engine", button.Label);
        button.Click();
        Assert.True(vehicle.engineRunning);
        // The run has no engine buttons of its own: only the package's control answers E.
        Assert.Null(host.Ui.FindButton("EngineStart"));
        Assert.Null(host.Ui.FindButton("EngineStop"));
    }
}
