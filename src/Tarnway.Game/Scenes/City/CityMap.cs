using System.Numerics;

namespace Tarnway.Game.Scenes.City;

/// <summary>A position on the ground with a heading about the vertical axis (0 looks down +Z).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw);
    public Vector3 Forward => new(MathF.Sin(Yaw), 0, MathF.Cos(Yaw));
    public Vector3 Right => CityMap.RightOf(Forward);

    public static Pose Along(Vector3 position, Vector3 direction) => new(position, MathF.Atan2(direction.X, direction.Z));
}

/// <summary>An intersection: grid coordinates and the road segments that meet there.</summary>
public sealed class RoadNode
{
    internal RoadNode(int index, int i, int j, Vector3 position)
    {
        Index = index;
        I = i;
        J = j;
        Position = position;
    }

    public int Index { get; }
    public int I { get; }
    public int J { get; }
    public Vector3 Position { get; }
    public List<int> Edges { get; } = new();
}

/// <summary>
/// A two-way road segment between two intersections, one lane each way (traffic keeps right).
/// The lane centre lies <see cref="LaneOffset"/> metres right of the centreline, 3 m from the kerb.
/// </summary>
public sealed class RoadEdge
{
    internal RoadEdge(int index, RoadNode a, RoadNode b, float width, float laneOffset, float median)
    {
        Index = index;
        A = a.Index;
        B = b.Index;
        Width = width;
        LaneOffset = laneOffset;
        Median = median;
        PositionA = a.Position;
        PositionB = b.Position;
        var d = b.Position - a.Position;
        Length = d.Length();
        Direction = d / Length;
    }

    public int Index { get; }
    public int A { get; }
    public int B { get; }
    public Vector3 PositionA { get; }
    public Vector3 PositionB { get; }
    public float Width { get; }
    public float HalfWidth => Width / 2;
    public float LaneOffset { get; }
    /// <summary>Width of the planted median (0 for plain roads).</summary>
    public float Median { get; }
    public float Length { get; }
    /// <summary>Unit direction from A to B.</summary>
    public Vector3 Direction { get; }
    public bool IsBoulevard => Median > 0;
}

public enum BlockKind { Buildings, Park, Depot }

/// <summary>A city block inside its kerbs: a rectangle with rounded corners, raised by the kerb height.</summary>
public sealed class CityBlock
{
    internal CityBlock(int index, float minX, float maxX, float minZ, float maxZ, BlockKind kind)
    {
        Index = index;
        MinX = minX;
        MaxX = maxX;
        MinZ = minZ;
        MaxZ = maxZ;
        Kind = kind;
    }

    public int Index { get; }
    public float MinX { get; }
    public float MaxX { get; }
    public float MinZ { get; }
    public float MaxZ { get; }
    public BlockKind Kind { get; }
    public Vector3 Centre => new((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2);
    public Vector2 HalfSize => new((MaxX - MinX) / 2, (MaxZ - MinZ) / 2);

    /// <summary>Signed distance from the kerb line in the ground plane (negative inside the block).</summary>
    public float SignedDistance(Vector3 p, float cornerRadius)
    {
        var q = new Vector2(MathF.Abs(p.X - Centre.X), MathF.Abs(p.Z - Centre.Z)) - HalfSize + new Vector2(cornerRadius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0) - cornerRadius;
    }
}

/// <summary>
/// A spot at the kerb of a lane where a bus can stop: a stop with a shelter, a fuel station lot, or a spawn.
/// <see cref="Lane"/> is on the lane centre, <see cref="Bus"/> is the bus pose pulled in towards the kerb.
/// </summary>
public sealed record KerbSite(string Id, int Edge, bool Forward, float Along, Pose Lane, Pose Bus, Vector3 Kerb, Vector3 Outward)
{
    /// <summary>A point on the pavement behind the kerb (shelter, pump island).</summary>
    public Vector3 Pavement(float behindKerb, float along = 0) => Kerb + Outward * behindKerb + Lane.Forward * along + new Vector3(0, CityMap.KerbHeight, 0);
}

/// <summary>
/// The road network of the career city: a grid of intersections with a ring road around it, a boulevard with
/// a planted median across the middle, a park and a bus depot where blocks are merged. Routes follow the
/// right-hand lane and turn on arcs concentric with the rounded kerbs.
/// </summary>
public sealed partial class CityMap
{
    public const float KerbHeight = 0.2f;
    public const float PavementWidth = 4f;
    /// <summary>Radius of the rounded kerb at every block corner.</summary>
    public const float CornerRadius = 9f;
    /// <summary>Distance from a lane centre to its kerb.</summary>
    public const float KerbGap = 3f;
    /// <summary>Parking lane on the outer side of the ring road.</summary>
    public const float OuterParking = 2.5f;

