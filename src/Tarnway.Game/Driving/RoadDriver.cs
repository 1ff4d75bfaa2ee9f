using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Stalk = Tarnway.Platform.Vehicles.Indicator;

namespace Tarnway.Game.Driving;

/// <summary>
/// Something on the road that may hold a driver back: an armed fine volume, later the car ahead, a light's
/// colour, a give-way line. A road driver asks each of its limits every physics step.
/// </summary>
public interface IRoadLimit
{
    /// <summary>
    /// The fastest the vehicle may go from here, m/s: <see cref="RoadDriver.Free"/> when nothing limits it,
    /// 0 to hold it (it brakes to a stop and keeps the handbrake on), anything between to follow at that pace.
    /// </summary>
    float SpeedLimit(Vehicle vehicle);
}

/// <summary>
/// Where and how a driver pulls in at the end of its route, in the frame of the place it pulls in to (x across,
/// z along its way): it keeps to x = <see cref="LineUpX"/> until z = <see cref="TurnInAt"/>, then heads for the goal.
/// </summary>
public readonly record struct PullIn(Vector3 Origin, Quaternion Rotation, float LineUpX, float TurnInAt, Vector3 Goal)
{
    /// <summary>How far back along the street the line-up reaches, metres, and how far either side of it counts as the street.</summary>
    public const float Stretch = 22f, StreetHalfWidth = 4f;

    public Vector3 At(float x, float z) => Origin + Vector3.Transform(new Vector3(x, 0, z), Rotation);
}

/// <summary>Plans a route from one point to another into a list the caller keeps (and has cleared).</summary>
public delegate void RoutePlanner(Vector3 from, Vector3 to, List<Vector3> into);

/// <summary>
/// One driver on the city's roads, for the automated players and for the traffic: it plans a route along the
/// lanes to a goal, follows its lane (keeping a long vehicle's ends off the outer kerb in wide turns), takes the
/// last short hop straight into the goal once the road has been followed, holds wherever one of its
/// <see cref="Limits"/> says so, and plans again when it stands stuck with nothing holding it. For the traffic it
/// also carries on to a further goal without stopping (<see cref="ContinueTo"/>), eases out of its lane and back
/// (<see cref="LaneShift"/>: a second lane, or the other side of the road to pass a stopped bus), turns back on
/// a blocked road (<see cref="TurnBack"/>) and shows which way it is about to turn (<see cref="Indicator"/>).
/// It keeps its buffers, so steady driving and planning again allocate nothing; set it as a vehicle's driver.
/// </summary>
public sealed class RoadDriver : IVehicleDriver
{
    /// <summary>No limit.</summary>
    public const float Free = float.PositiveInfinity;
    /// <summary>Below this speed, km/h, with the engine running and nothing holding it, the vehicle counts as stuck.</summary>
    public const float StuckKmh = 1.5f;
    /// <summary>How far ahead a turn is shown by the indicator, metres.</summary>
    public const float IndicateAhead = 38f;
    /// <summary>Sideways speed of a lane change, m/s.</summary>
    public const float ShiftRate = 1.3f;
    private const float NormalLookAhead = 7f;
    private const float ShiftLookAhead = 3.5f;

    // Room for a route across the whole city and one carried on from its end (points are at most 4 m apart),
    // so planning does not grow the lists.
    private const int PathCapacity = 640;
    private const float TurnToIndicate = 0.5f;  // radians of heading change within reach

    private readonly PathFollower follower = new(PathCapacity);
    private readonly List<Vector3> path = new(PathCapacity);
    private readonly List<int> lanes = new(PathCapacity);
    private readonly List<Vector3> extra = new(PathCapacity);
    private readonly List<int> extraLanes = new(PathCapacity);
    private readonly List<Vector3> shifts = new(PathCapacity);
    private readonly List<IRoadLimit> limits = new();
    private PullIn pullIn;
    private bool pullingIn;
    private Vector3 goal;
    private float stuckTimer;
    private SceneObject? signalsOf;
    private VehicleSignals? signals;
    private Stalk signalled;
    private float clearFor;
    private float halfLength = -1f;

