using Tarnway.Game.Career;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Keeps the driving screen's gauges in step with the bus: speed (in the player's unit), the tank, the engine button.
/// </summary>
public sealed class DriveHud : Behaviour
{
    /// <summary>Miles an hour in a kilometre an hour.</summary>
    public const float MphPerKmh = 0.621371f;

    public TextLabel speedLabel = null!;
    /// <summary>The unit under the speed, where the screen shows one.</summary>
    [Optional] public TextLabel? unitLabel;
    public FillImage fuelGauge = null!;
    /// <summary>The engine buttons, where the mode has them: one shows while the engine is off, the other while it runs.</summary>
    public SceneObject? engineOn;
    public SceneObject? engineOff;
    /// <summary>Tank units shown as a full gauge.</summary>
    public float fullTank = 100f;

    private int seenSettings = -1;
    private bool mph;

    public override void onTick()
    {
        var settings = GameSettings.Current;
        if (settings.Version != seenSettings)
        {
            seenSettings = settings.Version;
            mph = settings.SpeedUnit == SpeedUnit.Mph;
            if (unitLabel != null) unitLabel.text = mph ? "mph" : "km/h";
        }
        var v = VehicleController.current;
        speedLabel.SetNumber((int)MathF.Round(mph ? v.speed * MphPerKmh : v.speed));
        fuelGauge.fillAmount = Math.Clamp(v.tankFuel / fullTank, 0f, 1f);
        fuelGauge.Color = fuelGauge.fillAmount < 0.2f ? UiKit.Bad : UiKit.Good;
        var running = v.engineRunning;
        if (engineOn != null && engineOn.ActiveSelf == running) engineOn.SetActive(!running);
        if (engineOff != null && engineOff.ActiveSelf != running) engineOff.SetActive(running);
    }
}
