using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Desktop.Map;

/// <summary>
/// The map's pictures painted once, at the size they are shown, into a strip of the map's own texture (below
/// the roads, so a frame draws the whole map in one call): a badge for every kind of icon (its disc and its
/// picture), the bare discs and pictures for other pairings, the bus's arrow, the north needle and a plain dot.
/// A software rasteriser pays about a microsecond for every quad however few pixels it covers, so each of these
/// is one quad instead of the dozens of thin triangles of its shapes. The strip holds premultiplied colour, so
/// the map is drawn with premultiplied blending. It is painted again only when the UI scale changes.
/// </summary>
internal sealed class MapSprites
{
    /// <summary>Height of the strip, in texture pixels.</summary>
    public const int StripHeight = 512;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    public static readonly Color Ink = new(14, 18, 26, 230);
    private static readonly Color NorthRed = new(235, 72, 60, 255);
    private static readonly Color Dark = new(20, 20, 24, 255);

    private static readonly IconKind[] Glyphs = { IconKind.Bus, IconKind.Fuel, IconKind.Star, IconKind.Clock, IconKind.Gift, IconKind.Check };
    private static readonly int KindCount = Enum.GetValues<MapIconKind>().Length;

    private readonly MapQuads quads = new();
    private readonly SpriteCell[] landmarks = new SpriteCell[KindCount];
    private readonly SpriteCell[] goals = new SpriteCell[KindCount];
    private readonly SpriteCell[] landmarkBadges = new SpriteCell[KindCount];
    private readonly SpriteCell[] goalBadges = new SpriteCell[KindCount];
    private SpriteCell fuelTargetBadge;
    private readonly SpriteCell[] glyphs = new SpriteCell[(int)IconKind.Check + 1];
    private float builtScale = -1f;
    private int nextX, nextY, rowHeight, top, width, height;

    public Vector2 WhiteUv { get; private set; }
    public SpriteCell ArrowCell { get; private set; }
    public SpriteCell NeedleCell { get; private set; }
    public SpriteCell DotCell { get; private set; }
    public SpriteCell ChequersCell { get; private set; }

    /// <summary>Half sizes, in screen pixels, at which the cells are drawn one to one.</summary>
    public float LandmarkHalf { get; private set; }
    public float GoalHalf { get; private set; }
    public float ArrowHalf { get; private set; }
    public float NeedleHalf { get; private set; }
    public float DotHalf { get; private set; }
    public float GlyphHalf { get; private set; }

    /// <summary>Radius of a landmark's and a goal's disc at this scale.</summary>
    public float LandmarkRadius => 9f * builtScale;
    public float GoalRadius => 12f * builtScale;

    /// <summary>The bare disc of a kind, for a picture the strip has no badge of.</summary>
    public SpriteCell Disc(MapIconKind kind, bool goal) => goal ? goals[(int)kind] : landmarks[(int)kind];

    /// <summary>The whole badge of a kind with a picture, in one cell, when the strip has it.</summary>
    public bool TryBadge(MapIconKind kind, IconKind? picture, bool goal, out SpriteCell cell)
    {
        if (picture is null || picture == PictureOf(kind))
        {
            cell = goal ? goalBadges[(int)kind] : landmarkBadges[(int)kind];
            return true;
        }
        if (goal && kind == MapIconKind.RouteTarget && picture == IconKind.Fuel)
        {
            cell = fuelTargetBadge;
            return true;
        }
        cell = default;
        return false;
    }

    public SpriteCell Glyph(IconKind kind) => (int)kind < glyphs.Length ? glyphs[(int)kind] : DotCell;

    public static Color ColorOf(MapIconKind kind) => kind switch
    {
        MapIconKind.RouteTarget => new Color(255, 140, 32, 255),
        MapIconKind.FinishGate => new Color(60, 170, 90, 255),
        MapIconKind.FuelStation => new Color(226, 170, 20, 255),
        MapIconKind.TaskStart => new Color(150, 86, 220, 255),
        MapIconKind.TaskFinish => new Color(222, 60, 170, 255),
        _ => new Color(220, 56, 64, 255),
    };

    public static IconKind PictureOf(MapIconKind kind) => kind switch
    {
        MapIconKind.RouteTarget => IconKind.Bus,
        MapIconKind.FuelStation => IconKind.Fuel,
        MapIconKind.TaskStart => IconKind.Star,
        MapIconKind.TaskFinish => IconKind.Clock,
        MapIconKind.GiftBox => IconKind.Gift,
        _ => IconKind.Check,
    };

    /// <summary>
    /// Blending for painting into the map's texture: colour blends as usual, alpha adds up, so what is painted
    /// over transparent ends up premultiplied with the coverage it should have, and opaque stays opaque.
    /// </summary>
    public static void BeginCoverageBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>True when the strip was painted for another UI scale (or never).</summary>
    public bool NeedsPaint(float scale) => scale != builtScale;

    /// <summary>Forgets the strip (its texture is gone); the next frame paints it again.</summary>
    public void Forget() => builtScale = -1f;

