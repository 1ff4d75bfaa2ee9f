using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>
/// The living city of a driving scene: the lights of its junctions, the cars of its traffic and the people on
/// its pavements. Once a frame, after the vehicles have moved, it reads where everything is, works out for
/// every driver on the road (the cars, and the automated driver of the bus when there is one) how fast its road
/// lets it go (the vehicle ahead, the lights, the junction's give-way rules, people on the crossings), keeps as
/// many cars and people around the bus as the traffic setting asks for (they appear out of the player's sight
/// and vanish behind), and walks the people. The cars are never tagged "Player": the route, the rules and the
/// coins take no notice of them.
/// </summary>
public sealed class CityTraffic : Behaviour
{
    /// <summary>Cars are kept in this radius around the bus, metres.</summary>
    public const float CarRadius = 150f;
    /// <summary>People are kept in this radius around the bus, metres.</summary>
    public const float PedestrianRadius = 80f;

    /// <summary>Braking the drivers plan with for the car ahead and the stop line, m/s².</summary>
    private const float Braking = 3f;
    /// <summary>Room left to the vehicle ahead at a standstill, metres.</summary>
    private const float StandingGap = 2.6f;
    /// <summary>The firmest an automated bus brakes for a junction's line, m/s²: its driver's firm braking.</summary>
    private const float PlayerStopBraking = 3f;
    /// <summary>How far ahead a driver looks for what is in its way, metres.</summary>
    private const float LookAhead = 46f;
    private const float SampleStep = 2.4f;
    /// <summary>Metres of driving over which a vehicle gets across to a new lane shift.</summary>
    private const float ShiftDistance = 9f;
    /// <summary>Seconds to a junction within which a vehicle with the way counts as coming.</summary>
    private const float YieldTime = 2.5f;
    /// <summary>Seconds behind something that will not move off before a car goes round it.</summary>
    private const float PassAfter = 5f;
    /// <summary>Seconds giving way at a line after which drivers with the way, still far enough off, let one out.</summary>
    private const float LetOutAfter = 6f;
    /// <summary>Seconds before a car that cannot get round turns back instead.</summary>
    private const float TurnBackAfter = 14f;
    /// <summary>Seconds before a car stuck out of sight gives up and leaves.</summary>
    private const float GiveUpAfter = 40f;
    private const float CallSeconds = 6f;
    /// <summary>How fast a car goes round something in its lane, m/s.</summary>
    private const float PassingSpeed = 5f;

    // Lists filled every frame are made big enough up front, so none grows in the middle of a drive.
    private readonly List<RoadUser> users = new(64);
    private readonly List<int> found = new(64);
    // What the grid finds for the questions asked outside a car's own look ahead (backing off, the people's).
    private readonly List<int> nearby = new(64);
    private readonly BroadGrid grid = new();
    private readonly List<Slot> slots = new();
    private readonly List<int> touchedLanes = new(128);
    private readonly List<int> touchedJunctions = new(64);
    private readonly List<int> nearLoops = new(64);
    private List<RoadUser>[] byLane = Array.Empty<List<RoadUser>>();
    private List<RoadUser>[] approaching = Array.Empty<List<RoadUser>>();
    private List<RoadUser>[] inside = Array.Empty<List<RoadUser>>();
    private GameRandom random = null!;
    private RoadUser? player;
    private bool filled;
    private float spawnWait;
    private float peopleWait;
    private double sceneStart;
    private int frame;

    /// <summary>A place where a car may appear: on a lane, clear of its junctions.</summary>
    private readonly record struct Slot(int Lane, float Along, Vector3 Position);

    /// <summary>The roads the traffic drives; the career city unless a benchmark gives another.</summary>
    public CityMap Map { get; private set; } = CityMap.Default;
    public JunctionMap Junctions { get; private set; } = null!;
    public JunctionSignals Signals { get; private set; } = null!;
    public Pedestrians Walkers { get; private set; } = null!;
    public Sidewalks Walks { get; private set; } = null!;

    /// <summary>The pool of cars, on the road and off it.</summary>
    public IReadOnlyList<TrafficCar> Cars { get; private set; } = Array.Empty<TrafficCar>();

    /// <summary>Every vehicle on the road this frame, the player's bus included.</summary>
    public IReadOnlyList<RoadUser> Users => users;

    /// <summary>The player's bus as a road user, or null when no bus is driven.</summary>
    public RoadUser? Player => player;

    /// <summary>Keeps this many cars on the whole map whatever the setting and wherever the bus is (benchmarks).</summary>
    public int? FixedCars { get; set; }

    /// <summary>Cars and people within their radius of the bus at the last count.</summary>
    public int CarsNear { get; private set; }
    public int PeopleNear { get; private set; }

    /// <summary>The scene's traffic, or null.</summary>
    public static CityTraffic? In(World world)
    {
        foreach (var t in world.BehavioursOf<CityTraffic>()) return t;
        return null;
    }

    /// <summary>Sets the traffic up on its map with a pool of cars and people (called while the scene is built).</summary>
    internal void Setup(CityMap map, IReadOnlyList<TrafficCar> cars, int pedestrianPool)
    {
        Map = map;
        // Picked from while driving, so made now rather than the first time a line bus wants a stop.
        StopSites = map.Sites.Values.Where(s => s.Id[0] == 'S').OrderBy(s => s.Id, StringComparer.Ordinal).ToArray();
        Junctions = JunctionMap.For(map);
        Signals = new JunctionSignals(Junctions);
        Walks = Sidewalks.For(map);
        Walkers = new Pedestrians(Walks, Junctions.Crossings.Count, pedestrianPool);
        Cars = cars;
        foreach (var car in cars) car.Driver.Map = map;
        users.Capacity = Math.Max(users.Capacity, cars.Count + 1);
        // Room for a queue the length of a street, so a jam grows no list.
        byLane = new List<RoadUser>[map.LaneCount];
        for (var i = 0; i < byLane.Length; i++) byLane[i] = new List<RoadUser>(16);
        approaching = new List<RoadUser>[Junctions.Junctions.Count];
        inside = new List<RoadUser>[Junctions.Junctions.Count];
        for (var i = 0; i < approaching.Length; i++)
        {
            approaching[i] = new List<RoadUser>(16);
            inside[i] = new List<RoadUser>(8);
        }
        users.Capacity = cars.Count + 1;
        for (var lane = 0; lane < map.LaneCount; lane++)
        {
            var from = map.KerbStartAlong(lane) + 6f;
            var to = map.StopAlong(lane) - 14f;
            for (var along = from; along <= to; along += 16f) slots.Add(new Slot(lane, along, map.LanePoint(lane, along)));
        }
    }

    public override void onBegin()
    {
        // The traffic draws from the engine's seeded numbers once, so it repeats run after run with the seed.
        random = new GameRandom((int)(Platform.Random.NextULong() & 0x7FFFFFFF));
        Signals.Collect(Host.World);
        sceneStart = Time.time;
    }

    public override void onTick()
    {
        var dt = Time.deltaTime;
        frame++;
        // The lights' cycles count from the scene's start, so every drive of a level meets them alike.
        Signals.Update(Time.time - sceneStart);
        FindPlayer();
        Populate(dt);
        Refresh();
        for (var i = 0; i < users.Count; i++)
        {
            var u = users[i];
            if (u.Driver != null && (u.Car != null || u.Driver.HasGoal)) Limit(u);
            else
            {
                u.Limit = RoadDriver.Free;
                u.Reason = HoldReason.None;
            }
        }
        for (var i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            if (car.Active) Drive(car, dt);
        }
        BreakStandoff(dt);
        Walkers.Update(dt, this, random);
        PopulatePeople();
    }

