using System.Numerics;
using Raylib_cs;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using PlatformCamera = Tarnway.Platform.Camera;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Draws what the world holds, lit by the active directional light (day) or by the night ambient with lamps
/// glowing when no light is on. Each pixel is painted about once: the meshes first, nearest first and
/// unblended, skipping what lies outside the view, beyond the fog, behind the street's buildings or too small to see, and taking the cheaper
/// far form where a renderer has one; then the sky into what they left empty; then the rain.
/// The 3D view may be drawn at a lower resolution and scaled up (<see cref="RenderScale"/>), and with less in it
/// (<see cref="Quality"/>).
/// </summary>
public sealed partial class SceneRenderer(ShapePainter shapes) : IDisposable
{
    /// <summary>A renderer whose bounds would cover less than this many pixels across is not drawn.</summary>
    public const float SmallestPixels = 3f;

    /// <summary>Share of a mesh's half diagonal added to its distance when the meshes are put in order, nearest first.</summary>
    private const float SizeInOrder = 0.25f;

    private readonly MeshCache meshes = new();
    private readonly WorldShader shader = new();
    private readonly RainOverlay lensRain = new(shapes);
    private readonly FallingRain fallingRain = new();
    private readonly SkyPainter sky = new();
    private readonly ViewTarget target = new();
    private readonly DrawList drawList = new();
    private readonly BatchPainter batches = new();
    private readonly OcclusionBuffer occlusion = new();
    private Matrix4x4 viewProjection;
    private bool occluding;

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    /// <summary>Whether rain was falling in the last frame drawn.</summary>
    public bool RainLastFrame { get; private set; }
    public bool ShaderValid => shader.Valid;

    /// <summary>The 3D view's resolution against the window's (1 full, 0.75 three quarters each way).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>
    /// How much is drawn. Medium takes the far forms a quarter nearer; Low takes them at half the distance, leaves
    /// out the outlines beyond the fog and the rain's streaks.
    /// </summary>
    public Quality Quality { get; set; } = Quality.High;

    /// <summary>Frees the meshes the new scene no longer uses.</summary>
    public void OnSceneLoaded(World world)
    {
        meshes.Trim(world.Renderers);
        batches.Trim(world);
        mirrorBatches.Trim(world);
    }

    /// <summary>The batches of the last frame (traffic, people, lamps): draws, vertices and triangles.</summary>
    /// <summary>
    /// To measure what some batches cost to draw: those whose object carries this tag (the traffic's) are drawn
    /// <see cref="BatchCopies"/> times, none or more; null draws every batch once.
    /// </summary>
    public string? CopiedTag { get; set; }
    public int BatchCopies { get; set; } = 1;

    /// <summary>Layers left out of the picture, to measure what each costs (none for a player).</summary>
    public FrameLayers LeftOut { get; set; }

    /// <summary>True or false forces day or night on every scene, to measure a level in the other light; null follows the scene.</summary>
    public bool? ForcedDay { get; set; }

    // Lights a night scene forced into day.
    private static readonly DirectionalLight StandInSun = new();

    public (int Draws, int Vertices, int Triangles) BatchesLastFrame => (batches.DrawnLastFrame, batches.VerticesLastFrame, batches.TrianglesLastFrame);

