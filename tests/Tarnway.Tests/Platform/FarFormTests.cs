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

    private static readonly MeshData Near = Box(4), Middle = Box(3.5f), Far = Box(3), Skyline = Box(2);

    /// <summary>Distance, fog reach, and the form drawn ("near", "far", "skyline").</summary>
    public static TheoryData<float, float, string> Cases => new()
    {
        { 0, float.PositiveInfinity, "near" },
        { 159.9f, float.PositiveInfinity, "near" },
        { 160, float.PositiveInfinity, "far" },
        { 2000, float.PositiveInfinity, "far" },
        // Thick weather: the stand-ins take over at seven tenths of the fog's reach, well before 160 m, and past
        // the reach only the outlines are left.
        { 83, 120, "near" },
        { 85, 120, "far" },
        { 119, 120, "far" },
        { 121, 120, "skyline" },
        // Thin fog takes nothing from the distance chosen for the renderer.
        { 159, 600, "near" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_renderer_draws_its_stand_ins_from_its_distance_or_sooner_in_thick_fog(float distance, float reach, string expected)
    {
        var r = new MeshRenderer(Near) { Far = Far, Skyline = Skyline, FarFrom = 160 };
        var (mesh, skyline) = r.FormAt(distance, reach);
        Assert.Equal(expected, mesh == Near ? "near" : mesh == Far ? "far" : mesh == Skyline ? "skyline" : "none");
        Assert.Equal(expected == "skyline", skyline);
    }

    /// <summary>Distance, fog reach, the share of the distance a lower quality keeps, and the form drawn.</summary>
    public static TheoryData<float, float, float, string> LowerQuality => new()
    {
        { 79, float.PositiveInfinity, 0.5f, "near" },
        { 81, float.PositiveInfinity, 0.5f, "far" },
        { 125, float.PositiveInfinity, 0.75f, "far" },
        { 100, float.PositiveInfinity, 1f, "near" },
        // In thick weather as well, and the outlines still start where the fog's reach ends.
        { 45, 120, 0.5f, "far" },
        { 119, 120, 0.5f, "far" },
        { 121, 120, 0.5f, "skyline" },
    };

    [Theory]
    [MemberData(nameof(LowerQuality))]
    public void A_lower_quality_brings_the_stand_ins_nearer_and_leaves_the_fogs_reach_alone(float distance, float reach, float farScale, string expected)
    {
        var r = new MeshRenderer(Near) { Far = Far, Skyline = Skyline, FarFrom = 160 };
        var (mesh, _) = r.FormAt(distance, reach, farScale);
        Assert.Equal(expected, mesh == Near ? "near" : mesh == Far ? "far" : mesh == Skyline ? "skyline" : "none");
    }

    /// <summary>Distance, fog reach, the share of the distance a lower quality keeps, and the form drawn.</summary>
    public static TheoryData<float, float, float, string> WithMiddle => new()
    {
        { 49, float.PositiveInfinity, 1f, "near" },
        { 50, float.PositiveInfinity, 1f, "middle" },
        { 159, float.PositiveInfinity, 1f, "middle" },
        { 160, float.PositiveInfinity, 1f, "far" },
        { 60, 120, 1f, "middle" },
        { 85, 120, 1f, "far" },
        // Fog so thick that the far form comes before the middle distance: no middle form at all.
        { 45, 60, 1f, "far" },
        { 40, 60, 1f, "near" },
        { 24, float.PositiveInfinity, 0.5f, "near" },
        { 26, float.PositiveInfinity, 0.5f, "middle" },
    };

    [Theory]
    [MemberData(nameof(WithMiddle))]
    public void A_middle_form_comes_between_the_near_and_far_ones(float distance, float reach, float farScale, string expected)
    {
        var r = new MeshRenderer(Near) { Middle = Middle, MiddleFrom = 50, Far = Far, Skyline = Skyline, FarFrom = 160 };
        var (mesh, _) = r.FormAt(distance, reach, farScale);
        Assert.Equal(expected, mesh == Near ? "near" : mesh == Middle ? "middle" : mesh == Far ? "far" : mesh == Skyline ? "skyline" : "none");
    }

    [Fact]
    public void Without_stand_ins_a_renderer_draws_its_mesh_at_any_distance_and_with_none_far_nothing()
    {
        Assert.Equal((Near, false), new MeshRenderer(Near).FormAt(5000, 100));
        Assert.Equal(((MeshData?)null, false), new MeshRenderer(Near) { FarFrom = 50 }.FormAt(60, float.PositiveInfinity));
        Assert.Equal(((MeshData?)null, false), new MeshRenderer(Near) { FarFrom = 50 }.FormAt(6000, 100));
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
