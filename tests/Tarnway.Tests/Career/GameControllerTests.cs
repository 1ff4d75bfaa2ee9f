/*
 * Runs the career controller through the fixture: level start, clock, coin balance, fuel, panels,
 * scene changes and bad stored choices. A typical test starts a level, steps one frame so that the
 * controller's per-frame checks run, then calls a button handler and reads the panels, the store
 * or the vehicle. Scene changes show only after a further Step. The shared collection keeps these
 * classes from running in parallel, which matters because VehicleControls.Settings is static.
 */
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Career;

[Collection("Game")]
public class GameControllerTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void LevelStartsWithItsBusWorldSpawnAndLight(int level, bool daylight)
    {
        // The ten levels share six buses, so level 6 takes bus 0 and level 9 takes bus 3. No frame
        // is stepped here: the checks read the state that Start leaves.
        using var f = CareerFixture.Start(level, bus: level % 6);
        var spawn = f.Game.LevelAttributes[level].SpawnPoint;
        Assert.True(f.Bus.ActiveSelf);
        Assert.Equal(1, f.Game.Buses.Count(b => b.ActiveSelf));
        Assert.True(f.Game.LevelAttributes[level].LevelObject.ActiveSelf);
        Assert.Equal(spawn.Position, f.Bus.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(spawn.Rotation, f.Bus.Rotation)) > 0.9999f);
        Assert.Same(f.Bus.GetRequired<VehicleController>(), f.Vehicle);
        Assert.False(f.Vehicle.engineRunning);
        Assert.Equal(daylight, f.IsOn("directionlight"));
        Assert.Equal("00: 00", f.Game.timer.text);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.2f)]
    public void LevelShorterThanHalfASecondEndsOnTheFirstFrame(float time)
    {
        using var f = CareerFixture.Start(0, levelTime: time);
        f.Step();
        Assert.True(f.IsOn("GameOverPanel"));
        Assert.True(f.Game.isStop);
        // The remaining time is set to exactly zero when the level ends, not left at the 0.4 or
        // 0.2 it had.
        Assert.Equal(0f, f.Game.TimeLeft);
        Assert.Equal("00: 00", f.Game.timer.text);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4999f, true)]
    public void TimeUpComparisonIsStrict(float time, bool ends)
    {
        using var f = CareerFixture.Start(0, levelTime: time);
        // A frame of no game time leaves exactly the level's time at the comparison.
        f.Host.Time.timeScale = 0f;
        // With 0.5 left the level goes on and with 0.4999 it ends, so the limit itself still
        // counts as playing time. The later frame at normal speed takes 0.5 below the limit.
        f.Step();
        Assert.Equal(ends, f.IsOn("GameOverPanel"));
        Assert.Equal(ends, f.Game.isStop);
        f.Host.Time.timeScale = 1f;
        f.Step();
        Assert.True(f.IsOn("GameOverPanel"));
    }

    [Theory]
    [InlineData(90f, "01: 31")]
    [InlineData(59.5f, "01: 00")]
    [InlineData(58.2f, "00: 59")]
    [InlineData(0f, "00: 00")]
    [InlineData(-3f, "00: 00")]
    [InlineData(5999.5f, "100: 00")]
    public void TimerLabelCountsOneSecondUp(float left, string label)
    {
        using var f = CareerFixture.Start(0);
        // One second is added before splitting into minutes and seconds: 59.5 becomes 60.5 and
        // reads 01: 00, 58.2 becomes 59.2 and reads 00: 59. Zero and below are shown as 00: 00
        // without the added second. Minutes do not roll over into hours, so 5999.5 reads 100: 00.
        f.Game.DisplayTime(left);
        Assert.Equal(label, f.Game.timer.text);
    }

    [Fact]
    public void NegativeBalanceIsRaisedToZeroWithTheNoticeWhichCancelReArms()
    {
        using var f = CareerFixture.Start(0, coins: -50);
        f.Step();
        Assert.Equal(0, f.Store.TotalEarning);
        Assert.True(f.IsOn("txt"));
        Assert.Equal("0", f.Game.Cointxt.text);

        // Cancelling gives one coin, which lifts the balance off zero, and hides the notice. The
        // next frame sees 1 and leaves the notice down.
        f.Game.adcancel();
        Assert.Equal(1, f.Store.TotalEarning);
        Assert.False(f.IsOn("txt"));
        f.Step();
        Assert.False(f.IsOn("txt"));

        // The balance goes from 1 to -49, so the next frame must raise it to zero and show the
        // notice a second time.
        f.Store.TotalEarning -= 50;  // a fine
        f.Step();
        Assert.Equal(0, f.Store.TotalEarning);
        Assert.True(f.IsOn("txt"));

        // Coins by advert: granted at once, and the notice stays down for the rest of the level.
        f.Game.watchadForCoins();
        Assert.Equal(1000, f.Store.TotalEarning);
        Assert.False(f.IsOn("txt"));
        f.Store.TotalEarning = -10;
        f.Step();
        Assert.False(f.IsOn("txt"));
        Assert.Equal(-10, f.Store.TotalEarning);
        Assert.Equal("-10", f.Game.Cointxt.text);
    }

    [Fact]
    public void EmptyTankKeepsTheEngineOffUntilARefill()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        f.Vehicle.tankFuel = 0f;
        // Pressing start does not get past the empty tank: each frame switches the engine off
        // again and keeps the panel up, however often the button is pressed.
        for (var i = 0; i < 3; i++)
        {
            f.Game.enginestart();
            f.Step();
            Assert.True(f.IsOn("NoFuelpnl"));
            Assert.False(f.Vehicle.engineRunning);
        }

        f.Game.PriceFuel();
        Assert.Equal(70f, f.Vehicle.tankFuel);
        Assert.True(f.Vehicle.engineRunning);
        // A frame with fuel in the tank leaves the engine running but does not close the panel.
        // Closing it is left to watchad, checked below.
        f.Step();
        Assert.True(f.Vehicle.engineRunning);
        Assert.True(f.IsOn("NoFuelpnl"));

        // Above 70 on purpose, so that the drop to 70 shows the tank being set and not topped up.
        f.Vehicle.tankFuel = 200f;
        f.Game.watchad();
        Assert.Equal(70f, f.Vehicle.tankFuel);
        Assert.False(f.IsOn("NoFuelpnl"));
        Assert.True(f.Vehicle.engineRunning);
    }

    [Theory]
    [InlineData(1, 5, 2, 5)]
    [InlineData(4, 5, 5, 6)]
    [InlineData(9, 10, 10, 11)]
    public void NextAdvancesAndOpensTheNextLevelOnlyFromTheFrontier(int level, int unlock, int levelAfter, int unlockAfter)
    {
        // The unlock value is stored before the scene loads. In the first row level 1 is well
        // behind 5, so only the selection moves. In the other two the next level equals the stored
        // value (4 + 1 = 5, 9 + 1 = 10), so it grows by one as well.
        using var f = CareerFixture.Start(level, beforeLoad: p => p.SetInt("unlocklevel", unlock));
        f.Step();
        f.Game.Next();
        Assert.Equal(1, f.OverlayCount());
        Assert.Equal(levelAfter, f.Store.selectedlevel);
        Assert.Equal(unlockAfter, f.Store.unlocklevel);
        f.Step();
        Assert.Equal("LevelSelection", f.Host.Scenes.CurrentScene);
    }

    [Fact]
    public void PauseLeavesTheClockRunningAndTimeUpShowsOverEveryPanel()
    {
        using var f = CareerFixture.Start(0, levelTime: 3f);
        f.Step();
        f.Game.Pause();
        Assert.True(f.IsOn("Pausepanal"));
        Assert.Equal(1f, f.Host.Time.timeScale);
        f.Run(1f);
        // About 2 seconds are left of 3: one frame and one second have passed although the pause
        // panel is open.
        Assert.InRange(f.Game.TimeLeft, 1.9f, 2.0f);
        f["complete"].SetActive(true);
        // Takes the clock below the half second at which a level ends, since about 2 minus 1.6
        // leaves less than 0.4.
        f.Run(1.6f);
        Assert.True(f.IsOn("GameOverPanel"));
        Assert.True(f.IsOn("Pausepanal"));
        Assert.True(f.IsOn("complete"));
        f.Game.Pause_Back();
        Assert.False(f.IsOn("Pausepanal"));
    }

    [Fact]
    public void Engine_buttons_switch_a_fuelled_engine_and_scheme_buttons_pick_on_screen_controls()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        f.Game.enginestart();
        Assert.True(f.Vehicle.engineRunning);
        f.Step();
        Assert.True(f.Vehicle.engineRunning);
        f.Game.Engineoff();
        Assert.False(f.Vehicle.engineRunning);

        // Starting from the keyboard makes the switch to Mobile visible when the steering wheel is
        // chosen.
        VehicleControls.Settings.controllerType = ControllerType.Keyboard;
        f.Game.SteeringWheel();
        Assert.Equal((ControllerType.Mobile, ControlMode.SteeringWheel), (VehicleControls.Settings.controllerType, VehicleControls.Settings.controlMode));
        f.Game.Touchpad();
        Assert.Equal(ControlMode.Buttons, VehicleControls.Settings.controlMode);
        // The choice lives in the static settings; nothing is stored under this preference key.
        Assert.False(f.Host.Prefs.HasKey("Controle"));
    }

    [Fact]
    public void Restart_makes_one_overlay_and_plays_the_same_level_and_bus_again()
    {
        using var f = CareerFixture.Start(3, bus: 2);
        f.Run(2f);
        var before = f.Game;
        f.Game.Restart();
        Assert.Equal(1, f.OverlayCount());
        f.Step();
        Assert.Equal("GamePlay", f.Host.Scenes.CurrentScene);
        Assert.Equal((3, 2), (f.Store.selectedlevel, f.Store.SelectedBus));
        Assert.True(f.Bus.ActiveSelf);
        Assert.NotSame(before, f.Game);
        // Two seconds were played before the restart, so a clock that had merely carried on would
        // be short by them.
        Assert.True(f.Game.TimeLeft > 899f, "the clock starts again");
    }

    [Fact]
    public void PauseThenHomeMakesTwoOverlays()
    {
        using var f = CareerFixture.Start(0);
        f.Step();
        f.Game.Pause();
        Assert.Equal(1, f.OverlayCount());
        // Pause and Home each add an overlay, and Home does not remove the one Pause made, so two
        // exist until the next frame changes the scene.
        f.Game.Home();
        Assert.Equal(2, f.OverlayCount());
        f.Step();
        Assert.Equal("MainMenu", f.Host.Scenes.CurrentScene);
    }

    [Theory]
    [InlineData(12, 0, "selectedlevel", 0)]
    [InlineData(-1, 2, "selectedlevel", 0)]
    [InlineData(3, 6, "SelectedBus", 0)]
    [InlineData(3, -4, "SelectedBus", 0)]
    public void OutOfRangeChoicesFallBackToZeroWithOneErrorLine(int level, int bus, string key, int stored)
    {
        using var f = CareerFixture.Start(level, bus);
        f.Step();
        // The default of -99 tells a stored zero apart from a missing key, so this proves that the
        // corrected choice was written back.
        Assert.Equal(stored, f.Host.Prefs.GetInt(key, -99));
        // Just one choice is out of range in each row, so one error line is expected and it must
        // name that key. A second line would mean the valid choice was rejected too.
        Assert.Single(f.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(key, StringComparison.Ordinal));
        Assert.True(f.Bus.ActiveSelf);
        Assert.True(f.Game.LevelAttributes[f.Store.selectedlevel].LevelObject.ActiveSelf);
    }
}
