namespace Tarnway.Platform;

/// <summary>
/// Places rectangles on a page in shelves: left to right along a row as tall as its tallest piece, then a new row
/// below. Glyphs of one size and sprites drawn for one window are much alike in height, so little is wasted, and
/// placing is a few comparisons. Pieces keep <see cref="Gap"/> pixels of the page empty between them and around the
/// page's edge, so that filtering at a piece's border never reads its neighbour.
/// </summary>
public sealed class ShelfPacker(int width, int height, int gap)
{
    private int shelfY = gap;
    private int shelfHeight;
    private int cursorX = gap;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Gap { get; } = gap;

    /// <summary>A position to come back to (<see cref="Restore"/>) when a group of pieces must share one page.</summary>
    public readonly record struct Mark(int ShelfY, int ShelfHeight, int CursorX);

    public Mark Save() => new(shelfY, shelfHeight, cursorX);

    public void Restore(Mark mark) => (shelfY, shelfHeight, cursorX) = (mark.ShelfY, mark.ShelfHeight, mark.CursorX);

    /// <summary>Finds room for a piece; false (and nothing changed) when the page has none left.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w + 2 * Gap > Width || h + 2 * Gap > Height) return false;
        var atX = cursorX;
        var atY = shelfY;
        var rowHeight = shelfHeight;
        if (atX + w + Gap > Width)
        {
            // The row is full: start the next one under it.
            atY += rowHeight + Gap;
            atX = Gap;
            rowHeight = 0;
        }
        if (atY + h + Gap > Height) return false;
        x = atX;
        y = atY;
        cursorX = atX + w + Gap;
        shelfY = atY;
        shelfHeight = Math.Max(rowHeight, h);
        return true;
    }
}
