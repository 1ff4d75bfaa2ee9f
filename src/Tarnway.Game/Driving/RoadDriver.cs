using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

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
    public const float Stretch = 30f, StreetHalfWidth = 4f;

    public Vector3 At(float x, float z) => Origin + Vector3.Transform(new Vector3(x, 0, z), Rotation);
}

/// <summary>Plans a route from one point to another into a list the caller keeps (and has cleared).</summary>
public delegate void RoutePlanner(Vector3 from, Vector3 to, List<Vector3> into);

/// <summary>
/// One driver on the city's roads, for the automated players and for the traffic: it plans a route along the
/// lanes to a goal, follows its lane (keeping a long vehicle's ends off the outer kerb in wide turns), takes the
/// last short hop straight into the goal once the road has been followed, holds wherever one of its
/// <see cref="Limits"/> says so, and plans again when it stands stuck with nothing holding it. It keeps its
/// buffers, so steady driving and planning again allocate nothing; set it as a vehicle's driver.
/// </summary>
public sealed class RoadDriver : IVehicleDriver
{
    /// <summary>No limit.</summary>
    public const float Free = float.PositiveInfinity;
    /// <summary>Below this speed, km/h, with the engine running and nothing holding it, the vehicle counts as stuck.</summary>
    public const float StuckKmh = 1.5f;

    // Room for a route across the whole city (points are at most 4 m apart), so planning does not grow the lists.
    private const int PathCapacity = 320;

    private readonly PathFollower follower = new(PathCapacity);
    private readonly List<Vector3> path = new(PathCapacity);
    private readonly List<Vector3> shifts = new(PathCapacity);
    private readonly List<IRoadLimit> limits = new();
    private PullIn pullIn;
    private bool pullingIn;
    private Vector3 goal;
    private float stuckTimer;
    private SceneObject? signalsOf;
    private VehicleSignals? signals;
    private Indicator signalled;
    private float clearFor;

    /// <summary>Cruising speed in km/h.</summary>
    public float CruiseKmh { get; set; } = 42f;

    /// <summary>Seconds at a standstill, engine running and nothing holding the vehicle, before the route is planned again.</summary>
    public float StuckSeconds { get; set; } = 4f;

    /// <summary>Plans road routes: the city map's, unless a test drives on open ground.</summary>
    public RoutePlanner Planner { get; set; } = static (from, to, into) => CityMap.Default.Route(from, to, into);

    /// <summary>What may hold the driver back, asked every step; the lowest limit wins.</summary>
    public IList<IRoadLimit> Limits => limits;

    /// <summary>A limit held the vehicle in the last step.</summary>
    public bool Holding { get; private set; }

    /// <summary>The goal of the current route, if there is one.</summary>
    public bool HasGoal { get; private set; }

    public Vector3 Goal => goal;

    /// <summary>The end of the current route has been reached and the vehicle stands there.</summary>
    public bool Arrived => follower.Arrived;

    /// <summary>Routes planned so far, road routes and straight hops.</summary>
    public int Plans { get; private set; }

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
        Planner(vehicle.GameObject.Position, target, path);
        if (pullingIn) LineUp(pullIn, path);
        else path.Add(target);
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
    /// Keeps heading for the goal, once a frame: once the road has been followed a last straight hop into the
    /// goal, and a fresh road route after standing stuck for <see cref="StuckSeconds"/>.
    /// </summary>
    public void Tick(Vehicle vehicle, float dt)
    {
        if (!HasGoal) return;
        if (follower.Arrived)
        {
            path.Clear();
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
        path.Clear();
        follower.SetPath(path, CruiseKmh);
        HasGoal = false;
    }

    /// <summary>The follower's commands, limited by the slowest of the limits; a limit of 0 holds the vehicle.</summary>
    public VehicleInput Drive(Vehicle vehicle, float dt)
    {
        var limit = Free;
        for (var i = 0; i < limits.Count; i++) limit = MathF.Min(limit, limits[i].SpeedLimit(vehicle));
        Holding = limit <= 0f;
        // Held, the follower brings the vehicle to a stop as it would anywhere, and the handbrake keeps it there.
        follower.SpeedLimit = Holding ? 0f : limit;
        var input = follower.Drive(vehicle, dt);
        Signal(vehicle, dt);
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
    private void Signal(Vehicle vehicle, float dt)
    {
        var o = vehicle.GameObject;
        if (!ReferenceEquals(signalsOf, o))
        {
            signalsOf = o;
            signals = o.GetComponent<VehicleSignals>();
            signalled = Indicator.Off;
        }
        if (signals == null) return;
        var wanted = TurnAhead(o);
        // On for a turn ahead: from off, or from its own stalk still showing the other way.
        if (wanted != Indicator.Off && (signals.Indicator == Indicator.Off || signals.Indicator == signalled && signalled != wanted))
        {
            signals.Indicator = wanted;
            signalled = wanted;
        }
        else if (wanted != Indicator.Off && signals.Indicator == wanted && signalled == wanted) signals.HoldForNextTurn();
        if (wanted != Indicator.Off)
        {
            clearFor = 0f;
            return;
        }
        // Its own stalk, left on with no turn ahead for a while (the route changed), goes off; the player's is left alone.
        clearFor += MathF.Abs(vehicle.ForwardSpeed) * dt;
        if (clearFor < ClearMetres || signalled == Indicator.Off) return;
        if (signals.Indicator != signalled)
        {
            signalled = Indicator.Off;
            return;
        }
        if (MathF.Abs(vehicle.WheelAngle) > 0.05f) return;
        signals.Indicator = Indicator.Off;
        signalled = Indicator.Off;
    }

    /// <summary>The way the path turns by <see cref="SignalTurn"/> or more within <see cref="SignalAhead"/> of the vehicle.</summary>
    private Indicator TurnAhead(SceneObject o)
    {
        var points = follower.Points;
        var first = follower.Segment;
        if (follower.Arrived || first + 1 >= points.Count) return Indicator.Off;
        var start = points[first + 1] - points[first];
        if (start.LengthSquared() < 1e-4f) return Indicator.Off;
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
            if (MathF.Abs(turn) >= SignalTurn) return Vector2.Dot(d, right) > 0f ? Indicator.Right : Indicator.Left;
        }
        return Indicator.Off;
    }

    /// <summary>Once stopped, the brake pedal would reverse, so the handbrake holds it instead.</summary>
    private static VehicleInput Hold(Vehicle vehicle, in VehicleInput input) =>
        vehicle.speed > 0.3f ? input with { Throttle = 0f } : new VehicleInput(0f, 0f, input.Steer, handbrake: true);

    private void Follow(Vehicle vehicle, Vector3 target)
    {
        var box = vehicle.GameObject.GetComponent<Collider>();
        if (box != null) KeepEndsInLane(path, box.Size.Z / 2, shifts);
        follower.SetPath(path, CruiseKmh);
        goal = target;
        HasGoal = true;
        stuckTimer = 0f;
        Plans++;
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
