using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// Puts the traffic rules along a level's route, under its level object so only the level being played has
/// them: a light at one junction, and what the level's row asks for (a speed camera, rule signs, roadworks).
/// The light's approach volume turns it red well before the stop line, so a bus at city speed can stop in time.
/// </summary>
public static class RoadRules
{
    /// <summary>The approach volume reaches from this far before the stop line...</summary>
    public const float ApproachFar = 40f;
    /// <summary>...to this far before it.</summary>
    public const float ApproachNear = 26f;
    /// <summary>Depth of the fine volume past the stop line.</summary>
    public const float FineDepth = 3f;

    private const float VolumeHeight = 4f;
    private const float SignDepth = 6f;

    /// <summary>
    /// A level's rules along its route: a light at one junction where the mode has a fine volume for it, then
    /// what the level's row asks for, then the balance board. The lanes of the spawn and of every stop on the
    /// route carry no rules, and no two rules share a lane.
    /// </summary>
    public static void Add(RoadRuleFacts facts, IReadOnlyList<IReadOnlyList<Vector3>> legs, Vector3 spawn, IEnumerable<Vector3> stops,
        SceneObject levelObject, RulePanels panels, Func<FineVolume>? fine)
    {
        var map = CityMap.Default;
        var runs = LaneRuns.Of(map, legs);
        var plan = new Plan(map, runs, spawn, stops);
        if (fine != null && plan.Light() is { } light)
        {
            var volume = fine();
            volume.Challanpnl = panels.Fine;
            Light(levelObject, map, light, volume);
        }
        if (facts.SpeedCamera && plan.Straight(outerKerbOk: true) is { } camera)
        {
            var mid = (camera.KerbStart(map) + camera.KerbEnd(map)) / 2;
            Sign(levelObject, camera, mid - 10f, SignKind.SpeedLimit, panels);
            SpeedCamera(levelObject, camera, mid + 8f, panels);
        }
        if (facts.SchoolSign && plan.Straight(outerKerbOk: true) is { } school)
        {
            Sign(levelObject, school, (school.KerbStart(map) + school.KerbEnd(map)) / 2, SignKind.School, panels);
        }
        if (facts.BusStopSign is { } stop)
        {
            var before = stop.Along - 24f;
            var stopRun = new LaneRun(map.Edges[stop.Edge], stop.Forward, 0, 0, 0);
            if (before > stopRun.KerbStart(map) - 6f) Sign(levelObject, stopRun, before, SignKind.BusStop, panels);
        }
        if (facts.Roadworks && plan.Straight(outerKerbOk: false) is { } works) Roadworks(levelObject, works, (works.KerbStart(map) + works.KerbEnd(map)) / 2, panels);
        Balance(levelObject, map, runs, panels);
    }

    /// <summary>The lane whose junction gets the level's light (as <see cref="Add"/> places it), or -1 when the route has none.</summary>
    public static int LightLane(IReadOnlyList<IReadOnlyList<Vector3>> legs, Vector3 spawn, IEnumerable<Vector3> stops)
    {
        var map = CityMap.Default;
        var plan = new Plan(map, LaneRuns.Of(map, legs), spawn, stops);
        return plan.Light() is { } run ? CityMap.Lane(run.Edge.Index, run.Forward) : -1;
    }

    /// <summary>Where along the lane its painted stop line is (before the zebra, where the junction has one).</summary>
    public static float StopLine(CityMap map, LaneRun run) => run.Edge.Length - CityGeometryBuilder.StopLineDistance(map, map.Nodes[run.ToNode], run.Direction);

    private static Pose At(LaneRun run, float along) => Pose.Along(run.Centre(along), run.Direction);

    private static SceneObject Place(SceneObject parent, string name, Pose pose, bool active = true)
    {
        var o = parent.Add(new SceneObject(name, active));
        o.SetPositionAndRotation(pose.Position, pose.Rotation);
        return o;
    }

    /// <summary>Width of the carriageway half the lane belongs to, and its centre (negative x: the right).</summary>
    private static (float Width, float Centre) Lane(RoadEdge e)
    {
        var inner = e.Median / 2;
        var width = e.HalfWidth - inner;
        return (width, -(inner + width / 2));
    }

    private static SceneObject Volume(SceneObject parent, string name, Pose pose, Vector3 size, Vector3 centre, bool active = true)
    {
        var o = Place(parent, name, pose, active);
        o.AddComponent(new Collider(size, centre, isTrigger: true));
        return o;
    }

    private static void Light(SceneObject parent, CityMap map, LaneRun run, FineVolume fine)
    {
        var e = run.Edge;
        var pose = At(run, StopLine(map, run));
        var (width, centre) = Lane(e);

        var pole = Place(parent, "TrafficLight", pose);
        pole.AddComponent(new MeshRenderer(RoadRuleMeshes.LightPole(e.HalfWidth, e.LaneOffset)));
        var red = pole.AddChild("Redlights", active: false);
        red.AddComponent(new MeshRenderer(RoadRuleMeshes.Lamps(e.HalfWidth, e.LaneOffset, red: true)) { Emissive = true });
        var green = pole.AddChild("Greenlights");
        green.AddComponent(new MeshRenderer(RoadRuleMeshes.Lamps(e.HalfWidth, e.LaneOffset, red: false)) { Emissive = true });

        // Armed only while red; its glowing band goes out once it has fined the bus.
        var volume = Volume(parent, "ChallanTrigger", pose, new Vector3(width, VolumeHeight, FineDepth), new Vector3(centre, VolumeHeight / 2, FineDepth / 2), active: false);
        var line = volume.AddChild("StopLine", new Vector3(centre, 0, 0.3f));
        line.AddComponent(new MeshRenderer(RoadRuleMeshes.StopLine(width)) { Emissive = true });
        fine.point = line;
        volume.AddComponent(fine);

        var depth = ApproachFar - ApproachNear;
        var approach = Volume(parent, "LightApproach", pose, new Vector3(width, VolumeHeight, depth), new Vector3(centre, VolumeHeight / 2, -(ApproachNear + depth / 2)));
        approach.AddComponent(new TrafficlightsTrigger { Redlights = red, Greenlights = green, ChallanTrigger = volume });
    }

