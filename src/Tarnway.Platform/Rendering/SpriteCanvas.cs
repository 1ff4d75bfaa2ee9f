using System.Numerics;

namespace Tarnway.Platform;

/// <summary>Where a shape is painted on a <see cref="SpriteCanvas"/>.</summary>
public enum SpriteLayer
{
    /// <summary>Grey levels of the one colour a sprite is drawn in (1 the colour itself, 0.5 half as bright).</summary>
    Base,
    /// <summary>Above the base, drawn in a second colour (a highlight that no shade of the first can give).</summary>
    Top,
}

/// <summary>
/// A small picture painted once on the CPU from shapes (triangles, discs, rings and arcs), with smooth edges: each
/// pixel holds a grid of samples, each wholly inside a shape or not, averaged at the end, so shapes that meet along
/// an edge (the two halves of a quad) leave no seam. Coordinates are pixels, y down; angles are degrees from +x
/// towards +y, as the window's 2D drawing has them. A shape painted on the base covers what the top layer holds
/// beneath it, so the two layers keep the order the shapes were painted in.
/// </summary>
public sealed class SpriteCanvas
{
    /// <summary>Samples per pixel across for small sprites; large ones take fewer, their edges being long and gentle.</summary>
    public const int FineGrid = 4;
    public const int CoarseGrid = 2;
    private const int FineUpTo = 200;

    private byte[] baseGray = [], baseAlpha = [], topGray = [], topAlpha = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Samples per pixel across.</summary>
    public int Grid { get; private set; }

    private int SamplesAcross => Width * Grid;

