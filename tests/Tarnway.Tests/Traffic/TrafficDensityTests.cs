using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Effects;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Traffic;

/// <summary>How much traffic there is, that it repeats with its seed, and what a bump does.</summary>
[Collection("Game")]
public sealed class TrafficDensityTests
{
    private static (GameHost Host, CareerAutopilot Pilot, CityTraffic Traffic) Drive(int level, TrafficDensity density, int seed)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        TrafficSettings.ForThisRun(density);
        host.Prefs.SetInt("selectedlevel", level);
        host.Scenes.LoadImmediately("GamePlay");
        var pilot = CareerAutopilot.AttachTo(host.World);
        return (host, pilot, CityTraffic.In(host.World)!);
    }

    public static IEnumerable<object[]> Densities => new[]
    {
        new object[] { TrafficDensity.Light },
        new object[] { TrafficDensity.Normal },
        new object[] { TrafficDensity.Busy },
    };

    /// <summary>
    /// Driving a level, the cars within 150 m of the bus and the people within 80 m stay at the setting's
    /// numbers: every 30 seconds' average within a quarter of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Densities))]
    public void Around_the_bus_the_setting_keeps_its_numbers_of_cars_and_people(TrafficDensity density)
    {
        var (host, pilot, traffic) = Drive(4, density, 2);
        using var _ = host;
        var cars = new List<int>();
        var people = new List<int>();
        for (var f = 0; f < 60 * 110 && !pilot.Finished; f++)
        {
            host.Step();
            if (f > 60 * 5 && f % 30 == 0)
            {
                cars.Add(traffic.CarsNear);
                people.Add(traffic.PeopleNear);
            }
        }
        AssertWindows("cars", cars, TrafficSettings.Cars(density));
        AssertWindows("people", people, TrafficSettings.Pedestrians(density));
        // Not one of them is the player's bus, nor tagged as it.
        Assert.All(traffic.Cars.Where(c => c.Active), c => Assert.NotEqual("Player", c.Object.Tag));
    }

    /// <summary>Every run of 30 seconds (60 half-second samples) averages within a quarter of the target.</summary>
    private static void AssertWindows(string what, List<int> samples, int target)
    {
        Assert.True(samples.Count >= 120, $"{samples.Count} samples");
        for (var i = 0; i + 60 <= samples.Count; i++)
        {
            var mean = samples.Skip(i).Take(60).Average();
            Assert.True(mean >= target * 0.75 && mean <= target * 1.25, $"{what}: {mean:0.0} on average over 30 s from sample {i}, for {target}");
        }
    }

    [Fact]
    public void With_traffic_off_the_streets_are_empty_and_the_lights_still_change()
    {
        var (host, pilot, traffic) = Drive(3, TrafficDensity.Off, 2);
        using var _ = host;
        var junction = traffic.Junctions.Junctions.First(j => j.Signalled);
        var seen = new HashSet<SignalState>();
        for (var f = 0; f < 60 * 60; f++)
        {
            host.Step();
            seen.Add(traffic.Signals.State(junction.Index, 0));
            Assert.DoesNotContain(traffic.Users, u => !u.IsPlayer);
            Assert.DoesNotContain(traffic.Walkers.People, p => p.Active);
        }
        Assert.Equal(new[] { SignalState.Green, SignalState.Amber, SignalState.Red }, seen.Order());
    }

    /// <summary>The same seed gives the same traffic, car for car and person for person; another seed another.</summary>
    [Fact]
    public void The_same_seed_gives_the_same_traffic()
    {
        string Run(int seed)
        {
            var (host, _, traffic) = Drive(5, TrafficDensity.Normal, seed);
            using var __ = host;
            host.Run(45f);
            var cars = traffic.Cars.Where(c => c.Active).Select(c => $"{c.Kind} {c.Paint} {c.Object.Position} {c.Object.Rotation}");
            var people = traffic.Walkers.People.Where(p => p.Active).Select(p => $"{p.Position} {p.State} {p.Look}");
            return string.Join("\n", cars.Concat(people));
        }
        var first = Run(5);
        Assert.Equal(first, Run(5));
        Assert.NotEqual(first, Run(6));
    }

    /// <summary>The bus driven into a standing car stops against it, the camera jolts, and no coins change hands.</summary>
    [Fact]
    public void Driving_into_a_car_stops_the_bus_and_jolts_the_camera_for_nothing()
    {
        using var s = TrafficScene.Career();
        var lane = s.Lane(1, 4, 2, 4);
        var car = s.Car(lane, 45f, s.Map.LanePoint(lane, 45f), CarKind.Van);
        s.Run(0.5f);
        var carAt = car.Object.Position;
        s.Park(s.Map.LanePoint(lane, 18f), s.Map.LaneDirection(lane));
        var coins = GameManagar.instance.TotalEarning;
        var lens = s.Host.World.ActiveCamera!.GameObject;
        var shake = lens.GetRequired<Vibration>();
        GameController.instance.enginestart();
        s.Host.Input.SetKey(Key.Up, true);
        var fastest = 0f;
        var jolted = false;
        s.Run(8f, () =>
        {
            fastest = MathF.Max(fastest, s.BusVehicle.speed);
            jolted |= shake.IsShaking && lens.LocalPosition != Vector3.Zero;
            return false;
        });
        s.Host.Input.SetKey(Key.Up, false);
        Assert.True(fastest > 15f, $"the bus only reached {fastest:0} km/h");
        Assert.True(s.BusVehicle.speed < 3f, $"still going at {s.BusVehicle.speed:0} km/h");
        Assert.True(jolted);
        Assert.Equal(1, s.Bus.GetRequired<CameraBump>().Bumps);
        Assert.Equal(coins, GameManagar.instance.TotalEarning);
        // The car is solid and stays where it stood.
        Assert.True(Vector3.Distance(carAt, car.Object.Position) < 0.01f);
        Assert.True(Vector3.Distance(s.Bus.Position, carAt) < s.Traffic.Player!.HalfLength + car.User.HalfLength + 1f);
    }
}
