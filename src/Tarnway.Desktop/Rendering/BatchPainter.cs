using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Draws each <see cref="MeshBatch"/> of the world with one call: its source hands over this frame's instances,
/// those in view are transformed and painted into one mesh kept on the GPU (its buffers rewritten each frame,
/// grown when a frame needs more), and the mesh is drawn once. The traffic's cars, people and lamps cost a few
/// draws however many there are. Instances past the fog's reach or behind the buildings are left out; a glowing batch is written
/// without normals, which the world shader takes for light of its own.
/// </summary>
public sealed unsafe class BatchPainter : MeshBatchWriter, IDisposable
{
    private const int StartVertices = 4096;

    private readonly Dictionary<MeshBatch, Buffer> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshBatch> stale = new();
    private Buffer? current;
    private Frustum frustum;
    private Vector3 eye;
    private float reach;
    private OcclusionBuffer? occlusion;
    private bool glowing;

    /// <summary>Draws for a mirror: only the batches shown in mirrors, their instances in their cheapest forms.</summary>
    public bool ForMirrors { get; init; }

    /// <summary>Batches drawn in the last frame, and the vertices and triangles they held.</summary>
    public int DrawnLastFrame { get; private set; }
    public int VerticesLastFrame { get; private set; }
    public int TrianglesLastFrame { get; private set; }

    /// <summary>One batch's mesh: its capacity, and what this frame has put in.</summary>
    private sealed class Buffer
    {
        public Mesh Mesh;
        public int VertexCapacity;
        public int IndexCapacity;
        public int Vertices;
        public int Indices;
        public bool Full;
    }