    // ---- the player's bus ----

    private void FindPlayer()
    {
        var vehicle = VehicleController.CurrentOrNull;
        if (vehicle == null || !vehicle.GameObject.ActiveInHierarchy)
        {
            player = null;
            return;
        }
        if (player == null || player.Vehicle != vehicle)
        {
            player = new RoadUser(vehicle, null, null);
            if (vehicle.GameObject.GetComponent<Collider>() is { } box)
            {
                player.HalfLength = box.Size.Z / 2;
                player.HalfWidth = box.Size.X / 2;
            }
        }
        // Where it stands now, for the cars appearing this frame (the rest is read with everyone else's).
        player.Position = vehicle.GameObject.Position;
        // An automated driver keeps the same road rules as the traffic.
        var driver = vehicle.Driver as RoadDriver;
        if (driver != player.Driver)
        {
            player.Driver?.Limits.Remove(player);
            player.Driver = driver;
            if (driver != null && !driver.Limits.Contains(player)) driver.Limits.Add(player);
        }
    }

    // ---- where everything is ----

    private void Refresh()
    {
        users.Clear();
        for (var i = 0; i < Cars.Count; i++) if (Cars[i].Active) users.Add(Cars[i].User);
        if (player != null) users.Add(player);
        // Only the lists filled last frame need emptying.
        for (var i = 0; i < touchedLanes.Count; i++) byLane[touchedLanes[i]].Clear();
        for (var i = 0; i < touchedJunctions.Count; i++)
        {
            approaching[touchedJunctions[i]].Clear();
            inside[touchedJunctions[i]].Clear();
        }
        touchedLanes.Clear();
        touchedJunctions.Clear();
        grid.Clear();
        fastest = 0f;
        for (var i = 0; i < users.Count; i++)
        {
            var u = users[i];
            Place(u);
            fastest = MathF.Max(fastest, MathF.Abs(u.Speed));
            var reach = new Vector2(MathF.Abs(u.Forward.X) * u.HalfLength + MathF.Abs(u.Forward.Z) * u.HalfWidth, MathF.Abs(u.Forward.Z) * u.HalfLength + MathF.Abs(u.Forward.X) * u.HalfWidth);
            var c = new Vector2(u.Position.X, u.Position.Z);
            grid.Add(c - reach, c + reach);
            if (u.Lane >= 0)
            {
                if (byLane[u.Lane].Count == 0) touchedLanes.Add(u.Lane);
                byLane[u.Lane].Add(u);
            }
            if (u.Junction >= 0 && u.ToStop < 70f)
            {
                Touch(u.Junction);
                approaching[u.Junction].Add(u);
            }
            if (u.InJunction >= 0)
            {
                Touch(u.InJunction);
                inside[u.InJunction].Add(u);
            }
        }
        grid.Build();
        for (var t = 0; t < touchedLanes.Count; t++)
        {
            var list = byLane[touchedLanes[t]];
            // Few to a lane: an insertion sort by how far along they are.
            for (var k = 1; k < list.Count; k++)
            {
                var u = list[k];
                var j = k - 1;
                while (j >= 0 && list[j].Along > u.Along) { list[j + 1] = list[j]; j--; }
                list[j + 1] = u;
            }
        }
    }

    private void Touch(int junction)
    {
        if (approaching[junction].Count == 0 && inside[junction].Count == 0) touchedJunctions.Add(junction);
    }

    /// <summary>Reads a user's place: from its route when its driver knows the lanes, else from where it stands.</summary>
    private void Place(RoadUser u)
    {
        var o = u.Vehicle.GameObject;
        u.Position = o.Position;
        var f = o.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        var len = flat.Length();
        u.Forward = len > 1e-4f ? flat / len : Vector3.UnitZ;
        u.Speed = u.Vehicle.ForwardSpeed;

        var d = u.Driver;
        var lane = -1;
        var next = -1;
        if (d != null && d.HasGoal && d.LaneOf(d.Segment + 1) >= 0)
        {
            var seg = Math.Min(d.Segment + 1, d.Path.Count - 1);
            lane = d.LaneOf(seg);
            // The next lane of the route, looked for again only when the route or the lane changes.
            if (u.ScannedPlan != d.Plans || u.ScannedLane != lane)
            {
                u.ScannedPlan = d.Plans;
                u.ScannedLane = lane;
                u.NextLane = -1;
                for (var k = seg + 1; k < d.Path.Count; k++)
                {
                    var l = d.LaneOf(k);
                    if (l == lane) continue;
                    u.NextLane = l;
                    break;
                }
            }
            next = u.NextLane;
        }
        else
        {
            lane = Map.LocateLane(u.Position, out _);
            if (Vector3.Dot(Map.LaneDirection(lane), u.Forward) < 0f) lane = CityMap.Opposite(lane);
        }
        u.Lane = lane;
        if (u.Way.Lane != lane || u.Way.Next != next) u.Way = WayOf(lane, next);
        ref readonly var way = ref u.Way;
        u.Along = Vector3.Dot(u.Position - way.Origin, way.Heading);
        u.Junction = way.Junction;
        u.Approach = way.Approach;
        u.Movement = way.Movement;
        u.TurnsAcross = way.TurnsAcross;
        u.ToStop = way.Junction >= 0 ? way.HoldAlong - (u.Along + u.HalfLength) : float.MaxValue;

        // Still inside the junction it went into, until its back is out of the box.
        if (u.InJunction >= 0)
        {
            var j = Junctions.Junctions[u.InJunction];
            var stillComing = u.Junction == j.Index;
            if (!stillComing && CityMap.Flat(u.Position - j.Centre).Length() > j.BoxRadius + u.HalfLength) u.InJunction = -1;
        }
        if (u.InJunction < 0 && u.Junction >= 0 && u.ToStop < -0.5f)
        {
            // Over the line without having decided (it appeared there, or a player drives): it is in.
            u.InJunction = u.Junction;
            u.InMovement = u.Movement;
        }
        if (u.IsPlayer && u.Driver == null)
        {
            // A player's way through is not known: in any junction the bus stands in, it may go anywhere.
            u.InJunction = -1;
            for (var k = 0; k < Junctions.Junctions.Count; k++)
            {
                var j = Junctions.Junctions[k];
                var reach = j.BoxRadius + u.HalfLength * 0.5f;
                if (CityMap.Flat(u.Position - j.Centre).LengthSquared() < reach * reach)
                {
                    u.InJunction = k;
                    u.InMovement = -1;
                    break;
                }
            }
        }
    }

    /// <summary>What a lane and the next lane of a route say about the way ahead, looked up on the map.</summary>
    private LaneWay WayOf(int lane, int next)
    {
        var way = new LaneWay(lane, next, Map.LaneOrigin(lane), Map.LaneDirection(lane));
        var junction = Junctions.At(Map.LaneTo(lane));
        var a = junction?.ApproachOf(lane) ?? -1;
        if (junction == null || a < 0) return way;
        way.Junction = junction.Index;
        way.Approach = a;
        way.HoldAlong = junction.Approaches[a].HoldAlong;
        var exit = next >= 0 ? junction.ExitOf(next) : -1;
        if (exit >= 0)
        {
            way.Movement = junction.Movement(a, exit);
            way.TurnsAcross = Vector3.Dot(Map.LaneDirection(next), CityMap.RightOf(Map.LaneDirection(lane))) < -0.3f;
        }
        return way;
    }

