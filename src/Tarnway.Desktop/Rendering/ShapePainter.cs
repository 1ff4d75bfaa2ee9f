using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The 2D layer's shapes, each a few textured quads from the interface atlas: flat and graded rectangles from its
/// white block, and discs, rings and rounded corners from sprites painted once with smooth edges at the size
/// asked for. A rounded panel is nine quads (corners from a disc, the rest stretched from its middle) whatever
/// its size, and everything lands in the one draw call of the atlas's texture.
/// </summary>
public sealed class ShapePainter(UiAtlas atlas)
{
    // rlgl's own quads.
    private const int QuadsMode = 0x0007;

    private enum SpriteKind { Disc, Ring, FadingDisc }

    private readonly record struct Key(SpriteKind Kind, int Outer, int Thickness);

    private readonly Dictionary<Key, RoundSprite> sprites = new();
    private readonly SpriteCanvas canvas = new();
    private byte[] pixels = [];
    // The texture of the open run of shapes (0: none), and the colour and texture coordinate last sent in it.
    private uint runTexture;
    private long runColor = -1;
    private Vector2? runUv;

    /// <summary>A round sprite: its region, its size and the centre of its circle, in texels from the region's corner.</summary>
    private readonly record struct RoundSprite(AtlasRegion Region, float Radius, float Centre);

    public UiAtlas Atlas => atlas;

    /// <summary>A rectangle in one colour.</summary>
    public void Rect(RectangleF r, Color color) => RectGradient(r, color, color);

    /// <summary>A rectangle fading from top to bottom colour.</summary>
    public void RectGradient(RectangleF r, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var uv = atlas.WhiteUv;
        Begin(atlas.White.Texture, 4);
        Vertex(r.X, r.Y, uv.X, uv.Y, top);
        Vertex(r.X, r.Y + r.Height, uv.X, uv.Y, bottom);
        Vertex(r.X + r.Width, r.Y + r.Height, uv.X, uv.Y, bottom);
        Vertex(r.X + r.Width, r.Y, uv.X, uv.Y, top);
        End();
    }

