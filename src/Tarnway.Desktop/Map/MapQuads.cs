using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Map;

/// <summary>
/// Flat shapes for the map, all as quads on raylib's shapes texture: circles, rings, thick lines, triangles
/// and boxes go into one draw call however they are mixed (raylib starts a new one on every change of mode or
/// texture, and its own shapes change both). Glyphs are laid out in a square from -1 to 1, y down, placed
/// with <see cref="Place"/>.
/// </summary>
internal sealed class MapQuads
{
    private const int QuadsMode = 0x0007;

    private uint texture;
    private Vector2 white;
    private byte r, g, b, a;
    private Vector2 origin;
    private float scale = 1f, cos = 1f, sin;

    /// <summary>Starts adding shapes; call once per frame before any of them.</summary>
    public void Begin()
    {
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        texture = shapes.Id;
        white = new Vector2((rect.X + rect.Width / 2f) / MathF.Max(1, shapes.Width), (rect.Y + rect.Height / 2f) / MathF.Max(1, shapes.Height));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(QuadsMode);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Color(Color c, float alpha = 1f)
    {
        r = c.R;
        g = c.G;
        b = c.B;
        a = (byte)Math.Clamp(c.A * alpha, 0f, 255f);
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

    private void Emit(Vector2 p)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(white.X, white.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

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

    public void Circle(Vector2 centre, float radius, int segments = 20) => Ring(centre, 0f, radius, segments);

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
}