    /// <summary>
    /// Drives with passengers in mind (see <see cref="PathFollower.Smooth"/>) or briskly; unset, a bus is driven
    /// smoothly and a car of the traffic briskly.
    /// </summary>
    public bool? Smooth { get; set; }

    /// <summary>Cruising speed in km/h.</summary>
    public float CruiseKmh { get; set; } = 42f;

    /// <summary>Seconds at a standstill, engine running and nothing holding the vehicle, before the route is planned again.</summary>
    public float StuckSeconds { get; set; } = 4f;

    /// <summary>The roads planned on, when no <see cref="Planner"/> is given.</summary>
    public CityMap Map { get; set; } = CityMap.Default;

    /// <summary>Plans routes instead of the map (a test driving on open ground); the lanes of its points are then unknown.</summary>
    public RoutePlanner? Planner { get; set; }

    /// <summary>What may hold the driver back, asked every step; the lowest limit wins.</summary>
    public IList<IRoadLimit> Limits => limits;

    /// <summary>A limit held the vehicle in the last step.</summary>
    public bool Holding { get; private set; }

    /// <summary>The lowest of the limits in the last step, m/s.</summary>
    public float Limit { get; private set; } = Free;

    /// <summary>The goal of the current route, if there is one.</summary>
    public bool HasGoal { get; private set; }

    public Vector3 Goal => goal;

    /// <summary>The end of the current route has been reached and the vehicle stands there.</summary>
    public bool Arrived => follower.Arrived;

    /// <summary>Routes planned so far, road routes and straight hops.</summary>
    public int Plans { get; private set; }

    /// <summary>The points of the route being followed.</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>The index of the path segment the vehicle is on (from point <c>Segment</c> to the next).</summary>
    public int Segment => follower.Segment;

    /// <summary>Path distance left to the end of the route, metres.</summary>
    public float RemainingDistance => follower.RemainingDistance;

    /// <summary>The lane a point of the path lies on (<see cref="CityMap.Lane"/>), or -1 when the planner did not say.</summary>
    public int LaneOf(int point) => point < lanes.Count ? lanes[point] : -1;

    /// <summary>Metres to the left of its lane the driver wants to be; it eases there at <see cref="ShiftRate"/>.</summary>
    public float LaneShift { get; set; }

    /// <summary>Metres to the left of its lane the driver is now.</summary>
    public float Shift => follower.LateralOffset;

    /// <summary>-1 while showing a turn or lane change to the left, 1 to the right, 0 when going straight on.</summary>
    public int Indicator { get; private set; }

    /// <summary>Metres still to reverse, making room (see <see cref="BackOff"/>).</summary>
    public float Backing { get; private set; }

    /// <summary>Reverses slowly and straight for a few metres, then drives on: room for a long vehicle swinging round.</summary>
    public void BackOff(float metres) => Backing = metres;

    /// <summary>Plans a road route from where the vehicle is to a goal and starts along it.</summary>
    public void DriveTo(Vehicle vehicle, Vector3 target)
    {
        pullingIn = false;
        follower.CrawlDistance = 0f;
        follower.CrawlKmh = PathFollower.DefaultCrawlKmh;
        Plan(vehicle, target);
    }

    /// <summary>Pulling in, the last metres to the goal are taken at a walking pace, km/h.</summary>
    public const float PullInCrawlMetres = 10f, PullInCrawlKmh = 3.5f;

    /// <summary>
    /// Plans a road route and pulls in at its end as a bus driver pulls in to a kerb: along the last stretch of
    /// the street the bus keeps to a line clear of the kerb, then turns in, slowly, where the pull-in says.
    /// </summary>
    public void DriveTo(Vehicle vehicle, in PullIn pullIn)
    {
        this.pullIn = pullIn;
        pullingIn = true;
        follower.CrawlDistance = PullInCrawlMetres;
        follower.CrawlKmh = PullInCrawlKmh;
        Plan(vehicle, pullIn.Goal);
    }

