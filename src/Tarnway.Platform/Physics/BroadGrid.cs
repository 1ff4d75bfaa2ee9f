using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// A uniform grid over the ground plane that answers "which boxes may touch this one" without looking at every
/// box: each box is filed under the cells its footprint covers, hashed into a fixed number of buckets (cells that
/// share a bucket only add candidates, which the exact test throws out). Built in two passes into arrays that
/// are kept, so rebuilding it every frame allocates nothing once it has grown.
/// </summary>
public sealed class BroadGrid
{
    /// <summary>Edge of a cell, metres: about a car's length and a half, so a car touches one to four cells.</summary>
    public const float CellSize = 16f;
    private const float InverseCell = 1f / CellSize;

    private Vector2[] min = new Vector2[64];
    private Vector2[] max = new Vector2[64];
    private int count;
    private int[] starts = new int[257];
    private int[] cursor = new int[256];
    private int[] entries = new int[256];
    private int mask = 255;
    private int[] seen = new int[64];
    private int stamp;

    public int Count => count;

    /// <summary>Starts a new set of boxes.</summary>
    public void Clear() => count = 0;

    /// <summary>Adds a box by its footprint's bounds; its index is the order of adding.</summary>
    public void Add(Vector2 lo, Vector2 hi)
    {
        if (count == min.Length)
        {
            Array.Resize(ref min, count * 2);
            Array.Resize(ref max, count * 2);
            Array.Resize(ref seen, count * 2);
        }
        min[count] = lo;
        max[count] = hi;
        count++;
    }

    /// <summary>Files every box added since <see cref="Clear"/> under its cells.</summary>
    public void Build()
    {
        var cells = 0;
        for (var i = 0; i < count; i++) cells += CellsOf(i);
        var buckets = 256;
        while (buckets < cells * 2) buckets *= 2;
        if (starts.Length < buckets + 1)
        {
            starts = new int[buckets + 1];
            cursor = new int[buckets];
        }
        if (entries.Length < cells) entries = new int[Math.Max(cells, entries.Length * 2)];
        mask = buckets - 1;
        Array.Clear(starts, 0, buckets + 1);

        // Count per bucket, turn the counts into starts, then fill each bucket in index order.
        for (var i = 0; i < count; i++) ForCells(i, fill: false);
        for (var b = 0; b < buckets; b++) starts[b + 1] += starts[b];
        Array.Copy(starts, cursor, buckets);
        for (var i = 0; i < count; i++) ForCells(i, fill: true);
    }

    private int CellsOf(int i)
    {
        var (x0, z0, x1, z1) = Range(min[i], max[i]);
        return (x1 - x0 + 1) * (z1 - z0 + 1);
    }

    private void ForCells(int i, bool fill)
    {
        var (x0, z0, x1, z1) = Range(min[i], max[i]);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            var b = Bucket(x, z);
            if (fill) entries[cursor[b]++] = i;
            else starts[b + 1]++;
        }
    }

    /// <summary>
    /// The boxes whose footprint bounds overlap the given bounds, each once, in the order they were added (so a
    /// caller visits pairs in the same order as a walk over every box would).
    /// </summary>
    public void Query(Vector2 lo, Vector2 hi, List<int> into)
    {
        into.Clear();
        if (count == 0) return;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        var (x0, z0, x1, z1) = Range(lo, hi);
        for (var x = x0; x <= x1; x++)
        for (var z = z0; z <= z1; z++)
        {
            var b = Bucket(x, z);
            for (var k = starts[b]; k < starts[b + 1]; k++)
            {
                var i = entries[k];
                if (seen[i] == stamp) continue;
                seen[i] = stamp;
                if (max[i].X < lo.X || min[i].X > hi.X || max[i].Y < lo.Y || min[i].Y > hi.Y) continue;
                into.Add(i);
            }
        }
        if (into.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into).Sort();
    }

    private static (int X0, int Z0, int X1, int Z1) Range(Vector2 lo, Vector2 hi) =>
        ((int)MathF.Floor(lo.X * InverseCell), (int)MathF.Floor(lo.Y * InverseCell), (int)MathF.Floor(hi.X * InverseCell), (int)MathF.Floor(hi.Y * InverseCell));

    private int Bucket(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)mask);
}
