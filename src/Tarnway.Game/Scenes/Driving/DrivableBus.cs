using Tarnway.Game.Driving;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Driving;

/// <summary>A bus of the garage made ready for the road.</summary>
internal static class DrivableBus
{
    /// <summary>Length from which a bus offers the swept-path guide, metres.</summary>
    public const float LongBus = 12.5f;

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
        var vehicle = bus.AddComponent(new VehicleController());
        BusHandling.Apply(vehicle, model);
        // The long buses offer the swept-path guide; every bus has its switches and lamps.
        var longBus = model.Size.Z >= LongBus;
        bus.AddComponent(new VehicleSignals { GuideOffered = longBus });
        if (longBus) bus.AddComponent(new SweptPath());
        bus.AddComponent(new BusLamps { groups = model.Lamps });
        bus.AddComponent(new BusShape { FrontDoor = model.FrontDoor, Nose = model.Nose, Length = model.Size.Z, Width = model.Size.X });
        bus.AddComponent(new CameraBump { vehicle = vehicle });
        return model;
    }
}