    private void Plan(Vehicle vehicle, Vector3 target)
    {
        path.Clear();
        lanes.Clear();
        Plan(vehicle.GameObject.Position, target, path, lanes);
        if (pullingIn)
        {
            // The line-up moves points off their lanes.
            LineUp(pullIn, path);
            lanes.Clear();
        }
        else Append(path, lanes, target);
        Follow(vehicle, target);
    }

    /// <summary>The route's last stretch along the kerb moved onto the line-up, then the turn in to the goal.</summary>
    private static void LineUp(in PullIn p, List<Vector3> route)
    {
        var inverse = Quaternion.Inverse(p.Rotation);
        for (var i = route.Count - 1; i >= 1; i--)
        {
            var local = Vector3.Transform(route[i] - p.Origin, inverse);
            if (MathF.Abs(local.X) > PullIn.StreetHalfWidth || local.Z < -PullIn.Stretch) break;
            if (local.Z >= p.TurnInAt) route.RemoveAt(i);
            else route[i] = p.At(p.LineUpX, local.Z);
        }
        route.Add(p.At(p.LineUpX, p.TurnInAt));
        route.Add(p.Goal);
    }

    /// <summary>
    /// Carries on from the end of the current route to a further goal without stopping there: the road behind
    /// the vehicle is dropped and the new route joins on. With no route it plans afresh.
    /// </summary>
    public void ContinueTo(Vehicle vehicle, Vector3 next)
    {
        if (!HasGoal || follower.Arrived || path.Count < 2)
        {
            DriveTo(vehicle, next);
            return;
        }
        var keepFrom = Math.Min(follower.Segment, path.Count - 2);
        path.RemoveRange(0, keepFrom);
        if (lanes.Count > keepFrom) lanes.RemoveRange(0, keepFrom);
        else lanes.Clear();
        extra.Clear();
        extraLanes.Clear();
        Plan(path[^1], next, extra, extraLanes);
        Append(extra, extraLanes, next);
        if (HalfLength(vehicle) > 0f) KeepEndsInLane(extra, halfLength, shifts);
        var known = lanes.Count == path.Count && extraLanes.Count == extra.Count;
        if (!known) lanes.Clear();
        for (var i = 0; i < extra.Count; i++)
        {
            if (Flat(extra[i] - path[^1]).LengthSquared() < 0.01f) continue;
            path.Add(extra[i]);
            if (known) lanes.Add(extraLanes[i]);
        }
        follower.SetPath(path, CruiseKmh);
        goal = next;
        stuckTimer = 0f;
        Plans++;
    }

    /// <summary>
    /// Turns round where the road is blocked: reversing a little first if asked, a tight half circle across to the
    /// other lane, then a fresh route to the same goal from there. For short vehicles on two-lane roads; the caller
    /// checks the way is clear.
    /// </summary>
    public void TurnBack(Vehicle vehicle, float laneOffset, float reverseFirst = 0f)
    {
        Backing = reverseFirst;
        var o = vehicle.GameObject;
        var f = Flat(o.Forward);
        var forward = new Vector3(f.X, 0, f.Y) / MathF.Max(f.Length(), 1e-4f);
        var p0 = o.Position - forward * reverseFirst;
        var left = -CityMap.RightOf(forward);
        var radius = laneOffset;
        var centre = p0 + left * radius;
        path.Clear();
        lanes.Clear();
        const int Steps = 8;
        for (var i = 0; i <= Steps; i++)
        {
            var a = MathF.PI * i / Steps;
            path.Add(centre - left * (radius * MathF.Cos(a)) + forward * (radius * 1.4f * MathF.Sin(a)));
        }
        var back = path[^1] - forward * 6f;
        path.Add(back);
        extra.Clear();
        extraLanes.Clear();
        Plan(back, goal, extra, extraLanes);
        for (var i = 0; i < extra.Count; i++) path.Add(extra[i]);
        Append(path, lanes, goal);
        lanes.Clear();
        Follow(vehicle, goal);
    }