    // ---- how fast each driver may go ----

    private void Limit(RoadUser u)
    {
        u.GivingWayTo = null;
        var limit = RoadDriver.Free;
        var reason = HoldReason.None;
        if (u.Car != null && u.Lane >= 0)
        {
            // The street's own pace, and the next street's within braking distance.
            limit = Junctions.Speeds[u.Lane];
        }
        var (distance, leaderSpeed, leader) = Ahead(u);
        u.Leader = leader;
        if (leader != null)
        {
            var follow = Follow(distance - StandingGap, leaderSpeed);
            if (follow < limit)
            {
                limit = follow;
                reason = HoldReason.Vehicle;
            }
        }
        if (PeopleAhead(u) is var people && people < float.MaxValue)
        {
            var stop = Follow(people - u.HalfLength - 1.5f, 0f);
            if (stop < limit)
            {
                limit = stop;
                reason = HoldReason.Pedestrian;
            }
        }
        if (u.Junction >= 0 && u.InJunction != u.Junction)
        {
            var speed = MathF.Max(u.Speed, 0f);
            var decide = speed * speed / (2f * 2.5f) + 9f;
            if (u.ToStop <= decide)
            {
                var j = Junctions.Junctions[u.Junction];
                var why = MayEnter(u, j);
                // The automated bus brakes as gently as its passengers need: a give-way that comes up closer than
                // it can stop would leave it across the line, in the way of the car it gave way to. It goes, and
                // the others see it in.
                var tooClose = why == HoldReason.GiveWay && u.IsPlayer && u.ToStop <= speed * speed / (2f * PlayerStopBraking) + 0.5f;
                if (why != HoldReason.None && !tooClose)
                {
                    var stop = Follow(u.ToStop - 0.4f, 0f);
                    if (stop < limit)
                    {
                        limit = stop;
                        reason = why;
                    }
                }
                else if (tooClose || u.ToStop <= MathF.Max(1.5f, speed * speed / (2f * 4.5f) + 0.5f))
                {
                    // Past the point where it could still stop comfortably: it goes, and the others see it in.
                    u.InJunction = j.Index;
                    u.InMovement = u.Movement;
                    Touch(j.Index);
                    inside[j.Index].Add(u);
                }
            }
        }
        // How long it has stood giving way at this line, for the drivers with the way to let it out.
        u.GaveWayFor = reason == HoldReason.GiveWay && MathF.Abs(u.Speed) < 0.3f ? u.GaveWayFor + Time.deltaTime : 0f;
        // Going round something: at a walk, so it gets across in a few metres.
        if (u.Car is { Passing: true } && limit > PassingSpeed) limit = PassingSpeed;
        if (u.Car is { RoomFor: { } swinging } waiting)
        {
            // Backed off for a long vehicle swinging round: driving on at once would meet its nose again.
            if (swinging.Leader == u && limit > 0f)
            {
                limit = 0f;
                reason = HoldReason.GiveWay;
                u.GivingWayTo = swinging;
            }
            else if (swinging.Leader != u) waiting.RoomFor = null;
        }
        if (u.Car is { AtStop: true })
        {
            limit = 0f;
            reason = HoldReason.Stop;
        }
        u.Limit = limit;
        u.Reason = reason;
    }

    /// <summary>The speed from which a vehicle can still stop within a distance, behind one going at a speed.</summary>
    private static float Follow(float room, float speedAhead)
    {
        if (room <= 0.3f) return speedAhead > 0.5f ? speedAhead * 0.5f : 0f;
        return MathF.Sqrt(speedAhead * speedAhead + 2f * Braking * (room - 0.3f));
    }

