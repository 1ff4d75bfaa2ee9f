using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;
using PlatformCamera = Tarnway.Platform.Camera;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Draws what the world holds: the sky, then every active mesh renderer with one call each, lit by the
/// active directional light (day) or by the night ambient with lamps glowing when no light is on.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly MeshCache meshes = new();
    private readonly WorldShader shader = new();
    private readonly RainOverlay lensRain = new();
    private readonly FallingRain fallingRain = new();
    private readonly SkyPainter sky = new();
    private Matrix4x4 viewProjection;

    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    public bool ShaderValid => shader.Valid;

    /// <summary>Frees the meshes the new scene no longer uses.</summary>
    public void OnSceneLoaded(World world) => meshes.Trim(world.Renderers);

    public void Draw(World world, int width, int height, float realDeltaTime)
    {
        var env = world.Environment;
        var sun = ActiveLight(world);
        var day = sun != null;
        var camera = world.ActiveCamera;
        var view = ViewOf(camera, width, height);
        var lens = Enabled(camera?.GameObject.GetComponent<ScreenRainFilter>());
        var falling = Enabled(camera?.GameObject.GetComponent<AtmosphericRainFilter>());

        var skyTop = day ? env.SkyTop : env.NightSky;
        var skyLow = day ? env.SkyHorizon : env.NightSky.Shade(0.18f);
        var fog = day ? env.Fog : env.NightSky.Shade(0.1f);
        var fogDensity = env.FogDensity;
        if (falling != null)
        {
            // Rain in the air: the sky closes in and the distance greys out.
            var darken = -Math.Clamp(falling.SkyDarken, 0, 1);
            skyTop = skyTop.Shade(darken);
            skyLow = skyLow.Shade(darken);
            fog = fog.Shade(darken * 0.6f);
            fogDensity *= MathF.Max(1f, falling.FogThickening);
        }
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
        frameLight = new FrameLight(day, toLight, lightColor, ambient, ToVector(fog), fog.ToColor(), fogDensity);
        // The mirrors' pictures first: they draw the world from their own eyes into pictures of their own.
        mirrors.Renew(world, this);

        var forward = view.Raylib.Target - view.Position;
        Vector3? toSun = sun != null ? -Vector3.Normalize(sun.Direction) : null;
        sky.Draw(width, height, viewProjection, view.Position, forward, view.Far, skyTop.ToColor(), skyLow.ToColor(), fog.ToColor(), toSun);
        shader.SetFrame(toLight, lightColor, ambient, view.Position, ToVector(fog), fogDensity);

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Raylib);
        DrawMeshes(world, day, Frustum.From(viewProjection));
        mirrors.DrawPanes();
        guides.Draw();
        if (falling != null) fallingRain.Draw(falling, view.Position, realDeltaTime, day);
        Raylib.EndMode3D();
        if (lens != null) lensRain.Draw(lens, width, height, realDeltaTime, day);
    }

    private static T? Enabled<T>(T? filter) where T : Component =>
        filter != null && filter.Enabled ? filter : null;

    private void DrawMeshes(World world, bool day, Frustum frustum)
    {
        var drawn = 0;
        var culled = 0;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.NightOnly && day) continue;
            var o = r.GameObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var data = r.Mesh;
            if (data.VertexCount == 0 || data.Indices.Length == 0) continue;
            var world4 = o.WorldMatrix;
            var bounds = data.Bounds;
            if (!frustum.Intersects(bounds.Min, bounds.Max, world4)) { culled++; continue; }
            shader.SetEmissive(r.Emissive || r.NightOnly);
            // raylib keeps its matrices column-major: the transpose of System.Numerics' row-vector layout.
            Raylib.DrawMesh(meshes.Get(data), shader.Material, Matrix4x4.Transpose(world4));
            drawn++;
        }
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
    }

    private static DirectionalLight? ActiveLight(World world)
    {
        foreach (var l in world.Lights)
        {
            if (l.Enabled && !l.GameObject.IsDestroyed && l.GameObject.ActiveInHierarchy) return l;
        }
        return null;
    }

    private readonly record struct View(Camera3D Raylib, Vector3 Position, float Near, float Far);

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
        return new View(cam, position, near, far);
    }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        mirrors.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }
}
