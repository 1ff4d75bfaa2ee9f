using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Rain falling around the camera: a fixed pool of drops kept in a box that travels with the eye (a drop that
/// leaves one side comes back in at the other), drawn as thin streaks in one batch. Nothing allocated per frame.
/// </summary>
public sealed class FallingRain
{
    private const int Capacity = 6000;
    // rlgl's primitive for line lists (GL_LINES).
    private const int LinesMode = 0x0001;
    private const float Below = 6f;
    private const float Above = 16f;
    private const float StreakLength = 0.55f;

    private readonly Vector3[] drops = new Vector3[Capacity];
    private readonly float[] speed = new float[Capacity];
    private Vector3 lastEye;
    private float lastRadius;

    public FallingRain()
    {
        var random = new Random(5);
        for (var i = 0; i < Capacity; i++)
        {
            drops[i] = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble(), (float)random.NextDouble() * 2 - 1);
            speed[i] = 0.8f + (float)random.NextDouble() * 0.4f;
        }
    }

    /// <summary>Moves and draws the drops; call between BeginMode3D and EndMode3D.</summary>
    public void Draw(AtmosphericRainFilter filter, Vector3 eye, float deltaTime, bool day)
    {
        var count = Math.Clamp(filter.Drops, 0, Capacity);
        var r = MathF.Max(2f, filter.Radius);
        if (r != lastRadius) Scatter(eye, r);
        lastEye = eye;
        var fall = filter.FallSpeed * deltaTime;
        var height = Below + Above;
        // Slanted a little, as if blown; the streak is the path covered in a blink.
        var streak = new Vector3(0.12f, -1f, 0.05f) * StreakLength;
        var (cr, cg, cb, ca) = day ? ((byte)200, (byte)208, (byte)220, (byte)150) : ((byte)150, (byte)160, (byte)185, (byte)130);
        var clear = filter.ClearRadius * filter.ClearRadius;

        Rlgl.Begin(LinesMode);
        for (var i = 0; i < count; i++)
        {
            var p = drops[i];
            p.Y -= fall * speed[i];
            p.X -= fall * speed[i] * 0.12f;
            p.Z -= fall * speed[i] * 0.05f;
            p.X = Wrap(p.X, eye.X - r, 2 * r);
            p.Z = Wrap(p.Z, eye.Z - r, 2 * r);
            p.Y = Wrap(p.Y, eye.Y - Below, height);
            drops[i] = p;
            var dx = p.X - eye.X;
            var dz = p.Z - eye.Z;
            if (dx * dx + dz * dz < clear) continue;
            var end = p + streak * speed[i];
            Rlgl.Color4ub(cr, cg, cb, 0);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Color4ub(cr, cg, cb, ca);
            Rlgl.Vertex3f(end.X, end.Y, end.Z);
        }
        Rlgl.End();
    }

    /// <summary>Spreads the pool over the box around the eye (first use, or the box changed size).</summary>
    private void Scatter(Vector3 eye, float radius)
    {
        var height = Below + Above;
        for (var i = 0; i < Capacity; i++)
        {
            // The pool starts as fractions of the box; after the first scatter it holds world positions.
            var f = lastRadius == 0 ? drops[i] : new Vector3((drops[i].X - lastEye.X) / lastRadius, (drops[i].Y - lastEye.Y + Below) / height, (drops[i].Z - lastEye.Z) / lastRadius);
            drops[i] = new Vector3(eye.X + Math.Clamp(f.X, -1, 1) * radius, eye.Y - Below + Math.Clamp(f.Y, 0, 1) * height, eye.Z + Math.Clamp(f.Z, -1, 1) * radius);
        }
        lastRadius = radius;
    }

    private static float Wrap(float value, float start, float size)
    {
        var t = (value - start) % size;
        if (t < 0) t += size;
        return start + t;
    }
}
