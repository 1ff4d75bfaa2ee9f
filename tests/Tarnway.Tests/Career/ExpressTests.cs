/*
 * Checks the express challenge, an extra Timer that runs beside the level clock on the one route
 * whose level data gives it a time. One test compares that time with the careful-driving estimate.
 * The others play the scene, once with the automated driver arriving in time and once with the
 * clock cut short so that it ends the level.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;
using Timer = Tarnway.Game.Career.Timer;

namespace Tarnway.Tests.Career;

/// <summary>The express challenge: a second clock on one career route, worked out like the level times.</summary>
[Collection("Game")]
public sealed class ExpressTests
{
    /// <summary>
    /// Single throws unless exactly one level has an express time. The number also serves as an
    /// index into All, so the two must agree.
    /// </summary>
    private static int ExpressLevel => CareerLevels.All.Single(l => l.ExpressSeconds != null).Number;

    [Fact]
    public void One_route_runs_an_express_tighter_than_its_level_time_and_the_others_none()
    {
        var level = CareerLevels.All[ExpressLevel];
        var careful = CareerLevels.Estimate(level).Total;
        Assert.InRange(level.ExpressSeconds!.Value, careful * (1 + CareerLevels.ExpressMargin), careful * (1 + CareerLevels.ExpressMargin) + 5f);
        Assert.True(level.ExpressSeconds < level.Time);

        foreach (var other in new[] { 0, 9 })
        {
            using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
            host.Prefs.SetInt("selectedlevel", other);
            TarnwayGame.Start(host, "GamePlay");
            Assert.Empty(host.World.BehavioursOf<Timer>());
        }
    }

    [Fact]
    public void The_automated_driver_makes_the_express_with_a_fair_share_of_it_left()
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 11 });
        host.Prefs.SetInt("SelectedBus", ExpressLevel % 6);
        var run = CareerRun.Play(host, ExpressLevel);
        var timer = host.World.BehavioursOf<Timer>().Single();
        var start = CareerLevels.All[ExpressLevel].ExpressSeconds!.Value;

        Assert.True(run.Completed && !run.TimeUp, $"after {run.GameSeconds:0} s");
        // With an express of 200 s, for example, 30 to 80 s must remain: less means the limit is
        // too tight, more that it is too loose.
        Assert.InRange(timer.TimeLeft / start, 0.15f, 0.40f);
        Assert.False(timer.TimerOn);
        Assert.True(host.World.BehavioursOf<ExpressWatch>().Single().Made);
        // Made in time, the express clock is stopped: it never calls time-up over the completion panel.
        var left = timer.TimeLeft;
        // Running five seconds past the time left would make a clock that was still going expire.
        host.Run(left + 5f);
        Assert.Equal(0, host.Log.Count(LogLevel.Info, Timer.TimeUpLine));
        Assert.Equal(left, timer.TimeLeft);
    }

    [Fact]
    public void An_express_that_runs_out_ends_the_level_with_the_time_up_panel()
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        host.Prefs.SetInt("selectedlevel", ExpressLevel);
        TarnwayGame.Start(host, "GamePlay");
        host.Step();
        var timer = host.World.BehavioursOf<Timer>().Single();
        Assert.True(timer.TimerOn);
        timer.TimeLeft = 2f;
        host.Run(2.1f);
        Assert.Equal(1, host.Log.Count(LogLevel.Info, Timer.TimeUpLine));
        Assert.True(GameController.instance.GameOverPanel.ActiveSelf);
        // More than 100 s left on the level's own clock shows that the express clock raised the
        // panel.
        Assert.True(GameController.instance.TimeLeft > 100f);
    }
}
