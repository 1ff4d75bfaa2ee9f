using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly MirrorPainter mirrors = new();
    private readonly GuidePainter guides = new();
    // A mirror's own batch buffers: the main view's are filled for its eye in the same frame.
    private readonly BatchPainter mirrorBatches = new() { ForMirrors = true };
    private FrameLight frameLight;

    /// <summary>This frame's light, fog and sky, worked out once and shared by the main view and the mirrors.</summary>
    private readonly record struct FrameLight(bool Day, Vector3 ToLight, Vector3 LightColor, Vector3 Ambient, Vector3 Fog, Color FogColor, float FogDensity, Vector4 Tint);

    /// <summary>
    /// Whether the mirrors show their pictures; TARNWAY_MIRRORS=0 leaves them blank, for measuring what they cost
    /// beside the same cockpit without them.
    /// </summary>
    public bool MirrorsOn { get; set; } = Environment.GetEnvironmentVariable("TARNWAY_MIRRORS") != "0";

    /// <summary>Meshes drawn into the last mirror picture renewed.</summary>
    public int MirrorDrawn { get; private set; }

    /// <summary>The mirrors drawn in the last frame, and whether one of their pictures was renewed.</summary>
    public int MirrorsLastFrame => mirrors.Shown;
    public bool MirrorRenewedLastFrame => mirrors.Renewed;

    /// <summary>
    /// Draws the world from another eye into a picture, for a mirror: the meshes and the traffic, out to a near far plane,
    /// lit and fogged as the main view, on the fog's colour where nothing is. The main view's counts are kept.
    /// </summary>
    internal void DrawView(World world, RenderTexture2D target, Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float far)
    {
        var light = frameLight;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(light.FogColor);
        shader.SetFrame(light.ToLight, light.LightColor, light.Ambient, eye, light.Fog, light.FogDensity, light.Tint);
        const float Near = 0.2f;
        var aspect = target.Texture.Width / (float)Math.Max(1, target.Texture.Height);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, Near, far);
        Rlgl.SetClipPlanes(Near, far);
        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, up, fieldOfView, CameraProjection.Perspective));
        var (drawn, culled) = (DrawnLastFrame, CulledLastFrame);
        var pixelsPerRadian = target.Texture.Height / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var frustum = Frustum.From(view * projection);
        var reach = MathF.Min(far, Fog.Reach(light.FogDensity));
        Collect(world, light.Day, eye, frustum, reach, far, pixelsPerRadian, mirror: true);
        Rlgl.DisableColorBlend();
        DrawCollected();
        mirrorBatches.Draw(world, frustum, light.Day, eye, reach, shader, hiddenBehind: null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        (DrawnLastFrame, CulledLastFrame) = (drawn, culled);
        MirrorDrawn = drawList.Count;
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }
}
