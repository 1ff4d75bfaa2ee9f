using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Rendering;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Desktop.Map;

/// <summary>
/// Draws the scene's minimap in its HUD frame, under every other UI element, in one draw call: the roads and
/// blocks are painted once into a texture, with the map's pictures in a strip below them; each frame lays the
/// roads into the frame as a fan turned with the bus, then the way to the goal, the icons, the bus and the rim.
/// A software rasteriser pays for every draw call, every state change and every triangle however small, so the
/// shapes are few: icons are pictures, the way drops points a few pixels apart, the rim is one ring. Nothing is
/// allocated per frame.
/// </summary>
public sealed class MinimapPainter(ShapePainter shapes) : IDisposable
{
    private const int LayerSize = 1024;
    private const int TextureHeight = LayerSize + MapSprites.StripHeight;
    private const int GroundSlices = 16;
    private const int RimSegments = 24;
    /// <summary>Points of the way closer than this on screen are drawn as one.</summary>
    private const float RouteStep = 8f;

    private static readonly Color Rim = new(18, 22, 32, 240);
    private static readonly Color RouteColor = new(60, 160, 255, 255);

    private readonly MapQuads quads = new();
    private readonly MapSprites sprites = new();
    private RenderTexture2D texture;
    // What each frame draws from: the painted texture with its mipmaps.
    private Texture2D mipmapped;
    private bool hasMipmapped;
    private bool hasTexture;
    private MapLayer? painted;
    private float texelsPerMetre;

    /// <summary>Draws the map of the current scene, if it has one that shows; call between the 3D view and the UI.</summary>
    public void Draw(float uiScale)
    {
        if (Minimap.CurrentOrNull is not { } map || !MinimapSettings.Current.Shown || map.Layer is not { } layer) return;
        if (map.frame is not { } frame || !frame.Enabled || !frame.GameObject.ActiveInHierarchy) return;
        if (frame.GameObject.GetComponent<UiRect>() is not { } rect || rect.Rect.W < 8 || rect.Rect.H < 8) return;
        var view = map.View(rect.Rect);
        var border = MathF.Max(2f, frame.Border * uiScale);
        Prepare(layer, uiScale);

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        quads.Begin(mipmapped.Id, sprites.WhiteUv);
        Ground(view, layer);
        DrawRoute(view, map, border, uiScale);
        DrawIcons(view, map, border);
        DrawRemovals(view, map, uiScale);
        DrawBus(view, map);
        DrawFrame(view, border);
        quads.End();
        Raylib.EndBlendMode();
    }

    // ---- the texture, once ----

    /// <summary>Paints a layer's texture before a scene shows it, so its first frame need not.</summary>
    public void Warm(MapLayer layer, float uiScale) => Prepare(layer, uiScale);

    private void Prepare(MapLayer layer, float scale)
    {
        var repaintStrip = sprites.NeedsPaint(scale);
        if (!ReferenceEquals(layer, painted) || !hasTexture)
        {
            if (hasTexture) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(LayerSize, TextureHeight);
            hasTexture = true;
            painted = layer;
            PaintLayer(layer);
            repaintStrip = true;
        }
        if (!repaintStrip) return;
        sprites.Paint(texture, LayerSize, scale);
        // Mipmaps keep the streets from shimmering as the map turns and shrinks them; the pictures are drawn one
        // to one and use the full-size level.
        if (hasMipmapped) Raylib.UnloadTexture(mipmapped);
        mipmapped = MipmappedCopy.Of(texture);
        hasMipmapped = true;
    }

