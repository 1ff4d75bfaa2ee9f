using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The sky behind the world: a gradient down to the horizon line of the view, the sun's glow by day, stars by
/// night. Sun and stars sit at fixed directions, so they stay put in the world as the camera turns. Painted
/// after the world at the far end of the depth range, so only the pixels the world left empty are filled.
/// </summary>
public sealed class SkyPainter
{
    private const int StarCount = 160;
    private const int GlowSegments = 36;
    // rlgl's primitives (GL_TRIANGLES, and its own quads).
    private const int TrianglesMode = 0x0004;
    private const int QuadsMode = 0x0007;
    // In raylib's 2D projection a vertex at z = -1 lands on the far end of the depth range; this is just short
    // of it, so the world drawn before (depth below it) stays in front.
    private const float FarZ = -1f + 2e-6f;

    private readonly Vector3[] stars = new Vector3[StarCount];
    private readonly float[] starSize = new float[StarCount];

    public SkyPainter()
    {
        var random = new Random(11);
        for (var i = 0; i < StarCount; i++)
        {
            var yaw = random.NextDouble() * Math.PI * 2;
            var height = 0.08 + random.NextDouble() * 0.92;
            var flat = Math.Sqrt(1 - height * height);
            stars[i] = new Vector3((float)(Math.Cos(yaw) * flat), (float)height, (float)(Math.Sin(yaw) * flat));
            starSize[i] = 0.6f + (float)random.NextDouble() * 1.2f;
        }
    }

    /// <summary>
    /// Call outside 3D mode, after the world, with its depth still in the buffer and the view cleared to the tinted
    /// fog colour, which is the sky below its horizon band.
    /// </summary>
    /// <param name="toSun">Direction towards the sun, or null at night.</param>
    /// <param name="tint">Colour and strength of the weather's tint over the picture.</param>
    public void Draw(int width, int height, in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, float far, Color top, Color horizon, Color fog, Vector3? toSun, Vector4 tint)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f && Project(eye + Vector3.Normalize(flat) * (far * 0.9f), viewProjection, width, height, out var p)) horizonY = p.Y;
        horizonY = Math.Clamp(horizonY, height * 0.05f, height * 1.5f);
        top = Tinted(top, tint);
        horizon = Tinted(horizon, tint);
        fog = Tinted(fog, tint);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        var band = horizonY + height * 0.06f;
        Rlgl.Begin(QuadsMode);
        Gradient(0, 0, width, horizonY, top, horizon);
        Gradient(0, horizonY, width, band, horizon, fog);
        // Below the band the sky is the fog colour, which the view was cleared to: no pass over those pixels.
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var scale = height / 720f;
        if (toSun is { } sun)
        {
            if (sun.Y > -0.05f && Project(eye + sun * (far * 0.8f), viewProjection, width, height, out var s))
            {
                Rlgl.Begin(TrianglesMode);
                Disc(s, 150 * scale, Tinted(new Color(255, 250, 225, 110), tint), Tinted(new Color(255, 250, 225, 0), tint));
                var core = Tinted(new Color(255, 253, 240, 255), tint);
                Disc(s, 26 * scale, core, core);
                Rlgl.End();
            }
        }
        else
        {
            Rlgl.Begin(QuadsMode);
            for (var i = 0; i < StarCount; i++)
            {
                if (!Project(eye + stars[i] * (far * 0.8f), viewProjection, width, height, out var at) || at.Y > horizonY) continue;
                var alpha = (byte)(120 + (i * 37 % 120));
                // A star is a pixel or two across: a square of the same area looks the same.
                var half = starSize[i] * scale * 0.886f;
                Rlgl.Color4ub(230, 236, 255, alpha);
                Rlgl.Vertex3f(at.X - half, at.Y - half, FarZ);
                Rlgl.Vertex3f(at.X - half, at.Y + half, FarZ);
                Rlgl.Vertex3f(at.X + half, at.Y + half, FarZ);
                Rlgl.Vertex3f(at.X + half, at.Y - half, FarZ);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The weather's tint, as a darkening layer over the picture would mix it in.</summary>
    public static Color Tinted(Color c, Vector4 tint)
    {
        if (tint.W <= 0) return c;
        static byte Mix(byte v, float t, float a) => (byte)Math.Clamp(MathF.Round(v + (t * 255 - v) * a), 0, 255);
        return new Color(Mix(c.R, tint.X, tint.W), Mix(c.G, tint.Y, tint.W), Mix(c.B, tint.Z, tint.W), c.A);
    }

    private static void Gradient(float x0, float y0, float x1, float y1, Color top, Color bottom)
    {
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(x0, y0, FarZ);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(x0, y1, FarZ);
        Rlgl.Vertex3f(x1, y1, FarZ);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(x1, y0, FarZ);
    }

    /// <summary>A disc fading from its centre colour to its rim colour, as triangles.</summary>
    private static void Disc(Vector2 centre, float radius, Color inner, Color outer)
    {
        for (var i = 0; i < GlowSegments; i++)
        {
            var a0 = MathF.Tau * i / GlowSegments;
            var a1 = MathF.Tau * (i + 1) / GlowSegments;
            Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
            Rlgl.Vertex3f(centre.X, centre.Y, FarZ);
            Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
            Rlgl.Vertex3f(centre.X + MathF.Cos(a1) * radius, centre.Y + MathF.Sin(a1) * radius, FarZ);
            Rlgl.Vertex3f(centre.X + MathF.Cos(a0) * radius, centre.Y + MathF.Sin(a0) * radius, FarZ);
        }
    }

    private static bool Project(Vector3 world, in Matrix4x4 viewProjection, int width, int height, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        screen = default;
        if (clip.W <= 1e-4f) return false;
        screen = new Vector2((clip.X / clip.W + 1) * 0.5f * width, (1 - clip.Y / clip.W) * 0.5f * height);
        return screen.X > -200 && screen.X < width + 200 && screen.Y > -200 && screen.Y < height + 200;
    }
}
