using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Collects coloured shapes into meshes: boxes, cylinders, quads, cones, spheres. Static city geometry is
/// merged here into a few large meshes so the renderer draws the whole city in a handful of calls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba> colors = new();
    private readonly List<ushort> indices = new();
    private readonly List<MeshData> finished = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private readonly Stack<Matrix4x4> stack = new();

    public int VertexCount => positions.Count;

    /// <summary>Longest side of a quad unless a builder is told otherwise, metres.</summary>
    public const float DefaultMaxEdge = 25f;

    /// <summary>
    /// Quads with a side longer than this are split into a grid of smaller ones. The world shader fogs per
    /// vertex, so a long wall or a wide lot needs vertices along it for its far end to fade as it should.
    /// </summary>
    public float MaxEdge { get; set; } = DefaultMaxEdge;

    /// <summary>Sets the transform applied to shapes added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set => transform = value;
    }

    public void Push(Matrix4x4 local)
    {
        stack.Push(transform);
        transform = local * transform;
    }

    public void Pop() => transform = stack.Pop();

    private void Reserve(int vertices)
    {
        if (positions.Count + vertices > MeshData.MaxVertices) Flush();
    }

    private ushort V(Vector3 p, Vector3 n, Rgba c)
    {
        positions.Add(Vector3.Transform(p, transform));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, transform)));
        colors.Add(c);
        return (ushort)(positions.Count - 1);
    }

    /// <summary>A quad from four corners in order (counter-clockwise seen from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var splitAB = Pieces(Vector3.Transform(a, transform), Vector3.Transform(b, transform), Vector3.Transform(c, transform), Vector3.Transform(d, transform), out var splitBC);
        if (splitAB > 1 || splitBC > 1)
        {
            Grid(a, b, c, d, color, splitAB, splitBC);
            return;
        }
        Reserve(4);
        // Degenerate quads (the fan's spokes) take their normal from the other triangle.
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-12f) cross = Vector3.Cross(c - a, d - a);
        var n = Vector3.Normalize(cross);
        var i0 = V(a, n, color);
        var i1 = V(b, n, color);
        var i2 = V(c, n, color);
        var i3 = V(d, n, color);
        indices.Add(i0); indices.Add(i1); indices.Add(i2);
        indices.Add(i0); indices.Add(i2); indices.Add(i3);
    }

    /// <summary>How many pieces each pair of opposite sides is cut into to keep every side under <see cref="MaxEdge"/>.</summary>
    private int Pieces(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out int acrossBC)
    {
        acrossBC = 1;
        if (float.IsPositiveInfinity(MaxEdge)) return 1;
        // A hair over the limit (rounding in a rotation) is not worth another row.
        acrossBC = Math.Max(1, (int)MathF.Ceiling(MathF.Max((c - b).Length(), (d - a).Length()) / MaxEdge - 1e-3f));
        return Math.Max(1, (int)MathF.Ceiling(MathF.Max((b - a).Length(), (c - d).Length()) / MaxEdge - 1e-3f));
    }

    /// <summary>A quad cut into an n x m grid of quads (bilinear between its corners), shaded as one face.</summary>
    private void Grid(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, int n, int m)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-12f) cross = Vector3.Cross(c - a, d - a);
        var normal = Vector3.Normalize(cross);
        Vector3 At(int i, int j)
        {
            float u = (float)i / n, v = (float)j / m;
            return Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
        }
        for (var j = 0; j < m; j++)
        {
            for (var i = 0; i < n; i++)
            {
                Reserve(4);
                var i0 = V(At(i, j), normal, color);
                var i1 = V(At(i + 1, j), normal, color);
                var i2 = V(At(i + 1, j + 1), normal, color);
                var i3 = V(At(i, j + 1), normal, color);
                indices.Add(i0); indices.Add(i1); indices.Add(i2);
                indices.Add(i0); indices.Add(i2); indices.Add(i3);
            }
        }
    }

    /// <summary>A flat rectangle on the ground plane, centred, with a rotation about the vertical axis; facing up unless asked.</summary>
    public void Flat(Vector3 center, float width, float length, Rgba color, float yaw = 0f, bool up = true)
    {
        var r = Matrix4x4.CreateRotationY(yaw);
        var x = Vector3.TransformNormal(new Vector3(width / 2, 0, 0), r);
        var z = Vector3.TransformNormal(new Vector3(0, 0, length / 2), r);
        if (up) Quad(center - x - z, center - x + z, center + x + z, center + x - z, color);
        else Quad(center - x - z, center + x - z, center + x + z, center - x + z, color);
    }

    /// <summary>True when nothing has been added since the last build.</summary>
    public bool IsEmpty => positions.Count == 0 && finished.Count == 0;

    /// <summary>A box centred at a point, with a rotation about the vertical axis; the bottom face is left out when asked.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color, float yaw = 0f, bool bottom = false, Rgba? top = null)
    {
        Push(Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center));
        var h = size / 2;
        var t = top ?? color;
        var side = color;
        var p000 = new Vector3(-h.X, -h.Y, -h.Z); var p100 = new Vector3(h.X, -h.Y, -h.Z);
        var p010 = new Vector3(-h.X, h.Y, -h.Z); var p110 = new Vector3(h.X, h.Y, -h.Z);
        var p001 = new Vector3(-h.X, -h.Y, h.Z); var p101 = new Vector3(h.X, -h.Y, h.Z);
        var p011 = new Vector3(-h.X, h.Y, h.Z); var p111 = new Vector3(h.X, h.Y, h.Z);
        Quad(p010, p011, p111, p110, t);          // top
        Quad(p001, p101, p111, p011, side);       // +z
        Quad(p100, p000, p010, p110, side);       // -z
        Quad(p101, p100, p110, p111, side);       // +x
        Quad(p000, p001, p011, p010, side);       // -x
        if (bottom) Quad(p000, p100, p101, p001, side);
        Pop();
    }

    /// <summary>An upright cylinder (or a cone when the top radius differs), base centre at a point.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, Rgba color, int segments = 12, float? topRadius = null, bool caps = true)
    {
        var rt = topRadius ?? radius;
        Reserve(segments * 4 + 2 * (segments + 1));
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * radius; var b1 = baseCenter + d1 * radius;
            var t0 = baseCenter + d0 * rt + Vector3.UnitY * height; var t1 = baseCenter + d1 * rt + Vector3.UnitY * height;
            var n0 = V(b0, d0, color); var n1 = V(b1, d1, color); var n2 = V(t1, d1, color); var n3 = V(t0, d0, color);
            indices.Add(n0); indices.Add(n2); indices.Add(n1);
            indices.Add(n0); indices.Add(n3); indices.Add(n2);
        }
        if (!caps) return;
        Disc(baseCenter + Vector3.UnitY * height, rt, color, segments, up: true);
        if (radius > 0) Disc(baseCenter, radius, color, segments, up: false);
    }

    /// <summary>A horizontal disc facing up or down.</summary>
    public void Disc(Vector3 center, float radius, Rgba color, int segments = 12, bool up = true)
    {
        if (radius <= 0) return;
        Reserve(segments + 1);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var c = V(center, n, color);
        var first = (ushort)positions.Count;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            V(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, n, color);
        }
        for (var i = 0; i < segments; i++)
        {
            var i0 = (ushort)(first + i);
            var i1 = (ushort)(first + (i + 1) % segments);
            indices.Add(c);
            if (up) { indices.Add(i0); indices.Add(i1); }
            else { indices.Add(i1); indices.Add(i0); }
        }
    }

    /// <summary>A wheel: a cylinder lying along the x axis.</summary>
    public void Wheel(Vector3 center, float radius, float width, Rgba tyre, Rgba hub, int segments = 12)
    {
        Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(center + new Vector3(width / 2, 0, 0)));
        Cylinder(Vector3.Zero, radius, width, tyre, segments);
        Disc(new Vector3(0, width + 0.01f, 0), radius * 0.55f, hub, segments, up: true);
        Disc(new Vector3(0, -0.01f, 0), radius * 0.55f, hub, segments, up: false);
        Pop();
    }

    /// <summary>A low-polygon sphere (tree crowns, lamp globes, heads).</summary>
    public void Sphere(Vector3 center, float radius, Rgba color, int rings = 5, int segments = 8)
    {
        Reserve((rings + 1) * (segments + 1));
        var first = positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                V(center + n * radius, n, color);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (ushort)(first + r * (segments + 1) + s);
                var b = (ushort)(a + segments + 1);
                // At the poles one of the quad's triangles has two corners on the pole: nothing to draw.
                if (r > 0) { indices.Add(a); indices.Add(b); indices.Add((ushort)(a + 1)); }
                if (r < rings - 1) { indices.Add((ushort)(a + 1)); indices.Add(b); indices.Add((ushort)(b + 1)); }
            }
        }
    }

    /// <summary>Moves another builder's shapes, as they were placed, after this one's (drawn after them, in the same meshes); the other is left empty.</summary>
    public void Append(MeshBuilder other)
    {
        other.Flush();
        foreach (var mesh in other.finished) Append(mesh);
        other.finished.Clear();
    }

    /// <summary>
    /// Adds a built mesh's triangles as they are (already placed; the transform is not applied); glowing ones
    /// lose their normals, so the light leaves them as they are.
    /// </summary>
    public void Append(MeshData mesh, bool glowing = false)
    {
        Reserve(mesh.VertexCount);
        var first = positions.Count;
        positions.AddRange(mesh.Positions);
        if (glowing) normals.AddRange(Enumerable.Repeat(Vector3.Zero, mesh.VertexCount));
        else normals.AddRange(mesh.Normals);
        colors.AddRange(mesh.Colors);
        foreach (var i in mesh.Indices) indices.Add((ushort)(first + i));
    }

    private void Flush()
    {
        if (positions.Count == 0) return;
        finished.Add(new MeshData(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray()));
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>The meshes built so far (more than one when the vertex limit was reached); the builder starts empty again.</summary>
    public List<MeshData> Build()
    {
        Flush();
        var result = new List<MeshData>(finished);
        finished.Clear();
        return result;
    }

    /// <summary>Everything built so far as a single mesh; fails when it would not fit one mesh.</summary>
    public MeshData BuildOne()
    {
        var list = Build();
        if (list.Count != 1) throw new InvalidOperationException($"expected one mesh, built {list.Count}");
        return list[0];
    }

    /// <summary>Adds child objects carrying the built meshes under a parent (one child a chunk).</summary>
    public void AttachTo(SceneObject parent, string name, bool emissive = false, bool nightOnly = false)
    {
        var i = 0;
        foreach (var mesh in Build())
        {
            var child = parent.AddChild(i == 0 ? name : name + i);
            child.AddComponent(new MeshRenderer(mesh) { Emissive = emissive, NightOnly = nightOnly });
            i++;
        }
    }
}
