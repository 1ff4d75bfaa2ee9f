using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Triangles with a colour per vertex, in an object's local space. The desktop uploads each mesh once and
/// draws it with one call; indices are 16-bit, so a mesh holds at most 65,535 vertices.
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;
    private static int nextId;

    public MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = BoundsOf(positions);
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public ushort[] Indices { get; }
    public (Vector3 Min, Vector3 Max) Bounds { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    private static (Vector3, Vector3) BoundsOf(Vector3[] p)
    {
        if (p.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = p[0];
        var max = p[0];
        foreach (var v in p)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}

/// <summary>Draws a mesh at its object's transform. Emissive meshes ignore the light (lamps, windows at night).</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer(MeshData mesh) => Mesh = mesh;

    public MeshData Mesh { get; set; }
    public bool Emissive { get; set; }
    /// <summary>Drawn only when no directional light is on (lamp glow, lit windows).</summary>
    public bool NightOnly { get; set; }
    /// <summary>Metres from the camera beyond which a small thing is not drawn (it would be a few pixels); 0 draws it at any distance.</summary>
    public float DrawDistance { get; set; }
}

/// <summary>A view into the world; the most recently switched-on active camera is the one drawn.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 600f;
}

/// <summary>The sun: while it is on, the scene is lit by day; without one the renderer draws night.</summary>
public sealed class DirectionalLight : Component
{
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba Color { get; set; } = new(255, 244, 225);
    public float Intensity { get; set; } = 1f;
}