    /// <summary>
    /// The first vehicle the driver's front would run into along its way ahead (the lane's next car, one turning
    /// across, a car waiting where a long bus swings its nose, the bus parked half in the lane): how far the
    /// driver's middle can go along its way before its front touches, and how fast the other goes that way.
    /// The front's corners and middle are followed, on the way's heading, in short steps.
    /// </summary>
    private (float Distance, float Speed, RoadUser? Leader) Ahead(RoadUser u)
    {
        var d = u.Driver!;
        var path = d.Path;
        if (path.Count < 2) return (float.MaxValue, 0f, null);
        var shift = d.Shift;
        var start = Math.Clamp(d.Segment, 0, path.Count - 2);
        // The reach of the way ahead and of the front beyond it, for the grid.
        var lo = new Vector2(u.Position.X, u.Position.Z);
        var hi = lo;
        var reach = LookAhead + u.HalfLength;
        // Route points are at most 4 m apart: these reach past the look-ahead.
        var last = Math.Min(path.Count - 1, start + (int)(reach / 3.5f) + 1);
        for (var i = start + 1; i <= last; i++)
        {
            var p = new Vector2(path[i].X, path[i].Z);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        var pad = new Vector2(u.HalfLength + 6f);
        grid.Query(lo - pad, hi + pad, found);
        // Only those not behind the vehicle can be in its way. Going straight on and not easing sideways, nor can
        // one wholly behind its front, alongside: driving on only takes it away (two side by side at a bus stop).
        var fwd0 = u.Forward;
        var ahead = path[Math.Min(path.Count - 1, start + 3)] - u.Position;
        var straight = MathF.Abs(d.LaneShift - shift) < 0.2f && Vector3.Dot(Vector3.Normalize(CityMap.Flat(ahead) + fwd0 * 1e-3f), fwd0) > 0.97f;
        var kept = 0;
        for (var k = 0; k < found.Count; k++)
        {
            var other = users[found[k]];
            if (other == u) continue;
            var rel = other.Position - u.Position;
            var relAhead = rel.X * fwd0.X + rel.Z * fwd0.Z;
            if (relAhead < -(other.HalfLength + 1f)) continue;
            if (straight)
            {
                var cos = MathF.Abs(other.Forward.X * fwd0.X + other.Forward.Z * fwd0.Z);
                var sin = MathF.Abs(other.Forward.X * fwd0.Z - other.Forward.Z * fwd0.X);
                if (relAhead + other.HalfLength * cos + other.HalfWidth * sin < u.HalfLength - 0.3f) continue;
            }
            found[kept++] = found[k];
        }
        if (kept == 0) return (float.MaxValue, 0f, null);
        found.RemoveRange(kept, found.Count - kept);

        var front = u.HalfLength;
        var side = u.HalfWidth;
        // Touching something already, on its own heading (its route may start off a little to one side).
        {
            var fwd = u.Forward;
            var wing = new Vector3(fwd.Z, 0, -fwd.X) * side;
            var nose = u.Position + fwd * front;
            var flank = u.Position + fwd * (front * 0.5f);
            for (var k = 0; k < found.Count; k++)
            {
                var other = users[found[k]];
                if (other.Covers(nose, 0.15f, 0.15f) || other.Covers(nose + wing, 0.15f, 0.15f) || other.Covers(nose - wing, 0.15f, 0.15f)
                    || other.Covers(flank + wing, 0.15f, 0.15f) || other.Covers(flank - wing, 0.15f, 0.15f)) return (0f, 0f, other);
            }
        }
        var along = 0f;
        // The way is followed from the path's line, on which the vehicle may not stand yet: it eases across to
        // its lane shift over a few metres, as it steers.
        var segStart = path[start];
        var segDir = CityMap.Flat(path[start + 1] - segStart);
        var segLength = segDir.Length();
        var lateralNow = segLength > 1e-3f ? Vector3.Dot(u.Position - segStart, new Vector3(segDir.Z, 0, -segDir.X) / segLength) : shift;
        var from = u.Position - (segLength > 1e-3f ? new Vector3(segDir.Z, 0, -segDir.X) / segLength * lateralNow : Vector3.Zero);
        var first = true;
        for (var i = start + 1; i < path.Count && along < LookAhead; i++)
        {
            var to = path[i];
            var seg = CityMap.Flat(to - from);
            var length = seg.Length();
            if (length < 1e-3f) continue;
            var dir = seg / length;
            var left = new Vector3(dir.Z, 0, -dir.X);
            for (var t = first ? 0f : SampleStep; t <= length + 1e-3f; t += SampleStep)
            {
                first = false;
                var distance = along + t;
                if (distance > LookAhead) break;
                var offset = left * (lateralNow + (shift - lateralNow) * MathF.Min(1f, distance / ShiftDistance));
                var nose = from + dir * (t + front) + offset;
                var flank = from + dir * (t + front * 0.5f) + offset;
                var wing = left * side;
                for (var k = 0; k < found.Count; k++)
                {
                    var other = users[found[k]];
                    var near = other.HalfLength + front + side + 2f;
                    if ((nose - other.Position).LengthSquared() > near * near) continue;
                    if (!Hits(other, nose, flank, wing)) continue;
                    // Closer in on where the front first touches, between the last step and this one.
                    var clear = MathF.Max(0f, t - SampleStep);
                    var hit = t;
                    for (var r = 0; r < 3; r++)
                    {
                        var mid = (clear + hit) / 2f;
                        var at = left * (lateralNow + (shift - lateralNow) * MathF.Min(1f, (along + mid) / ShiftDistance));
                        if (Hits(other, from + dir * (mid + front) + at, from + dir * (mid + front * 0.5f) + at, wing)) hit = mid;
                        else clear = mid;
                    }
                    var speed = MathF.Max(0f, other.Speed * Vector3.Dot(other.Forward, dir));
                    return (along + hit, speed, other);
                }
            }
            along += length;
            from = to;
        }
        return (float.MaxValue, 0f, null);
    }

    /// <summary>The front, its corners or the sides of the front half (which a long bus swings out in a turn) on another's footprint.</summary>
    private static bool Hits(RoadUser other, Vector3 nose, Vector3 flank, Vector3 wing) =>
        other.Covers(nose, 0.35f, 0.4f) || other.Covers(nose + wing, 0.3f, 0.4f) || other.Covers(nose - wing, 0.3f, 0.4f)
        || other.Covers(flank + wing, 0.3f, 0.3f) || other.Covers(flank - wing, 0.3f, 0.3f);

    /// <summary>How far along the way ahead someone stands on the road, within reach; infinity when no one.</summary>
    private float PeopleAhead(RoadUser u)
    {
        var people = Walkers.OnRoad;
        var best = float.MaxValue;
        var reach = u.HalfLength + 14f;
        for (var i = 0; i < people.Count; i++)
        {
            var p = people[i];
            var d = p.Position - u.Position;
            var ahead = d.X * u.Forward.X + d.Z * u.Forward.Z;
            if (ahead < 0f || ahead > reach) continue;
            var across = MathF.Abs(d.X * u.Forward.Z - d.Z * u.Forward.X);
            if (across < u.HalfWidth + 1.4f) best = MathF.Min(best, ahead);
        }
        return best;
    }

    /// <summary>Why a driver may not go into a junction now; <see cref="HoldReason.None"/> when it may.</summary>
    private HoldReason MayEnter(RoadUser u, Junction j)
    {
        var a = u.Approach;
        u.GivingWayTo = null;
        var lit = Signals.Lit(j.Index);
        var state = lit ? Signals.State(j.Index, a) : SignalState.Off;
        if (state == SignalState.Red) return HoldReason.Light;
        if (state == SignalState.Amber)
        {
            var v = MathF.Max(u.Speed, 0f);
            if (u.ToStop > v * v / (2f * 4f) + 1f) return HoldReason.Light;
        }

        // Someone already in the junction on a way that crosses this one.
        var ins = inside[j.Index];
        for (var i = 0; i < ins.Count; i++)
        {
            var other = ins[i];
            if (other == u) continue;
            if (!Crosses(j, u, other)) continue;
            u.GivingWayTo = other;
            return HoldReason.GiveWay;
        }

        // People on the crossings on the way in and the way out, in its lane or walking towards it.
        var lane = j.Approaches[a].Lane;
        var band = u.HalfWidth + 1.2f;
        if (j.CrossingOn(lane) is { } entry && Walkers.InWay(entry, LaneAt(lane, entry), band)) return HoldReason.Pedestrian;
        var exitLane = u.Movement >= 0 ? j.Exits[u.Movement % j.Exits.Length] : -1;
        if (exitLane >= 0 && j.CrossingOn(exitLane) is { } exit && Walkers.InWay(exit, LaneAt(exitLane, exit), band)) return HoldReason.Pedestrian;

        // Room on the far side: nobody goes in only to stop across the junction.
        if (exitLane >= 0 && byLane[exitLane].Count > 0)
        {
            var first = byLane[exitLane][0];
            if (first != u && first.Along - first.HalfLength < j.BoxRadius + 2f * u.HalfLength + 3f && first.Speed < 2.5f)
            {
                u.GivingWayTo = first;
                return HoldReason.GiveWay;
            }
        }

        // Those coming on a way that crosses this one and that have the way.
        var coming = approaching[j.Index];
        // One that has stood long at its line giving way is let out by drivers still far enough off to stop gently.
        var v0 = MathF.Max(u.Speed, 0f);
        if (u.Driver != null && u.GaveWayFor <= LetOutAfter && u.ToStop > v0 * v0 / (2f * 2.5f) + 5f)
        {
            for (var i = 0; i < coming.Count; i++)
            {
                var other = coming[i];
                if (other == u || other.Approach == a || other.GaveWayFor <= LetOutAfter || other.ToStop > 3f) continue;
                if (other.Movement >= 0 && u.Movement >= 0 && !j.Conflicts(u.Movement, other.Movement)) continue;
                u.GivingWayTo = other;
                return HoldReason.GiveWay;
            }
        }
        for (var i = 0; i < coming.Count; i++)
        {
            var other = coming[i];
            if (other == u || other.Approach == a || other.InJunction == j.Index) continue;
            if (!HasWay(j, other, u, lit)) continue;
            if (other.Movement >= 0 && u.Movement >= 0 && !j.Conflicts(u.Movement, other.Movement)) continue;
            var near = other.ToStop < 6f;
            var soon = other.Speed > 1f && other.ToStop / other.Speed < YieldTime;
            if (!near && !soon) continue;
            // One standing at its red will not come, nor one held at its line by something else: if it moves
            // off once this one has gone in, it finds this one in the junction and waits.
            if (lit && Signals.State(j.Index, other.Approach) == SignalState.Red) continue;
            // A player's bus standing still is not coming either, until it moves.
            if (other.Speed < 0.5f && (other.Reason != HoldReason.None || other.Driver == null)) continue;
            // After a long wait at the line, one still far enough off to stop gently lets this one out: it will
            // find this one in the junction and wait.
            if (u.GaveWayFor > LetOutAfter && other.Driver != null && other.ToStop > other.Speed * other.Speed / (2f * 2.5f) + 5f) continue;
            u.GivingWayTo = other;
            return HoldReason.GiveWay;
        }
        return HoldReason.None;
    }

    /// <summary>A lane's centre where it runs over a crossing.</summary>
    private Vector3 LaneAt(int lane, Crossing crossing) => Map.LanePoint(lane, Map.AlongLane(lane, crossing.Centre));

    /// <summary>Whether two users' ways through a junction cross (an unknown way may cross any from another side).</summary>
    private static bool Crosses(Junction j, RoadUser u, RoadUser other)
    {
        if (u.Movement >= 0 && other.InMovement >= 0)
        {
            if (!j.Conflicts(u.Movement, other.InMovement)) return false;
            // Once its back is past where the two ways meet, it is out of this one's way.
            return j.Progress(other.InMovement, other.Position) - other.HalfLength < j.ClearAfter(u.Movement, other.InMovement) + 1f;
        }
        if (other.IsPlayer && other.Driver == null && u.Movement >= 0)
        {
            // The player's bus in the junction: whether it stands on this way through.
            var way = j.Way(u.Movement);
            for (var i = 0; i < way.Count; i += 2)
            {
                if (other.Covers(way[i], u.HalfWidth + 0.6f, 1f)) return true;
            }
            return false;
        }
        return other.Approach != u.Approach;
    }

    /// <summary>Whether <paramref name="other"/> has the way over <paramref name="u"/> at a junction.</summary>
    private bool HasWay(Junction j, RoadUser other, RoadUser u, bool lit)
    {
        var mine = j.Approaches[u.Approach];
        var theirs = j.Approaches[other.Approach];
        if (lit)
        {
            var sm = Signals.State(j.Index, u.Approach);
            var so = Signals.State(j.Index, other.Approach);
            if (so == SignalState.Red) return false;
            if (sm == SignalState.GiveWay) return so is SignalState.Green or SignalState.Amber;
            if (so == SignalState.GiveWay) return false;
        }
        else
        {
            if (theirs.Major && !mine.Major) return true;
            if (!theirs.Major && mine.Major) return false;
        }
        // Between two with the same standing, the one turning across the other's way waits.
        if (u.TurnsAcross != other.TurnsAcross) return u.TurnsAcross;
        return other.Approach < u.Approach;
    }

    // ---- the cars' own decisions ----

    private void Drive(TrafficCar car, float dt)
    {
        var u = car.User;
        var d = car.Driver;
        car.Age += dt;
        car.WheelTurn += u.Speed * dt / car.Build.WheelRadius;
        var input = car.Mover.LastInput;
        car.Braking = input.Brake > 0.05f || input.Handbrake || (u.Limit < 1f && u.Speed < 1f);

        // The player's bus is to call where this line bus is heading: it calls somewhere else.
        if (car.Kind == CarKind.Bus && !car.Kept && car.Dwell <= 0f && d.HasGoal && !d.Arrived && Calling(d.Goal)) NextStop(car);
        if (car.Kind == CarKind.Bus && !car.Kept && d.Arrived && car.Dwell <= 0f && !car.Passing)
        {
            // At its stop: doors open for a few seconds, then on to the next.
            car.Dwell = CallSeconds;
        }
        if (car.Dwell > 0f)
        {
            car.Dwell -= dt;
            if (car.Dwell <= 0f) NextStop(car);
            return;
        }

        // A car put on the road by hand stops at its goal.
        if (car.Kept && d.Arrived) return;
        MakeRoom(car, dt);
        GetRound(car, dt);
        if (car.Kind != CarKind.Bus && !car.Kept && d.RemainingDistance < 40f && d.HasGoal) d.ContinueTo(car.Mover, Destination(d.Goal));
        d.Tick(car.Mover, dt);
    }

    /// <summary>
    /// A car standing behind something that will not move off by itself (the player's bus at a stop or parked
    /// across the lane, a line bus calling) squeezes past when there is room in its half of the road, uses the
    /// boulevard's second lane, goes round on the other side when that is clear, or in the end turns back.
    /// </summary>
    private void GetRound(TrafficCar car, float dt)
    {
        var u = car.User;
        var d = car.Driver;
        var leader = u.Leader;
        if (car.Passing)
        {
            // Stuck half way out: back off again for a longer run at it.
            car.Blocked = u.Reason == HoldReason.Vehicle && MathF.Abs(u.Speed) < 0.3f ? car.Blocked + dt : 0f;
            if (car.Blocked > 3f && car.PassingWhom is { } whom && d.Backing <= 0f)
            {
                RunUp(car, whom);
                car.Blocked = 0f;
            }
            // Back into the lane once what it went round is behind it (or has gone), or where the junction comes.
            var passed = car.PassingWhom;
            var behind = passed == null || !(passed == player || passed.Car is { Active: true }) || Vector3.Dot(passed.Position - u.Position, u.Forward) < -(passed.HalfLength + u.HalfLength + 2f);
            if (behind || u.Junction >= 0 && u.ToStop < u.HalfLength + 4f)
            {
                car.Passing = false;
                car.PassingWhom = null;
                d.LaneShift = 0f;
            }
            return;
        }
        var stuck = leader != null && u.Reason == HoldReason.Vehicle && MathF.Abs(u.Speed) < 0.4f && IsFixture(leader);
        car.Blocked = stuck ? car.Blocked + dt : 0f;
        if (car.Blocked < PassAfter) return;

        var laneOffset = Map.EdgeOf(u.Lane).LaneOffset;
        var need = Lateral(u, leader!);
        var room = Map.EdgeOf(u.Lane).IsBoulevard ? laneOffset - Map.EdgeOf(u.Lane).Median / 2 - u.HalfWidth - 0.3f : laneOffset - u.HalfWidth + 0.3f;
        // Past it and back in the lane before the junction ahead.
        var beyond = Vector3.Dot(leader!.Position - u.Position, u.Forward) + leader.HalfLength + 2f * u.HalfLength + 3f;
        var clearAhead = u.Junction < 0 || beyond < u.ToStop + u.HalfLength;
        if (clearAhead && need <= room)
        {
            car.Passing = true;
            car.PassingWhom = leader;
            d.LaneShift = need;
            car.Blocked = 0f;
            RunUp(car, leader);
            return;
        }
        var opposite = CityMap.Opposite(u.Lane);
        if (clearAhead && !Map.EdgeOf(u.Lane).IsBoulevard && need <= 2f * laneOffset + 0.5f && OncomingClear(u, opposite, 80f, leader))
        {
            car.Passing = true;
            car.PassingWhom = leader;
            d.LaneShift = MathF.Max(need, 2f * laneOffset);
            car.Blocked = 0f;
            return;
        }
        if (car.Blocked > TurnBackAfter && car.Build.CanTurnBack && !Map.EdgeOf(u.Lane).IsBoulevard && OncomingClear(u, opposite, 35f, leader))
        {
            // Back off first, clear of what blocks the road, then round in one sweep.
            d.TurnBack(car.Mover, laneOffset, MathF.Min(4f, MathF.Max(0f, RoomBehind(u) - 1f)));
            car.Blocked = 0f;
        }
    }

    /// <summary>
    /// A car standing in the way of a vehicle turning through a junction (a long bus's nose swings over the
    /// stop line of the road it turns into), or of a long vehicle swinging round a bend, backs off a few
    /// metres, if there is room behind it.
    /// </summary>
    private void MakeRoom(TrafficCar car, float dt)
    {
        var u = car.User;
        car.RoomWait = MathF.Max(0f, car.RoomWait - dt);
        if (car.RoomWait > 0f || car.Driver.Backing > 0f || MathF.Abs(u.Speed) > 0.3f) return;
        Near(u.Position, u.HalfLength + RoomReach);
        for (var k = 0; k < nearby.Count; k++)
        {
            var other = users[nearby[k]];
            if (other == u || MathF.Abs(other.Speed) > 0.5f) continue;
            // The player's bus standing unheld with this car waiting right behind it: an articulated bus's rear
            // section, swung round a bend, is pinned against the car, and only the car can give it room.
            var pinning = other.IsPlayer && other.Driver != null && other.Limit > 0.5f && u.Leader == other && u.Reason == HoldReason.Vehicle
                && CityMap.Flat(other.Position - u.Position).Length() < 2f * other.HalfLength + u.HalfLength + 2f;
            if (pinning && RoomBehind(u) >= 1.5f)
            {
                car.Driver.BackOff(MathF.Min(6f, RoomBehind(u) - 1f));
                car.RoomWait = 8f;
                return;
            }
            // Someone stuck in a junction, or a long vehicle swinging round a bend with this one in its way.
            if (other.InJunction < 0 && !(other.HalfLength > 4f && other.Leader == u)) continue;
            if (Vector3.Dot(other.Forward, u.Forward) > 0.85f) continue;
            // It stands in the other's way, or against its side.
            if (other.Leader != u && !other.Touches(u, 0.25f)) continue;
            var room = RoomBehind(u);
            if (room < 1.5f) return;
            // Further for a long vehicle, whose nose sweeps wider.
            car.Driver.BackOff(MathF.Min(other.HalfLength > 4f ? 6f : 3.5f, room - 1f));
            car.RoomWait = 8f;
            if (other.HalfLength > 4f && other.Leader == u) car.RoomFor = other;
            return;
        }
    }

    /// <summary>How far round a standing car those it may be in the way of are looked for, beyond its own length.</summary>
    private const float RoomReach = 20f;
    /// <summary>Up to this many users, the questions below walk them all rather than ask the grid.</summary>
    private const int WalkAllUpTo = 48;

    /// <summary>The users (by index) whose boxes, as filed this frame, come within a reach of a point.</summary>
    private void Near(Vector3 at, float reach)
    {
        // A street's worth of users is quicker walked than looked up.
        if (users.Count <= WalkAllUpTo)
        {
            nearby.Clear();
            for (var i = 0; i < users.Count; i++) nearby.Add(i);
            return;
        }
        // A frame's moves carry no one more than a metre from where it was filed.
        var r = new Vector2(reach + 1f);
        var c = new Vector2(at.X, at.Z);
        grid.Query(c - r, c + r, nearby);
    }

    /// <summary>Seconds an automated bus and a car have stood each in the other's way.</summary>
    private float standoff;
    private const float StandoffSeconds = 6f, StandoffBackOff = 4f;

    /// <summary>
    /// An automated bus and a car that stand each in the other's way (a long bus swung over a car waiting at its
    /// line, with no room behind the car to back off): the bus backs off a few metres and lets the car go first.
    /// </summary>
    private void BreakStandoff(float dt)
    {
        var u = player;
        if (u?.Driver is not { HasGoal: true } d || MathF.Abs(u.Speed) > 0.3f || d.Backing > 0f)
        {
            standoff = 0f;
            return;
        }
        var stuck = u.Reason == HoldReason.Vehicle && u.Leader is { } l && l.Leader == u && MathF.Abs(l.Speed) < 0.3f;
        standoff = stuck ? standoff + dt : 0f;
        if (standoff < StandoffSeconds) return;
        standoff = 0f;
        var room = RoomBehind(u);
        if (room >= 1.5f) d.BackOff(MathF.Min(StandoffBackOff, room - 1f));
    }

    /// <summary>Metres free behind a user in its lane.</summary>
    private float RoomBehind(RoadUser u)
    {
        if (u.Lane < 0) return 0f;
        var list = byLane[u.Lane];
        var room = 20f;
        for (var i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == u || other.Along > u.Along) continue;
            room = MathF.Min(room, u.Along - u.HalfLength - (other.Along + other.HalfLength));
        }
        return room;
    }

