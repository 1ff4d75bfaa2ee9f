using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Rain on the lens, drawn over the picture: streaks running down and drops sitting on the glass that swell and
/// run off. The slight darkening that goes with it is the tint of <see cref="TintOf"/>, which the world, the sky
/// and the falling rain take on as they are drawn, so no layer is laid over the whole picture for it.
/// A fixed pool, nothing allocated per frame.
/// </summary>
public sealed class RainOverlay(ShapePainter shapes)
{
    private const int StreakCapacity = 400;
    private const int DropCapacity = 120;
    private readonly Vector2[] streaks = new Vector2[StreakCapacity];
    private readonly float[] speeds = new float[StreakCapacity];
    private readonly Vector2[] drops = new Vector2[DropCapacity];
    private readonly float[] dropAge = new float[DropCapacity];
    private readonly float[] dropSize = new float[DropCapacity];
    private readonly Random random = new(7);

    private bool seeded;

    private void Seed()
    {
        seeded = true;
        for (var i = 0; i < StreakCapacity; i++)
        {
            streaks[i] = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            speeds[i] = 0.9f + (float)random.NextDouble() * 0.8f;
        }
        for (var i = 0; i < DropCapacity; i++) NewDrop(i, (float)random.NextDouble() * 3f);
    }

    /// <summary>The colour the lens darkens the picture towards, and how far (0 none, 1 all the way).</summary>
    public static Vector4 TintOf(ScreenRainFilter? filter) =>
        filter == null ? Vector4.Zero : new Vector4(30 / 255f, 38 / 255f, 52 / 255f, Math.Clamp(filter.Darken, 0, 1));

    public void Draw(ScreenRainFilter filter, int width, int height, float deltaTime, bool day)
    {
        if (!seeded) Seed();
        var color = day ? new Color(215, 225, 240, 120) : new Color(160, 170, 200, 100);
        var length = height * 0.04f;
        var slant = new Vector2(-0.18f, 1f) * length;
        var thickness = MathF.Max(1.5f, height / 480f);
        var count = Math.Clamp(filter.Streaks, 0, StreakCapacity);
        var dropCount = Math.Clamp(filter.Droplets, 0, DropCapacity);
        // Hundreds of small quads and nothing else between them: one run.
        shapes.BeginRun(count + 2 * dropCount);
        for (var i = 0; i < count; i++)
        {
            var d = streaks[i];
            d.Y += speeds[i] * deltaTime * 1.6f;
            d.X -= speeds[i] * deltaTime * 0.28f;
            if (d.Y > 1.05f) d.Y -= 1.1f;
            if (d.X < -0.05f) d.X += 1.1f;
            streaks[i] = d;
            var at = new Vector2(d.X * width, d.Y * height);
            shapes.Line(at, at + slant * speeds[i], thickness, color);
        }

        // Drops on the glass: a pale rim with a darker core, sliding down once they have grown heavy.
        var scale = height / 720f;
        var rim = day ? new Color(225, 232, 245, 70) : new Color(170, 180, 210, 55);
        var core = new Color(40, 48, 60, 45);
        for (var i = 0; i < dropCount; i++)
        {
            dropAge[i] -= deltaTime;
            if (dropAge[i] < 0) drops[i].Y += deltaTime * 0.25f;
            if (drops[i].Y > 1.05f || dropAge[i] < -4f) NewDrop(i, 1f + (float)random.NextDouble() * 3f);
            var at = new Vector2(drops[i].X * width, drops[i].Y * height);
            var size = dropSize[i] * scale;
            shapes.Circle(at, size, rim);
            shapes.Circle(at + new Vector2(size * 0.15f, size * 0.2f), size * 0.7f, core);
        }
        shapes.EndRun();
    }

    private void NewDrop(int i, float life)
    {
        drops[i] = new Vector2((float)random.NextDouble(), (float)random.NextDouble() * 0.9f);
        dropAge[i] = life;
        dropSize[i] = 2.5f + (float)random.NextDouble() * 4f;
    }
}