    /// <summary>
    /// Keeps heading for the goal, once a frame: once the road has been followed a last straight hop into the
    /// goal, and a fresh road route after standing stuck for <see cref="StuckSeconds"/>.
    /// </summary>
    public void Tick(Vehicle vehicle, float dt)
    {
        if (!HasGoal) return;
        Indicator = Signal();
        if (follower.Arrived)
        {
            path.Clear();
            lanes.Clear();
            path.Add(vehicle.GameObject.Position);
            path.Add(goal);
            Follow(vehicle, goal);
        }
        else if (vehicle.EngineOn && vehicle.speed < StuckKmh && !Holding)
        {
            stuckTimer += dt;
            if (stuckTimer > StuckSeconds) Plan(vehicle, goal);
        }
        else stuckTimer = 0f;
    }

    /// <summary>Stops where the vehicle is and forgets the goal.</summary>
    public void Stop()
    {
        Backing = 0f;
        path.Clear();
        lanes.Clear();
        follower.SetPath(path, CruiseKmh);
        HasGoal = false;
        Indicator = 0;
    }

    /// <summary>The follower's commands, limited by the slowest of the limits; a limit of 0 holds the vehicle.</summary>
    public VehicleInput Drive(Vehicle vehicle, float dt)
    {
        if (Backing > 0f)
        {
            // At a standstill the brake pedal drives backwards; gently, and no faster than a walk.
            Backing -= MathF.Max(0f, -vehicle.ForwardSpeed) * dt;
            return vehicle.ForwardSpeed < -1.2f ? new VehicleInput(0f, 0f, 0f) : new VehicleInput(0f, 0.4f, 0f);
        }
        follower.Smooth = Smooth ?? vehicle is not CarMover;
        var limit = Free;
        for (var i = 0; i < limits.Count; i++) limit = MathF.Min(limit, limits[i].SpeedLimit(vehicle));
        Limit = limit;
        Holding = limit <= 0f;
        // Held, the follower brings the vehicle to a stop as it would anywhere, and the handbrake keeps it there.
        follower.SpeedLimit = Holding ? (follower.Smooth ? 0f : Free) : limit;
        var shift = follower.LateralOffset;
        if (shift != LaneShift) follower.LateralOffset = MathF.Abs(LaneShift - shift) <= ShiftRate * dt ? LaneShift : shift + MathF.CopySign(ShiftRate * dt, LaneShift - shift);
        // Out of the lane the driver looks closer ahead, so it gets across in a few metres rather than drifting.
        follower.LookAheadMin = LaneShift != 0f || shift != 0f ? ShiftLookAhead : NormalLookAhead;
        var input = follower.Drive(vehicle, dt);
        WorkStalk(vehicle, dt);
        return Holding ? Hold(vehicle, input) : input;
    }

    /// <summary>How far ahead along its path the driver looks for a turn to signal, metres, and how sharp a turn it signals, radians.</summary>
    public const float SignalAhead = 75f, SignalTurn = 50f * MathF.PI / 180f;
    /// <summary>How far the driver goes with no turn ahead before it puts its stalk back, metres.</summary>
    public const float ClearMetres = 12f;

