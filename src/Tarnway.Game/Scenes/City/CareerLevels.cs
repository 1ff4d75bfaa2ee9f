using System.Numerics;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.Traffic;

namespace Tarnway.Game.Scenes.City;

public enum TargetKind { Stop, Fuel, Checkpoint, Drop }

/// <summary>
/// One route target of a career level: where it is, the bus pose it sets, and the names of its scene objects
/// (the career controller's field names).
/// </summary>
public sealed record RouteTarget(TargetKind Kind, string TargetName, string? PlacementName, string? SceneName, string? CameraName, KerbSite Site)
{
    /// <summary>The bus pose at the target (the placement point).</summary>
    public Pose Placement => Site.Bus;

    /// <summary>A camera over the road ahead of the bus, looking back at the door and the shelter.</summary>
    public Pose CameraPose(out float pitch)
    {
        var f = Site.Lane.Forward;
        var eye = Site.Bus.Position + f * 15f - Site.Outward * 5f + new Vector3(0, 4.2f, 0);
        var look = Site.Bus.Position + f * 2f + Site.Outward * 2.2f + new Vector3(0, 1.4f, 0);
        var d = Vector3.Normalize(look - eye);
        pitch = MathF.Asin(-d.Y);
        return Pose.Along(eye, d);
    }
}

/// <summary>
/// A career level: spawn, allowed time, its route targets in the order the level chains them, and its facts.
/// <see cref="Night"/> and <see cref="BoardingSeconds"/> repeat the career behaviours' own tables (the light and
/// the stop tables), which the career scene checks them against when it loads.
/// </summary>
public sealed record CareerLevel(int Number, Pose Spawn, float Time, IReadOnlyList<RouteTarget> Targets, IReadOnlyList<IReadOnlyList<Vector3>> Legs, float RouteLength) : IDrivingLevel
{
    public string Name { get; init; } = "";
    public bool Night { get; init; }
    /// <summary>Seconds the boarding scene at the first stop lasts.</summary>
    public float BoardingSeconds { get; init; }
    public float? StormAt { get; init; }
    public RoadRuleFacts Rules { get; init; } = RoadRuleFacts.None;
    /// <summary>Fuel each leg burns the city bus, the scene at its end included, as measured along the route in the traffic.</summary>
    public IReadOnlyList<float> LegFuel { get; init; } = Array.Empty<float>();
    /// <summary>What the route is thought to cost a bus at city pace (<see cref="CareerLevels.Estimate"/>), which its time is made from.</summary>
    public RouteTimes.Estimate Times { get; init; }
    /// <summary>Seconds of the level's express challenge (a second clock whose end is time-up), for a level that runs one.</summary>
    public float? ExpressSeconds { get; init; }

    public RouteTarget FirstStop => Targets.First(t => t.Kind == TargetKind.Stop);
    public RouteTarget Fuel => Targets.First(t => t.Kind == TargetKind.Fuel);
    public RouteTarget Drop => Targets[^1];
    public IEnumerable<RouteTarget> Checkpoints => Targets.Where(t => t.Kind == TargetKind.Checkpoint);
}

/// <summary>
/// The ten career levels as rows: spawn site and the kerb sites of the route in order. Routes and times are
/// worked out from the city's roads.
/// </summary>
public static class CareerLevels
{
    /// <summary>Average speed a careful driver keeps through the city, m/s (28 km/h): a rough guide to a drive's length.</summary>
    public const float AverageSpeed = 28f / 3.6f;
    /// <summary>Share of extra time on top of the drive through the traffic, its lights and its scenes.</summary>
    public const float Margin = 0.34f;
    /// <summary>The express challenge's share of extra time: less than the level's, so it asks for a brisk, clean drive.</summary>
    public const float ExpressMargin = 0.15f;
    /// <summary>Seconds a stop's pull-in to the kerb takes over braking straight to a halt: the last metres at a walk.</summary>
    public const float PullInSeconds = 7f;
    /// <summary>Seconds into the scene the bus sets off.</summary>
    public const float SetOff = 1f;

