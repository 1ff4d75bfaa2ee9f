using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Keeps the driving screen's gauges in step with the bus: speed (in the player's unit), the tank, the engine
/// button, the indicators' arrows and the passengers' comfort.
/// </summary>
public sealed class DriveHud : Behaviour
{
    /// <summary>Miles an hour in a kilometre an hour.</summary>
    public const float MphPerKmh = 0.621371f;
    private static readonly Rgba Calm = new(16, 20, 30, 230);
    private static readonly Rgba Jolted = new(120, 30, 26, 240);

    public TextLabel speedLabel = null!;
    /// <summary>The unit under the speed, where the screen shows one.</summary>
    [Optional] public TextLabel? unitLabel;
    public FillImage fuelGauge = null!;
    /// <summary>The engine buttons, where the mode has them: one shows while the engine is off, the other while it runs.</summary>
    public SceneObject? engineOn;
    public SceneObject? engineOff;
    /// <summary>Tank units shown as a full gauge.</summary>
    public float fullTank = 100f;
    public UiIcon? indicatorLeft, indicatorRight;
    public FillImage? comfortBar;
    public Panel? comfortPanel;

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
        if (v.GameObject.GetComponent<VehicleSignals>() is { } signals)
        {
            Show(indicatorLeft, signals.LeftLit);
            Show(indicatorRight, signals.RightLit);
        }
        else
        {
            Show(indicatorLeft, false);
            Show(indicatorRight, false);
        }
        if (comfortBar != null && DrivingJudge.Current is { } judge)
        {
            var c = judge.Comfort;
            comfortBar.fillAmount = c.Comfort;
            comfortBar.Color = c.Comfort > 0.65f ? UiKit.Good : c.Comfort > 0.35f ? UiKit.Gold : UiKit.Bad;
            if (comfortPanel != null) comfortPanel.Color = c.Harsh ? Jolted : Calm;
        }
    }

    /// <summary>An arrow blinks by its colour: switching it on and off every half second would set the engine looking again.</summary>
    private static void Show(UiIcon? arrow, bool on)
    {
        if (arrow != null) arrow.Color = on ? UiKit.Good : Rgba.Clear;
    }
}
