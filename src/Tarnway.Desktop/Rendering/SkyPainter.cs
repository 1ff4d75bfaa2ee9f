using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The sky behind the world: a gradient down to the horizon line of the view, the sun's glow by day, stars by
/// night. Sun and stars sit at fixed directions, so they stay put in the world as the camera turns.
/// </summary>
public sealed class SkyPainter
{
    private const int StarCount = 160;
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

    /// <param name="toSun">Direction towards the sun, or null at night.</param>
    public void Draw(int width, int height, in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, float far, Color top, Color horizon, Color fog, Vector3? toSun)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        var horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f && Project(eye + Vector3.Normalize(flat) * (far * 0.9f), viewProjection, width, height, out var p)) horizonY = p.Y;
        horizonY = Math.Clamp(horizonY, height * 0.05f, height * 1.5f);
        Raylib.ClearBackground(fog);
        var h = (int)MathF.Ceiling(horizonY);
        Raylib.DrawRectangleGradientV(0, 0, width, h, top, horizon);
        if (h < height) Raylib.DrawRectangleGradientV(0, h, width, (int)(height * 0.06f), horizon, fog);

        var scale = height / 720f;
        if (toSun is { } sun)
        {
            if (sun.Y > -0.05f && Project(eye + sun * (far * 0.8f), viewProjection, width, height, out var s))
            {
                Raylib.DrawCircleGradient((int)s.X, (int)s.Y, 150 * scale, new Color(255, 250, 225, 110), new Color(255, 250, 225, 0));
                Raylib.DrawCircleV(s, 26 * scale, new Color(255, 253, 240, 255));
            }
            return;
        }
        for (var i = 0; i < StarCount; i++)
        {
            if (!Project(eye + stars[i] * (far * 0.8f), viewProjection, width, height, out var at) || at.Y > horizonY) continue;
            var alpha = (byte)(120 + (i * 37 % 120));
            Raylib.DrawCircleV(at, starSize[i] * scale, new Color((byte)230, (byte)236, (byte)255, alpha));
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
