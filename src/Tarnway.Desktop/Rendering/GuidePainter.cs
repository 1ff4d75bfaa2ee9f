using System.Numerics;
using Raylib_cs;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// What the driven bus lays on the road: the swept-path guide's lines (the rear wheels' tracks and the outer
/// front corner's path) while it is on, and the pool of its headlights after dark. Drawn after the world,
/// blended; the guide shows through the bus itself, which from behind hides the road it is about to cover.
/// </summary>
internal sealed class GuidePainter
{
    private const float Lift = 0.04f;
    private static readonly Color Wheels = new(255, 214, 60, 200);
    private static readonly Color Corner = new(255, 255, 255, 150);

    public void Draw()
    {
        var vehicle = VehicleController.CurrentOrNull;
        if (vehicle == null || !vehicle.GameObject.ActiveInHierarchy) return;
        var o = vehicle.GameObject;
        var signals = o.GetComponent<VehicleSignals>();
        var path = o.GetComponent<SweptPath>();
        var pool = signals is { Dark: true, Headlights: true } && vehicle.EngineOn;
        var guide = path is { Showing: true };
        if (!pool && !guide) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Flat on the road and seen from above only, whichever way the quads wind.
        Rlgl.DisableBackfaceCulling();
        if (pool) HeadlightPool(vehicle);
        if (guide)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Ribbon(path!.LeftWheels, 0.14f, Wheels);
            Ribbon(path.RightWheels, 0.14f, Wheels);
            Ribbon(path.OuterCorner, 0.08f, Corner);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A line of quads along points on the ground, fading out towards its end.</summary>
    private static void Ribbon(ReadOnlySpan<Vector3> points, float width, Color color)
    {
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var along = b - a;
            along.Y = 0;
            if (along.LengthSquared() < 1e-6f) continue;
            var side = Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * (width / 2);
            var fadeA = (byte)(color.A * (1f - (i - 1) / (float)points.Length));
            var fadeB = (byte)(color.A * (1f - i / (float)points.Length));
            Vertex(a + side, color, fadeA);
            Vertex(a - side, color, fadeA);
            Vertex(b - side, color, fadeB);
            Vertex(b + side, color, fadeB);
        }
        Rlgl.End();
    }

    /// <summary>A warm wedge of light ahead of the bus, brightest near the bumper and gone by twenty-odd metres.</summary>
    private static void HeadlightPool(VehicleController vehicle)
    {
        var o = vehicle.GameObject;
        var box = o.GetComponent<Tarnway.Platform.Collider>();
        var nose = box == null ? 6f : box.Center.Z + box.Size.Z / 2;
        var halfWidth = box == null ? 1.2f : box.Size.X / 2;
        Vector3 At(float x, float z)
        {
            var p = o.TransformPoint(new Vector3(x, 0, z));
            return new Vector3(p.X, Lift, p.Z);
        }
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.Begin(DrawMode.Quads);
        const int Bands = 6;
        const float Reach = 24f;
        for (var i = 0; i < Bands; i++)
        {
            float t0 = i / (float)Bands, t1 = (i + 1) / (float)Bands;
            var z0 = nose + 0.3f + Reach * t0;
            var z1 = nose + 0.3f + Reach * t1;
            var w0 = halfWidth * (0.8f + 2.2f * t0);
            var w1 = halfWidth * (0.8f + 2.2f * t1);
            // Brightest a few metres out, where the beams meet the road.
            var b0 = (byte)(70 * Brightness(t0));
            var b1 = (byte)(70 * Brightness(t1));
            var warm = new Color(255, 236, 190, 255);
            Vertex(At(-w0, z0), warm, b0);
            Vertex(At(w0, z0), warm, b0);
            Vertex(At(w1, z1), warm, b1);
            Vertex(At(-w1, z1), warm, b1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static float Brightness(float t) => t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;

    private static void Vertex(Vector3 p, Color c, byte alpha)
    {
        // Additive light is scaled by its colour, blended lines by their alpha: both take the fade.
        Rlgl.Color4ub((byte)(c.R * alpha / 255), (byte)(c.G * alpha / 255), (byte)(c.B * alpha / 255), alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