    public void Draw(World world, int width, int height, float deltaTime)
    {
        var env = world.Environment;
        var sun = ForcedDay switch
        {
            true => ActiveLight(world) ?? StandInSun,
            false => null,
            _ => ActiveLight(world),
        };
        var day = sun != null;
        // Without its night lights a night street takes its day form, still lit as at night.
        var dayForms = day || (LeftOut & FrameLayers.NightLights) != 0;
        var camera = world.ActiveCamera;
        var lens = Enabled(OnCameraOrRig<ScreenRainFilter>(camera));
        var falling = Enabled(OnCameraOrRig<AtmosphericRainFilter>(camera));
        var storm = (LeftOut & FrameLayers.Storm) == 0;

        var skyTop = day ? env.SkyTop : env.NightSky;
        var skyLow = day ? env.SkyHorizon : env.NightSky.Shade(0.18f);
        var fog = day ? env.Fog : env.NightSky.Shade(0.1f);
        var fogDensity = env.FogDensity;
        if (falling != null && storm)
        {
            // Rain in the air: the sky closes in and the distance greys out.
            var darken = -Math.Clamp(falling.SkyDarken, 0, 1);
            skyTop = skyTop.Shade(darken);
            skyLow = skyLow.Shade(darken);
            fog = fog.Shade(darken * 0.6f);
            fogDensity *= MathF.Max(1f, falling.FogThickening);
        }
        var tint = storm ? RainOverlay.TintOf(lens) : Vector4.Zero;

        Vector3 toLight, lightColor, ambient;
        if (sun != null)
        {
            toLight = Vector3.Normalize(sun.Direction);
            lightColor = ToVector(sun.Color) * (0.8f * sun.Intensity);
            ambient = ToVector(env.Ambient) * 1.05f;
        }
        else
        {
            // A faint moon keeps shapes readable; the lamps do the rest.
            toLight = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            lightColor = new Vector3(0.10f, 0.12f, 0.2f);
            ambient = ToVector(env.NightAmbient) * 1.3f;
        }
        frameLight = new FrameLight(dayForms, toLight, lightColor, ambient, ToVector(fog), fog.ToColor(), fogDensity, tint);
        // The mirrors' pictures first: they draw the world from their own eyes into pictures of their own.
        if (MirrorsOn) mirrors.Renew(world, this);

        var (viewWidth, viewHeight) = target.Begin(width, height, RenderScale);
        var view = ViewOf(camera, viewWidth, viewHeight);
        Vector3? toSun = sun != null ? -Vector3.Normalize(sun.Direction) : null;
        shader.SetFrame(toLight, lightColor, ambient, view.Position, ToVector(fog), fogDensity, tint);

        // Depth is cleared with it, and the colour is the sky's below its horizon band: the sky paints only above.
        Raylib.ClearBackground(SkyPainter.Tinted(fog.ToColor(), tint));
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Raylib);
        var reach = Fog.Reach(fogDensity);
        var pixelsPerRadian = viewHeight / 2f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var frustum = Frustum.From(viewProjection);
        DrawOccluders(world, dayForms, view.Position, frustum, reach);
        occluding = Occluding;
        Collect(world, dayForms, view.Position, frustum, reach, view.Far, pixelsPerRadian);
        occluding = false;
        Rlgl.DisableColorBlend();
        DrawCollected();
        var hiddenBehind = Occluding ? occlusion : null;
        if (CopiedTag == null) batches.Draw(world, frustum, dayForms, view.Position, reach, shader, hiddenBehind);
        else
        {
            batches.Draw(world, frustum, dayForms, view.Position, reach, shader, hiddenBehind, CopiedTag, tagged: false);
            DrawnLastFrame += batches.DrawnLastFrame;
            for (var k = 0; k < BatchCopies; k++) batches.Draw(world, frustum, dayForms, view.Position, reach, shader, hiddenBehind, CopiedTag);
        }
        DrawnLastFrame += batches.DrawnLastFrame;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (MirrorsOn) mirrors.DrawPanes();
        guides.Draw();
        Raylib.EndMode3D();

        var forward = view.Raylib.Target - view.Position;
        sky.Draw(viewWidth, viewHeight, viewProjection, view.Position, forward, view.Far, skyTop.ToColor(), skyLow.ToColor(), fog.ToColor(), toSun, tint);

