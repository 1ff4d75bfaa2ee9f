using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>What a person on the pavement is doing.</summary>
public enum WalkState
{
    /// <summary>Walking round a block.</summary>
    Walking,
    /// <summary>Going from the walk to the kerb of a crossing.</summary>
    ToKerb,
    /// <summary>At the kerb, waiting for the lights, a gap, or the bus to clear the crossing.</summary>
    Waiting,
    /// <summary>On the road.</summary>
    Crossing,
    /// <summary>Stepping back to the kerb they came from (the bus came onto the crossing).</summary>
    SteppingBack,
    /// <summary>From the far kerb back to the walk.</summary>
    FromKerb,
}

/// <summary>One person walking the pavements.</summary>
public sealed class Pedestrian
{
    public bool Active { get; internal set; }
    public WalkState State { get; internal set; }
    public Vector3 Position { get; internal set; }
    public float Yaw { get; internal set; }
    /// <summary>Walking pace, m/s.</summary>
    public float Pace { get; internal set; }
    /// <summary>Stride phase, radians: arms and legs swing with it.</summary>
    public float Stride { get; internal set; }
    /// <summary>How far the limbs swing now (0 standing still, 1 in full stride).</summary>
    public float Swing { get; internal set; }
    public float Height { get; internal set; } = 1f;
    public Palette Look { get; internal set; }
    /// <summary>The crossing being used or waited at, or null.</summary>
    public Sidewalks.Link? Link { get; internal set; }

    internal int Loop;
    internal float S;
    internal int Direction = 1;
    internal float Waited;
    /// <summary>Progress along the way across, metres from the walk.</summary>
    internal float Across;
    internal int LastLink = -1;
    internal int Stagger;
    internal bool Moved;
    /// <summary>Put there by hand: the crowd keeps it, wherever the bus goes.</summary>
    internal bool Kept;

    /// <summary>Whether the person stands on the road now.</summary>
    public bool OnRoad => State is WalkState.Crossing or WalkState.SteppingBack;
}

/// <summary>
/// The people on the pavements: they walk round the blocks, and at the zebras some cross. At a crossing with
/// lights they wait for the road's red; at a plain zebra for a gap the cars can stop in (once they have waited
/// a while, any gap a car can still stop for); never while the bus is on the crossing, and if it comes on while
/// they are stepping out they step back. On the road they stop rather than walk into a vehicle.
/// </summary>
public sealed class Pedestrians
{
    /// <summary>How far ahead a person on the road keeps clear of a vehicle, metres.</summary>
    private const float Clearance = 0.8f;
    private const float ChanceToCross = 0.45f;
    /// <summary>Seconds at a zebra after which a gap that approaching cars can stop for will do.</summary>
    private const float Patience = 6f;
    /// <summary>Seconds at a zebra after which a waiting driver no longer goes first.</summary>
    private const float LongWait = 20f;

    private static readonly Rgba[] Shirts =
    {
        Rgba.Hex(0xc0392b), Rgba.Hex(0x2e86c1), Rgba.Hex(0xf1c40f), Rgba.Hex(0x27ae60), Rgba.Hex(0x8e44ad),
        Rgba.Hex(0xe67e22), Rgba.Hex(0xecf0f1), Rgba.Hex(0x34495e), Rgba.Hex(0xd35d8f), Rgba.Hex(0x5d6d7e),
    };
    private static readonly Rgba[] Trousers = { Rgba.Hex(0x2c3e50), Rgba.Hex(0x5d4037), Rgba.Hex(0x1b2631), Rgba.Hex(0x7f8c8d), Rgba.Hex(0x3e4a61), Rgba.Hex(0x6b4f2a) };
    private static readonly Rgba[] Skins = { Rgba.Hex(0xf1c27d), Rgba.Hex(0xe0ac69), Rgba.Hex(0x8d5524), Rgba.Hex(0xc68642), Rgba.Hex(0xffdbac), Rgba.Hex(0x5c3a21) };
    private static readonly Rgba[] Hair = { Rgba.Hex(0x2b1b0e), Rgba.Hex(0x6a4e23), Rgba.Hex(0xd9b36c), Rgba.Hex(0x111111), Rgba.Hex(0x9e9e9e), Rgba.Hex(0x8b3a1a) };

