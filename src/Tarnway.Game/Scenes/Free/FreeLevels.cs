using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.Traffic;

namespace Tarnway.Game.Scenes.Free;

/// <summary>
/// A free drive: where the bus starts (on a lane, facing along it), where the finish gate stands, the road the
/// gate spans, the time allowed and whether it is driven at night. <see cref="Route"/> is the planner's way there.
/// </summary>
public sealed record FreeLevel(int Number, string Name, Pose Spawn, Pose Finish, RoadEdge Road, float Time, bool Night, IReadOnlyList<Vector3> Route, float Length) : IDrivingLevel
{
    /// <summary>Free drives are dry.</summary>
    public float? StormAt { get; init; }

    /// <summary>A free drive has its traffic light and balance board and nothing more.</summary>
    public RoadRuleFacts Rules { get; init; } = RoadRuleFacts.None;

    /// <summary>The gate's pose: on the road's centreline beside the finish, facing along the lane.</summary>
    public Pose Gate => new(Finish.Position - Finish.Right * Road.LaneOffset, Finish.Yaw);

    public string Instruction => $"Drive {MathF.Round(Length / 10f) * 10f:0} m to the chequered gate";
}

/// <summary>
/// The ten free drives through the career city, one row each: a spawn and a finish site. Each later drive is
/// longer and leaves less spare time; the times are worked out from the roads.
/// </summary>
public static class FreeLevels
{
    /// <summary>Seconds to read the card and start the engine.</summary>
    public const float StartSeconds = 10f;
    /// <summary>How far past its kerb site along the lane a finish stands, clear of the shelter.</summary>
    public const float PastSite = 8f;

    /// <summary>
    /// One row a level: where it starts and ends, whether it is driven at night, its name, and seconds more (or
    /// fewer) than the estimate gives, where the automated driver finds the drive slower (or quicker) through its
    /// turns and side roads than the estimate thinks.
    /// </summary>
    private static readonly (string Spawn, string Finish, bool Night, string Name, float Trim)[] Rows =
    {
        ("P0", "S16", false, "Depot Dash", 0f),
        ("P3", "S09", false, "Ring Road", 0f),
        ("P8", "S11", true, "Lamplight Run", 0f),
        ("P1", "S07", false, "Uptown", -5f),
        ("P4", "S14", false, "Backstreets", -12f),
        ("P2", "S15", true, "Night Owl", -50f),
        ("P5", "S10", false, "Park Lane", 0f),
        ("P9", "S17", true, "After Hours", 10f),
        ("P7", "S19", false, "Long Way Round", -10f),
        ("P6", "F1", true, "Cross Town", 0f),
    };

    /// <summary>Names the free level selection shows, by level.</summary>
    public static readonly string[] Names = Rows.Select(r => r.Name).ToArray();

    private static readonly Lazy<IReadOnlyList<FreeLevel>> AllLevels = new(() => Rows.Select((r, i) => Make(CityMap.Default, i, r.Spawn, r.Finish, r.Night, r.Name, r.Trim)).ToList());

    /// <summary>Free levels 0 to 9.</summary>
    public static IReadOnlyList<FreeLevel> All => AllLevels.Value;

    /// <summary>Spare time on top of the drive through the traffic and its lights: more at first, less by the last level.</summary>
    public static float Margin(int level) => 0.3f - 0.005f * level;

    /// <summary>What a drive costs a bus at city pace: through the traffic, and the lights on the way (its own light among them).</summary>
    public static RouteTimes.Estimate Estimate(IReadOnlyList<Vector3> route, Vector3 spawn, Vector3 finish)
    {
        var legs = new[] { route };
        var light = RoadRules.LightLane(legs, spawn, new[] { finish });
        return RouteTimes.Of(CityMap.Default, legs, Array.Empty<float>(), 0.5f, light);
    }

    private static FreeLevel Make(CityMap map, int number, string spawnSite, string finishSite, bool night, string name, float trim)
    {
        var spawn = map.Sites[spawnSite].Lane;
        var site = map.Sites[finishSite];
        var finish = new Pose(site.Lane.Position + site.Lane.Forward * PastSite, site.Lane.Yaw);
        var route = map.Route(spawn.Position, finish.Position);
        var length = CityMap.LengthOf(route);
        var seconds = StartSeconds + Estimate(route, spawn.Position, finish.Position).Total * (1 + Margin(number)) + trim;
        return new FreeLevel(number, name, spawn, finish, map.Edges[site.Edge], MathF.Ceiling(seconds / 5) * 5, night, route, length);
    }
}