    private const float StraightStep = 4f;
    private const float ArcStep = 2f;

    private readonly List<RoadNode> nodes = new();
    private readonly List<RoadEdge> edges = new();
    private readonly List<CityBlock> blocks = new();
    private readonly Dictionary<string, KerbSite> sites = new(StringComparer.Ordinal);
    private readonly int[,] nodeAt;
    private CityGeometry? geometry;
    private readonly Lock geometryLock = new();

    private static readonly Lazy<CityMap> DefaultMap = new(CreateDefault);

    /// <summary>The career city (built once, shared by every scene load).</summary>
    public static CityMap Default => DefaultMap.Value;

    public float[] ColumnsX { get; }
    public float[] RowsZ { get; }
    public IReadOnlyList<RoadNode> Nodes => nodes;
    public IReadOnlyList<RoadEdge> Edges => edges;
    public IReadOnlyList<CityBlock> Blocks => blocks;
    public IReadOnlyDictionary<string, KerbSite> Sites => sites;

    /// <summary>Outer kerb of the ring road's parking lane.</summary>
    public float MinX => ColumnsX[0] - 6 - OuterParking;
    public float MaxX => ColumnsX[^1] + 6 + OuterParking;
    public float MinZ => RowsZ[0] - 6 - OuterParking;
    public float MaxZ => RowsZ[^1] + 6 + OuterParking;

    /// <summary>The visual right of a heading in a right-handed, y-up world (the kerb side of a lane).</summary>
    public static Vector3 RightOf(Vector3 dir) => new(-dir.Z, 0, dir.X);

    internal CityMap(float[] columnsX, float[] rowsZ)
    {
        ColumnsX = columnsX;
        RowsZ = rowsZ;
        nodeAt = new int[columnsX.Length, rowsZ.Length];
        for (var i = 0; i < columnsX.Length; i++)
        for (var j = 0; j < rowsZ.Length; j++)
        {
            nodeAt[i, j] = nodes.Count;
            nodes.Add(new RoadNode(nodes.Count, i, j, new Vector3(columnsX[i], 0, rowsZ[j])));
        }
    }

    internal CityGeometry Geometry
    {
        get
        {
            lock (geometryLock) return geometry ??= CityGeometry.Create(this);
        }
    }

    public RoadNode NodeAt(int i, int j) => nodes[nodeAt[i, j]];

    /// <summary>The segment between two neighbouring intersections, or null when there is none.</summary>
    public RoadEdge? EdgeBetween(int a, int b)
    {
        foreach (var e in nodes[a].Edges)
        {
            var edge = edges[e];
            if ((edge.A == a && edge.B == b) || (edge.A == b && edge.B == a)) return edge;
        }
        return null;
    }

    internal void AddEdge(int i0, int j0, int i1, int j1, float width, float laneOffset, float median)
    {
        var a = NodeAt(i0, j0);
        var b = NodeAt(i1, j1);
        var e = new RoadEdge(edges.Count, a, b, width, laneOffset, median);
        edges.Add(e);
        a.Edges.Add(e.Index);
        b.Edges.Add(e.Index);
    }

    internal void AddBlock(float minX, float maxX, float minZ, float maxZ, BlockKind kind) =>
        blocks.Add(new CityBlock(blocks.Count, minX, maxX, minZ, maxZ, kind));

    /// <summary>Half width of the widest road meeting a node, seen across a segment of the given direction.</summary>
    internal float CrossHalfWidth(int node, Vector3 dir)
    {
        var hw = 0f;
        foreach (var e in nodes[node].Edges)
        {
            var edge = edges[e];
            if (MathF.Abs(Vector3.Dot(edge.Direction, dir)) < 0.5f) hw = MathF.Max(hw, edge.HalfWidth);
        }
        return hw == 0 ? 6f : hw;
    }

    /// <summary>Where the straight kerb of a segment ends near a node (from the node centre).</summary>
    internal float StraightEnd(int node, Vector3 dir) => CrossHalfWidth(node, dir) + CornerRadius;

