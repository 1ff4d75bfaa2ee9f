/*
 * Checks the career weather: which levels have a sun, and the storm volume that changes the sky at
 * once and brings rain ten seconds later. Street builds a small scene with a bus and a car parked
 * far from the volume; Enter moves one of them in and steps once, and Rain reads the two filters.
 * The last test goes through the same course in the full career scene. The waits stop just short
 * of ten seconds and then go just past, which pins the delay from both sides.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;

namespace Tarnway.Tests.Effects;

[Collection("Game")]
public sealed class WeatherTests
{
    /// <summary>
    /// The tests compare skies by reference, so the instances handed to the components must be
    /// these very ones.
    /// </summary>
    private static readonly SkyMaterial Level = new() { SkyTop = new Rgba(1, 2, 3), NightSky = new Rgba(4, 5, 6) };
    private static readonly SkyMaterial Storm = new() { SkyTop = new Rgba(90, 90, 90), Fog = new Rgba(100, 100, 100), FogDensity = 0.01f };
    private static readonly Vector3 Inside = new(0, 0, 50);

    /// <summary>A sun, a camera with its rain filters, a storm volume and two bodies parked away from it.</summary>
    private sealed class Street : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        public SceneObject Sun = null!, Camera = null!, Bus = null!, Car = null!;

        /// <summary>
        /// The level is stored before the scene loads, as sky and sun are chosen from it; the
        /// closing step gives the components their first frame.
        /// </summary>
        public Street(int level)
        {
            Host.Prefs.SetInt("selectedlevel", level);
            Host.Scenes.Register("Street", ctx =>
            {
                var root = ctx.AddRoot(new SceneObject("Street"));
                Sun = root.AddChild("Sun");
                Sun.AddComponent(new DirectionalLight());
                root.AddChild("Sky").AddComponent(new Skyboxchange { skyboxmaterial = Level, dir = Sun });
                Camera = root.AddChild("Camera");
                Camera.AddComponent(new Camera());
                CareerWeather.AddRainFilters(Camera);
                var volume = root.AddChild("Weather", Inside);
                volume.AddComponent(new Collider(new Vector3(12, 4, 4), new Vector3(0, 2, 0), isTrigger: true));
                // Scripton names the object whose rain filters get switched on, which is why the
                // camera carries them.
                volume.AddComponent(new triggerskybox { SkyBox1 = Storm, Scripton = Camera });
                Bus = Body(root, "Bus", "Player", new Vector3(0, 0, -50));
                Car = Body(root, "Car", "Traffic", new Vector3(20, 0, -50));
            });
            Host.Scenes.Register("Menu", _ => { });
            Host.Scenes.LoadImmediately("Street");
            Host.Step();
        }

        /// <summary>
        /// Kinematic, so a body stays where it is put; the tag is what tells the bus from the
        /// traffic.
        /// </summary>
        private static SceneObject Body(SceneObject root, string name, string tag, Vector3 at)
        {
            var o = root.AddChild(name, at);
            o.Tag = tag;
            o.AddComponent(new RigidBody { isKinematic = true });
            o.AddComponent(new Collider(new Vector3(2, 2, 4), new Vector3(0, 1, 0)));
            return o;
        }

        /// <summary>
        /// Jumps straight to the middle of the volume; the step lets the overlap be noticed.
        /// </summary>
        public void Enter(SceneObject body)
        {
            body.SetPositionAndRotation(Inside, Quaternion.Identity);
            Host.Step();
        }

        public (bool Lens, bool Falling) Rain =>
            (Camera.GetRequired<ScreenRainFilter>().Enabled, Camera.GetRequired<AtmosphericRainFilter>().Enabled);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Each_career_level_gets_the_level_sky_and_its_sun_from_the_first_frame(int level, bool sun)
    {
        using var street = new Street(level);
        Assert.Same(Level, street.Host.World.Environment.Sky);
        Assert.Equal(Level.SkyTop, street.Host.World.Environment.SkyTop);
        Assert.Equal(sun, street.Sun.ActiveSelf);
        Assert.Equal((false, false), street.Rain);
    }

    /// <summary>
    /// Level 9 is still in the table and 10 is the first beyond it; out there the sky stays the
    /// clear default and the sun stays as it was built.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(-1)]
    public void A_level_outside_the_table_touches_neither_sky_nor_sun(int level)
    {
        using var street = new Street(level);
        Assert.Same(SkyMaterial.Clear, street.Host.World.Environment.Sky);
        Assert.True(street.Sun.ActiveSelf);
    }

    [Fact]
    public void A_traffic_car_in_the_volume_changes_nothing()
    {
        using var street = new Street(3);
        street.Enter(street.Car);
        // Longer than the ten seconds that rain takes after a bus, so a late start would show as
        // well.
        street.Host.Run(12f);
        Assert.Same(Level, street.Host.World.Environment.Sky);
        Assert.Equal((false, false), street.Rain);
    }

    [Fact]
    public void The_bus_brings_the_storm_sky_at_once_and_the_rain_ten_seconds_later_and_entering_again_is_harmless()
    {
        using var street = new Street(3);
        street.Enter(street.Bus);
        var env = street.Host.World.Environment;
        Assert.Same(Storm, env.Sky);
        Assert.Equal((Storm.SkyTop, Storm.Fog, Storm.FogDensity), (env.SkyTop, env.Fog, env.FogDensity));
        street.Host.Run(9.9f);
        Assert.Equal((false, false), street.Rain);
        street.Host.Run(0.2f);
        Assert.Equal((true, true), street.Rain);

        // The bus is stepped once outside, so that coming back is a new entry.
        street.Bus.SetPositionAndRotation(new Vector3(0, 0, -50), Quaternion.Identity);
        street.Host.Step();
        street.Enter(street.Bus);
        // Eleven seconds let a rain begun by the second entry come due too, with the filters
        // already on.
        street.Host.Run(11f);
        Assert.Same(Storm, env.Sky);
        Assert.Equal((true, true), street.Rain);
        Assert.DoesNotContain(street.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Leaving_the_scene_before_the_rain_starts_none()
    {
        using var street = new Street(3);
        // Fetched while the street is loaded, since the test reads them after the scene has gone.
        var lens = street.Camera.GetRequired<ScreenRainFilter>();
        var falling = street.Camera.GetRequired<AtmosphericRainFilter>();
        street.Enter(street.Bus);
        street.Host.Run(5f);
        street.Host.Scenes.LoadImmediately("Menu");
        // This makes 15 s after entry: a delay that outlived its scene would have come due at 10 s
        // and either switched the filters on or failed on what was gone.
        street.Host.Run(10f);
        Assert.False(lens.Enabled || falling.Enabled);
        Assert.Same(SkyMaterial.Clear, street.Host.World.Environment.Sky);
        Assert.DoesNotContain(street.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Level 3 is by day and 6 by night, which decides both the sun and which of the two storm
    /// skies comes up.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void In_the_career_scene_the_bus_driving_into_a_storm_volume_greys_the_sky_then_rains_on_the_camera(int level, bool day)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        host.Prefs.SetInt("selectedlevel", level);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        var gc = GameController.instance;
        Assert.Same(CareerWeather.CareerSky, host.World.Environment.Sky);
        Assert.Equal(day, gc.directionlight.ActiveSelf);
        Assert.Null(gc.LevelAttributes[0].LevelObject.FindChild("Weather"));
        var volume = gc.LevelAttributes[level].LevelObject.FindChild("Weather")!;
        var lens = gc.driveCam.GetRequired<ScreenRainFilter>();
        var falling = gc.driveCam.GetRequired<AtmosphericRainFilter>();
        Assert.False(lens.Enabled || falling.Enabled);

        var bus = gc.Buses[0];
        // The bus is set on the volume rather than driven there, so the ten seconds count from the
        // next step: 9.8 s later the rain is still off, and 0.3 s more brings it on.
        bus.SetPositionAndRotation(volume.Position, volume.Rotation);
        host.Step();
        Assert.Same(day ? CareerWeather.Storm : CareerWeather.NightStorm, host.World.Environment.Sky);
        host.Run(9.8f);
        Assert.False(lens.Enabled || falling.Enabled);
        host.Run(0.3f);
        Assert.True(lens.Enabled && falling.Enabled);
    }
}
