/*
 * Checks RectCut.Around, which fills a caller's buffer with what its holes leave of a rectangle
 * and returns how many pieces it wrote. The theory samples each case at pixel centres, so a gap
 * and a double painting both show up. The fact fills the cutter to MaxHoles and compares areas
 * instead, because the question there is whether MaxPieces is room enough.
 */
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>A layer cut around the opaque things drawn over it: every pixel outside the holes painted once, none inside.</summary>
public sealed class RectCutTests
{
    /// <summary>
    /// The last number is the exact piece count, or -1 where only the coverage is checked. A hole
    /// in the middle gives 4: above, below and one on either side.
    /// </summary>
    public static TheoryData<string, ScreenRect, ScreenRect[], int> Cases => new()
    {
        { "no holes", new(0, 0, 40, 30), [], 1 },
        { "a hole in the middle", new(0, 0, 40, 30), [new(10, 10, 20, 10)], 4 },
        { "a hole through the left edge and the top", new(10, 10, 40, 30), [new(0, 0, 20, 20)], 2 },
        { "two overlapping holes", new(0, 0, 60, 40), [new(5, 5, 30, 20), new(20, 15, 30, 20)], -1 },
        { "a column of buttons on a shade", new(0, 0, 520, 720), [new(61, 217, 398, 54), new(77, 201, 366, 86), new(61, 320, 398, 36), new(61, 449, 126, 22), new(197, 449, 126, 22), new(333, 449, 126, 22)], -1 },
        { "a hole larger than the rectangle", new(5, 5, 10, 10), [new(0, 0, 30, 30)], 0 },
        { "holes outside it or under a pixel thick", new(0, 0, 20, 20), [new(30, 0, 10, 10), new(5, 5, 0.5f, 10)], 1 },
        { "the same hole twice", new(0, 0, 20, 20), [new(5, 5, 10, 10), new(5, 5, 10, 10)], 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Covers_each_pixel_outside_the_holes_once_and_none_inside(string name, ScreenRect r, ScreenRect[] holes, int expectedPieces)
    {
        var pieces = new ScreenRect[RectCut.MaxPieces];
        var count = RectCut.Around(r, holes, pieces);

        if (expectedPieces >= 0) Assert.True(expectedPieces == count, $"{name}: {count} pieces");
        for (var y = (int)r.Y; y < r.Y + r.H; y++)
        {
            for (var x = (int)r.X; x < r.X + r.W; x++)
            {
                var centre = new System.Numerics.Vector2(x + 0.5f, y + 0.5f);
                // A hole less than one unit wide counts as no hole, so its pixels must still be
                // painted.
                var inHole = holes.Any(h => h.W >= 1 && h.Contains(centre));
                var times = pieces.Take(count).Count(p => p.Contains(centre));
                Assert.True(times == (inHole ? 0 : 1), $"{name}: pixel {x},{y} painted {times} times");
            }
        }
    }

    [Fact]
    public void Takes_as_many_holes_as_it_promises_without_running_out_of_room()
    {
        // A staircase of thin columns side by side: every band crosses many holes, near the worst case for pieces.
        var holes = new ScreenRect[RectCut.MaxHoles];
        // The columns are 2 wide with 1 between them, so none overlap and their areas can simply
        // be added. The last ends at x = 3 * MaxHoles, which has to stay within the rectangle's
        // 100.
        for (var i = 0; i < holes.Length; i++) holes[i] = new ScreenRect(i * 3 + 1, i * 2 + 1, 2, 98 - i * 2 - i % 3);
        var pieces = new ScreenRect[RectCut.MaxPieces];

        var count = RectCut.Around(new ScreenRect(0, 0, 100, 100), holes, pieces);

        var area = pieces.Take(count).Sum(p => p.W * p.H);
        Assert.Equal(100 * 100 - holes.Sum(h => h.W * h.H), area, 3);
    }
}