    /// <summary>Backs off until there is room to steer out round what is ahead before reaching it.</summary>
    private void RunUp(TrafficCar car, RoadUser ahead)
    {
        var u = car.User;
        var gap = Vector3.Dot(ahead.Position - u.Position, u.Forward) - ahead.HalfLength - u.HalfLength;
        var want = ShiftDistance;
        if (gap < want) car.Driver.BackOff(MathF.Min(want - gap, MathF.Max(0f, RoomBehind(u) - 1f)));
    }

    /// <summary>Something that stands for its own reasons: the player's bus, or a line bus calling at a stop.</summary>
    private static bool IsFixture(RoadUser leader) =>
        (leader.IsPlayer && MathF.Abs(leader.Speed) < 0.3f && leader.Limit > 0.5f) || leader.Car is { AtStop: true };

    /// <summary>How far left of its lane a car must be to pass beside another.</summary>
    private static float Lateral(RoadUser u, RoadUser other)
    {
        var left = new Vector3(u.Forward.Z, 0, -u.Forward.X);
        var centre = Vector3.Dot(other.Position - u.Position, left);
        // The other's footprint seen across this lane.
        var cos = MathF.Abs(Vector3.Dot(other.Forward, u.Forward));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var halfAcross = other.HalfWidth * cos + other.HalfLength * sin;
        return centre + halfAcross + u.HalfWidth + 0.8f;
    }

