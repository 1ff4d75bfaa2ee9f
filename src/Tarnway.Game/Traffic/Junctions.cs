using System.Numerics;
using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Traffic;

/// <summary>One lane into a junction: where its stop line is, how important its road is, and which signal phase it follows.</summary>
public sealed class Approach
{
    internal Approach(int index, int lane, float stopAlong, int rank, int phase)
    {
        Index = index;
        Lane = lane;
        StopAlong = stopAlong;
        HoldAlong = stopAlong;
        Rank = rank;
        Phase = phase;
    }

    /// <summary>Place of this approach in its junction's list.</summary>
    public int Index { get; }
    public int Lane { get; }
    /// <summary>How far along the lane the stop line is.</summary>
    public float StopAlong { get; }
    /// <summary>
    /// Where a vehicle waiting to go in keeps its front: at the stop line, or further back where the longest bus
    /// swings its nose over the line turning in from another road.
    /// </summary>
    public float HoldAlong { get; internal set; }
    /// <summary>How important the road is: lanes of the highest rank at a junction without lights have the way.</summary>
    public int Rank { get; }
    /// <summary>The signal phase of the approach: 0 for the roads running east and west, 1 for north and south.</summary>
    public int Phase { get; }
    /// <summary>The approach on the same road from the other side, or -1.</summary>
    public int Opposite { get; internal set; } = -1;
    /// <summary>This approach has the way at the junction when it has no lights.</summary>
    public bool Major { get; internal set; }
}

/// <summary>A zebra crossing over one road of a junction, a few metres out from its centre.</summary>
public sealed class Crossing
{
    internal Crossing(int index, int node, int edge, Vector3 centre, Vector3 across, float halfWidth, int laneIn, int laneOut)
    {
        Index = index;
        Node = node;
        Edge = edge;
        Centre = centre;
        Across = across;
        HalfWidth = halfWidth;
        LaneIn = laneIn;
        LaneOut = laneOut;
    }

    public const float Depth = 3f;

    /// <summary>Number of the crossing in the city's list.</summary>
    public int Index { get; }
    public int Node { get; }
    public int Edge { get; }
    /// <summary>The middle of the crossing, on the road's centreline.</summary>
    public Vector3 Centre { get; }
    /// <summary>Unit vector across the road.</summary>
    public Vector3 Across { get; }
    /// <summary>Half the road's width, kerb to kerb.</summary>
    public float HalfWidth { get; }
    /// <summary>The lane that runs over the crossing into the junction.</summary>
    public int LaneIn { get; }
    /// <summary>The lane that runs over the crossing out of the junction.</summary>
    public int LaneOut { get; }

    /// <summary>True when a ground point lies on the crossing, with some room around it.</summary>
    public bool Covers(Vector3 p, float margin)
    {
        var d = p - Centre;
        var across = MathF.Abs(d.X * Across.X + d.Z * Across.Z);
        var along = MathF.Abs(d.X * Across.Z - d.Z * Across.X);
        return across < HalfWidth + margin && along < Depth / 2 + margin;
    }
}

/// <summary>
/// A junction of three or four roads: its approaches, the lanes out, which ways through it cross each other,
/// its zebra crossings, and whether it runs lights of its own. Built once per map.
/// </summary>
public sealed class Junction
{
    private readonly bool[] conflicts;
    private readonly float[] clearAfter;
    private readonly List<Vector3>[] ways;

    internal Junction(int index, RoadNode node, Approach[] approaches, int[] exits, bool[] conflicts, float[] clearAfter, List<Vector3>[] ways, Crossing[] crossings, bool signalled, float boxRadius)
    {
        this.ways = ways;
        this.clearAfter = clearAfter;
        Index = index;
        Node = node.Index;
        Centre = node.Position;
        Approaches = approaches;
        Exits = exits;
        this.conflicts = conflicts;
        Crossings = crossings;
        Signalled = signalled;
        BoxRadius = boxRadius;
    }