    private void PaintLayer(MapLayer layer)
    {
        var extent = MathF.Max(layer.Max.X - layer.Min.X, layer.Max.Y - layer.Min.Y);
        texelsPerMetre = LayerSize / extent;
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Alpha adds up, so translucent lane lines leave the ground as opaque as it was.
        MapSprites.BeginCoverageBlend();
        Raylib.DrawRectangle(0, 0, LayerSize, LayerSize, layer.Ground.ToColor());
        foreach (var area in layer.Areas)
        {
            var a = TexturePoint(layer, area.Max);
            var b = TexturePoint(layer, area.Min);
            var r = new RectangleF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
            shapes.Rounded(r, area.CornerRadius * texelsPerMetre, area.Color.ToColor());
        }
        foreach (var stroke in layer.Strokes)
            Raylib.DrawLineEx(TexturePoint(layer, stroke.From), TexturePoint(layer, stroke.To), MathF.Max(1f, stroke.Width * texelsPerMetre), stroke.Color.ToColor());
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // North up in the texture: east (world -x) to the right, north (world +z) at the top.
    private Vector2 TexturePoint(MapLayer layer, Vector2 worldXz) =>
        new((layer.Max.X - worldXz.X) * texelsPerMetre, (layer.Max.Y - worldXz.Y) * texelsPerMetre);

    private Vector2 TextureUv(MapLayer layer, Vector2 worldXz)
    {
        var p = TexturePoint(layer, worldXz);
        // A render texture is stored bottom row first. Outside the layer the edge's countryside goes on.
        return new Vector2(Math.Clamp(p.X, 0.5f, LayerSize - 0.5f) / LayerSize, 1f - Math.Clamp(p.Y, 0.5f, LayerSize - 0.5f) / TextureHeight);
    }

    // ---- each frame ----

    private void Ground(in MapView view, MapLayer layer)
    {
        Rlgl.Color4ub(255, 255, 255, 255);
        var c = view.ScreenCentre;
        var centreUv = TextureUv(layer, view.ToWorld(c));
        if (view.Shape == MinimapShape.Round)
        {
            // A polygon whose edge the rim covers: each quad is the centre and three corners, two slices wide.
            var r = view.Radius;
            var previous = c + new Vector2(r, 0);
            var previousUv = TextureUv(layer, view.ToWorld(previous));
            for (var i = 2; i <= GroundSlices; i += 2)
            {
                var mid = c + Around(i - 1) * r;
                var p = c + Around(i) * r;
                var uv = TextureUv(layer, view.ToWorld(p));
                Vertex(c, centreUv);
                Vertex(p, uv);
                Vertex(mid, TextureUv(layer, view.ToWorld(mid)));
                Vertex(previous, previousUv);
                previous = p;
                previousUv = uv;
            }
            return;
        }
        var rect = view.Rect;
        var tl = new Vector2(rect.X, rect.Y);
        var bl = new Vector2(rect.X, rect.Y + rect.H);
        var br = new Vector2(rect.X + rect.W, rect.Y + rect.H);
        var tr = new Vector2(rect.X + rect.W, rect.Y);
        Vertex(tl, TextureUv(layer, view.ToWorld(tl)));
        Vertex(bl, TextureUv(layer, view.ToWorld(bl)));
        Vertex(br, TextureUv(layer, view.ToWorld(br)));
        Vertex(tr, TextureUv(layer, view.ToWorld(tr)));
    }

    private static Vector2 Around(int slice)
    {
        var a = slice * (MathF.Tau / GroundSlices);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRoute(in MapView view, Minimap map, float border, float scale)
    {
        if (!map.HasRoute) return;
        var way = map.Route;
        var thick = 5f * scale;
        quads.Premultiplied(RouteColor);
        var step2 = RouteStep * RouteStep;
        // The line leaves from the bus itself, then follows the way; points that would land a few pixels from
        // the last one drawn (the samples of a turn) are passed over, and joints are rounded only where it turns.
        var from = view.ScreenCentre;
        var heading = Vector2.Zero;
        for (var i = 1; i < way.Length; i++)
        {
            var to = view.ToScreen(way[i]);
            if (i < way.Length - 1 && Vector2.DistanceSquared(from, to) < step2) continue;
            var a = from;
            var b = to;
            if (view.Clip(ref a, ref b, border))
            {
                MapQuads.Plain(sprites.WhiteUv);
                quads.Line(a, b, thick);
                var d = Vector2.Normalize(to - from);
                if (a == from && heading != Vector2.Zero && Vector2.Dot(d, heading) < 0.97f)
                    MapQuads.Sprite(sprites.DotCell, a, thick / 2f * sprites.DotHalf / (sprites.DotHalf - 1f));
                heading = d;
            }
            else heading = Vector2.Zero;
            from = to;
        }
    }

    private void DrawIcons(in MapView view, Minimap map, float border)
    {
        // Landmarks first, goals over them and a little larger.
        for (var pass = 0; pass < 2; pass++)
        {
            var goals = pass == 1;
            var r = goals ? sprites.GoalRadius : sprites.LandmarkRadius;
            var half = goals ? sprites.GoalHalf : sprites.LandmarkHalf;
            for (var i = 0; i < map.IconCount; i++)
            {
                if (!map.TryGetIcon(i, out var icon) || IsGoal(icon.Kind) != goals) continue;
                var p = view.ToScreen(icon.Position);
                if (!view.Contains(p, r))
                {
                    // A goal off the map waits at the rim, on the side it lies.
                    if (!goals) continue;
                    p = PinToRim(view, p, r + border * 0.5f);
                }
                quads.Premultiplied(Color.White, icon.Alpha);
                if (sprites.TryBadge(icon.Kind, icon.Picture, goals, out var badge))
                {
                    MapQuads.Sprite(badge, p, half);
                    continue;
                }
                MapQuads.Sprite(sprites.Disc(icon.Kind, goals), p, half);
                MapQuads.Sprite(sprites.Glyph(icon.Picture!.Value), p, sprites.GlyphHalf * r / sprites.GoalRadius);
            }
        }
    }

    private void DrawRemovals(in MapView view, Minimap map, float scale)
    {
        for (var i = 0; i < Minimap.MaxRemovals; i++)
        {
            if (!map.TryGetRemoval(i, out var at, out var picture, out var kind, out var progress)) continue;
            var p = view.ToScreen(at);
            var size = (12f + 14f * progress) * scale;
            if (!view.Contains(p, size)) continue;
            var fade = 1f - progress;
            quads.Premultiplied(MapSprites.ColorOf(kind), 0.45f * fade);
            MapQuads.Sprite(sprites.DotCell, p, size);
            quads.Premultiplied(Color.White, fade);
            MapQuads.Sprite(sprites.Glyph(picture), p, size * 0.6f);
        }
    }

    private void DrawBus(in MapView view, Minimap map)
    {
        quads.Premultiplied(Color.White);
        MapQuads.Sprite(sprites.ArrowCell, view.ScreenCentre, sprites.ArrowHalf, view.ScreenAngle(map.TargetYaw));
    }

    private void DrawFrame(in MapView view, float border)
    {
        quads.Premultiplied(Rim);
        MapQuads.Plain(sprites.WhiteUv);
        if (view.Shape == MinimapShape.Round)
        {
            var c = view.ScreenCentre;
            var r = view.Radius;
            quads.Ring(c, r - border, r + 1f, RimSegments);
            // A red needle on the rim points north.
            var north = view.ToScreen(view.WorldCentre + new Vector2(0, 1)) - c;
            var n = north.LengthSquared() > 1e-6f ? Vector2.Normalize(north) : new Vector2(0, -1);
            var angle = MathF.Atan2(n.X, -n.Y) * (180f / MathF.PI);
            quads.Premultiplied(Color.White);
            MapQuads.Sprite(sprites.NeedleCell, c + n * (r - border / 2f), sprites.NeedleHalf, angle);
            return;
        }
        var rect = view.Rect;
        quads.Box(rect.X, rect.Y, rect.X + rect.W, rect.Y + border);
        quads.Box(rect.X, rect.Y + rect.H - border, rect.X + rect.W, rect.Y + rect.H);
        quads.Box(rect.X, rect.Y + border, rect.X + border, rect.Y + rect.H - border);
        quads.Box(rect.X + rect.W - border, rect.Y + border, rect.X + rect.W, rect.Y + rect.H - border);
    }

    // ---- pieces ----

    private static bool IsGoal(MapIconKind kind) => kind is MapIconKind.RouteTarget or MapIconKind.FinishGate or MapIconKind.TaskFinish;

    private static Vector2 PinToRim(in MapView view, Vector2 p, float inset)
    {
        var c = view.ScreenCentre;
        var d = p - c;
        if (view.Shape == MinimapShape.Round)
        {
            var length = d.Length();
            return length < 1e-3f ? c : c + d / length * (view.Radius - inset);
        }
        var hw = view.Rect.W / 2f - inset;
        var hh = view.Rect.H / 2f - inset;
        var k = MathF.Min(hw / MathF.Max(MathF.Abs(d.X), 1e-3f), hh / MathF.Max(MathF.Abs(d.Y), 1e-3f));
        return c + d * MathF.Min(1f, k);
    }

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadRenderTexture(texture);
        if (hasMipmapped) Raylib.UnloadTexture(mipmapped);
        hasTexture = hasMipmapped = false;
        sprites.Forget();
    }
}
