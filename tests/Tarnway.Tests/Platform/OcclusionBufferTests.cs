using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>
/// What the buildings hide: a box is left out only when walls in front of it cover all of it, never when a
/// part shows over, beside or between them, nor when it stands in front of them.
/// </summary>
public class OcclusionBufferTests
{
    // An eye 1.7 m up at the origin looking down +Z, as the game's camera sees it.
    private static OcclusionBuffer Looking(params (Vector3 Min, Vector3 Max)[] walls)
    {
        var eye = new Vector3(0, 1.7f, 0);
        var view = Matrix4x4.CreateLookAt(eye, eye + Vector3.UnitZ, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(60 * MathF.PI / 180, 16f / 9, 0.3f, 600);
        var buffer = new OcclusionBuffer();
        buffer.Begin(view * projection, eye);
        foreach (var (min, max) in walls) buffer.AddBox(min, max);
        return buffer;
    }

    private static bool Hidden(OcclusionBuffer buffer, Vector3 min, Vector3 max) => buffer.Hidden((min + max) / 2, (max - min) / 2);

    // A block of buildings 30 m ahead, 40 m wide and 12 m tall.
    private static readonly (Vector3, Vector3) Block = (new(-20, 0, 30), new(20, 12, 45));

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "a car behind the block", new(-1, 0, 60), new(1, 1.5f, 64), true },
        { "a low house far behind", new(-15, 0, 120), new(10, 6, 140), true },
        { "a tower over its roof", new(-5, 0, 80), new(5, 60, 90), false },
        { "a car beside it", new(45, 0, 60), new(47, 1.5f, 64), false },
        { "a car in front of it", new(-1, 0, 20), new(1, 1.5f, 24), false },
        { "a cell reaching in front of it", new(-30, 0, 25), new(30, 8, 100), false },
        { "a box behind the eye", new(-1, 0, -20), new(1, 2, -10), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_hidden_only_when_the_walls_cover_all_of_it(string what, Vector3 min, Vector3 max, bool hidden)
    {
        Assert.True(Hidden(Looking(Block), min, max) == hidden, $"{what}: expected {(hidden ? "hidden" : "drawn")}");
    }

    [Fact]
    public void What_shows_through_a_gap_between_buildings_is_drawn()
    {
        // Two buildings 2.4 m apart 30 m ahead: the street behind the gap shows through it.
        var walls = Looking((new(-20, 0, 30), new(-1.2f, 12, 45)), (new(1.2f, 0, 30), new(20, 12, 45)));
        Assert.False(Hidden(walls, new(-0.5f, 0, 60), new(0.5f, 3, 61)));
        // Closed up, the same box is hidden.
        Assert.True(Hidden(Looking(Block), new(-0.5f, 0, 60), new(0.5f, 3, 61)));
    }

    [Fact]
    public void Walls_around_or_behind_the_eye_hide_nothing()
    {
        // The eye inside a building's box (a camera through a wall) and a wall behind it.
        var around = Looking((new(-5, 0, -5), new(5, 10, 50)));
        Assert.Equal(0, around.Occluders);
        Assert.False(Hidden(around, new(-1, 0, 60), new(1, 1.5f, 64)));
        var behind = Looking((new(-20, 0, -20), new(20, 12, -10)));
        Assert.False(Hidden(behind, new(-1, 0, 60), new(1, 1.5f, 64)));
        Assert.False(Hidden(Looking(), new(-1, 0, 60), new(1, 1.5f, 64)));
    }
}