    public int Index { get; }
    public int Node { get; }
    public Vector3 Centre { get; }
    public Approach[] Approaches { get; }
    /// <summary>The lanes that leave the junction.</summary>
    public int[] Exits { get; }
    /// <summary>Zebra crossings over its roads (none where the junction has no zebras).</summary>
    public Crossing[] Crossings { get; }
    /// <summary>Runs a fixed cycle of lights.</summary>
    public bool Signalled { get; }
    /// <summary>Everything within this distance of the centre is the junction.</summary>
    public float BoxRadius { get; }

    /// <summary>The approach a lane arrives by, or -1.</summary>
    public int ApproachOf(int lane)
    {
        for (var i = 0; i < Approaches.Length; i++) if (Approaches[i].Lane == lane) return i;
        return -1;
    }

    /// <summary>The place of a lane among the exits, or -1.</summary>
    public int ExitOf(int lane)
    {
        for (var i = 0; i < Exits.Length; i++) if (Exits[i] == lane) return i;
        return -1;
    }

    /// <summary>A way through: an approach and an exit.</summary>
    public int Movement(int approach, int exit) => approach * Exits.Length + exit;

    /// <summary>Points along a way through the junction, inside it (none for turning back).</summary>
    public IReadOnlyList<Vector3> Way(int movement) => ways[movement];

    /// <summary>Whether two ways through the junction cross or merge, so two vehicles cannot take them at once.</summary>
    public bool Conflicts(int movementA, int movementB) => conflicts[movementA * Approaches.Length * Exits.Length + movementB];

    /// <summary>
    /// How far along way <paramref name="movementB"/> (from its start) the last of it near way
    /// <paramref name="movementA"/> lies: a vehicle further on than that is clear of way A.
    /// </summary>
    public float ClearAfter(int movementA, int movementB) => clearAfter[movementA * Approaches.Length * Exits.Length + movementB];

    /// <summary>How far along a way through the junction a ground point has come (to the way's point nearest it).</summary>
    public float Progress(int movement, Vector3 p)
    {
        var way = ways[movement];
        var best = float.MaxValue;
        var at = 0f;
        var along = 0f;
        for (var i = 0; i < way.Count; i++)
        {
            if (i > 0) along += CityMap.Flat(way[i] - way[i - 1]).Length();
            var d = CityMap.Flat(way[i] - p).LengthSquared();
            if (d >= best) continue;
            best = d;
            at = along;
        }
        return at;
    }

    /// <summary>The crossing over the road of a lane (in or out), or null.</summary>
    public Crossing? CrossingOn(int lane)
    {
        foreach (var c in Crossings) if (c.LaneIn == lane || c.LaneOut == lane) return c;
        return null;
    }
}

