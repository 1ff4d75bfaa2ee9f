/*
 * Checks how harsh moments are counted, first on made-up accelerations, then on a simulated bus.
 * Hold, Ramp and Brake produce samples a sixtieth of a second apart, and Harsh feeds them to a new
 * meter and returns its count. Record drives a bus in the shared host and returns samples that go
 * through the same Harsh. The last test leaves the counting to a DrivingJudge in the world, which
 * sees the bus stopped, moved and crashed.
 */
using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Platform;
using Tarnway.Tests.Scenes;

namespace Tarnway.Tests.Driving;

/// <summary>Eases its pedals on and off, holds a speed and winds the wheel slowly, as a careful driver does.</summary>
internal sealed class CarefulDriver(float kmh) : IVehicleDriver
{
    /// <summary>
    /// Public and writable so that a test can change the target in the middle of a drive; the eased
    /// values below then follow gradually.
    /// </summary>
    public float Kmh = kmh;
    public float Steer;
    private float acceleration, wheel;

    public VehicleInput Drive(Vehicle vehicle, float dt)
    {
        // The wanted acceleration is proportional to the missing speed in m/s. From rest towards
        // 45 km/h it is 12.5 * 0.6 = 7.5, clamped to 1.2; it eases off only within the last 2 m/s.
        var want = Math.Clamp((Kmh / 3.6f - vehicle.ForwardSpeed) * 0.6f, -1.3f, 1.2f);
        // The acceleration changes by at most 1.2 m/s² each second, below the climb of 2 m/s³ that
        // the cases in Moments accept as smooth.
        acceleration = Vehicle.MoveTowards(acceleration, want, 1.2f * dt);
        // The wheel moves 0.1 a second, so a Steer of 0.12 is reached after 1.2 seconds.
        wheel = Vehicle.MoveTowards(wheel, Steer, 0.1f * dt);
        return vehicle.PedalsFor(acceleration, wheel);
    }
}

