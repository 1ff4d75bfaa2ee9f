using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Settings;

/// <summary>
/// Keeps the driving camera's field of view at the player's setting, also when it changes during a drive; in the
/// driver's seat the lens opens to the cockpit's own, where the setting is narrower, so the mirrors stay in view.
/// </summary>
public sealed class FieldOfViewSetting : Behaviour
{
    public Camera view = null!;
    public ChaseCamera? chase;

    public override void onTick()
    {
        float fov = GameSettings.Current.FieldOfView;
        if (chase is { Cockpit: true }) fov = MathF.Max(fov, chase.CockpitFieldOfView);
        view.FieldOfView = fov;
    }
}