    private readonly Sidewalks walks;
    private readonly Pedestrian[] people;
    private readonly int[] onCrossing;

    public Pedestrians(Sidewalks walks, int crossings, int pool)
    {
        this.walks = walks;
        people = new Pedestrian[pool];
        onRoad = new List<Pedestrian>(pool);
        for (var i = 0; i < pool; i++) people[i] = new Pedestrian();
        onCrossing = new int[crossings];
    }

    public IReadOnlyList<Pedestrian> People => people;

    /// <summary>Those standing on the road at the last update (few at any time; drivers look out for them).</summary>
    public IReadOnlyList<Pedestrian> OnRoad => onRoad;

    private readonly List<Pedestrian> onRoad;

    /// <summary>Whether anyone is on the road at a crossing.</summary>
    public bool Occupied(Crossing crossing) => onCrossing[crossing.Index] > 0;

    /// <summary>
    /// Whether anyone on a crossing is in a band of it (a lane's width round a point on the road) or walking
    /// towards that band: a driver may go over behind someone who has passed its lane.
    /// </summary>
    public bool InWay(Crossing crossing, Vector3 lanePoint, float halfBand)
    {
        if (onCrossing[crossing.Index] == 0) return false;
        var across = crossing.Across;
        var band = Vector3.Dot(lanePoint - crossing.Centre, across);
        for (var i = 0; i < onRoad.Count; i++)
        {
            var p = onRoad[i];
            if (p.Link?.Crossing != crossing) continue;
            var at = Vector3.Dot(p.Position - crossing.Centre, across);
            var gap = band - at;
            if (MathF.Abs(gap) < halfBand) return true;
            var heading = MathF.Sin(p.Yaw) * across.X + MathF.Cos(p.Yaw) * across.Z;
            if (gap * heading > 0f) return true;
        }
        return false;
    }

    /// <summary>Puts a person on a block's walk, dressed and paced by the random source.</summary>
    internal Pedestrian? Spawn(int loop, float s, GameRandom random)
    {
        foreach (var p in people)
        {
            if (p.Active) continue;
            p.Active = true;
            p.State = WalkState.Walking;
            p.Loop = loop;
            p.S = s;
            p.Direction = random.Value < 0.5f ? 1 : -1;
            p.Pace = random.Range(1.1f, 1.6f);
            p.Height = random.Range(0.88f, 1.06f);
            p.Stride = random.Range(0f, MathF.Tau);
            p.Look = new Palette(Shirts[random.Range(0, Shirts.Length)], Trousers[random.Range(0, Trousers.Length)], Skins[random.Range(0, Skins.Length)], Hair[random.Range(0, Hair.Length)]);
            p.Link = null;
            p.LastLink = -1;
            p.Waited = 0f;
            p.Kept = false;
            p.Stagger = random.Range(0, 16);
            Place(p);
            return p;
        }
        return null;
    }

    /// <summary>Puts a person at the kerb of a crossing, waiting to go over (set pieces and tests); null when all are out.</summary>
    public Pedestrian? PlaceAt(Sidewalks.Link link, GameRandom random)
    {
        if (Spawn(link.FromLoop, link.FromS, random) is not { } p) return null;
        p.Link = link;
        p.Across = link.ToKerb;
        p.State = WalkState.Waiting;
        p.Kept = true;
        Along(p);
        return p;
    }

    internal static void Remove(Pedestrian p)
    {
        p.Active = false;
        p.Link = null;
    }

    /// <summary>One frame of walking for everyone.</summary>
    internal void Update(float dt, CityTraffic traffic, GameRandom random)
    {
        Array.Clear(onCrossing);
        onRoad.Clear();
        foreach (var p in people)
        {
            if (!p.Active) continue;
            p.Moved = false;
            switch (p.State)
            {
                case WalkState.Walking: Walk(p, dt, random); break;
                case WalkState.ToKerb: Approach(p, dt); break;
                case WalkState.Waiting: Wait(p, dt, traffic); break;
                case WalkState.Crossing: Cross(p, dt, traffic); break;
                case WalkState.SteppingBack: StepBack(p, dt); break;
                case WalkState.FromKerb: Leave(p, dt, random); break;
            }
            var target = p.Moved ? 1f : 0f;
            p.Swing += (target - p.Swing) * MathF.Min(1f, dt * 6f);
            if (p.Moved) p.Stride += dt * p.Pace * 4.6f;
            if (!p.OnRoad || p.Link == null) continue;
            onCrossing[p.Link.Crossing.Index]++;
            onRoad.Add(p);
        }
    }