    /// <summary>Empties the canvas at a new size (its buffers only grow).</summary>
    public void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Grid = Math.Max(Width, Height) <= FineUpTo ? FineGrid : CoarseGrid;
        var samples = Width * Grid * Height * Grid;
        if (baseGray.Length < samples)
        {
            baseGray = new byte[samples];
            baseAlpha = new byte[samples];
            topGray = new byte[samples];
            topAlpha = new byte[samples];
        }
        else
        {
            Array.Clear(baseAlpha, 0, samples);
            Array.Clear(baseGray, 0, samples);
            Array.Clear(topAlpha, 0, samples);
            Array.Clear(topGray, 0, samples);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, float gray, float alpha, SpriteLayer layer = SpriteLayer.Base)
    {
        var g = Grid;
        a *= g; b *= g; c *= g;
        // Either winding: flip to one so the three edge tests agree on "inside".
        if (Cross(b - a, c - a) < 0) (b, c) = (c, b);
        if (Cross(b - a, c - a) <= 1e-9f) return;
        var (x0, y0, x1, y1) = SampleBox(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));
        var shade = ToByte(gray);
        var cover = ToByte(alpha);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) Paint(y * SamplesAcross + x, shade, cover, layer);
            }
        }
    }

    public void Disc(Vector2 centre, float radius, float gray, float alpha, SpriteLayer layer = SpriteLayer.Base) =>
        Ring(centre, 0, radius, 0, 360, gray, alpha, layer);

    /// <summary>The part of a ring between two angles (a whole ring when they are 360 or more apart).</summary>
    public void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, float gray, float alpha, SpriteLayer layer = SpriteLayer.Base)
    {
        if (outer <= 0 || outer <= inner) return;
        if (endDegrees < startDegrees) (startDegrees, endDegrees) = (endDegrees, startDegrees);
        var sweep = endDegrees - startDegrees;
        var whole = sweep >= 360f;
        var g = Grid;
        var c = centre * g;
        var outer2 = outer * g * outer * g;
        var inner2 = MathF.Max(0, inner) * g * MathF.Max(0, inner) * g;
        var (x0, y0, x1, y1) = SampleBox(c - new Vector2(outer * g), c + new Vector2(outer * g));
        var shade = ToByte(gray);
        var cover = ToByte(alpha);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - c;
                var r2 = d.LengthSquared();
                if (r2 > outer2 || r2 < inner2) continue;
                if (!whole && !WithinSweep(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI), startDegrees, sweep)) continue;
                Paint(y * SamplesAcross + x, shade, cover, layer);
            }
        }
    }

    /// <summary>A disc whose coverage falls evenly from <paramref name="alpha"/> at its centre to nothing at its rim.</summary>
    public void FadingDisc(Vector2 centre, float radius, float gray, float alpha, SpriteLayer layer = SpriteLayer.Base)
    {
        if (radius <= 0) return;
        var g = Grid;
        var c = centre * g;
        var r = radius * g;
        var (x0, y0, x1, y1) = SampleBox(c - new Vector2(r), c + new Vector2(r));
        var shade = ToByte(gray);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var distance = (new Vector2(x + 0.5f, y + 0.5f) - c).Length();
                if (distance > r) continue;
                Paint(y * SamplesAcross + x, shade, ToByte(alpha * (1 - distance / r)), layer);
            }
        }
    }

    /// <summary>
    /// Averages each pixel's samples into grey and coverage pairs, row by row (two bytes a pixel, the grey
    /// level not multiplied by the coverage); false when the layer is empty.
    /// </summary>
    public bool Resolve(SpriteLayer layer, Span<byte> grayAlpha)
    {
        var gray = layer == SpriteLayer.Base ? baseGray : topGray;
        var alpha = layer == SpriteLayer.Base ? baseAlpha : topAlpha;
        var g = Grid;
        var count = g * g;
        var any = false;
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                int sumAlpha = 0, sumShade = 0;
                for (var sy = 0; sy < g; sy++)
                {
                    var row = (py * g + sy) * SamplesAcross + px * g;
                    for (var sx = 0; sx < g; sx++)
                    {
                        int a = alpha[row + sx];
                        sumAlpha += a;
                        sumShade += a * gray[row + sx];
                    }
                }
                var at = (py * Width + px) * 2;
                grayAlpha[at] = sumAlpha > 0 ? (byte)Math.Min(255, (sumShade + sumAlpha / 2) / sumAlpha) : (byte)255;
                grayAlpha[at + 1] = (byte)((sumAlpha + count / 2) / count);
                if (sumAlpha > 0) any = true;
            }
        }
        return any;
    }

    /// <summary>The coverage of one pixel of a layer, 0 to 1 (for checks).</summary>
    public float CoverageAt(SpriteLayer layer, int px, int py)
    {
        var alpha = layer == SpriteLayer.Base ? baseAlpha : topAlpha;
        var sum = 0;
        for (var sy = 0; sy < Grid; sy++)
        {
            for (var sx = 0; sx < Grid; sx++) sum += alpha[(py * Grid + sy) * SamplesAcross + px * Grid + sx];
        }
        return sum / (255f * Grid * Grid);
    }

    private void Paint(int sample, byte gray, byte alpha, SpriteLayer layer)
    {
        if (alpha == 0) return;
        if (layer == SpriteLayer.Base)
        {
            Over(baseGray, baseAlpha, sample, gray, alpha);
            // What is painted on the base now lies over whatever the top layer held here.
            topAlpha[sample] = (byte)(topAlpha[sample] * (255 - alpha) / 255);
        }
        else Over(topGray, topAlpha, sample, gray, alpha);
    }

    private static void Over(byte[] gray, byte[] alpha, int i, byte g, byte a)
    {
        if (a == 255)
        {
            gray[i] = g;
            alpha[i] = 255;
            return;
        }
        var below = alpha[i] * (255 - a) / 255;
        var total = a + below;
        gray[i] = (byte)((g * a + gray[i] * below + total / 2) / total);
        alpha[i] = (byte)total;
    }

    private (int X0, int Y0, int X1, int Y1) SampleBox(Vector2 min, Vector2 max) => (
        Math.Max(0, (int)MathF.Floor(min.X)), Math.Max(0, (int)MathF.Floor(min.Y)),
        Math.Min(SamplesAcross, (int)MathF.Ceiling(max.X) + 1), Math.Min(Height * Grid, (int)MathF.Ceiling(max.Y) + 1));

    private static bool WithinSweep(float degrees, float start, float sweep)
    {
        var from = (degrees - start) % 360f;
        if (from < 0) from += 360f;
        return from <= sweep;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
