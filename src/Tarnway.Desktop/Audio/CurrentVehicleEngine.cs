using Tarnway.Platform.Vehicles;

namespace Tarnway.Desktop.Audio;

/// <summary>The engine sound follows the vehicle package's current controller, the bus being driven.</summary>
public sealed class CurrentVehicleEngine : IEngineSoundSource
{
    public bool EngineRunning => VehicleController.CurrentOrNull is { engineRunning: true } v && v.GameObject.ActiveInHierarchy;
    public float SpeedKmh => VehicleController.CurrentOrNull?.speed ?? 0;
}
