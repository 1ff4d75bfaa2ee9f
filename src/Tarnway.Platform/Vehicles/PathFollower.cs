using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// Drives a vehicle along a polyline of world points by pure pursuit: it steers towards a point a little way
/// ahead on the path, slows down before corners and before the last point, and stops there with the handbrake.
/// The path is followed on the ground plane (heights are ignored).
/// </summary>
public sealed class PathFollower : IVehicleDriver
{
    private readonly List<Vector2> points;
    private readonly List<float> along;        // path distance at each point
    private readonly List<float> cornerSpeed;  // m/s allowed at each point
    private int segment;
    private float cruise;

    /// <summary>A follower with room for paths of <paramref name="capacity"/> points before its lists grow.</summary>
    public PathFollower(int capacity = 0)
    {
        points = new List<Vector2>(capacity);
        along = new List<float>(capacity);
        cornerSpeed = new List<float>(capacity);
    }

    /// <summary>Sideways acceleration the driver accepts in corners, m/s².</summary>
    public float CornerAcceleration { get; set; } = 2f;
    /// <summary>Deceleration the driver plans with before corners and the end, m/s².</summary>
    public float PlannedBraking { get; set; } = 1.8f;
    /// <summary>How far off the path's corner point the driver lets a turn swing, metres.</summary>
    public float CornerCut { get; set; } = 1.2f;
    /// <summary>Pursuit distance at a standstill and its growth with speed (seconds of travel).</summary>
    public float LookAheadMin { get; set; } = 7f;
    public float LookAheadTime { get; set; } = 0.5f;
    /// <summary>How far before a corner its speed must be reached (the turn starts before the corner), metres.</summary>
    public float CornerLead { get; set; } = 6f;
    /// <summary>Distance from the last point at which the driver stops, metres.</summary>
    public float ArriveRadius { get; set; } = 1.5f;
    /// <summary>Slowest the driver plans to go before it reaches the end, km/h.</summary>
    public float CrawlKmh { get; set; } = 6f;

    /// <summary>
    /// The fastest the driver may go this step, m/s, whatever the path allows (the car ahead, a light); its owner
    /// sets it before each step. Unlimited by default.
    /// </summary>
    public float SpeedLimit { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Metres to the left of the path the driver keeps (a lane further out, the other side of the road while
    /// passing); its owner eases it in and out. 0 follows the path itself.
    /// </summary>
    public float LateralOffset { get; set; }

    /// <summary>The vehicle has reached the last point and stopped there (also true before any path is set).</summary>
    public bool Arrived { get; private set; } = true;

    /// <summary>Path distance left to the last point, metres, as of the last step.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Index of the path segment the vehicle is on.</summary>
    public int Segment => segment;

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Sets a new path and a cruising speed; corners and the end get their own slower speeds.</summary>
    public void SetPath(IReadOnlyList<Vector3> path, float cruiseKmh)
    {
        points.Clear();
        for (var i = 0; i < path.Count; i++)
        {
            var p = new Vector2(path[i].X, path[i].Z);
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 0.01f) points.Add(p);
        }
        cruise = MathF.Max(cruiseKmh, 1f) / 3.6f;
        along.Clear();
        var total = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            if (i > 0) total += Vector2.Distance(points[i - 1], points[i]);
            along.Add(total);
        }
        cornerSpeed.Clear();
        for (var i = 0; i < points.Count; i++) cornerSpeed.Add(i == points.Count - 1 ? 0f : CornerSpeed(i));
        segment = 0;
        RemainingDistance = total;
        Arrived = points.Count < 2;
    }

