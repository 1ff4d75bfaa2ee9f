using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// GPU copies of the world's meshes, uploaded once each (by <see cref="MeshData.Id"/>, and whether they glow:
/// a glowing copy has its normals zeroed) and freed when a scene load leaves no renderer using them.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;

    private readonly Dictionary<(int Id, bool Glowing), Mesh> uploaded = new();
    // A mesh's outside views: its own vertex buffers, each view with triangles of its own.
    private readonly Dictionary<(int Id, bool Glowing), (Mesh[] Meshes, uint[] Indices)> views = new();
    private readonly HashSet<(int, bool)> inUse = new();
    private readonly List<(int, bool)> unused = new();
    // Meshes of the scene not uploaded yet: a few go up each frame after the first, which uploads only what it shows.
    private readonly Queue<(MeshData Data, bool Glowing)> pending = new();

    public int Count => uploaded.Count;

    public Mesh Get(MeshData data, bool glowing)
    {
        if (uploaded.TryGetValue((data.Id, glowing), out var mesh)) return mesh;
        mesh = Upload(data, glowing);
        uploaded[(data.Id, glowing)] = mesh;
        if (data.OutsideViews is { } outside) views[(data.Id, glowing)] = UploadViews(mesh, outside);
        return mesh;
    }

    /// <summary>The mesh with only the triangles of one of its <see cref="MeshData.OutsideViews"/> (-1: all of them).</summary>
    public Mesh Get(MeshData data, bool glowing, int view)
    {
        var mesh = Get(data, glowing);
        return view >= 0 && views.TryGetValue((data.Id, glowing), out var outside) && outside.Meshes[view].VaoId != 0 ? outside.Meshes[view] : mesh;
    }

    /// <summary>
    /// One vertex array a view, over the mesh's own position, normal and colour buffers, with an index buffer of
    /// its own: drawn as the mesh is, it draws the view's triangles only.
    /// </summary>
    private static (Mesh[], uint[]) UploadViews(Mesh mesh, ushort[]?[] corners)
    {
        var result = new Mesh[corners.Length];
        var elements = new uint[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            // The mesh itself stands for a view it has none of.
            if (corners[i] is not { } triangles) continue;
            var view = mesh;
            view.VaoId = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(view.VaoId);
            Attribute(mesh.VboId[Mesh.VboIdIndexVertices], 0, 3, FloatType, false);
            Attribute(mesh.VboId[Mesh.VboIdIndexNormals], 2, 3, FloatType, false);
            Attribute(mesh.VboId[Mesh.VboIdIndexColors], 3, 4, UnsignedByteType, true);
            fixed (ushort* indices = triangles)
            {
                // Bound while the array is: the array keeps it as its index buffer.
                elements[i] = Rlgl.LoadVertexBufferElement(indices, triangles.Length * sizeof(ushort), false);
            }
            Rlgl.DisableVertexArray();
            view.TriangleCount = triangles.Length / 3;
            result[i] = view;
        }
        return (result, elements);
    }

    private static void Attribute(uint buffer, uint location, int size, int type, bool normalized)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute(location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    private static void UnloadViews((Mesh[] Meshes, uint[] Indices) corners)
    {
        foreach (var view in corners.Meshes)
        {
            if (view.VaoId != 0) Rlgl.UnloadVertexArray(view.VaoId);
        }
        foreach (var buffer in corners.Indices)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        }
    }

    private static Mesh Upload(MeshData data, bool glowing)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(data.Positions).CopyTo(new Span<float>(mesh.Vertices, data.VertexCount * 3));
        var normals = new Span<float>(mesh.Normals, data.VertexCount * 3);
        if (glowing) normals.Clear();
        else MemoryMarshal.Cast<System.Numerics.Vector3, float>(data.Normals).CopyTo(normals);
        MemoryMarshal.AsBytes(data.Colors.AsSpan()).CopyTo(new Span<byte>(mesh.Colors, data.VertexCount * 4));
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.TriangleCount * 3));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Meshes of the scene still waiting for their upload.</summary>
    public int Pending => pending.Count;

    /// <summary>
    /// Frees the meshes no live renderer draws any more and queues every one the scene has, far forms included,
    /// for <see cref="UploadPending"/>, so that driving into a new part of the city never stops to upload (called
    /// after a scene load, not every frame).
    /// </summary>
    public void Trim(List<MeshRenderer> renderers)
    {
        inUse.Clear();
        foreach (var r in renderers)
        {
            if (r.GameObject.IsDestroyed) continue;
            inUse.Add((r.Mesh.Id, r.Emissive));
            if (r.Middle != null) inUse.Add((r.Middle.Id, r.Emissive));
            if (r.Far != null) inUse.Add((r.Far.Id, r.Emissive));
            if (r.Skyline != null) inUse.Add((r.Skyline.Id, r.Emissive));
        }
        unused.Clear();
        foreach (var id in uploaded.Keys)
        {
            if (!inUse.Contains(id)) unused.Add(id);
        }
        foreach (var id in unused)
        {
            if (views.Remove(id, out var corners)) UnloadViews(corners);
            Raylib.UnloadMesh(uploaded[id]);
            uploaded.Remove(id);
        }
        pending.Clear();
        foreach (var r in renderers)
        {
            if (r.GameObject.IsDestroyed) continue;
            Queue(r.Mesh, r.Emissive);
            if (r.Middle != null) Queue(r.Middle, r.Emissive);
            if (r.Far != null) Queue(r.Far, r.Emissive);
            if (r.Skyline != null) Queue(r.Skyline, r.Emissive);
        }
    }

    private void Queue(MeshData data, bool glowing)
    {
        if (data.VertexCount > 0 && data.Indices.Length > 0 && !uploaded.ContainsKey((data.Id, glowing))) pending.Enqueue((data, glowing));
    }

    /// <summary>Uploads queued meshes until <paramref name="budgetTicks"/> of stopwatch time have gone; at least one.</summary>
    public void UploadPending(long budgetTicks)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (pending.TryDequeue(out var next))
        {
            Get(next.Data, next.Glowing);
            if (System.Diagnostics.Stopwatch.GetTimestamp() - start >= budgetTicks) break;
        }
    }

    public void Dispose()
    {
        foreach (var corners in views.Values) UnloadViews(corners);
        views.Clear();
        foreach (var mesh in uploaded.Values) Raylib.UnloadMesh(mesh);
        uploaded.Clear();
    }
}
