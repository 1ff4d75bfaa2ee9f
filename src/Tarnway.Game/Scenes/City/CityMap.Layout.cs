namespace Tarnway.Game.Scenes.City;

public sealed partial class CityMap
{
    /// <summary>The row of the boulevard (east-west, with a planted median).</summary>
    public const int BoulevardRow = 3;

    private const float RoadWidth = 12f;
    private const float BoulevardWidth = 20f;
    private const float BoulevardMedian = 3f;

    // Segments left out to merge blocks: the park (two blocks north-east of the centre) and the depot (west).
    private static readonly (int I0, int J0, int I1, int J1)[] Removed = { (4, 4, 4, 5), (0, 2, 1, 2) };
    private static readonly (int Bi, int Bj, BlockKind Kind)[] Special =
    {
        (3, 4, BlockKind.Park), (4, 4, BlockKind.Park), (0, 1, BlockKind.Depot), (0, 2, BlockKind.Depot),
    };

    private static CityMap CreateDefault()
    {
        var map = new CityMap(
            new float[] { -216, -144, -78, 0, 70, 142, 216 },
            new float[] { -216, -150, -76, 0, 74, 146, 216 });
        map.BuildRoads();
        map.BuildBlocks();
        map.BuildSites();
        return map;
    }

    /// <summary>
    /// A bigger city of the same streets, for measuring the traffic at scale: <paramref name="columns"/> by
    /// <paramref name="rows"/> junctions <paramref name="spacing"/> metres apart (the boulevard on its usual row,
    /// the park and the depot where they usually are), without the career's kerb sites.
    /// </summary>
    public static CityMap Grid(int columns, int rows, float spacing)
    {
        if (columns < 7 || rows < 7) throw new ArgumentException("a city grid needs at least 7 by 7 junctions");
        var xs = new float[columns];
        var zs = new float[rows];
        for (var i = 0; i < columns; i++) xs[i] = (i - (columns - 1) / 2f) * spacing;
        for (var j = 0; j < rows; j++) zs[j] = (j - (rows - 1) / 2f) * spacing;
        var map = new CityMap(xs, zs);
        map.BuildRoads();
        map.BuildBlocks();
        return map;
    }

    private bool IsRemoved(int i0, int j0, int i1, int j1)
    {
        foreach (var r in Removed)
        {
            if ((r.I0 == i0 && r.J0 == j0 && r.I1 == i1 && r.J1 == j1) || (r.I0 == i1 && r.J0 == j1 && r.I1 == i0 && r.J1 == j0)) return true;
        }
        return false;
    }

    private void BuildRoads()
    {
        var ni = ColumnsX.Length;
        var nj = RowsZ.Length;
        for (var j = 0; j < nj; j++)
        for (var i = 0; i + 1 < ni; i++)
        {
            if (IsRemoved(i, j, i + 1, j)) continue;
            var boulevard = j == BoulevardRow;
            AddEdge(i, j, i + 1, j,
                boulevard ? BoulevardWidth : RoadWidth,
                boulevard ? BoulevardWidth / 2 - KerbGap : RoadWidth / 2 - KerbGap,
                boulevard ? BoulevardMedian : 0);
        }
        for (var i = 0; i < ni; i++)
        for (var j = 0; j + 1 < nj; j++)
        {
            if (IsRemoved(i, j, i, j + 1)) continue;
            AddEdge(i, j, i, j + 1, RoadWidth, RoadWidth / 2 - KerbGap, 0);
        }
    }

    private float RowHalfWidth(int j) => j == BoulevardRow ? BoulevardWidth / 2 : RoadWidth / 2;

