using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>A piece of the atlas: the texture it is on and where, in texels.</summary>
public readonly record struct AtlasRegion(Texture2D Texture, Rectangle Source)
{
    public bool IsEmpty => Source.Width <= 0;
}

/// <summary>
/// One texture for everything the 2D layer draws: the glyphs of every font size, a block of white for flat shapes
/// (raylib's own shapes are pointed at it) and the sprites of round shapes and icons. raylib's 2D batch starts a
/// new draw call whenever the texture changes, so with one texture the whole interface is one draw. Grey and
/// coverage, two bytes a texel, tinted by the colour each piece is drawn in. Pieces are added as they are first
/// asked for; when a page is full another is started (its pieces then draw in a call of their own).
/// </summary>
public sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Enough for a window with a few lines of text.</summary>
    public const int SmallPageSize = 512;
    private const int Gap = 2;
    private const int WhiteSide = 4;

    private sealed class Page(int size)
    {
        public readonly ShelfPacker Packer = new(size, size, Gap);
        public readonly byte[] Pixels = new byte[size * size * 2];
        public Texture2D Texture;
        public int DirtyFrom = int.MaxValue;
        public int DirtyTo = -1;
    }

    private readonly List<Page> pages = new();
    private readonly int pageSize;

    public UiAtlas(int pageSize = PageSize)
    {
        this.pageSize = pageSize;
        var first = NewPage();
        first.Packer.TryPlace(WhiteSide, WhiteSide, out var x, out var y);
        for (var row = 0; row < WhiteSide; row++) first.Pixels.AsSpan(((y + row) * pageSize + x) * 2, WhiteSide * 2).Fill(255);
        Mark(first, y, WhiteSide);
        Upload(first);
        // Sampled well inside the block, so filtering never reaches its edge.
        White = new AtlasRegion(first.Texture, new Rectangle(x + 1, y + 1, WhiteSide - 2, WhiteSide - 2));
        Raylib.SetShapesTexture(first.Texture, White.Source);
    }

    /// <summary>The white block: flat colour wherever it is drawn.</summary>
    public AtlasRegion White { get; }

    /// <summary>The centre of the white block in texture coordinates.</summary>
    public Vector2 WhiteUv => new((White.Source.X + White.Source.Width / 2) / pageSize, (White.Source.Y + White.Source.Height / 2) / pageSize);

    public int Pages => pages.Count;

    public float TexelSize => 1f / pageSize;

    /// <summary>Adds a picture of grey and coverage pairs; it is on the texture at once.</summary>
    public AtlasRegion Add(int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        var (page, x, y) = Place(width, height);
        Write(page, x, y, width, height, grayAlpha);
        Upload(page);
        return new AtlasRegion(page.Texture, new Rectangle(x, y, width, height));
    }

    /// <summary>
    /// Finds room for pictures that must share one texture (the glyphs of a font), on a new page if the last one
    /// lacks it; fill them with <see cref="Write"/>, then <see cref="Commit"/>. Empty sizes get an empty region.
    /// </summary>
    public void Reserve(ReadOnlySpan<(int Width, int Height)> sizes, Span<AtlasRegion> regions)
    {
        if (TryPlaceAll(pages[^1], sizes, regions)) return;
        if (!TryPlaceAll(NewPage(), sizes, regions)) throw new InvalidOperationException("a group of pictures larger than an atlas page");
    }

    /// <summary>Fills a reserved region with grey and coverage pairs, row by row.</summary>
    public void Write(AtlasRegion region, ReadOnlySpan<byte> grayAlpha)
    {
        if (region.IsEmpty) return;
        var page = PageOf(region);
        var r = region.Source;
        Write(page, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, grayAlpha);
    }

    /// <summary>Sends what was written to the textures.</summary>
    public void Commit()
    {
        foreach (var page in pages) Upload(page);
    }

    private Page PageOf(AtlasRegion region)
    {
        foreach (var page in pages)
        {
            if (page.Texture.Id == region.Texture.Id) return page;
        }
        throw new ArgumentException("a region of another atlas", nameof(region));
    }

    private bool TryPlaceAll(Page page, ReadOnlySpan<(int Width, int Height)> sizes, Span<AtlasRegion> regions)
    {
        var mark = page.Packer.Save();
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0)
            {
                regions[i] = default;
                continue;
            }
            if (!page.Packer.TryPlace(w, h, out var x, out var y))
            {
                page.Packer.Restore(mark);
                return false;
            }
            regions[i] = new AtlasRegion(page.Texture, new Rectangle(x, y, w, h));
        }
        return true;
    }

    private (Page Page, int X, int Y) Place(int width, int height)
    {
        var page = pages[^1];
        if (page.Packer.TryPlace(width, height, out var x, out var y)) return (page, x, y);
        page = NewPage();
        if (!page.Packer.TryPlace(width, height, out x, out y)) throw new InvalidOperationException($"a {width}x{height} picture does not fit an atlas page");
        return (page, x, y);
    }

    private Page NewPage()
    {
        var page = new Page(pageSize);
        fixed (byte* p = page.Pixels)
        {
            var id = Rlgl.LoadTexture(p, pageSize, pageSize, PixelFormat.UncompressedGrayAlpha, 1);
            page.Texture = new Texture2D { Id = id, Width = pageSize, Height = pageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        pages.Add(page);
        return page;
    }

    private void Write(Page page, int x, int y, int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        for (var row = 0; row < height; row++)
        {
            grayAlpha.Slice(row * width * 2, width * 2).CopyTo(page.Pixels.AsSpan(((y + row) * pageSize + x) * 2));
        }
        Mark(page, y, height);
    }

    private static void Mark(Page page, int y, int height)
    {
        page.DirtyFrom = Math.Min(page.DirtyFrom, y);
        page.DirtyTo = Math.Max(page.DirtyTo, y + height);
    }

    /// <summary>Sends the rows changed since the last upload, in one go.</summary>
    private void Upload(Page page)
    {
        if (page.DirtyTo <= page.DirtyFrom) return;
        fixed (byte* p = page.Pixels)
        {
            var rows = new Rectangle(0, page.DirtyFrom, pageSize, page.DirtyTo - page.DirtyFrom);
            Raylib.UpdateTextureRec(page.Texture, rows, p + page.DirtyFrom * pageSize * 2);
        }
        page.DirtyFrom = int.MaxValue;
        page.DirtyTo = -1;
    }

    public void Dispose()
    {
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
    }
}
