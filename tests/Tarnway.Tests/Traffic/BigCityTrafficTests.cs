using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>The traffic on a city far bigger than the career's, as the scale benchmark drives it.</summary>
[Collection("Game")]
public sealed class BigCityTrafficTests
{
    /// <summary>
    /// Goals picked anywhere on a map two kilometres across give routes longer than a driver's lists hold, which
    /// then grow in the middle of a drive; goals within a district keep every route in them.
    /// </summary>
    [Fact]
    public void Cars_on_a_big_city_drive_to_goals_within_a_district_and_allocate_nothing()
    {
        using var host = new GameHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 2 });
        var root = new SceneObject("City");
        var traffic = TrafficBuilder.Add(root, CityMap.Grid(30, 30, 72f), carPool: 120, pedestrianPool: 0);
        traffic.FixedCars = 120;
        host.World.AddRoot(root);
        host.Run(20f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var farthest = 0f;
        for (var second = 0; second < 60; second++)
        {
            host.Run(1f);
            for (var i = 0; i < traffic.Cars.Count; i++)
            {
                var car = traffic.Cars[i];
                if (car.Active) farthest = MathF.Max(farthest, CityMap.Flat(car.Driver.Goal - car.Object.Position).Length());
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(120, traffic.Cars.Count(c => c.Active));
        // A goal is picked within 700 m of where the last route ends, which is at most 40 m of road on.
        Assert.InRange(farthest, 200f, 760f);
        Assert.Equal(0, allocated);
    }
}
