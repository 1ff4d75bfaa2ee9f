using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Tests.Scenes;

/// <summary>
/// A level finished with its clock running out, during the last scene or while the completion panel is up:
/// the time-up panel still comes on, under the completion panel, whose Next opens the following level.
/// </summary>
[Collection("Game")]
public sealed class FinishedLevelTests
{
    // Career: the drop scene lasts 12 s, so 6 s runs out during it and 14 s on the open panel.
    // Free: the finish waits 3 s, so 2 s runs out during the wait and 5 s on the panel.
    [Theory]
    [InlineData("GamePlay", 6f, true)]
    [InlineData("GamePlay", 6f, false)]
    [InlineData("GamePlay", 14f, true)]
    [InlineData("GamePlay", 14f, false)]
    [InlineData("Free Mode", 2f, true)]
    [InlineData("Free Mode", 2f, false)]
    [InlineData("Free Mode", 5f, true)]
    [InlineData("Free Mode", 5f, false)]
    public void A_level_finished_as_its_time_runs_out_still_opens_the_next_level(string scene, float levelTime, bool click)
    {
        var career = scene == "GamePlay";
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 5 });
        host.Prefs.SetInt(career ? "selectedlevel" : "Freeselectedlevel", 0);
        host.Prefs.SetInt(career ? "unlocklevel" : "Freeunlocklevel", 1);
        TarnwayGame.Start(host, scene);
        host.Step();

        SceneObject complete, timeUp;
        if (career)
        {
            var gc = GameController.instance;
            gc.LevelAttributes[0].time = levelTime;
            gc.onBegin();
            gc.pickup.SetActive(false);
            gc.Droppoint.SetActive(true);
            SetDownIn(host, gc.Droppoint, gc.Buses[0]);
            (complete, timeUp) = (gc.complete, gc.GameOverPanel);
        }
        else
        {
            var fm = FreeMode.instance;
            fm.LevelAttributes[0].time = levelTime;
            fm.onBegin();
            var finish = fm.LevelAttributes[0].LevelObject.GetComponentInChildren<FinishFreeMode>()!;
            SetDownIn(host, finish.GameObject, fm.Buses[0]);
            (complete, timeUp) = (fm.complete, fm.GameOverPanel);
        }
        host.Run(MathF.Max(career ? 12.2f : 3.2f, levelTime + 0.5f));

        // Both panels are on, as the clock and the finish each decide; the finished level is the one on top.
        Assert.True(complete.ActiveSelf, "the level was not completed");
        Assert.True(timeUp.ActiveSelf, "the clock did not run out");
        var guide = host.World.BehavioursOf<RoutePointer>().Single();
        Assert.Equal(guide.doneText, guide.objective.text);
        Assert.DoesNotContain("Stand by", guide.objective.text);

        host.Ui.LayoutNow();
        var next = complete.FindDeep("Next")!;
        var centre = next.GetRequired<UiRect>().Rect.Center;
        Assert.Same(next.GetRequired<Button>(), host.Ui.HitTest(centre)?.Button);
        if (click) host.Input.Click(centre);
        else host.Input.Tap(Key.Enter);
        host.Step();

        Assert.Equal(career ? "LevelSelection" : "FreeLevelselection", host.Scenes.CurrentScene);
        var store = GameManagar.instance;
        Assert.Equal((1, 2), career ? (store.selectedlevel, store.unlocklevel) : (store.Freeselectedlevel, store.Freeunlocklevel));
        Assert.Equal(1500, store.TotalEarning);
    }

    /// <summary>Sets the bus down in the middle of a route volume; the entry comes with the next physics phase.</summary>
    private static void SetDownIn(GameHost host, SceneObject target, SceneObject bus)
    {
        var volume = target.GetRequired<Collider>();
        var centre = target.TransformPoint(volume.Center);
        bus.Position = new Vector3(centre.X, 0f, centre.Z);
        host.Step();
    }
}
