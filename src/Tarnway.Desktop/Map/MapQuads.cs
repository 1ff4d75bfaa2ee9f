using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Map;

/// <summary>
/// Flat shapes for the map as quads on one texture (raylib's shapes texture, or the map's own sprite sheet):
/// circles, rings, thick lines, triangles and boxes go into one draw call however they are mixed (raylib starts
/// a new one on every change of mode or texture, and its own shapes change both). Colour and texture coordinate
/// are raylib's current state, set once, not per vertex. Glyphs are laid out in a square from -1 to 1, y down,
/// placed with <see cref="Place"/>.
/// </summary>
internal sealed class MapQuads
{
    public const int QuadsMode = 0x0007;

    private Vector2 origin;
    private float scale = 1f, cos = 1f, sin;

    /// <summary>Starts adding shapes on raylib's shapes texture.</summary>
    public void Begin()
    {
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        Begin(shapes.Id, new Vector2((rect.X + rect.Width / 2f) / MathF.Max(1, shapes.Width), (rect.Y + rect.Height / 2f) / MathF.Max(1, shapes.Height)));
    }

    /// <summary>Starts adding shapes on a texture, all of them sampling one plain white spot of it.</summary>
    public void Begin(uint texture, Vector2 whiteUv)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
        Plain(whiteUv);
    }

    /// <summary>Back to plain shapes after sprites: every vertex samples the white spot.</summary>
    public static void Plain(Vector2 whiteUv) => Rlgl.TexCoord2f(whiteUv.X, whiteUv.Y);

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Color(Color c, float alpha = 1f) => Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    /// <summary>A colour for drawing over premultiplied sprites: its channels scaled by its alpha and the fade.</summary>
    public void Premultiplied(Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A / 255f * alpha, 0f, 1f);
        Rlgl.Color4ub((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), (byte)(255 * a));
    }

    /// <summary>Where glyph coordinates go: a centre on screen, pixels per unit and a clockwise turn in degrees.</summary>
    public void Place(Vector2 centre, float pixelsPerUnit, float degrees = 0f)
    {
        origin = centre;
        scale = pixelsPerUnit;
        var rad = degrees * (MathF.PI / 180f);
        cos = MathF.Cos(rad);
        sin = MathF.Sin(rad);
    }

    /// <summary>Back to plain screen coordinates.</summary>
    public void Unplace() => Place(Vector2.Zero, 1f);

    private Vector2 T(Vector2 p) => origin + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) * scale;

    private static void Emit(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    // Quads run counter-clockwise on screen, as raylib's own: top left, bottom left, bottom right, top right.
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        Emit(T(p0));
        Emit(T(p1));
        Emit(T(p2));
        Emit(T(p3));
    }

    /// <summary>A triangle in either winding: it is turned to face the screen.</summary>
    public void Triangle(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        var d1 = p1 - p0;
        var d2 = p2 - p0;
        if (d1.X * d2.Y - d1.Y * d2.X > 0f) (p1, p2) = (p2, p1);
        Quad(p0, p1, p2, p2);
    }

    public void Box(float x0, float y0, float x1, float y1) =>
        Quad(new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0));

    public void Line(Vector2 from, Vector2 to, float width)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / length * (width / 2f);
        Quad(from - n, from + n, to + n, to - n);
    }

    /// <summary>A disc: each slice a quad with its centre corner doubled.</summary>
    public void Circle(Vector2 centre, float radius, int segments = 16)
    {
        var step = MathF.Tau / segments;
        var prev = new Vector2(radius, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var next = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step)) * radius;
            Quad(centre, centre, centre + next, centre + prev);
            prev = next;
        }
    }

    public void Ring(Vector2 centre, float inner, float outer, int segments = 20)
    {
        var step = MathF.Tau / segments;
        var prev = new Vector2(1f, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var next = new Vector2(MathF.Cos(i * step), MathF.Sin(i * step));
            Quad(centre + prev * inner, centre + next * inner, centre + next * outer, centre + prev * outer);
            prev = next;
        }
    }

    /// <summary>A picture from the current texture: a cell of it (texture coordinates) drawn centred, turned, at a size.</summary>
    public static void Sprite(in SpriteCell cell, Vector2 centre, float halfSize, float degrees = 0f)
    {
        var rad = degrees * (MathF.PI / 180f);
        var c = MathF.Cos(rad) * halfSize;
        var s = MathF.Sin(rad) * halfSize;
        // Corners of the turned square: (-1,-1), (-1,1), (1,1), (1,-1) in picture space, y down.
        var ax = new Vector2(c, s);
        var ay = new Vector2(-s, c);
        Corner(cell.U0, cell.V0, centre - ax - ay);
        Corner(cell.U0, cell.V1, centre - ax + ay);
        Corner(cell.U1, cell.V1, centre + ax + ay);
        Corner(cell.U1, cell.V0, centre + ax - ay);
    }

    private static void Corner(float u, float v, Vector2 p)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}

/// <summary>Where a picture lies in a sprite sheet, as texture coordinates of its top-left and bottom-right corners.</summary>
internal readonly record struct SpriteCell(float U0, float V0, float U1, float V1);
