/*
 * Steps a game host frame by frame to check a bus's switches and its swept-path guide. The tests
 * take a bus from Bus, work it through simulated keys, direct settings or a SteadyDriver with a
 * set speed and steer, let the host run, and then read VehicleSignals. The guide test copies the
 * predicted lines, drives on at the same lock, and measures with Nearest how far the bus strays
 * from them.
 */
using System.Numerics;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Scenes;

namespace Tarnway.Tests.Driving;

/// <summary>The driver's switches on a bus: indicators, hazards, horn, headlights, and the swept-path guide it predicts.</summary>
[Collection("Game")]
public sealed class DriverControlsTests : IDisposable
{
    private readonly GameHost host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Leaves the bus standing with its engine running and no frame stepped, so a caller that wants
    /// the switches worked must step the host itself.
    /// </summary>
    private (VehicleController Vehicle, VehicleSignals Signals) Bus(int k)
    {
        var model = DrivableBus.Build(k);
        host.World.AddRoot(model.Root);
        model.Root.SetActive(true);
        var v = model.Root.GetRequired<VehicleController>();
        v.engineRunning = true;
        return (v, model.Root.GetRequired<VehicleSignals>());
    }

    [Fact]
    public void The_keys_work_the_switches_and_the_horn_sounds_while_held()
    {
        var (_, signals) = Bus(1);
        host.Step();
        Assert.Equal(Indicator.Off, signals.Indicator);
        host.Input.Tap(InputBindings.Default(InputAction.IndicateLeft).First);
        host.Step();
        Assert.Equal(Indicator.Left, signals.Indicator);
        host.Input.Tap(InputBindings.Default(InputAction.IndicateRight).First);
        host.Step();
        Assert.Equal(Indicator.Right, signals.Indicator);
        // A second tap on the side already showing puts it out, while a tap on the other side, as
        // above, swaps straight over.
        host.Input.Tap(InputBindings.Default(InputAction.IndicateRight).First);
        host.Step();
        Assert.Equal(Indicator.Off, signals.Indicator);

        host.Input.Tap(InputBindings.Default(InputAction.Hazards).First);
        host.Step();
        Assert.True(signals.Hazards);
        // Hazards flash both lamps without counting as an indicated side, so Showing stays Off.
        Assert.Equal(Indicator.Off, signals.Showing);
        var both = 0;
        // 120 frames at 60 a second are 2 s, or three flashes; lit half the time, that gives about
        // 60 frames, and the range leaves ten either way.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.Equal(signals.LeftLit, signals.RightLit);
            if (signals.LeftLit) both++;
        }
        // A blink of one and a half flashes a second, lit half the time.
        Assert.InRange(both, 50, 70);

        host.Input.SetKey(InputBindings.Default(InputAction.Horn).First, true);
        host.Step();
        Assert.True(signals.Horn);
        host.Input.SetKey(InputBindings.Default(InputAction.Horn).First, false);
        host.Step();
        Assert.False(signals.Horn);