    // ---- kerb sites ----

    /// <summary>Adds a kerb site on the lane from intersection (i0,j0) towards (i1,j1), a fraction along the straight part.</summary>
    internal KerbSite AddSite(string id, int i0, int j0, int i1, int j1, float fraction)
    {
        var s = AlongStraight(i0, j0, i1, j1, fraction, out var edge, out var forward);
        var site = MakeSite(id, edge, forward, s);
        // Stops and fuel lots need a block behind their kerb; spawns may face the open ring.
        if (id[0] != 'P' && !IsInsideBlock(site.Kerb + site.Outward)) throw new InvalidOperationException($"site {id} has no block behind its kerb");
        sites.Add(id, site);
        return site;
    }

    private static KerbSite MakeSite(string id, RoadEdge edge, bool forward, float along)
    {
        var dir = forward ? edge.Direction : -edge.Direction;
        var right = RightOf(dir);
        var start = forward ? edge.PositionA : edge.PositionB;
        var centre = start + dir * along;
        var lane = centre + right * edge.LaneOffset;
        var bus = lane + right * (KerbGap - 2.0f);
        var kerb = centre + right * edge.HalfWidth;
        return new KerbSite(id, edge.Index, forward, along, Pose.Along(lane, dir), Pose.Along(bus, dir), kerb, right);
    }

    // ---- where things are ----

    /// <summary>Distance from a point to the nearest road centreline, and that segment.</summary>
    public float DistanceToCentreline(Vector3 p, out RoadEdge nearest)
    {
        var best = float.MaxValue;
        nearest = edges[0];
        foreach (var e in edges)
        {
            var a = nodes[e.A].Position;
            var s = Math.Clamp(Vector3.Dot(p - a, e.Direction), 0, e.Length);
            var q = a + e.Direction * s;
            var d = Flat(p - q).Length();
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }
        return best;
    }

    /// <summary>True when a point is on the carriageway, at least <paramref name="margin"/> metres from every kerb and median.</summary>
    public bool IsOnRoad(Vector3 p, float margin)
    {
        if (p.X < MinX + margin || p.X > MaxX - margin || p.Z < MinZ + margin || p.Z > MaxZ - margin) return false;
        foreach (var b in blocks)
        {
            if (b.SignedDistance(p, CornerRadius) < margin) return false;
        }
        foreach (var (min, max) in Medians())
        {
            if (p.X > min.X - margin && p.X < max.X + margin && p.Z > min.Z - margin && p.Z < max.Z + margin) return false;
        }
        return true;
    }

    /// <summary>The block a ground point lies in (pavement included), or null on the road.</summary>
    public CityBlock? BlockAt(Vector3 p)
    {
        foreach (var b in blocks)
        {
            if (b.SignedDistance(p, CornerRadius) < 0) return b;
        }
        return null;
    }

    private bool IsInsideBlock(Vector3 p) => BlockAt(p) != null;

    /// <summary>The planted medians of the boulevard as ground rectangles (min, max corners).</summary>
    public IEnumerable<(Vector3 Min, Vector3 Max)> Medians()
    {
        foreach (var e in edges)
        {
            if (!e.IsBoulevard) continue;
            var a = nodes[e.A].Position;
            var s0 = StraightEnd(e.A, e.Direction);
            var s1 = e.Length - StraightEnd(e.B, e.Direction);
            var p0 = a + e.Direction * s0;
            var p1 = a + e.Direction * s1;
            var side = RightOf(e.Direction) * (e.Median / 2);
            var c0 = p0 - side;
            var c1 = p1 + side;
            yield return (Vector3.Min(c0, c1), Vector3.Max(c0, c1));
        }
    }

    /// <summary>For a ring segment, the side away from the city (where its parking lane is); zero for inner roads.</summary>
    public Vector3 OuterSide(RoadEdge e)
    {
        var a = nodes[e.A];
        var b = nodes[e.B];
        if (a.I == b.I && a.I == 0) return -Vector3.UnitX;
        if (a.I == b.I && a.I == ColumnsX.Length - 1) return Vector3.UnitX;
        if (a.J == b.J && a.J == 0) return -Vector3.UnitZ;
        if (a.J == b.J && a.J == RowsZ.Length - 1) return Vector3.UnitZ;
        return Vector3.Zero;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
