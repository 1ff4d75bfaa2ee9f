/*
 * Checks Vibration, which swings an object about its rest pose and puts it back exactly. The tests
 * get a host and one object with a shake from Shaker, step frames, and compare the local pose with
 * RestPosition and RestRotation; the last one watches the garage scene instead. The arithmetic
 * rests on 60 frames a second and a default speed of 60 rad/s, so the angle grows by 1 rad a
 * frame. Shaker returns its host undisposed, and the caller takes it over with using.
 */
using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using Tarnway.Tests.Menus;
using Tarnway.Tests.Platform;

namespace Tarnway.Tests.Effects;

[Collection("Game")]
public sealed class VibrationTests
{
    /// <summary>
    /// Away from the origin, and with a rotation of its own below, so a shake that reset to zero
    /// rather than to the recorded pose would fail.
    /// </summary>
    private static readonly Vector3 RestPosition = new(1.5f, 0.25f, -3f);
    private static readonly Quaternion RestRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.1f, -0.05f);

    /// <summary>
    /// The setup runs before the component is added, because a shake left to start on awake needs
    /// its settings by then. The object and the shake exist once the scene has loaded, which fills
    /// the two captured variables.
    /// </summary>
    private static (GameHost Host, SceneObject Object, Vibration Shake) Shaker(Action<Vibration> setup, bool camera = false)
    {
        SceneObject? obj = null;
        Vibration? shake = null;
        var host = EngineFixture.Host(ctx =>
        {
            obj = ctx.AddRoot(new SceneObject("Camera"));
            obj.LocalPosition = RestPosition;
            obj.LocalRotation = RestRotation;
            if (camera) obj.AddComponent(new Camera());
            shake = new Vibration();
            setup(shake);
            obj.AddComponent(shake);
        });
        host.Scenes.LoadImmediately("Test");
        return (host, obj!, shake!);
    }

    /// <summary>
    /// Compared without tolerance: the rest pose has to be put back, not reached again by adding up
    /// swings.
    /// </summary>
    private static void AssertAtRest(SceneObject o)
    {
        Assert.Equal(RestPosition, o.LocalPosition);
        Assert.Equal(RestRotation, o.LocalRotation);
    }

    /// <summary>
    /// The setting acts on a camera's shake: the last row has it off, and the plain object still
    /// moves.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    public void Camera_shake_off_holds_a_camera_still_while_its_shake_runs_as_ever(bool onCamera, bool cameraShake, bool moves)
    {
        var (host, o, shake) = Shaker(v => { v.startingShakeDistance = new Vector3(0.2f, 0.1f, 0f); v.numberOfShakes = 4; }, camera: onCamera);
        using var _ = host;
        GameSettings.Current.CameraShake = cameraShake;
        var moved = false;
        var worked = new HashSet<Vector3>();
        var swings = new List<float>();
        // Ends by itself because the shake has four swings; the worked-out pose is sampled whether
        // or not the object shows it.
        while (shake.IsShaking)
        {
            host.Step();
            moved |= o.LocalPosition != RestPosition;
            worked.Add(shake.ShakenPosition);
            swings.Add(shake.SwingsLeft);
        }
        Assert.Equal(moves, moved);
        // The shake's own values go their way whatever is shown: the swings count down, the pose it works out swings.
        Assert.Equal(4f, swings[0]);
        Assert.Equal(0f, swings[^1]);
        Assert.True(worked.Count > 10);
        AssertAtRest(o);
    }

    [Fact]
    public void Camera_shake_turned_off_mid_shake_puts_the_camera_back_at_once()
    {
        var (host, o, shake) = Shaker(v => { v.startingShakeDistance = Vector3.One; v.shakeContinuous = true; }, camera: true);
        using var _ = host;
        host.Run(0.05f);
        Assert.NotEqual(RestPosition, o.LocalPosition);
        GameSettings.Current.CameraShake = false;
        host.Step();
        AssertAtRest(o);
        host.Run(0.5f);
        AssertAtRest(o);
        // Still running while it is hidden, so turning the setting back on needs no new start.
        Assert.True(shake.IsShaking);
        GameSettings.Current.CameraShake = true;
        host.Run(0.05f);
        Assert.NotEqual(RestPosition, o.LocalPosition);
    }

    [Fact]
    public void No_swings_and_not_continuous_ends_at_once_without_moving()
    {
        var (host, o, shake) = Shaker(v => { v.startingShakeDistance = Vector3.One; v.numberOfShakes = 0; });
        using var _ = host;
        Assert.False(shake.IsShaking);
        host.Run(0.5f);
        AssertAtRest(o);
    }

    [Fact]
    public void Defaults_run_eight_swings_that_move_nothing()
    {
        var (host, o, shake) = Shaker(_ => { });
        using var _ = host;
        // At 60 rad/s and 60 frames a second a swing takes seven frames; the pose goes back in the frame after.
        for (var frame = 0; frame <= 8 * 7; frame++)
        {
            Assert.True(shake.IsShaking);
            AssertAtRest(o);
            host.Step();
        }
        // Frames 0 to 56 made 57 steps: 8 × 7 for the swings and one to put the pose back.
        Assert.False(shake.IsShaking);
        AssertAtRest(o);
    }

    [Fact]
    public void A_shake_starts_at_the_rest_pose_swings_and_comes_back_exactly()
    {
        var (host, o, shake) = Shaker(v =>
        {
            v.startingShakeDistance = new Vector3(0.3f, -0.2f, 0.1f);
            v.startingRotationAmount = new Quaternion(0.05f, 0.02f, -0.03f, 0f);
            v.numberOfShakes = 3;
        });
        using var _ = host;
        Assert.True(shake.IsShaking);
        AssertAtRest(o);

        host.Step();
        // One frame is 60 rad/s × 1/60 s = 1 rad, so the first offset in X is 0.3 × sin 1, about
        // 0.252.
        var s = MathF.Sin(1f);
        Assert.Equal(RestPosition.X + s * 0.3f, o.LocalPosition.X, 4);
        Assert.NotEqual(RestRotation, o.LocalRotation);

        host.Run(1f);
        Assert.False(shake.IsShaking);
        AssertAtRest(o);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.5f)]
    public void Each_swing_scales_the_amplitude_by_the_multiplier(float multiplier)
    {
        var (host, o, _) = Shaker(v =>
        {
            v.startingShakeDistance = new Vector3(0.1f, 0, 0);
            v.decreaseMultiplier = multiplier;
            v.numberOfShakes = 4;
        });
        using var __ = host;
        var peaks = new float[3];
        // A swing is one full turn of 6.28 rad, passed on the seventh frame. The swings are
        // sampled at the same angles, which lets their peaks be compared to four places: with a
        // multiplier of 0.5 they are about 0.096, 0.048 and 0.024.
        for (var swing = 0; swing < peaks.Length; swing++)
            for (var frame = 0; frame < 7; frame++)
            {
                host.Step();
                peaks[swing] = MathF.Max(peaks[swing], MathF.Abs(o.LocalPosition.X - RestPosition.X));
            }
        Assert.True(peaks[0] > 0.09f);
        Assert.Equal(peaks[0] * multiplier, peaks[1], 4);
        Assert.Equal(peaks[0] * multiplier * multiplier, peaks[2], 4);
    }

    [Fact]
    public void Restarting_mid_shake_records_the_true_rest_pose()
    {
        var (host, o, shake) = Shaker(v => { v.startingShakeDistance = new Vector3(0.4f, 0.4f, 0.4f); v.numberOfShakes = 2; });
        using var _ = host;
        host.Step();
        host.Step();
        Assert.NotEqual(RestPosition, o.LocalPosition);

        // Started again while displaced: taking the pose of the moment as rest would leave the
        // object off its place for good, so the old shake has to be undone first.
        shake.StartShaking();
        AssertAtRest(o);
        host.Step();
        // The first shake's sequence must be gone, or two would be moving the same object.
        Assert.Equal(1, host.Scheduler.RunningSequenceCount);
        host.Run(1f);
        AssertAtRest(o);
    }

    [Fact]
    public void A_zero_time_scale_freezes_the_swing()
    {
        var (host, o, shake) = Shaker(v => { v.startingShakeDistance = new Vector3(0.2f, 0, 0); v.shakeContinuous = true; });
        using var _ = host;
        host.Step();
        host.Step();
        var held = o.LocalPosition;
        Assert.NotEqual(RestPosition, held);
        host.Time.timeScale = 0f;
        for (var i = 0; i < 20; i++) host.Step();
        Assert.Equal(held, o.LocalPosition);
        Assert.True(shake.IsShaking);

        // Stopping restores the pose within the call itself, so it works with time frozen and
        // without another step.
        shake.StopShaking();
        AssertAtRest(o);
        Assert.False(shake.IsShaking);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(2026)]
    public void A_random_shake_draws_distance_rotation_speed_factor_then_swings(int seed)
    {
        var (host, _, shake) = Shaker(v => { v.vibrateOnAwake = false; v.numberOfShakes = 1; });
        using var __ = host;
        // Reseeded just before the call, with the shake on awake switched off, so that the first
        // number drawn goes to the distance.
        host.Services.Random.Reseed(seed);
        shake.StartShakingRandom(0.1f, 0.3f, 0.01f, 0.02f);

        // A second generator with the same seed replays the draws, so the lines below must keep
        // the order in which the shake makes them. Speed varies between 48 and 72, and the
        // decrease between 0.4 and 0.6.
        var r = new GameRandom(seed);
        var d = new Vector3(r.RangeInclusive(0.1f, 0.3f), r.RangeInclusive(0.1f, 0.3f), r.RangeInclusive(0.1f, 0.3f));
        var q = new Quaternion(r.RangeInclusive(0.01f, 0.02f), r.RangeInclusive(0.01f, 0.02f), r.RangeInclusive(0.01f, 0.02f), 1f);
        Assert.Equal(d, shake.WorkingDistance);
        Assert.Equal(q, shake.WorkingRotation);
        Assert.Equal(60f * r.RangeInclusive(0.8f, 1.2f), shake.WorkingSpeed);
        Assert.Equal(0.5f * r.RangeInclusive(0.8f, 1.2f), shake.WorkingDecrease);
        Assert.Equal(1 + r.Range(-2, 2), shake.WorkingShakes);
    }

    [Fact]
    public void One_swing_varied_at_random_gives_minus_one_to_two_swings()
    {
        var (host, o, shake) = Shaker(v => { v.vibrateOnAwake = false; v.numberOfShakes = 1; });
        using var _ = host;
        host.Services.Random.Reseed(7);
        var seen = new SortedSet<int>();
        // Range leaves out its upper end, so 1 + Range(-2, 2) is -1, 0, 1 or 2, and 200 draws with
        // this seed meet all four. A count of 0 or less must end the shake at once.
        for (var i = 0; i < 200; i++)
        {
            shake.StartShakingRandom(0.1f, 0.2f, 0f, 0f);
            seen.Add(shake.WorkingShakes);
            if (shake.WorkingShakes <= 0)
            {
                Assert.False(shake.IsShaking);
                AssertAtRest(o);
            }
        }
        Assert.Equal(new[] { -1, 0, 1, 2 }, seen);
    }

    [Fact]
    public void The_garage_buses_idle_with_a_faint_rumble_while_the_turntable_turns()
    {
        using var w = new MenuWorld(scene: "CarSelection");
        var buses = w.Host.World.Find("Turntable/Buses")!;
        var turntable = buses.Parent!;
        // Measured in the turntable's own space, so its turning does not count as shake. The
        // offset has to stay under 0.02 throughout, yet pass 0.005 at some point to prove that the
        // buses move.
        var rest = new Vector3(0, 0.14f, 0);
        var spread = 0f;
        var turnBefore = turntable.LocalRotation;
        for (var i = 0; i < 60; i++)
        {
            w.Step(1);
            var off = Vector3.Distance(buses.LocalPosition, rest);
            Assert.True(off < 0.02f);
            spread = MathF.Max(spread, off);
        }
        Assert.True(spread > 0.005f);
        Assert.NotEqual(turnBefore, turntable.LocalRotation);
        Assert.True(buses.GetRequired<Vibration>().IsShaking);
    }
}
