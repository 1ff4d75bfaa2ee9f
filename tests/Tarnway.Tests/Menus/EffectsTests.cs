/*
 * Checks small behaviours attached to scene objects by running them in a real GameHost on game
 * time. The spinner test compares the object's forward vector with a rotation worked out
 * independently. The removal test follows two objects with different lifetimes through scene loads
 * and reads the world's roots and the log to see when each one goes.
 */
using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Platform;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class EffectsTests
{
    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void A_spinner_at_90_degrees_a_second_makes_a_quarter_turn_in_a_second(Space space)
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        SceneObject? spun = null;
        host.Scenes.Register("Spin", ctx =>
        {
            // Tilting the parent by 0.3 radians separates the child's own Y axis from the world's;
            // without it both cases would expect the same turn.
            var parent = ctx.AddRoot(new SceneObject("Parent") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f) });
            spun = parent.AddChild("Sign");
            spun.AddComponent(new rotation { rotations = new Vector3(0, 90, 0), space = space });
        });
        host.Scenes.LoadImmediately("Spin");
        var before = spun!.Forward;
        // Takes the child's up direction in world space before the run, as the difference of two
        // points.
        var axis = space == Space.Self ? spun.TransformPoint(Vector3.UnitY) - spun.Position : Vector3.UnitY;

        host.Run(1f);

        var expected = Vector3.Transform(before, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI / 2));
        Assert.True(Vector3.Distance(expected, spun.Forward) < 0.02f, $"{expected} vs {spun.Forward}");
    }

    [Fact]
    public void Self_removing_objects_never_show_and_a_kept_panel_goes_after_two_seconds_across_a_load()
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        host.Scenes.Register("A", ctx =>
        {
            ctx.AddRoot(new SceneObject("Leftover")).AddComponent(new Destroyp());
            ctx.AddRoot(new SceneObject("Notice")).AddComponent(new pnloff());
        });
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadImmediately("A");
        // No frame has run yet, so the object must already be gone when the load returns.
        Assert.Null(host.World.FindRoot("Leftover"));

        host.Run(1f);
        host.Scenes.LoadImmediately("B");
        Assert.NotNull(host.World.FindRoot("Notice"));
        // 1 + 0.95 = 1.95 s, just under the limit; the next 0.1 s reaches 2.05 s, when the panel
        // goes and logs its one "test" error.
        host.Run(0.95f);
        Assert.NotNull(host.World.FindRoot("Notice"));
        Assert.Equal(0, host.Log.Count(LogLevel.Error, "test"));
        host.Run(0.1f);
        Assert.Null(host.World.FindRoot("Notice"));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "test"));
    }
}