/// <summary>The junctions of a map, with the lookups the traffic needs every frame.</summary>
public sealed class JunctionMap
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CityMap, JunctionMap> Built = new();

    private readonly int[] junctionAt;

    private JunctionMap(CityMap map)
    {
        Map = map;
        junctionAt = new int[map.Nodes.Count];
        Array.Fill(junctionAt, -1);
        var list = new List<Junction>();
        var crossings = new List<Crossing>();
        foreach (var node in map.Nodes)
        {
            if (node.Edges.Count < 3) continue;
            junctionAt[node.Index] = list.Count;
            list.Add(Make(map, node, list.Count, crossings));
        }
        Junctions = list;
        Crossings = crossings;
        Speeds = new float[map.LaneCount];
        for (var lane = 0; lane < map.LaneCount; lane++) Speeds[lane] = StreetSpeed(map, map.EdgeOf(lane)) / 3.6f;
    }

    public CityMap Map { get; }
    public IReadOnlyList<Junction> Junctions { get; }
    public IReadOnlyList<Crossing> Crossings { get; }
    /// <summary>The speed that suits each lane's street, m/s.</summary>
    public float[] Speeds { get; }

    /// <summary>The junctions of a map (made once per map).</summary>
    public static JunctionMap For(CityMap map) => Built.GetValue(map, static m => new JunctionMap(m));

    /// <summary>The junction at a node, or null where roads only bend.</summary>
    public Junction? At(int node) => junctionAt[node] < 0 ? null : Junctions[junctionAt[node]];

    /// <summary>How important a road is: the ring, then the boulevard, then the main street, then the others.</summary>
    public static int Rank(CityMap map, RoadEdge e)
    {
        if (map.OuterSide(e) != Vector3.Zero) return 4;
        if (e.IsBoulevard) return 3;
        var a = map.Nodes[e.A];
        var b = map.Nodes[e.B];
        if (a.I == b.I) return a.I == map.ColumnsX.Length / 2 ? 2 : 0;
        return 1;
    }

    /// <summary>Speed that suits a street, km/h: the wide roads are quicker than the side streets.</summary>
    public static float StreetSpeed(CityMap map, RoadEdge e) => Rank(map, e) switch
    {
        >= 3 => 52f,
        2 => 48f,
        _ => 45f,
    };

    /// <summary>
    /// Junctions with a fixed cycle of lights: where the boulevard crosses a road inside the ring. The others
    /// give way, with zebras on the main street.
    /// </summary>
    public static bool HasLights(CityMap map, RoadNode node)
    {
        if (node.Edges.Count < 4) return false;
        var ring = node.I == 0 || node.J == 0 || node.I == map.ColumnsX.Length - 1 || node.J == map.RowsZ.Length - 1;
        if (ring) return false;
        foreach (var e in node.Edges)
        {
            if (map.Edges[e].IsBoulevard) return true;
        }
        return false;
    }

    /// <summary>Half the length and width of the longest bus, whose body sweeps the widest round a junction.</summary>
    private static readonly Vector2 LongestBus = new(9.3f, 1.35f);

    /// <summary>
    /// Moves each approach's waiting place back where the longest bus, turning through from another road, would
    /// sweep over a vehicle waiting at the stop line (its body taken along its way's heading, front to back).
    /// </summary>
    private static void KeepClearOfSwings(CityMap map, List<Approach> approaches, int exits, List<Vector3>[] routes)
    {
        foreach (var a in approaches)
        {
            var dir = map.LaneDirection(a.Lane);
            var right = CityMap.RightOf(dir);
            var centre = map.LanePoint(a.Lane, 0f);
            var hold = a.StopAlong;
            for (var other = 0; other < approaches.Count; other++)
            {
                if (other == a.Index) continue;
                for (var x = 0; x < exits; x++)
                {
                    var scratch = routes[other * exits + x];
                    for (var i = 1; i < scratch.Count; i++)
                    {
                        var heading = CityMap.Flat(scratch[i] - scratch[i - 1]);
                        var length = heading.Length();
                        if (length < 1e-3f) continue;
                        heading /= length;
                        var side = CityMap.RightOf(heading);
                        for (var k = -2; k <= 2; k++)
                        for (var w = -1; w <= 1; w += 2)
                        {
                            var q = scratch[i] + heading * (LongestBus.X * k / 2f) + side * (LongestBus.Y * w);
                            var rel = q - centre;
                            var across = Vector3.Dot(rel, right);
                            var along = Vector3.Dot(rel, dir);
                            // Over a waiting vehicle's half of the road, before the line: it must wait further back.
                            if (MathF.Abs(across) < 1.6f && along <= a.StopAlong && along > a.StopAlong - 14f) hold = MathF.Min(hold, along - 0.8f);
                        }
                    }
                }
            }
            a.HoldAlong = hold;
        }
    }

    private static Junction Make(CityMap map, RoadNode node, int index, List<Crossing> crossings)
    {
        var approaches = new List<Approach>();
        var exits = new List<int>();
        foreach (var e in node.Edges)
        {
            var edge = map.Edges[e];
            var arriving = CityMap.Lane(e, edge.B == node.Index);
            var leaving = CityMap.Opposite(arriving);
            var dir = map.LaneDirection(arriving);
            approaches.Add(new Approach(approaches.Count, arriving, map.StopAlong(arriving), Rank(map, edge), MathF.Abs(dir.X) > MathF.Abs(dir.Z) ? 0 : 1));
            exits.Add(leaving);
        }
        var top = approaches.Max(a => a.Rank);
        foreach (var a in approaches)
        {
            a.Major = a.Rank == top;
            a.Opposite = approaches.FindIndex(b => b != a && Vector3.Dot(map.LaneDirection(b.Lane), map.LaneDirection(a.Lane)) < -0.9f);
        }

        var box = 0f;
        foreach (var a in approaches) box = MathF.Max(box, map.LaneLength(a.Lane) - a.StopAlong);
        box += 1f;

        // Each way through, sampled inside the junction; two ways conflict where they come within a vehicle's width.
        var ways = new List<Vector3>[approaches.Count * exits.Count];
        var routes = new List<Vector3>[ways.Length];
        for (var a = 0; a < approaches.Count; a++)
        for (var x = 0; x < exits.Count; x++)
        {
            var inLane = approaches[a].Lane;
            var outLane = exits[x];
            var points = new List<Vector3>();
            var route = new List<Vector3>();
            ways[a * exits.Count + x] = points;
            routes[a * exits.Count + x] = route;
            if (outLane == CityMap.Opposite(inLane)) continue;
            // On past the junction far enough for the longest bus to be out of it.
            map.Route(map.LanePoint(inLane, approaches[a].StopAlong - 1f), map.LanePoint(outLane, box + LongestBus.X + 4f), route);
            for (var i = 1; i < route.Count; i++)
            {
                // Densely enough that two ways crossing at right angles cannot slip between samples.
                for (var k = 0; k < 4; k++)
                {
                    var p = Vector3.Lerp(route[i - 1], route[i], k / 4f);
                    if (CityMap.Flat(p - node.Position).Length() <= box) points.Add(p);
                }
            }
        }
        KeepClearOfSwings(map, approaches, exits.Count, routes);
        var count = ways.Length;
        var conflicts = new bool[count * count];
        var clearAfter = new float[count * count];
        const float Clearance = 3.2f;
        var lows = new Vector3[count];
        var highs = new Vector3[count];
        for (var m = 0; m < count; m++)
        {
            lows[m] = new Vector3(float.MaxValue);
            highs[m] = new Vector3(float.MinValue);
            foreach (var p in ways[m])
            {
                lows[m] = Vector3.Min(lows[m], p);
                highs[m] = Vector3.Max(highs[m], p);
            }
        }
        for (var m = 0; m < count; m++)
        for (var n = 0; n < count; n++)
        {
            if (m / exits.Count == n / exits.Count || ways[m].Count == 0 || ways[n].Count == 0) continue;
            // Ways whose bounds lie apart cannot come near each other.
            if (lows[m].X > highs[n].X + Clearance || lows[n].X > highs[m].X + Clearance || lows[m].Z > highs[n].Z + Clearance || lows[n].Z > highs[m].Z + Clearance) continue;
            // The last point of way n near way m, and how far along way n it is. Ways that merge into one exit
            // keep near to its end; there the first point will do: a vehicle on way n past it is ahead on the
            // shared lane, and one on way m follows it.
            var merging = m % exits.Count == n % exits.Count;
            var along = 0f;
            var last = -1f;
            var wayM = ways[m];
            for (var i = 0; i < ways[n].Count; i++)
            {
                var q = ways[n][i];
                if (i > 0) along += CityMap.Flat(q - ways[n][i - 1]).Length();
                // Every other point of the other way: they lie under a metre apart, well inside the clearance.
                for (var k = 0; k < wayM.Count; k += 2)
                {
                    var d = wayM[k] - q;
                    if (d.X * d.X + d.Z * d.Z >= Clearance * Clearance) continue;
                    last = along;
                    break;
                }
                if (merging && last >= 0f) break;
            }
            conflicts[m * count + n] = last >= 0f;
            clearAfter[m * count + n] = last;
        }

        var own = new List<Crossing>();
        if (map.HasZebra(node.Index))
        {
            foreach (var e in node.Edges)
            {
                var edge = map.Edges[e];
                var leaving = CityMap.Lane(e, edge.A == node.Index);
                var outward = map.LaneDirection(leaving);
                var centre = node.Position + outward * map.ZebraDistance(node.Index, -outward);
                var crossing = new Crossing(crossings.Count, node.Index, e, centre, CityMap.RightOf(outward), edge.HalfWidth, CityMap.Opposite(leaving), leaving);
                crossings.Add(crossing);
                own.Add(crossing);
            }
        }
        return new Junction(index, node, approaches.ToArray(), exits.ToArray(), conflicts, clearAfter, ways, own.ToArray(), HasLights(map, node), box);
    }
}
