/*
 * Turns an icon, a box and a colour into one or two quads on the interface atlas. Draw asks
 * SpriteOf for the icon at a whole-pixel size; only a first request for that pair goes on to
 * PaintShapes, which runs the icon's own method. Those methods work in the -1 to 1 square and
 * reach the canvas through the small primitives at the end, which map to pixels by center and
 * scale. The canvas, pixels, center and scale are scratch shared by all icons, so one sprite must
 * be finished before another is begun.
 */
using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The game's small vector pictures. Each icon is laid out in a square from -1 to 1 (y down) and painted once, at
/// the size it is shown, into a sprite of the interface atlas: its shapes in grey levels of the one colour it is
/// drawn in (its shading half as bright), with the highlights no shade can give on a second layer drawn in a lighter
/// colour. After that an icon is one quad (two with highlights), turned by its rotation in degrees (clockwise).
/// </summary>
public sealed class IconPainter(ShapePainter shapes)
{
    // Room around the square for strokes and caps that reach past it.
    private const float Margin = 0.12f;

    /// <summary>How a shape is painted: its grey level, coverage and layer.</summary>
    private readonly record struct Paint(float Gray, float Alpha, SpriteLayer Layer)
    {
        /// <summary>
        /// Multiplies the coverage the paint already has, so calls in a chain add up: 0.7 and then
        /// 0.5 leaves 0.35.
        /// </summary>
        public Paint WithAlpha(float alpha) => this with { Alpha = Alpha * alpha };
    }

    /// <summary>
    /// HalfSize is half the whole sprite in pixels, margin included, so it is larger than half the
    /// icon's side. Top stays empty for an icon with no highlights.
    /// </summary>
    private readonly record struct Sprite(AtlasRegion Base, AtlasRegion Top, float HalfSize);

    /// <summary>
    /// Colour and rotation are not in the key because they are applied when the quad is drawn.
    /// Entries are never removed, so an icon shown at many sizes keeps a sprite for each
    /// whole-pixel side.
    /// </summary>
    private readonly Dictionary<(IconKind Icon, int Side), Sprite> sprites = new();
    private readonly SpriteCanvas canvas = new();
    private byte[] pixels = [];
    private Vector2 center;
    private float scale;
    // The colour itself, its shade (half as bright, as Shade(-0.5) gives) and its highlight.
    private readonly Paint ink = new(1, 1, SpriteLayer.Base);
    /// <summary>
    /// Shares the base layer with ink, so it takes the same draw colour and differs only by its
    /// grey level.
    /// </summary>
    private readonly Paint dark = new(0.5f, 1, SpriteLayer.Base);
    /// <summary>
    /// Full grey like ink; what makes it lighter is the shaded colour Draw gives the top layer.
    /// </summary>
    private readonly Paint light = new(1, 1, SpriteLayer.Top);

    public void Draw(IconKind icon, RectangleF box, Color color, float rotationDegrees = 0)
    {
        // Nothing is painted or cached for an empty box or a fully transparent colour.
        if (box.Width <= 0 || box.Height <= 0 || color.A == 0) return;
        var side = MathF.Min(box.Width, box.Height);
        var sprite = SpriteOf(icon, Math.Max(1, (int)MathF.Round(side)));
        // The sprite was painted for a rounded side, so its quad is stretched by what the rounding
        // took. A side of 32.4 uses the sprite for 32, and its half size of 21 becomes about
        // 21.26. The Max matches the one in the key: a side of 0.3 uses the sprite for 1, shrunk
        // to 0.3 of its size.
        var half = sprite.HalfSize * side / MathF.Max(1, MathF.Round(side));
        var at = box.Center;
        if (rotationDegrees == 0)
        {
            // Upright icons land on whole pixels, as sharp as they were painted.
            at = new Vector2(MathF.Round(at.X - half) + half, MathF.Round(at.Y - half) + half);
        }
        shapes.Turned(sprite.Base, at, half, rotationDegrees, color);
        // Drawn after the base with the same centre, size and turn, so the highlights stay in
        // place over it.
        if (!sprite.Top.IsEmpty) shapes.Turned(sprite.Top, at, half, rotationDegrees, color.Shade(0.45f));
    }

