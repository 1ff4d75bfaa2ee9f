/*
 * Follows side tasks through their states: idle, starting, running with a countdown, finished and
 * gone. Start builds a fixture holding a TaskSet of eight tasks, and the tests move the bus
 * between start and finish volumes while simulated time passes. State is read from the active
 * flags, the countdown labels, the minimap icons and the TotalCoins preference. Enter and Park
 * each use a frame, so the short waits are chosen to fall just before or just after a delay ends.
 */
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Tests.CoinRun;

[Collection("Game")]
public sealed class TaskTests
{
    private static (CoinRunFixture F, TaskSet Tasks) Start()
    {
        TaskSet tasks = null!;
        // The callback fills the captured variable while the scene is being built, so the set is
        // ready when the tuple is returned.
        var f = CoinRunFixture.Start((_, ctx) => tasks = TaskSet.Build(ctx));
        f.Step();
        return (f, tasks);
    }

    [Fact]
    public void A_task_runs_from_start_to_done_through_every_state()
    {
        var (f, t) = Start();
        // The tuple's fixture is bound to a using variable so that the host is disposed even when
        // an assertion fails.
        using var _ = f;
        f.Prefs.SetInt("TotalEarning", 730);

        // Idle -> Starting: the seven other markers go at once, this one's start stays for the second.
        f.Enter(t.Starts[2]);
        Assert.Equal("00100000", t.CubesShown());
        Assert.True(t.Starts[2].ActiveSelf);
        Assert.False(t.Finishes[2].ActiveSelf);
        f.Run(0.95f);
        Assert.True(t.Starts[2].ActiveSelf);
        Assert.False(t.Finishes[2].ActiveSelf);

        // Starting -> Running: the start is swapped for the finish, whose first frame already reads 03: 20.
        f.Run(0.05f);
        Assert.False(t.Starts[2].ActiveSelf);
        Assert.True(t.Finishes[2].ActiveSelf);
        Assert.Equal("03: 20", t.Labels[2].text);
        Assert.True(f.Map.IsShown(t.FinishIcons[2]));
        Assert.Same(t.FinishIcons[2], f.Map.CurrentItem);
        Assert.Same(f.Map.FindIcon(t.FinishIcons[2].IconName), t.FinishBehaviours[2].name);

        f.Run(30f);
        // Thirty seconds off 200 leave just under 170, and the label shows the second in progress:
        // 170 s is 02: 50.
        Assert.Equal("02: 50", t.Labels[2].text);

        // Running -> Finished: paid into the task counter only, the panel up, the markers back.
        f.Park();
        // The icon object is kept here because finishing the task clears the field.
        var icon = t.FinishBehaviours[2].name!;
        f.Enter(t.Finishes[2]);
        Assert.Equal(FinishTask.Reward, f.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal(730, f.Prefs.GetInt("TotalEarning", 500));
        Assert.True(t.Panel.ActiveSelf);
        Assert.False(t.Labels[2].Enabled);
        Assert.Equal("11111111", t.CubesShown());
        Assert.False(icon.ActiveSelf);
        Assert.Null(t.FinishBehaviours[2].name);
        Assert.False(f.Map.IsShown(t.FinishIcons[2]));

        // The panel goes after 0.9 s, the finish a tenth later and takes its icon off the map.
        f.Run(0.88f);
        Assert.True(t.Panel.ActiveSelf);
        f.Run(0.04f);
        Assert.False(t.Panel.ActiveSelf);
        Assert.True(t.Finishes[2].ActiveSelf);
        Assert.NotNull(f.Map.IconOf(t.FinishIcons[2]));
        f.Run(0.1f);
        Assert.False(t.Finishes[2].ActiveSelf);
        Assert.Null(f.Map.IconOf(t.FinishIcons[2]));
        Assert.Null(f.Map.CurrentItem);

        // Done: neither the start nor the finish can be met again.
        f.Park();
        f.Enter(t.Starts[2]);
        f.Enter(t.Finishes[2]);
        f.Run(2f);
        Assert.Equal(FinishTask.Reward, f.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal("11111111", t.CubesShown());
    }

    [Fact]
    public void The_countdown_shows_its_last_second_then_zero_and_a_late_finish_pays_the_same()
    {
        var (f, t) = Start();
        using var _ = f;
        f.Prefs.SetInt("TotalCoins", 200);
        f.Enter(t.Starts[5]);
        f.Park();
        f.Run(1f);
        var finish = t.FinishBehaviours[5];
        Assert.Equal(FinishTask.CountdownSeconds, finish.TimeLeft, 1);

        // This leaves about half a second on the clock, which the label rounds up to 00: 01.
        f.Run(finish.TimeLeft - 0.5f);
        Assert.InRange(finish.TimeLeft, 0.01f, 1f);
        Assert.Equal("00: 01", t.Labels[5].text);
        f.Run(1f);
        Assert.True(finish.TimeLeft <= 0f);
        Assert.Equal("00: 00", t.Labels[5].text);
        // Once past zero the time left no longer changes, and the finish stays active without a
        // limit being enforced.
        var stopped = finish.TimeLeft;
        f.Run(5f);
        Assert.Equal(stopped, finish.TimeLeft);
        Assert.True(t.Finishes[5].ActiveSelf);

        f.Enter(t.Finishes[5]);
        Assert.Equal(400, f.Prefs.GetInt("TotalCoins", 0));
    }

    /// <summary>
    /// A second is added and the fraction dropped: 65 becomes 66, shown as 01: 06, and 59.5 becomes
    /// 60, shown as 01: 00. Zero and below get no added second. Minutes do not roll over into
    /// hours, so 6000 gives 100: 01.
    /// </summary>
    [Theory]
    [InlineData(199.98f, "03: 20")]
    [InlineData(65f, "01: 06")]
    [InlineData(59.5f, "01: 00")]
    [InlineData(0.3f, "00: 01")]
    [InlineData(0f, "00: 00")]
    [InlineData(-0.4f, "00: 00")]
    [InlineData(6000f, "100: 01")]
    public void The_countdown_label_shows_a_second_more_than_is_left(float left, string shown)
    {
        var (f, t) = Start();
        using var _ = f;
        t.FinishBehaviours[0].DisplayTime(left);
        Assert.Equal(shown, t.Labels[0].text);
    }

    [Fact]
    public void Two_tasks_in_a_row_add_up_in_the_task_counter_and_each_removes_its_own_icon()
    {
        var (f, t) = Start();
        using var _ = f;
        // The first and last tasks are played in one run. The second can start because finishing
        // the first brings the other markers back.
        foreach (var task in new[] { 0, 7 })
        {
            f.Enter(t.Starts[task]);
            f.Park();
            f.Run(1f);
            f.Enter(t.Finishes[task]);
            f.Park();
            f.Run(1f);
            Assert.Null(f.Map.IconOf(t.FinishIcons[task]));
        }
        Assert.Equal(2 * FinishTask.Reward, f.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal(500, f.Prefs.GetInt("TotalEarning", 500));
    }

    [Fact]
    public void Driving_out_of_a_finish_and_back_in_before_it_goes_pays_once()
    {
        var (f, t) = Start();
        using var _ = f;
        f.Enter(t.Starts[1]);
        f.Park();
        f.Run(1f);
        f.Enter(t.Finishes[1]);
        f.Park();
        // The finish is still active here, only two frames after the first entry, so the second
        // entry does reach it and must not pay again.
        f.Enter(t.Finishes[1]);
        Assert.Equal(FinishTask.Reward, f.Prefs.GetInt("TotalCoins", 0));
        f.Run(1f);
        Assert.False(t.Finishes[1].ActiveSelf);
    }

    [Fact]
    public void A_finish_without_a_map_icon_still_pays_and_goes()
    {
        var (f, t) = Start();
        using var _ = f;
        f.Enter(t.Starts[3]);
        f.Park();
        f.Run(1f);
        // Taking the icon off the map by hand leaves the finish with no icon object to hide, and
        // paying must cope with that.
        f.Map.RemoveIcon(t.FinishIcons[3], removeAtOnce: true);
        f.Step();
        Assert.Null(t.FinishBehaviours[3].name);

        f.Enter(t.Finishes[3]);
        f.Run(1f);
        Assert.Equal(FinishTask.Reward, f.Prefs.GetInt("TotalCoins", 0));
        Assert.False(t.Finishes[3].ActiveSelf);
    }
}