    /// <summary>
    /// <see cref="Row.Fuel"/> is what each leg burns the city bus, the scene at its end included, as the career's
    /// automated driver measures it at the normal traffic (the mean of a few seeds; the bench's "route-fuel"
    /// measures them again after a change to the bus, the driver, the traffic or a route).
    /// <see cref="Row.Trim"/> is seconds more (or fewer) than the estimate gives, where the automated driver finds
    /// the route quicker (or slower) than the estimate thinks, as the bench's "level-times" measures it.
    /// </summary>
    private sealed record Row(string Spawn, string Order, string[] Sites, Names Names, Facts Facts, float[] Fuel, float Trim = 0f);

    /// <summary>
    /// What a level is like beyond its route: driven at night, seconds of boarding (the first two levels board
    /// more passengers), where a storm rolls in, and its rules of the road (the bus-stop sign stands before the
    /// first stop of every level).
    /// </summary>
    private sealed record Facts(bool Night, float Boarding, float? StormAt, bool SpeedCamera, bool SchoolSign, bool Roadworks, bool Express = false);

    /// <summary>The scene's own names of a level's objects (they do not follow one pattern).</summary>
    private sealed record Names(string Stop, string Cut, string StopPlace, string Fuel, string Drop, string DropCut, string DropPlace, (string Target, string Place, string Cam)[] Checkpoints);

