using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Shows a bus's cockpit while the driving camera sits in its driver's seat, and hides the driver's own figure
/// then, which the camera would otherwise look out from inside.
/// </summary>
public sealed class CockpitView : Behaviour
{
    /// <summary>How far round the driver's eye no rain falls: the cab is dry.</summary>
    public const float DryCab = 2.6f;

    private VehicleController vehicle = null!;
    private AtmosphericRainFilter? rain;

    public ChaseCamera camera = null!;
    public SceneObject cockpit = null!;
    public SceneObject? driverFigure;

    public override void onCreate()
    {
        vehicle = GameObject.GetRequired<VehicleController>();
        rain = camera.GameObject.GetComponent<AtmosphericRainFilter>();
    }

    public override void onTick()
    {
        var inside = camera.Cockpit && camera.GameObject.ActiveInHierarchy && ReferenceEquals(VehicleController.CurrentOrNull, vehicle);
        if (cockpit.ActiveSelf != inside) cockpit.SetActive(inside);
        if (rain != null && ReferenceEquals(VehicleController.CurrentOrNull, vehicle)) rain.ClearRadius = inside ? DryCab : 0f;
        if (driverFigure != null && driverFigure.ActiveSelf == inside) driverFigure.SetActive(!inside);
    }
}
