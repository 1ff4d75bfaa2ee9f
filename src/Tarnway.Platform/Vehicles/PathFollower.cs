using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// Drives a vehicle along a polyline of world points by pure pursuit: it steers its rear axle towards a point a
/// little way ahead on the path, slows down smoothly before corners and before the last point, and stops there
/// with the handbrake. The path is followed on the ground plane (heights are ignored).
/// </summary>
public sealed class PathFollower : IVehicleDriver
{
    private readonly List<Vector2> points;
    private readonly List<float> along;        // path distance at each point
    private readonly List<float> cornerSpeed;  // m/s allowed at each point
    private int segment;
    private float cruise;
    private float acceleration;   // what the driver asks of the pedals now, m/s²

    /// <summary>A follower with room for paths of <paramref name="capacity"/> points before its lists grow.</summary>
    public PathFollower(int capacity = 0)
    {
        points = new List<Vector2>(capacity);
        along = new List<float>(capacity);
        cornerSpeed = new List<float>(capacity);
    }

    /// <summary>Sideways acceleration the driver accepts in corners, m/s².</summary>
    public float CornerAcceleration { get; set; } = 1.6f;
    /// <summary>Deceleration the driver plans with before corners and the end, m/s².</summary>
    public float PlannedBraking { get; set; } = 1.5f;
    /// <summary>The firmest the driver accelerates and brakes to keep to its speed, m/s².</summary>
    public float MaxAcceleration { get; set; } = 1.6f;
    public float MaxBraking { get; set; } = 1.8f;
    /// <summary>
    /// Drives as a bus driver with passengers aboard: accelerations eased in and out, corners and the end planned
    /// early. Off, the pedals follow the speed error at once, as the cars of the traffic are driven.
    /// </summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Braking for a limit from outside the driver is well over (the car ahead has stopped), m/s², and by how much over, m/s.</summary>
    public float FirmBraking { get; set; } = 3f;
    public float FirmOver { get; set; } = 3f;
    /// <summary>The firmest braking a second per m/s of speed left: the brake eased off over the last metre.</summary>
    public float StopEase { get; set; } = 1.5f;
    /// <summary>How quickly the driver's acceleration may change, m/s³: it eases onto and off the pedals.</summary>
    public float MaxJerk { get; set; } = 1.6f;
    /// <summary>Acceleration a second per m/s of speed error.</summary>
    public float SpeedGain { get; set; } = 1.5f;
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
    public float CrawlKmh { get; set; } = DefaultCrawlKmh;
    public const float DefaultCrawlKmh = 6f;
    /// <summary>How far before the end the driver is down to its crawl, metres (pulling in to a kerb).</summary>
    public float CrawlDistance { get; set; }
    /// <summary>Seconds of travel by which the stop at the end, and the slowing for a corner, are planned early.</summary>
    public float EndLead { get; set; } = 2f;
    public float CornerLeadTime { get; set; } = 1f;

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
        acceleration = 0f;
        RemainingDistance = total;
        Arrived = points.Count < 2;
    }

    public VehicleInput Drive(Vehicle vehicle, float dt)
    {
        if (points.Count < 2 || Arrived) return new VehicleInput(0f, 0f, 0f, handbrake: true);
        var o = vehicle.GameObject;
        // The middle of the vehicle keeps to the path, so a long bus's front swings no wider than its rear cuts in.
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
            // Still rolling, it brakes to the stop rather than snatching the handbrake.
            if (Smooth && MathF.Abs(v) > 0.5f)
            {
                acceleration = Vehicle.MoveTowards(acceleration, -MaxBraking, MaxJerk * dt);
                return vehicle.PedalsFor(acceleration);
            }
            return new VehicleInput(0f, 0f, 0f, handbrake: true);
        }

        // Pure pursuit: a circle through the vehicle and a point ahead on the path (beyond the end, on its extension).
        // A vehicle turns about its rear axle, so a point ahead of it moves a little into the turn, and round a
        // wider circle: the pursuit works in that point's own direction of travel and steers the rear axle's circle.
        var lookAhead = LookAheadMin + LookAheadTime * MathF.Abs(v);
        var target = PointAt(at + lookAhead, lastDir, out var targetDir);
        if (LateralOffset != 0f) target += new Vector2(targetDir.Y, -targetDir.X) * LateralOffset;
        var f3 = o.Forward;
        var forward = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var r = o.Right;
        var right = Vector2.Normalize(new Vector2(r.X, r.Z));
        var ahead = -vehicle.RearAxle;
        var slip = MathF.Atan(MathF.Tan(vehicle.WheelAngle) / MathF.Max(vehicle.Wheelbase, 0.1f) * ahead);
        var travelRight = right * MathF.Cos(slip) - forward * MathF.Sin(slip);
        var to = target - pos;
        var side = Vector2.Dot(to, travelRight);
        var distSq = MathF.Max(to.LengthSquared(), 1f);
        var curvature = 2f * side / distSq;
        var reach = curvature * ahead;
        var axleCurvature = curvature / MathF.Sqrt(MathF.Max(1f - reach * reach, 0.05f));
        var steer = vehicle.SteerForCurvature(axleCurvature);

        // Not faster than the curve being steered allows, nor than the corners and the end ahead allow, nor the limit.
        var planned = MathF.Min(WantedSpeed(at, MathF.Abs(v)), MathF.Sqrt(CornerAcceleration / MathF.Max(MathF.Abs(curvature), 1e-4f)));
        var wanted = MathF.Min(planned, SpeedLimit);
        if (!Smooth) return Brisk(wanted, planned, v, steer);
        // An acceleration towards the wanted speed, eased in and out as a careful driver works the pedals.
        var want = Math.Clamp((wanted - v) * SpeedGain, -MaxBraking, MaxAcceleration);
        var jerk = MaxJerk;
        // A limit from outside (the car ahead, a stop line) is a braking curve to stay under, not a speed to drift
        // down to: well over it, the driver brakes as firmly and as promptly as it must.
        if (SpeedLimit < planned && v - SpeedLimit > FirmOver)
        {
            want = Math.Clamp((wanted - v) * SpeedGain * 2f, -FirmBraking, MaxAcceleration);
            jerk = MaxJerk * 2.5f;
        }
        // Coming to rest the driver eases off the brake, so the bus settles rather than snatching to a halt.
        want = MathF.Max(want, -MathF.Max(v, 0f) * StopEase);
        acceleration = Vehicle.MoveTowards(acceleration, want, jerk * dt);
        return vehicle.PedalsFor(acceleration, steer);
    }

    /// <summary>The pedals straight from the speed error: a car's driver, who minds no passengers.</summary>
    private VehicleInput Brisk(float wanted, float planned, float v, float steer)
    {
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
    private float WantedSpeed(float at, float speedNow)
    {
        var wanted = cruise;
        var crawl = CrawlKmh / 3.6f;
        // Beyond the distance it takes to brake from cruising speed, nothing ahead can lower the speed here.
        var fastest = MathF.Max(cruise, speedNow);
        var (endLead, cornerLead) = Smooth ? (EndLead, CornerLeadTime) : (0f, 0f);
        var horizon = fastest * fastest / (2f * PlannedBraking)
            + MathF.Max(CornerLead + cornerLead * fastest, ArriveRadius + CrawlDistance + endLead * fastest) + 1f;
        for (var i = segment + 1; i < points.Count; i++)
        {
            var d = along[i] - at;
            if (d > horizon) break;
            var last = i == points.Count - 1;
            // The end is planned a moment early, easing onto the brake takes that long, and the last
            // CrawlDistance is taken at the crawl.
            var arrival = MathF.Max(0f, d - (last ? ArriveRadius + CrawlDistance + endLead * speedNow : CornerLead + cornerLead * speedNow));
            var from = last ? MathF.Min(crawl, cruise) : cornerSpeed[i];
            var allowed = MathF.Sqrt(from * from + 2f * PlannedBraking * arrival);
            wanted = MathF.Min(wanted, allowed);
        }
        return wanted;
    }

    /// <summary>
    /// Speed for the turn at point i: the slower of the bend the path draws through its neighbours some metres
    /// either side (a corner laid out as an arc of close points) and the arc that swings at most
    /// <see cref="CornerCut"/> off a sharp corner point.
    /// </summary>
    private float CornerSpeed(int i)
    {
        if (i == 0) return cruise;
        var speed = cruise;
        var a = i;
        while (a > 0 && along[i] - along[a] < BendSpan) a--;
        var b = i;
        while (b < points.Count - 1 && along[b] - along[i] < BendSpan) b++;
        if (a < i && b > i)
        {
            var ab = points[i] - points[a];
            var bc = points[b] - points[i];
            var ac = points[b] - points[a];
            var cross = MathF.Abs(ab.X * bc.Y - ab.Y * bc.X);
            var denominator = ab.Length() * bc.Length() * ac.Length();
            if (cross > 1e-4f && denominator > 1e-4f)
            {
                var radius = denominator / (2f * cross);
                speed = MathF.Min(speed, MathF.Sqrt(CornerAcceleration * MathF.Max(radius, 4f)));
            }
        }
        var ta = Vector2.Normalize(points[i] - points[i - 1]);
        var tb = Vector2.Normalize(points[i + 1] - points[i]);
        var turn = MathF.Acos(Math.Clamp(Vector2.Dot(ta, tb), -1f, 1f));
        if (turn < 0.05f) return speed;
        var secant = 1f / MathF.Cos(MathF.Min(turn, 2.8f) * 0.5f) - 1f;
        var cut = Math.Clamp(CornerCut / secant, 6f, 2000f);
        return MathF.Min(speed, MathF.Sqrt(CornerAcceleration * cut));
    }

    /// <summary>How far either side of a point its bend is measured, metres.</summary>
    private const float BendSpan = 6f;
}
