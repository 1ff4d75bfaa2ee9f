using System.Numerics;
using Raylib_cs;
using Tarnway.Desktop.Rendering;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Desktop.Map;

/// <summary>
/// Draws the scene's minimap in its HUD frame, under every other UI element: the roads and blocks (painted
/// once into a texture, then laid into the frame as a textured fan that turns with the bus), then the way to
/// the goal, the icons, the bus at the centre and the rim, all as quads of one batch. Two draw calls, and
/// nothing allocated per frame.
/// </summary>
public sealed class MinimapPainter : IDisposable
{
    private const int TextureSize = 1024;
    private const int RimSegments = 56;
    // Quads, as raylib's own textured drawing uses: a batch slot opened by a texture change starts in quad mode,
    // and beginning any other mode there would drop the texture.
    private const int QuadsMode = 0x0007;

    private static readonly Color Rim = new(18, 22, 32, 235);
    private static readonly Color RimLight = new(255, 255, 255, 70);
    private static readonly Color Shadow = new(0, 0, 0, 70);
    private static readonly Color RouteCasing = new(20, 40, 90, 230);
    private static readonly Color RouteColor = new(70, 170, 255, 255);
    private static readonly Color North = new(235, 72, 60, 255);
    private static readonly Color Ink = new(14, 18, 26, 230);
    private static readonly Color Dark = new(20, 20, 24, 255);

    private readonly MapQuads quads = new();
    private RenderTexture2D texture;
    private bool hasTexture;
    private MapLayer? painted;
    private float texelsPerMetre;

    /// <summary>Draws the map of the current scene, if it has one that shows; call between the 3D view and the UI.</summary>
    public void Draw(float uiScale)
    {
        if (Minimap.CurrentOrNull is not { } map || !MinimapSettings.Current.Shown) return;
        if (map.frame is not { } frame || !frame.Enabled || !frame.GameObject.ActiveInHierarchy) return;
        if (frame.GameObject.GetComponent<UiRect>() is not { } rect || rect.Rect.W < 8 || rect.Rect.H < 8) return;
        var view = map.View(rect.Rect);
        var border = MathF.Max(2f, frame.Border * uiScale);

        if (map.Layer is { } layer)
        {
            Prepare(layer);
            Ground(view, layer);
        }
        quads.Begin();
        DrawRoute(view, map, border, uiScale);
        DrawIcons(view, map, border, uiScale);
        DrawRemovals(view, map, uiScale);
        DrawBus(view, map, uiScale);
        DrawFrame(view, border, uiScale);
        quads.End();
    }

    // ---- the roads, once ----

    private void Prepare(MapLayer layer)
    {
        if (ReferenceEquals(layer, painted) && hasTexture) return;
        if (hasTexture) Raylib.UnloadRenderTexture(texture);
        texture = Raylib.LoadRenderTexture(TextureSize, TextureSize);
        hasTexture = true;
        painted = layer;
        var extent = MathF.Max(layer.Max.X - layer.Min.X, layer.Max.Y - layer.Min.Y);
        texelsPerMetre = TextureSize / extent;

        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(layer.Ground.ToColor());
        foreach (var area in layer.Areas)
        {
            var a = TexturePoint(layer, area.Max);
            var b = TexturePoint(layer, area.Min);
            var r = new RectangleF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
            Shapes.Rounded(r, area.CornerRadius * texelsPerMetre, area.Color.ToColor());
        }
        foreach (var stroke in layer.Strokes)
            Raylib.DrawLineEx(TexturePoint(layer, stroke.From), TexturePoint(layer, stroke.To), MathF.Max(1f, stroke.Width * texelsPerMetre), stroke.Color.ToColor());
        Raylib.EndTextureMode();
        // Mipmaps keep the streets from shimmering as the map turns and shrinks them.
        Raylib.GenTextureMipmaps(ref texture.Texture);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
    }

    // North up in the texture: east (world -x) to the right, north (world +z) at the top.
    private Vector2 TexturePoint(MapLayer layer, Vector2 worldXz) =>
        new((layer.Max.X - worldXz.X) * texelsPerMetre, (layer.Max.Y - worldXz.Y) * texelsPerMetre);

    private Vector2 TextureUv(MapLayer layer, Vector2 worldXz)
    {
        var p = TexturePoint(layer, worldXz) / TextureSize;
        // A render texture is stored bottom row first.
        return new Vector2(p.X, 1f - p.Y);
    }

    // ---- each frame ----

