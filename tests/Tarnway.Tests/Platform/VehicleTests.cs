/*
 * Drives VehicleController in a real GameHost and checks what a game script can see of it: engine
 * and fuel, speed and position, the current bus, keyboard and on-screen controls, the chase
 * camera. A test builds a bus with Bus, switches the engine on, gives it a driver or leaves Driver
 * null so that the player's controls apply, and then lets the host run. Time is simulated at 60
 * steps a second, so results depend on step counts and not on the machine. The static
 * VehicleController.current and VehicleControls.Settings are shared between tests.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Platform;

/// <summary>Holds the pedals down, steering straight.</summary>
internal sealed class FixedDriver(VehicleInput input) : IVehicleDriver
{
    /// <summary>
    /// A field that can be written, so a test can change the pedals in the middle of a run; the
    /// next Drive call returns the new value.
    /// </summary>
    public VehicleInput Input = input;
    public VehicleInput Drive(Vehicle vehicle, float dt) => Input;
}

/// <summary>
/// Classes in the same collection do not run in parallel, which matters because the current bus and
/// the control settings are static.
/// </summary>
[Collection("Game")]
public sealed class VehicleTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own host and disposes it
    /// afterwards.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    private static readonly VehicleInput FullThrottle = new(1f, 0f, 0f);

    /// <summary>
    /// Puts a bus with a body, a box and a controller into the world. The box is 12 long and
    /// centred on the position, so the nose is 6 ahead of it, and its centre at half height puts
    /// its underside at y = 0. With active false, the controller waits for SetActive.
    /// </summary>
    private VehicleController Bus(string name = "Bus", Vector3 at = default, bool active = true)
    {
        var bus = new SceneObject(name, active) { Tag = "Player", LocalPosition = at };
        bus.AddComponent(new RigidBody());
        bus.AddComponent(new Collider(new Vector3(2.5f, 3.2f, 12f), new Vector3(0f, 1.6f, 0f)));
        var v = bus.AddComponent(new VehicleController());
        host.World.AddRoot(bus);
        return v;
    }

    private static RigidBody BodyOf(VehicleController v) => v.GameObject.GetRequired<RigidBody>();

    [Fact]
    public void A_bus_switched_on_later_becomes_current_at_once_with_a_full_tank()
    {
        var first = Bus("First");
        var second = Bus("Second", active: false);
        Assert.Same(first, VehicleController.current);

        // Switching on is what makes a bus current, so the one activated last wins over the one
        // already there.
        second.GameObject.SetActive(true);

        Assert.Same(second, VehicleController.current);
        Assert.Equal(second.TankCapacity, second.tankFuel);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_mode_without_fuel_stations_has_the_engine_running_from_the_start_and_a_tank_that_never_drains(bool engineAtCreate, bool burnsFuel)
    {
        // Built by hand rather than with Bus, because the two mode settings have to be on the
        // controller before the object is switched on.
        var bus = new SceneObject("Bus", active: false) { Tag = "Player" };
        bus.AddComponent(new RigidBody());
        bus.AddComponent(new Collider(new Vector3(2.5f, 3.2f, 12f), new Vector3(0f, 1.6f, 0f)));
        var v = bus.AddComponent(new VehicleController { EngineOnAtCreate = engineAtCreate, BurnsFuel = burnsFuel });
        host.World.AddRoot(bus);
        // Adding the bus to the world is not enough to start the engine; EngineOnAtCreate takes
        // effect on activation.
        Assert.False(v.engineRunning);
        bus.SetActive(true);
        Assert.Equal(engineAtCreate, v.engineRunning);

        // Switched on for both cases, so that the fuel comparison below differs only in BurnsFuel.
        v.engineRunning = true;
        v.Driver = new FixedDriver(FullThrottle);
        host.Run(20f);
        Assert.True(v.speed > 30f);
        if (burnsFuel) Assert.True(v.tankFuel < v.TankCapacity - 5f);
        else Assert.Equal(v.TankCapacity, v.tankFuel);
        // Start-or-stop still works on it: the package's own engine control uses it.
        v.StartStopEngine();
        Assert.False(v.engineRunning);
        v.StartStopEngine();
        Assert.True(v.engineRunning);
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 0f)]
    public void No_motion_with_the_engine_off_or_an_empty_tank(bool engine, float fuel)
    {
        var v = Bus();
        v.engineRunning = engine;
        v.tankFuel = fuel;
        v.Driver = new FixedDriver(FullThrottle);
        host.Run(3f);

        Assert.Equal(Vector3.Zero, v.GameObject.Position);
        Assert.Equal(0f, v.speed);
        // In the second case the engine was set running, so this shows that an empty tank switches
        // it off.
        Assert.False(v.engineRunning);
        Assert.Equal(fuel, v.tankFuel);
    }

    [Fact]
    public void Starting_the_engine_needs_fuel()
    {
        var v = Bus();
        v.tankFuel = 0f;
        // Three presses of the same control: refused on an empty tank, then on, then off.
        v.StartStopEngine();
        Assert.False(v.engineRunning);
        v.tankFuel = 5f;
        v.StartStopEngine();
        Assert.True(v.engineRunning);
        v.StartStopEngine();
        Assert.False(v.engineRunning);
    }

    [Fact]
    public void Full_throttle_drives_forward_towards_top_speed_and_the_engine_off_rolls_to_a_stop()
    {
        var v = Bus();
        v.engineRunning = true;
        v.Driver = new FixedDriver(FullThrottle);
        host.Run(8f);
        var at8 = v.speed;
        Assert.InRange(at8, 40f, v.MaxSpeedKmh);
        // Forward is +Z for a bus that has not been turned.
        Assert.True(v.GameObject.Position.Z > 30f);
        Assert.True(v.Throttle == 1f);

        // A heavy bus in neutral rolls a long way: well over a minute from town speed.
        v.engineRunning = false;
        host.Run(75f);
        Assert.Equal(0f, v.speed);
        // The driver still holds the pedal down; with the engine off the reported throttle is zero
        // all the same.
        Assert.Equal(0f, v.Throttle);
    }

    [Fact]
    public void The_tank_runs_dry_to_exactly_zero_and_stays_there()
    {
        var v = Bus();
        v.engineRunning = true;
        // Little enough to be gone within the two seconds, so the last step asks for more than is
        // left. The tank must end at exactly zero and not below it.
        v.tankFuel = 0.3f;
        v.Driver = new FixedDriver(FullThrottle);
        host.Run(2f);

        Assert.Equal(0f, v.tankFuel);
        Assert.False(v.engineRunning);
        v.engineRunning = true; // the game may set it; an empty tank still burns nothing and drives nowhere
        host.Run(1f);
        Assert.Equal(0f, v.tankFuel);
    }

    [Fact]
    public void Fuel_written_beyond_capacity_is_kept()
    {
        var v = Bus();
        v.tankFuel = 0f;
        v.tankFuel += 70f;
        v.tankFuel += 70f;
        host.Step();
        // Exactly 140 after a step: the step does not cut the tank back to TankCapacity, so what a
        // script adds is not lost.
        Assert.Equal(140f, v.tankFuel);
    }

    [Fact]
    public void Frozen_it_stays_put_keeps_burning_fuel_and_starts_from_rest_when_released()
    {
        var v = Bus();
        var body = BodyOf(v);
        v.engineRunning = true;
        v.Driver = new FixedDriver(FullThrottle);
        host.Run(3f);
        Assert.True(v.speed > 10f);

        body.isKinematic = true;
        var held = v.GameObject.Position;
        var fuel = v.tankFuel;
        // With no driver and no key held the pedals are up, so only idling burns fuel during the
        // wait.
        v.Driver = null;
        host.Run(12f);

        Assert.Equal(held, v.GameObject.Position);
        Assert.Equal(0f, v.speed);
        // The engine goes on running while the body is held: 12 seconds at the idle rate, with a
        // small tolerance for adding up 720 steps.
        Assert.Equal(fuel - 12f * v.IdleFuelPerSecond, v.tankFuel, 0.05f);

        body.isKinematic = false;
        host.Step();
        // The speed from before the freeze must not come back. No pedal is pressed, so the bus has
        // to stay exactly where it was held.
        Assert.Equal(0f, v.speed);
        Assert.Equal(held, v.GameObject.Position);
    }

    [Fact]
    public void Driving_into_a_wall_stops_the_bus_at_the_wall()
    {
        // The wall is 2 thick and centred on z = 40, so its near face is at 39; the bus touches it
        // when its position is at 33.
        var wall = new SceneObject("Wall") { LocalPosition = new Vector3(0f, 0f, 40f) };
        wall.AddComponent(new Collider(new Vector3(30f, 6f, 2f), new Vector3(0f, 3f, 0f)));
        host.World.AddRoot(wall);
        var v = Bus();
        v.engineRunning = true;
        v.Driver = new FixedDriver(FullThrottle);

        for (var i = 0; i < 20 * 60; i++)
        {
            host.Step();
            // Checked after each step, since a bus that passed into the wall and was pushed out
            // again would look right at the end.
            Assert.True(v.GameObject.Position.Z + 6f <= 39f + 0.05f, $"front of the bus at {v.GameObject.Position.Z + 6f}");
        }
        Assert.True(v.GameObject.Position.Z + 6f > 38.5f);
        Assert.True(v.speed < 2f, $"speed {v.speed}");
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_slowly()
    {
        var v = Bus();
        v.engineRunning = true;
        v.Driver = new FixedDriver(new VehicleInput(0f, 1f, 0f));
        host.Run(10f);
        Assert.True(v.ForwardSpeed < 0f);
        // ForwardSpeed carries the direction, negative in reverse, while speed is its size in
        // km/h.
        Assert.InRange(v.speed, 10f, v.ReverseMaxKmh);
    }

    [Theory]
    [InlineData(40f, new[] { 0f, 0f, 0f, 80f, 60f, 80f })]                       // an L: one right turn
    [InlineData(50f, new[] { 0f, 0f, 0f, 60f, -50f, 60f, -50f, 140f, -15f, 140f })] // left, then right: its start lies beyond its end
    public void The_path_follower_keeps_within_three_metres_of_its_route_and_stops_at_its_end(float cruise, float[] xz)
    {
        var path = new Vector3[xz.Length / 2];
        // Attributes cannot hold vectors, so the route comes as x, z pairs: 0, 0, 0, 80, 60, 80
        // becomes (0, 0), (0, 80), (60, 80).
        for (var i = 0; i < path.Length; i++) path[i] = new Vector3(xz[2 * i], 0f, xz[2 * i + 1]);
        var v = Bus();
        v.engineRunning = true;
        var follower = new PathFollower();
        follower.SetPath(path, cruise);
        v.Driver = follower;
        var top = 0f;

        var frames = 0;
        for (; frames < 90 * 60 && !follower.Arrived; frames++)
        {
            host.Step();
            top = MathF.Max(top, v.speed);
            var p = v.GameObject.Position;
            var off = float.MaxValue;
            // The nearest of all legs counts, so cutting a corner is measured against whichever
            // leg is closer.
            for (var i = 1; i < path.Length; i++) off = MathF.Min(off, DistanceToSegment(p, path[i - 1], path[i]));
            Assert.True(off <= 3f, $"{off:0.00} m off the path at {p} after {frames} frames");
        }

        Assert.True(follower.Arrived, "did not arrive");
        Assert.True(Vector3.Distance(v.GameObject.Position, path[^1]) < 3f, $"stopped at {v.GameObject.Position}");
        var length = 0f;
        for (var i = 1; i < path.Length; i++) length += Vector3.Distance(path[i - 1], path[i]);
        // Allows three times the ideal time. The first route is 140 m, 12.6 s at 40 km/h, so the
        // limit is 37.8 s.
        Assert.True(frames / 60f < length / (cruise / 3.6f) * 3f, $"took {frames / 60f:0.0} s");
        // It pulls away and brakes gently, so on short legs it gets within a little over two thirds of its cruise.
        Assert.InRange(top, cruise * 0.7f, cruise * 1.05f);
        // Arrived may come while the bus is still rolling out; a second later it must stand.
        host.Run(1f);
        Assert.Equal(0f, v.speed);
    }

    /// <summary>
    /// Distance on the ground from p to the leg from a to b, with height left out of the result.
    /// Clamping t keeps q on the leg: for p = (3, 0, 90) and a leg from the origin to (0, 0, 80), t
    /// is 1.125, cut to 1, and the distance is taken to the leg's end, about 10.4. The two ends
    /// must differ, as the division is by the leg's squared length.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        var q = a + ab * t;
        return MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z));
    }

    [Fact]
    public void Only_the_current_bus_hears_the_keyboard()
    {
        // The order matters: the bus created last becomes the current one. The 20 m between them
        // keep them from touching.
        var other = Bus("Other", new Vector3(20f, 0f, 0f));
        var mine = Bus("Mine");
        other.engineRunning = mine.engineRunning = true;
        host.Input.SetKey(Key.W, true);
        host.Run(2f);

        Assert.True(mine.speed > 5f);
        Assert.Equal(0f, other.speed);
    }

    [Fact]
    public void A_held_key_presses_its_pedal_progressively_and_turns_the_wheel_slower_at_speed()
    {
        var v = Bus();
        v.engineRunning = true;
        host.Input.SetKey(Key.W, true);
        host.Run(0.4f);
        // LastInput is what the vehicle was given after the key was smoothed, so it shows how far
        // the pedal has travelled.
        Assert.InRange(v.LastInput.Throttle, 0.4f, 0.6f);
        host.Run(8f);
        Assert.Equal(1f, v.LastInput.Throttle);
        host.Input.SetKey(Key.W, false);

        // A dab of the brake slows gently; held on, it bites firmly.
        host.Input.SetKey(Key.S, true);
        host.Run(0.5f);
        Assert.InRange(v.LastInput.Brake, 0.15f, 0.3f);
        host.Run(1.5f);
        Assert.True(v.LastInput.Brake > 0.8f);
        host.Input.SetKey(Key.S, false);
        host.Run(0.5f);
        Assert.Equal(0f, v.LastInput.Brake);

        // At 40 km/h the wheel winds on at a third of the pace it does at rest.
        v.Driver = new FixedDriver(new VehicleInput(1f, 0f, 0f));
        host.Run(12f);
        v.Driver = null;
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.D, true);
        host.Run(0.25f);
        var atSpeed = v.LastInput.Steer;
        Assert.InRange(atSpeed, 0.05f, 0.25f);
        host.Input.SetKey(Key.D, false);
        host.Input.SetKey(Key.W, false);
    }

    [Theory]
    [InlineData(ControlMode.Buttons, "SteerRight", 1f)]
    [InlineData(ControlMode.Buttons, "SteerLeft", -1f)]
    [InlineData(ControlMode.SteeringWheel, "Accelerator", 0f)]
    [InlineData(ControlMode.Tilt, "TiltBar", -1f)] // the bar sits left of the window's centre
    public void The_on_screen_controls_drive_the_current_bus(ControlMode mode, string hold, float steer)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var drive = canvas.AddChild("DriveCanvas");
        drive.AddComponent(UiRect.Fill());
        var controls = drive.AddComponent(new DriveControls());
        host.World.AddRoot(canvas);
        var v = Bus();
        v.engineRunning = true;
        VehicleControls.Settings.SelectMobile(mode);
        host.Step();
        // The centre of the control is read next, so the layout has to be done after the step in
        // which the chosen mode takes effect.
        host.Ui.LayoutNow();

        var held = drive.FindDeep(hold)!;
        Assert.True(held.ActiveInHierarchy);
        host.Input.Mouse = held.GetRequired<UiRect>().Rect.Center;
        host.Input.SetMouseButton(true);
        // A full second, long enough for a held control to reach its end position exactly.
        host.Run(1f);

        Assert.Equal(steer, controls.Steer);
        Assert.Equal(steer, v.LastInput.Steer);
        Assert.Equal(hold == "Accelerator" ? 1f : 0f, v.LastInput.Throttle);

        // Hidden controls stop driving at once.
        drive.SetActive(false);
        host.Run(0.1f);
        Assert.Equal(0f, v.LastInput.Steer);
        Assert.Equal(0f, v.LastInput.Throttle);
    }

    [Fact]
    public void Dragging_the_wheel_clockwise_steers_right_and_it_springs_back()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var controls = canvas.AddComponent(new DriveControls());
        host.World.AddRoot(canvas);
        VehicleControls.Settings.SelectMobile(ControlMode.SteeringWheel);
        host.Step();
        var rect = canvas.FindDeep("SteeringWheel")!.GetRequired<UiRect>().Rect;
        var c = rect.Center;

        // Screen y grows downwards, so a negative offset is up.
        host.Input.Mouse = c + new Vector2(0f, -rect.H * 0.4f);    // top of the wheel
        host.Input.SetMouseButton(true);
        host.Step();
        host.Input.Mouse = c + new Vector2(rect.W * 0.4f, 0f);     // dragged round to its right side
        host.Step();
        // Top to right side is a quarter turn clockwise, and Steer is the turned angle as a share
        // of WheelLock: a lock of 180 degrees would give 0.5. Press and drag need a step each, as
        // the turn is measured from where the wheel was gripped.
        Assert.Equal(90f / controls.WheelLock, controls.Steer, 0.01f);

        host.Input.SetMouseButton(false);
        host.Run(1f);
        Assert.Equal(0f, controls.Steer);
    }

    [Fact]
    public void The_chase_camera_sits_behind_and_above_and_looks_at_the_bus()
    {
        var v = Bus();
        // Turned by 90 degrees and moved away from the origin, so a camera that followed world
        // axes instead of the bus would fail.
        v.GameObject.SetPositionAndRotation(new Vector3(100f, 0f, 50f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var cam = new SceneObject("driveCam");
        cam.AddComponent(new Camera());
        var chase = cam.AddComponent(new ChaseCamera());
        host.World.AddRoot(cam);
        host.Step();

        var busPos = v.GameObject.Position;
        var offset = cam.Position - busPos;
        Assert.Equal(chase.Height, offset.Y, 0.01f);
        // Negative along the bus's forward direction means behind it.
        Assert.Equal(-chase.Distance, Vector3.Dot(offset, v.GameObject.Forward), 0.05f);
        var toBus = Vector3.Normalize(busPos + new Vector3(0f, chase.LookHeight, 0f) - cam.Position);
        // 0.97 is the cosine of about 14 degrees, the most the view may miss the point at
        // LookHeight above the bus.
        Assert.True(Vector3.Dot(cam.Forward, toBus) > 0.97f);

        host.Input.Tap(Key.C);
        host.Step();
        Assert.True(chase.Cockpit);
        Assert.True(Vector3.Dot(cam.Forward, v.GameObject.Forward) > 0.98f);
        // In the cockpit view the camera sits more than 3 m ahead of the bus's middle, towards the
        // nose.
        Assert.True(Vector3.Dot(cam.Position - busPos, v.GameObject.Forward) > 3f);
    }

    [Fact]
    public void A_sharper_steering_sensitivity_turns_the_wheels_sooner_and_answers_a_part_stick_with_more_lock()
    {
        var v = Bus();
        v.engineRunning = true;
        var positions = new List<float>();
        foreach (var sensitivity in new[] { 0.5f, 1f, 1.5f })
        {
            VehicleControls.Settings.SteeringSensitivity = sensitivity;
            host.Input.SetKey(Key.D, true);
            host.Run(0.15f);
            positions.Add(v.SteerPosition);
            host.Input.SetKey(Key.D, false);
            // Gives the wheels time to return to the middle, so each round starts from the same
            // position.
            host.Run(2f);
        }
        Assert.True(positions[0] < positions[1] && positions[1] < positions[2], string.Join(", ", positions));

        var controls = VehicleControls.Settings;
        controls.SteeringSensitivity = 1.5f;
        Assert.True(controls.SteeringResponse(0.5f) > 0.5f);
        // The response bends the middle of the stick's travel and leaves the ends alone: full
        // stick is full lock at any sensitivity.
        Assert.Equal(-1f, controls.SteeringResponse(-1f));
        controls.SteeringSensitivity = 0.5f;
        Assert.True(controls.SteeringResponse(0.5f) < 0.5f);
        controls.SteeringSensitivity = 9f;
        Assert.Equal(VehicleControls.MaxSensitivity, controls.SteeringSensitivity);
        // Someone else at the wheel steers as built.
        controls.SteeringSensitivity = 1.5f;
        var follower = new FixedDriver(new VehicleInput(0f, 0f, 1f));
        v.Driver = follower;
        host.Run(0.15f);
        var driven = v.SteerPosition;
        controls.SteeringSensitivity = 0.5f;
        v.Driver = null;
        // Driver null and no keys held centre the wheels; without this pause the second
        // measurement would start from the lock already reached.
        host.Run(2f);
        v.Driver = follower;
        host.Run(0.15f);
        Assert.Equal(driven, v.SteerPosition, 3);
    }

    [Fact]
    public void The_physics_step_and_the_controls_allocate_nothing_per_frame()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var controls = canvas.AddComponent(new DriveControls());
        host.World.AddRoot(canvas);
        var v = Bus();
        v.engineRunning = true;
        var follower = new PathFollower();
        follower.SetPath(new[] { Vector3.Zero, new Vector3(0f, 0f, 500f), new Vector3(300f, 0f, 500f) }, 50f);
        v.Driver = follower;
        host.Input.SetKey(Key.A, true);
        // Warm-up: one-off allocations of the first frames must be over before counting starts.
        host.Run(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten seconds of steps. The route's first leg is 500 m, far more than 50 km/h covers in
        // that time, so the follower is at work throughout.
        for (var i = 0; i < 600; i++)
        {
            v.PhysicsStep(GameTime.FixedStep);
            controls.onTick();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