    private void Walk(Pedestrian p, float dt, GameRandom random)
    {
        var loop = walks.Loops[p.Loop];
        var before = p.S;
        p.S += p.Direction * p.Pace * dt;
        p.Moved = true;
        // A way across between where they were and where they are now: some take it.
        var links = loop.Links;
        for (var i = 0; i < links.Count; i++)
        {
            var at = links[i].FromS;
            if (!Passed(before, p.S, at, loop.Length)) continue;
            if (i == p.LastLink) { p.LastLink = -1; continue; }
            if (random.Value >= ChanceToCross) continue;
            p.Link = links[i];
            p.State = WalkState.ToKerb;
            p.Across = 0f;
            p.Waited = 0f;
            break;
        }
        if (p.State == WalkState.Walking) Place(p);
        else Along(p);
    }

    private static bool Passed(float before, float after, float at, float length)
    {
        if (after >= before) return (at > before && at <= after) || (after > length && at <= after - length);
        return (at < before && at >= after) || (after < 0 && at >= after + length);
    }

    private static void Approach(Pedestrian p, float dt)
    {
        var link = p.Link!;
        var toKerb = link.ToKerb;
        p.Across = MathF.Min(toKerb, p.Across + p.Pace * dt);
        p.Moved = true;
        if (p.Across >= toKerb) p.State = WalkState.Waiting;
        Along(p);
    }

    private void Wait(Pedestrian p, float dt, CityTraffic traffic)
    {
        p.Waited += dt;
        if (MayCross(p, traffic))
        {
            p.State = WalkState.Crossing;
            p.Waited = 0f;
        }
        Along(p);
    }

    private void Cross(Pedestrian p, float dt, CityTraffic traffic)
    {
        var link = p.Link!;
        var toKerb = link.ToKerb;
        var farKerb = toKerb + link.Road;
        var step = p.Pace * dt;
        var ahead = Point(link, p.Across + step + Clearance);
        var bus = traffic.Player;
        // The bus coming onto the crossing while they are stepping out: back to the kerb.
        if (bus != null && p.Across - toKerb < 2.5f && (bus.Covers(ahead, 0.9f, 1.2f) || OnCrossing(bus, link.Crossing)))
        {
            p.State = WalkState.SteppingBack;
            Along(p);
            return;
        }
        if (!Blocked(traffic, ahead))
        {
            p.Across += step;
            p.Moved = true;
            p.Waited = 0f;
        }
        else if ((p.Waited += dt) > 1.5f)
        {
            // A vehicle standing in the way: back to the kerb and let it go first.
            p.State = WalkState.SteppingBack;
            Along(p);
            return;
        }
        if (p.Across >= farKerb) p.State = WalkState.FromKerb;
        Along(p);
    }

    private static void StepBack(Pedestrian p, float dt)
    {
        var link = p.Link!;
        var toKerb = link.ToKerb;
        p.Across = MathF.Max(toKerb, p.Across - p.Pace * 1.4f * dt);
        p.Moved = true;
        if (p.Across <= toKerb)
        {
            p.State = WalkState.Waiting;
            p.Waited = 0f;
        }

        Along(p, backwards: true);
    }

    private void Leave(Pedestrian p, float dt, GameRandom random)
    {
        var link = p.Link!;
        var total = link.Length;
        p.Across += p.Pace * dt;
        p.Moved = true;
        if (p.Across < total)
        {
            Along(p);
            return;
        }
        // On the far side: carry on round that block, either way, not straight back over.
        p.Loop = link.ToLoop;
        p.S = link.ToS;
        p.Direction = random.Value < 0.5f ? 1 : -1;
        var back = walks.Loops[p.Loop].Links;
        p.LastLink = -1;
        for (var i = 0; i < back.Count; i++)
        {
            if (back[i].Crossing == link.Crossing) p.LastLink = i;
        }
        p.Link = null;
        p.State = WalkState.Walking;
        Place(p);
    }