    /// <summary>
    /// Puts the indicator on for the turn that lies ahead on the path, in good time before the junction, and
    /// holds it on while another turn that way follows; once no turn lies ahead it puts its stalk back.
    /// </summary>
    private void WorkStalk(Vehicle vehicle, float dt)
    {
        var o = vehicle.GameObject;
        if (!ReferenceEquals(signalsOf, o))
        {
            signalsOf = o;
            signals = o.GetComponent<VehicleSignals>();
            signalled = Stalk.Off;
        }
        if (signals == null) return;
        var wanted = TurnAhead(o);
        // On for a turn ahead: from off, or from its own stalk still showing the other way.
        if (wanted != Stalk.Off && (signals.Indicator == Stalk.Off || signals.Indicator == signalled && signalled != wanted))
        {
            signals.Indicator = wanted;
            signalled = wanted;
        }
        else if (wanted != Stalk.Off && signals.Indicator == wanted && signalled == wanted) signals.HoldForNextTurn();
        if (wanted != Stalk.Off)
        {
            clearFor = 0f;
            return;
        }
        // Its own stalk, left on with no turn ahead for a while (the route changed), goes off; the player's is left alone.
        clearFor += MathF.Abs(vehicle.ForwardSpeed) * dt;
        if (clearFor < ClearMetres || signalled == Stalk.Off) return;
        if (signals.Indicator != signalled)
        {
            signalled = Stalk.Off;
            return;
        }
        if (MathF.Abs(vehicle.WheelAngle) > 0.05f) return;
        signals.Indicator = Stalk.Off;
        signalled = Stalk.Off;
    }

    /// <summary>The way the path turns by <see cref="SignalTurn"/> or more within <see cref="SignalAhead"/> of the vehicle.</summary>
    private Stalk TurnAhead(SceneObject o)
    {
        var points = follower.Points;
        var first = follower.Segment;
        if (follower.Arrived || first + 1 >= points.Count) return Stalk.Off;
        var start = points[first + 1] - points[first];
        if (start.LengthSquared() < 1e-4f) return Stalk.Off;
        start = Vector2.Normalize(start);
        var right = Flat(o.Right);
        var at = Flat(o.Position);
        var travelled = Vector2.Distance(at, points[first + 1]);
        for (var i = first + 1; i + 1 < points.Count && travelled < SignalAhead; i++)
        {
            var d = points[i + 1] - points[i];
            var length = d.Length();
            travelled += length;
            if (length < 1e-3f) continue;
            d /= length;
            var turn = MathF.Atan2(start.X * d.Y - start.Y * d.X, Vector2.Dot(start, d));
            if (MathF.Abs(turn) >= SignalTurn) return Vector2.Dot(d, right) > 0f ? Stalk.Right : Stalk.Left;
        }
        return Stalk.Off;
    }

    /// <summary>Once stopped, the brake pedal would reverse, so the handbrake holds it instead.</summary>
    /// <summary>A brisk driver stands on the brake to a stop instead.</summary>
    private VehicleInput Hold(Vehicle vehicle, in VehicleInput input) =>
        !follower.Smooth ? vehicle.speed > 2f ? new VehicleInput(0f, 1f, input.Steer) : new VehicleInput(0f, 0f, input.Steer, handbrake: true)
        : vehicle.speed > 0.3f ? input with { Throttle = 0f } : new VehicleInput(0f, 0f, input.Steer, handbrake: true);

    private void Plan(Vector3 from, Vector3 to, List<Vector3> into, List<int> intoLanes)
    {
        if (Planner is { } planner) planner(from, to, into);
        else Map.Route(from, to, into, intoLanes);
    }

    /// <summary>The goal as the last point, unless the road already ends there; its lane is the last point's.</summary>
    private static void Append(List<Vector3> points, List<int> pointLanes, Vector3 target)
    {
        if (points.Count > 0 && Flat(points[^1] - target).LengthSquared() < 0.01f) return;
        points.Add(target);
        if (pointLanes.Count == points.Count - 1 && pointLanes.Count > 0) pointLanes.Add(pointLanes[^1]);
    }

    private float HalfLength(Vehicle vehicle)
    {
        if (halfLength < 0f) halfLength = vehicle.GameObject.GetComponent<Collider>() is { } box ? box.Size.Z / 2 : 0f;
        return halfLength;
    }

