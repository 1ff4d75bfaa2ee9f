/*
 * Draws each picture by sending fixed shapes in unit coordinates to a MapQuads, which turns,
 * scales and moves them to where its last Place call put the origin. Draw picks the shape routine
 * by icon kind, while Arrow and Star can also be called directly. Nothing here sets colour,
 * texture or placement, so the caller does Begin, Color and Place first and Unplace afterwards.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Desktop.Map;

/// <summary>The map's small pictures, drawn as quads in a square from -1 to 1 (y down), in the current colour.</summary>
internal static class MapGlyphs
{
    public static void Draw(MapQuads q, IconKind kind)
    {
        switch (kind)
        {
            case IconKind.Bus: Bus(q); break;
            case IconKind.Fuel: Fuel(q); break;
            case IconKind.Star: Star(q, 1f); break;
            case IconKind.Clock: Clock(q); break;
            case IconKind.Gift: Gift(q); break;
            case IconKind.Check: Check(q); break;
            // A kind without a picture still leaves a mark, a half-size disc.
            default: q.Circle(Vector2.Zero, 0.5f, 12); break;
        }
    }

    /// <summary>The driven bus: an arrowhead pointing up.</summary>
    public static void Arrow(MapQuads q)
    {
        var tip = new Vector2(0f, -1f);
        // The notch lies above the two rear corners, so the outline is concave and is split along
        // the tip-notch line; the halves share only that edge, so a translucent colour is not
        // blended twice.
        var notch = new Vector2(0f, 0.35f);
        q.Triangle(tip, new Vector2(-0.8f, 0.85f), notch);
        q.Triangle(tip, notch, new Vector2(0.8f, 0.85f));
    }

    private static void Bus(MapQuads q)
    {
        q.Box(-0.8f, -0.62f, 0.8f, 0.42f);
        // The wheels overlap the body, which ends at y 0.42, so only their lower parts stand out.
        q.Circle(new Vector2(-0.45f, 0.5f), 0.2f, 6);
        q.Circle(new Vector2(0.45f, 0.5f), 0.2f, 6);
    }

    private static void Fuel(MapQuads q)
    {
        q.Box(-0.6f, -0.75f, 0.2f, 0.8f);
        q.Box(-0.75f, 0.62f, 0.35f, 0.85f);
        q.Line(new Vector2(0.2f, -0.35f), new Vector2(0.62f, -0.1f), 0.16f);
        q.Line(new Vector2(0.62f, -0.1f), new Vector2(0.62f, 0.5f), 0.16f);
        q.Box(0.5f, -0.72f, 0.74f, -0.3f);
    }

    public static void Star(MapQuads q, float size)
    {
        Span<Vector2> outer = stackalloc Vector2[5];
        Span<Vector2> inner = stackalloc Vector2[5];
        for (var k = 0; k < 5; k++)
        {
            // Tips start straight up at -90 degrees and step by 72; each inner corner sits 36
            // degrees after its tip.
            var a = -MathF.PI / 2 + k * MathF.Tau / 5;
            var b = a + MathF.PI / 5;
            outer[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size;
            inner[k] = new Vector2(MathF.Cos(b), MathF.Sin(b)) * (size * 0.42f);
        }
        for (var k = 0; k < 5; k++)
        {
            // Adding 4 steps back one corner without a negative index: k = 0 takes inner[4].
            var prev = inner[(k + 4) % 5];
            q.Triangle(outer[k], inner[k], prev);
            q.Triangle(Vector2.Zero, prev, inner[k]);
        }
    }

    private static void Clock(MapQuads q)
    {
        q.Ring(Vector2.Zero, 0.68f, 0.92f, 12);
        // The hand ends at 0.55, inside the ring's 0.68 inner radius, so a gap stays visible.
        q.Line(new Vector2(0f, 0.08f), new Vector2(0f, -0.55f), 0.18f);
        q.Line(new Vector2(-0.05f, 0f), new Vector2(0.45f, 0.2f), 0.18f);
    }

    private static void Gift(MapQuads q)
    {
        q.Box(-0.75f, -0.3f, 0.75f, 0.85f);
        q.Triangle(new Vector2(0f, -0.32f), new Vector2(-0.6f, -0.8f), new Vector2(-0.5f, -0.3f));
        q.Triangle(new Vector2(0f, -0.32f), new Vector2(0.5f, -0.3f), new Vector2(0.6f, -0.8f));
    }

    private static void Check(MapQuads q)
    {
        q.Line(new Vector2(-0.72f, 0.02f), new Vector2(-0.22f, 0.52f), 0.3f);
        // Starts a little before the first stroke's end, because Line adds no joint and the
        // overlap fills the corner.
        q.Line(new Vector2(-0.3f, 0.55f), new Vector2(0.76f, -0.55f), 0.3f);
    }
}