    private Sprite SpriteOf(IconKind icon, int side)
    {
        if (sprites.TryGetValue((icon, side), out var sprite)) return sprite;
        // The margin is added on both sides, then two more pixels, one for each edge. A side of 32
        // gives 39.68, rounded up to 40, so 42 pixels.
        var size = (int)MathF.Ceiling(side * (1 + 2 * Margin)) + 2;
        canvas.Reset(size, size);
        // Set before PaintShapes, since every primitive places its points by these two. At side 32
        // the centre is 21 and the scale 16, so the icon square covers pixels 5 to 37 of 42.
        center = new Vector2(size / 2f);
        scale = side / 2f;
        PaintShapes(icon);
        // The buffer only grows, two bytes a pixel, and may be longer than this sprite needs; the
        // span cuts it to the exact length.
        if (pixels.Length < size * size * 2) pixels = new byte[size * size * 2];
        var bytes = pixels.AsSpan(0, size * size * 2);
        canvas.Resolve(SpriteLayer.Base, bytes);
        var baseRegion = shapes.Atlas.Add(size, size, bytes);
        // Both layers go through the same span, so the base has to be in the atlas before this
        // second Resolve. When it returns false, no atlas room is spent and the default region
        // tells Draw to skip the layer.
        var top = canvas.Resolve(SpriteLayer.Top, bytes) ? shapes.Atlas.Add(size, size, bytes) : default;
        sprite = new Sprite(baseRegion, top, size / 2f);
        sprites.Add((icon, side), sprite);
        return sprite;
    }

    /// <summary>
    /// A kind with no case paints nothing, yet its blank sprite is still cached. Bodies in ink come
    /// first and dark details after them, on the same layer.
    /// </summary>
    private void PaintShapes(IconKind icon)
    {
        switch (icon)
        {
            case IconKind.Coin: Coin(); break;
            case IconKind.Fuel: Fuel(); break;
            case IconKind.Clock: Clock(); break;
            case IconKind.Lock: Lock(); break;
            case IconKind.Pause: Box(-0.36f, 0, 0.3f, 1.45f, ink); Box(0.36f, 0, 0.3f, 1.45f, ink); break;
            case IconKind.Home: Home(); break;
            case IconKind.Restart: Restart(); break;
            case IconKind.Next: Tri(new(-0.75f, -0.75f), new(0.38f, 0), new(-0.75f, 0.75f), ink); Box(0.62f, 0, 0.26f, 1.5f, ink); break;
            case IconKind.Play: Tri(new(-0.55f, -0.85f), new(0.85f, 0), new(-0.55f, 0.85f), ink); break;
            case IconKind.Engine: Engine(); break;
            case IconKind.Arrow: Tri(new(0, -0.95f), new(0.78f, 0.05f), new(-0.78f, 0.05f), ink); Box(0, 0.48f, 0.48f, 0.9f, ink); break;
            case IconKind.Speed: Speed(); break;
            case IconKind.Sound: Speaker(); Arc(new(0.1f, 0), 0.36f, 0.48f, -50, 50, ink); Arc(new(0.1f, 0), 0.64f, 0.76f, -50, 50, ink); break;
            case IconKind.Mute: Speaker(); Line(new(0.35f, -0.35f), new(0.9f, 0.35f), 0.16f, ink); Line(new(0.35f, 0.35f), new(0.9f, -0.35f), 0.16f, ink); break;
            case IconKind.Star: Star(); break;
            case IconKind.Steering: Steering(); break;
            case IconKind.Pedal: Pedal(0.85f, 1.55f); break;
            case IconKind.Brake: Pedal(1.5f, 1.2f); break;
            case IconKind.Bus: Bus(); break;
            case IconKind.Close: Line(new(-0.65f, -0.65f), new(0.65f, 0.65f), 0.26f, ink); Line(new(-0.65f, 0.65f), new(0.65f, -0.65f), 0.26f, ink); break;
            case IconKind.Camera: CameraIcon(); break;
            case IconKind.Back: Polyline(new(0.35f, -0.75f), new(-0.4f, 0), new(0.35f, 0.75f), 0.28f); break;
            case IconKind.Forward: Polyline(new(-0.35f, -0.75f), new(0.4f, 0), new(-0.35f, 0.75f), 0.28f); break;
            case IconKind.Gift: Gift(); break;
            case IconKind.Video: Video(); break;
            case IconKind.Check: Polyline(new(-0.72f, 0.02f), new(-0.22f, 0.52f), new(0.76f, -0.55f), 0.26f); break;
            case IconKind.Gear: Gear(); break;
            case IconKind.Keyboard: Keyboard(); break;
            case IconKind.Gamepad: Gamepad(); break;
        }
    }