    private void Follow(Vehicle vehicle, Vector3 target)
    {
        halfLength = -1f;
        if (HalfLength(vehicle) > 0f) KeepEndsInLane(path, halfLength, shifts);
        // The follower keeps one point of any that lie on top of each other; so do the lanes.
        for (var i = path.Count - 1; i > 0; i--)
        {
            if (Flat(path[i] - path[i - 1]).LengthSquared() > 0.01f) continue;
            path.RemoveAt(i);
            if (lanes.Count > i) lanes.RemoveAt(i);
        }
        if (lanes.Count != path.Count) lanes.Clear();
        follower.SetPath(path, CruiseKmh);
        goal = target;
        HasGoal = true;
        stuckTimer = 0f;
        Plans++;
    }

    /// <summary>Which way the road bends within reach, or the way a lane change goes.</summary>
    private int Signal()
    {
        var change = LaneShift - follower.LateralOffset;
        if (MathF.Abs(change) > 0.3f) return change > 0 ? -1 : 1;
        var first = follower.Segment;
        if (first + 1 >= path.Count) return 0;
        var turn = 0f;
        var travelled = 0f;
        var previous = Flat(path[first + 1] - path[first]);
        for (var i = first + 1; i + 1 < path.Count && travelled < IndicateAhead; i++)
        {
            var d = Flat(path[i + 1] - path[i]);
            var len = d.Length();
            travelled += len;
            if (len < 1e-3f) continue;
            var cross = previous.X * d.Y - previous.Y * d.X;
            turn += MathF.Atan2(cross, Vector2.Dot(previous, d));
            previous = d;
            if (MathF.Abs(turn) > TurnToIndicate) break;
        }
        // Seen from above with x and z as drawn, a positive turn bends to the vehicle's right.
        return turn > TurnToIndicate ? 1 : turn < -TurnToIndicate ? -1 : 0;
    }

    /// <summary>
    /// The bus turns about its middle, so on a curve both ends swing outwards by about half its length squared
    /// over twice the radius. Where that is more than the lane leaves, the path moves towards the inside of the
    /// curve, so a long bus's ends stay off the outer kerb of a wide turn.
    /// </summary>
    internal static void KeepEndsInLane(List<Vector3> points, float halfLength, List<Vector3> shifts)
    {
        const float MaxShift = 1.2f;    // more brings the inner side onto the inner kerb
        const float KerbMargin = 1.2f;  // a lane's room between a bus side and the kerb, less a little
        const float TightTurn = 14f;
        shifts.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            if (i == 0 || i == points.Count - 1) { shifts.Add(Vector3.Zero); continue; }
            var a = points[Math.Max(0, i - 2)];
            var b = points[i];
            var c = points[Math.Min(points.Count - 1, i + 2)];
            var ab = Flat(b - a);
            var bc = Flat(c - b);
            var ac = Flat(c - a);
            var denominator = ab.Length() * bc.Length() * ac.Length();
            if (denominator < 1e-3f) { shifts.Add(Vector3.Zero); continue; }
            var cross = ab.X * bc.Y - ab.Y * bc.X;
            var curvature = 2f * cross / denominator;
            // Tight turns swing the ends over the free lane beside; wide ones over the far kerb.
            var radius = 1f / MathF.Max(MathF.Abs(curvature), 1e-4f);
            var swing = halfLength * halfLength / (2f * radius);
            var shift = radius < TightTurn ? 0f : Math.Clamp(swing - KerbMargin, 0f, MaxShift);
            // The inside of the curve: the chord's normal on the side the path bends to.
            var normal = Vector2.Normalize(new Vector2(-ac.Y, ac.X)) * MathF.Sign(cross);
            shifts.Add(new Vector3(normal.X, 0f, normal.Y) * shift);
        }
        // Ease the shift in and out over neighbouring points rather than stepping it.
        for (var i = 1; i < points.Count - 1; i++)
        {
            var sum = Vector3.Zero;
            var n = 0;
            for (var k = Math.Max(1, i - 2); k <= Math.Min(points.Count - 2, i + 2); k++) { sum += shifts[k]; n++; }
            points[i] += sum / n;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