    private static readonly Row[] Rows =
    {
        new("P0", "SFD", new[] { "S15", "F1", "S13" },
            new("pickup", "cut0", "Spawnpoint", "petrol", "Droppoint", "cutDrop0", "DropSpawnpoint", Array.Empty<(string, string, string)>()),
            new(Night: false, Boarding: 12, StormAt: null, SpeedCamera: false, SchoolSign: true, Roadworks: false),
            Fuel: [12.1f, 13.8f, 8.2f]),
        new("P1", "SFD", new[] { "S06", "F2", "S17" },
            new("pickupLVL1", "cut1", "Spawnpointlvl1", "petrollvl1", "Droppointlvl1", "cutDrop2", "SpawnpointDrop2", Array.Empty<(string, string, string)>()),
            new(Night: false, Boarding: 12, StormAt: null, SpeedCamera: true, SchoolSign: false, Roadworks: false),
            Fuel: [13.0f, 17.6f, 6.3f], Trim: -50f),
        new("P2", "FSD", new[] { "F2", "S14", "S18" },
            new("pickupLVL2", "cut2", "Spawnpointlvl2", "petrollvl2", "Droppointlvl2", "DropCut3", "SpawnpointDrop3", Array.Empty<(string, string, string)>()),
            new(Night: true, Boarding: 7, StormAt: null, SpeedCamera: false, SchoolSign: true, Roadworks: true),
            Fuel: [4.2f, 10.1f, 21.8f]),
        new("P3", "SCFCD", new[] { "S10", "S09", "F2", "S04", "S16" },
            new("pickupLVL3", "cut3", "Spawnpointlvl3", "petrollvl3", "Droppointlvl3", "DropCutscene", "DropSpawnpoint4",
                new[] { ("pickupLVL31", "Spawnpointlvl31", "Cam1"), ("pickupLVL32", "Spawnpointlvl32", "Cam2") }),
            new(Night: false, Boarding: 7, StormAt: 0.4f, SpeedCamera: true, SchoolSign: false, Roadworks: false),
            Fuel: [8.5f, 10.4f, 9.3f, 14.0f, 12.3f], Trim: -25f),
        new("P4", "SFCCCD", new[] { "S12", "F3", "S18", "S01", "S02", "S20" },
            new("pickupLVL5", "cut5", "Spawnpointlvl5", "petrollvl5", "Droppointlvl5", "DropCutdcene5", "DropSpawnpoit",
                new[] { ("pickupLVL51", "Spawnpointlvl51", "Cam51"), ("pickupLVL52", "Spawnpointlvl52", "Cam52"), ("pickupLVL53", "Spawnpointlvl53", "Cam53") }),
            new(Night: false, Boarding: 7, StormAt: null, SpeedCamera: false, SchoolSign: true, Roadworks: false, Express: true),
            Fuel: [12.7f, 10.0f, 13.5f, 7.6f, 7.8f, 14.1f]),
        new("P5", "FSCCCD", new[] { "F3", "S11", "S12", "S20", "S03", "S09" },
            new("pickupLVL6", "cut6", "Spawnpointlvl6", "petrollvl6", "Droppointlvl6", "CutsceneDrop", "SpawnpointFinish",
                new[] { ("pickupLVL61", "Spawnpointlvl61", "Cam61"), ("pickupLVL62", "Spawnpointlvl62", "Cam62"), ("pickupLVL63", "Spawnpointlvl63", "Cam63") }),
            new(Night: true, Boarding: 7, StormAt: null, SpeedCamera: true, SchoolSign: false, Roadworks: false),
            Fuel: [6.7f, 15.6f, 10.3f, 6.4f, 9.1f, 16.1f], Trim: -15f),
        new("P6", "SCFCD", new[] { "S14", "S06", "F2", "S09", "S10" },
            new("pickupLVL7", "cut7", "Spawnpointlvl7", "petrollvl7", "Droppointlvl7", "DropCutscene7", "SpawnDrop7",
                new[] { ("pickupLVL71", "Spawnpointlvl71", "Cam71"), ("pickupLVL72", "Spawnpointlvl72", "Cam72") }),
            new(Night: true, Boarding: 7, StormAt: 0.4f, SpeedCamera: false, SchoolSign: true, Roadworks: true),
            Fuel: [5.6f, 5.5f, 17.8f, 21.2f, 15.4f]),
        new("P7", "SFCCCD", new[] { "S15", "F1", "S20", "S05", "S19", "S14" },
            new("pickupLVL8", "cut8", "Spawnpointlvl8", "petrollvl8", "Droppointlvl8", "DropCutscene8", "DropSpawnpoint8",
                new[] { ("pickupLVL81", "Spawnpointlvl81", "Cam81"), ("pickupLVL82", "Spawnpointlvl82", "Cam82"), ("pickupLVL83", "Spawnpointlvl83", "Cam83") }),
            new(Night: false, Boarding: 7, StormAt: null, SpeedCamera: true, SchoolSign: false, Roadworks: false),
            Fuel: [8.5f, 13.0f, 20.4f, 11.0f, 11.7f, 18.0f]),
        new("P8", "FSCCCD", new[] { "F1", "S01", "S18", "S11", "S05", "S04" },
            new("pickupLVL9", "cut9", "Spawnpointlvl9", "petrollvl9", "Droppointlvl9", "DropCutscene9", "SpawnpointFinish9",
                new[] { ("pickupLVL91", "Spawnpointlvl91", "Cam91"), ("pickupLVL92", "Spawnpointlvl92", "Cam92"), ("pickupLVL93", "Spawnpointlvl93", "Cam93") }),
            new(Night: true, Boarding: 7, StormAt: 0.4f, SpeedCamera: false, SchoolSign: true, Roadworks: false),
            Fuel: [14.8f, 19.1f, 17.6f, 14.9f, 12.2f, 15.4f]),
        new("P9", "SCFCD", new[] { "S16", "S19", "F1", "S05", "S10" },
            new("pickupLVL10", "cut10", "Spawnpointlvl10", "petrollvl13", "Droppointlvl13", "DropCutscene10", "DropSpawnpoint10",
                new[] { ("pickupLVL11", "Spawnpointlvl11", "Cam10"), ("pickupLVL12", "Spawnpointlvl12", "Cam20") }),
            new(Night: false, Boarding: 7, StormAt: null, SpeedCamera: true, SchoolSign: false, Roadworks: false),
            Fuel: [16.0f, 17.9f, 23.6f, 17.1f, 26.5f]),
    };

    private static readonly Lazy<IReadOnlyList<CareerLevel>> AllLevels = new(() => Rows.Select((r, i) => Make(CityMap.Default, i, r)).ToList());

