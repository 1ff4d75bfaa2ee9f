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

    /// <summary>A car on open ground heading north (+Z) along a straight road of its own, cruising at 50 km/h.</summary>
    private static (GameHost Host, CarMover Mover, RoadDriver Driver) OpenGround(float goalZ)
    {
        var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        var mover = Car(host.World, new Pose(Vector3.Zero, 0f), body: false);
        var driver = new RoadDriver { CruiseKmh = 50f, Planner = static (from, to, into) => into.Add(from) };
        mover.Driver = driver;
        driver.DriveTo(mover, new Vector3(0, 0, goalZ));
        return (host, mover, driver);
    }

    /// <summary>
    /// A lane change: asked to be 3 m to the left, the car eases over no faster than the shift rate and drives on
    /// there, parallel to its lane; asked back, it returns to the lane's centre. Left of north is +X.
    /// </summary>
    [Fact]
    public void A_lane_shift_eases_the_car_across_and_back_at_the_shift_rate()
    {
        var (host, mover, driver) = OpenGround(600f);
        using var _ = host;
        var o = mover.GameObject;
        var fastest = 0f;
        var lastX = 0f;
        void Step()
        {
            host.Step();
            driver.Tick(mover, GameTime.FixedStep);
            fastest = MathF.Max(fastest, MathF.Abs(o.Position.X - lastX) / GameTime.FixedStep);
            lastX = o.Position.X;
        }
        for (var i = 0; i < 120; i++) Step();
        driver.LaneShift = 3f;
        for (var i = 0; i < 60 * 8; i++) Step();
        Assert.InRange(o.Position.X, 2.7f, 3.3f);
        Assert.InRange(driver.Shift, 2.9f, 3.1f);
        Assert.True(Vector3.Dot(o.Forward, Vector3.UnitZ) > 0.995f, $"heading {o.Forward} after the shift");
        Assert.True(driver.Indicator == 0, "still indicating once across");
        driver.LaneShift = 0f;
        var indicated = 0;
        for (var i = 0; i < 60 * 8; i++)
        {
            Step();
            if (i < 60) indicated |= driver.Indicator;
        }
        Assert.InRange(o.Position.X, -0.3f, 0.3f);
        Assert.True(fastest <= RoadDriver.ShiftRate * 1.25f, $"moved sideways at {fastest:0.00} m/s");
        Assert.True(fastest >= RoadDriver.ShiftRate * 0.75f, $"never moved sideways faster than {fastest:0.00} m/s");
        // Coming back is a move to the right (-X of north): it shows it.
        Assert.Equal(1, indicated);
        Assert.True(mover.speed > 45f, $"slowed to {mover.speed:0} km/h across");
    }

    /// <summary>
    /// Carrying on to a further goal just before reaching the first, the car keeps its pace through the join and
    /// stops only at the second; without it, it would have stopped at the first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continuing_to_a_further_goal_keeps_the_pace_through_the_join(bool carryOn)
    {
        var (host, mover, driver) = OpenGround(120f);
        using var _ = host;
        var continued = false;
        var slowestAfterCruise = float.MaxValue;
        var cruising = false;
        var top = DriveOut(host, driver, mover, () =>
        {
            if (mover.speed > 45f) cruising = true;
            if (carryOn && !continued && driver.RemainingDistance < 40f)
            {
                driver.ContinueTo(mover, new Vector3(0, 0, 300f));
                continued = true;
            }
            if (cruising && mover.GameObject.Position.Z < 250f) slowestAfterCruise = MathF.Min(slowestAfterCruise, mover.speed);
        }, seconds: 60f);

        Assert.True(driver.Arrived);
        var z = mover.GameObject.Position.Z;
        if (carryOn)
        {
            Assert.InRange(z, 297f, 303f);
            Assert.True(slowestAfterCruise > 40f, $"slowed to {slowestAfterCruise:0} km/h at the join");
            Assert.Equal(2, driver.Plans);
        }
        else
        {
            Assert.InRange(z, 117f, 123f);
            Assert.True(slowestAfterCruise < 5f);
        }
        Assert.InRange(top, 45f, 51f);
    }

    /// <summary>Backing off: the car reverses straight about the metres asked, at walking pace, then drives on to its goal.</summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Backing_off_reverses_the_metres_asked_at_a_walk_then_drives_on(float metres)
    {
        var (host, mover, driver) = OpenGround(60f);
        using var _ = host;
        driver.BackOff(metres);
        var o = mover.GameObject;
        var lowest = 0f;
        var fastestBack = 0f;
        var top = DriveOut(host, driver, mover, () =>
        {
            lowest = MathF.Min(lowest, o.Position.Z);
            if (driver.Backing > 0f) fastestBack = MathF.Max(fastestBack, mover.speed);
            Assert.InRange(o.Position.X, -0.2f, 0.2f);
        }, seconds: 40f);

        Assert.InRange(-lowest, metres * 0.8f, metres * 1.25f);
        Assert.InRange(fastestBack, 1f, 8f);
        Assert.True(driver.Arrived);
        Assert.InRange(o.Position.Z, 57f, 63f);
        Assert.True(top > 30f);
    }

    /// <summary>
    /// Every point of a planned route knows its lane: points on a straight lie on their lane's centre line, points
    /// in a turn are past the end of the lane they leave, and the lane changes only where one lane's junction is
    /// the next one's start.
    /// </summary>
    [Fact]
    public void Every_point_of_a_route_knows_the_lane_it_is_on()
    {
        var map = CityMap.Default;
        var sites = map.Sites.Values.OrderBy(s => s.Id, StringComparer.Ordinal).ToList();
        var points = new List<Vector3>();
        var lanes = new List<int>();
        var turns = 0;
        for (var k = 0; k < sites.Count; k++)
        {
            var from = sites[k].Lane.Position;
            var to = sites[(k * 7 + 3) % sites.Count].Lane.Position;
            if (to == from) continue;
            points.Clear();
            lanes.Clear();
            map.Route(from, to, points, lanes);
            Assert.Equal(points.Count, lanes.Count);
            for (var i = 0; i < points.Count; i++)
            {
                var lane = lanes[i];
                Assert.InRange(lane, 0, map.LaneCount - 1);
                var along = map.AlongLane(lane, points[i]);
                var off = CityMap.Flat(points[i] - map.LanePoint(lane, along)).Length();
                var dir = map.LaneDirection(lane);
                bool Straight(int a, int b) => a >= 0 && b < points.Count && Vector3.Dot(Vector3.Normalize(CityMap.Flat(points[b] - points[a])), dir) > 0.9999f;
                if (Straight(i - 1, i) || Straight(i, i + 1)) Assert.True(off < 0.05f, $"route {k} point {i} is {off:0.00} m off its lane {lane}");
                else
                {
                    // On a turn, still in the junction the lane leads to.
                    turns++;
                    var end = map.Nodes[map.LaneTo(lane)].Position;
                    var start = map.Nodes[map.LaneFrom(lane)].Position;
                    Assert.True(CityMap.Flat(points[i] - end).Length() < CityMap.Flat(points[i] - start).Length(), $"route {k} turn point {i} is not at its lane's end");
                }
                if (i > 0 && lanes[i - 1] != lane) Assert.Equal(map.LaneTo(lanes[i - 1]), map.LaneFrom(lane));
            }
        }
        Assert.True(turns > 20, $"only {turns} turn points: the routes turn too little to test that");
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
