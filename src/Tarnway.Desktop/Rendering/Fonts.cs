using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The game's two faces, each rasterised at a few pixel sizes: text is drawn from the nearest size,
/// since a glyph atlas scaled far from its size blurs. A size is rasterised the first time text asks for it,
/// so the first frame waits only for the sizes it shows. Every size's glyphs go into the interface's one
/// atlas, so text, panels and icons draw together.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 22, 28, 36, 48, 64, 96];
    // Transparent texels around each glyph that a drawn glyph's quad takes in, so its edges filter smoothly.
    private const int GlyphPadding = 1;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly List<Font> loaded = new();
    private readonly TextCache cache = new();
    private readonly string regularPath, boldPath;
    private readonly int[] codepoints = Codepoints();
    private readonly UiAtlas atlas;
    private byte[]? regularFile, boldFile;

    public Fonts(string folder, UiAtlas atlas)
    {
        this.atlas = atlas;
        regularPath = Path.Combine(folder, "DejaVuSans.ttf");
        boldPath = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        UsingFallback = !File.Exists(regularPath) || !File.Exists(boldPath);
    }

    /// <summary>True when a font file was missing and raylib's built-in font stands in.</summary>
    public bool UsingFallback { get; private set; }

    private Font Load(bool isBold, int size)
    {
        var path = isBold ? boldPath : regularPath;
        var file = isBold ? boldFile ??= Read(path) : regularFile ??= Read(path);
        if (file == null) return Fallback();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return Fallback();

        var count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            sizes[i] = image.Data == null ? (0, 0) : (image.Width + 2 * GlyphPadding, image.Height + 2 * GlyphPadding);
        }
        var regions = new AtlasRegion[count];
        atlas.Reserve(sizes, regions);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var texture = atlas.White.Texture;
        var pixels = new byte[0];
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (regions[i].IsEmpty)
            {
                recs[i] = new Rectangle(0, 0, image.Data == null ? 0 : image.Width, image.Data == null ? 0 : image.Height);
                continue;
            }
            var (w, h) = sizes[i];
            if (pixels.Length < w * h * 2) pixels = new byte[w * h * 2];
            GlyphPixels(image, pixels.AsSpan(0, w * h * 2), w);
            atlas.Write(regions[i], pixels.AsSpan(0, w * h * 2));
            var r = regions[i].Source;
            recs[i] = new Rectangle(r.X + GlyphPadding, r.Y + GlyphPadding, image.Width, image.Height);
            texture = regions[i].Texture;
        }
        atlas.Commit();
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        loaded.Add(font);
        return font;
    }

    /// <summary>A glyph's coverage as grey and coverage pairs, inside a border of clear texels.</summary>
    private static void GlyphPixels(Image image, Span<byte> into, int stride)
    {
        into.Clear();
        var source = (byte*)image.Data;
        var twoBytes = image.Format == PixelFormat.UncompressedGrayAlpha;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var at = ((y + GlyphPadding) * stride + x + GlyphPadding) * 2;
                into[at] = 255;
                into[at + 1] = twoBytes ? source[(y * image.Width + x) * 2 + 1] : source[y * image.Width + x];
            }
        }
    }

    private byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Font Fallback()
    {
        UsingFallback = true;
        return Raylib.GetFontDefault();
    }

    // Printable ASCII, Latin-1 and the few typographic marks and arrows game texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return list.ToArray();
    }

    private static int Nearest(float pixels)
    {
        var best = 0;
        for (var i = 1; i < Sizes.Length; i++)
        {
            if (MathF.Abs(Sizes[i] - pixels) < MathF.Abs(Sizes[best] - pixels)) best = i;
        }
        return best;
    }

    private Font Pick(bool isBold, float pixels, out int key)
    {
        var i = Nearest(pixels);
        key = isBold ? i + Sizes.Length : i;
        var faces = isBold ? bold : regular;
        return faces[i] ??= Load(isBold, Sizes[i]);
    }

    private static int LineGap(float pixels) => (int)(pixels * 0.2f);

    /// <summary>Rasterises a size before any text asks for it.</summary>
    public void Warm(float pixels, bool isBold = true) => Pick(isBold, pixels, out _);

    /// <summary>Width and height of a text at a pixel size.</summary>
    public Vector2 Measure(string text, float pixels, bool isBold = true)
    {
        var entry = cache.Get(text);
        var font = Pick(isBold, pixels, out var key);
        if (entry.MeasuredFont == key && entry.MeasuredSize == pixels) return entry.Measured;
        Raylib.SetTextLineSpacing(LineGap(pixels));
        fixed (byte* p = entry.Utf8) entry.Measured = Raylib.MeasureTextEx(font, (sbyte*)p, pixels, 0);
        entry.MeasuredFont = key;
        entry.MeasuredSize = pixels;
        return entry.Measured;
    }

    public void Draw(string text, Vector2 position, float pixels, Color color, bool isBold = true)
    {
        var entry = cache.Get(text);
        var font = Pick(isBold, pixels, out _);
        Raylib.SetTextLineSpacing(LineGap(pixels));
        fixed (byte* p = entry.Utf8) Raylib.DrawTextEx(font, (sbyte*)p, position, pixels, 0, color);
    }

    /// <summary>Draws text aligned in a box (vertically centred), shrunk to fit its width, with an optional drop shadow.</summary>
    public void DrawInBox(string text, RectangleF box, float pixels, Color color, Platform.TextAlign align, bool shadow, bool isBold = true)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1) return;
        var size = Measure(text, pixels, isBold);
        if (size.X > box.Width && box.Width > 4)
        {
            pixels *= box.Width / size.X;
            size = Measure(text, pixels, isBold);
        }
        var x = align switch
        {
            Platform.TextAlign.Left => box.X,
            Platform.TextAlign.Right => box.X + box.Width - size.X,
            _ => box.X + (box.Width - size.X) / 2,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(box.Y + (box.Height - size.Y) / 2));
        if (shadow)
        {
            var offset = MathF.Max(1, MathF.Round(pixels / 18));
            Draw(text, at + new Vector2(offset, offset), pixels, new Color(0, 0, 0, (int)(color.A * 0.55f)), isBold);
        }
        Draw(text, at, pixels, color, isBold);
    }

    public void Dispose()
    {
        // The glyphs' texture is the atlas's: only their own data is freed here.
        foreach (var font in loaded)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
        loaded.Clear();
        Array.Clear(regular);
        Array.Clear(bold);
    }
}

/// <summary>A rectangle in window pixels.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Rectangle ToRaylib() => new(X, Y, Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public RectangleF Inset(float by) => new(X + by, Y + by, MathF.Max(0, Width - 2 * by), MathF.Max(0, Height - 2 * by));
    public static RectangleF From(Platform.ScreenRect r) => new(r.X, r.Y, r.W, r.H);
}
