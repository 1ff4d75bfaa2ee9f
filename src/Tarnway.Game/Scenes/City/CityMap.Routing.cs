using System.Numerics;

namespace Tarnway.Game.Scenes.City;

public sealed partial class CityMap
{
    // Turning costs in metres: a bus would rather go straight, and turn right rather than across the traffic.
    private const float RightTurnCost = 15f;
    private const float LeftTurnCost = 35f;

    /// <summary>
    /// Radius of a turn across the traffic. Wider than the kerbs need: the front of an 18 m bus swings out
    /// by about Lf²/2R, and it must stay inside the 3 m between the lane it turns into and that lane's kerb.
    /// </summary>
    public const float LeftTurnRadius = 26f;

    /// <summary>A place on a lane: the segment, the direction of travel and the distance from the segment's start.</summary>
    public readonly record struct LanePlace(int Edge, bool Forward, float Along);

    /// <summary>The lane a point belongs to: the nearest segment, travelled so that the point lies on its right.</summary>
    public LanePlace Locate(Vector3 p)
    {
        DistanceToCentreline(p, out var e);
        var a = e.PositionA;
        var s = Math.Clamp(Vector3.Dot(p - a, e.Direction), 0, e.Length);
        var lateral = Vector3.Dot(p - a, RightOf(e.Direction));
        var forward = lateral >= 0;
        return new LanePlace(e.Index, forward, forward ? s : e.Length - s);
    }

    /// <summary>
    /// Lane-centre points along the roads from one point to another, keeping right, turning at intersections on
    /// arcs that follow the rounded kerbs, never turning back on a segment. Both ends are taken to the lane they
    /// lie in (the side of the road decides the direction). Points are at most 4 m apart.
    /// </summary>
    public List<Vector3> Route(Vector3 from, Vector3 to)
    {
        var points = new List<Vector3>();
        Route(from, to, points);
        return points;
    }

    /// <summary>
    /// The same route, added to a list the caller keeps: with its working buffers kept per thread, planning
    /// allocates nothing once they have grown, so many drivers can plan again and again.
    /// </summary>
    public void Route(Vector3 from, Vector3 to, List<Vector3> into) => Route(from, to, into, null);

    /// <summary>
    /// The same route, with the lane of every point added to <paramref name="lanes"/> (see <see cref="Lane"/>):
    /// points on a turn belong to the lane the turn leaves.
    /// </summary>
    public void Route(Vector3 from, Vector3 to, List<Vector3> into, List<int>? lanes)
    {
        var start = Locate(from);
        var goal = Locate(to);
        var scratch = RouteScratch.For(edges.Count * 2);
        FindChain(start, goal, scratch);
        Trace(scratch.Chain, start.Along, goal.Along, into, lanes);
    }

    /// <summary>The search's working memory, one per thread: the game plans on its main thread, tests on theirs.</summary>
    private sealed class RouteScratch
    {
        [ThreadStatic] private static RouteScratch? current;

        public float[] Dist = Array.Empty<float>();
        public int[] Prev = Array.Empty<int>();
        public readonly PriorityQueue<int, float> Queue = new();
        public readonly List<int> Chain = new();

        public static RouteScratch For(int count)
        {
            var s = current ??= new RouteScratch();
            if (s.Dist.Length < count)
            {
                s.Dist = new float[count];
                s.Prev = new int[count];
            }
            return s;
        }
    }

    /// <summary>Length of a polyline in the ground plane.</summary>
    public static float LengthOf(IReadOnlyList<Vector3> points)
    {
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Flat(points[i] - points[i - 1]).Length();
        return total;
    }