    /// <summary>Levels 0 to 9 in the career city.</summary>
    public static IReadOnlyList<CareerLevel> All => AllLevels.Value;

    /// <summary>Seconds the drop scene at the end of every level lasts.</summary>
    public const float DropSeconds = 12f;

    /// <summary>Seconds the scripted scenes of a level hold the bus (boarding, buying fuel, checkpoints, drop).</summary>
    public static float SceneSeconds(CareerLevel level) => level.Targets.Sum(t => SceneSeconds(level, t));

    /// <summary>Seconds the scene at one route target holds the bus.</summary>
    public static float SceneSeconds(CareerLevel level, RouteTarget target) => target.Kind switch
    {
        TargetKind.Stop => level.BoardingSeconds,
        TargetKind.Fuel => 3 + 5,
        TargetKind.Checkpoint => 5,
        _ => DropSeconds,
    };

    /// <summary>What the level's route costs a bus driven at city pace: the drive through the traffic, the lights, the scenes.</summary>
    public static RouteTimes.Estimate Estimate(CareerLevel level)
    {
        var light = RoadRules.LightLane(level.Legs, level.Spawn.Position, level.Targets.Select(t => t.Placement.Position));
        var held = level.Targets.Select(t => SceneSeconds(level, t) + (t.Kind == TargetKind.Fuel ? 0f : PullInSeconds)).ToList();
        return RouteTimes.Of(CityMap.Default, level.Legs, held, SetOff, light);
    }

    private static CareerLevel Make(CityMap map, int number, Row row)
    {
        var spawn = map.Sites[row.Spawn].Lane;
        var targets = new List<RouteTarget>();
        var cp = 0;
        for (var k = 0; k < row.Order.Length; k++)
        {
            var site = map.Sites[row.Sites[k]];
            var n = row.Names;
            targets.Add(row.Order[k] switch
            {
                'S' => new RouteTarget(TargetKind.Stop, n.Stop, n.StopPlace, n.Cut, null, site),
                'F' => new RouteTarget(TargetKind.Fuel, n.Fuel, null, null, null, site),
                'C' => new RouteTarget(TargetKind.Checkpoint, n.Checkpoints[cp].Target, n.Checkpoints[cp].Place, null, n.Checkpoints[cp++].Cam, site),
                'D' => new RouteTarget(TargetKind.Drop, n.Drop, n.DropPlace, n.DropCut, null, site),
                _ => throw new InvalidOperationException("unknown target kind"),
            });
        }
        var legs = new List<IReadOnlyList<Vector3>>();
        var from = spawn.Position;
        var length = 0f;
        foreach (var t in targets)
        {
            var leg = map.Route(from, t.Placement.Position);
            legs.Add(leg);
            length += CityMap.LengthOf(leg);
            from = t.Placement.Position;
        }
        if (row.Fuel.Length != legs.Count) throw new InvalidOperationException($"level {number}: {row.Fuel.Length} fuel figures for {legs.Count} legs");
        var f = row.Facts;
        var draft = new CareerLevel(number, spawn, 0, targets, legs, length)
        {
            Name = $"Level {number + 1}",
            Night = f.Night,
            BoardingSeconds = f.Boarding,
            StormAt = f.StormAt,
            LegFuel = row.Fuel,
            Rules = new RoadRuleFacts
            {
                SpeedCamera = f.SpeedCamera,
                SchoolSign = f.SchoolSign,
                Roadworks = f.Roadworks,
                BusStopSign = targets.First(t => t.Kind == TargetKind.Stop).Site,
            },
        };
        var times = Estimate(draft);
        // A trimmed level's express is trimmed with it, so it stays as much shorter than the level's time.
        var express = f.Express ? MathF.Ceiling((times.Total * (1 + ExpressMargin) + row.Trim) / 5) * 5 : (float?)null;
        return draft with { Time = MathF.Ceiling((times.Total * (1 + Margin) + row.Trim) / 5) * 5, Times = times, ExpressSeconds = express };
    }
}
