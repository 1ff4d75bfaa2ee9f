using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The weather of the driving scenes: the career's level sky and sun set when the scene begins, and on the
/// routes whose row says so a stretch of road where a storm rolls in.
/// </summary>
public static class CareerWeather
{
    /// <summary>The sky of every career level: the clear blue one.</summary>
    public static readonly SkyMaterial CareerSky = SkyMaterial.Clear with { };

    /// <summary>A low grey sky by day.</summary>
    public static readonly SkyMaterial Storm = new()
    {
        SkyTop = new Rgba(84, 90, 100),
        SkyHorizon = new Rgba(138, 144, 152),
        Fog = new Rgba(124, 130, 138),
        FogDensity = 0.0075f,
        Ambient = new Rgba(96, 100, 110),
        NightAmbient = new Rgba(30, 34, 46),
        NightSky = new Rgba(8, 10, 16),
    };

    /// <summary>A storm at night: no stars' worth of light, the lamps carry the street.</summary>
    public static readonly SkyMaterial NightStorm = Storm with
    {
        FogDensity = 0.009f,
        NightAmbient = new Rgba(26, 30, 40),
        NightSky = new Rgba(5, 6, 10),
    };

    private const float VolumeHeight = 4f;
    private const float VolumeDepth = 4f;

    /// <summary>The object that sets the level sky and switches <paramref name="sun"/> when the scene begins.</summary>
    public static void AddLevelSky(SceneObject root, SceneObject sun)
    {
        root.AddChild("Skybox").AddComponent(new Skyboxchange { skyboxmaterial = CareerSky, dir = sun });
    }

    /// <summary>The two rain filters, off until a storm starts the rain.</summary>
    public static void AddRainFilters(SceneObject camera)
    {
        camera.AddComponent(new ScreenRainFilter());
        camera.AddComponent(new AtmosphericRainFilter());
    }

    /// <summary>
    /// A volume across the road on a lane the route drives, as near as it can to where the level's row has its
    /// storm roll in, under the level's own object so only the level being played can start one. Null for a dry
    /// level or a route without a long enough lane.
    /// </summary>
    public static SceneObject? AddStorm(IDrivingLevel level, IReadOnlyList<IReadOnlyList<Vector3>> legs, SceneObject levelObject, SceneObject camera)
    {
        if (level.StormAt is not { } share) return null;
        var map = CityMap.Default;
        var runs = LaneRuns.Of(map, legs);
        var length = 0f;
        foreach (var leg in legs) length += CityMap.LengthOf(leg);
        var wanted = length * share;
        LaneRun? best = null;
        foreach (var run in runs)
        {
            if (run.To - run.From < 16f) continue;
            if (best == null || MathF.Abs(run.RouteDistance - wanted) < MathF.Abs(best.RouteDistance - wanted)) best = run;
        }
        if (best == null) return null;

        var pose = Pose.Along(best.Centre((best.From + best.To) / 2), best.Direction);
        var volume = levelObject.Add(new SceneObject("Weather"));
        volume.SetPositionAndRotation(pose.Position, pose.Rotation);
        volume.AddComponent(new Collider(new Vector3(best.Edge.Width, VolumeHeight, VolumeDepth), new Vector3(0, VolumeHeight / 2, 0), isTrigger: true));
        volume.AddComponent(new triggerskybox { SkyBox1 = level.Night ? NightStorm : Storm, Scripton = camera });
        return volume;
    }
}