    private static void SpeedCamera(SceneObject parent, LaneRun run, float along, RulePanels panels)
    {
        var e = run.Edge;
        var camera = Volume(parent, "SpeedCamera", At(run, along), new Vector3(e.Width, VolumeHeight, 4f), new Vector3(0, VolumeHeight / 2, 0));
        camera.AddComponent(new MeshRenderer(RoadRuleMeshes.SpeedCamera(e.HalfWidth)));
        camera.AddComponent(new SpeedCheckTrigger { challanimg = panels.Speeding });
    }

    private static void Sign(SceneObject parent, LaneRun run, float along, SignKind kind, RulePanels panels)
    {
        var e = run.Edge;
        var (width, centre) = Lane(e);
        var sign = Volume(parent, "Sign" + kind, At(run, along), new Vector3(width, VolumeHeight, SignDepth), new Vector3(centre, VolumeHeight / 2, -SignDepth / 2));
        sign.AddComponent(new MeshRenderer(RoadRuleMeshes.Sign(e.HalfWidth, kind)));
        sign.AddComponent(new Trafficrulestext { Txt = panels.Signs[kind] });
    }

    private static void Roadworks(SceneObject parent, LaneRun run, float along, RulePanels panels)
    {
        var e = run.Edge;
        var works = Place(parent, "Roadworks", At(run, along));
        var (day, lamps) = RoadRuleMeshes.Roadworks(e.HalfWidth);
        works.AddComponent(new MeshRenderer(day));
        works.AddChild("Lamps").AddComponent(new MeshRenderer(lamps) { Emissive = true, NightOnly = true });
        // Solid, no body: the barrier line stands a hand's width into the road, clear of a bus in its lane.
        works.AddComponent(new Collider(new Vector3(0.5f, 1.2f, 5f), new Vector3(-(e.HalfWidth - 0.15f), 0.6f, 0), isTrigger: false));
        works.AddComponent(new Stone { Txt = panels.Roadworks });
    }

    /// <summary>The balance shows as the bus turns out of its first road onto the next.</summary>
    private static void Balance(SceneObject parent, CityMap map, List<LaneRun> runs, RulePanels panels)
    {
        if (runs.Count == 0) return;
        var run = runs[Math.Min(1, runs.Count - 1)];
        var along = MathF.Min(MathF.Max(run.From, run.KerbStart(map)) + 6f, run.KerbEnd(map));
        var (width, centre) = Lane(run.Edge);
        var volume = Volume(parent, "CoinsBoard", At(run, along), new Vector3(width, VolumeHeight, SignDepth), new Vector3(centre, VolumeHeight / 2, 0));
        volume.AddComponent(new Showpnlspeed { txt = panels.Balance });
    }

    /// <summary>Chooses the lanes of a route for each piece, each lane used once, none where the route stops.</summary>
    private sealed class Plan
    {
        private readonly CityMap map;
        private readonly List<LaneRun> runs;
        private readonly HashSet<(int, bool)> taken = new();
        private readonly float length;

        public Plan(CityMap map, List<LaneRun> runs, Vector3 spawn, IEnumerable<Vector3> stops)
        {
            this.map = map;
            this.runs = runs;
            foreach (var p in stops.Append(spawn))
            {
                var place = map.Locate(p);
                taken.Add((place.Edge, place.Forward));
            }
            length = runs.Count == 0 ? 0 : runs[^1].RouteDistance;
        }

        /// <summary>A lane the route drives from its start to the junction and then through, near the route's middle.</summary>
        public LaneRun? Light()
        {
            LaneRun? best = null;
            for (var i = 0; i + 1 < runs.Count; i++)
            {
                var r = runs[i];
                var stop = StopLine(map, r);
                if (taken.Contains((r.Edge.Index, r.Forward)) || r.From > stop - ApproachFar || r.To < stop - 3f) continue;
                if (best == null || MathF.Abs(r.RouteDistance - length * 0.45f) < MathF.Abs(best.RouteDistance - length * 0.45f)) best = r;
            }
            return Take(best);
        }

        /// <summary>A lane the route drives all along its straight; for roadworks, one with no stop or parked cars on its kerb.</summary>
        public LaneRun? Straight(bool outerKerbOk)
        {
            foreach (var r in runs)
            {
                if (taken.Contains((r.Edge.Index, r.Forward)) || r.From > r.KerbStart(map) || r.To < r.KerbEnd(map)) continue;
                if (!outerKerbOk && (map.OuterSide(r.Edge) != Vector3.Zero || map.Sites.Values.Any(s => s.Edge == r.Edge.Index && s.Forward == r.Forward))) continue;
                return Take(r);
            }
            return null;
        }

        private LaneRun? Take(LaneRun? r)
        {
            if (r != null) taken.Add((r.Edge.Index, r.Forward));
            return r;
        }
    }
}