    /// <summary>Paints the strip for a UI scale into the rows from <paramref name="stripTop"/> of a texture of this size.</summary>
    public void Paint(RenderTexture2D target, int stripTop, float scale)
    {
        builtScale = scale;
        top = stripTop;
        width = target.Texture.Width;
        height = target.Texture.Height;
        nextX = nextY = rowHeight = 0;

        Raylib.BeginTextureMode(target);
        // Empty the strip first: drawn without blending, a clear rectangle replaces what was there.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, top, width, StripHeight, new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        BeginCoverageBlend();
        quads.Begin();

        var dotHalf = 16f;
        DotCell = Cell(dotHalf, out var c);
        quads.Color(Color.White);
        quads.Circle(c, dotHalf - 1f, 24);
        DotHalf = dotHalf;
        WhiteUv = new Vector2((DotCell.U0 + DotCell.U1) / 2f, (DotCell.V0 + DotCell.V1) / 2f);

        for (var goal = 0; goal < 2; goal++)
        {
            var r = goal == 1 ? GoalRadius : LandmarkRadius;
            var half = r + 2.5f;
            for (var k = 0; k < KindCount; k++)
            {
                var cell = Cell(half, out c);
                quads.Color(Ink);
                quads.Circle(c, r + 1.5f, 24);
                quads.Color(ColorOf((MapIconKind)k));
                quads.Circle(c, r, 24);
                if (goal == 1) goals[k] = cell; else landmarks[k] = cell;
            }
            if (goal == 1) GoalHalf = half; else LandmarkHalf = half;
        }

        // Whole badges: disc and picture in one cell, for each kind's own picture and the fuel stop's pump.
        for (var goal = 0; goal < 2; goal++)
        {
            var r = goal == 1 ? GoalRadius : LandmarkRadius;
            for (var k = 0; k < KindCount; k++)
            {
                var cell = PaintBadge((MapIconKind)k, PictureOf((MapIconKind)k), r);
                if (goal == 1) goalBadges[k] = cell; else landmarkBadges[k] = cell;
            }
        }
        fuelTargetBadge = PaintBadge(MapIconKind.RouteTarget, IconKind.Fuel, GoalRadius);

        // Glyphs at the goal's size; landmarks draw them a little smaller.
        var glyphHalf = GoalRadius * 0.62f + 1f;
        foreach (var g in Glyphs)
        {
            glyphs[(int)g] = Cell(glyphHalf, out c);
            quads.Color(Color.White);
            quads.Place(c, glyphHalf - 1f);
            MapGlyphs.Draw(quads, g);
            quads.Unplace();
        }
        ChequersCell = Cell(glyphHalf, out c);
        var cellSize = 2f * (glyphHalf - 1f) / 3f;
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 3; x++)
        {
            quads.Color((x + y) % 2 == 0 ? Color.White : Dark);
            var x0 = c.X - (glyphHalf - 1f) + x * cellSize;
            var y0 = c.Y - (glyphHalf - 1f) + y * cellSize;
            quads.Box(x0, y0, x0 + cellSize, y0 + cellSize);
        }
        GlyphHalf = glyphHalf;

        var arrow = 11f * scale;
        var arrowHalf = arrow + 4f * scale;
        ArrowCell = Cell(arrowHalf, out c);
        quads.Color(Ink);
        quads.Place(c, arrow + 2.5f * scale);
        MapGlyphs.Arrow(quads);
        quads.Color(Color.White);
        quads.Place(c, arrow);
        MapGlyphs.Arrow(quads);
        quads.Unplace();
        ArrowHalf = arrowHalf;

        // The needle points up in its cell; the frame turns it to north.
        var needleHalf = 8f * scale;
        NeedleCell = Cell(needleHalf, out c);
        quads.Color(NorthRed);
        quads.Triangle(c + new Vector2(0f, -needleHalf + 1f), c + new Vector2(-6f * scale, needleHalf - 1f), c + new Vector2(6f * scale, needleHalf - 1f));
        NeedleHalf = needleHalf;

        quads.End();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private SpriteCell PaintBadge(MapIconKind kind, IconKind picture, float r)
    {
        var cell = Cell(r + 2.5f, out var c);
        quads.Color(Ink);
        quads.Circle(c, r + 1.5f, 24);
        quads.Color(ColorOf(kind));
        quads.Circle(c, r, 24);
        var g = r * 0.62f;
        if (kind == MapIconKind.FinishGate)
        {
            var size = 2f * g / 3f;
            for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                quads.Color((x + y) % 2 == 0 ? Color.White : Dark);
                quads.Box(c.X - g + x * size, c.Y - g + y * size, c.X - g + (x + 1) * size, c.Y - g + (y + 1) * size);
            }
            return cell;
        }
        quads.Color(Color.White);
        quads.Place(c, g);
        MapGlyphs.Draw(quads, picture);
        quads.Unplace();
        return cell;
    }

    /// <summary>The next free square of the strip for a picture of this half size, with its centre in texture pixels.</summary>
    private SpriteCell Cell(float half, out Vector2 centre)
    {
        var size = (int)MathF.Ceiling(half * 2f) + 2;
        if (nextX + size > width)
        {
            nextX = 0;
            nextY += rowHeight;
            rowHeight = 0;
        }
        if (nextY + size > StripHeight) throw new InvalidOperationException("the map's pictures do not fit their strip at this size");
        var x = nextX + 1f;
        var y = top + nextY + 1f;
        nextX += size;
        rowHeight = Math.Max(rowHeight, size);
        centre = new Vector2(x + half, y + half);
        // A render texture is stored bottom row first.
        return new SpriteCell(x / width, 1f - y / height, (x + 2f * half) / width, 1f - (y + 2f * half) / height);
    }
}
