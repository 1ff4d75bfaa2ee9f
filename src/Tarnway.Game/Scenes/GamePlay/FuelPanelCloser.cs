using Tarnway.Game.Career;
using Tarnway.Game.State;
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
        var gc = GameController.instance;
        gc.fuelPanal.SetActive(false);
        var bus = gc.Buses[GameManagar.instance.SelectedBus];
        bus.GetRequired<RigidBody>().isKinematic = false;
        if (VehicleController.current.tankFuel > 0f) VehicleController.current.engineRunning = true;
    }
}
