/*
 * Checks the geometry that MeshBuilder and CellMeshes produce by measuring finished meshes instead
 * of comparing vertex lists. Shapes are added to a builder, BuildOne turns them into a MeshData,
 * and the tests walk its indices three at a time. Measure gives the total area, which shows lost
 * or doubled surface, and the longest piece side, which is held against MaxEdge. The CellMeshes
 * tests apply the same area check to ground split over a grid, and check which cell a point
 * belongs to.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public class MeshBuilderTests
{
    /// <summary>Area of a mesh's triangles and its longest triangle side.</summary>
    private static (float Area, float LongestSide) Measure(MeshData mesh)
    {
        float area = 0, longest = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product's length is the area of the parallelogram on the two sides, twice
            // the triangle's.
            area += Vector3.Cross(b - a, c - a).Length() / 2;
            // Each triangle is half a rectangular piece: its two shorter sides are the piece's sides.
            Span<float> sides = [(b - a).Length(), (c - b).Length(), (a - c).Length()];
            sides.Sort();
            // After sorting, sides[2] is the diagonal of the cut and is left out: a 3 by 4 piece
            // has sides 3, 4, 5 and counts as 4.
            longest = MathF.Max(longest, sides[1]);
        }
        return (area, longest);
    }

    /// <summary>
    /// Each side is divided by the limit and rounded up: 60 / 25 gives 3, so 3 x 3 = 9 pieces, and
    /// 1800 / 100 gives 18 x 18 = 324. An infinite limit cuts nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 25f, 1)]
    [InlineData(100f, 10f, 25f, 4)]
    [InlineData(60f, 60f, 25f, 9)]
    [InlineData(1800f, 1800f, 100f, 324)]
    [InlineData(60f, 60f, float.PositiveInfinity, 1)]
    public void Long_quads_are_cut_into_pieces_no_longer_than_the_limit(float width, float length, float maxEdge, int pieces)
    {
        var mb = new MeshBuilder { MaxEdge = maxEdge };
        mb.Flat(new Vector3(5, 0, -7), width, length, Rgba.White, yaw: 0.3f);
        var mesh = mb.BuildOne();

        // Pieces share no vertices, so each brings four of its own.
        Assert.Equal(pieces * 4, mesh.VertexCount);
        var (area, _) = Measure(mesh);
        Assert.Equal(width * length, area, width * length * 1e-4f);
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-4f, $"normal {n}"));
        foreach (var p in mesh.Positions)
        {
            // Every piece stays on the original rectangle.
            var local = Vector3.Transform(p - new Vector3(5, 0, -7), Matrix4x4.CreateRotationY(-0.3f));
            Assert.InRange(local.X, -width / 2 - 1e-2f, width / 2 + 1e-2f);
            Assert.InRange(local.Z, -length / 2 - 1e-2f, length / 2 + 1e-2f);
        }
    }

    [Fact]
    public void The_limit_counts_in_the_world_not_in_the_shapes_own_frame()
    {
        var mb = new MeshBuilder { MaxEdge = 10 };
        // The box is 5 units in its own frame, under the limit of 10, and 20 once scaled. Only a
        // limit measured after the transform cuts it.
        mb.Push(Matrix4x4.CreateScale(4));
        mb.Box(Vector3.Zero, new Vector3(5, 5, 5), Rgba.White);
        mb.Pop();
        var mesh = mb.BuildOne();

        // A 20 m box: each of its five faces in 2 x 2 pieces.
        Assert.Equal(5 * 4 * 4, mesh.VertexCount);
        Assert.True(Measure(mesh).LongestSide <= 10.01f);
    }

    [Theory]
    [InlineData(4, 6)]
    [InlineData(2, 4)]
    public void A_sphere_has_no_flat_triangles_at_its_poles_and_stays_closed(int rings, int segments)
    {
        var mb = new MeshBuilder();
        mb.Sphere(Vector3.Zero, 1f, Rgba.White, rings, segments);
        var mesh = mb.BuildOne();

        // The two pole rings have one triangle per segment and the others two: 4 rings of 6
        // segments give 6 * (2 * 4 - 2) = 36.
        Assert.Equal(segments * (2 * rings - 2), mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The sphere is centred on the origin, so the sum of a triangle's corners points
            // outwards and can be held against its normal below.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-4f, $"triangle {i / 3} has no area");
            // Wound to face outwards.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"triangle {i / 3} faces inwards");
        }
        // Every band of the surface is still there: its area is a polyhedron's share of the sphere's.
        Assert.InRange(Measure(mesh).Area, 0.45f * 4 * MathF.PI, 4 * MathF.PI);
    }

    [Fact]
    public void A_fan_spoke_with_two_corners_at_the_centre_still_gets_its_face_normal()
    {
        var mb = new MeshBuilder { MaxEdge = 5 };
        var centre = new Vector3(0, 1, 0);
        // The first and last corners coincide, so the side between them has no length and can't
        // give a normal. What remains is half of a 20 by 20 square, hence the area of 200.
        mb.Quad(centre, new Vector3(20, 1, 0), new Vector3(20, 1, -20), centre, Rgba.White);
        var mesh = mb.BuildOne();

        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-4f, $"normal {n}"));
        Assert.Equal(200f, Measure(mesh).Area, 0.05f);
    }

    [Fact]
    public void Appended_shapes_come_after_the_builders_own_and_keep_their_place()
    {
        var first = new MeshBuilder();
        first.Flat(Vector3.Zero, 1, 1, Rgba.White);
        var second = new MeshBuilder();
        second.Push(Matrix4x4.CreateTranslation(10, 0, 0));
        second.Flat(Vector3.Zero, 1, 1, Rgba.Black);
        second.Pop();

        first.Append(second);
        var mesh = first.BuildOne();

        // Append moves the shapes over and leaves the source builder empty.
        Assert.True(second.IsEmpty);
        Assert.Equal(8, mesh.VertexCount);
        // The last index belongs to the appended shape, so its colour and its place near x = 10
        // show that order and transform were kept.
        Assert.Equal(Rgba.Black, mesh.Colors[mesh.Indices[^1]]);
        Assert.InRange(mesh.Positions[mesh.Indices[^1]].X, 9.4f, 10.6f);
        // The appended quad's indices must be shifted past the first one's four vertices to stay
        // valid in the joined mesh.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, 7));
    }
}

public class CellMeshesTests
{
    [Fact]
    public void Ground_across_many_cells_is_cut_at_every_border_and_loses_nothing()
    {
        var cells = new CellMeshes(cellSize: 50);
        cells.FlatAcross(-70, 130, -20, 45, 0, Rgba.White, tile: 30);

        float area = 0;
        var keys = cells.Cells.ToList();
        // x from -70 to 130 touches cells -2 to 2, z from -20 to 45 cells -1 and 0.
        Assert.Equal(10, keys.Count);
        foreach (var key in keys)
        {
            var mesh = Assert.Single(cells.Build(key));
            var (min, max) = mesh.Bounds;
            // A cell covers key * 50 to (key + 1) * 50, so cell -2 may hold x from -100 to -50,
            // though the ground only starts at -70.
            Assert.True(min.X >= key.X * 50 - 1e-3f && max.X <= (key.X + 1) * 50 + 1e-3f, $"cell {key} holds x {min.X}..{max.X}");
            Assert.True(min.Z >= key.Z * 50 - 1e-3f && max.Z <= (key.Z + 1) * 50 + 1e-3f, $"cell {key} holds z {min.Z}..{max.Z}");
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                area += Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a).Length() / 2;
            }
        }
        // 200 by 65 is 13,000; a strip lost or laid twice at a border would change the sum.
        Assert.Equal(200f * 65f, area, 1f);
    }

    [Fact]
    public void Shapes_go_to_the_cell_of_the_point_they_are_placed_by()
    {
        var cells = new CellMeshes(cellSize: 75);
        // Cells round down, not towards zero: x = -0.5 and x = -74 both fall in cell -1, while 0.5
        // falls in cell 0.
        Assert.Same(cells.At(new Vector3(-0.5f, 0, 74.9f)), cells.At(new Vector3(-74, 9, 1)));
        Assert.NotSame(cells.At(new Vector3(0.5f, 0, 10)), cells.At(new Vector3(-0.5f, 0, 10)));
        Assert.Equal((-1, 0), cells.CellOf(new Vector3(-0.5f, 0, 74.9f)));
        // Asking At for a cell adds no shape, and cells without shapes are not listed.
        Assert.Empty(cells.Cells);
    }
}