    private void Gear()
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            // The teeth start at 0.6, inside the ring's outer edge of 0.74, so no gap shows
            // between them. Each narrows from 26 degrees at the root to 18 at the tip.
            Quad(Polar(a - 13, 0.6f), Polar(a + 13, 0.6f), Polar(a + 9, 0.97f), Polar(a - 9, 0.97f), ink);
        }
        Ring(Vector2.Zero, 0.3f, 0.74f, 0, 360, ink);
    }

    private void Keyboard()
    {
        Box(0, 0, 1.95f, 1.15f, ink);
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 5; i++) Box(-0.64f + i * 0.32f, -0.28f + row * 0.3f, 0.2f, 0.18f, dark);
        }
        Box(0, 0.32f, 1.0f, 0.18f, dark);
    }

    private void Gamepad()
    {
        Box(0, -0.08f, 1.2f, 0.8f, ink);
        Circle(new(-0.6f, 0.1f), 0.42f, ink);
        Circle(new(0.6f, 0.1f), 0.42f, ink);
        Box(-0.58f, -0.02f, 0.42f, 0.13f, dark);
        Box(-0.58f, -0.02f, 0.13f, 0.42f, dark);
        Circle(new(0.52f, -0.16f), 0.1f, dark);
        Circle(new(0.74f, 0.06f), 0.1f, dark);
        Circle(new(0.3f, 0.06f), 0.1f, dark);
        Circle(new(0.52f, 0.28f), 0.1f, dark);
    }

    private void Coin()
    {
        Circle(Vector2.Zero, 0.95f, dark);
        // Smaller than the dark disc and raised by 0.05, which leaves a rim 0.02 thick at the top
        // and 0.12 at the bottom, as if the coin had an edge.
        Circle(new(0, -0.05f), 0.88f, ink);
        Ring(new(0, -0.05f), 0.6f, 0.7f, 0, 360, dark.WithAlpha(0.7f));
        Box(0, -0.05f, 0.2f, 0.72f, dark.WithAlpha(0.8f));
        Circle(new(-0.38f, -0.42f), 0.12f, light.WithAlpha(0.8f));
    }

    private void Fuel()
    {
        Box(-0.2f, 0.08f, 0.95f, 1.6f, ink);
        Box(-0.2f, -0.38f, 0.6f, 0.42f, dark);
        Box(-0.2f, 0.92f, 1.25f, 0.16f, ink);
        Polyline(new(0.27f, -0.25f), new(0.68f, -0.05f), new(0.68f, 0.55f), 0.13f);
        Box(0.62f, -0.55f, 0.22f, 0.38f, ink);
    }

    private void Clock()
    {
        Ring(Vector2.Zero, 0.76f, 0.95f, 0, 360, ink);
        Line(Vector2.Zero, new(0, -0.55f), 0.14f, ink);
        Line(Vector2.Zero, new(0.42f, 0.12f), 0.14f, ink);
        Circle(Vector2.Zero, 0.13f, ink);
    }

    private void Lock()
    {
        Arc(new(0, -0.2f), 0.36f, 0.54f, 180, 360, ink);
        // The two legs continue the shackle's band, 0.36 to 0.54 from the middle, down into the
        // body.
        Box(-0.45f, -0.08f, 0.18f, 0.3f, ink);
        Box(0.45f, -0.08f, 0.18f, 0.3f, ink);
        Box(0, 0.42f, 1.35f, 1.0f, ink);
        Circle(new(0, 0.32f), 0.16f, dark);
        Box(0, 0.52f, 0.12f, 0.3f, dark);
    }

    private void Home()
    {
        Tri(new(-1f, 0.02f), new(0, -0.9f), new(1f, 0.02f), ink);
        Box(0, 0.45f, 1.35f, 0.9f, ink);
        Box(0, 0.62f, 0.38f, 0.56f, dark);
        Box(0.55f, -0.55f, 0.22f, 0.45f, ink);
    }

    private void Restart()
    {
        Arc(Vector2.Zero, 0.56f, 0.8f, 30, 320, ink);
        // Arrow head at the arc's open end, pointing along it.
        var end = Polar(320, 0.68f);
        // The base of the head lies across the band at its middle radius, 0.68. The tip points to
        // 50 degrees, which is 320 + 90 less a full turn: the direction of growing angles.
        Tri(end + Polar(320, 0.38f), end - Polar(320, 0.38f), end + Polar(50, 0.42f), ink);
    }

    private void Engine()
    {
        // Leaves out 230 to 310 degrees, a gap centred on the top, where the upright stroke passes
        // through.
        Arc(new(0, 0.08f), 0.58f, 0.8f, -50, 230, ink);
        Line(new(0, -0.9f), new(0, -0.1f), 0.22f, ink);
    }

    private void Speed()
    {
        // Runs past 360 instead of wrapping to 30, so the end stays above the start; the open 120
        // degrees are at the bottom. The loop below puts five ticks on the same sweep.
        Arc(new(0, 0.15f), 0.72f, 0.92f, 150, 390, ink);
        Line(new(0, 0.15f), new(0.45f, -0.38f), 0.14f, ink);
        Circle(new(0, 0.15f), 0.17f, ink);
        for (var a = 150; a <= 390; a += 60) Line(new Vector2(0, 0.15f) + Polar(a, 0.5f), new Vector2(0, 0.15f) + Polar(a, 0.62f), 0.08f, ink);
    }

    private void Speaker()
    {
        Box(-0.62f, 0, 0.36f, 0.62f, ink);
        Quad(new(-0.48f, -0.3f), new(0.06f, -0.82f), new(0.06f, 0.82f), new(-0.48f, 0.3f), ink);
    }

    private void Star()
    {
        Span<Vector2> p = stackalloc Vector2[10];
        // Even points are tips and odd ones notches, starting straight up. The shift of 0.06 down
        // balances the star, whose upper tip reaches further from the centre than its lower ones
        // do vertically.
        for (var i = 0; i < 10; i++) p[i] = Polar(-90 + i * 36, i % 2 == 0 ? 0.98f : 0.42f) + new Vector2(0, 0.06f);
        var c = new Vector2(0, 0.06f);
        // A fan from the centre, because the outline is not convex; the modulo joins the last
        // point to the first.
        for (var i = 0; i < 10; i++) Tri(c, p[i], p[(i + 1) % 10], ink);
    }

    private void Steering()
    {
        Ring(Vector2.Zero, 0.72f, 0.95f, 0, 360, ink);
        Circle(Vector2.Zero, 0.24f, ink);
        Line(Vector2.Zero, new(-0.78f, -0.05f), 0.2f, ink);
        Line(Vector2.Zero, new(0.78f, -0.05f), 0.2f, ink);
        Line(Vector2.Zero, new(0, 0.8f), 0.2f, ink);
    }

    /// <summary>A pedal seen from the driver's seat: a plate leaning away (narrower at the top) on its arm, with grip ridges.</summary>
    private void Pedal(float w, float h)
    {
        var top = -0.95f;
        var bottom = top + h;
        Quad(new(-w * 0.4f, top), new(w * 0.4f, top), new(w * 0.5f, bottom), new(-w * 0.5f, bottom), ink);
        const int ridges = 4;
        for (var i = 0; i < ridges; i++)
        {
            // Spreads the ridges evenly with equal room at both ends: t runs from 0.7 / 4.4 = 0.16
            // to 3.7 / 4.4 = 0.84.
            var t = (i + 0.7f) / (ridges + 0.4f);
            var y = top + h * t;
            // The plate's half width at this height, following its slanted sides, cut to 72% so
            // the ridges stop short of the edge.
            var half = w * (0.4f + 0.1f * t) * 0.72f;
            Line(new(-half, y), new(half, y), h * 0.07f, dark);
        }
        Box(0, bottom + 0.12f, w * 0.22f, 0.24f, ink);
        Box(0, 0.97f, w * 0.9f, 0.1f, ink);
    }

    private void Bus()
    {
        Box(0, -0.08f, 1.9f, 1.12f, ink);
        Box(0, 0.42f, 1.9f, 0.12f, dark);
        for (var i = 0; i < 3; i++) Box(-0.62f + i * 0.5f, -0.28f, 0.38f, 0.36f, dark);
        Box(0.78f, -0.18f, 0.24f, 0.56f, dark);
        Circle(new(-0.52f, 0.52f), 0.22f, dark);
        Circle(new(0.52f, 0.52f), 0.22f, dark);
        // Hubs are on the top layer, so they show over the dark wheels in the lighter colour.
        Circle(new(-0.52f, 0.52f), 0.09f, light);
        Circle(new(0.52f, 0.52f), 0.09f, light);
    }

    private void CameraIcon()
    {
        Box(0, 0.12f, 1.8f, 1.1f, ink);
        Box(-0.35f, -0.5f, 0.55f, 0.25f, ink);
        Circle(new(0, 0.12f), 0.42f, dark);
        Circle(new(0, 0.12f), 0.24f, ink);
        Circle(new(0.62f, -0.22f), 0.09f, light);
    }

    private void Gift()
    {
        Box(0, 0.35f, 1.5f, 1.05f, ink);
        // The lid is on the top layer, so it covers the ribbon where they cross, although the
        // ribbon is painted later.
        Box(0, -0.28f, 1.75f, 0.36f, light);
        Box(0, 0.15f, 0.26f, 1.6f, dark);
        Tri(new(0, -0.48f), new(-0.55f, -0.9f), new(-0.5f, -0.45f), dark);
        Tri(new(0, -0.48f), new(0.5f, -0.45f), new(0.55f, -0.9f), dark);
    }

    private void Video()
    {
        Box(-0.2f, 0, 1.25f, 0.95f, ink);
        Tri(new(0.38f, 0), new(0.98f, -0.48f), new(0.98f, 0.48f), ink);
        Tri(new(-0.45f, -0.25f), new(0.05f, 0), new(-0.45f, 0.25f), dark);
    }

    // ---- primitives in icon space ----

    private static Vector2 Polar(float degrees, float radius)
    {
        // With y down, 0 degrees points right, 90 down and 270 up, so angles grow clockwise.
        // Values below 0 or above 360 work too.
        var r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
    }

    private Vector2 P(Vector2 local) => center + local * scale;

    private void Tri(Vector2 a, Vector2 b, Vector2 c, Paint paint) => canvas.Triangle(P(a), P(b), P(c), paint.Gray, paint.Alpha, paint.Layer);

    /// <summary>
    /// Split along the diagonal from a to c, so the corners must be given in order around the
    /// outline.
    /// </summary>
    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Paint paint)
    {
        Tri(a, b, c, paint);
        Tri(a, c, d, paint);
    }

    /// <summary>
    /// The position is the centre of the box, while w and h are its full sizes.
    /// </summary>
    private void Box(float x, float y, float w, float h, Paint paint)
    {
        var hw = w / 2; var hh = h / 2;
        Quad(new(x - hw, y - hh), new(x + hw, y - hh), new(x + hw, y + hh), new(x - hw, y + hh), paint);
    }

    private void Line(Vector2 a, Vector2 b, float thickness, Paint paint)
    {
        var d = b - a;
        // Points closer than 0.0001 give no direction to normalize, so nothing is drawn, not even
        // the caps.
        if (d.LengthSquared() < 1e-8f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Quad(a + n, b + n, b - n, a - n, paint);
        // Round caps reach half the thickness past each end, so a stroke is longer than the
        // distance between its points.
        Circle(a, thickness / 2, paint);
        Circle(b, thickness / 2, paint);
    }

    /// <summary>
    /// Both strokes put a cap on b, which rounds the corner and fills the notch between them.
    /// </summary>
    private void Polyline(Vector2 a, Vector2 b, Vector2 c, float thickness)
    {
        Line(a, b, thickness, ink);
        Line(b, c, thickness, ink);
    }

    private void Circle(Vector2 c, float radius, Paint paint) => canvas.Disc(P(c), radius * scale, paint.Gray, paint.Alpha, paint.Layer);

    /// <summary>
    /// Radii are scaled to pixels like the centre; the angles need no change, as the mapping
    /// neither turns nor mirrors.
    /// </summary>
    private void Ring(Vector2 c, float inner, float outer, float startDegrees, float endDegrees, Paint paint) =>
        canvas.Ring(P(c), inner * scale, outer * scale, startDegrees, endDegrees, paint.Gray, paint.Alpha, paint.Layer);

    private void Arc(Vector2 c, float inner, float outer, float startDegrees, float endDegrees, Paint paint) =>
        Ring(c, inner, outer, startDegrees, endDegrees, paint);
}
