using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Driving;

/// <summary>A bus of the garage made ready for the road.</summary>
internal static class DrivableBus
{
    /// <summary>Bus k of the catalogue, switched off, ready to drive: the player's tag, a body, its boxes and its driving figures.</summary>
    public static BusModel Build(int k)
    {
        var model = BusCatalog.Build(k);
        var bus = model.Root;
        bus.Name = "Bus" + k;
        bus.Tag = "Player";
        bus.SetActive(false);
        bus.AddComponent(new RigidBody { Mass = model.Stats.MassKg });
        bus.AddComponent(new Collider(model.BoxSize, model.BoxCentre));
        // The rear section sweeps what it swings over; volumes take no notice of it, so a stop or a fine sees one bus.
        model.RearSection?.AddComponent(new Collider(model.RearBoxSize, model.RearBoxCentre));
        BusHandling.Apply(bus.AddComponent(new VehicleController()), model);
        return model;
    }
}
