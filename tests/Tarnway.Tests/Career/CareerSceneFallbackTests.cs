/*
 * Checks that a stored level number outside the ten career levels, whether just past the end, far
 * past it or negative, starts the game scene with level 0's route and label instead of failing.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;

namespace Tarnway.Tests.Career;

[Collection("Game")]
public sealed class CareerSceneFallbackTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(57)]
    [InlineData(-3)]
    public void A_level_the_scene_has_not_got_is_guided_and_named_as_level_0(int stored)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        host.Prefs.SetInt("selectedlevel", stored);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        var gc = GameController.instance;
        var pointer = gc.gameObject.GetRequired<RoutePointer>();
        Assert.Same(gc.pickup, pointer.targets[0]);
        Assert.Equal(CareerFixture.Routes[0].Select(t => t.Name), pointer.targets.Select(t => t.Name));
        // Labels count from one, so index 0 is drawn as "Level 1".
        Assert.Contains(host.Ui.DrawList, e => e.Text?.text == "Level 1");
    }
}
