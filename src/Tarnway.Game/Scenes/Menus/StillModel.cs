using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>
/// A model that only stands to be looked at (a bus behind a menu) drawn as one mesh a rigid part instead of a
/// dozen: body, lights, driver, passengers and door leaves in one draw. A software renderer pays a fixed price
/// for every draw, which for a bus of small parts is most of what it costs. A section that swings on its own
/// (an articulated bus's rear) keeps a mesh of its own, and a renderer that comes and goes (a blinking lamp,
/// one for night or day only) is left as it is.
/// </summary>
internal static class StillModel
{
    public static void Merge(SceneObject root)
    {
        var groups = new Dictionary<SceneObject, List<MeshRenderer>>();
        Collect(root, root, root, groups);
        foreach (var (owner, renderers) in groups)
        {
            if (renderers.Count < 2) continue;
            Invert(owner.WorldMatrix, out var toOwner);
            var b = new MeshBuilder();
            foreach (var r in renderers)
            {
                b.Append(Placed(r.Mesh, r.GameObject.WorldMatrix * toOwner), glowing: r.Emissive);
                r.Enabled = false;
            }
            b.AttachTo(owner, "Merged");
        }
    }

    private static void Collect(SceneObject o, SceneObject root, SceneObject owner, Dictionary<SceneObject, List<MeshRenderer>> groups)
    {
        if (!ReferenceEquals(o, root) && o.GetComponent<Trailer>() != null) owner = o;
        foreach (var c in o.Components)
        {
            if (c is not MeshRenderer { Enabled: true, Hidden: false, NightOnly: false, DayOnly: false } r || r.Mesh.VertexCount == 0) continue;
            if (!groups.TryGetValue(owner, out var list)) groups[owner] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var child in o.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed) Collect(child, root, owner, groups);
        }
    }

    private static void Invert(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        if (!Matrix4x4.Invert(m, out inverse)) inverse = Matrix4x4.Identity;
    }

    /// <summary>A mesh moved by a rigid transform.</summary>
    private static MeshData Placed(MeshData mesh, in Matrix4x4 transform)
    {
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(mesh.Positions[i], transform);
            var n = Vector3.TransformNormal(mesh.Normals[i], transform);
            // A zero normal marks a glowing vertex: it stays zero.
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        return new MeshData(positions, normals, mesh.Colors, mesh.Indices);
    }
}