    public VehicleInput Drive(Vehicle vehicle, float dt)
    {
        if (points.Count < 2 || Arrived) return new VehicleInput(0f, 0f, 0f, handbrake: true);
        var o = vehicle.GameObject;
        var p3 = o.Position;
        var pos = new Vector2(p3.X, p3.Z);
        var v = vehicle.ForwardSpeed;

        var at = Advance(pos);
        var last = points.Count - 1;
        RemainingDistance = MathF.Max(0f, along[last] - at);
        var end = points[last];
        var lastDir = Vector2.Normalize(end - points[last - 1]);
        var pastEnd = segment == last - 1 && Vector2.Dot(pos - end, lastDir) > 0f;
        if (RemainingDistance <= ArriveRadius || pastEnd)
        {
            if (MathF.Abs(v) < 0.3f) Arrived = true;
            return new VehicleInput(0f, 0f, 0f, handbrake: true);
        }

        // Pure pursuit: a circle through the vehicle and a point ahead on the path (beyond the end, on its extension).
        var lookAhead = LookAheadMin + LookAheadTime * MathF.Abs(v);
        var target = PointAt(at + lookAhead, lastDir, out var targetDir);
        if (LateralOffset != 0f) target += new Vector2(targetDir.Y, -targetDir.X) * LateralOffset;
        var r = o.Right;
        var right = Vector2.Normalize(new Vector2(r.X, r.Z));
        var to = target - pos;
        var side = Vector2.Dot(to, right);
        var distSq = MathF.Max(to.LengthSquared(), 1f);
        var curvature = 2f * side / distSq;
        var steer = vehicle.SteerForCurvature(curvature);

        // Not faster than the curve being steered allows, nor than the corners and the end ahead allow, nor the limit.
        var planned = MathF.Min(WantedSpeed(at), MathF.Sqrt(CornerAcceleration / MathF.Max(MathF.Abs(curvature), 1e-4f)));
        var wanted = MathF.Min(planned, SpeedLimit);
        var error = wanted - v;
        float throttle = 0f, brake = 0f;
        if (error > 0f) throttle = Math.Clamp(error * 0.6f + 0.15f, 0f, 1f);
        // A limit from outside (the car ahead, a stop line) is a braking curve to stay under, not a speed to drift down to.
        else if (SpeedLimit < planned && error < -0.15f) brake = Math.Clamp(-error * 1.2f, 0f, 1f);
        else if (error < -0.4f) brake = Math.Clamp(-error * 0.5f, 0f, 1f);
        return new VehicleInput(throttle, brake, steer);
    }

    /// <summary>Moves the segment index forward to the one nearest the vehicle; returns the path distance there.</summary>
    private float Advance(Vector2 pos)
    {
        // A vehicle that reversed (making room, backing off) may be behind its segment's start: step back to it.
        for (var k = 0; k < 4 && segment > 0; k++)
        {
            var a0 = points[segment];
            var dir = points[segment + 1] - a0;
            if (Vector2.Dot(pos - a0, dir) >= 0f) break;
            segment--;
        }
        var best = float.MaxValue;
        var bestAlong = along[segment];
        var bestSegment = segment;
        var limit = Math.Min(segment + 3, points.Count - 2);
        for (var i = segment; i <= limit; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 0f ? Math.Clamp(Vector2.Dot(pos - a, ab) / lenSq, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(pos, a + ab * t);
            if (d < best - 1e-4f)
            {
                best = d;
                bestSegment = i;
                bestAlong = along[i] + MathF.Sqrt(lenSq) * t;
            }
        }
        segment = bestSegment;
        return bestAlong;
    }

    private Vector2 PointAt(float distance, Vector2 lastDir, out Vector2 direction)
    {
        var last = points.Count - 1;
        direction = lastDir;
        if (distance >= along[last]) return points[last] + lastDir * (distance - along[last]);
        var i = segment;
        while (i < last - 1 && along[i + 1] < distance) i++;
        var len = along[i + 1] - along[i];
        var t = len > 0f ? (distance - along[i]) / len : 0f;
        if (len > 0f) direction = (points[i + 1] - points[i]) / len;
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    /// <summary>The speed allowed here: cruise, or less where a corner or the end must be reached slowly enough.</summary>
    private float WantedSpeed(float at)
    {
        var wanted = cruise;
        var crawl = CrawlKmh / 3.6f;
        // Beyond the distance it takes to brake from cruising speed, nothing ahead can lower the speed here.
        var horizon = cruise * cruise / (2f * PlannedBraking) + MathF.Max(CornerLead, ArriveRadius) + 1f;
        for (var i = segment + 1; i < points.Count; i++)
        {
            var d = along[i] - at;
            if (d > horizon) break;
            var arrival = MathF.Max(0f, d - (i == points.Count - 1 ? ArriveRadius : CornerLead));
            var allowed = MathF.Sqrt(cornerSpeed[i] * cornerSpeed[i] + 2f * PlannedBraking * arrival);
            if (i == points.Count - 1) allowed = MathF.Max(allowed, MathF.Min(crawl, cruise));
            wanted = MathF.Min(wanted, allowed);
        }
        return wanted;
    }

    /// <summary>Speed for the turn at point i: the arc that swings at most <see cref="CornerCut"/> off the corner.</summary>
    private float CornerSpeed(int i)
    {
        if (i == 0) return cruise;
        var a = Vector2.Normalize(points[i] - points[i - 1]);
        var b = Vector2.Normalize(points[i + 1] - points[i]);
        var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        if (turn < 0.05f) return cruise;
        var secant = 1f / MathF.Cos(MathF.Min(turn, 2.8f) * 0.5f) - 1f;
        var radius = Math.Clamp(CornerCut / secant, 6f, 2000f);
        return MathF.Min(cruise, MathF.Sqrt(CornerAcceleration * radius));
    }
}
