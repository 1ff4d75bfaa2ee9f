using System.Numerics;
using Tarnway.Game.Traffic;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// How long a route takes a bus driven at city pace through the traffic: the speed is worked out point by point
/// (the cruise on the straights, slower through the turns, pulling away and braking at the bus's rates), and
/// every junction on the way costs what it costs on average: a fixed-cycle light the red it would meet, the
/// level's own light its red, and the rest of the traffic (cars ahead, give-way lines, people on the zebras) a
/// share of the drive. The lights' cycles count from the scene's start, so a light met early is met at about the point of its cycle the
/// clock says; the later on the way, the more the traffic has shifted that, until any point of the cycle is as
/// likely as another. A level's allowed time is made from this, so a route through many lights is given what
/// they cost.
/// </summary>
public static class RouteTimes
{
    /// <summary>Cruising speed of the pace, m/s (the automated drivers' 42 km/h).</summary>
    public const float Cruise = 42f / 3.6f;
    // A bus driven with its passengers in mind: eased away, braking early and gently, slow round the corners.
    private const float Accelerate = 1.4f;
    private const float Brake = 1.5f;
    private const float Sideways = 1.6f;
    /// <summary>
    /// The traffic on the way (cars ahead, gaps waited for at give-way lines, people let over the zebras) makes
    /// the drive this much longer on average, as the automated driver measures it at the normal density.
    /// </summary>
    public const float TrafficFactor = 1.09f;
    /// <summary>How far before its stop line the level's light turns red for the bus.</summary>
    private const float LightReach = 40f;

    /// <summary>What a route costs: driving, waiting at junctions (leg by leg too), and the scenes that hold the bus.</summary>
    public readonly record struct Estimate(float Driving, float Waiting, float Held, IReadOnlyList<float> LegWaiting)
    {
        public float Total => Driving + Waiting + Held;
    }

    /// <summary>
    /// Drives the legs one after another from <paramref name="start"/> seconds after the scene began, held
    /// <paramref name="held"/>[i] seconds at the end of leg i; <paramref name="lightLane"/> is the lane whose
    /// junction has the level's own light (red for the bus as it comes), or -1.
    /// </summary>
    public static Estimate Of(CityMap map, IReadOnlyList<IReadOnlyList<Vector3>> legs, IReadOnlyList<float> held, float start, int lightLane)
    {
        double clock = start;
        var junctions = JunctionMap.For(map);
        var points = new List<Vector3>();
        var lanes = new List<int>();
        var speeds = new List<float>();
        float driving = 0f, waiting = 0f, holding = 0f;
        var legWaiting = new float[legs.Count];
        for (var leg = 0; leg < legs.Count; leg++)
        {
            var route = legs[leg];
            points.Clear();
            lanes.Clear();
            map.Route(route[0], route[^1], points, lanes);
            Profile(points, speeds);
            var passed = -1;
            for (var i = 1; i < points.Count; i++)
            {
                var step = CityMap.Flat(points[i] - points[i - 1]).Length();
                var dt = 2f * step / MathF.Max(speeds[i - 1] + speeds[i], 0.5f) * TrafficFactor;
                driving += dt;
                clock += dt;
                // The first point over a lane's stop line, on a route that goes on through its junction: what the junction costs.
                var lane = lanes[i];
                if (lane == passed || lanes[^1] == lane) continue;
                if (junctions.At(map.LaneTo(lane)) is not { } junction) continue;
                var approach = junction.ApproachOf(lane);
                if (approach < 0 || map.AlongLane(lane, points[i]) < junction.Approaches[approach].StopAlong) continue;
                passed = lane;
                var loss = Stopping(speeds[i]);
                var wait = 0f;
                if (lane == lightLane)
                {
                    // Red from when the bus comes within reach of the line until the light's time is up.
                    var reach = LightReach / MathF.Max(speeds[i], 1f);
                    wait = MathF.Max(0f, TrafficlightsTrigger.RedSeconds - reach) + loss;
                }
                else if (junction.Signalled) wait = RedWait(junction.Node, junction.Approaches[approach].Phase, clock, clock - start, loss);
                waiting += wait;
                legWaiting[leg] += wait;
                clock += wait;
            }
            var hold = leg < held.Count ? held[leg] : 0f;
            holding += hold;
            clock += hold;
        }
        return new Estimate(driving, waiting, holding, legWaiting);
    }

    /// <summary>
    /// The wait at a fixed-cycle light met at about the time given, <paramref name="onTheWay"/> seconds into the
    /// drive: averaged over a spread of arrival times that grows with the time on the way (by
    /// <see cref="Drift"/> of it, up to the whole cycle). A bus that comes at amber or red waits out the rest of
    /// the red, and loses <paramref name="loss"/> seconds stopping and pulling away.
    /// </summary>
    public static float RedWait(int node, int phase, double time, double onTheWay, float loss)
    {
        const int Samples = 100;
        var spread = Math.Clamp(onTheWay * Drift, 2.0, JunctionSignals.Cycle / 2.0);
        var total = 0f;
        for (var k = 0; k < Samples; k++)
        {
            var at = time + spread * (2.0 * (k + 0.5) / Samples - 1.0);
            var red = JunctionSignals.UntilGreen(node, phase, at);
            if (red > 0f) total += red + loss;
        }
        return total / Samples;
    }

    /// <summary>Share of the time on the way by which the traffic may have moved the bus's arrival either way.</summary>
    public const double Drift = 0.15;

    /// <summary>Seconds lost stopping from a speed and pulling away again, over passing at it.</summary>
    private static float Stopping(float v) => v / (2f * Brake) + v / (2f * Accelerate);

    /// <summary>The speed at each point: from rest, to rest, no faster than the cruise or the turns allow.</summary>
    private static void Profile(List<Vector3> points, List<float> speeds)
    {
        speeds.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var v = Cruise;
            if (i > 0 && i + 1 < points.Count)
            {
                var radius = Radius(points[i - 1], points[i], points[i + 1]);
                v = MathF.Min(v, MathF.Sqrt(Sideways * radius));
            }
            speeds.Add(v);
        }
        if (speeds.Count == 0) return;
        speeds[0] = 0f;
        speeds[^1] = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var step = CityMap.Flat(points[i] - points[i - 1]).Length();
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[i - 1] * speeds[i - 1] + 2f * Accelerate * step));
        }
        for (var i = points.Count - 2; i >= 0; i--)
        {
            var step = CityMap.Flat(points[i + 1] - points[i]).Length();
            speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[i + 1] * speeds[i + 1] + 2f * Brake * step));
        }
    }

    /// <summary>Radius of the circle through three ground points (very large on a straight).</summary>
    private static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = CityMap.Flat(b - a);
        var bc = CityMap.Flat(c - b);
        var ca = CityMap.Flat(a - c);
        var cross = MathF.Abs(ab.X * bc.Z - ab.Z * bc.X);
        if (cross < 1e-4f) return 1e6f;
        return ab.Length() * bc.Length() * ca.Length() / (2f * cross);
    }
}