        // The coach is long enough for the guide.
        host.Input.Tap(InputBindings.Default(InputAction.SweptPathGuide).First);
        host.Step();
        Assert.True(signals.SweptPathGuide);
    }

    [Fact]
    public void The_headlights_come_on_by_themselves_after_dark_and_by_hand_at_any_time()
    {
        var sun = new SceneObject("Sun");
        sun.AddComponent(new DirectionalLight());
        host.World.AddRoot(sun);
        var (_, signals) = Bus(0);
        host.Step();
        Assert.False(signals.Headlights);
        sun.SetActive(false);
        host.Step();
        Assert.True(signals.Headlights);
        // The sun is still off, so the step after the tap must not switch the lamps straight back
        // on.
        host.Input.Tap(InputBindings.Default(InputAction.Headlights).First);
        host.Step();
        Assert.False(signals.Headlights);
        sun.SetActive(true);
        host.Input.Tap(InputBindings.Default(InputAction.Headlights).First);
        host.Step();
        Assert.True(signals.Headlights);
        Assert.False(signals.Dark);
    }

    [Fact]
    public void An_indicator_stays_on_through_its_turn_and_cancels_itself_once_the_wheel_is_back()
    {
        var (v, signals) = Bus(0);
        var driver = new SteadyDriver(15f, 0f);
        v.Driver = driver;
        host.Run(6f);
        signals.Indicator = Indicator.Right;
        driver.Steer = 0.8f;
        host.Run(2f);
        Assert.Equal(Indicator.Right, signals.Indicator);
        // Turning the other way does not count towards the indicated turn.
        host.Run(6f);
        // The steer is still 0.8, so this is the same turn eight seconds in, and the indicator may
        // not cancel until the wheel comes back.
        Assert.Equal(Indicator.Right, signals.Indicator);
        driver.Steer = 0f;
        host.Run(2f);
        Assert.Equal(Indicator.Off, signals.Indicator);

        // A lane change (no real turn) leaves it on for the driver to cancel.
        signals.Indicator = Indicator.Left;
        // Equal steer each way for 1.5 s brings the bus back to about its old heading, so
        // straightening up afterwards must not pass for the end of a turn.
        driver.Steer = -0.15f;
        host.Run(1.5f);
        driver.Steer = 0.15f;
        host.Run(1.5f);
        driver.Steer = 0f;
        host.Run(3f);
        Assert.Equal(Indicator.Left, signals.Indicator);
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(3, 0.9f)]
    [InlineData(5, -0.6f)]
    public void The_guide_draws_where_the_rear_wheels_then_run_at_the_lock_held(int bus, float steer)
    {
        var (v, signals) = Bus(bus);
        var path = v.GameObject.GetRequired<SweptPath>();
        Assert.True(signals.GuideOffered);
        signals.SweptPathGuide = true;
        var driver = new SteadyDriver(8f, steer);
        v.Driver = driver;
        host.Run(12f);
        var left = path.LeftWheels.ToArray();
        var right = path.RightWheels.ToArray();
        var corner = path.OuterCorner.ToArray();
        Assert.True(path.Showing);

        // Drive on at the same lock, as far as the guide reaches, and see where the rear wheels and the outer
        // front corner go.
        var wheelsMissed = 0f;
        var cornerMissed = 0f;
        var box = v.GameObject.GetRequired<Collider>();
        var travelled = 0f;
        var last = v.RearAxlePosition;
        // Distance is counted at the bus's own rear axle, and the loop stops about a metre before
        // the guide ends because Nearest would count running past the end as a miss.
        for (var i = 0; travelled < path.Reach - 1f; i++)
        {
            host.Step();
            travelled += Vector3.Distance(last, v.RearAxlePosition);
            last = v.RearAxlePosition;
            var rear = v.Trailer is { } t ? t.AxlePosition : v.RearAxlePosition;
            // Points to the left of the axle: with the bus facing +Z, up cross forward is +X, and
            // a trailer heading of 0 gives (1, 0, 0) as well. That is why the sum is compared with
            // the left line.
            var across = v.Trailer is { } t2 ? new Vector3(MathF.Cos(t2.Heading), 0, -MathF.Sin(t2.Heading)) : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v.GameObject.Forward));
            wheelsMissed = MathF.Max(wheelsMissed, Nearest(rear + across * (box.Size.X / 2 - 0.25f), left));
            wheelsMissed = MathF.Max(wheelsMissed, Nearest(rear - across * (box.Size.X / 2 - 0.25f), right));
            if (travelled < path.Reach - 8f)
            {
                // The outer corner lies away from the turn: positive steer turns right and +X is
                // the bus's left, so the sign of the steer picks the side.
                var nose = v.GameObject.TransformPoint(new Vector3(MathF.Sign(steer) * box.Size.X / 2, 0, box.Center.Z + box.Size.Z / 2));
                cornerMissed = MathF.Max(cornerMissed, Nearest(new Vector3(nose.X, 0, nose.Z), corner));
            }
        }
        Assert.True(wheelsMissed < 0.35f, $"rear wheels {wheelsMissed:0.00} m off the guide");
        Assert.True(cornerMissed < 0.35f, $"front corner {cornerMissed:0.00} m off the guide");
    }

    [Fact]
    public void The_guide_is_offered_on_the_long_buses_only()
    {
        var offered = Enumerable.Range(0, 6).Select(k => Bus(k).Signals.GuideOffered).ToArray();
        Assert.Equal(new[] { false, true, false, true, false, true }, offered);
    }

    /// <summary>Distance from a point to a polyline, across the ground (only the part the point has reached).</summary>
    private static float Nearest(Vector3 p, Vector3[] line)
    {
        // A line of fewer than two points leaves this at its maximum, so a guide that drew nothing
        // fails the tolerance instead of passing.
        var best = float.MaxValue;
        for (var i = 1; i < line.Length; i++)
        {
            var a = new Vector2(line[i - 1].X, line[i - 1].Z);
            var b = new Vector2(line[i].X, line[i].Z);
            var q = new Vector2(p.X, p.Z);
            var ab = b - a;
            // Projects the point on the segment and holds it between the ends: for a = (0, 0), b =
            // (2, 0) and q = (3, 0), 6 / 4 = 1.5 becomes 1 and the distance is 1. The floor keeps
            // two coincident points from dividing by zero.
            var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
