using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Up to four colours an instance paints the marked parts of its model with (a car's paint, a person's shirt,
/// trousers, skin and hair). A model marks a vertex for slot k (0 to 3) with <see cref="Slot"/>: its alpha is
/// k + 1 and its grey level shades the instance's colour, so one model serves every paint job.
/// </summary>
public readonly record struct Palette(Rgba A, Rgba B = default, Rgba C = default, Rgba D = default)
{
    /// <summary>A vertex colour that takes slot <paramref name="slot"/> of the instance's palette, shaded by <paramref name="shade"/> (1 = as it is).</summary>
    public static Rgba Slot(int slot, float shade = 1f)
    {
        var grey = (byte)Math.Clamp(shade * 255f, 0f, 255f);
        return new Rgba(grey, grey, grey, (byte)(slot + 1));
    }

    /// <summary>The colour a model's vertex takes for this palette.</summary>
    public Rgba Paint(Rgba vertex)
    {
        if (vertex.A is 0 or > 4) return vertex;
        var c = vertex.A switch { 1 => A, 2 => B, 3 => C, _ => D };
        return new Rgba((byte)(c.R * vertex.R / 255), (byte)(c.G * vertex.G / 255), (byte)(c.B * vertex.B / 255));
    }
}

/// <summary>Takes the instances of one batch while the renderer draws it.</summary>
public abstract class MeshBatchWriter
{
    /// <summary>Whether a sphere is in view at all: a source can skip a whole car or person before adding its parts.</summary>
    public abstract bool InView(Vector3 centre, float radius);

    /// <summary>How far a point is from the eye, squared, so a source can draw what is far off with fewer parts (0 when the writer has no eye).</summary>
    public virtual float DistanceSquared(Vector3 point) => 0f;

    /// <summary>Adds a copy of a model at a world transform, painted with a palette.</summary>
    public abstract void Add(MeshData model, in Matrix4x4 transform, in Palette palette);

    /// <summary>Adds a copy of a model that has no painted parts.</summary>
    public void Add(MeshData model, in Matrix4x4 transform) => Add(model, transform, default);
}

/// <summary>What fills a batch: asked for its instances only when the batch is drawn (never in a headless step).</summary>
public interface IMeshBatchSource
{
    void Fill(MeshBatchWriter writer);
}

/// <summary>
/// Many small moving things drawn together (traffic cars, people, signal lamps): the renderer asks the source
/// for this frame's instances, keeps those in view, and draws them all as one mesh with one call. Emissive and
/// night-only mean what they mean on a <see cref="MeshRenderer"/>.
/// </summary>
public sealed class MeshBatch : Component
{
    public MeshBatch(IMeshBatchSource source) => Source = source;

    public IMeshBatchSource Source { get; set; }
    public bool Emissive { get; set; }
    public bool NightOnly { get; set; }
    /// <summary>Shown in a vehicle's mirrors too, each instance in its cheapest form (what is far off).</summary>
    public bool InMirrors { get; set; }
}
