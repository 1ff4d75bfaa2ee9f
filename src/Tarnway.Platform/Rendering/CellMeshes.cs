using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Shapes sorted into square cells of the ground plane, one <see cref="MeshBuilder"/> a cell, so that each cell
/// becomes meshes of its own that the renderer can cull and swap for a cheaper form when they are far away.
/// </summary>
public sealed class CellMeshes(float cellSize, float maxEdge = MeshBuilder.DefaultMaxEdge)
{
    private readonly Dictionary<(int X, int Z), MeshBuilder> cells = new();

    public float CellSize { get; } = cellSize;

    /// <summary>The cell a point lies in.</summary>
    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>The builder of the cell a point lies in (created on first use).</summary>
    public MeshBuilder At(Vector3 p) => At(CellOf(p));

    public MeshBuilder At((int X, int Z) cell)
    {
        if (!cells.TryGetValue(cell, out var builder))
        {
            builder = new MeshBuilder { MaxEdge = maxEdge };
            cells.Add(cell, builder);
        }
        return builder;
    }

    /// <summary>
    /// A quad of any size (corners counter-clockwise seen from the front), cut into pieces no longer than the
    /// builders' limit, each piece into the cell of its middle.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var step = MathF.Min(maxEdge, CellSize);
        var n = Math.Max(1, (int)MathF.Ceiling(MathF.Max((b - a).Length(), (c - d).Length()) / step - 1e-3f));
        var m = Math.Max(1, (int)MathF.Ceiling(MathF.Max((c - b).Length(), (d - a).Length()) / step - 1e-3f));
        Vector3 At(int i, int j) => Vector3.Lerp(Vector3.Lerp(a, b, (float)i / n), Vector3.Lerp(d, c, (float)i / n), (float)j / m);
        for (var j = 0; j < m; j++)
        {
            for (var i = 0; i < n; i++)
            {
                var (p0, p1, p2, p3) = (At(i, j), At(i + 1, j), At(i + 1, j + 1), At(i, j + 1));
                // Pieces at the point of a triangle have no area: nothing to draw.
                if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() + Vector3.Cross(p2 - p0, p3 - p0).LengthSquared() < 1e-10f) continue;
                this.At((p0 + p1 + p2 + p3) / 4).Quad(p0, p1, p2, p3, color);
            }
        }
    }

    /// <summary>An upright box along the axes, of any size: its faces cut up as <see cref="Quad"/> does (no bottom).</summary>
    public void Box(Vector3 centre, Vector3 size, Rgba color, Rgba? top = null)
    {
        var h = size / 2;
        var p000 = centre + new Vector3(-h.X, -h.Y, -h.Z); var p100 = centre + new Vector3(h.X, -h.Y, -h.Z);
        var p010 = centre + new Vector3(-h.X, h.Y, -h.Z); var p110 = centre + new Vector3(h.X, h.Y, -h.Z);
        var p001 = centre + new Vector3(-h.X, -h.Y, h.Z); var p101 = centre + new Vector3(h.X, -h.Y, h.Z);
        var p011 = centre + new Vector3(-h.X, h.Y, h.Z); var p111 = centre + new Vector3(h.X, h.Y, h.Z);
        Quad(p010, p011, p111, p110, top ?? color);
        Quad(p001, p101, p111, p011, color);
        Quad(p100, p000, p010, p110, color);
        Quad(p101, p100, p110, p111, color);
        Quad(p000, p001, p011, p010, color);
    }

    /// <summary>
    /// A flat rectangle along the axes, cut at the cell borders and again every <paramref name="tile"/> metres,
    /// each piece into its own cell: ground that reaches across many cells.
    /// </summary>
    public void FlatAcross(float minX, float maxX, float minZ, float maxZ, float y, Rgba color, float tile)
    {
        foreach (var (x0, x1) in Spans(minX, maxX, tile))
        {
            foreach (var (z0, z1) in Spans(minZ, maxZ, tile))
            {
                var centre = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
                At(centre).Flat(centre, x1 - x0, z1 - z0, color);
            }
        }
    }

    private IEnumerable<(float, float)> Spans(float from, float to, float tile)
    {
        var step = MathF.Min(tile, CellSize);
        var at = from;
        while (at < to - 1e-3f)
        {
            // The next tile line, but never across a cell border.
            var border = (MathF.Floor(at / CellSize + 1e-4f) + 1) * CellSize;
            var next = MathF.Min(MathF.Min(at + step, border), to);
            yield return (at, next);
            at = next;
        }
    }

    /// <summary>The cells that hold anything, in a fixed order (by row, then column).</summary>
    public IEnumerable<(int X, int Z)> Cells => cells.Where(c => !c.Value.IsEmpty).Select(c => c.Key).OrderBy(c => c.Z).ThenBy(c => c.X);

    /// <summary>The built meshes of one cell (empty when nothing was put there).</summary>
    public List<MeshData> Build((int X, int Z) cell) => cells.TryGetValue(cell, out var builder) ? builder.Build() : new List<MeshData>();
}
