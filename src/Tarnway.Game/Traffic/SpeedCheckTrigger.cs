using System.Globalization;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>
/// A speed camera's volume across the carriageway (career only). The bus's speed is taken once, as it enters:
/// at 60 km/h or more the speeding image shows for 3 s. It charges nothing.
/// </summary>
public sealed class SpeedCheckTrigger : Behaviour
{
    public const float LimitKmh = 60f;
    public const float ImageSeconds = 3f;
    /// <summary>Bus numbers the camera knows: the six of the garage.</summary>
    private const int LastBus = 5;

    /// <summary>The speeding image of the driving screen.</summary>
    public SceneObject challanimg = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        var bus = GameManagar.instance.SelectedBus;
        Log.Error(bus.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i <= LastBus; i++)
        {
            if (bus != i || GameController.instance.Buses[i].GetRequired<VehicleController>().speed < LimitKmh) continue;
            challanimg.SetActive(true);
            callAfter(nameof(pnl), ImageSeconds);
            DrivingJudge.Current?.SpeedFlash();
        }
    }

    /// <summary>Hides the speeding image.</summary>
    public void pnl() => challanimg.SetActive(false);
}