    /// <summary>
    /// Draws every active batch the light allows (night-only ones only at night); with a tag, only the batches
    /// whose object carries it (<paramref name="tagged"/>) or only the others.
    /// </summary>
    public void Draw(World world, in Frustum view, bool day, Vector3 eyePosition, float fogReach, WorldShader shader, OcclusionBuffer? hiddenBehind, string? tag = null, bool tagged = true)
    {
        frustum = view;
        occlusion = hiddenBehind;
        eye = eyePosition;
        reach = fogReach;
        var drawn = 0;
        var vertices = 0;
        var triangles = 0;
        var batches = world.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (!batch.Enabled || batch.NightOnly && day) continue;
            if (ForMirrors && (!batch.InMirrors || batch.Emissive || batch.NightOnly)) continue;
            var o = batch.GameObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (tag != null && (o.Tag == tag) != tagged) continue;
            if (!buffers.TryGetValue(batch, out var buffer))
            {
                buffer = new Buffer();
                Allocate(buffer, StartVertices);
                buffers.Add(batch, buffer);
            }
            current = buffer;
            glowing = batch.Emissive || batch.NightOnly;
            buffer.Vertices = 0;
            buffer.Indices = 0;
            buffer.Full = false;
            batch.Source.Fill(this);
            current = null;
            if (buffer.Indices == 0) continue;
            Upload(buffer);
            var mesh = buffer.Mesh;
            mesh.VertexCount = buffer.Vertices;
            mesh.TriangleCount = buffer.Indices / 3;
            Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
            drawn++;
            vertices += buffer.Vertices;
            triangles += buffer.Indices / 3;
        }
        DrawnLastFrame = drawn;
        VerticesLastFrame = vertices;
        TrianglesLastFrame = triangles;
    }

    public override bool InView(Vector3 centre, float radius) => Visible(centre, new Vector3(radius));

    public override float DistanceSquared(Vector3 point) => ForMirrors ? float.PositiveInfinity : Vector3.DistanceSquared(eye, point);

    private bool Visible(Vector3 centre, Vector3 extent) =>
        Vector3.Max(Vector3.Abs(eye - centre) - extent, Vector3.Zero).LengthSquared() <= reach * reach
        && frustum.Intersects(centre, extent)
        && (occlusion == null || !occlusion.Hidden(centre, extent));

    public override void Add(MeshData model, in Matrix4x4 transform, in Palette palette)
    {
        var b = current;
        if (b == null || b.Full) return;
        var bounds = model.Bounds;
        var (centre, extent) = Frustum.WorldBox(bounds.Min, bounds.Max, transform);
        if (!Visible(centre, extent)) return;
        var count = model.VertexCount;
        var indices = model.Indices;
        if (b.Vertices + count > MeshData.MaxVertices)
        {
            // A 16-bit index reaches no further; the rest of this frame's instances wait for a calmer frame.
            b.Full = true;
            return;
        }
        if (b.Vertices + count > b.VertexCapacity || b.Indices + indices.Length > b.IndexCapacity) Grow(b, b.Vertices + count);

        var mesh = b.Mesh;
        var positions = model.Positions;
        var normals = model.Normals;
        var colors = model.Colors;
        var lit = glowing ? 0f : 1f;
        var vp = mesh.Vertices + b.Vertices * 3;
        var np = mesh.Normals + b.Vertices * 3;
        var cp = mesh.Colors + b.Vertices * 4;
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Transform(positions[i], transform);
            var n = Vector3.TransformNormal(normals[i], transform) * lit;
            vp[0] = p.X; vp[1] = p.Y; vp[2] = p.Z;
            np[0] = n.X; np[1] = n.Y; np[2] = n.Z;
            var c = palette.Paint(colors[i]);
            cp[0] = c.R; cp[1] = c.G; cp[2] = c.B; cp[3] = 255;
            vp += 3;
            np += 3;
            cp += 4;
        }
        var ip = mesh.Indices + b.Indices;
        var offset = (ushort)b.Vertices;
        for (var i = 0; i < indices.Length; i++) ip[i] = (ushort)(indices[i] + offset);
        b.Vertices += count;
        b.Indices += indices.Length;
    }

    private static void Upload(Buffer b)
    {
        var mesh = b.Mesh;
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, b.Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, b.Vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, mesh.Colors, b.Vertices * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, b.Indices * sizeof(ushort), 0);
    }

    private static void Allocate(Buffer b, int vertices)
    {
        var mesh = new Mesh(vertices, vertices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        b.Mesh = mesh;
        b.VertexCapacity = vertices;
        b.IndexCapacity = vertices * 2 * 3;
    }

    /// <summary>A bigger mesh, keeping what this frame has put in so far.</summary>
    private static void Grow(Buffer b, int needed)
    {
        var old = b.Mesh;
        var oldVertices = b.Vertices;
        var oldIndices = b.Indices;
        var size = b.VertexCapacity;
        while (size < needed) size *= 2;
        size = Math.Min(size, MeshData.MaxVertices);
        Allocate(b, size);
        var mesh = b.Mesh;
        System.Buffer.MemoryCopy(old.Vertices, mesh.Vertices, size * 3 * sizeof(float), oldVertices * 3 * sizeof(float));
        System.Buffer.MemoryCopy(old.Normals, mesh.Normals, size * 3 * sizeof(float), oldVertices * 3 * sizeof(float));
        System.Buffer.MemoryCopy(old.Colors, mesh.Colors, size * 4, oldVertices * 4);
        System.Buffer.MemoryCopy(old.Indices, mesh.Indices, b.IndexCapacity * sizeof(ushort), oldIndices * sizeof(ushort));
        Raylib.UnloadMesh(old);
    }

    /// <summary>Frees the meshes of batches the new scene no longer has.</summary>
    public void Trim(World world)
    {
        stale.Clear();
        foreach (var batch in buffers.Keys)
        {
            if (batch.GameObject.IsDestroyed || !world.Batches.Contains(batch)) stale.Add(batch);
        }
        foreach (var batch in stale)
        {
            Raylib.UnloadMesh(buffers[batch].Mesh);
            buffers.Remove(batch);
        }
    }

    public void Dispose()
    {
        foreach (var b in buffers.Values) Raylib.UnloadMesh(b.Mesh);
        buffers.Clear();
    }
}