    /// <summary>
    /// How many turns a route takes: each time its heading has swung more than about 70 degrees one way, over
    /// the bends of one corner, it counts one.
    /// </summary>
    public static int TurnsOf(IReadOnlyList<Vector3> points)
    {
        const float Turn = 1.2f;
        var turns = 0;
        var swing = 0f;
        for (var i = 1; i + 1 < points.Count; i++)
        {
            var a = points[i] - points[i - 1];
            var b = points[i + 1] - points[i];
            if (a.X * a.X + a.Z * a.Z < 1e-6f || b.X * b.X + b.Z * b.Z < 1e-6f) continue;
            var angle = MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z);
            swing += angle;
            if (MathF.Abs(swing) > Turn)
            {
                turns++;
                swing = 0f;
            }
            // Straight road lets a half-made swing die away, so gentle wiggles never add up to a turn.
            if (MathF.Abs(angle) < 0.01f) swing *= 0.9f;
        }
        return turns;
    }

    private static int Directed(int edge, bool forward) => edge * 2 + (forward ? 0 : 1);

    private int FromNode(int de) => (de & 1) == 0 ? edges[de >> 1].A : edges[de >> 1].B;
    private int ToNode(int de) => (de & 1) == 0 ? edges[de >> 1].B : edges[de >> 1].A;
    private Vector3 DirOf(int de) => (de & 1) == 0 ? edges[de >> 1].Direction : -edges[de >> 1].Direction;

    /// <summary>The directed segments from the start's to the goal's, cheapest by length and turns, into the scratch's chain.</summary>
    private void FindChain(LanePlace start, LanePlace goal, RouteScratch scratch)
    {
        var chain = scratch.Chain;
        chain.Clear();
        var s0 = Directed(start.Edge, start.Forward);
        var g = Directed(goal.Edge, goal.Forward);
        if (s0 == g && goal.Along >= start.Along)
        {
            chain.Add(s0);
            return;
        }

        var count = edges.Count * 2;
        var dist = scratch.Dist;
        var prev = scratch.Prev;
        Array.Fill(dist, float.MaxValue, 0, count);
        Array.Fill(prev, -1, 0, count);
        var queue = scratch.Queue;
        queue.Clear();
        dist[s0] = edges[start.Edge].Length - start.Along;
        queue.Enqueue(s0, dist[s0]);
        var best = float.MaxValue;
        var bestPrev = -1;
        while (queue.TryDequeue(out var de, out var d))
        {
            if (d > dist[de] || d >= best) continue;
            var node = ToNode(de);
            foreach (var e in nodes[node].Edges)
            {
                var next = Directed(e, edges[e].A == node);
                if ((next >> 1) == (de >> 1)) continue; // no turning back
                var cost = d + TurnCost(DirOf(de), DirOf(next));
                if (next == g)
                {
                    if (cost + goal.Along < best)
                    {
                        best = cost + goal.Along;
                        bestPrev = de;
                    }
                    continue;
                }
                var nd = cost + edges[e].Length;
                if (nd < dist[next])
                {
                    dist[next] = nd;
                    prev[next] = de;
                    queue.Enqueue(next, nd);
                }
            }
        }
        if (bestPrev < 0) throw new InvalidOperationException("no route between the two points");
        chain.Add(g);
        for (var de = bestPrev; de >= 0; de = de == s0 ? -1 : prev[de]) chain.Add(de);
        chain.Reverse();
    }

    private static float TurnCost(Vector3 d1, Vector3 d2)
    {
        if (Vector3.Dot(d1, d2) > 0.7f) return 0;
        return Vector3.Dot(d2, RightOf(d1)) > 0 ? RightTurnCost : LeftTurnCost;
    }

    private Vector3 LaneAt(int de, float along)
    {
        var dir = DirOf(de);
        var e = edges[de >> 1];
        return nodes[FromNode(de)].Position + dir * along + RightOf(dir) * e.LaneOffset;
    }

    private void Trace(List<int> chain, float startAlong, float goalAlong, List<Vector3> points, List<int>? lanes)
    {
        var first = points.Count;
        var entry = startAlong;
        for (var k = 0; k < chain.Count; k++)
        {
            var de = chain[k];
            var length = edges[de >> 1].Length;
            var last = k == chain.Count - 1;
            float exit;
            Turn? turn = null;
            if (last) exit = Math.Max(goalAlong, entry);
            else
            {
                turn = TurnBetween(de, chain[k + 1]);
                exit = turn is { } t ? Math.Max(t.ExitAlong, entry) : length;
            }
            Straight(points, first, de, entry, exit, firstLeg: k == 0);
            if (turn is { } arc)
            {
                arc.Sample(points);
                entry = arc.EntryAlong;
            }
            else entry = 0;
            // A turn's points belong to the lane it leaves: the vehicle is in that lane's junction until it is out.
            while (lanes != null && lanes.Count < points.Count) lanes.Add(de);
        }
    }

    private static int TurnSteps(Turn turn) => Math.Max(2, (int)MathF.Ceiling(turn.Radius * MathF.PI / 2 / ArcStep));

    // Points from index `first` on are this route's; what the list held before is left alone.
    private void Straight(List<Vector3> points, int first, int de, float from, float to, bool firstLeg)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / StraightStep));
        for (var i = firstLeg ? 0 : 1; i <= steps; i++)
        {
            var p = LaneAt(de, from + (to - from) * i / steps);
            if (points.Count > first && Flat(p - points[^1]).LengthSquared() < 0.01f) continue;
            points.Add(p);
        }
    }

    /// <summary>A quarter-circle from one lane to another at an intersection.</summary>
    private readonly record struct Turn(Vector3 Centre, Vector3 T1, Vector3 T2, float Radius, float ExitAlong, float EntryAlong)
    {
        public void Sample(List<Vector3> points)
        {
            var steps = TurnSteps(this);
            var a = T1 - Centre;
            var b = T2 - Centre;
            for (var i = 1; i <= steps; i++)
            {
                var th = MathF.PI / 2 * i / steps;
                points.Add(Centre + a * MathF.Cos(th) + b * MathF.Sin(th));
            }
        }
    }

    /// <summary>The arc between two directed segments meeting at a node, or null when the road goes straight on.</summary>
    private Turn? TurnBetween(int inDe, int outDe)
    {
        var d1 = DirOf(inDe);
        var d2 = DirOf(outDe);
        if (Vector3.Dot(d1, d2) > 0.7f) return null;
        var v = nodes[ToNode(inDe)].Position;
        var e1 = edges[inDe >> 1];
        var e2 = edges[outDe >> 1];
        var p1 = v + RightOf(d1) * e1.LaneOffset;
        var p2 = v + RightOf(d2) * e2.LaneOffset;
        var x = p1 + d1 * Vector3.Dot(p2 - p1, d1);
        var right = Vector3.Dot(d2, RightOf(d1)) > 0;
        var radius = right ? CornerRadius + KerbGap : LeftTurnRadius;
        var t1 = x - d1 * radius;
        var t2 = x + d2 * radius;
        var centre = t1 + (right ? RightOf(d1) : -RightOf(d1)) * radius;
        return new Turn(centre, t1, t2, radius, e1.Length + Vector3.Dot(t1 - v, d1), Vector3.Dot(t2 - v, d2));
    }
}
