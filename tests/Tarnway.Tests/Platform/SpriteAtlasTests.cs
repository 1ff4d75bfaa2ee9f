/*
 * Tests the two halves of building a sprite page: ShelfPacker, which finds room for pieces, and
 * SpriteCanvas, which paints shapes with soft edges and turns them into bytes. The packer tests
 * work from the positions handed out, the canvas tests from the coverage of single pixels chosen
 * by their distance to the shape. A canvas has to be Reset to a size before it is painted, and
 * Reset also clears it for the next drawing.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Pieces_never_overlap_keep_the_gap_and_stay_on_the_page()
    {
        var packer = new ShelfPacker(64, 64, 2);
        var placed = new List<(int X, int Y, int W, int H)>();
        // Mixed heights, so rows of different height follow each other.
        int[] heights = [5, 9, 3, 12, 7, 7, 1, 10];
        // Runs until the first refusal, so the page is as full as this series gets it. Widths
        // repeat after 7 and heights after 8, which gives 56 different sizes before the series
        // starts again.
        for (var i = 0; ; i++)
        {
            var (w, h) = (3 + i % 7, heights[i % heights.Length]);
            if (!packer.TryPlace(w, h, out var x, out var y)) break;
            placed.Add((x, y, w, h));
        }
        // Guards the pairwise check below, which would pass on an empty list.
        Assert.True(placed.Count > 20);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.W + 2 <= 64 && a.Y + a.H + 2 <= 64, $"{a} off the page");
            foreach (var b in placed)
            {
                if (a == b) continue;
                // Two pieces are apart when the gap of 2 separates them on at least one axis; they
                // may share a row or a column.
                var apart = a.X + a.W + 2 <= b.X || b.X + b.W + 2 <= a.X || a.Y + a.H + 2 <= b.Y || b.Y + b.H + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} closer than the gap");
            }
        }
    }

    [Fact]
    public void A_full_page_refuses_without_losing_its_place_and_a_group_can_be_taken_back()
    {
        var packer = new ShelfPacker(32, 32, 1);
        // The gap also runs along the page edge: 31 + 1 + 1 is 33, one more than the page, so 30
        // is the widest piece that fits.
        Assert.False(packer.TryPlace(31, 4, out _, out _));
        Assert.False(packer.TryPlace(0, 4, out _, out _));
        var mark = packer.Save();
        Assert.True(packer.TryPlace(20, 20, out var x1, out var y1));
        Assert.False(packer.TryPlace(20, 20, out _, out _));
        // The refusal changed nothing: a piece that fits beside the first still goes there.
        Assert.True(packer.TryPlace(5, 5, out var x2, out var y2));
        // The first piece starts at 1 and is 20 wide, so with the gap of 1 the next one in its row
        // starts at 22.
        Assert.Equal((22, 1), (x2, y2));
        packer.Restore(mark);
        Assert.True(packer.TryPlace(20, 20, out var again, out var againY));
        Assert.Equal((x1, y1), (again, againY));
    }
}

public sealed class SpriteCanvasTests
{
    [Fact]
    public void Two_triangles_sharing_an_edge_leave_no_seam_and_either_winding_paints()
    {
        var canvas = new SpriteCanvas();
        canvas.Reset(8, 8);
        Vector2 a = new(1, 1), b = new(7, 1), c = new(7, 7), d = new(1, 7);
        canvas.Triangle(a, b, c, 1, 1);
        // Wound the other way from the first triangle. Pixels on the shared diagonal get about
        // half their coverage from each, and the halves must add up to 1.
        canvas.Triangle(a, d, c, 1, 1);
        for (var y = 1; y < 7; y++)
        {
            for (var x = 1; x < 7; x++) Assert.Equal(1f, canvas.CoverageAt(SpriteLayer.Base, x, y), 3);
        }
        Assert.Equal(0f, canvas.CoverageAt(SpriteLayer.Base, 0, 0));
    }

    [Fact]
    public void A_disc_has_a_solid_middle_a_soft_rim_and_nothing_outside()
    {
        var canvas = new SpriteCanvas();
        canvas.Reset(20, 20);
        canvas.Disc(new Vector2(10, 10), 6.5f, 1, 1);
        Assert.Equal(1f, canvas.CoverageAt(SpriteLayer.Base, 10, 10), 3);
        // This pixel's centre is (16.5, 10.5), about 6.52 from the disc's centre, so the edge at
        // 6.5 passes almost through its middle.
        var rim = canvas.CoverageAt(SpriteLayer.Base, 16, 10);
        Assert.InRange(rim, 0.2f, 0.8f);
        Assert.Equal(0f, canvas.CoverageAt(SpriteLayer.Base, 18, 10));
        Assert.Equal(0f, canvas.CoverageAt(SpriteLayer.Base, 15, 15));
    }

    [Fact]
    public void A_ring_part_paints_only_its_sweep_and_its_band()
    {
        var canvas = new SpriteCanvas();
        canvas.Reset(20, 20);
        // From +x towards +y: the lower right quarter, y being down.
        canvas.Ring(new Vector2(10, 10), 4, 8, 0, 90, 1, 1);
        Assert.Equal(1f, canvas.CoverageAt(SpriteLayer.Base, 14, 14), 3);
        // (5, 5) is inside the band but in the opposite quarter; (11, 11) is inside the sweep but
        // only about 2.1 from the centre, short of the inner radius of 4.
        Assert.Equal(0f, canvas.CoverageAt(SpriteLayer.Base, 5, 5));
        Assert.Equal(0f, canvas.CoverageAt(SpriteLayer.Base, 11, 11));
    }

    [Fact]
    public void Resolve_gives_grey_and_coverage_and_base_paint_covers_the_top_beneath_it()
    {
        var canvas = new SpriteCanvas();
        canvas.Reset(4, 4);
        canvas.Triangle(new(0, 0), new(4, 0), new(4, 4), 1, 1, SpriteLayer.Top);
        canvas.Triangle(new(0, 0), new(4, 0), new(4, 4), 0.5f, 1);
        var pixels = new byte[4 * 4 * 2];
        // False means the layer has nothing left to show: the base triangle painted afterwards
        // hides all of the top one.
        Assert.False(canvas.Resolve(SpriteLayer.Top, pixels));
        Assert.True(canvas.Resolve(SpriteLayer.Base, pixels));
        // The pixel at (3, 0) lies wholly inside: half grey, fully covered.
        var at = (0 * 4 + 3) * 2;
        // Each pixel takes two bytes, grey then coverage; half grey is 127.5, rounded up to 128.
        Assert.Equal(128, pixels[at]);
        Assert.Equal(255, pixels[at + 1]);
        // A half-covered grey stays the grey painted (not darkened by its coverage).
        canvas.Reset(4, 4);
        canvas.Triangle(new(0, 0), new(4, 0), new(4, 4), 0.5f, 1);
        canvas.Resolve(SpriteLayer.Base, pixels);
        var diagonal = (1 * 4 + 1) * 2;
        Assert.Equal(128, pixels[diagonal]);
        // The triangle's long edge cuts this pixel in half, so coverage is near 128; the wide
        // range leaves room for how the edge is sampled.
        Assert.InRange(pixels[diagonal + 1], 80, 180);
    }
}
