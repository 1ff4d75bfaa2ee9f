using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The fuel panel's "Drive on" button. The station only ever opens its panel, and the rewarded refill does not
/// release the bus, so this hands the bus back: panel off, bus released, engine on when there is fuel.
/// </summary>
public sealed class FuelPanelCloser : Behaviour
{
    public void Close()
    {
        GameController.instance.fuelPanal.SetActive(false);
        Route.Release();
        if (VehicleController.current.tankFuel > 0f) VehicleController.current.engineRunning = true;
    }
}
