/*
 * Checks the coin-run controller in a small hand-built scene: the choice of bus, pause and resume,
 * leaving the run, and the control buttons. Each test starts its own CoinRunFixture, calls the
 * controller's button methods directly and reads the outcome from the host's clock, preferences,
 * scene loader and log. The controller, the minimap and the vehicle settings are reached through
 * statics, so the shared test collection matters: xUnit runs its tests one after another.
 */
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.CoinRun;

[Collection("Game")]
public sealed class CoinRunControllerTests
{
    /// <summary>
    /// The fixture has three buses, so a stored 7 is out of range: bus 0 is driven, 0 is written
    /// back to the preference and one error is logged.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(7, 0)]
    public void The_chosen_bus_starts_at_the_spawn_point_with_the_map_on_it(int stored, int driven)
    {
        using var f = CoinRunFixture.Start(bus: stored);
        for (var k = 0; k < f.Game.Buses.Length; k++) Assert.Equal(k == driven, f.Game.Buses[k].ActiveSelf);
        var bus = f.Game.Buses[driven];
        Assert.Equal(f.Spawn.Position, bus.Position);
        Assert.True(Quaternion.Dot(f.Spawn.Rotation, bus.Rotation) > 0.9999f);
        Assert.Same(bus, f.Map.Target);
        Assert.Equal(driven, f.Prefs.GetInt("SelectedBus", 0));
        Assert.Equal(stored == driven ? 0 : 1, f.Host.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Pause_only_shows_the_panel_and_resume_puts_normal_speed_back()
    {
        using var f = CoinRunFixture.Start();
        f.Host.Time.timeScale = 0.5f;
        f.Game.Pause();
        Assert.True(f.Game.Pausepanal.ActiveSelf);
        // Pausing leaves the clock at 0.5; resuming sets it to 1 and does not bring back the
        // earlier 0.5.
        Assert.Equal(0.5f, f.Host.Time.timeScale);
        f.Game.Pause_Back();
        Assert.False(f.Game.Pausepanal.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.timeScale);
    }

    [Theory]
    [InlineData(nameof(GamePlay.Restart), "FreeMode")]
    [InlineData(nameof(GamePlay.Home), "MainMenu")]
    public void Restart_and_home_leave_at_normal_speed_without_an_advert(string button, string scene)
    {
        using var f = CoinRunFixture.Start(collected: 3);
        var loads = f.Host.Scenes.LoadCount;
        f.Host.Time.timeScale = 0.5f;
        typeof(GamePlay).GetMethod(button)!.Invoke(f.Game, null);
        f.Step();
        Assert.Equal(scene, f.Host.Scenes.CurrentScene);
        // Restart goes back to the scene it left, so the load count, not the scene name, proves
        // that a load took place.
        Assert.Equal(loads + 1, f.Host.Scenes.LoadCount);
        Assert.Equal(1f, f.Host.Time.timeScale);
        Assert.Equal(0, f.Copies("InterstitialOverlay"));
    }

    [Fact]
    public void The_scheme_buttons_choose_mobile_controls_and_the_banner_buttons_do_nothing()
    {
        using var f = CoinRunFixture.Start();
        var settings = VehicleControls.Settings;
        settings.SelectControllerType(ControllerType.Keyboard);
        f.Game.Touchpad();
        Assert.Equal((ControllerType.Mobile, ControlMode.Buttons), (settings.controllerType, settings.controlMode));
        f.Game.SteeringWheel();
        Assert.Equal((ControllerType.Mobile, ControlMode.SteeringWheel), (settings.controllerType, settings.controlMode));
        var version = settings.Version;
        f.Game.Open_Mrc();
        f.Game.Close_Mrc();
        Assert.Equal(version, settings.Version);
        Assert.False(f.Game.Pausepanal.ActiveSelf);
    }
}
