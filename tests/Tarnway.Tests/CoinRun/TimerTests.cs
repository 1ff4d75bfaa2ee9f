/*
 * Steps a game host frame by frame to pin down a countdown: its label text, its one log line and
 * the frame on which the time-up panel appears. Each test builds its own Scene, whose constructor
 * registers and loads a small scene with the timer, its label and the panel. The tests then step
 * the host and read the state left behind.
 */
using Tarnway.Game.Career;
using Tarnway.Platform;
using Timer = Tarnway.Game.Career.Timer;

namespace Tarnway.Tests.CoinRun;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because each Scene
/// replaces the static GameController.instance.
/// </summary>
[Collection("Game")]
public sealed class TimerTests
{
    private sealed class Scene : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        /// <summary>
        /// Set, like TimeUp, by the callback that LoadImmediately runs, so both are ready once the
        /// constructor returns.
        /// </summary>
        public Timer Timer = null!;
        public SceneObject TimeUp = null!;

        public Scene(float seconds)
        {
            Host.Scenes.Register("GamePlay", ctx =>
            {
                // A career controller stands by only for its time-up panel; it never begins.
                TimeUp = ctx.AddRoot(new SceneObject("GameOverPanel", active: false));
                GameController.instance = new GameController { GameOverPanel = TimeUp };
                var label = ctx.AddRoot(new SceneObject("Express"));
                Timer = label.AddComponent(new Timer { TimeLeft = seconds, Timertxt = label.AddComponent(new TextLabel()) });
            });
            Host.Scenes.LoadImmediately("GamePlay");
        }

        public int TimeUpLines => Host.Log.Count(LogLevel.Info, Timer.TimeUpLine);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(65f, "01:05 ")]
    [InlineData(5f, "00:05 ")]
    [InlineData(3600f, "60:00 ")]
    [InlineData(0.01f, "00:00 ")]
    public void The_label_shows_minutes_and_seconds_with_a_space_after(float seconds, string first)
    {
        using var s = new Scene(seconds);
        s.Host.Step();
        // One frame is already counted off: 65 has dropped to about 64.98 and still reads 01:05,
        // while 0.01 is less than a frame. Minutes do not roll over into hours.
        Assert.Equal(first, s.Timer.Timertxt.text);
        Assert.True(s.Timer.TimerOn);
        Assert.False(s.TimeUp.ActiveSelf);
    }

    [Fact]
    public void Running_out_logs_once_and_shows_the_time_up_panel_on_every_frame_after()
    {
        using var s = new Scene(2f);
        // Two seconds take about 120 steps; the cap of 200 ends the loop if the timer never runs
        // down.
        for (var i = 0; i < 200 && s.Timer.TimeLeft > 0f; i++) s.Host.Step();
        // The last counted frame leaves a sliver below zero and shows it as nothing left; the end comes next frame.
        Assert.InRange(s.Timer.TimeLeft, -1f / 60f, 0f);
        Assert.Equal("00:00 ", s.Timer.Timertxt.text);
        Assert.Equal(0, s.TimeUpLines);
        Assert.False(s.TimeUp.ActiveSelf);

        s.Host.Step();
        Assert.Equal(1, s.TimeUpLines);
        Assert.False(s.Timer.TimerOn);
        Assert.Equal(0f, s.Timer.TimeLeft);
        Assert.True(s.TimeUp.ActiveSelf);
        for (var i = 0; i < 5; i++)
        {
            // Hiding the panel first proves that the next step shows it again.
            s.TimeUp.SetActive(false);
            s.Host.Step();
            Assert.True(s.TimeUp.ActiveSelf);
        }
        Assert.Equal(1, s.TimeUpLines);
        Assert.Equal("00:00 ", s.Timer.Timertxt.text);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_timer_set_to_nothing_ends_on_its_first_frame(float seconds)
    {
        using var s = new Scene(seconds);
        s.Host.Step();
        Assert.Equal(1, s.TimeUpLines);
        Assert.True(s.TimeUp.ActiveSelf);
        // The ending frame does not write the label, so it stays empty here.
        Assert.Equal("", s.Timer.Timertxt.text);
    }

    [Fact]
    public void The_panel_waits_for_zero_exactly()
    {
        using var s = new Scene(30f);
        s.Host.Step();
        s.Timer.levelfail();
        Assert.False(s.TimeUp.ActiveSelf);
        s.Timer.TimeLeft = 0f;
        // Only TimeLeft has changed since the first call, which ran with just under 30 seconds
        // left.
        s.Timer.levelfail();
        Assert.True(s.TimeUp.ActiveSelf);
    }
}
