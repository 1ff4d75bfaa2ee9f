using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

public class FarFormTests
{
    private static MeshData Box(float size)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(size, size, size), Rgba.White);
        return mb.BuildOne();
    }

    private static readonly MeshData Near = Box(4), Far = Box(3), Skyline = Box(2);

    /// <summary>Distance, fog reach, and which forms are drawn ("near", "far", "skyline").</summary>
    public static TheoryData<float, float, string> Cases => new()
    {
        { 0, float.PositiveInfinity, "near" },
        { 159.9f, float.PositiveInfinity, "near" },
        { 160, float.PositiveInfinity, "far skyline" },
        { 2000, float.PositiveInfinity, "far skyline" },
        // Thick weather: the stand-ins take over at seven tenths of the fog's reach, well before 160 m.
        { 83, 120, "near" },
        { 85, 120, "far skyline" },
        // Thin fog takes nothing from the distance chosen for the renderer.
        { 159, 600, "near" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_renderer_draws_its_stand_ins_from_its_distance_or_sooner_in_thick_fog(float distance, float reach, string expected)
    {
        var r = new MeshRenderer(Near) { Far = Far, Skyline = Skyline, FarFrom = 160 };
        var (detail, outline) = r.FormsAt(distance, reach);
        static string Name(MeshData? m) => m == Near ? "near" : m == Far ? "far" : m == Skyline ? "skyline" : "";
        Assert.Equal(expected, string.Join(" ", new[] { Name(detail), Name(outline) }.Where(n => n.Length > 0)));
    }

    [Fact]
    public void Without_stand_ins_a_renderer_draws_its_mesh_at_any_distance_and_with_an_empty_one_nothing_far()
    {
        Assert.Equal((Near, (MeshData?)null), new MeshRenderer(Near).FormsAt(5000, 100));
        Assert.Equal(((MeshData?)null, (MeshData?)null), new MeshRenderer(Near) { FarFrom = 50 }.FormsAt(60, float.PositiveInfinity));
    }

    [Theory]
    [InlineData(0.0035f, 671f)]
    [InlineData(0.0165f, 142f)]
    public void The_fog_reach_is_where_a_thing_keeps_under_half_a_percent_of_its_colour(float density, float reach)
    {
        Assert.Equal(reach, Fog.Reach(density), 1f);
        var keep = MathF.Exp(-MathF.Pow(Fog.Reach(density) * density, 2));
        Assert.InRange(keep, 0.003f, 0.005f);
        Assert.Equal(float.PositiveInfinity, Fog.Reach(0));
    }
}