    private void Ground(in MapView view, MapLayer layer)
    {
        Rlgl.SetTexture(texture.Texture.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(255, 255, 255, 255);
        var c = view.ScreenCentre;
        var centreUv = TextureUv(layer, view.ToWorld(c));
        if (view.Shape == MinimapShape.Round)
        {
            var r = view.Radius;
            var previous = c + new Vector2(r, 0);
            var previousUv = TextureUv(layer, view.ToWorld(previous));
            for (var i = 1; i <= RimSegments; i++)
            {
                var a = i * (MathF.Tau / RimSegments);
                var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var uv = TextureUv(layer, view.ToWorld(p));
                // Each slice of the disc is a quad with its centre corner doubled.
                Vertex(c, centreUv);
                Vertex(c, centreUv);
                Vertex(p, uv);
                Vertex(previous, previousUv);
                previous = p;
                previousUv = uv;
            }
        }
        else
        {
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
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        var width = 5f * scale;
        for (var pass = 0; pass < 2; pass++)
        {
            var thick = pass == 0 ? width + 3f * scale : width;
            quads.Color(pass == 0 ? RouteCasing : RouteColor);
            // The line leaves from the bus itself, then follows the way.
            var from = view.ScreenCentre;
            for (var i = 1; i < way.Length; i++)
            {
                var to = view.ToScreen(way[i]);
                var a = from;
                var b = to;
                if (view.Clip(ref a, ref b, border))
                {
                    quads.Line(a, b, thick);
                    // Round joints where the way turns.
                    if (b == to && i + 1 < way.Length) quads.Circle(b, thick / 2f, 8);
                }
                from = to;
            }
        }
    }

    private void DrawIcons(in MapView view, Minimap map, float border, float scale)
    {
        // Landmarks first, goals over them and a little larger.
        for (var pass = 0; pass < 2; pass++)
        {
            var goals = pass == 1;
            var r = (goals ? 12f : 9f) * scale;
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
                Badge(p, r, icon.Kind, icon.Picture, icon.Alpha);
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
            quads.Color(ColorOf(kind), 0.45f * fade);
            quads.Circle(p, size, 20);
            quads.Color(Color.White, fade);
            quads.Place(p, size * 0.6f);
            MapGlyphs.Draw(quads, picture);
            quads.Unplace();
        }
    }

    private void DrawBus(in MapView view, Minimap map, float scale)
    {
        var c = view.ScreenCentre;
        var angle = view.ScreenAngle(map.TargetYaw);
        var s = 11f * scale;
        quads.Color(Ink);
        quads.Place(c, s + 2.5f * scale, angle);
        MapGlyphs.Arrow(quads);
        quads.Color(Color.White);
        quads.Place(c, s, angle);
        MapGlyphs.Arrow(quads);
        quads.Unplace();
    }

    private void DrawFrame(in MapView view, float border, float scale)
    {
        if (view.Shape == MinimapShape.Round)
        {
            var c = view.ScreenCentre;
            var r = view.Radius;
            quads.Color(Shadow);
            quads.Ring(c + new Vector2(0f, border * 0.6f), r, r + border * 0.8f, RimSegments);
            quads.Color(Rim);
            quads.Ring(c, r - border, r, RimSegments);
            quads.Color(RimLight);
            quads.Ring(c, r - border - 1f, r - border, RimSegments);
            // A red needle on the rim points north.
            var north = view.ToScreen(view.WorldCentre + new Vector2(0, 1)) - c;
            var n = north.LengthSquared() > 1e-6f ? Vector2.Normalize(north) : new Vector2(0, -1);
            var side = new Vector2(-n.Y, n.X);
            var tip = c + n * (r + 3f * scale);
            var back = c + n * (r - border - 7f * scale);
            quads.Color(North);
            quads.Triangle(tip, back - side * 6f * scale, back + side * 6f * scale);
        }
        else
        {
            var rect = view.Rect;
            quads.Color(Rim);
            quads.Box(rect.X, rect.Y, rect.X + rect.W, rect.Y + border);
            quads.Box(rect.X, rect.Y + rect.H - border, rect.X + rect.W, rect.Y + rect.H);
            quads.Box(rect.X, rect.Y + border, rect.X + border, rect.Y + rect.H - border);
            quads.Box(rect.X + rect.W - border, rect.Y + border, rect.X + rect.W, rect.Y + rect.H - border);
        }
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

    private void Badge(Vector2 p, float r, MapIconKind kind, IconKind? picture, float alpha)
    {
        quads.Color(Ink, alpha);
        quads.Circle(p, r + 1.5f, 18);
        quads.Color(ColorOf(kind), alpha);
        quads.Circle(p, r, 18);
        if (kind == MapIconKind.FinishGate)
        {
            Chequers(p, r * 0.62f, alpha);
            return;
        }
        quads.Color(Color.White, alpha);
        quads.Place(p, r * 0.62f);
        MapGlyphs.Draw(quads, picture ?? PictureOf(kind));
        quads.Unplace();
    }

    private void Chequers(Vector2 p, float half, float alpha)
    {
        var cell = 2f * half / 3f;
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            quads.Color((x + y) % 2 == 0 ? Color.White : Dark, alpha);
            var x0 = p.X - half + x * cell;
            var y0 = p.Y - half + y * cell;
            quads.Box(x0, y0, x0 + cell, y0 + cell);
        }
    }

    private static Color ColorOf(MapIconKind kind) => kind switch
    {
        MapIconKind.RouteTarget => new Color(255, 140, 32, 255),
        MapIconKind.FinishGate => new Color(60, 170, 90, 255),
        MapIconKind.FuelStation => new Color(226, 170, 20, 255),
        MapIconKind.TaskStart => new Color(150, 86, 220, 255),
        MapIconKind.TaskFinish => new Color(222, 60, 170, 255),
        _ => new Color(220, 56, 64, 255),
    };

    private static IconKind PictureOf(MapIconKind kind) => kind switch
    {
        MapIconKind.RouteTarget => IconKind.Bus,
        MapIconKind.FuelStation => IconKind.Fuel,
        MapIconKind.TaskStart => IconKind.Star,
        MapIconKind.TaskFinish => IconKind.Clock,
        MapIconKind.GiftBox => IconKind.Gift,
        _ => IconKind.Check,
    };

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadRenderTexture(texture);
        hasTexture = false;
    }
}
