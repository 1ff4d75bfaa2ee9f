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
/// <remarks>
/// A renewed picture is drawn into a second texture and shown from the next frame on. Shown in the frame that
/// drew it, it would hold the frame up: a software rasteriser must finish a texture before anything may read
/// it, and would do so just as the main view needs it; a frame later it is long done, painted by the
/// rasteriser's threads while this one works out the main view.
/// </remarks>
internal sealed class MirrorPainter : IDisposable
{
    /// <summary>A mirror's picture as shown, and the one being renewed behind it.</summary>
    private sealed class Picture(RenderTexture2D shown, RenderTexture2D back)
    {
        public RenderTexture2D Shown = shown;
        public RenderTexture2D Back = back;
        /// <summary>The back one was renewed in the last frame: it is shown from this one.</summary>
        public bool Renewed;

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Shown);
            Raylib.UnloadRenderTexture(Back);
        }
    }

    private readonly Dictionary<Mirror, Picture> pictures = new();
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
        foreach (var picture in pictures.Values)
        {
            if (!picture.Renewed) continue;
            (picture.Shown, picture.Back) = (picture.Back, picture.Shown);
            picture.Renewed = false;
        }
        if (shown.Count == 0) return;
        // A mirror just switched on gets its picture at once, so none shows blank when the cockpit is entered.
        var fresh = false;
        foreach (var mirror in shown)
        {
            if (pictures.ContainsKey(mirror)) continue;
            var picture = new Picture(Raylib.LoadRenderTexture(mirror.Width, mirror.Height), Raylib.LoadRenderTexture(mirror.Width, mirror.Height));
            pictures[mirror] = picture;
            Draw(world, renderer, mirror, picture.Shown);
            fresh = true;
        }
        if (fresh) return;
        next %= shown.Count;
        var renewed = pictures[shown[next++]];
        Draw(world, renderer, shown[next - 1], renewed.Back);
        renewed.Renewed = true;
        Renewed = true;
    }

    private static void Draw(World world, SceneRenderer renderer, Mirror mirror, RenderTexture2D target)
    {
        var eye = (mirror.Eye ?? mirror.GameObject).WorldMatrix;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, eye));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, eye));
        renderer.DrawView(world, target, eye.Translation, forward, up, mirror.FieldOfView, mirror.Far);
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
            Rlgl.SetTexture(picture.Shown.Texture.Id);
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
            pictures[g].Unload();
            pictures.Remove(g);
        }
    }

    public void Dispose()
    {
        foreach (var p in pictures.Values) p.Unload();
        pictures.Clear();
    }
}
