using System.Numerics;
using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Traffic;

/// <summary>
/// The walks of the city's pavements: a loop round every block, a few metres in from the kerb (clear of the
/// lamps, trees, benches and shelters), and at every zebra a way across to the block on the other side.
/// Built once per map.
/// </summary>
public sealed class Sidewalks
{
    /// <summary>How far behind the kerb people walk.</summary>
    public const float WalkLine = 3.7f;
    /// <summary>Where people wait, just behind the kerb.</summary>
    public const float KerbWait = 0.35f;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CityMap, Sidewalks> Built = new();

    /// <summary>A block's walk: a closed polyline with the distance round it at each point.</summary>
    public sealed class Loop
    {
        internal Loop(int block, Vector3[] points)
        {
            Block = block;
            Points = points;
            Distances = new float[points.Length + 1];
            for (var i = 0; i < points.Length; i++) Distances[i + 1] = Distances[i] + CityMap.Flat(points[(i + 1) % points.Length] - points[i]).Length();
        }

        public int Block { get; }
        public Vector3[] Points { get; }
        internal float[] Distances { get; }
        public float Length => Distances[^1];
        /// <summary>The ways across from this loop, by where on it they start.</summary>
        public List<Link> Links { get; } = new();

        /// <summary>The point a distance round the loop and the direction of walking forwards there.</summary>
        public Vector3 At(float s, out Vector3 direction)
        {
            s %= Length;
            if (s < 0) s += Length;
            var i = Array.BinarySearch(Distances, s);
            if (i < 0) i = ~i - 1;
            i = Math.Clamp(i, 0, Points.Length - 1);
            var a = Points[i];
            var b = Points[(i + 1) % Points.Length];
            var len = Distances[i + 1] - Distances[i];
            direction = len > 1e-4f ? (b - a) / len : Vector3.UnitX;
            return len > 1e-4f ? Vector3.Lerp(a, b, (s - Distances[i]) / len) : a;
        }

        /// <summary>The distance round the loop of the point on it nearest to a ground point.</summary>
        public float Nearest(Vector3 p)
        {
            var best = float.MaxValue;
            var at = 0f;
            for (var i = 0; i < Points.Length; i++)
            {
                var a = Points[i];
                var ab = CityMap.Flat(Points[(i + 1) % Points.Length] - a);
                var t = Math.Clamp(Vector3.Dot(CityMap.Flat(p - a), ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                var d = CityMap.Flat(p - (a + ab * t)).LengthSquared();
                if (d >= best) continue;
                best = d;
                at = Distances[i] + (Distances[i + 1] - Distances[i]) * t;
            }
            return at;
        }
    }

    /// <summary>A way across one zebra: from a point on one loop to a point on another.</summary>
    public sealed record Link(Crossing Crossing, int FromLoop, float FromS, int ToLoop, float ToS, Vector3 Walk, Vector3 Kerb, Vector3 FarKerb, Vector3 FarWalk)
    {
        /// <summary>From the walk to the kerb.</summary>
        public float ToKerb { get; } = CityMap.Flat(Kerb - Walk).Length();
        /// <summary>Over the road, kerb to kerb.</summary>
        public float Road { get; } = CityMap.Flat(FarKerb - Kerb).Length();
        /// <summary>From the far kerb to the far walk.</summary>
        public float FromKerb { get; } = CityMap.Flat(FarWalk - FarKerb).Length();
        public float Length => ToKerb + Road + FromKerb;
    }

    private Sidewalks(CityMap map, JunctionMap junctions)
    {
        var loops = new List<Loop>();
        var byBlock = new int[map.Blocks.Count];
        foreach (var b in map.Blocks)
        {
            byBlock[b.Index] = loops.Count;
            loops.Add(new Loop(b.Index, Outline(b)));
        }
        Loops = loops;
        foreach (var c in junctions.Crossings)
        {
            var ends = new[] { c.Centre + c.Across * c.HalfWidth, c.Centre - c.Across * c.HalfWidth };
            var walks = new Vector3[2];
            var blocks = new int[2];
            var ok = true;
            for (var k = 0; k < 2; k++)
            {
                var outward = k == 0 ? c.Across : -c.Across;
                walks[k] = ends[k] + outward * WalkLine + new Vector3(0, CityMap.KerbHeight, 0);
                var block = map.BlockAt(walks[k]);
                if (block == null) { ok = false; break; }
                blocks[k] = byBlock[block.Index];
            }
            if (!ok) continue;
            for (var k = 0; k < 2; k++)
            {
                var o = 1 - k;
                var from = loops[blocks[k]];
                var to = loops[blocks[o]];
                var outward = k == 0 ? c.Across : -c.Across;
                var kerb = ends[k] + outward * KerbWait + new Vector3(0, CityMap.KerbHeight, 0);
                var farKerb = ends[o] - outward * KerbWait + new Vector3(0, CityMap.KerbHeight, 0);
                from.Links.Add(new Link(c, blocks[k], from.Nearest(walks[k]), blocks[o], to.Nearest(walks[o]), walks[k], kerb, farKerb, walks[o]));
            }
        }
        foreach (var l in loops) l.Links.Sort((a, b) => a.FromS.CompareTo(b.FromS));
    }

    public IReadOnlyList<Loop> Loops { get; }

    public static Sidewalks For(CityMap map) => Built.GetValue(map, static m => new Sidewalks(m, JunctionMap.For(m)));

    /// <summary>The walk round a block: its kerb's rounded rectangle brought in by the walk line.</summary>
    private static Vector3[] Outline(CityBlock b)
    {
        var inset = WalkLine;
        var r = MathF.Max(CityMap.CornerRadius - inset, 0.5f);
        var minX = b.MinX + inset;
        var maxX = b.MaxX - inset;
        var minZ = b.MinZ + inset;
        var maxZ = b.MaxZ - inset;
        var y = CityMap.KerbHeight;
        var points = new List<Vector3>();
        // Anticlockwise seen from above (x right, z up on the page): corners in turn, each as a quarter arc.
        var corners = new[]
        {
            (new Vector2(maxX - r, minZ + r), -MathF.PI / 2),
            (new Vector2(maxX - r, maxZ - r), 0f),
            (new Vector2(minX + r, maxZ - r), MathF.PI / 2),
            (new Vector2(minX + r, minZ + r), MathF.PI),
        };
        const int PerCorner = 4;
        foreach (var (c, start) in corners)
        {
            for (var i = 0; i <= PerCorner; i++)
            {
                var a = start + MathF.PI / 2 * i / PerCorner;
                points.Add(new Vector3(c.X + r * MathF.Cos(a), y, c.Y + r * MathF.Sin(a)));
            }
        }
        return points.ToArray();
    }
}
