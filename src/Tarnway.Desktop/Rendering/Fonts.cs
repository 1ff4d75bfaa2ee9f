using System.Numerics;
using Raylib_cs;

namespace Tarnway.Desktop.Rendering;

/// <summary>
/// The game's two faces, each rasterised at a few pixel sizes: text is drawn from the nearest size,
/// since a glyph atlas scaled far from its size blurs. A size is rasterised the first time text asks for it,
/// so the first frame waits only for the sizes it shows.
/// </summary>
public sealed unsafe class Fonts : IDisposable
{
    private static readonly int[] Sizes = [16, 22, 28, 36, 48, 64, 96];
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly TextCache cache = new();
    private readonly string regularPath, boldPath;
    private readonly int[] codepoints = Codepoints();

    public Fonts(string folder)
    {
        regularPath = Path.Combine(folder, "DejaVuSans.ttf");
        boldPath = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        UsingFallback = !File.Exists(regularPath) || !File.Exists(boldPath);
    }

    /// <summary>True when a font file was missing and raylib's built-in font stands in.</summary>
    public bool UsingFallback { get; private set; }

    private Font Load(string path, int size)
    {
        var font = File.Exists(path) ? Raylib.LoadFontEx(path, size, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            font = Raylib.GetFontDefault();
            UsingFallback = true;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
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
        return faces[i] ??= Load(isBold ? boldPath : regularPath, Sizes[i]);
    }

    private static int LineGap(float pixels) => (int)(pixels * 0.2f);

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
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in regular.Concat(bold))
        {
            if (f is { } font && font.Texture.Id != fallback) Raylib.UnloadFont(font);
        }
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
