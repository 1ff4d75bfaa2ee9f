/*
 * Looks up the current vehicle controller afresh on each property read, so a change of bus needs
 * no rewiring here; with no controller the readings are zero or false.
 */
using Tarnway.Platform.Vehicles;

namespace Tarnway.Desktop.Audio;

/// <summary>The bus's sounds follow the vehicle package's current controller, the bus being driven.</summary>
public sealed class CurrentVehicleEngine : IEngineSoundSource
{
    /// <summary>
    /// Null also when the controller's object is inactive in the hierarchy, which silences the
    /// readings taken through it.
    /// </summary>
    private static VehicleController? Live => VehicleController.CurrentOrNull is { } v && v.GameObject.ActiveInHierarchy ? v : null;

    public bool EngineRunning => Live is { engineRunning: true };
    public float SpeedKmh => VehicleController.CurrentOrNull?.speed ?? 0;
    public float EngineRpm => Live?.EngineRpm ?? 0;
    public float Load => Live?.PowerShare ?? 0;
    public bool Horn => Live?.GameObject.GetComponent<VehicleSignals>() is { Horn: true };
    public bool IndicatorLit => Live?.GameObject.GetComponent<VehicleSignals>() is { } s && (s.LeftLit || s.RightLit);
}
