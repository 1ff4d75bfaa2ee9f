using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Triangles with a colour per vertex, in an object's local space. The desktop uploads each mesh once and
/// draws it with one call; indices are 16-bit, so a mesh holds at most 65,535 vertices. A vertex whose normal
/// is zero glows: the light leaves it as it is (lit windows merged into a street at night).
/// </summary>
public sealed class MeshData
{
    public const int MaxVertices = 65535;
    private static int nextId;

    /// <summary>A mesh with nothing in it: where it is to be drawn, nothing is.</summary>
    public static MeshData Empty { get; } = new([], [], [], []);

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

    /// <summary>
    /// The triangles an eye outside the bounds (in X or Z) can see, by where it is on each level axis:
    /// [x + 3 z] with x and z 0 below the bounds, 1 within, 2 beyond them; upright faces turned away from every eye
    /// there are left out. The middle entry (within on both axes) is null, as is the whole array for a mesh drawn
    /// whole from everywhere.
    /// </summary>
    public ushort[]?[]? OutsideViews { get; private set; }

    /// <summary>
    /// Works out <see cref="OutsideViews"/> from the triangles' windings (the side a triangle shows, as the
    /// back-face test sees it). Worth it for a mesh of many upright faces seen mostly from outside, such as a
    /// block of streets: from beyond its sides part of its walls and lit windows face away, and the picture is the same.
    /// </summary>
    public MeshData WithOutsideViews()
    {
        var views = new ushort[]?[9];
        var kept = new List<ushort>(Indices.Length);
        for (var view = 0; view < 9; view++)
        {
            if (view == 4) continue;
            int sx = view % 3 - 1, sz = view / 3 - 1;
            kept.Clear();
            for (var t = 0; t + 2 < Indices.Length; t += 3)
            {
                var a = Positions[Indices[t]];
                var n = Vector3.Cross(Positions[Indices[t + 1]] - a, Positions[Indices[t + 2]] - a);
                if (!TurnedAway(n, sx, sz))
                {
                    kept.Add(Indices[t]);
                    kept.Add(Indices[t + 1]);
                    kept.Add(Indices[t + 2]);
                }
            }
            views[view] = kept.ToArray();
        }
        OutsideViews = views;
        return this;
    }

    /// <summary>
    /// Whether a face of normal <paramref name="n"/> is turned away from every eye on the given sides (-1 below the
    /// bounds, 0 within, 1 beyond, on X and on Z), whatever the eye's height: only upright faces can be.
    /// </summary>
    private static bool TurnedAway(Vector3 n, int sx, int sz)
    {
        var length = n.Length();
        if (length == 0 || MathF.Abs(n.Y) > 1e-4f * length) return false;
        var flat = 1e-4f * length;
        // Within the bounds on an axis the eye can be on either side of a face: only faces square to it are safe.
        var x = sx == 0 ? MathF.Abs(n.X) <= flat : n.X * sx <= 0;
        var z = sz == 0 ? MathF.Abs(n.Z) <= flat : n.Z * sz <= 0;
        return x && z;
    }

    /// <summary>The outside view for an eye at a point of the mesh's own space, or -1 when it is within the bounds on both level axes.</summary>
    public int ViewFrom(Vector3 eye)
    {
        if (OutsideViews == null) return -1;
        var (min, max) = Bounds;
        var x = eye.X > max.X ? 2 : eye.X < min.X ? 0 : 1;
        var z = eye.Z > max.Z ? 2 : eye.Z < min.Z ? 0 : 1;
        var view = x + 3 * z;
        return view == 4 ? -1 : view;
    }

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

/// <summary>
/// Draws a mesh at its object's transform. Emissive meshes ignore the light (lamps, windows at night).
/// Away from the eye a renderer can swap its mesh for cheaper stand-ins: <see cref="Middle"/>, the same shapes
/// with fewer faces, then <see cref="Far"/> while the fog still shows detail, then <see cref="Skyline"/>, the
/// tall outlines, which stand against the sky up to the far plane.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>
    /// In thick weather the stand-ins take over sooner: from this share of the fog's reach on, what detail is
    /// left shows at under a tenth of its contrast.
    /// </summary>
    public const float FarFromFog = 0.7f;

    public MeshRenderer(MeshData mesh) => Mesh = mesh;

    public MeshData Mesh { get; set; }

    /// <summary>
    /// Not drawn for now. Unlike switching the object off or disabling the renderer, this tells the engine
    /// nothing, so a lamp can blink or a needle's glow come and go every frame for free.
    /// </summary>
    public bool Hidden { get; set; }
    /// <summary>Drawn instead of <see cref="Mesh"/> from <see cref="FarFrom"/> on (nothing when null); it holds the outlines too.</summary>
    public MeshData? Far { get; set; }
    /// <summary>Drawn instead of <see cref="Mesh"/> from <see cref="MiddleFrom"/> until the far form takes over (none when null).</summary>
    public MeshData? Middle { get; set; }
    /// <summary>Distance from the eye to the bounds of <see cref="Mesh"/> at which <see cref="Middle"/> takes over, metres.</summary>
    public float MiddleFrom { get; set; } = float.PositiveInfinity;
    /// <summary>Drawn instead of <see cref="Far"/> where the fog has taken every detail but the outlines against the sky.</summary>
    public MeshData? Skyline { get; set; }
    /// <summary>Distance from the eye to the bounds of <see cref="Mesh"/> at which the stand-ins take over, metres.</summary>
    public float FarFrom { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// What the mirrors of the vehicle this belongs to show of it instead of <see cref="Mesh"/> (null: the mesh
    /// itself; an empty mesh: nothing). A bus's own flank fills a sliver of each mirror edge on, so a plain stand-in
    /// reads the same there at a fraction of the cost.
    /// </summary>
    public MeshData? MirrorForm { get; set; }

    /// <summary>
    /// What to draw with the eye this far from the bounds of <see cref="Mesh"/>, in a fog that hides things from
    /// <paramref name="fogReach"/> on (null: nothing), and whether it is the skyline, which the fog does not hide.
    /// Below 1, <paramref name="farScale"/> brings the stand-ins nearer by that share (a lower quality).
    /// </summary>
    public (MeshData? Mesh, bool Skyline) FormAt(float distance, float fogReach, float farScale = 1f)
    {
        if (!float.IsFinite(FarFrom) || distance < MathF.Min(FarFrom, fogReach * FarFromFog) * farScale)
            return (Middle != null && distance >= MiddleFrom * farScale ? Middle : Mesh, false);
        if (distance < fogReach || Skyline == null) return (Far, false);
        return (Skyline, true);
    }

    /// <summary>
    /// Solid boxes inside the mesh, in its object's frame, that hide whatever lies behind them (a street's
    /// buildings): the renderer leaves out meshes they cover wholly. Null: the mesh hides nothing.
    /// </summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)>? Occluders { get; set; }

    public bool Emissive { get; set; }
    /// <summary>Drawn only when no directional light is on (lamp glow, lit windows).</summary>
    public bool NightOnly { get; set; }
    /// <summary>Drawn only while a directional light is on (a street by day, whose night form has its lights merged in).</summary>
    public bool DayOnly { get; set; }
}

/// <summary>
/// Distance fog as the world shader draws it: a thing at distance d keeps exp(-(d * density)^2) of its own
/// colour, the rest is the fog's.
/// </summary>
public static class Fog
{
    /// <summary>The distance past which a thing keeps under half a percent of its colour: lost in the fog.</summary>
    public static float Reach(float density) => density > 0 ? 2.35f / density : float.PositiveInfinity;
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