    /// <summary>No one coming the other way within a distance, nor standing there (but what blocks this lane, if given).</summary>
    private bool OncomingClear(RoadUser u, int lane, float distance, RoadUser? blocker = null)
    {
        var mine = Map.LaneLength(u.Lane) - u.Along;
        var list = byLane[lane];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == blocker) continue;
            var along = list[i].Along;
            if (along > mine - distance && along < mine + 12f) return false;
        }
        return true;
    }

    private void NextStop(TrafficCar car)
    {
        var stop = StopSites.Length > 0 ? RandomStop() : null;
        if (stop != null) car.Driver.DriveTo(car.Mover, stop.Bus.Position);
        else car.Driver.DriveTo(car.Mover, Destination(car.Object.Position));
    }

    private KerbSite? RandomStop()
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var site = StopSites[random.Range(0, StopSites.Length)];
            // Not where the player's bus is about to call, so a line bus never takes its stop from it.
            if (player != null && CityMap.Flat(site.Bus.Position - player.Position).Length() < 90f || Calling(site.Bus.Position)) continue;
            return site;
        }
        return null;
    }

    private KerbSite[] StopSites { get; set; } = [];

    /// <summary>The route targets the player's bus calls at: a line bus keeps off the kerb of the one that is on.</summary>
    internal List<SceneObject> Calls { get; } = new();

    private bool Calling(Vector3 kerb)
    {
        for (var i = 0; i < Calls.Count; i++)
        {
            if (Calls[i].ActiveInHierarchy && CityMap.Flat(Calls[i].Position - kerb).LengthSquared() < 30f * 30f) return true;
        }
        return false;
    }

    /// <summary>
    /// How far a car's next goal may lie from where it sets off, as the crow flies, metres: anywhere in the career
    /// city (the first draw always is), a drive across a district of a bigger one, so that a route fits the
    /// driver's lists and the cars spread over the whole map rather than all crossing its middle.
    /// </summary>
    private const float DestinationReach = 700f;
    private const int DestinationDraws = 64;

    /// <summary>Somewhere to drive to from a point: a lane a little way off.</summary>
    private Vector3 Destination(Vector3 from)
    {
        var best = slots[random.Range(0, slots.Count)].Position;
        var bestDistance = CityMap.Flat(best - from).LengthSquared();
        // Drawn again while out of reach; a car in a corner of a big map settles for the nearest of its draws.
        for (var draw = 1; draw < DestinationDraws && bestDistance > DestinationReach * DestinationReach; draw++)
        {
            var p = slots[random.Range(0, slots.Count)].Position;
            var distance = CityMap.Flat(p - from).LengthSquared();
            if (distance >= bestDistance) continue;
            best = p;
            bestDistance = distance;
        }
        return best;
    }

    // ---- keeping the streets busy ----

    private Vector3 Focus => player?.Position ?? Vector3.Zero;

    private void Populate(float dt)
    {
        var target = FixedCars ?? TrafficSettings.Cars(TrafficSettings.Density);
        var whole = FixedCars != null;
        var focus = Focus;
        var near = 0;
        for (var i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            if (!car.Active) continue;
            var distance = CityMap.Flat(car.Object.Position - focus).Length();
            if (distance < CarRadius) near++;
            if (whole || car.Kept || ((frame + car.Stagger) & 7) != 0) continue;
            var hidden = Hidden(car.Object.Position, car.Build.Size.Z);
            var leave = distance > CarRadius + 15f && hidden
                || distance > 280f
                || car.Blocked > GiveUpAfter && hidden
                || car.Age > 1f && near > target + Math.Max(1, target / 6) && hidden && distance > 60f;
            if (!leave) continue;
            if (distance < CarRadius) near--;
            Vanish(car);
        }
        CarsNear = near;

        spawnWait -= dt;
        var wanted = whole ? target - Active() : target - near;
        if (wanted <= 0) return;
        var first = !filled;
        if (!first && spawnWait > 0f) return;
        spawnWait = 0.1f;
        var tries = first ? Math.Max(400, wanted * 6) : 10;
        for (var t = 0; t < tries && wanted > 0; t++)
        {
            var slot = slots[random.Range(0, slots.Count)];
            if (!whole)
            {
                var distance = CityMap.Flat(slot.Position - focus).Length();
                if (distance > CarRadius - 5f || distance < (first ? 25f : 45f)) continue;
                if (!first && !Hidden(slot.Position, 12f)) continue;
            }
            if (Crowded(slot.Position, 16f)) continue;
            if (!Appear(slot)) break;
            wanted--;
            if (!first)
            {
                spawnWait = 0.15f;
                break;
            }
        }
        filled = true;
    }

    private int Active()
    {
        var n = 0;
        for (var i = 0; i < Cars.Count; i++) if (Cars[i].Active) n++;
        return n;
    }

    private bool Crowded(Vector3 p, float room)
    {
        for (var i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            if (car.Active && CityMap.Flat(car.Object.Position - p).LengthSquared() < room * room) return true;
        }
        return player != null && CityMap.Flat(player.Position - p).LengthSquared() < (room + player.HalfLength) * (room + player.HalfLength);
    }

    /// <summary>
    /// Puts a car of a kind on a lane, a distance along it, heading for a goal where it stops: kept on the road
    /// whatever the setting until <see cref="TakeOff"/> (set pieces and tests). Null when the pool is empty.
    /// </summary>
    public TrafficCar? Place(int lane, float along, Vector3 goal, CarKind kind = CarKind.Saloon)
    {
        var car = FreeCar();
        if (car == null) return null;
        PutOn(car, kind, lane, Map.LanePoint(lane, along), goal);
        car.Kept = true;
        return car;
    }

    /// <summary>The traffic's own random numbers (seeded from the engine's), for set pieces that put people out.</summary>
    public GameRandom Random => random;

    /// <summary>Takes a car off the road, back into the pool.</summary>
    public void TakeOff(TrafficCar car) => Vanish(car);

    private TrafficCar? FreeCar()
    {
        for (var i = 0; i < Cars.Count; i++)
        {
            if (!Cars[i].Active) return Cars[i];
        }
        return null;
    }

    private bool Appear(Slot slot)
    {
        var car = FreeCar();
        if (car == null) return false;
        var kind = PickKind();
        var goal = kind == CarKind.Bus && RandomStop() is { } stop ? stop.Bus.Position : Destination(slot.Position);
        PutOn(car, kind, slot.Lane, slot.Position, goal);
        return true;
    }

    private void PutOn(TrafficCar car, CarKind kind, int lane, Vector3 at, Vector3 goal)
    {
        var build = CarBuild.Of(kind);
        car.Kind = kind;
        car.Paint = TrafficPaints.For(kind, random);
        car.Box.Size = build.Size;
        car.Box.Center = new Vector3(0, build.Size.Y / 2, 0);
        car.User.HalfLength = build.Size.Z / 2;
        car.User.HalfWidth = build.Size.X / 2;
        var m = car.Mover;
        m.Wheelbase = build.Wheelbase;
        m.Acceleration = build.Acceleration;
        m.MaxSpeedKmh = 60f;
        var dir = Map.LaneDirection(lane);
        car.Object.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        car.Object.SetActive(true);
        m.Halt();
        car.Active = true;
        car.Age = 0f;
        car.Blocked = 0f;
        car.Dwell = 0f;
        car.Passing = false;
        car.PassingWhom = null;
        car.RoomFor = null;
        car.WheelTurn = 0f;
        car.Stagger = random.Range(0, 8);
        car.User.InJunction = -1;
        car.User.Limit = 0f;
        car.Driver.LaneShift = 0f;
        car.Kept = false;
        car.Driver.DriveTo(m, goal);
    }

    private CarKind PickKind()
    {
        var buses = 0;
        for (var i = 0; i < Cars.Count; i++) if (Cars[i].Active && Cars[i].Kind == CarKind.Bus) buses++;
        while (true)
        {
            var r = random.Value;
            foreach (var build in CarBuild.All)
            {
                r -= build.Share;
                if (r > 0f) continue;
                // Two line buses about are enough, and the map must have stops for them to call at.
                if (build.Kind == CarKind.Bus && (buses >= 2 || StopSites.Length == 0)) break;
                return build.Kind;
            }
        }
    }

    private static void Vanish(TrafficCar car)
    {
        car.Active = false;
        car.Driver.Stop();
        car.Driver.LaneShift = 0f;
        car.User.InJunction = -1;
        car.Object.SetActive(false);
    }

    // ---- people ----

    private void PopulatePeople()
    {
        var target = FixedCars != null ? 0 : TrafficSettings.Pedestrians(TrafficSettings.Density);
        var focus = Focus;
        var near = 0;
        var people = Walkers.People;
        for (var i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (!p.Active) continue;
            var distance = CityMap.Flat(p.Position - focus).Length();
            if (distance < PedestrianRadius) near++;
            if (((frame + p.Stagger) & 15) != 0 || p.OnRoad || p.Kept) continue;
            var leave = distance > PedestrianRadius + 12f && Hidden(p.Position, 1f) || distance > 160f
                || near > target + Math.Max(1, target / 6) && distance > 40f && Hidden(p.Position, 1f);
            if (!leave) continue;
            if (distance < PedestrianRadius) near--;
            Pedestrians.Remove(p);
        }
        PeopleNear = near;
        var wanted = target - near;
        if (wanted <= 0) return;
        var first = frame <= 1;
        var loops = Walks.Loops;
        // The blocks whose walks come within reach, looked for again twice a second.
        peopleWait -= Time.deltaTime;
        if (first || peopleWait <= 0f)
        {
            peopleWait = 0.5f;
            nearLoops.Clear();
            for (var i = 0; i < loops.Count; i++)
            {
                var block = Map.Blocks[loops[i].Block];
                var dx = MathF.Max(0f, MathF.Max(block.MinX - focus.X, focus.X - block.MaxX));
                var dz = MathF.Max(0f, MathF.Max(block.MinZ - focus.Z, focus.Z - block.MaxZ));
                if (dx * dx + dz * dz < PedestrianRadius * PedestrianRadius) nearLoops.Add(i);
            }
        }
        if (nearLoops.Count == 0) return;
        var tries = first ? 300 : 12;
        var placed = 0;
        for (var t = 0; t < tries && wanted > 0 && placed < 2; t++)
        {
            var loop = nearLoops[random.Range(0, nearLoops.Count)];
            var s = random.Range(0f, loops[loop].Length);
            var at = loops[loop].At(s, out _);
            var distance = CityMap.Flat(at - focus).Length();
            if (distance > PedestrianRadius - 4f || distance < (first ? 8f : 30f)) continue;
            if (!first && !Hidden(at, 1f)) continue;
            if (Walkers.Spawn(loop, s, random) == null) break;
            wanted--;
            if (!first) placed++;
        }
    }

    // ---- what the player can see ----

    /// <summary>
    /// Whether a thing of the given size at a ground point is out of the player's sight: behind the camera,
    /// well off to the side, or behind the buildings of a block.
    /// </summary>
    public bool Hidden(Vector3 p, float size)
    {
        var camera = Host.World.ActiveCamera;
        if (camera == null) return true;
        var eye = camera.GameObject.Position;
        var forward = camera.GameObject.Forward;
        var to = p + new Vector3(0, 1f, 0) - eye;
        var distance = to.Length();
        if (distance < 1e-3f) return false;
        var reach = size / distance;
        if (Vector3.Dot(to / distance, forward) < 0.42f - reach) return true;
        // Behind a block of buildings: the line of sight crosses its built-up lot.
        var a = new Vector2(eye.X, eye.Z);
        var b = new Vector2(p.X, p.Z);
        var blocks = Map.Blocks;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            if (block.Kind != BlockKind.Buildings) continue;
            const float Lot = CityMap.PavementWidth + 2.5f;
            if (Segment(a, b, new Vector2(block.MinX + Lot, block.MinZ + Lot), new Vector2(block.MaxX - Lot, block.MaxZ - Lot))) return true;
        }
        return false;
    }

    /// <summary>Whether a segment crosses a rectangle (slab test).</summary>
    private static bool Segment(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var v = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / v;
            var tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    // ---- what the people ask of the traffic ----

    /// <summary>The fastest road user's speed this frame, m/s: how far the people's questions look for vehicles.</summary>
    private float MaxSpeed => fastest;
    private float fastest;
    /// <summary>Half the longest road user's length and then some.</summary>
    private const float FastestReach = 10f;

    /// <summary>Whether something on the road covers a point (a step ahead of someone crossing).</summary>
    internal bool Covered(Vector3 point, float sideMargin, float endMargin)
    {
        Near(point, FastestReach);
        for (var k = 0; k < nearby.Count; k++)
        {
            if (users[nearby[k]].Covers(point, sideMargin, endMargin)) return true;
        }
        return false;
    }

    /// <summary>Whether a vehicle stands on or is about to cross a crossing within the seconds given.</summary>
    internal bool VehicleOn(Crossing crossing, float seconds)
    {
        Near(crossing.Centre, crossing.HalfWidth + FastestReach + MaxSpeed * seconds);
        for (var n = 0; n < nearby.Count; n++)
        {
            var u = users[nearby[n]];
            var d = crossing.Centre - u.Position;
            var reach = u.HalfLength + crossing.HalfWidth + 2f + MathF.Max(u.Speed, 0f) * seconds;
            if (d.X * d.X + d.Z * d.Z > reach * reach) continue;
            // On the strip now, or heading onto it.
            for (var k = -2; k <= 2; k++)
            {
                var q = u.Position + u.Forward * (u.HalfLength * k / 2f);
                if (crossing.Covers(q, u.HalfWidth + 0.5f)) return true;
            }
            if (seconds > 0f && u.Speed > 1f)
            {
                var ahead = d.X * u.Forward.X + d.Z * u.Forward.Z;
                var across = MathF.Abs(d.X * u.Forward.Z - d.Z * u.Forward.X);
                if (ahead > 0f && across < crossing.HalfWidth + 1f && ahead - u.HalfLength < u.Speed * seconds) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A gap to cross a zebra in: nothing on it and nothing coming within a few seconds, or (after a while)
    /// nothing that could not stop before it. A driver already waiting to go over it, at the crossing or at the
    /// junction it leads out of, goes first, so a stream of people cannot keep it there; only someone who has
    /// waited very long steps out in front of it.
    /// </summary>
    internal bool GapAt(Crossing crossing, bool impatient, bool desperate)
    {
        if (VehicleOn(crossing, impatient ? 0f : 3.5f)) return false;
        Near(crossing.Centre, crossing.HalfWidth + FastestReach + MaxSpeed * MaxSpeed / (2f * 2.5f) + 13f);
        for (var k = 0; k < nearby.Count; k++)
        {
            var u = users[nearby[k]];
            var d = crossing.Centre - u.Position;
            var ahead = d.X * u.Forward.X + d.Z * u.Forward.Z - u.HalfLength;
            var across = MathF.Abs(d.X * u.Forward.Z - d.Z * u.Forward.X);
            var standing = MathF.Abs(u.Speed) <= 1f;
            if (standing && !desperate)
            {
                if (ahead > 0f && ahead < 9f && across < crossing.HalfWidth + 1f) return false;
                if (WaitsToLeaveOver(u, crossing)) return false;
            }
            if (!impatient || ahead < 0f || across > crossing.HalfWidth + 1f) continue;
            var v = MathF.Max(u.Speed, 0f);
            if (ahead < v * v / (2f * 2.5f) + 4f) return false;
        }
        return true;
    }

    /// <summary>A driver at the stop line of the crossing's junction whose way out runs over the crossing.</summary>
    private bool WaitsToLeaveOver(RoadUser u, Crossing crossing)
    {
        if (u.Junction < 0 || u.Movement < 0 || u.ToStop > 8f) return false;
        var j = Junctions.Junctions[u.Junction];
        if (j.Node != crossing.Node) return false;
        return j.Exits[u.Movement % j.Exits.Length] == crossing.LaneOut;
    }
}
