using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>The physics world's grid answers what a walk over every box would, each box once and in order.</summary>
public sealed class BroadGridTests
{
    private static (Vector2 Lo, Vector2 Hi) Box(GameRandom random, float spread, float largest)
    {
        var lo = new Vector2(random.Range(-spread, spread), random.Range(-spread, spread));
        return (lo, lo + new Vector2(random.Range(0f, largest), random.Range(0f, largest)));
    }

    private static List<int> BruteForce(List<(Vector2 Lo, Vector2 Hi)> boxes, Vector2 lo, Vector2 hi)
    {
        var hits = new List<int>();
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (b.Hi.X >= lo.X && b.Lo.X <= hi.X && b.Hi.Y >= lo.Y && b.Lo.Y <= hi.Y) hits.Add(i);
        }
        return hits;
    }

    /// <summary>
    /// Boxes small and large (one far bigger than a cell), on both sides of the origin, few and many (so that
    /// cells share buckets): every query finds exactly the boxes a walk over all of them finds.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 40f, 6f)]
    [InlineData(2, 300, 200f, 6f)]
    [InlineData(3, 2000, 3000f, 12f)]
    [InlineData(4, 200, 60f, 90f)]
    public void A_query_finds_the_boxes_a_walk_over_every_box_finds(int seed, int count, float spread, float largest)
    {
        var random = new GameRandom(seed);
        var grid = new BroadGrid();
        var boxes = new List<(Vector2 Lo, Vector2 Hi)>();
        for (var i = 0; i < count; i++)
        {
            var b = Box(random, spread, largest);
            boxes.Add(b);
            grid.Add(b.Lo, b.Hi);
        }
        grid.Build();
        var found = new List<int>();
        var hits = 0;
        for (var q = 0; q < 200; q++)
        {
            var (lo, hi) = Box(random, spread * 1.1f, largest * 2f);
            grid.Query(lo, hi, found);
            var expected = BruteForce(boxes, lo, hi);
            Assert.Equal(expected, found);
            hits += found.Count;
        }
        Assert.True(hits > 0, "no query found anything: the case tests nothing");
    }

    /// <summary>Built again with fewer boxes, nothing of the bigger set is found; empty, nothing at all.</summary>
    [Fact]
    public void A_rebuilt_grid_forgets_the_boxes_of_before()
    {
        var grid = new BroadGrid();
        for (var i = 0; i < 500; i++) grid.Add(new Vector2(i, 0), new Vector2(i + 1, 1));
        grid.Build();
        var found = new List<int>();
        grid.Query(new Vector2(-10, -10), new Vector2(1000, 10), found);
        Assert.Equal(500, found.Count);

        grid.Clear();
        grid.Add(new Vector2(250, 0), new Vector2(251, 1));
        grid.Build();
        grid.Query(new Vector2(-10, -10), new Vector2(1000, 10), found);
        Assert.Equal(new[] { 0 }, found);

        grid.Clear();
        grid.Build();
        grid.Query(new Vector2(-10, -10), new Vector2(1000, 10), found);
        Assert.Empty(found);
    }

    /// <summary>Boxes that only touch at an edge count as overlapping, as the exact test downstream expects.</summary>
    [Fact]
    public void Boxes_touching_at_an_edge_or_on_a_cell_boundary_are_found()
    {
        var grid = new BroadGrid();
        grid.Add(new Vector2(0, 0), new Vector2(BroadGrid.CellSize, 2));
        grid.Add(new Vector2(BroadGrid.CellSize, 0), new Vector2(BroadGrid.CellSize + 1, 2));
        grid.Build();
        var found = new List<int>();
        grid.Query(new Vector2(BroadGrid.CellSize, 1), new Vector2(BroadGrid.CellSize, 1), found);
        Assert.Equal(new[] { 0, 1 }, found);
        grid.Query(new Vector2(-3, -3), new Vector2(-0.001f, -0.001f), found);
        Assert.Empty(found);
    }
}
