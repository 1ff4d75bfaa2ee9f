using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The driven bus's mirrors: each keeps a small picture of what its eye sees, and one picture is renewed a
/// frame, in turn, so three mirrors cost about one small extra view a frame. The panes are drawn over their
/// glass in the main view, the picture turned round as a mirror turns it. Pictures of mirrors that have gone
/// are freed.
/// </summary>
internal sealed class MirrorPainter : IDisposable
{
    private readonly Dictionary<Mirror, RenderTexture2D> pictures = new();
    private readonly List<Mirror> found = new();
    private readonly List<Mirror> shown = new();
    private readonly List<Mirror> gone = new();
    private VehicleController? searched;
    private int next;

    /// <summary>How many mirror panes were drawn in the last frame, and whether a picture was renewed.</summary>
    public int Shown { get; private set; }
    public bool Renewed { get; private set; }

    /// <summary>Before the main view: finds the mirrors that are on and renews the next one's picture.</summary>
    public void Renew(World world, SceneRenderer renderer)
    {
        Collect();
        Renewed = false;
        if (shown.Count == 0) return;
        next %= shown.Count;
        var mirror = shown[next++];
        var fresh = !pictures.TryGetValue(mirror, out var picture);
        if (fresh)
        {
            picture = Raylib.LoadRenderTexture(mirror.Width, mirror.Height);
            pictures[mirror] = picture;
        }
        var eye = (mirror.Eye ?? mirror.GameObject).WorldMatrix;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, eye));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, eye));
        renderer.DrawView(world, picture, eye.Translation, forward, up, mirror.FieldOfView, mirror.Far);
        Renewed = true;
        // A mirror just switched on gets every picture at once, so none shows blank for a frame or two.
        if (fresh)
        {
            foreach (var other in shown)
            {
                if (pictures.ContainsKey(other)) continue;
                var p = Raylib.LoadRenderTexture(other.Width, other.Height);
                pictures[other] = p;
                var m = (other.Eye ?? other.GameObject).WorldMatrix;
                renderer.DrawView(world, p, m.Translation, Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m)), Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)), other.FieldOfView, other.Far);
            }
        }
    }

    /// <summary>In the main view, after the world: each pane shows its picture, unlit, just off its glass.</summary>
    public void DrawPanes()
    {
        Shown = 0;
        foreach (var mirror in shown)
        {
            if (!pictures.TryGetValue(mirror, out var picture)) continue;
            var m = mirror.GameObject.WorldMatrix;
            var half = mirror.Glass / 2;
            Vector3 Corner(float x, float y) => Vector3.Transform(new Vector3(x, y, 0.004f), m);
            var a = Corner(-half.X, -half.Y);
            var b = Corner(half.X, -half.Y);
            var c = Corner(half.X, half.Y);
            var d = Corner(-half.X, half.Y);
            Rlgl.SetTexture(picture.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(235, 238, 242, 255);
            // Turned round as a mirror turns it, and the right way up (pictures are kept bottom row first).
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Shown++;
        }
    }

    /// <summary>The driven vehicle's mirrors that are on now; pictures of mirrors no longer in the world are freed.</summary>
    private void Collect()
    {
        var vehicle = VehicleController.CurrentOrNull;
        if (!ReferenceEquals(vehicle, searched))
        {
            searched = vehicle;
            found.Clear();
            vehicle?.GameObject.GetComponentsInChildren(found);
            next = 0;
        }
        shown.Clear();
        foreach (var mirror in found)
        {
            if (mirror.Enabled && mirror.GameObject.ActiveInHierarchy && !mirror.GameObject.IsDestroyed) shown.Add(mirror);
        }
        if (pictures.Count <= shown.Count) return;
        gone.Clear();
        foreach (var kept in pictures.Keys) if (!found.Contains(kept) || kept.GameObject.IsDestroyed) gone.Add(kept);
        foreach (var g in gone)
        {
            Raylib.UnloadRenderTexture(pictures[g]);
            pictures.Remove(g);
        }
    }

    public void Dispose()
    {
        foreach (var p in pictures.Values) Raylib.UnloadRenderTexture(p);
        pictures.Clear();
    }
}