    /// <summary>The lights, the bus and the cars allow a start across.</summary>
    private bool MayCross(Pedestrian p, CityTraffic traffic)
    {
        var crossing = p.Link!.Crossing;
        if (traffic.Player is { } bus && OnCrossing(bus, crossing)) return false;
        var signals = traffic.Signals;
        var junction = traffic.Junctions.At(crossing.Node)!;
        var approach = junction.ApproachOf(crossing.LaneIn);
        var walkTime = (crossing.HalfWidth * 2f + 1f) / p.Pace;
        if (signals.Lit(junction.Index) && approach >= 0)
        {
            var state = signals.State(junction.Index, approach);
            if (state != SignalState.GiveWay && state != SignalState.Off)
                return state == SignalState.Red && signals.RedLeft(junction.Index, approach) >= walkTime && !traffic.VehicleOn(crossing, 0f);
        }
        // A plain zebra: a gap in the traffic, or after a while one the cars can stop in.
        return traffic.GapAt(crossing, p.Waited > Patience, p.Waited > LongWait);
    }

    private static bool OnCrossing(RoadUser bus, Crossing crossing)
    {
        var d = bus.Position - crossing.Centre;
        var reach = bus.HalfLength + crossing.HalfWidth + Crossing.Depth;
        if (d.X * d.X + d.Z * d.Z > reach * reach) return false;
        // The bus's footprint against the crossing's strip, sampled along the bus's length.
        for (var k = -4; k <= 4; k++)
        {
            var q = bus.Position + bus.Forward * (bus.HalfLength * k / 4f);
            if (crossing.Covers(q, bus.HalfWidth + 0.4f)) return true;
        }
        return false;
    }

    private static bool Blocked(CityTraffic traffic, Vector3 ahead) => traffic.Covered(ahead, 0.5f, 0.6f);

    private void Place(Pedestrian p)
    {
        var pos = walks.Loops[p.Loop].At(p.S, out var dir);
        // Walking against the loop's direction keeps to the other side of the walk, so people pass each other.
        var side = CityMap.RightOf(dir) * (p.Direction > 0 ? 0.35f : -0.35f);
        p.Position = pos + side;
        var heading = dir * p.Direction;
        p.Yaw = MathF.Atan2(heading.X, heading.Z);
    }

    /// <summary>Places a person on the way across at their progress.</summary>
    private static void Along(Pedestrian p, bool backwards = false)
    {
        var link = p.Link!;
        p.Position = Point(link, p.Across);
        var d = Point(link, p.Across + 0.5f) - Point(link, p.Across - 0.5f);
        if (backwards) d = -d;
        if (p.State == WalkState.Waiting) d = link.FarKerb - link.Kerb;
        if (d.X * d.X + d.Z * d.Z > 1e-6f) p.Yaw = MathF.Atan2(d.X, d.Z);
    }

    /// <summary>The point a distance along a way across: walk, kerb, far kerb, far walk.</summary>
    private static Vector3 Point(Sidewalks.Link link, float distance)
    {
        var a = link.ToKerb;
        var b = link.Road;
        var c = link.FromKerb;
        if (distance <= a) return Vector3.Lerp(link.Walk, link.Kerb, a > 0 ? Math.Max(distance, 0f) / a : 1f);
        if (distance <= a + b) return Vector3.Lerp(link.Kerb, link.FarKerb, (distance - a) / b) - new Vector3(0, OffKerb(distance - a, b), 0);
        return Vector3.Lerp(link.FarKerb, link.FarWalk, c > 0 ? MathF.Min(1f, (distance - a - b) / c) : 1f);
    }

    /// <summary>Off the kerb the road is a kerb's height lower.</summary>
    private static float OffKerb(float along, float width) => along > Sidewalks.KerbWait && along < width - Sidewalks.KerbWait ? CityMap.KerbHeight : 0f;
}
