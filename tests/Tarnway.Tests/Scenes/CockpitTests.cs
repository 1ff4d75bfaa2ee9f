using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Platform;

namespace Tarnway.Tests.Scenes;

/// <summary>The driver's seat in the career scene: what the cockpit view shows and how its instruments follow the bus.</summary>
[Collection("Game")]
public sealed class CockpitTests : IDisposable
{
    private readonly GameHost host;
    private readonly SceneObject bus;
    private readonly VehicleController vehicle;
    private readonly ChaseCamera camera;
    private readonly CockpitParts parts;

    public CockpitTests()
    {
        host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 5 });
        host.Prefs.SetInt("selectedlevel", 0);
        host.Prefs.SetInt("SelectedBus", 1);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        bus = GameController.instance.Buses[1];
        vehicle = bus.GetRequired<VehicleController>();
        camera = GameController.instance.driveCam.GetRequired<ChaseCamera>();
        parts = bus.GetRequired<Dashboard>().parts;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_cockpit_and_its_mirrors_show_only_from_the_drivers_seat_which_the_driver_then_leaves()
    {
        var mirrors = new List<Mirror>();
        bus.GetComponentsInChildren(mirrors);
        Assert.Equal(3, mirrors.Count);
        Assert.All(mirrors, m => Assert.False(m.GameObject.ActiveInHierarchy));
        Assert.True(bus.FindChild("Driver")!.ActiveSelf);

        host.Input.Tap(Key.C);
        host.Step();
        Assert.True(camera.Cockpit);
        Assert.True(parts.Root.ActiveInHierarchy);
        Assert.All(mirrors, m => Assert.True(m.GameObject.ActiveInHierarchy));
        Assert.False(bus.FindChild("Driver")!.ActiveSelf);
        // The camera sits at the driver's eyes, inside the bus near its front, looking ahead through a wider lens.
        var eye = bus.FindDeep("DriverEye")!.Position;
        Assert.Equal(0f, Vector3.Distance(eye, camera.GameObject.Position), 0.01f);
        var local = Vector3.Transform(eye - bus.Position, Quaternion.Inverse(bus.Rotation));
        Assert.InRange(local.Z, 2f, bus.GetRequired<BusShape>().Nose);
        Assert.True(Vector3.Dot(camera.GameObject.Forward, bus.Forward) > 0.98f);
        Assert.Equal(camera.CockpitFieldOfView, camera.GameObject.FindChild("Lens")!.GetRequired<Camera>().FieldOfView);
        // Small pictures, not far: three extra views would cost too much otherwise.
        Assert.All(mirrors, m =>
        {
            Assert.InRange(m.Width, 8, Mirror.MaxWidth);
            Assert.InRange(m.Height, 8, Mirror.MaxHeight);
            Assert.Equal(80f, m.Far);
            // Each looks back along the bus.
            Assert.True(Vector3.Dot(m.Eye!.Forward, bus.Forward) < -0.9f);
        });

        host.Input.Tap(Key.C);
        host.Step();
        Assert.False(parts.Root.ActiveInHierarchy);
        Assert.True(bus.FindChild("Driver")!.ActiveSelf);
    }

    [Fact]
    public void The_instruments_and_the_wheel_follow_the_bus()
    {
        host.Input.Tap(Key.C);
        host.Step();
        GameController.instance.enginestart();
        var pedals = new FixedDriver(new VehicleInput(1f, 0f, 0f));
        vehicle.Driver = pedals;
        host.Run(6f);
        Assert.True(vehicle.speed > 20f);

        // The needles stand at the reading's share of their 270-degree sweep, from lower left.
        Assert.Equal(135f - 270f * vehicle.speed / CockpitParts.SpeedScale, Angle(parts.SpeedNeedle, parts.DialTilt), 1.5f);
        Assert.Equal(135f - 270f * vehicle.EngineRpm / CockpitParts.RevScale, Angle(parts.RevNeedle, parts.DialTilt), 1.5f);
        Assert.Equal(135f - 270f * vehicle.tankFuel / vehicle.TankCapacity, Angle(parts.FuelNeedle, parts.DialTilt), 1.5f);
        var dashboard = bus.GetRequired<Dashboard>();
        Assert.Equal("D" + vehicle.Gear, dashboard.GearShown);

        pedals.Input = new VehicleInput(0.3f, 0f, 0.5f);
        host.Run(1f);
        // The wheel turns about its column, many times further than the road wheels: its top goes round to the right.
        var turn = -vehicle.SteerPosition * CockpitParts.WheelTurn;
        Assert.InRange(MathF.Abs(turn), 200f, CockpitParts.WheelTurn);
        Assert.Equal(Headings.Wrap(turn * MathF.PI / 180f) * 180f / MathF.PI, Angle(parts.Wheel, parts.WheelTilt), 1.5f);

        var signals = bus.GetRequired<VehicleSignals>();
        signals.Indicator = Indicator.Left;
        signals.HeadlightsByHand = true;
        var lit = 0;
        for (var i = 0; i < 90; i++)
        {
            host.Step();
            Assert.Equal(signals.LeftLit, dashboard.LeftLit);
            Assert.False(dashboard.RightLit);
            // The blinking lamp shows and hides its glow; the bus's own indicators blink with it.
            Assert.Equal(dashboard.LeftLit, bus.GetRequired<BusLamps>().Lit("IndicatorLeft"));
            Assert.NotEqual(dashboard.LeftLit, parts.Lamps.Left.GetComponentInChildren<MeshRenderer>()!.Hidden);
            if (dashboard.LeftLit) lit++;
        }
        Assert.InRange(lit, 30, 60);
        Assert.True(dashboard.HeadlightsLit);
        Assert.Equal(signals.SweptPathGuide, dashboard.GuideLit);

        // Stopped at the first stop, the doors open and their lamp lights.
        vehicle.Driver = null;
        Route.OpenDoors();
        host.Run(1f);
        Assert.True(dashboard.DoorsLit);
    }

    /// <summary>How far a needle or the wheel has turned in its own plane, degrees, counter-clockwise as the driver sees it.</summary>
    private static float Angle(SceneObject turning, Quaternion tilt)
    {
        var turned = Quaternion.Concatenate(turning.LocalRotation, Quaternion.Inverse(tilt));
        var tip = Vector3.Transform(Vector3.UnitZ, turned);
        return MathF.Atan2(tip.X, tip.Z) * 180f / MathF.PI;
    }
}