        RainLastFrame = falling != null;
        if (falling != null && Quality != Quality.Low && (LeftOut & FrameLayers.FallingRain) == 0)
        {
            Raylib.BeginMode3D(view.Raylib);
            fallingRain.Draw(falling, view.Position, deltaTime, day, fogDensity, tint, viewWidth, viewHeight);
            Raylib.EndMode3D();
        }
        target.End(width, height);
        if (lens != null && (LeftOut & FrameLayers.LensRain) == 0) lensRain.Draw(lens, width, height, deltaTime, day);
        // What this frame did not show goes up a little at a time, a short slice of each frame.
        UploadSome();
    }

    /// <summary>Uploads a slice of the meshes the scene has and no frame has shown yet.</summary>
    public void UploadSome()
    {
        if (meshes.Pending > 0) meshes.UploadPending(UploadSlice);
    }

    private static readonly long UploadSlice = System.Diagnostics.Stopwatch.Frequency / 1000;

    // A screen filter sits on the camera or on the rig it hangs from (a lens that shakes inside a chasing rig).
    private static T? OnCameraOrRig<T>(PlatformCamera? camera) where T : Component
    {
        for (var o = camera?.GameObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    private static T? Enabled<T>(T? filter) where T : Component =>
        filter != null && filter.Enabled ? filter : null;

    /// <summary>Whether meshes hidden behind the city's buildings are left out (TARNWAY_OCCLUSION=0 draws them, to compare).</summary>
    public bool Occluding { get; set; } = Environment.GetEnvironmentVariable("TARNWAY_OCCLUSION") != "0";

    /// <summary>Farthest an occluder is drawn from, metres: beyond it a building hides little that the fog does not.</summary>
    private const float OccluderReach = 260f;

    /// <summary>Draws the buildings in view into the occlusion buffer.</summary>
    private void DrawOccluders(World world, bool day, Vector3 eye, in Frustum frustum, float reach)
    {
        occlusion.Begin(viewProjection, eye);
        if (!Occluding) return;
        var within = MathF.Min(reach, OccluderReach);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Occluders is not { } boxes || !r.Enabled || r.Hidden || r.NightOnly && day || r.DayOnly && !day) continue;
            var o = r.GameObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var world4 = o.WorldMatrix;
            // Boxes stay boxes only under a move and a scale; anything turned would need its own test.
            if (world4.M12 != 0 || world4.M13 != 0 || world4.M21 != 0 || world4.M23 != 0 || world4.M31 != 0 || world4.M32 != 0) continue;
            if (world4.M11 <= 0 || world4.M22 <= 0 || world4.M33 <= 0) continue;
            var (cellCentre, cellExtent) = Frustum.WorldBox(r.Mesh.Bounds.Min, r.Mesh.Bounds.Max, world4);
            if (Distance(cellCentre, cellExtent, eye) > within || !frustum.Intersects(cellCentre, cellExtent)) continue;
            for (var k = 0; k < boxes.Count; k++)
            {
                var min = Vector3.Transform(boxes[k].Min, world4);
                var max = Vector3.Transform(boxes[k].Max, world4);
                var centre = (min + max) / 2;
                var extent = (max - min) / 2;
                if (Distance(centre, extent, eye) > within || !frustum.Intersects(centre, extent)) continue;
                occlusion.AddBox(min, max);
            }
        }
    }

    /// <summary>Picks what to draw and in which form, nearest first.</summary>
    private void Collect(World world, bool day, Vector3 eye, Frustum frustum, float reach, float far, float pixelsPerRadian, bool mirror = false)
    {
        drawList.Clear();
        var culled = 0;
        var (farScale, skylines) = Quality switch
        {
            Quality.Low => (0.5f, false),
            Quality.Medium => (0.75f, true),
            _ => (1f, true),
        };
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Hidden || r.NightOnly && day || r.DayOnly && !day) continue;
            var o = r.GameObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var world4 = o.WorldMatrix;
            if (mirror && r.MirrorForm is { } stand)
            {
                culled += Add(stand, world4, r.Emissive, eye, frustum, reach, pixelsPerRadian);
                continue;
            }
            var (mesh, skyline) = (r.Mesh, false);
            // A mirror's picture is small and its far plane near: whatever has stand-ins shows them, even up close
            // (a street's buildings, kerbs and trees read the same there in a tenth of the faces; small things
            // without one are left out).
            if (mirror && float.IsFinite(r.FarFrom)) mesh = r.Far;
            else if (float.IsFinite(r.FarFrom)) (mesh, skyline) = r.FormAt(Distance(r.Mesh, world4, eye), reach, farScale);
            if (skyline && !skylines) continue;
            // Outlines stand against the sky even where the fog has taken every detail.
            if (mesh != null) culled += Add(mesh, world4, r.Emissive, eye, frustum, skyline ? far : reach, pixelsPerRadian);
        }
        drawList.SortNearestFirst();
        CulledLastFrame = culled;
    }

    /// <summary>Queues one mesh unless it is empty, out of the view, past <paramref name="reach"/> or too small; returns 1 when culled.</summary>
    private int Add(MeshData mesh, in Matrix4x4 world4, bool emissive, Vector3 eye, in Frustum frustum, float reach, float pixelsPerRadian)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0) return 0;
        var (centre, extent) = Frustum.WorldBox(mesh.Bounds.Min, mesh.Bounds.Max, world4);
        var distance = Distance(centre, extent, eye);
        if (distance > reach || extent.Length() * pixelsPerRadian < SmallestPixels / 2 * distance) return 1;
        if (!frustum.Intersects(centre, extent)) return 1;
        if (occluding && occlusion.Hidden(centre, extent)) return 1;
        // A street cell the eye stands in is 0 m away, yet most of it lies beyond the bus in front of the eye:
        // big things queue as if a little farther, so the bus hides the road under it before that is painted.
        drawList.Add(distance + SizeInOrder * extent.Length(), mesh, world4, emissive, ViewFrom(mesh, world4, eye));
        return 0;
    }

    /// <summary>The outside view of a mesh placed without a turn, for an eye outside its bounds; else -1.</summary>
    private static int ViewFrom(MeshData mesh, in Matrix4x4 world4, Vector3 eye)
    {
        if (mesh.OutsideViews == null || world4.M11 != 1 || world4.M22 != 1 || world4.M33 != 1 || world4.M12 != 0 || world4.M13 != 0 || world4.M21 != 0 || world4.M23 != 0 || world4.M31 != 0 || world4.M32 != 0) return -1;
        return mesh.ViewFrom(eye - world4.Translation);
    }

    /// <summary>Distance from the eye to a world box (0 inside it).</summary>
    private static float Distance(Vector3 centre, Vector3 extent, Vector3 eye) =>
        Vector3.Max(Vector3.Abs(eye - centre) - extent, Vector3.Zero).Length();

    /// <summary>Distance from the eye to a mesh's bounds placed in the world.</summary>
    private static float Distance(MeshData mesh, in Matrix4x4 world4, Vector3 eye)
    {
        var (centre, extent) = Frustum.WorldBox(mesh.Bounds.Min, mesh.Bounds.Max, world4);
        return Distance(centre, extent, eye);
    }

    private void DrawCollected()
    {
        for (var i = 0; i < drawList.Count; i++)
        {
            ref readonly var item = ref drawList[i];
            // raylib keeps its matrices column-major: the transpose of System.Numerics' row-vector layout.
            Raylib.DrawMesh(meshes.Get(item.Mesh, item.Emissive, item.View), shader.Material, Matrix4x4.Transpose(item.World));
        }
        DrawnLastFrame = drawList.Count;
    }

    private static DirectionalLight? ActiveLight(World world)
    {
        foreach (var l in world.Lights)
        {
            if (l.Enabled && !l.GameObject.IsDestroyed && l.GameObject.ActiveInHierarchy) return l;
        }
        return null;
    }

    private readonly record struct View(Camera3D Raylib, Vector3 Position, float Near, float Far, float FieldOfView);

    private View ViewOf(PlatformCamera? camera, int width, int height)
    {
        Vector3 position, forward, up;
        float fov = 60, near = 0.3f, far = 600;
        if (camera != null)
        {
            var m = camera.GameObject.WorldMatrix;
            position = m.Translation;
            forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
            fov = camera.FieldOfView;
            near = camera.Near;
            far = camera.Far;
        }
        else
        {
            // No camera in the scene: look over the origin from above and behind.
            position = new Vector3(0, 25, -40);
            forward = Vector3.Normalize(-position);
            up = Vector3.UnitY;
        }
        var aspect = height > 0 ? width / (float)height : 16f / 9f;
        var viewMatrix = Matrix4x4.CreateLookAt(position, position + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, aspect, near, far);
        viewProjection = viewMatrix * projection;
        var cam = new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
        return new View(cam, position, near, far, fov);
    }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        mirrors.Dispose();
        meshes.Dispose();
        batches.Dispose();
        mirrorBatches.Dispose();
        shader.Dispose();
        fallingRain.Dispose();
        target.Dispose();
    }
}