    private void BuildBlocks()
    {
        var done = new bool[ColumnsX.Length - 1, RowsZ.Length - 1];
        for (var bi = 0; bi < ColumnsX.Length - 1; bi++)
        for (var bj = 0; bj < RowsZ.Length - 1; bj++)
        {
            if (done[bi, bj]) continue;
            var kind = BlockKind.Buildings;
            var bi1 = bi;
            var bj1 = bj;
            foreach (var s in Special)
            {
                if (s.Bi != bi || s.Bj != bj) continue;
                kind = s.Kind;
                // Merge with the partner of the same kind to the east or north.
                foreach (var t in Special)
                {
                    if (t.Kind != kind) continue;
                    if (t.Bi == bi + 1 && t.Bj == bj) bi1 = bi + 1;
                    if (t.Bi == bi && t.Bj == bj + 1) bj1 = bj + 1;
                }
            }
            for (var x = bi; x <= bi1; x++)
            for (var z = bj; z <= bj1; z++) done[x, z] = true;
            AddBlock(ColumnsX[bi] + RoadWidth / 2, ColumnsX[bi1 + 1] - RoadWidth / 2,
                RowsZ[bj] + RowHalfWidth(bj), RowsZ[bj1 + 1] - RowHalfWidth(bj1 + 1), kind);
        }
    }

    /// <summary>
    /// Kerb sites: bus stops with shelters ("S.."), fuel station lots ("F.."), and spawns on the road ("P..").
    /// Each lies on the lane from the first intersection towards the second, on its right-hand kerb.
    /// </summary>
    private void BuildSites()
    {
        // Bus stops.
        AddSite("S01", 0, 4, 0, 3, 0.5f);   // ring west, southbound
        AddSite("S02", 1, 3, 2, 3, 0.5f);   // boulevard eastbound
        AddSite("S03", 3, 3, 4, 3, 0.5f);   // boulevard eastbound, centre
        AddSite("S04", 5, 3, 4, 3, 0.5f);   // boulevard westbound
        AddSite("S05", 3, 4, 3, 5, 0.5f);   // main street northbound, by the park
        AddSite("S06", 5, 5, 4, 5, 0.5f);   // park north side, westbound
        AddSite("S07", 2, 1, 2, 2, 0.5f);   // column 2 northbound
        AddSite("S08", 4, 2, 4, 1, 0.5f);   // southbound on column 4
        AddSite("S09", 6, 1, 6, 2, 0.5f);   // ring east, northbound
        AddSite("S10", 4, 0, 5, 0, 0.5f);   // ring south, eastbound
        AddSite("S11", 3, 6, 2, 6, 0.5f);   // ring north, westbound
        AddSite("S12", 1, 5, 1, 4, 0.5f);   // column 1 southbound
        AddSite("S13", 3, 1, 3, 0, 0.5f);   // main street southbound
        AddSite("S14", 6, 5, 5, 5, 0.5f);   // row 5 westbound, east end
        AddSite("S15", 1, 0, 2, 0, 0.5f);   // ring south, eastbound
        AddSite("S16", 3, 2, 4, 2, 0.5f);   // row 2 eastbound
        AddSite("S17", 5, 4, 5, 5, 0.5f);   // column 5 northbound
        AddSite("S18", 0, 6, 0, 5, 0.5f);   // ring west, southbound
        AddSite("S19", 5, 6, 4, 6, 0.5f);   // ring north, westbound
        AddSite("S20", 2, 4, 2, 3, 0.5f);   // column 2 southbound

        // Fuel station lots.
        AddSite("F1", 1, 1, 2, 1, 0.5f);    // row 1 eastbound
        AddSite("F2", 5, 3, 5, 4, 0.5f);    // column 5 northbound, off the boulevard
        AddSite("F3", 3, 5, 2, 5, 0.5f);    // row 5 westbound

        // Spawns: the lane just past an intersection.
        AddSite("P0", 0, 2, 0, 1, 0.3f);    // by the depot, ring west southbound
        AddSite("P1", 3, 3, 3, 4, 0.2f);
        AddSite("P2", 6, 3, 5, 3, 0.25f);
        AddSite("P3", 2, 0, 3, 0, 0.25f);
        AddSite("P4", 0, 4, 1, 4, 0.25f);
        AddSite("P5", 4, 6, 3, 6, 0.25f);
        AddSite("P6", 6, 6, 6, 5, 0.25f);
        AddSite("P7", 1, 2, 1, 1, 0.25f);
        AddSite("P8", 3, 0, 3, 1, 0.25f);
        AddSite("P9", 0, 0, 1, 0, 0.3f);
    }
}