    /// <summary>A line as a band <paramref name="thickness"/> wide, square at its ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        var uv = atlas.WhiteUv;
        Begin(atlas.White.Texture, 4);
        // The same turn as every other quad here (n is d turned a quarter), or culling drops it.
        Vertex(a.X + n.X, a.Y + n.Y, uv.X, uv.Y, color);
        Vertex(b.X + n.X, b.Y + n.Y, uv.X, uv.Y, color);
        Vertex(b.X - n.X, b.Y - n.Y, uv.X, uv.Y, color);
        Vertex(a.X - n.X, a.Y - n.Y, uv.X, uv.Y, color);
        End();
    }

    /// <summary>
    /// A rectangle with rounded corners, fading from top to bottom colour, on whole pixels. No two parts overlap,
    /// so translucent panels stay even.
    /// </summary>
    public void RoundedGradient(RectangleF r, float radius, Color top, Color bottom) => RoundedGradient(r, radius, top, bottom, true);

    /// <summary>
    /// A rounded rectangle as <see cref="RoundedGradient(RectangleF, float, Color, Color)"/> draws it but for its
    /// middle (everything between the four corners' rows and columns), which it returns, in whole pixels, for the
    /// caller to paint (or not) itself; empty where the rectangle is too small to have one or is not rounded.
    /// </summary>
    public RectangleF RoundedRim(RectangleF r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return default;
        var whole = new RectangleF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
        var rounded = MathF.Round(MathF.Min(radius, MathF.Min(whole.Width, whole.Height) / 2));
        var middle = new RectangleF(whole.X + rounded, whole.Y + rounded, whole.Width - 2 * rounded, whole.Height - 2 * rounded);
        if (rounded < 1 || middle.Width <= 0 || middle.Height <= 0)
        {
            RoundedGradient(r, radius, top, bottom);
            return default;
        }
        RoundedGradient(r, radius, top, bottom, false);
        return middle;
    }

    private void RoundedGradient(RectangleF r, float radius, Color top, Color bottom, bool middle)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        r = new RectangleF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
        radius = MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius < 1)
        {
            RectGradient(r, top, bottom);
            return;
        }
        var disc = Round(SpriteKind.Disc, radius, 0);
        var c = disc.Centre;
        var rad = disc.Radius;
        Span<float> xs = [r.X, r.X + radius, r.X + r.Width - radius, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + radius, r.Y + r.Height - radius, r.Y + r.Height];
        // The disc's edge, its centre (twice: the middle is stretched from it) and its other edge.
        Span<float> source = [c - rad, c, c, c + rad];
        Span<Color> colors = [top, top, bottom, bottom];
        Begin(disc.Region.Texture, 36);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row] || (!middle && row == 1 && column == 1)) continue;
                Piece(disc.Region, xs[column], ys[row], xs[column + 1], ys[row + 1], source[column], source[row], source[column + 1], source[row + 1], colors[row], colors[row + 1]);
            }
        }
        End();
    }

    public void Rounded(RectangleF r, float radius, Color color) => RoundedGradient(r, radius, color, color);

    /// <summary>
    /// The part of a one-colour rounded rectangle below <paramref name="from"/>, pixel for pixel as the whole
    /// would draw it there: for a lip or shadow whose upper part something opaque covers anyway.
    /// </summary>
    public void RoundedBelow(RectangleF r, float radius, float from, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        r = new RectangleF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
        radius = MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        from = MathF.Round(from);
        var bottom = r.Y + r.Height;
        if (radius < 1 || from <= r.Y + radius)
        {
            // Nothing to save above the straight sides: the whole shape.
            if (from <= r.Y + radius) RoundedGradient(r, radius, color, color);
            else Rect(new RectangleF(r.X, from, r.Width, bottom - from), color);
            return;
        }
        if (from >= bottom) return;
        var disc = Round(SpriteKind.Disc, radius, 0);
        var c = disc.Centre;
        var rad = disc.Radius;
        Span<float> xs = [r.X, r.X + radius, r.X + r.Width - radius, r.X + r.Width];
        Span<float> ys = [from, MathF.Max(from, bottom - radius), bottom];
        Span<float> sourceX = [c - rad, c, c, c + rad];
        // The straight part stretches the disc's middle row; the bottom row is the disc's lower half.
        Span<float> sourceY = [c, c, c + rad];
        Begin(disc.Region.Texture, 24);
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row]) continue;
                var sy0 = row == 1 && from > bottom - radius ? c + rad * (1 - (bottom - from) / radius) : sourceY[row];
                Piece(disc.Region, xs[column], ys[row], xs[column + 1], ys[row + 1], sourceX[column], sy0, sourceX[column + 1], sourceY[row + 1], color, color);
            }
        }
        End();
    }

    /// <summary>An outline <paramref name="thickness"/> wide just outside a rounded rectangle, its corners following the rectangle's.</summary>
    public void RoundedBorder(RectangleF r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        r = new RectangleF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var t = thickness;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        if (radius < 0.5f)
        {
            Rect(new RectangleF(x0 - t, y0 - t, r.Width + 2 * t, t), color);
            Rect(new RectangleF(x0 - t, y1, r.Width + 2 * t, t), color);
            Rect(new RectangleF(x0 - t, y0, t, r.Height), color);
            Rect(new RectangleF(x1, y0, t, r.Height), color);
            return;
        }
        var ring = Round(SpriteKind.Ring, radius + t, t);
        var c = ring.Centre;
        var outer = ring.Radius;
        var inner = outer - Quantised(t);
        var region = ring.Region;
        Begin(region.Texture, 32);
        // Corners: a quarter of the ring each.
        Piece(region, x0 - t, y0 - t, x0 + radius, y0 + radius, c - outer, c - outer, c, c, color, color);
        Piece(region, x1 - radius, y0 - t, x1 + t, y0 + radius, c, c - outer, c + outer, c, color, color);
        Piece(region, x0 - t, y1 - radius, x0 + radius, y1 + t, c - outer, c, c, c + outer, color, color);
        Piece(region, x1 - radius, y1 - radius, x1 + t, y1 + t, c, c, c + outer, c + outer, color, color);
        // Sides: the ring's band where it crosses its middle, stretched along.
        if (x1 - radius > x0 + radius)
        {
            Piece(region, x0 + radius, y0 - t, x1 - radius, y0, c, c - outer, c, c - inner, color, color);
            Piece(region, x0 + radius, y1, x1 - radius, y1 + t, c, c + inner, c, c + outer, color, color);
        }
        if (y1 - radius > y0 + radius)
        {
            Piece(region, x0 - t, y0 + radius, x0, y1 - radius, c - outer, c, c - inner, c, color, color);
            Piece(region, x1, y0 + radius, x1 + t, y1 - radius, c + inner, c, c + outer, c, color, color);
        }
        End();
    }

    /// <summary>A soft drop shadow under a panel or button.</summary>
    public void Shadow(RectangleF r, float radius, float offset, byte alpha) =>
        Rounded(new RectangleF(r.X, r.Y + offset, r.Width, r.Height), radius, new Color((byte)0, (byte)0, (byte)0, alpha));

    public void Circle(Vector2 centre, float radius, Color color) => Round(SpriteKind.Disc, centre, radius, 0, color);

    /// <summary>A disc whose colour runs evenly from <paramref name="inner"/> at its centre to <paramref name="outer"/> at its rim.</summary>
    public void CircleGradient(Vector2 centre, float radius, Color inner, Color outer)
    {
        Round(SpriteKind.Disc, centre, radius, 0, outer);
        // Over the rim's colour, the centre's with a coverage that falls to nothing at the rim: the two mix evenly.
        Round(SpriteKind.FadingDisc, centre, radius, 0, inner);
    }

    /// <summary>A whole ring between two radii.</summary>
    public void Ring(Vector2 centre, float inner, float outer, Color color)
    {
        if (outer <= inner) return;
        Round(SpriteKind.Ring, centre, outer, outer - inner, color);
    }

    private void Round(SpriteKind kind, Vector2 centre, float radius, float thickness, Color color)
    {
        if (radius <= 0 || color.A == 0) return;
        var sprite = Round(kind, radius, thickness);
        var size = sprite.Region.Source.Width;
        // Drawn at its own size on whole pixels, so its smooth edge stays as sharp as it was painted.
        var scale = radius / sprite.Radius;
        var x = centre.X - sprite.Centre * scale;
        var y = centre.Y - sprite.Centre * scale;
        if (MathF.Abs(scale - 1) < 0.02f)
        {
            scale = 1;
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        Begin(sprite.Region.Texture, 4);
        Piece(sprite.Region, x, y, x + size * scale, y + size * scale, 0, 0, size, size, color, color);
        End();
    }

    /// <summary>The sprite of a round shape of this outer radius (and ring thickness), painted the first time it is asked for.</summary>
    private RoundSprite Round(SpriteKind kind, float radius, float thickness)
    {
        var key = new Key(kind, (int)MathF.Round(radius * 2), kind == SpriteKind.Ring ? (int)MathF.Round(thickness * 2) : 0);
        if (sprites.TryGetValue(key, out var sprite)) return sprite;
        var outer = MathF.Max(0.5f, key.Outer / 2f);
        var size = (int)MathF.Ceiling(outer * 2) + 2;
        var centre = size / 2f;
        canvas.Reset(size, size);
        var at = new Vector2(centre);
        switch (kind)
        {
            case SpriteKind.Disc: canvas.Disc(at, outer, 1, 1); break;
            case SpriteKind.FadingDisc: canvas.FadingDisc(at, outer, 1, 1); break;
            default: canvas.Ring(at, MathF.Max(0, outer - key.Thickness / 2f), outer, 0, 360, 1, 1); break;
        }
        if (pixels.Length < size * size * 2) pixels = new byte[size * size * 2];
        canvas.Resolve(SpriteLayer.Base, pixels);
        sprite = new RoundSprite(atlas.Add(size, size, pixels.AsSpan(0, size * size * 2)), outer, centre);
        sprites.Add(key, sprite);
        return sprite;
    }

    private static float Quantised(float thickness) => MathF.Round(thickness * 2) / 2;

    // ---- quads ----

    /// <summary>
    /// Starts a run of many shapes drawn one after another with nothing else between them (the lens rain): the
    /// texture is bound and the quads begun once for all of them, and a colour or texture coordinate is sent only
    /// when it changes, so a flat quad costs six native calls instead of seventeen. <paramref name="quads"/> is an
    /// upper bound of the quads the run draws.
    /// </summary>
    public void BeginRun(int quads)
    {
        if (runTexture != 0) throw new InvalidOperationException("a run of shapes is already open");
        Rlgl.CheckRenderBatchLimit(quads * 4);
        runTexture = atlas.White.Texture.Id;
        Rlgl.SetTexture(runTexture);
        Rlgl.Begin(QuadsMode);
        runColor = -1;
        runUv = null;
    }

    public void EndRun()
    {
        if (runTexture == 0) return;
        runTexture = 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Begin(Texture2D texture, int vertices)
    {
        if (runTexture != 0)
        {
            if (texture.Id == runTexture) return;
            // A sprite on another page of the atlas: its own draw, then the run goes on.
            Rlgl.End();
            runTexture = texture.Id;
            Rlgl.SetTexture(runTexture);
            Rlgl.Begin(QuadsMode);
            return;
        }
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(QuadsMode);
    }

    private void End()
    {
        if (runTexture != 0) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quad of a region: window rectangle, source rectangle in texels from the region's corner, top and bottom colours.</summary>
    private void Piece(AtlasRegion region, float x0, float y0, float x1, float y1, float sx0, float sy0, float sx1, float sy1, Color top, Color bottom)
    {
        var texel = atlas.TexelSize;
        var u0 = (region.Source.X + sx0) * texel;
        var u1 = (region.Source.X + sx1) * texel;
        var v0 = (region.Source.Y + sy0) * texel;
        var v1 = (region.Source.Y + sy1) * texel;
        Vertex(x0, y0, u0, v0, top);
        Vertex(x0, y1, u0, v1, bottom);
        Vertex(x1, y1, u1, v1, bottom);
        Vertex(x1, y0, u1, v0, top);
    }

    /// <summary>A quad of a region turned about a centre: the window corners come from the centre, half size and angle.</summary>
    public void Turned(AtlasRegion region, Vector2 centre, float halfSize, float degrees, Color color)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos) * halfSize;
        var texel = atlas.TexelSize;
        var u0 = region.Source.X * texel;
        var v0 = region.Source.Y * texel;
        var u1 = (region.Source.X + region.Source.Width) * texel;
        var v1 = (region.Source.Y + region.Source.Height) * texel;
        var a = Corner(-1, -1);
        var b = Corner(-1, 1);
        var c = Corner(1, 1);
        var d = Corner(1, -1);
        Begin(region.Texture, 4);
        Vertex(a.X, a.Y, u0, v0, color);
        Vertex(b.X, b.Y, u0, v1, color);
        Vertex(c.X, c.Y, u1, v1, color);
        Vertex(d.X, d.Y, u1, v0, color);
        End();
    }

    /// <summary>A region drawn straight into a window rectangle.</summary>
    public void Sprite(AtlasRegion region, RectangleF r, Color color)
    {
        Begin(region.Texture, 4);
        Piece(region, r.X, r.Y, r.X + r.Width, r.Y + r.Height, 0, 0, region.Source.Width, region.Source.Height, color, color);
        End();
    }

    private void Vertex(float x, float y, float u, float v, Color c)
    {
        long packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        if (runTexture == 0 || runColor != packed)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            if (runTexture != 0) runColor = packed;
        }
        if (runTexture == 0 || runUv != new Vector2(u, v))
        {
            Rlgl.TexCoord2f(u, v);
            if (runTexture != 0) runUv = new Vector2(u, v);
        }
        Rlgl.Vertex2f(x, y);
    }
}
