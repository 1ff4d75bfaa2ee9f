/*
 * Checks how stops and turns are judged. The stop tests run a full host: a bus drives into a
 * stop's volume, or is placed there, and the single judgement in the judge's record is read back.
 * The turn test needs no host: Track lays out points through a junction, Drive feeds them one by
 * one to a TurnWatch and counts the turns it reports, and the Turns table holds the expected
 * counts.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Tarnway.Tests.Scenes;

namespace Tarnway.Tests.Driving;

/// <summary>Sets the bus down on a point and holds it, as a stop's behaviour does after its judge.</summary>
internal sealed class SetsDown : Behaviour
{
    public SceneObject point = null!;

    /// <summary>
    /// The bus is made kinematic once moved, so it stays on the point rather than driving on;
    /// bodies without the Player tag are left alone.
    /// </summary>
    public override void onVolumeEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        other.GameObject.Position = point.Position;
        other.GameObject.Rotation = point.Rotation;
        other.GameObject.GetRequired<RigidBody>().isKinematic = true;
    }
}

/// <summary>How stops, turns and signals are judged, on open ground and in the career city.</summary>
[Collection("Game")]
public sealed class DrivingJudgeTests
{
    /// <summary>
    /// The accepted rows reach 1.3 m from the mark and the refused ones begin at 2.2 m; the last
    /// row is exactly on the mark and fails on its 9 km/h alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(-1.2f, 4f, true)]
    [InlineData(1.3f, 3f, true)]
    [InlineData(-2.2f, 4f, false)]
    [InlineData(2.6f, 4f, false)]
    [InlineData(0f, 9f, false)]
    public void A_stop_is_judged_by_the_door_along_the_kerb_and_the_speed_as_the_bus_arrives(float doorPastMark, float kmh, bool onMark)
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        var judge = new SceneObject("Judge").AddComponent(new DrivingJudge());
        host.World.AddRoot(judge.GameObject);
        var model = DrivableBus.Build(0);
        model.Root.Position = new Vector3(0f, 0f, -40f);
        host.World.AddRoot(model.Root);
        model.Root.SetActive(true);
        var v = model.Root.GetRequired<VehicleController>();
        v.engineRunning = true;
        v.Driver = new SteadyDriver(kmh, 0f);

        // A thin volume across the way at z = 30: the nose reaches it with the bus's centre at 30 - 0.25 - nose.
        var arriving = 30f - 0.25f - model.Nose;
        // The placement is set back from where the bus will be on arrival, so a doorPastMark of
        // 1.3 means an overrun of 1.3 m, and -1.2 leaves the bus 1.2 m short.
        var point = new SceneObject("Placement") { LocalPosition = new Vector3(0f, 0f, arriving - doorPastMark) };
        host.World.AddRoot(point);
        var stop = new SceneObject("Stop") { LocalPosition = new Vector3(0f, 0f, 30f) };
        stop.AddComponent(new Collider(new Vector3(8f, 4f, 0.5f), new Vector3(0f, 2f, 0f), isTrigger: true));
        stop.AddComponent(new StopJudge { placement = point, number = 1 });
        // Added after the judge: were the bus moved first, it would be measured on the placement
        // itself and Along would come out as 0.
        stop.AddComponent(new SetsDown { point = point });
        host.World.AddRoot(stop);
        // From z = -40 the bus has under 70 m to go; the slowest row, 3 km/h, covers 75 m in 90 s.
        host.Run(90f);

        var made = Assert.Single(judge.Record.Stops);
        Assert.Equal(doorPastMark, made.Along, 0.1f);
        Assert.Equal(kmh, made.SpeedKmh, 0.5f);
        Assert.Equal(onMark, made.OnMark);
        // Judged before it was set down.
        Assert.Equal(point.Position, model.Root.Position);
    }

    [Fact]
    public void A_stop_along_the_kerb_lets_its_lane_pass_and_fires_for_a_bus_pulled_in_at_its_mark()
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 2 });
        host.Prefs.SetInt("selectedlevel", 0);
        host.Prefs.SetInt("SelectedBus", 3);
        TarnwayGame.Start(host, "GamePlay");
        var gc = GameController.instance;
        var bus = gc.Buses[3];
        var body = bus.GetRequired<RigidBody>();
        // Kinematic, so the bus stays where the test puts it from step to step.
        body.isKinematic = true;
        var site = CareerLevels.All[0].Targets[0].Site;
        for (var along = -12f; along <= 12f; along += 1f)
        {
            bus.Position = site.Lane.Position + site.Lane.Forward * along;
            bus.Rotation = site.Lane.Rotation;
            host.Step();
            Assert.True(gc.pickup.ActiveSelf, $"the stop fired for a bus in its lane {along} m along");
        }

        bus.Position = gc.Spawnpoint.Position;
        bus.Rotation = gc.Spawnpoint.Rotation;
        host.Step();
        // The pickup going inactive is the sign that the stop has fired, here and in the loop
        // above.
        Assert.False(gc.pickup.ActiveSelf);
        var made = Assert.Single(DrivingJudge.Current!.Record.Stops);
        Assert.True(made.OnMark, $"{made.Along} m, {made.SpeedKmh} km/h");
    }

    /// <summary>A drive along a track of points, half a metre apart, with an indicator from some point on.</summary>
    private static (int Turns, int Signalled) Drive(IReadOnlyList<Vector3> track, Indicator indicator, float indicatorFrom)
    {
        // One junction at the origin with a reach of 15 m, which a track starting 80 m away enters
        // after 65 m.
        var watch = new TurnWatch(new[] { (Vector2.Zero, 15f) });
        var turns = 0;
        var signalled = 0;
        var travelled = 0f;
        for (var i = 1; i < track.Count; i++)
        {
            // Heading and step length come from the difference of neighbouring points, which is
            // why the loop starts at 1; a heading of 0 is +Z and grows towards +X.
            var d = track[i] - track[i - 1];
            var step = d.Length();
            travelled += step;
            var showing = travelled >= indicatorFrom ? indicator : Indicator.Off;
            // Step returns true at the point where a turn is complete, and ok is read only then.
            if (!watch.Step(track[i], MathF.Atan2(d.X, d.Z), step, showing, out var ok)) continue;
            turns++;
            if (ok) signalled++;
        }
        return (turns, signalled);
    }

    /// <summary>
    /// Northbound up to a junction at the origin, round a bend of the given angle (positive to the left) on an
    /// 8 m radius through it, and 60 m on: points half a metre apart.
    /// </summary>
    private static List<Vector3> Track(float leftDegrees)
    {
        var points = new List<Vector3>();
        var at = new Vector3(0f, 0f, -80f);
        var yaw = 0f;
        var turn = leftDegrees * MathF.PI / 180f;
        // Lengths are rounded up to whole half-metre steps: a 90 degree bend is 12.57 m long,
        // takes 26 steps of 0.0625 rad, and so turns about 93 degrees.
        void Go(float metres, float curvature)
        {
            for (var s = 0f; s < metres; s += 0.5f)
            {
                yaw += curvature * 0.5f;
                at += new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * 0.5f;
                points.Add(at);
            }
        }
        points.Add(at);
        // Half the bend is taken off the approach, so that its middle lies about 74 m along
        // whatever the angle; a right-angle bend starts near z = -12, inside the junction's reach.
        Go(74f - 8f * MathF.Abs(turn) / 2f, 0f);
        Go(8f * MathF.Abs(turn), MathF.Sign(turn) / 8f);
        Go(60f, 0f);
        return points;
    }

    /// <summary>
    /// The last two figures are the turns expected and how many of them count as signalled. The
    /// indicator comes on after the given metres and stays on, so 30 gives 35 m of signal before
    /// the junction and 55 gives 10 m. The rows at 45 and 65 degrees lie either side of what counts
    /// as a turn.
    /// </summary>
    public static TheoryData<string, float, Indicator, float, int, int> Turns => new()
    {
        // The junction's reach begins some 65 m along the track.
        { "a right turn signalled for 35 m", -90f, Indicator.Right, 30f, 1, 1 },
        { "a right turn signalled for the last 10 m only", -90f, Indicator.Right, 55f, 1, 0 },
        { "a right turn shown as a left", -90f, Indicator.Left, 0f, 1, 0 },
        { "a left turn signalled from the start", 90f, Indicator.Left, 0f, 1, 1 },
        { "a left turn not signalled", 90f, Indicator.Off, 0f, 1, 0 },
        { "a bend of 45 degrees is no turn", -45f, Indicator.Off, 0f, 0, 0 },
        { "a turn of 65 degrees is one", 65f, Indicator.Left, 10f, 1, 1 },
        { "straight through is no turn", 0f, Indicator.Right, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_through_a_junction_is_signalled_when_its_indicator_was_on_for_the_last_30_m(string drive, float left, Indicator indicator, float from, int turns, int signalled)
    {
        Assert.True((turns, signalled) == Drive(Track(left), indicator, from), drive);
    }
}
