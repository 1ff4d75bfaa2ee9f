using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>Streaks of rain over the view while the scene's weather says so; a fixed pool, nothing allocated per frame.</summary>
public sealed class RainOverlay
{
    private const int Drops = 220;
    private readonly Vector2[] drops = new Vector2[Drops];
    private readonly float[] speeds = new float[Drops];

    public RainOverlay()
    {
        var random = new Random(7);
        for (var i = 0; i < Drops; i++)
        {
            drops[i] = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            speeds[i] = 0.9f + (float)random.NextDouble() * 0.8f;
        }
    }

    public void Draw(int width, int height, float deltaTime, bool day)
    {
        var color = day ? new Color(210, 220, 235, 110) : new Color(150, 160, 190, 90);
        var length = height * 0.035f;
        var slant = new Vector2(-0.18f, 1f) * length;
        for (var i = 0; i < Drops; i++)
        {
            var d = drops[i];
            d.Y += speeds[i] * deltaTime * 1.6f;
            d.X -= speeds[i] * deltaTime * 0.28f;
            if (d.Y > 1.05f) { d.Y -= 1.1f; }
            if (d.X < -0.05f) d.X += 1.1f;
            drops[i] = d;
            var at = new Vector2(d.X * width, d.Y * height);
            Raylib.DrawLineEx(at, at + slant * speeds[i], 1.5f, color);
        }
        Raylib.DrawRectangle(0, 0, width, height, new Color(40, 50, 70, day ? 40 : 30));
    }
}
