/*
 * Measures how the buses built by DrivableBus behave on the road: stopping distance, acceleration,
 * turning circle, body lean, gear changes and the towed rear section of the articulated one. Bus
 * builds and starts a bus, a driver holds pedals or a speed, and the host is stepped until the
 * motion is steady or a condition holds. Turning tests sample the rear axle, fit a circle through
 * the samples with CircleThrough and compare it with the radius that wheelbase and steering angle
 * give. Later measurements in a test carry on from the state the earlier ones left.
 */
using System.Numerics;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Platform;

namespace Tarnway.Tests.Scenes;

/// <summary>Holds a speed with whatever pedals it takes, at a fixed steering position.</summary>
internal sealed class SteadyDriver(float kmh, float steer) : IVehicleDriver
{
    public float Kmh = kmh;
    public float Steer = steer;

    /// <summary>
    /// Asks for a change of speed in proportion to what is missing: aiming at 36 km/h (10 m/s)
    /// while doing 8 m/s asks for 3, and at the target for nothing. A negative value asks for
    /// slowing down.
    /// </summary>
    public VehicleInput Drive(Vehicle vehicle, float dt) => vehicle.PedalsFor((Kmh / 3.6f - vehicle.ForwardSpeed) * 1.5f, Steer);
}

/// <summary>Counts the bus's solid contacts with the object it sits on.</summary>
internal sealed class ContactCounter : Behaviour
{
    public int Contacts;

    public override void onContactBegin(Collision collision)
    {
        // Touching objects with any other tag leaves the count as it is.
        if (collision.gameObject.Tag == "Player") Contacts++;
    }
}

/// <summary>The garage's buses on open ground, driven with fixed pedals: how each stops, pulls, turns and leans.</summary>
[Collection("Game")]
public sealed class BusHandlingTests : IDisposable
{
    /// <summary>
    /// Index of the bus with a Trailer; tests that read Trailer or RearSection depend on it. The
    /// plain turning circle test leaves it out.
    /// </summary>
    private const int Articulated = 3;
    private readonly GameHost host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Activation comes before the engine is switched on, because switching a bus on sets its
    /// engine state itself.
    /// </summary>
    private (VehicleController Vehicle, BusModel Model) Bus(int k)
    {
        var model = DrivableBus.Build(k);
        host.World.AddRoot(model.Root);
        model.Root.SetActive(true);
        var v = model.Root.GetRequired<VehicleController>();
        v.engineRunning = true;
        return (v, model);
    }

