using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public class OutsideViewTests
{
    /// <summary>Whether a triangle shows its front to an eye (the back-face test the window makes).</summary>
    private static bool Faces(MeshData mesh, int t, Vector3 eye)
    {
        var a = mesh.Positions[mesh.Indices[t]];
        var n = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
        return Vector3.Dot(eye - a, n) > 0;
    }

    private static HashSet<(ushort, ushort, ushort)> Triangles(ushort[] indices) =>
        Enumerable.Range(0, indices.Length / 3).Select(i => (indices[3 * i], indices[3 * i + 1], indices[3 * i + 2])).ToHashSet();

    private static MeshData Box()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 5, 0), new Vector3(10, 10, 10), Rgba.Hex(0x808080));
        return mb.BuildOne().WithOutsideViews();
    }

    [Theory]
    // The box spans -5..5 in X and Z. Beyond a corner its view keeps the top and the two walls turned to the eye;
    // beyond one side only, every wall but the one turned away; level with the box on both axes, no view at all.
    [InlineData(9f, 9f, 8, "+x +z")]
    [InlineData(-9f, 9f, 6, "-x +z")]
    [InlineData(9f, -9f, 2, "+x -z")]
    [InlineData(-9f, -9f, 0, "-x -z")]
    [InlineData(9f, 0f, 5, "+x +z -z")]
    [InlineData(0f, -9f, 1, "+x -x -z")]
    [InlineData(4.9f, 5.1f, 7, "+x -x +z")]
    [InlineData(0f, 0f, -1, "")]
    public void A_box_seen_from_outside_keeps_its_top_and_the_walls_that_can_turn_to_the_eye(float x, float z, int view, string walls)
    {
        var box = Box();
        Assert.Equal(view, box.ViewFrom(new Vector3(x, 2, z)));
        if (view < 0) return;
        var kept = box.OutsideViews![view]!;
        var normals = Enumerable.Range(0, kept.Length / 3).Select(i =>
        {
            var a = box.Positions[kept[3 * i]];
            var n = Vector3.Normalize(Vector3.Cross(box.Positions[kept[3 * i + 1]] - a, box.Positions[kept[3 * i + 2]] - a));
            return (MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z));
        }).ToList();
        var expected = new HashSet<(float, float, float)> { (0, 1, 0) };
        foreach (var wall in walls.Split(' '))
            expected.Add(wall switch { "+x" => (1, 0, 0), "-x" => (-1, 0, 0), "+z" => (0, 0, 1), _ => (0, 0, -1) });
        Assert.Equal(expected, normals.ToHashSet());
        // Two triangles a face: nothing kept twice.
        Assert.Equal(2 * expected.Count, normals.Count);
    }

    [Fact]
    public void No_night_street_leaves_out_a_face_turned_to_an_eye_outside_its_cell()
    {
        // The real night cells, every form, from eyes on all sides at street and roof height.
        var cells = CityMap.Default.Geometry.Cells.Where(c => c.Night != null).ToList();
        Assert.NotEmpty(cells);
        var random = new Random(3);
        var saved = 0L;
        var whole = 0L;
        foreach (var mesh in cells.SelectMany(c => new[] { c.Night, c.NightMiddle, c.NightFar }).OfType<MeshData>())
        {
            Assert.NotNull(mesh.OutsideViews);
            var (min, max) = mesh.Bounds;
            float Along(float lo, float hi) => random.Next(3) switch
            {
                0 => lo - 0.5f - random.NextSingle() * 300,
                1 => lo + random.NextSingle() * (hi - lo),
                _ => hi + 0.5f + random.NextSingle() * 300,
            };
            for (var k = 0; k < 12; k++)
            {
                var eye = new Vector3(Along(min.X, max.X), random.NextSingle() * 40, Along(min.Z, max.Z));
                var view = mesh.ViewFrom(eye);
                if (view < 0) continue;
                var kept = Triangles(mesh.OutsideViews![view]!);
                for (var t = 0; t < mesh.Indices.Length; t += 3)
                {
                    if (Faces(mesh, t, eye)) Assert.Contains((mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]), kept);
                }
                saved += mesh.Indices.Length - kept.Count * 3;
                whole += mesh.Indices.Length;
            }
        }
        // A good share of a night street faces away from an eye outside it: the walls and windows on its far sides.
        Assert.InRange(saved / (double)whole, 0.1, 0.6);
    }
}
