using System.Buffers.Binary;

namespace Tarnway.Tests.Layout;

/// <summary>
/// Advance widths of the game's font, read from the TrueType file itself (its cmap and hmtx tables), to measure
/// text as the window draws it without a window: raylib rasterises the face at one of the game's sizes, keeps each
/// glyph's advance in whole pixels of that size, scales it to the size drawn and adds no kerning.
/// </summary>
internal sealed class FontMetrics
{
    // The sizes the window's fonts are made at (Tarnway.Desktop.Rendering.Fonts).
    private static readonly int[] Sizes = [16, 22, 28, 36, 48, 64, 96];

    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    // Font units per pixel of size: raylib sizes a face by its full height, ascender to descender (stb_truetype's
    // ScaleForPixelHeight), not by its em square.
    private readonly int height;

    public static readonly FontMetrics Bold = new(FontPath("DejaVuSans-Bold.ttf"));

    private FontMetrics(string path)
    {
        var data = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        int count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)U32(data, at + 8);
        }
        var hhea = tables["hhea"];
        height = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        int metrics = U16(data, tables["hhea"] + 34);
        advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) advances[i] = U16(data, tables["hmtx"] + 4 * i);
        ReadCmap(data, tables["cmap"]);
    }

    private static string FontPath(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tarnway.Desktop", "Assets", "Fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(file);
    }

    // The Unicode BMP subtable (platform 3, encoding 1, format 4): segments of code points mapped by a delta or an offset.
    private void ReadCmap(byte[] data, int cmap)
    {
        int subtables = U16(data, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var entry = cmap + 4 + 8 * i;
            if (U16(data, entry) != 3 || U16(data, entry + 2) != 1) continue;
            var table = cmap + (int)U32(data, entry + 4);
            if (U16(data, table) != 4) continue;
            var segments = U16(data, table + 6) / 2;
            var ends = table + 14;
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var offsets = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
                var delta = (short)U16(data, deltas + 2 * s);
                int offset = U16(data, offsets + 2 * s);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (offset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        glyph = U16(data, offsets + 2 * s + offset + 2 * (c - start));
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    glyphOf[c] = glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("no Unicode cmap");
    }

    /// <summary>Width in pixels of a line of text drawn at <paramref name="pixels"/>, as the window measures it.</summary>
    public float Width(string line, float pixels)
    {
        var size = Nearest(pixels);
        var whole = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var glyph = glyphOf.GetValueOrDefault(rune.Value);
            var advance = advances[Math.Min(glyph, advances.Length - 1)];
            whole += (int)(advance * ((float)size / height));
        }
        return whole * pixels / size;
    }

    private static int Nearest(float pixels)
    {
        var best = Sizes[0];
        foreach (var s in Sizes) if (MathF.Abs(s - pixels) < MathF.Abs(best - pixels)) best = s;
        return best;
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
