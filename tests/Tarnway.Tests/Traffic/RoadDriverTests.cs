using System.Globalization;
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Traffic;

/// <summary>The one road driver, driving a car of the traffic through the vehicle package's mover.</summary>
[Collection("Game")]
public sealed class RoadDriverTests
{
    private static readonly Vector3 CarSize = new(1.8f, 1.5f, 4.3f);

    private static CarMover Car(World world, Pose at, bool body, string name = "Car")
    {
        var car = new SceneObject(name) { Tag = "Traffic" };
        car.SetPositionAndRotation(at.Position, at.Rotation);
        if (body)
        {
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent(new Collider(CarSize, new Vector3(0, CarSize.Y / 2, 0)));
        }
        var mover = car.AddComponent(new CarMover { MaxSpeedKmh = 60f, Wheelbase = 2.7f, Acceleration = 3f });
        world.AddRoot(car);
        return mover;
    }

    /// <summary>Steps until the driver has followed its road to the end; returns the car's top speed.</summary>
    private static float DriveOut(GameHost host, RoadDriver driver, CarMover mover, Action? everyFrame = null, float seconds = 90f)
    {
        var top = 0f;
        for (var i = 0; i < seconds * 60; i++)
        {
            host.Step();
            top = MathF.Max(top, mover.speed);
            everyFrame?.Invoke();
            if (driver.Arrived) break;
            driver.Tick(mover, GameTime.FixedStep);
        }
        return top;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_traffic_car_drives_its_lane_to_its_goal_and_never_becomes_the_current_vehicle(bool body)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        var bus = VehicleController.current;
        var tank = bus.tankFuel;
        var speedo = GameController.instance.gameObject.Parent!.FindDeep("Speedometer")!.FindChild("Value")!.GetRequired<TextLabel>();

        var map = CityMap.Default;
        var goal = map.Sites["S10"].Lane.Position;
        var mover = Car(host.World, map.Sites["P5"].Lane, body);
        var driver = new RoadDriver { CruiseKmh = 36f };
        mover.Driver = driver;
        driver.DriveTo(mover, goal);
        var offRoad = 0;
        var top = DriveOut(host, driver, mover, () =>
        {
            if (!map.IsOnRoad(mover.GameObject.Position, 0.5f)) offRoad++;
            Assert.Same(bus, VehicleController.current);
        });

        Assert.True(driver.Arrived, $"stopped at {mover.GameObject.Position}, {driver.Plans} plans");
        Assert.True(Vector3.Distance(mover.GameObject.Position, goal) < 3f, $"stopped at {mover.GameObject.Position}");
        Assert.Equal(0, offRoad);
        Assert.InRange(top, 30f, 38f);
        // The player's bus kept the screen, the tank and the engine: nothing of the car's run reached them.
        Assert.Same(bus, VehicleController.CurrentOrNull);
        Assert.Equal(tank, bus.tankFuel);
        Assert.False(bus.engineRunning);
        Assert.Equal("0", speedo.text);
        Assert.Equal(0f, bus.speed);
    }

    /// <summary>A limit of a fixed speed: the car ahead, say, or a light.</summary>
    private sealed class FixedLimit(float metresPerSecond) : IRoadLimit
    {
        public float SpeedLimit(Vehicle vehicle) => metresPerSecond;
    }

    [Theory]
    [InlineData(new float[0], 50f, false)]
    [InlineData(new[] { 5f }, 5f * 3.6f, false)]
    [InlineData(new[] { RoadDriver.Free, 8f, 4f }, 4f * 3.6f, false)]
    [InlineData(new[] { 8f, 0f }, 0f, true)]
    public void A_road_driver_keeps_to_the_lowest_of_its_limits_and_holds_at_zero(float[] limits, float topKmh, bool holds)
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        var mover = Car(host.World, new Pose(Vector3.Zero, 0f), body: false);
        var driver = new RoadDriver { CruiseKmh = 50f, Planner = static (from, to, into) => into.Add(from) };
        foreach (var l in limits) driver.Limits.Add(new FixedLimit(l));
        mover.Driver = driver;
        driver.DriveTo(mover, new Vector3(0, 0, 400f));

        var top = DriveOut(host, driver, mover, seconds: 20f);

        Assert.Equal(holds, driver.Holding);
        Assert.InRange(top, topKmh * 0.9f - 0.1f, topKmh + 0.5f);
        if (holds) Assert.True(mover.GameObject.Position.Length() < 0.01f, $"moved to {mover.GameObject.Position}");
        else Assert.True(mover.GameObject.Position.Z > 20f);
    }

    [Fact]
    public void Many_traffic_cars_drive_and_plan_again_without_allocating()
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        var map = CityMap.Default;
        var sites = map.Sites.Values.OrderBy(s => s.Id, StringComparer.Ordinal).ToList();
        var cars = new List<(CarMover Mover, RoadDriver Driver)>();
        for (var i = 0; i < 24; i++)
        {
            var mover = Car(host.World, sites[i % sites.Count].Lane, body: false, "Car" + i);
            var driver = new RoadDriver();
            mover.Driver = driver;
            cars.Add((mover, driver));
        }
        void PlanAll(int round)
        {
            for (var i = 0; i < cars.Count; i++) cars[i].Driver.DriveTo(cars[i].Mover, sites[(i * 7 + round * 5 + 3) % sites.Count].Lane.Position);
        }
        void Frames(int count)
        {
            for (var f = 0; f < count; f++)
            {
                host.Step();
                foreach (var (mover, driver) in cars) driver.Tick(mover, GameTime.FixedStep);
            }
        }
        // The first rounds find the code warm; the drivers' buffers are sized for the city from the start.
        for (var round = 0; round < 2; round++)
        {
            PlanAll(round);
            Frames(60);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 2; round < 8; round++)
        {
            PlanAll(round);
            Frames(60);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(cars, c => Assert.True(c.Driver.Plans >= 8));
        Assert.Contains(cars, c => c.Mover.speed > 20f);
    }
}
