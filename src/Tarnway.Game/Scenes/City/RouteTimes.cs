using System.Numerics;
using Tarnway.Game.Traffic;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// How long a route takes a bus driven at city pace, lights included: the speed is worked out point by point
/// (the cruise on the straights, slower through the turns, pulling away and braking at the bus's rates), and
/// at every junction with lights the bus waits out the red it would arrive at. A level's allowed time is made
/// from this, so a route past many lights is given what they cost, whenever in their cycle it meets them.
/// </summary>
public static class RouteTimes
{
    /// <summary>Cruising speed of the pace, m/s (the automated drivers' 42 km/h).</summary>
    public const float Cruise = 42f / 3.6f;
    private const float Accelerate = 1.8f;
    private const float Brake = 2.2f;
    private const float Sideways = 4.0f;
    /// <summary>Seconds a give-way junction costs on the minor road.</summary>
    private const float GiveWay = 1.5f;
    /// <summary>How far before its stop line the level's light turns red for the bus.</summary>
    private const float LightReach = 40f;

    /// <summary>What a route costs: driving, waiting at red lights, and the scenes that hold the bus.</summary>
    public readonly record struct Estimate(float Driving, float Waiting, float Held)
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
        var junctions = JunctionMap.For(map);
        var points = new List<Vector3>();
        var lanes = new List<int>();
        var speeds = new List<float>();
        double clock = start;
        float driving = 0f, waiting = 0f, holding = 0f;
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
                var dt = 2f * step / MathF.Max(speeds[i - 1] + speeds[i], 0.5f);
                clock += dt;
                driving += dt;
                // The first point over a lane's stop line, on a route that goes on through its junction: what the junction costs.
                var lane = lanes[i];
                if (lane == passed || lanes[^1] == lane) continue;
                if (junctions.At(map.LaneTo(lane)) is not { } junction) continue;
                var approach = junction.ApproachOf(lane);
                if (approach < 0 || map.AlongLane(lane, points[i]) < junction.Approaches[approach].StopAlong) continue;
                passed = lane;
                var loss = Stopping(speeds[i]);
                float wait;
                if (lane == lightLane)
                {
                    // Red from when the bus comes within reach of the line until the light's time is up.
                    var reach = LightReach / MathF.Max(speeds[i], 1f);
                    wait = MathF.Max(0f, TrafficlightsTrigger.RedSeconds - reach) + loss;
                }
                else if (junction.Signalled) wait = RedWait(junction.Node, junction.Approaches[approach].Phase, clock, loss);
                else wait = junction.Approaches[approach].Major ? 0f : GiveWay;
                clock += wait;
                waiting += wait;
            }
            var hold = leg < held.Count ? held[leg] : 0f;
            clock += hold;
            holding += hold;
        }
        return new Estimate(driving, waiting, holding);
    }

    /// <summary>
    /// The wait at a fixed-cycle light met at about the time given: averaged over a few seconds either way,
    /// since traffic on the way moves the moment a driver gets there, and a light that changes just then may
    /// catch them or not.
    /// </summary>
    private static float RedWait(int node, int phase, double time, float loss)
    {
        const int Samples = 13;
        var total = 0f;
        for (var k = 0; k < Samples; k++)
        {
            var red = JunctionSignals.UntilGreen(node, phase, time + Uncertainty * (2f * k / (Samples - 1) - 1f));
            if (red > 0f) total += red + loss;
        }
        return total / Samples;
    }

    /// <summary>Seconds either way a driver may be off the estimate when it meets a light.</summary>
    private const float Uncertainty = 6f;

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
