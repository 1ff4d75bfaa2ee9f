using Tarnway.Game.Career;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>Keeps the driving screen's gauges in step with the bus: speed, the tank, the engine button.</summary>
public sealed class DriveHud : Behaviour
{
    public TextLabel speedLabel = null!;
    public FillImage fuelGauge = null!;
    /// <summary>The engine buttons, where the mode has them: one shows while the engine is off, the other while it runs.</summary>
    public SceneObject? engineOn;
    public SceneObject? engineOff;
    /// <summary>Tank units shown as a full gauge.</summary>
    public float fullTank = 100f;

    public override void onTick()
    {
        var v = VehicleController.current;
        speedLabel.SetNumber((int)MathF.Round(v.speed));
        fuelGauge.fillAmount = Math.Clamp(v.tankFuel / fullTank, 0f, 1f);
        fuelGauge.Color = fuelGauge.fillAmount < 0.2f ? UiKit.Bad : UiKit.Good;
        var running = v.engineRunning;
        if (engineOn != null && engineOn.ActiveSelf == running) engineOn.SetActive(!running);
        if (engineOff != null && engineOff.ActiveSelf != running) engineOff.SetActive(running);
    }
}