/// <summary>
/// xunit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection("Game")]
public sealed class ComfortMeterTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly GameHost host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    private static int Harsh(IEnumerable<(float Along, float Across)> samples)
    {
        var meter = new ComfortMeter();
        foreach (var (along, across) in samples) meter.Add(along, across, Step);
        return meter.HarshMoments;
    }

    /// <summary>
    /// Rounding keeps a float quotient just under a whole number from losing a sample: 0.05 s gives
    /// 3 samples, and a hold of Step gives one.
    /// </summary>
    private static IEnumerable<(float, float)> Hold(float along, float across, float seconds) =>
        Enumerable.Repeat((along, across), (int)MathF.Round(seconds / Step));

    /// <summary>An acceleration that climbs at a rate, m/s³, up to a value, and stays there a while.</summary>
    private static IEnumerable<(float, float)> Ramp(float rate, float to, float hold)
    {
        // At 3 m/s³ the climb to 1.8 takes 0.6 s, in steps of 0.05. The peak itself comes from the
        // hold.
        for (var a = 0f; a < to; a += rate * Step) yield return (a, 0f);
        foreach (var s in Hold(to, 0f, hold)) yield return s;
    }

    /// <summary>Braking eased on and off at 1.5 m/s³, held at its peak for a while.</summary>
    private static IEnumerable<(float, float)> Brake(float peak, float hold)
    {
        // Easing at 1.5 m/s³ stays under the climb rate that counts as harsh, so only the size of
        // the peak is under test. With a peak of 2.1 held for 0.05 s, braking is above 2 m/s² for
        // only about 0.18 s.
        for (var a = 0f; a < peak; a += 1.5f * Step) yield return (-a, 0f);
        foreach (var s in Hold(-peak, 0f, hold)) yield return s;
        for (var a = peak; a > 0f; a -= 1.5f * Step) yield return (-a, 0f);
    }

    /// <summary>
    /// Most cases come in pairs on either side of a limit, of size, climb rate or duration. The
    /// last two fix the counting: a moment counts once however long it lasts, and again after a
    /// calm second.
    /// </summary>
    public static TheoryData<string, IEnumerable<(float, float)>, int> Moments => new()
    {
        { "braking through 2.1 m/s² in passing", Brake(2.1f, 0.05f), 0 },
        { "braking at 2.2 m/s² for half a second", Brake(2.2f, 0.5f), 1 },
        { "braking at 1.9 m/s² for five seconds", Brake(1.9f, 5f), 0 },
        { "cornering at 2.4 m/s² for a second", Hold(0f, 0f, 1f).Concat(Hold(0f, 2.4f, 1f)).Concat(Hold(0f, 0f, 1f)), 1 },
        { "cornering at 1.9 m/s² for ten seconds", Hold(0f, 1.9f, 10f), 0 },
        { "a knock of one frame", Hold(0f, 0f, 1f).Concat(Hold(-9f, 0f, Step)).Concat(Hold(0f, 0f, 1f)), 0 },
        { "pulling away with the acceleration climbing at 3 m/s³", Ramp(3f, 1.8f, 2f), 1 },
        { "pulling away with the acceleration climbing at 2 m/s³", Ramp(2f, 1.8f, 2f), 0 },
        { "two hard stops a second apart", Hold(-3f, 0f, 0.6f).Concat(Hold(0f, 0f, 1f)).Concat(Hold(-3f, 0f, 0.6f)), 2 },
        { "one long hard stop", Hold(-3f, 0f, 3f), 1 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_harsh_moment_is_either_limit_held_for_a_quarter_second(string drive, IEnumerable<(float, float)> samples, int harsh)
    {
        // The drive's name is the failure message, since the samples would not tell which case
        // failed.
        Assert.True(harsh == Harsh(samples), drive);
    }

    [Fact]
    public void After_a_reset_the_first_step_is_not_measured_against_the_last()
    {
        // Both holds are mild in themselves; only the jump between them, 3 m/s² in one frame or
        // 180 m/s³, could spoil the ride. A knock of one frame is no harsh moment anyway, so the
        // Comfort of exactly 1 is the closer check.
        var meter = new ComfortMeter();
        foreach (var (a, c) in Hold(1.5f, 0f, 1f)) meter.Add(a, c, Step);
        meter.Reset();
        foreach (var (a, c) in Hold(-1.5f, 1.5f, 1f)) meter.Add(a, c, Step);
        Assert.Equal(0, meter.HarshMoments);
        Assert.Equal(1f, meter.Comfort);
    }

    /// <summary>
    /// Records a real drive: a bus is driven by <paramref name="driver"/> while <paramref name="script"/> runs it on
    /// (with a stepper for game seconds), and the bus's accelerations are kept each frame, as the judge takes them.
    /// </summary>
    private List<(float, float)> Record<T>(T driver, Action<T, Action<float>> script) where T : IVehicleDriver
    {
        var model = DrivableBus.Build(0);
        host.World.AddRoot(model.Root);
        model.Root.SetActive(true);
        var v = model.Root.GetRequired<VehicleController>();
        v.engineRunning = true;
        v.Driver = driver;
        var samples = new List<(float, float)>();
        script(driver, seconds =>
        {
            // Sixty steps make a game second, the same spacing at which Harsh replays the samples;
            // run(30f) records 1800 of them.
            for (var i = 0; i < seconds * 60; i++)
            {
                host.Step();
                samples.Add((v.LongitudinalAcceleration, v.LateralAcceleration));
            }
        });
        // The bus stays in the host's world, so it is switched off before a second recording adds
        // another.
        model.Root.SetActive(false);
        return samples;
    }

    [Fact]
    public void A_recorded_careful_drive_is_smooth_and_a_recorded_rough_one_is_not()
    {
        var smooth = Record(new CarefulDriver(45f), (careful, run) =>
        {
            run(30f);
            careful.Steer = 0.12f;
            run(8f);
            careful.Steer = 0f;
            careful.Kmh = 0f;
            run(25f);
        });
        Assert.Equal(0, Harsh(smooth));
        // A bus that stood still or went straight would also have no harsh moments, so these two
        // checks prove that the drive put some load on the meter.
        Assert.True(smooth.Max(s => s.Item1) > 0.8f, "the careful drive never got going");
        Assert.True(smooth.Max(s => MathF.Abs(s.Item2)) > 0.8f, "the careful drive never turned");

        // Flat out, a swerve at nearly full lock, a few seconds' cruise, and a stamp on the brakes.
        var rough = Record(new FixedDriver(new VehicleInput(1f, 0f, 0f)), (pedals, run) =>
        {
            run(12f);
            pedals.Input = new VehicleInput(1f, 0f, 0.8f);
            run(2f);
            pedals.Input = new VehicleInput(0.3f, 0f, 0f);
            run(3f);
            pedals.Input = new VehicleInput(0f, 1f, 0f);
            run(5f);
        });
        Assert.Equal(2, Harsh(rough));
    }

    [Fact]
    public void Placing_freezing_and_releasing_the_bus_never_count_as_harsh_but_a_crash_does()
    {
        var model = DrivableBus.Build(0);
        host.World.AddRoot(model.Root);
        model.Root.SetActive(true);
        var judgeObject = new SceneObject("Judge");
        var judge = judgeObject.AddComponent(new DrivingJudge());
        host.World.AddRoot(judgeObject);
        var v = model.Root.GetRequired<VehicleController>();
        var body = model.Root.GetRequired<RigidBody>();
        v.engineRunning = true;
        v.Driver = new CarefulDriver(45f);
        host.Run(25f);
        // Without real speed the sudden stop below would prove nothing.
        Assert.True(v.speed > 40f);

        // Taken at face value, 12.5 m/s lost in a sixtieth of a second would be 750 m/s².
        body.isKinematic = true;     // held at a stop, from 45 km/h to nothing in a frame
        host.Run(3f);
        body.isKinematic = false;
        host.Run(5f);
        model.Root.Position += new Vector3(0f, 0f, 40f);   // set down further on, moving
        host.Run(3f);
        // Checked before the wall goes up, so that the one moment counted at the end can only come
        // from what follows.
        Assert.Equal(0, judge.Record.HarshMoments);

        // Placed from the bus's present pose, after the move, and turned with it, so that it
        // stands square across the way 30 m ahead.
        var wall = new SceneObject("Wall") { LocalPosition = model.Root.Position + model.Root.Forward * 30f, LocalRotation = model.Root.Rotation };
        wall.AddComponent(new Collider(new Vector3(30f, 6f, 2f), new Vector3(0f, 3f, 0f)));
        host.World.AddRoot(wall);
        host.Run(10f);
        // The driver still wants 45 km/h after the impact, yet the crash counts once.
        Assert.Equal(1, judge.Record.HarshMoments);
    }
}
