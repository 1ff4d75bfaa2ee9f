/*
 * Checks the traffic light of a level in the running game: how it starts, what running it costs,
 * and that the automatic drivers wait for it. The tests load a career level or a free drive, pick
 * out the one active TrafficlightsTrigger and step the host while watching its lamps and fine
 * panel. Career levels carry a ChallanTrigger1 as their fine volume and free drives a
 * ChallanTrigger, so the two kinds are looked up by different types.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>
/// The tests reach the game through static instances such as GameController.instance. Classes in
/// one xUnit collection don't run in parallel, so they can't replace each other's game.
/// </summary>
[Collection("Game")]
public sealed class RedLightSceneTests
{
    /// <summary>
    /// The level and bus are written to the preferences before Start, so that they are in place
    /// when the scene loads. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Career(int level)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        host.Prefs.SetInt("selectedlevel", level);
        host.Prefs.SetInt("SelectedBus", 0);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        return host;
    }

    [Fact]
    public void Every_level_has_one_light_that_starts_green_and_only_the_chosen_level_s_is_live()
    {
        using var host = Career(3);
        var lights = host.World.BehavioursOf<TrafficlightsTrigger>().ToList();
        // Inactive objects are counted too: the lights of all ten levels exist at once, and only
        // one is active.
        Assert.Equal(10, lights.Count);
        Assert.Single(lights, l => l.GameObject.ActiveInHierarchy);
        Assert.All(lights, l => Assert.True(l.Greenlights.ActiveSelf && !l.Redlights.ActiveSelf && !l.ChallanTrigger.ActiveSelf));
        // IsType wants the exact type, so a derived fine volume would fail.
        Assert.All(lights, l => Assert.IsType<ChallanTrigger1>(l.ChallanTrigger.GetComponent<FineVolume>()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void The_light_turns_red_as_the_bus_comes_and_running_it_costs_50(int level)
    {
        using var host = Career(level);
        var light = host.World.BehavioursOf<TrafficlightsTrigger>().Single(l => l.GameObject.ActiveInHierarchy);
        var fine = light.ChallanTrigger;
        var volume = fine.GetRequired<Collider>();
        var stop = fine.TransformPoint(volume.Center);
        var gc = GameController.instance;
        var bus = Route.ActiveBus;
        // Puts the bus on the ground 48 m before the centre of the fine volume, facing through it.
        // With the centre at z = 100 and forward along +Z, it starts at z = 52.
        bus.SetPositionAndRotation(new Vector3(stop.X, 0, stop.Z) - fine.Forward * 48f, fine.Rotation);
        var coins = GameManagar.instance.TotalEarning;
        gc.enginestart();
        // The key is never released, so the bus drives on through the red.
        host.Input.SetKey(Key.Up, true);

        // At most ten seconds at sixty steps a second; the assertion after it tells a change from
        // a timeout.
        for (var i = 0; i < 600 && !light.Redlights.ActiveSelf; i++) host.Step();
        Assert.True(light.Redlights.ActiveSelf);
        Assert.False(light.Greenlights.ActiveSelf);
        // The red has to come while the bus is still well short of the line, or a driver could not
        // stop for it.
        Assert.True(Vector3.Distance(bus.Position, stop) > 30f);

        var panel = fine.GetRequired<ChallanTrigger1>().Challanpnl;
        for (var i = 0; i < 480 && !panel.ActiveSelf; i++) host.Step();
        Assert.True(panel.ActiveSelf);
        // The fine must reach both the stored total and the coin label on screen.
        Assert.Equal(coins - 50, GameManagar.instance.TotalEarning);
        Assert.Equal((coins - 50).ToString(System.Globalization.CultureInfo.InvariantCulture), gc.Cointxt.text);
    }

    [Fact]
    public void A_free_drive_has_its_light_with_a_free_fine_volume()
    {
        using var host = Tarnway.Tests.Free.FreeScene.Load(4);
        host.Step();
        var live = host.World.BehavioursOf<TrafficlightsTrigger>().Where(l => l.GameObject.ActiveInHierarchy).ToList();
        Assert.Single(live);
        Assert.IsType<ChallanTrigger>(live[0].ChallanTrigger.GetComponent<FineVolume>());
        Assert.True(live[0].Greenlights.ActiveSelf && !live[0].ChallanTrigger.ActiveSelf);
    }

    public static IEnumerable<object[]> FreeLevels => Enumerable.Range(0, 10).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(FreeLevels))]
    public void The_free_driver_waits_out_the_red_and_is_never_fined(int level)
    {
        using var host = Tarnway.Tests.Free.FreeScene.Load(level, coins: 500);
        var pilot = Tarnway.Game.Free.FreeAutopilot.AttachTo(host.World);
        host.Step();
        var light = host.World.BehavioursOf<TrafficlightsTrigger>().Single(l => l.GameObject.ActiveInHierarchy);
        var panel = light.ChallanTrigger.GetRequired<ChallanTrigger>().Challanpnl;
        bool red = false, held = false, fined = false;
        // Up to 240 seconds of game time, 14,400 steps, unless the driver finishes or its time
        // runs out first.
        for (var i = 0; i < 60 * 240 && !pilot.Finished && !pilot.TimeUp; i++)
        {
            host.Step();
            // These flags latch: a lamp or panel that shows for a single frame is remembered to
            // the end.
            red |= light.Redlights.ActiveSelf;
            held |= pilot.Holding;
            fined |= panel.ActiveSelf;
        }
        Assert.True(pilot.Finished);
        // Without a red met and a stop made, a drive with no fine would prove nothing.
        Assert.True(red, "red"); Assert.True(held, "held");
        Assert.False(fined);
        Assert.True(Tarnway.Game.Free.FreeMode.instance.ActiveBus.GetRequired<Tarnway.Platform.Vehicles.VehicleController>().speed < 60f);
    }

    public static IEnumerable<object[]> CareerLevels => Enumerable.Range(0, 10).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void The_career_driver_waits_out_the_red_and_passes_the_camera_unflashed(int level)
    {
        using var host = Career(level);
        var pilot = CareerAutopilot.AttachTo(host.World);
        var light = host.World.BehavioursOf<TrafficlightsTrigger>().Single(l => l.GameObject.ActiveInHierarchy);
        var panel = light.ChallanTrigger.GetRequired<ChallanTrigger1>().Challanpnl;
        // A level may have no active speed camera; the flash then counts as not seen.
        var camera = host.World.BehavioursOf<SpeedCheckTrigger>().FirstOrDefault(c => c.GameObject.ActiveInHierarchy);
        bool red = false, held = false, fined = false, flashed = false;
        // Allows 900 seconds of game time, 54,000 steps, against 240 for the free drive.
        for (var i = 0; i < 60 * 900 && !pilot.Finished && !pilot.TimeUp; i++)
        {
            host.Step();
            red |= light.Redlights.ActiveSelf;
            held |= pilot.Holding;
            fined |= panel.ActiveSelf;
            flashed |= camera?.challanimg.ActiveSelf ?? false;
        }
        Assert.True(pilot.Finished, "finished");
        Assert.True(red, "red");
        Assert.True(held, "held");
        Assert.False(fined, "fined");
        Assert.False(flashed, "flashed");
    }
}