    /// <summary>
    /// Looks at the condition before each step, so nothing runs if it already holds, and gives up
    /// after 60 steps for each second of the limit. The final assert makes a timeout fail instead
    /// of letting the test go on from a wrong state.
    /// </summary>
    private void RunUntil(Func<bool> done, float limitSeconds)
    {
        for (var i = 0; i < limitSeconds * 60 && !done(); i++) host.Step();
        Assert.True(done(), "did not happen in time");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_full_brake_from_50_kmh_stops_every_bus_in_18_to_28_m(int bus)
    {
        var (v, model) = Bus(bus);
        var pedals = new FixedDriver(new VehicleInput(1f, 0f, 0f));
        v.Driver = pedals;
        RunUntil(() => v.speed >= 50f, 40f);
        var from = model.Root.Position;
        pedals.Input = new VehicleInput(0f, 1f, 0f);
        RunUntil(() => v.speed == 0f, 10f);

        var distance = Vector3.Distance(from, model.Root.Position);
        // 50 km/h is 13.9 m/s, so this range means an average deceleration of roughly 3.4 to 5.4
        // m/s².
        Assert.InRange(distance, 18f, 28f);
    }

    [Fact]
    public void The_garage_bars_decide_how_quick_each_bus_is_and_how_fast_it_goes()
    {
        var stats = Enumerable.Range(0, BusCatalog.Count).Select(BusCatalog.Stats).ToList();
        var toFifty = new float[BusCatalog.Count];
        var top = new float[BusCatalog.Count];
        for (var k = 0; k < BusCatalog.Count; k++)
        {
            var (v, model) = Bus(k);
            v.Driver = new FixedDriver(new VehicleInput(1f, 0f, 0f));
            var frames = 0;
            // The frame limit keeps a bus that never gets to 50 from hanging the test; it would
            // then count as 40 s and fail the range below.
            for (; v.speed < 50f && frames < 60 * 40; frames++) host.Step();
            toFifty[k] = frames / 60f;
            host.Run(90f);
            top[k] = v.speed;
            // Takes this bus out of play before the next one is built at the same place.
            model.Root.SetActive(false);
        }

        // A fuller acceleration bar pulls to 50 km/h sooner: the coach is quick, the double-decker heavy.
        var byPull = Enumerable.Range(0, BusCatalog.Count).OrderByDescending(k => stats[k].Acceleration).Select(k => toFifty[k]).ToList();
        // The times are listed from the strongest acceleration bar to the weakest, so they must
        // already be in rising order.
        Assert.Equal(byPull.Order(), byPull);
        Assert.True(toFifty[1] < toFifty[0] && toFifty[0] < toFifty[2], string.Join(", ", toFifty.Select(t => t.ToString("0.0"))));
        Assert.InRange(toFifty.Min(), 7f, 12f);
        Assert.InRange(toFifty.Max(), 11f, 18f);
        // Each holds the top speed of its speed bar.
        for (var k = 0; k < BusCatalog.Count; k++) Assert.Equal(stats[k].MaxSpeedKmh, top[k], 1.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void At_full_lock_and_walking_pace_the_rear_axle_runs_round_the_turning_circle(int bus)
    {
        var (v, _) = Bus(bus);
        v.Driver = new SteadyDriver(5f, 1f);
        host.Run(20f);
        // The lock depends on speed, so it is taken at the speed the bus really holds, not at the
        // 5 km/h asked for.
        var lockAngle = v.LockAngle(MathF.Abs(v.ForwardSpeed));
        // The rear axle follows without slipping sideways, so its radius is the wheelbase over the
        // tangent of the steering angle: a wheelbase of 6 at 45 degrees gives 6.
        var expected = v.Wheelbase / MathF.Tan(lockAngle);

        var (centre, radius) = CircleThrough(SampleAxle(v, 3f));
        Assert.Equal(expected, radius, expected * 0.02f);
        // A real lock: a tight circle at walking pace, as a bus turns in a depot.
        Assert.InRange(radius, 4.5f, 9.5f);
        Assert.NotEqual(Vector2.Zero, centre);
    }

    [Fact]
    public void Steering_gets_gentler_with_speed_and_the_tyres_hold_what_they_can()
    {
        var (v, _) = Bus(0);
        Assert.True(v.LockAngle(50f / 3.6f) < v.LockAngle(0f) * 0.6f);
        v.Driver = new SteadyDriver(50f, 1f);
        host.Run(15f);
        // At 50 km/h the wheel is hard over, so the tyres set the limit and not the steering: the
        // sideways pull must come close to Grip without passing it by more than 1%.
        Assert.InRange(MathF.Abs(v.LateralAcceleration), v.Grip * 0.9f, v.Grip * 1.01f);
    }

    [Fact]
    public void The_body_leans_out_of_a_turn_dips_under_the_brakes_and_settles_back()
    {
        var (v, model) = Bus(2);
        // The lean is on the child Body; the root is what the physics moves.
        var body = model.Root.FindChild("Body")!;
        var driver = new SteadyDriver(30f, 0f);
        v.Driver = driver;
        host.Run(12f);
        Assert.Equal(0f, v.Roll, 0.001f);

        // Turning right pushes the body to the left, the bus's +x, so it rolls that way about its length.
        driver.Steer = 0.4f;
        host.Run(3f);
        // Sideways values are positive towards +x, the left, so a right turn gives a negative one.
        Assert.True(v.LateralAcceleration < -0.5f);
        Assert.True(v.Roll < -0.003f, $"roll {v.Roll}");
        // The picture has to agree with the number: the body's up direction tips towards +x.
        Assert.True(Vector3.Transform(Vector3.UnitY, body.LocalRotation).X > 0.003f);

        driver.Steer = 0f;
        host.Run(4f);
        Assert.Equal(0f, v.Roll, 0.001f);
        var pedals = new FixedDriver(new VehicleInput(0f, 1f, 0f));
        v.Driver = pedals;
        // Read early in the stop, while the bus is still slowing down; once it stands, the body
        // levels out again.
        host.Run(0.6f);
        // The nose goes down: forward tips below the horizon.
        Assert.True(v.Pitch > 0.005f, $"pitch {v.Pitch}");
        Assert.True(Vector3.Transform(Vector3.UnitZ, body.LocalRotation).Y < -0.005f);
        host.Run(6f);
        Assert.Equal(0f, v.speed);
        Assert.Equal(0f, v.Pitch, 0.002f);
    }

    [Fact]
    public void The_gearbox_shifts_up_through_every_gear_at_full_throttle_and_back_down_as_the_bus_slows()
    {
        var (v, _) = Bus(5);
        var pedals = new FixedDriver(new VehicleInput(1f, 0f, 0f));
        v.Driver = pedals;
        var gears = new List<int>();
        var lowest = float.MaxValue;
        var highest = 0f;
        for (var i = 0; i < 60 * 80; i++)
        {
            host.Step();
            // Notes a gear only when it changes. The list must then be 1, 2, 3 and so on up to the
            // top gear, which rules out skipped gears as well as hunting back and forth.
            if (gears.Count == 0 || gears[^1] != v.Gear) gears.Add(v.Gear);
            // The first half second is left out, while the engine is still picking up from rest.
            if (i > 30) lowest = MathF.Min(lowest, v.EngineRpm);
            highest = MathF.Max(highest, v.EngineRpm);
        }
        Assert.Equal(Enumerable.Range(1, v.Powertrain.Gears), gears);
        Assert.InRange(lowest, v.Powertrain.IdleRpm, v.Powertrain.StallRpm);
        Assert.InRange(highest, v.Powertrain.PlateauEndRpm, v.Powertrain.MaxRpm + 150f);

        pedals.Input = new VehicleInput(0f, 0.4f, 0f);
        RunUntil(() => v.speed < 12f, 30f);
        Assert.InRange(v.Gear, 1, 2);
    }

    [Fact]
    public void Braking_to_a_stop_and_holding_on_stands_still_while_a_fresh_press_at_rest_reverses()
    {
        var (v, _) = Bus(0);
        var pedals = new FixedDriver(new VehicleInput(1f, 0f, 0f));
        v.Driver = pedals;
        host.Run(4f);
        pedals.Input = new VehicleInput(0f, 1f, 0f);
        host.Run(8f);
        Assert.Equal(0f, v.speed);
        // Still in first gear: a brake held since before the stop keeps the bus standing and does
        // not turn into reverse.
        Assert.Equal(1, v.Gear);

        // One step with the pedals up is what makes the next press a fresh one.
        pedals.Input = default;
        host.Step();
        pedals.Input = new VehicleInput(0f, 1f, 0f);
        host.Run(4f);
        Assert.Equal(-1, v.Gear);
        Assert.True(v.ForwardSpeed < -1f);
        // The accelerator stops it and puts it back in drive.
        pedals.Input = new VehicleInput(1f, 0f, 0f);
        host.Run(4f);
        Assert.Equal(1, v.Gear);
        Assert.True(v.ForwardSpeed > 1f);
    }

    // ---- the articulated bus ----

    [Fact]
    public void At_constant_lock_the_rear_section_runs_round_a_tighter_circle_cutting_the_inside()
    {
        var (v, model) = Bus(Articulated);
        var trailer = v.Trailer!;
        v.Driver = new SteadyDriver(6f, 0.8f);
        host.Run(40f);

        // The driver holds 0.8 of the lock, so the wheels stand at that share of the lock angle
        // for this speed.
        var lockAngle = 0.8f * v.LockAngle(MathF.Abs(v.ForwardSpeed));
        var front = v.Wheelbase / MathF.Tan(lockAngle);
        // The joint trails the front's rear axle by e, the rear axle trails the joint by L: the steady circle of a
        // towed axle is the joint's circle less L, by Pythagoras.
        var e = model.RearAxle - trailer.Hitch.Z;
        var l = trailer.AxleDistance;
        // With a front radius of 10, e of 2 and L of 6, the joint runs at the root of 104 and the
        // rear axle at the root of 68, about 8.2.
        var expected = MathF.Sqrt(front * front + e * e - l * l);

        var (centre, radius) = CircleThrough(SampleAxle(v, 4f));
        Assert.Equal(front, radius, front * 0.02f);
        var rear = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            var a = trailer.AxlePosition;
            // Measured from the centre found for the front axle, so the test also shows that both
            // axles turn about the same point.
            rear.Add(Vector2.Distance(new Vector2(a.X, a.Z), centre));
        }
        Assert.All(rear, r => Assert.Equal(expected, r, 0.1f));
        Assert.True(expected < front - 0.5f, $"front {front}, rear {expected}");
        // Bent towards the inside of the turn (a right turn: the rear section points left of the front).
        Assert.True(trailer.Angle > 0.3f, $"angle {trailer.Angle}");
    }

    [Fact]
    public void Placing_the_articulated_bus_lays_its_rear_section_straight_behind_the_front()
    {
        var (v, model) = Bus(Articulated);
        var trailer = v.Trailer!;
        v.Driver = new SteadyDriver(8f, 1f);
        host.Run(10f);
        // The bus must really be bent first, or a straight rear section afterwards would prove
        // nothing.
        Assert.True(MathF.Abs(trailer.Angle) > 0.3f);
        var before = v.Interruptions;

        model.Root.Position = new Vector3(40f, 0f, -30f);
        model.Root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        v.Driver = null;
        host.Step();

        Assert.Equal(0f, trailer.Angle);
        var straight = model.Root.TransformPoint(trailer.Hitch) - model.Root.Forward * trailer.AxleDistance;
        Assert.Equal(0f, Vector3.Distance(new Vector3(straight.X, 0f, straight.Z), trailer.AxlePosition), 0.01f);
        // Position and rotation are written separately but before a single step, and count as one
        // interruption.
        Assert.Equal(before + 1, v.Interruptions);
        Assert.Equal(0f, v.speed);
    }

    [Fact]
    public void Frozen_both_sections_hold_still_and_they_move_off_together_from_rest()
    {
        var (v, model) = Bus(Articulated);
        var trailer = v.Trailer!;
        var rear = model.RearSection!;
        var driver = new SteadyDriver(12f, 0.7f);
        v.Driver = driver;
        host.Run(6f);
        var body = model.Root.GetRequired<RigidBody>();
        body.isKinematic = true;
        // The pose is recorded after a step in the frozen state, so that the comparison after five
        // seconds can be exact.
        host.Step();
        var held = (model.Root.Position, rear.Position, trailer.Angle);
        host.Run(5f);
        Assert.Equal(held, (model.Root.Position, rear.Position, trailer.Angle));
        Assert.Equal(0f, v.speed);

        body.isKinematic = false;
        host.Step();
        // Only one step after release: the bend at the joint must carry over and not be
        // straightened as it is when the bus is placed.
        Assert.Equal(held.Angle, trailer.Angle, 0.001f);
        host.Run(3f);
        Assert.True(v.speed > 5f);
        // Item2 is the rear section's position. Both positions would be named Position, and C#
        // drops duplicate inferred tuple names, so only Angle keeps its name.
        Assert.NotEqual(held.Item2, rear.Position);
    }

    [Fact]
    public void The_rear_section_strikes_a_post_inside_the_turn_that_the_front_clears()
    {
        var (v, model) = Bus(Articulated);
        var driver = new SteadyDriver(5f, 1f);
        v.Driver = driver;
        host.Run(25f);
        var (centre, front) = CircleThrough(SampleAxle(v, 4f));
        var trailer = v.Trailer!;
        var half = model.BoxSize.X / 2;
        var e = model.RearAxle - trailer.Hitch.Z;
        // The same towed axle formula as in the constant lock test, here from the measured front
        // radius.
        var rearAxle = MathF.Sqrt(front * front + e * e - trailer.AxleDistance * trailer.AxleDistance);
        // Between the front section's inner side and the rear section's.
        var postRadius = (front - half + rearAxle - half) / 2;
        // The post is 0.2 wide, so this margin lets the front section pass it. That is what makes
        // a hit belong to the rear section.
        Assert.True(front - half - postRadius > 0.35f);

        // A quarter turn ahead of the bus on that circle.
        var bus = new Vector2(model.Root.Position.X, model.Root.Position.Z) - centre;
        var angle = MathF.Atan2(bus.Y, bus.X);
        // The sign tells which way the bus goes round the centre: positive if its angle grows.
        // Without it the post could land behind the bus.
        var turn = MathF.Sign(Cross(bus, new Vector2(model.Root.Forward.X, model.Root.Forward.Z)));
        // 1.6 radians is just over a quarter turn, so the post is clear of the bus when it is
        // added.
        var at = centre + new Vector2(MathF.Cos(angle + turn * 1.6f), MathF.Sin(angle + turn * 1.6f)) * postRadius;
        var post = new SceneObject("Post") { LocalPosition = new Vector3(at.X, 0f, at.Y) };
        post.AddComponent(new Collider(new Vector3(0.2f, 3f, 0.2f), new Vector3(0f, 1.5f, 0f)));
        var counter = post.AddComponent(new ContactCounter());
        host.World.AddRoot(post);
        // 25 s at 5 km/h is about 35 m of arc.
        host.Run(25f);

        Assert.True(counter.Contacts > 0);
    }

    /// <summary>
    /// Steps the host while it measures, so the bus moves on during the call. It takes a point
    /// three times a second: 4 seconds give 12 points in the x, z plane.
    /// </summary>
    private List<Vector2> SampleAxle(Vehicle v, float seconds)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < seconds * 60; i++)
        {
            host.Step();
            if (i % 20 == 0)
            {
                var p = v.RearAxlePosition;
                points.Add(new Vector2(p.X, p.Z));
            }
        }
        return points;
    }

    /// <summary>The circle through the first, middle and last of some points.</summary>
    private static (Vector2 Centre, float Radius) CircleThrough(List<Vector2> points)
    {
        var a = points[0];
        var b = points[points.Count / 2];
        var c = points[^1];
        // Centre of the circle through three points, where the lines halving a-b and b-c at right
        // angles meet. For (1, 0), (0, 1), (-1, 0), d is 4 and the centre comes out at (0, 0) with
        // radius 1. The points must not lie on one line, since d is then zero; the bus has to be
        // turning.
        var d = 2f * (a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y));
        var ux = (a.LengthSquared() * (b.Y - c.Y) + b.LengthSquared() * (c.Y - a.Y) + c.LengthSquared() * (a.Y - b.Y)) / d;
        var uy = (a.LengthSquared() * (c.X - b.X) + b.LengthSquared() * (a.X - c.X) + c.LengthSquared() * (b.X - a.X)) / d;
        var centre = new Vector2(ux, uy);
        return (centre, Vector2.Distance(centre, a));
    }

    /// <summary>
    /// Positive when b points anticlockwise from a: (1, 0) and (0, 1) give 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
